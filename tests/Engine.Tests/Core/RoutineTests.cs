/*
 * Checks routines: when their bodies run, what they can wait for, what ends them, and how work
 * returns to the main thread. A test starts an iterator on a Host behaviour, which runs it to its
 * first yield at once, and then advances frames so that the loop resumes it. Progress is seen
 * through captured counters and logs and through the returned routine's IsDone and Faulted. The
 * last tests send work from a separate thread and check that it arrives on the main thread during
 * a frame.
 */
using System.Collections;

namespace Storyloom.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines need a behaviour to belong to, and this one adds no callbacks of
    /// its own.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void First_step_runs_before_the_starter_goes_on()
    {
        using var run = HeadlessRunner.Start();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("step 1");
            yield return null;
            log.Add("step 2");
        }
        var routine = NewHost().StartRoutine(Body());
        log.Add("after start");
        Assert.Equal(["step 1", "after start"], log);
        run.Step();
        Assert.Equal(["step 1", "after start", "step 2"], log);
        // The routine is done in the same frame in which its body runs off the end, with no extra
        // frame needed.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Nested_enumerator_runs_inside_at_once_and_parent_resumes_after_it()
    {
        using var run = HeadlessRunner.Start();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            yield return Inner();
            log.Add("outer 2");
        }
        NewHost().StartRoutine(Outer());
        Assert.Equal(["outer 1", "inner 1"], log);
        run.Step();
        // Neither entering nor leaving the inner enumerator costs a frame: "inner 2" and "outer 2"
        // come from the same Step.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
    }

    /// <summary>
    /// The flag tells whether the action ends the routine. Only disabling the behaviour leaves it
    /// running.
    /// </summary>
    public static TheoryData<string, bool> Endings => new()
    {
        { "destroy host object", true },
        { "destroy host behaviour", true },
        { "deactivate object", true },
        { "deactivate parent", true },
        { "disable behaviour", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routine_ends_with_host_destruction_or_deactivation_not_disabling(string action, bool ends)
    {
        using var run = HeadlessRunner.Start();
        var parent = new SceneObject("parent");
        var host = NewHost();
        // Needed for the "deactivate parent" case, where the host is reached only through the
        // hierarchy.
        host.SceneObject.SetParent(parent);
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = host.StartRoutine(Forever());
        run.Step();
        switch (action)
        {
            case "destroy host object": World.Destroy(host.SceneObject); break;
            case "destroy host behaviour": World.Destroy(host); break;
            case "deactivate object": host.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable behaviour": host.Enabled = false; break;
        }
        run.Step(); // a deferred destruction lands at the end of this frame
        // Taken after the frame in which the action takes effect, so a tick still made in that
        // frame does not count against it.
        var ticksAfter = ticks;
        run.Step(3);
        Assert.Equal(ends, routine.IsDone);
        // A routine that lives on ticks once per frame, so three frames add exactly 3; an ended
        // one adds nothing.
        Assert.Equal(ends ? ticksAfter : ticksAfter + 3, ticks);
    }

    [Fact]
    public void Reactivating_does_not_resume_a_routine_ended_by_deactivation()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var routine = host.StartRoutine(Forever());
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        run.Step(3);
        Assert.True(routine.IsDone);
        // The single tick is the one made inside StartRoutine. The object is active again before
        // the first frame, so only the deactivation itself can have ended the routine.
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_waits_but_not_real_time_ones()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        var game = host.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = host.StartRoutine(Wait(new WaitForRealSeconds(0.5f)));
        GameTime.TimeScale = 0f;
        // Two real seconds are well past both waits, so the game-time wait can only be pending
        // because its clock stands still.
        run.StepSeconds(2f);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        Assert.Equal(0f, GameTime.Time);
        GameTime.TimeScale = 1f;
        // No game time passed during the hold, so the full half second is still needed here.
        run.StepSeconds(0.5f);
        Assert.True(game.IsDone);
    }

    private static IEnumerator Wait(object wait)
    {
        // Yields once and ends, so IsDone on the routine means that the wait is over.
        yield return wait;
    }

    /// <summary>
    /// Frames are seconds / scale * 60: 0.25 s at half speed takes 0.5 real seconds, which is 30
    /// frames. A wait of zero still resumes on the next frame, not at once.
    /// </summary>
    public static TheoryData<float, float, int> SecondsCases => new()
    {
        // seconds, time scale, frame (1/60 s each) on which the routine resumes
        { 1f, 1f, 60 },
        { 1f, 2f, 30 },
        { 0.25f, 0.5f, 30 },
        { 0f, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void Wait_for_seconds_resumes_on_the_first_frame_the_game_time_is_reached(float seconds, float scale, int expectedFrame)
    {
        using var run = HeadlessRunner.Start();
        GameTime.TimeScale = scale;
        // Stays -1 if the body never resumes, which no expected frame can match.
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = GameTime.FrameCount;
        }
        NewHost().StartRoutine(Body());
        // The spare frames let a late resume record its real frame, so the failure shows how late
        // it was.
        run.Step(expectedFrame + 5);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void One_wait_instance_can_be_reused()
    {
        using var run = HeadlessRunner.Start();
        // Shared by three waits in a row, so it must start counting afresh every time it is
        // yielded.
        var wait = new WaitForSeconds(0.1f);
        var stamps = new List<long>();
        IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return wait;
                stamps.Add(GameTime.FrameCount);
            }
        }
        NewHost().StartRoutine(Body());
        run.Step(30);
        Assert.Equal(3, stamps.Count);
        // Pairs each stamp with the next. 0.1 s is 6 frames, and 7 is allowed because summed float
        // deltas may fall just short.
        Assert.All(stamps.Zip(stamps.Skip(1)), p => Assert.InRange(p.Second - p.First, 6, 7));
    }

    [Fact]
    public void Conditions_frames_tasks_and_other_routines_are_waits()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        var flag = false;
        var tcs = new TaskCompletionSource();
        var until = host.StartRoutine(Wait(new WaitUntil(() => flag)));
        var whileRoutine = host.StartRoutine(Wait(new WaitWhile(() => !flag)));
        var frames = host.StartRoutine(Wait(new WaitFrames(3)));
        var task = host.StartRoutine(Wait(new WaitForTask(tcs.Task)));
        // Yields the handle of another routine, so this one can finish only after the task wait
        // has.
        var onRoutine = host.StartRoutine(Wait(task));

        // One frame short of the three that WaitFrames asks for.
        run.Step(2);
        Assert.False(frames.IsDone);
        run.Step();
        Assert.True(frames.IsDone);
        Assert.False(until.IsDone);
        Assert.False(whileRoutine.IsDone);
        flag = true;
        run.Step();
        Assert.True(until.IsDone);
        Assert.True(whileRoutine.IsDone);
        Assert.False(onRoutine.IsDone);
        tcs.SetResult();
        // Two frames leave room for the task wait to finish first and the routine waiting on it to
        // follow.
        run.Step(2);
        Assert.True(task.IsDone);
        Assert.True(onRoutine.IsDone);
    }

    [Fact]
    public void Exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var ticks = 0;
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        var bad = host.StartRoutine(Bad());
        var good = host.StartRoutine(Good());
        run.Step(3);
        Assert.True(bad.IsDone);
        Assert.True(bad.Faulted);
        Assert.False(good.IsDone);
        // One tick at the start plus one for each of three frames, so the failure beside it cost
        // the good routine no turn.
        Assert.Equal(4, ticks);
        Assert.Contains(run.Errors, e => e.Contains("routine failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Stop_routine_and_stop_all_end_them()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        IEnumerator Forever() { while (true) yield return null; }
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        var c = host.StartRoutine(Forever());
        host.StopRoutine(a);
        run.Step();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.StopAllRoutines();
        // Checked without another Step: StopAllRoutines marks the routines as done immediately.
        Assert.True(b.IsDone && c.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_gives_a_finished_routine_without_running_it()
    {
        using var run = HeadlessRunner.Start();
        var host = NewHost();
        host.SceneObject.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // An inactive host still returns a routine, not null, so callers can read IsDone without a
        // check.
        var r = host.StartRoutine(Body());
        Assert.True(r.IsDone);
        Assert.False(ran);
    }

    [Fact]
    public void Main_thread_posts_from_workers_run_on_the_main_thread_in_order()
    {
        using var run = HeadlessRunner.Start();
        var seen = new List<(int Value, bool Main)>();
        RunOnWorker(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // A for loop's variable is shared by its closures, so without this copy the posted
                // actions would read i after the loop and see 5.
                var value = i;
                MainThread.Post(() => seen.Add((value, MainThread.IsMainThread)));
            }
        });
        // The worker has already ended here, so the five posts are queued, and an empty list shows
        // that posting does not run them.
        Assert.Empty(seen);
        run.Step();
        Assert.Equal([0, 1, 2, 3, 4], seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.True(s.Main));
    }

    [Fact]
    public void Await_inside_a_callback_resumes_on_the_main_thread()
    {
        using var run = HeadlessRunner.Start();
        // The option keeps SetResult from running continuations directly on the worker thread.
        var worker = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var host = new SceneObject("a").AddComponent<AsyncUser>();
        host.Work = worker.Task;
        // Runs Start as far as its await, so the result arrives while the method is suspended.
        run.Step();
        RunOnWorker(() => worker.SetResult(7));
        // Steps until the continuation has run, with 200 as the limit so that a lost continuation
        // fails the test instead of hanging it.
        Assert.True(run.StepUntilWithTasks(() => host.Result != 0, 200));
        Assert.Equal(7, host.Result);
        Assert.True(host.ResumedOnMain);
    }

    /// <summary>
    /// Joins the thread before returning, so whatever the action did has happened by the time the
    /// caller goes on.
    /// </summary>
    private static void RunOnWorker(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    private sealed class AsyncUser : Behaviour
    {
        public Task<int>? Work;
        public int Result;
        public bool ResumedOnMain;
        /// <summary>
        /// Being async void, it gives the caller no task to await, so the outcome is passed on
        /// through the fields.
        /// </summary>
        protected override async void Start()
        {
            var v = await Work!;
            // Also demands that a frame is in progress, so being on the main thread between frames
            // would not be enough.
            ResumedOnMain = MainThread.IsMainThread && EngineLoop.InFrame;
            // Set last because the test stops stepping once this is non-zero; ResumedOnMain must
            // already hold its value then.
            Result = v;
        }
    }
}
