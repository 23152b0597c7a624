/*
 * Pins down the timing rules of tweens by stepping simulated frames and reading plain boxes back.
 * Tests build a tween with Tween.To, chain settings on it, and drive it with Step, which takes a
 * frame length and optionally a frame count and a time scale. Creating a tween does not move its
 * value; time starts to count with the next frame. Two small behaviours create tweens from inside
 * a frame, to fix the order of updates, tweens and routines. DestroyForTest is shared with the
 * widget tween tests.
 */
namespace Storyloom.Engine.Tests.Tweens;

public class TweenTimingTests : TweenTestBase
{
    [Fact]
    public void Linear_tween_moves_from_the_frame_after_creation_and_completes_once()
    {
        var box = new Box();
        int completed = 0;
        var t = Tween.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        Assert.Equal(0f, box.Value);
        // Five frames of 0.1 s are half of the one second, so a linear 0 to 10 stands at 5. The
        // midpoint gets a tolerance for summed floats, while the end value is compared exactly.
        Step(0.1f, 5);
        Assert.Equal(5f, box.Value, 4);
        Assert.True(t.IsPlaying);
        Step(0.1f, 5);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // Frames past the end show that completion is not raised again. The count covers the whole
        // runner, so it is zero once no tween at all is left.
        Step(0.1f, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenRunner.Count);
    }

    private sealed class StartsTweenInUpdate : Behaviour
    {
        public readonly Box Box = new();
        public Tween? Made;

        protected override void Update()
        {
            // The null check makes the tween in the first Update and leaves it alone in later
            // ones; without it every frame would start another.
            Made ??= Tween.To(() => Box.Value, v => Box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_moves_from_the_next_frame()
    {
        var starter = new SceneObject("starter").AddComponent<StartsTweenInUpdate>();
        Step(0.1f);
        Assert.NotNull(starter.Made);
        Assert.Equal(0f, starter.Box.Value);
        // Five more frames give 0.5. If the frame of creation counted too, the value here would be
        // 0.6.
        Step(0.1f, 5);
        Assert.Equal(0.5f, starter.Box.Value, 4);
        Step(0.1f, 5);
        Assert.Equal(1f, starter.Box.Value);
    }

    /// <summary>
    /// Ten frames of 0.1 s give a game-time tween 1 s times the scale, so 0.5 at half speed, while
    /// a real-time tween gets the full second.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]      // game time, time scale 0: frozen
    [InlineData(true, 0f, 1f)]       // real time keeps going
    [InlineData(false, 1f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 1f)]
    public void Time_scale_applies_only_to_game_time_tweens(bool realTime, float timeScale, float expected)
    {
        var box = new Box();
        Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale(realTime);
        Step(0.1f, 10, timeScale);
        Assert.Equal(expected, box.Value, 4);
    }

    /// <summary>
    /// None of these frame lengths divides one second evenly: 0.37 passes the end in the third
    /// frame (1.11 s), 0.013 in the 77th (1.001 s) and 5 in the first. Start plus difference can
    /// round to a neighbour of 0.7, so the exact comparison needs the end value itself to be
    /// written.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.37f)]
    [InlineData(Ease.OutBack, 0.37f)]
    [InlineData(Ease.InOutElastic, 0.013f)]
    [InlineData(Ease.OutBounce, 5f)]
    public void Uneven_frames_land_exactly_on_the_end_value(Ease ease, float dt)
    {
        var box = new Box { Value = 0.1f };
        Tween.To(() => box.Value, v => box.Value = v, 0.7f, 1f).SetEase(ease);
        for (int i = 0; i < 200; i++) Step(dt);
        Assert.Equal(0.7f, box.Value); // exact, not approximately
    }

    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(120)]
    [InlineData(240)]
    public void A_half_second_tween_ends_on_the_frame_that_reaches_half_a_second(int fps)
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f);
        // At 60 fps this runs 29 frames and the single Step below is the 30th. Thirty float
        // additions of 1/60 need not sum to exactly 0.5, and the tween must still end on that
        // frame, not one later.
        Step(1f / fps, fps / 2 - 1);
        Assert.False(t.IsComplete);
        Step(1f / fps);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        var box = new Box { Value = 1f };
        int starts = 0;
        Tween.To(() => box.Value, v => box.Value = v, 3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Step(0.1f, 3);
        Assert.Equal(1f, box.Value);
        box.Value = 2f; // changed by someone else during the delay
        Step(0.1f, 2);  // 0.5 s: the tween begins here
        Assert.Equal(1, starts);
        Step(0.1f, 5);
        // Halfway from 2 to 3. Had the start been read at creation, the way from 1 to 3 would give
        // 2 here.
        Assert.Equal(2.5f, box.Value, 4);
        Step(0.1f, 5);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Relative_adds_the_end_to_the_start_and_from_plays_backwards()
    {
        var a = new Box { Value = 5f };
        var b = new Box { Value = 5f };
        var c = new Box { Value = 5f };
        // With the end taken as relative, a goes from 5 to 5 + 2 = 7. From() without a value swaps
        // the ends, so b runs from 0 to 5 and passes 2.5. From(9) sets the start, so c runs from 9
        // to 1 and passes 5.
        Tween.To(() => a.Value, v => a.Value = v, 2f, 1f).SetRelative();
        Tween.To(() => b.Value, v => b.Value = v, 0f, 1f).SetEase(Ease.Linear).From();
        Tween.To(() => c.Value, v => c.Value = v, 1f, 1f).SetEase(Ease.Linear).From(9f);
        Step(0.5f);
        Assert.Equal(2.5f, b.Value, 4);
        Assert.Equal(5f, c.Value, 4);
        Step(0.5f);
        Assert.Equal(7f, a.Value);
        Assert.Equal(5f, b.Value);
        Assert.Equal(1f, c.Value);
    }

    [Fact]
    public void Pause_stops_and_play_resumes()
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        // One paused second would be enough to finish the tween if the pause did not hold. After
        // Play it goes on from 0.25, with no jump for the time missed.
        Step(0.25f, 4);
        Assert.Equal(0.25f, box.Value, 4);
        t.Play();
        Step(0.25f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Kill_leaves_the_value_and_skips_completion_while_kill_complete_jumps_to_the_end()
    {
        var a = new Box();
        var b = new Box();
        int aDone = 0, bDone = 0, aKilled = 0;
        var ta = Tween.To(() => a.Value, v => a.Value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++).OnKill(() => aKilled++);
        var tb = Tween.To(() => b.Value, v => b.Value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        Step(0.3f);
        ta.Kill();
        tb.Kill(complete: true);
        // These 1.5 s would carry both tweens to their end if they were still alive, so a staying
        // at 0.3 shows that its kill held.
        Step(0.3f, 5);
        Assert.Equal(0.3f, a.Value, 4);
        Assert.Equal((0, 1), (aDone, aKilled));
        Assert.Equal(1f, b.Value);
        Assert.Equal(1, bDone);
        // Killing a tween that has already ended must not raise its completion a second time.
        tb.Kill(complete: true);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Destroyed_link_ends_the_tween_quietly()
    {
        var owner = new SceneObject();
        var box = new Box();
        int done = 0, setsAfterDestroy = 0;
        bool destroyed = false;
        // The setter counts writes made once the flag is up. The flag is raised after the destroy,
        // and the two seconds that follow exceed the tween's length, so a tween that ignored its
        // link would be caught both writing and completing.
        var t = Tween.To(() => box.Value, v => { box.Value = v; if (destroyed) setsAfterDestroy++; }, 1f, 1f)
            .SetLink(owner).OnComplete(() => done++);
        Step(0.2f);
        DestroyForTest(owner);
        destroyed = true;
        Step(0.2f, 10);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, setsAfterDestroy);
    }

    [Fact]
    public void A_throwing_setter_ends_only_its_own_tween()
    {
        var box = new Box();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        var good = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);
        // An exception that escaped the frame would fail the test right here. The 1.5 s also give
        // the healthy tween time to finish.
        Step(0.5f, 3);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.Value);
        Assert.True(good.IsComplete);
    }

    [Fact]
    public void Wait_for_completion_holds_until_the_tween_ends_or_is_killed()
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f);
        // Five seconds long, so within this test nothing but Kill can end its wait. The wait is
        // released as soon as Kill returns, with no frame in between.
        var killed = Tween.To(() => box.Value, _ => { }, 1f, 5f);
        var wait = t.WaitForCompletion();
        var killedWait = killed.WaitForCompletion();
        Step(0.25f);
        Assert.True(wait.KeepWaiting);
        killed.Kill();
        Assert.False(killedWait.KeepWaiting);
        Step(0.25f);
        Assert.False(wait.KeepWaiting);
    }

    private sealed class WaitsForTween : Behaviour
    {
        public readonly Box Box = new();
        /// <summary>
        /// Minus one marks a routine that has not resumed yet, as game time does not go below zero
        /// here.
        /// </summary>
        public float FinishedAt = -1f;

        protected override void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return Tween.To(() => Box.Value, v => Box.Value = v, 1f, 0.5f).WaitForCompletion();
            FinishedAt = GameTime.Time;
        }
    }

    [Fact]
    public void A_routine_resumes_in_the_frame_its_tween_completes()
    {
        var host = new SceneObject("host").AddComponent<WaitsForTween>();
        Step(0.1f);          // Start: the tween is made in this frame
        Step(0.1f, 4);
        Assert.Equal(-1f, host.FinishedAt);
        Step(0.1f);          // 0.5 s of tween time: routines run after the tweens in the frame
        Assert.Equal(1f, host.Box.Value);
        // The tween is made in frame 1 and moves in frames 2 to 6, so it ends at game time 0.6. A
        // routine pass placed before the tweens would resume one frame later, at 0.7.
        Assert.Equal(0.6f, host.FinishedAt, 4);
    }

    [Fact]
    public void Zero_duration_tween_sets_the_end_in_its_first_frame()
    {
        var box = new Box();
        int done = 0;
        Tween.To(() => box.Value, v => box.Value = v, 4f, 0f).OnComplete(() => done++);
        Step(0.1f);
        Assert.Equal(4f, box.Value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_all_by_target_touches_only_that_target()
    {
        var a = new Box();
        var b = new Box();
        Tween.To(() => a.Value, v => a.Value = v, 1f, 1f).SetTarget(a);
        Tween.To(() => a.Value, v => a.Value = v, 1f, 2f).SetTarget(a);
        var other = Tween.To(() => b.Value, v => b.Value = v, 1f, 1f).SetTarget(b);
        Assert.True(Tween.IsTweening(a));
        // KillAll returns how many tweens it ended. Tweens are matched by the object given to
        // SetTarget, not by what their setters write to.
        Assert.Equal(2, Tween.KillAll(a));
        Assert.False(Tween.IsTweening(a));
        Assert.True(other.IsActive);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Invalid_loop_counts_are_refused(int loops)
    {
        var box = new Box();
        var t = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);
        // The bad count is refused in the call to SetLoops itself, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(loops));
    }

    /// <summary>
    /// Destroys at once instead of at the end of a frame, so the next Step already finds the object
    /// gone.
    /// </summary>
    internal static void DestroyForTest(SceneObject o) => World.DestroyImmediate(o);
}
