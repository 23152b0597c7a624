/*
 * Checks the frame loop: the order in which systems and behaviour callbacks run, the clock values,
 * and what happens when code in a frame fails. Each test starts a headless runner, registers small
 * systems or behaviours, and advances frames with run.Step. The helpers append to a list or keep
 * counters, so a test reads the loop's order from that record afterwards. Failures raised inside a
 * frame are looked up in run.Errors, because they do not come out of run.Step.
 */
namespace Storyloom.Engine.Tests.Core;

public class LoopTests
{
    /// <summary>
    /// Writes its name before calling extra, so a system whose extra throws still leaves its mark
    /// in the log.
    /// </summary>
    private sealed class Recording(string name, List<string> log, Action? extra = null) : IEngineSystem
    {
        public void Tick()
        {
            log.Add(name);
            extra?.Invoke();
        }
    }

    private sealed class Phases : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it right after AddComponent. That is early enough because
        /// the callbacks first run in the next Step.
        /// </summary>
        public List<string>? Log;
        protected override void Update() => Log!.Add("Update");
        protected override void LateUpdate() => Log!.Add("LateUpdate");
    }

    [Fact]
    public void Systems_run_in_their_stage_by_order_around_the_behaviour_callbacks()
    {
        using var run = HeadlessRunner.Start();
        var log = new List<string>();
        new SceneObject("p").AddComponent<Phases>().Log = log;
        // Registration runs against the expected order, so only the stage and the order number can
        // produce the result.
        EngineLoop.AddSystem(new Recording("render", log), 0, EngineStage.Render);
        EngineLoop.AddSystem(new Recording("layout", log), 0, EngineStage.LateUpdate);
        EngineLoop.AddSystem(new Recording("tween-late", log), 5, EngineStage.Update);
        EngineLoop.AddSystem(new Recording("tween-early", log), -5, EngineStage.Update);
        EngineLoop.AddSystem(new Recording("early", log), 0, EngineStage.EarlyUpdate);
        run.Step();
        // The behaviours' Update comes before the Update-stage systems, even the one with order
        // -5; within the stage, -5 goes before 5.
        Assert.Equal(["early", "Update", "tween-early", "tween-late", "LateUpdate", "layout", "render"], log);
    }

    private sealed class Ordered : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Start()
        {
            Log.Add("Start");
            // The body runs up to its first yield inside this call and logs nothing there, which
            // is why "routine" is missing from the first frame.
            StartRoutine(Body());
        }
        private System.Collections.IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine");
            }
        }
        protected override void Update() => Log.Add("Update");
        protected override void FixedUpdate() => Log.Add("FixedUpdate");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_start_update_routines_fixed_late_then_destruction()
    {
        using var run = HeadlessRunner.Start();
        var b = new SceneObject("o").AddComponent<Ordered>();
        // A fixed step as long as the default frame gives one FixedUpdate per frame, which keeps
        // the expected log regular.
        GameTime.FixedDeltaTime = 1f / 60f;
        run.Step();
        run.Step();
        var doer = new SceneObject("doer").AddComponent<Destroyer>();
        // The destruction is requested from an Update in the third frame, yet the target still
        // finishes that frame; OnDestroy comes after its LateUpdate.
        doer.Target = b.SceneObject;
        run.Step();
        Assert.Equal(
        [
            "Start", "Update", "FixedUpdate", "LateUpdate",
            "Update", "routine", "FixedUpdate", "LateUpdate",
            "Update", "routine", "FixedUpdate", "LateUpdate", "OnDestroy",
        ], b.Log);
    }

    private sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;
        protected override void Update() => World.Destroy(Target);
    }

    [Fact]
    public void A_failing_system_is_logged_and_the_frame_goes_on_and_reset_drops_systems()
    {
        using var run = HeadlessRunner.Start();
        var log = new List<string>();
        var failing = new Recording("bad", log, () => throw new InvalidOperationException("system broke"));
        EngineLoop.AddSystem(failing, 0, EngineStage.Update);
        EngineLoop.AddSystem(new Recording("good", log), 1, EngineStage.Update);
        run.Step();
        // "good" has the higher order and so runs after the throw, in the same frame.
        Assert.Equal(["bad", "good"], log);
        Assert.Contains(run.Errors, e => e.Contains("system broke", StringComparison.Ordinal));
        EngineLoop.Reset();
        Assert.False(EngineLoop.HasSystem(failing));
    }

    private sealed class Physics : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            SeenDelta = GameTime.DeltaTime;
        }
    }

    /// <summary>
    /// Sixty default frames make one real second. At scale 1 that is 50 steps of 0.02 s, at 0.5
    /// half as many, at 0 none. The range allows one step either way for time left over between
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Fixed_steps_follow_game_time(float scale, int expected)
    {
        using var run = HeadlessRunner.Start();
        var p = new SceneObject("p").AddComponent<Physics>();
        run.Step(); // Start
        // The frame that runs Start may already have made a fixed step, so counting begins after
        // it.
        p.Steps = 0;
        GameTime.TimeScale = scale;
        run.Step(60);
        Assert.InRange(p.Steps, expected - 1, expected + 1);
        if (expected > 0) Assert.Equal(GameTime.FixedDeltaTime * scale, p.SeenDelta, 5);
    }

    [Fact]
    public void Time_values_advance_with_the_stepped_clock()
    {
        using var run = HeadlessRunner.Start();
        GameTime.TimeScale = 0.5f;
        // Ten frames of 0.1 s give 1 s unscaled; at scale 0.5 that is 0.5 s of game time and a
        // delta of 0.05.
        run.Step(10, 0.1f);
        Assert.Equal(10, GameTime.FrameCount);
        Assert.Equal(0.5f, GameTime.Time, 4);
        Assert.Equal(1f, GameTime.UnscaledTime, 4);
        Assert.Equal(1f, GameTime.RealtimeSinceStartup, 4);
        Assert.Equal(0.05f, GameTime.DeltaTime, 5);
        Assert.Equal(0.1f, GameTime.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Step_from_inside_a_frame_is_refused()
    {
        using var run = HeadlessRunner.Start();
        new SceneObject("r").AddComponent<Reentrant>();
        run.Step();
        // The outer Step returns normally; the refusal of the inner one shows up as a logged
        // error.
        Assert.Contains(run.Errors, e => e.Contains("inside a frame", StringComparison.Ordinal));
    }

    private sealed class Reentrant : Behaviour
    {
        protected override void Update() => EngineLoop.Step(0.1f);
    }
}
