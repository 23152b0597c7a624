/*
 * Checks how a chosen language and a changed key balance are written to the user's cloud node.
 * Each test starts a signed-in run, triggers the write through a handler, an event or a routine,
 * and steps frames where the request needs them before it compares the stored value. The balance
 * lives in the static game_Data, so a test sets it before it raises the change.
 */
using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class KeysAndLanguageTests
{
    /// <summary>
    /// Numbers 1 to 13 are stored as a name. The two just outside that range are stored as the
    /// number less one: 0 becomes "-1" and 14 becomes "13".
    /// </summary>
    [Theory]
    [InlineData(1, "Русский")]
    [InlineData(2, "English")]
    [InlineData(3, "Français")]
    [InlineData(4, "Español")]
    [InlineData(5, "Italiano")]
    [InlineData(6, "Türkçe")]
    [InlineData(7, "Deutsch")]
    [InlineData(8, "Ungarisch")]
    [InlineData(9, "Polski")]
    [InlineData(10, "Português")]
    [InlineData(11, "Svenska")]
    [InlineData(12, "Dansk")]
    [InlineData(13, "Română")]
    [InlineData(0, "-1")]
    [InlineData(14, "13")]
    public void The_language_is_stored_by_its_name(int language, string stored)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.Game.HandleLanguageSelected(language);
        run.StepUntil(() => run.Game.lastCloudTask is { IsCompleted: true });
        Assert.Equal(stored, run.Text(CloudKeys.LanguageKey));
    }

    [Fact]
    public void A_language_chosen_before_sign_in_issues_nothing_and_reports_no_error()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        game_Data.UID = null;
        using var log = LogCapture.Start();
        // With no user id the routine must end inside StartRoutine, before a frame is stepped, so
        // it has waited for nothing.
        var routine = run.Game.StartRoutine(run.Game.SaveLanguage(2));
        Assert.True(routine.IsDone);
        Assert.Null(run.Game.lastCloudTask);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Keys_changed_without_restart_writes_the_keys_only()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        game_Data.keys_count = CounterMask.EncodeCounter(4);
        EventHub.RaiseKeysChanged(false);
        run.StepUntil(() => run.Game.lastCloudTask is { IsCompleted: true });
        // Two more frames let a wrongly issued time request land; without them the null check
        // below could pass too early.
        run.Step(2);
        Assert.Equal("4", run.Json(CloudKeys.KeyCountKey));
        Assert.Null(run.Json(CloudKeys.KeyTimeKey));
    }

    [Fact]
    public void Keys_changed_with_restart_writes_the_keys_then_the_server_time()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        game_Data.keys_count = CounterMask.EncodeCounter(2);
        // The clock is read on both sides of the routine, so the stored milliseconds must fall
        // between the two readings.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var routine = run.Game.StartRoutine(run.Game.SaveKeysAndKeyTime(true));
        // Taken while the routine still waits for the keys request, so that the later comparison
        // can tell the two requests apart.
        var keysTask = run.Game.lastCloudTask;
        run.StepUntil(() => routine.IsDone);
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.NotSame(keysTask, run.Game.lastCloudTask); // a second request, issued after the first one's wait
        Assert.Equal("2", run.Json(CloudKeys.KeyCountKey));
        Assert.InRange(long.Parse(run.Json(CloudKeys.KeyTimeKey)!, CultureInfo.InvariantCulture), before, after);
    }

    [Fact]
    public void Two_key_changes_in_one_frame_write_the_balance_of_their_own_moment()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        game_Data.keys_count = CounterMask.EncodeCounter(3);
        EventHub.RaiseKeysChanged(false);
        // No frame is stepped between the two events, so each must issue its own request with the
        // balance of that moment, 3 and then 2.
        var first = run.Game.lastCloudTask!;
        game_Data.keys_count = CounterMask.EncodeCounter(2);
        EventHub.RaiseKeysChanged(false);
        var second = run.Game.lastCloudTask!;
        Assert.NotSame(first, second);
        run.Await(second);
        Assert.Equal("2", run.Json(CloudKeys.KeyCountKey));
    }

    [Fact]
    public void Keys_are_not_written_before_a_balance_was_loaded()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.Put(CloudKeys.KeyCountKey, "6");
        // A null balance means that none was loaded. The stored 6 must survive with a warning,
        // even though a restart is asked for.
        game_Data.keys_count = null;
        using var log = LogCapture.Start();
        var routine = run.Game.StartRoutine(run.Game.SaveKeysAndKeyTime(true));
        Assert.True(routine.IsDone);
        Assert.Null(run.Game.lastCloudTask);
        Assert.Equal("6", run.Json(CloudKeys.KeyCountKey));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("Keys not saved", StringComparison.Ordinal));
    }
}
