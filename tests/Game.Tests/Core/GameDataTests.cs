/*
 * Tests game_Data as a component in a headless engine, along with the records and stats it works
 * with. A test adds it to a scene object and steps frames, so that start-up and destruction take
 * effect before the checks. Part of its state is static and part belongs to the instance, so the
 * duplicate test looks at both. The others cover defaults, pausing, disabling and the subscription
 * to key changes.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class GameDataTests
{
    [Fact]
    public void A_second_game_state_removes_itself_and_the_first_keeps_its_state()
    {
        using var engine = HeadlessRunner.Start();
        var first = new SceneObject("boot state").AddComponent<game_Data>();
        // Values unlike the defaults (300 rubies, for example), so that a state replaced by the
        // copy would be noticed.
        first.freeMode = true;
        first.rubiesForNewUser = 120;
        game_Data.CurrentHistory = 3;
        // This frame comes before the copy is made, so that the first object is already
        // established as the instance.
        engine.Step();

        var copy = new SceneObject("reloaded boot state").AddComponent<game_Data>();
        engine.Step();

        // The whole scene object of the copy goes, not just its component.
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, game_Data.Instance);
        Assert.True(first.freeMode);
        Assert.Equal(120, first.rubiesForNewUser);
        Assert.Equal(3, game_Data.CurrentHistory);
    }

    [Fact]
    public void Fresh_state_has_the_documented_defaults()
    {
        using var engine = HeadlessRunner.Start();
        var g = new SceneObject("state").AddComponent<game_Data>();
        Assert.Equal((1, 2, 5, 300, 5, 40), (game_Data.CurrentHero, game_Data.BaseSlotCount, g.keptChoiceLines,
            g.rubiesForNewUser, g.keysForNewUser, g.pearlsForNewUser));
        Assert.Equal(CloudKeys.AdViewsKey, g.adViewsKey);
        Assert.Equal(0, game_Data._countDBProcessing);
    }

    [Fact]
    public void Records_start_with_empty_lists_and_never_share_them()
    {
        var a = new StoryProgressRecord();
        var b = new StoryProgressRecord();
        Assert.Empty(a.choicesBySeries);
        Assert.Empty(a.choiceValues);
        Assert.Empty(a.slotNames);
        Assert.Empty(a.miniGameChoices);
        // A shared list would let choices made in one story appear in the record of another.
        Assert.NotSame(a.choicesBySeries, b.choicesBySeries);
        Assert.NotSame(a.choiceValues, b.choiceValues);
        Assert.Equal((0, 0, 0), (a.currentSeason, a.currentSeries, a.currentSlot));
    }

    /// <summary>
    /// Only the text before the first semicolon counts, without surrounding spaces; a missing line
    /// gives an empty key, not null.
    /// </summary>
    [Theory]
    [InlineData(" luck ;Удача;Luck", "luck")]
    [InlineData("charm", "charm")]
    [InlineData(null, "")]
    public void A_stat_is_keyed_by_the_trimmed_first_field_of_its_line(string? line, string key) =>
        Assert.Equal(key, new StatData { name = line }.Key);

    [Fact]
    public void Coming_back_from_a_pause_restarts_stopped_game_time_and_pausing_leaves_it()
    {
        using var engine = HeadlessRunner.Start();
        new SceneObject("state").AddComponent<game_Data>();
        engine.Step();

        // Half speed differs from both stopped and normal time, so any change made by pausing
        // would be seen.
        GameTime.TimeScale = 0.5f;
        EngineLoop.ApplicationPause(true);
        Assert.Equal(0.5f, GameTime.TimeScale);

        GameTime.TimeScale = 0f; // the no-connection watchdog holds the game
        EngineLoop.ApplicationPause(false);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Disabling_before_any_account_load_raises_no_error()
    {
        using var engine = HeadlessRunner.Start();
        // Capture begins before the component exists, so errors from its creation are caught too.
        using var log = LogCapture.Start();
        var g = new SceneObject("state").AddComponent<game_Data>();
        engine.Step();
        g.Enabled = false;
        g.SceneObject.SetActive(false);
        engine.Step();
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Key_changes_are_heard_from_the_first_frame_until_destruction()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        game_Data.keys_count = CounterMask.EncodeCounter(9);
        EventHub.RaiseKeysChanged(false);
        // A cloud task appears only if the handler ran, so it serves as proof of the subscription.
        Assert.NotNull(run.Game.lastCloudTask);

        World.Destroy(run.Game.SceneObject);
        // Lets the destruction take effect; after that the same task reference means that the
        // raise started no new write.
        run.Step();
        var last = run.Game.lastCloudTask;
        EventHub.RaiseKeysChanged(false);
        Assert.Same(last, run.Game.lastCloudTask);
    }
}
