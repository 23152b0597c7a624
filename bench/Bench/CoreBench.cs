/*
 * Loads the headless engine with a fixed mix of work and times each frame. Run builds the scene,
 * steps it 300 times unmeasured, then times each step together with a read of every tree node's
 * world position. Spinner, Ticker and Spawner do their work inside the step, while Cell only gives
 * the spawned template some references to copy. Time, allocation and GC figures cover the measured
 * frames alone.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Storyloom.Engine;

namespace Storyloom.Bench;

/// <summary>
/// Engine-core frame cost: 2000 updating behaviours, 1000 routines waiting on game time, a 500-node transform tree
/// read every frame, and 20 instantiations + destructions of a 10-node template per frame. Prints median and worst
/// frame time, allocation per frame and GC figures. "--no-spawn" leaves out the instantiations.
/// </summary>
public static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation += new Vector3(0, 0, GameTime.DeltaTime * 90f);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public IEnumerator Tick()
        {
            // One wait object serves all turns of the loop, so waiting again allocates no new one.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    private sealed class Cell : Behaviour
    {
        public Cell? Next;
    }

    /// <summary>
    /// A missing, non-numeric or non-positive first argument, "--no-spawn" included, leaves the
    /// count at 600 frames.
    /// </summary>
    public static int Run(string[] args)
    {
        // core [frames] [--no-spawn]
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
        Log.ConsoleEnabled = false;
        using var run = HeadlessRunner.Start();
        for (var i = 0; i < 2000; i++) new SceneObject("spin" + i).AddComponent<Spinner>();
        var tickHost = new SceneObject("ticks");
        for (var i = 0; i < 1000; i++)
        {
            var t = tickHost.AddComponent<Ticker>();
            t.StartRoutine(t.Tick());
        }
        var root = new SceneObject("tree");
        var parents = new List<SceneObject> { root };
        for (var i = 0; i < 500; i++)
        {
            var node = new SceneObject("n" + i);
            // Gives each parent four children: n0 to n3 go under the root, n4 to n7 under n0, and
            // so on, which makes a tree several levels deep.
            node.SetParent(parents[i / 4]);
            node.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
            parents.Add(node);
        }
        var template = new SceneObject("template");
        // The template only serves to be copied, so it stays inactive; Spawner activates each
        // copy.
        template.SetActive(false);
        Cell? previous = null;
        for (var i = 0; i < 10; i++)
        {
            var child = new SceneObject("c" + i);
            child.SetParent(template);
            var cell = child.AddComponent<Cell>();
            if (previous is not null) previous.Next = cell;
            previous = cell;
        }
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Must be set before the first step, since Spawner's Update uses the template without a
        // null test.
        spawner.Template = template;
        spawner.Enabled = !args.Contains("--no-spawn");

        run.Step(300); // warm up (lets the JIT settle)
        var times = new double[frames];
        var sw = new Stopwatch();
        // Counts only what this thread allocates, and it is read after the warm-up so that
        // building the scene is left out.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var pauseBefore = GC.GetTotalPauseDuration();
        // Adds up the positions and is printed at the end, so the JIT cannot drop the reads as
        // unused.
        var sink = Vector3.Zero;
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            run.Step();
            // Turning the root moves the whole tree, so world positions worked out in the last
            // frame do not hold for the reads below.
            root.Transform.LocalRotation = new Vector3(0, 0, i);
            foreach (var node in parents) sink += node.Transform.Position;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Sorted only after the allocation figure is taken. With 600 frames the median is index
        // 300 and the p99 index 594.
        Array.Sort(times);
        Console.WriteLine($"core: {frames} frames, median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, " +
                          $"worst {times[^1]:0.000} ms, {allocated / frames / 1024.0:0.0} KiB allocated per frame, GCs gen0/1/2 " +
                          $"{GC.CollectionCount(0) - gcBefore.Item1}/{GC.CollectionCount(1) - gcBefore.Item2}/{GC.CollectionCount(2) - gcBefore.Item3}, GC pause {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0} ms, " +
                          $"heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB (sink {sink.X:0})");
        return 0;
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        private readonly List<SceneObject> _live = new();

        protected override void Update()
        {
            // Last frame's 20 copies go before 20 new ones come, so the number alive stays level
            // while the engine pays for both in each frame.
            foreach (var o in _live) World.Destroy(o);
            _live.Clear();
            for (var i = 0; i < 20; i++)
            {
                var copy = World.Instantiate(Template!);
                copy.SetActive(true);
                _live.Add(copy);
            }
        }
    }
}
