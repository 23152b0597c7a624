/*
 * Tests the TimerGifts countdown together with the WorldTime clock that it waits for. Each
 * countdown test builds a Stage, starts the timer towards a target, lets the clock settle with
 * UntilClockReady and then steps engine time. The device clock is pinned to s_now, so a fresh
 * world time always gives the same instant, and the countdown moves only through engine steps.
 * That is why a countdown that starts over shows its full length again, while one that merely
 * carried on would show less.
 */
using System.Diagnostics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.Game.Tests.Content.Clock;

public class TimerGiftsTests
{
    /// <summary>
    /// The pinned device time. Targets are written as offsets from it, so an offset of 3 seconds is
    /// a countdown of 3 seconds.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The short form begins only beyond two days: exactly 48 hours is still 48:00:00, and one
    /// second more gives 2d 0h. Below that the hours are not split into days, so 1 day and 10 hours
    /// is 34:00:00.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 1, "2d 0h")]
    [InlineData(3, 5, 59, 0, "3d 5h")]
    [InlineData(0, 48, 0, 0, "48:00:00")]
    [InlineData(0, 0, 5, 3, "00:05:03")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 10, 0, 0, "34:00:00")]
    public void Formats_days_and_hours_beyond_two_days_else_a_clock(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, TimerGifts.Format(new TimeSpan(days, hours, minutes, seconds)));

    /// <summary>
    /// Builds the engine, the clock and a timer whose view is a separate child object. The view can
    /// be hidden while the timer's own object stays active and goes on counting.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public Stage()
        {
            Run = HeadlessRunner.Start();
            Clock = new SceneObject("Clock").AddComponent<WorldTime>();
            // Every network source refuses at once: the clock settles on the pinned device time.
            Clock.settings = new WorldTimeSettings
            {
                TimeUrls = ["https://127.0.0.1:1/"],
                NtpHost = "127.0.0.1",
                SecondNtpHost = "127.0.0.1",
                NtpPort = 1,
                SecondNtpPort = 1,
                SourceTimeoutSeconds = 3,
            };
            Clock.deviceClock = () => s_now;
            var holder = UIFactory.Object("Timer");
            View = UIFactory.Object("View", holder);
            // The view starts hidden, so finding it active later shows that the countdown turned
            // it on.
            View.SetActive(false);
            Timer = holder.AddComponent<TimerGifts>();
            Timer.timerView = View;
            Timer.textTimer = UIFactory.Label(View, string.Empty);
            // The first step comes last, once the clock's settings and the timer's fields are all
            // in place.
            Run.Step();
        }

        public HeadlessRunner Run { get; }

        public WorldTime Clock { get; }

        public SceneObject View { get; }

        public TimerGifts Timer { get; }

        /// <summary>
        /// Steps the engine until the clock has an answer. The network attempts take real time,
        /// which engine steps do not wait for, hence the short sleeps and a limit of ten real
        /// seconds. At least one step runs before the flag is first read.
        /// </summary>
        public void UntilClockReady()
        {
            var watch = Stopwatch.StartNew();
            do
            {
                Run.Step();
                Thread.Sleep(2);
            }
            while (!Clock.ready && watch.Elapsed < TimeSpan.FromSeconds(10));

            Assert.True(Clock.ready);
            Run.Step(); // the countdown sees the clock on its next step
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Counts_down_once_a_second_and_calls_back_once_at_zero()
    {
        using var stage = new Stage();
        var calls = 0;

        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(3), () => calls++);
        stage.UntilClockReady();

        Assert.True(stage.View.ActiveSelf);
        Assert.Equal("00:00:03", stage.Timer.textTimer!.Text);
        // A little over one second, so that exactly one tick has passed and rounding of the frame
        // times cannot hide it.
        stage.Run.StepSeconds(1.05f);
        Assert.Equal("00:00:02", stage.Timer.textTimer.Text);
        // The total is now 3.55 seconds, past the 3-second target. The two further seconds below
        // would reveal a second call.
        stage.Run.StepSeconds(2.5f);

        Assert.Equal(1, calls);
        Assert.False(stage.View.ActiveSelf);
        Assert.False(stage.Timer.IsRunning);
        stage.Run.StepSeconds(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_target_already_passed_calls_back_as_soon_as_the_clock_is_ready()
    {
        using var stage = new Stage();
        var calls = 0;

        // The target lies five minutes back, so nothing is left to count and the callback comes
        // without any further stepping.
        stage.Timer.StartTimerWithCallback(s_now.AddMinutes(-5), () => calls++);
        stage.UntilClockReady();

        Assert.Equal(1, calls);
        Assert.False(stage.View.ActiveSelf);
    }

    [Fact]
    public void Starting_again_while_counting_only_moves_the_target()
    {
        using var stage = new Stage();
        var first = 0;
        var second = 0;
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(10), () => first++);
        stage.UntilClockReady();

        // The second start replaces both target and callback. Three seconds pass the new target of
        // 2 but not the old one of 10, and the one call goes to the new callback.
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(2), () => second++);
        stage.Run.StepSeconds(3);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_call_back_can_start_the_next_countdown()
    {
        using var stage = new Stage();
        var steps = 0;
        // Starts the next countdown from inside the callback, and only the first time, so the
        // chain ends after two calls. The timer must already count as finished when it calls back,
        // or the new start would be lost.
        void Next()
        {
            steps++;
            if (steps == 1)
            {
                stage.Timer.StartTimerWithCallback(s_now.AddSeconds(2), Next);
            }
        }

        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(1), Next);
        stage.UntilClockReady();
        stage.Run.StepSeconds(1.5f);
        stage.UntilClockReady();
        stage.Run.StepSeconds(2.5f);

        Assert.Equal(2, steps);
    }

    [Fact]
    public void After_the_call_back_a_resume_does_not_count_again()
    {
        using var stage = new Stage();
        var calls = 0;
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(1), () => calls++);
        stage.UntilClockReady();
        stage.Run.StepSeconds(1.5f);

        // A pause and resume would restart a countdown that is still pending; this one has
        // finished, so nothing may start and the count of calls stays at 1.
        EngineLoop.ApplicationPause(true);
        EngineLoop.ApplicationPause(false);
        stage.Run.Step();

        Assert.False(stage.Timer.IsCounting);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_resume_while_counting_starts_over_from_a_fresh_world_time()
    {
        using var stage = new Stage();
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(30), () => { });
        stage.UntilClockReady();
        // Five whole ticks fit into 5.5 seconds, so 30 becomes 25.
        stage.Run.StepSeconds(5.5f);
        Assert.Equal("00:00:25", stage.Timer.textTimer!.Text);

        // The resume makes the timer ask for the world time again. The pinned clock answers s_now,
        // so the display returns to 30 and does not go on from 25.
        EngineLoop.ApplicationPause(false);
        stage.UntilClockReady();

        Assert.Equal("00:00:30", stage.Timer.textTimer.Text);
        Assert.True(stage.Timer.IsCounting);
    }

    [Fact]
    public void A_countdown_hidden_midway_starts_over_from_a_fresh_world_time_when_shown()
    {
        using var stage = new Stage();
        var calls = 0;
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(30), () => calls++);
        stage.UntilClockReady();
        stage.Run.StepSeconds(5.5f);
        Assert.Equal("00:00:25", stage.Timer.textTimer!.Text);

        // Hiding the timer's own object ends its counting; the three seconds stepped meanwhile are
        // not taken off.
        stage.Timer.SceneObject.SetActive(false);
        stage.Run.StepSeconds(3);
        Assert.False(stage.Timer.IsCounting);
        stage.Timer.SceneObject.SetActive(true);
        stage.UntilClockReady();

        Assert.True(stage.Timer.IsCounting);
        Assert.Equal("00:00:30", stage.Timer.textTimer.Text); // the pinned world time again, not where it stopped
        // The half second past the restarted 30 leaves room for the last tick.
        stage.Run.StepSeconds(30.5f);
        Assert.Equal(1, calls);
        Assert.False(stage.View.ActiveSelf);
    }

    [Fact]
    public void A_timer_started_while_hidden_counts_once_shown()
    {
        using var stage = new Stage();
        var calls = 0;
        stage.Timer.SceneObject.SetActive(false);
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(2), () => calls++);
        // Longer than the whole countdown, so a timer that counted while hidden would already have
        // called back.
        stage.Run.StepSeconds(3);
        Assert.False(stage.Timer.IsCounting);

        stage.Timer.SceneObject.SetActive(true);
        stage.UntilClockReady();
        Assert.True(stage.Timer.IsCounting);
        // The full two seconds are still to run once it is shown, since the target is measured
        // against the pinned time.
        stage.Run.StepSeconds(2.5f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void After_being_hidden_a_new_start_is_not_swallowed_by_the_ended_routine()
    {
        using var stage = new Stage();
        var first = 0;
        var second = 0;
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(30), () => first++);
        stage.UntilClockReady();
        stage.Timer.SceneObject.SetActive(false);

        // This start arrives while the object is hidden and the earlier counting has been cut off.
        // The timer must not take itself for still running, or the new target would never be
        // counted.
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(2), () => second++);
        stage.Timer.SceneObject.SetActive(true);
        stage.UntilClockReady();
        stage.Run.StepSeconds(2.5f);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.False(stage.Timer.IsCounting);
    }

    [Fact]
    public void A_resume_while_hidden_waits_until_the_timer_is_shown()
    {
        using var stage = new Stage();
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(30), () => { });
        stage.UntilClockReady();
        stage.Timer.SceneObject.SetActive(false);

        // A resume reaches the timer although it is hidden. It must leave the clock alone, which
        // the ready flag still being true confirms.
        EngineLoop.ApplicationPause(false);
        stage.Run.Step();
        Assert.False(stage.Timer.IsCounting);
        Assert.True(stage.Clock.ready); // no refresh was asked for

        stage.Timer.SceneObject.SetActive(true);
        // Checked without a step between: showing the timer asks for a new world time at once,
        // which clears the flag until the clock has settled again.
        Assert.False(stage.Clock.ready);
        stage.UntilClockReady();
        Assert.True(stage.Timer.IsCounting);
        Assert.Equal("00:00:30", stage.Timer.textTimer!.Text);
    }

    [Fact]
    public void A_finished_timer_is_not_started_again_by_being_shown()
    {
        using var stage = new Stage();
        var calls = 0;
        stage.Timer.StartTimerWithCallback(s_now.AddSeconds(1), () => calls++);
        stage.UntilClockReady();
        stage.Run.StepSeconds(1.5f);

        stage.Timer.SceneObject.SetActive(false);
        stage.Timer.SceneObject.SetActive(true);
        stage.Run.Step();

        Assert.False(stage.Timer.IsCounting);
        // Had the timer started again, it would have asked for a new world time and cleared this
        // flag.
        Assert.True(stage.Clock.ready);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tap_on_a_clickable_timer_opens_the_gifts_panel_and_draws_it_on_top()
    {
        using var stage = new Stage();
        var opened = 0;
        // The handler is static and shared by all timers, so the finally block clears it even when
        // a check fails.
        TimerGifts.OpenGiftsPanel = () => opened++;
        try
        {
            var parent = UIFactory.Object("Parent");
            stage.Timer.SceneObject.SetParent(parent);
            // Added after the timer, so the timer is not the last child until the tap moves it
            // there. Later siblings are drawn over earlier ones.
            UIFactory.Object("Sibling", parent);
            stage.Timer.isClickable = true;

            stage.Timer.OnPointerClick(new PointerEventData());
            Assert.Equal(1, opened);
            Assert.Same(stage.Timer.SceneObject, parent.Children[^1]);

            // The same tap with the flag off must leave the count at 1.
            stage.Timer.isClickable = false;
            stage.Timer.OnPointerClick(new PointerEventData());
            Assert.Equal(1, opened);
        }
        finally
        {
            TimerGifts.OpenGiftsPanel = null;
        }
    }
}
