/*
 * Steps the headless engine under a heavy load of tweens, sequences, animators and particle
 * emitters, and times each step. Build creates the objects once and Run never touches them again,
 * so what is measured is the engine's own upkeep of motion. For that the load must not run out:
 * tweens and sequences loop without end, the animator states lead back to each other, and the
 * emitters keep emitting.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Storyloom.Engine;

namespace Storyloom.Bench;

/// <summary>
/// Frame cost of the motion systems on the headless engine: many transform tweens (some in looping sequences),
/// animators blending clips with events, and particle emitters at their cap. Usage: bench motion [frames].
/// </summary>
public static class MotionBench
{
    /// <summary>
    /// An argument that is missing, not a number or not positive gives 600 frames.
    /// </summary>
    public static int Run(string[] args)
    {
        // motion [frames]
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 600;
        using var run = HeadlessRunner.Start();
        const int tweens = 2000, sequences = 200, animators = 200, emitters = 20;
        Build(tweens, sequences, animators, emitters);

        run.Step(30); // warm up
        // Read after the warm-up, so building the scene is not counted; allocations on other
        // threads are not seen.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            run.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // For 600 frames the median is index 300 and the p95 index 570.
        Array.Sort(times);
        // Counted after the timed frames, so the figure is the load at the end of the run.
        int particles = World.FindAllByType<ParticleEmitter>().Sum(e => e.ParticleCount);
        Console.WriteLine($"motion: {tweens} tweens, {sequences} looping sequences, {animators} animators, {emitters} emitters ({particles} particles)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame ms: median {times[frames / 2]:0.000}, p95 {times[(int)(frames * 0.95)]:0.000}, worst {times[^1]:0.000}; allocated {allocated / frames} bytes/frame"));
        return 0;
    }

    private static void Build(int tweens, int sequences, int animators, int emitters)
    {
        for (int i = 0; i < tweens; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // Targets and durations of 1 to 5 s vary with i, so the tweens do not all turn round
            // in the same frame.
            t.TweenLocalMove(new Vector3(i % 10, i % 7, 0), 1f + i % 5).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (int i = 0; i < sequences; i++)
        {
            var t = new SceneObject("s" + i).Transform;
            // One turn lasts 0.3 + 0.2 + 0.3 = 0.8 s, with the rotation running beside the first
            // scaling. The empty callback costs a call per turn and does nothing else.
            Tween.Sequence()
                .Append(t.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack))
                .Join(t.TweenRotateZ(15f, 0.3f))
                .AppendInterval(0.2f)
                .Append(t.TweenScale(1f, 0.3f))
                .AppendCallback(() => { })
                .SetLoops(-1);
        }
        var show = new AnimationClip("show", 0.4f)
            .LocalScale("", new Key<Vector3>(0f, new Vector3(0.9f)), new Key<Vector3>(0.4f, Vector3.One, Ease.OutQuad))
            .LocalPosition("", new Key<Vector3>(0f, new Vector3(0, -1, 0)), new Key<Vector3>(0.4f, Vector3.Zero))
            .Event(0.4f, _ => { });
        var idle = new AnimationClip("idle", 1f, loop: true)
            .LocalScale("", new Key<Vector3>(0f, Vector3.One), new Key<Vector3>(0.5f, new Vector3(1.05f)), new Key<Vector3>(1f, Vector3.One));
        // The controller and its two clips are built once and shared by all the animators.
        var controller = new AnimatorController();
        controller.AddState("show", show);
        controller.AddState("idle", idle);
        // The two transitions form a circle, so the animators keep going from one state to the
        // other, with a 0.2 s blend on the way to idle.
        controller.AddTransition("show", "idle").WithExitTime(1f).WithDuration(0.2f);
        controller.AddTransition("idle", "show").WithExitTime(3f);
        for (int i = 0; i < animators; i++)
            new SceneObject("a" + i).AddComponent<Animator>().Controller = controller;
        for (int i = 0; i < emitters; i++)
        {
            var o = new SceneObject("fx" + i);
            // Inactive while it is being set up, so the emitter does not start with default
            // values; SetActive(true) must stay last.
            o.SetActive(false);
            var e = o.AddComponent<ParticleEmitter>();
            // 400 particles a second living 1.5 s on average would settle at about 600, so the
            // limit of 500 is what holds the number down.
            e.Rate = 400f;
            e.Lifetime = new MinMax(1f, 2f);
            e.MaxParticles = 500;
            e.Spread = 360f;
            e.Gravity = new Vector2(0, -3f);
            e.ColorOverLife = Gradient.Between(Color.White, Color.Clear);
            e.SizeOverLife = Curve.Between(1f, 0f);
            // A seed per emitter makes them differ from each other yet repeat from run to run.
            e.Seed = i;
            o.SetActive(true);
        }
    }
}
