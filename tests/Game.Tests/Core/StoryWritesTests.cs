/*
 * Tests the routines that write, remove, move and trim story data in the cloud store, along with
 * their logging. A test starts a routine on a signed-in run, steps the engine and reads the stored
 * JSON back by path. The game keeps its latest request in lastCloudTask, which the tests use to
 * prove that a request was made, or that none was, and which routines wait on. interceptRequest
 * lets a test fail or delay chosen requests.
 */
using System.Collections;
using System.Globalization;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class StoryWritesTests
{
    private const string Story = "Historys/Moonlit Vows";

    /// <summary>
    /// The first story name ends in a space, yet the tests read it under the trimmed path. The seed
    /// has no stories, so the snapshot starts without any story child, and tests that need one seed
    /// again.
    /// </summary>
    private static SignedInRun Start()
    {
        var run = SignedInRun.Start("Moonlit Vows ", "Second Story");
        run.SeedAndSnapshot("""{"Rubies":10}""");
        return run;
    }

    /// <summary>
    /// The lambdas take the game as an argument because it exists only once a test has started its
    /// run. The names are the keys that WriteCases refers to, so the two lists must be kept in
    /// step.
    /// </summary>
    private static readonly Dictionary<string, Func<game_Data, IEnumerator>> s_writes = new()
    {
        ["bool at slot 10"] = g => g.SaveStoryBool(0, 10, CloudKeys.WardrobeFlagKey, true),
        ["int at slot 2"] = g => g.SaveStoryValueAt(0, 2, CloudKeys.SceneStateKey, 14),
        ["text at slot 1"] = g => g.SaveSlotText(0, 1, CloudKeys.SlotNameKey, "Мой слот \"1\""),
        ["story flag"] = g => g.SaveChoiceFlag(0, CloudKeys.BonusTakenKey, true),
        ["hero number"] = g => g.SaveSeriesState(0, 1, 1),
        ["hero 2 value"] = g => g.SaveSeriesValue(0, 1, 2, CloudKeys.HairKey, 4),
        ["second outfit"] = g => g.SaveSeriesValueAlt(0, 3, 1, CloudKeys.DressKey, 3),
        ["player name"] = g => g.SaveSeriesText(0, 1, 1, CloudKeys.PlayerNameKey, "Ann"),
        ["other story"] = g => g.SaveStoryValueAt(1, 1, CloudKeys.SeasonKey, 2),
    };

    public static TheoryData<string, string, string> WriteCases() => new()
    {
        { "bool at slot 10", Story + "/SaveSlots/Slot10/WardrobeOpened", "true" },
        { "int at slot 2", Story + "/SaveSlots/Slot2/SceneState", "14" },
        { "text at slot 1", Story + "/SaveSlots/Slot1/SlotName", "\"Мой слот \\\"1\\\"\"" },
        { "story flag", Story + "/BonusTaken", "true" },
        { "hero number", Story + "/SaveSlots/Slot1/Heroes/Hero", "1" },
        { "hero 2 value", Story + "/SaveSlots/Slot1/Heroes/Hero2/Hair", "4" },
        { "second outfit", Story + "/SaveSlots/Slot3/Heroes/Hero1/SavedOutfit/Dress", "3" },
        { "player name", Story + "/SaveSlots/Slot1/Heroes/Hero1/PlayerName", "\"Ann\"" },
        { "other story", "Historys/Second Story/SaveSlots/Slot1/Season", "2" },
    };

    [Theory]
    [MemberData(nameof(WriteCases))]
    public void Each_write_sets_its_value_at_its_path_and_logs_it(string write, string path, string json)
    {
        using var run = Start();
        using var log = LogCapture.Start();
        run.Run(s_writes[write](run.Game));
        // Both sides are normalized, so a difference in how the JSON is written does not count,
        // such as in the case with escaped quotes and non-Latin letters.
        Assert.Equal(SignedInRun.Normalize(json), SignedInRun.Normalize(run.Json(path)));
        // The last part of the path is the key that the log line has to name.
        string key = path[(path.LastIndexOf('/') + 1)..];
        Assert.Contains(log.At(LogLevel.Info), l => l.Contains(key, StringComparison.Ordinal));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_request_is_out_when_the_start_returns()
    {
        using var run = Start();
        // There is no step between the start and the check, so the request must go out in the
        // routine's first run. The test then waits for the task itself, not for the routine.
        run.Game.StartRoutine(run.Game.SaveStoryValueAt(0, 1, CloudKeys.SeasonKey, 3));
        var issued = run.Game.lastCloudTask;
        Assert.NotNull(issued);
        run.Await(issued);
        Assert.Equal("3", run.Json(Story + "/SaveSlots/Slot1/Season"));
    }

    /// <summary>
    /// Season and QuestObjects are in the snapshot and get removed. Seria and Stats are written
    /// later, so the snapshot lacks them, and asking for their removal must leave them in the
    /// store.
    /// </summary>
    [Fact]
    public void Removals_go_only_to_children_the_sign_in_snapshot_holds()
    {
        using var run = Start();
        run.SeedAndSnapshot("""
            {"Historys":{"Moonlit Vows":{"Season":2,"SaveSlots":{"Slot1":{"QuestObjects":{"key":1}}}}}}
            """);
        // Written after sign-in: the snapshot does not know them.
        run.Put(Story + "/Seria", "4");
        run.Put(Story + "/SaveSlots/Slot1/Stats", """{"luck":{"Count":2}}""");

        run.Run(run.Game.RemoveStoryChild(0, CloudKeys.SeasonKey));
        run.Run(run.Game.RemoveStoryPart(0, 1, CloudKeys.QuestObjectsKey));
        // Kept so that the last assert can compare references: the same task means the two later
        // calls started no request.
        var before = run.Game.lastCloudTask;
        var newChild = run.Run(run.Game.RemoveStoryChild(0, CloudKeys.EpisodeKey));
        run.Run(run.Game.RemoveStoryPart(0, 1, CloudKeys.StatsKey));

        Assert.Null(run.Json(Story + "/Season"));
        Assert.Null(run.Json(Story + "/SaveSlots/Slot1/QuestObjects"));
        Assert.Equal("4", run.Json(Story + "/Seria"));
        Assert.NotNull(run.Json(Story + "/SaveSlots/Slot1/Stats"));
        Assert.Same(before, run.Game.lastCloudTask); // no request at all
    }

    [Fact]
    public void An_old_story_child_moves_into_the_current_slot()
    {
        using var run = Start();
        run.SeedAndSnapshot("""
            {"Historys":{"Moonlit Vows":{"Keywords":{"pet":"Rex","city":"Oslo"},"SaveSlots":{"Slot2":{"Season":1}}}}}
            """);
        // Picks the target of the move, as MoveStoryChildToSlot takes no slot number.
        run.Record.currentSlot = 2;
        run.Run(run.Game.MoveStoryChildToSlot(0, CloudKeys.KeywordsKey));
        Assert.Null(run.Json(Story + "/Keywords"));
        // The stored text lists city before pet although the seed had them the other way round, so
        // expected text needs its keys in this order. Season next to it shows that the rest of the
        // slot is kept.
        Assert.Equal("""{"city":"Oslo","pet":"Rex"}""", run.Json(Story + "/SaveSlots/Slot2/Keywords"));
        Assert.Equal("1", run.Json(Story + "/SaveSlots/Slot2/Season"));
    }

    [Fact]
    public void A_move_of_a_child_the_snapshot_lacks_writes_nothing()
    {
        using var run = Start();
        run.Put(Story + "/Keywords", """{"pet":"Rex"}"""); // after sign-in
        var routine = run.Game.StartRoutine(run.Game.MoveStoryChildToSlot(0, CloudKeys.KeywordsKey));
        // Done right after the start, without a single step, since there is nothing to wait for.
        Assert.True(routine.IsDone);
        Assert.Null(run.Game.lastCloudTask);
        Assert.Equal("""{"pet":"Rex"}""", run.Json(Story + "/Keywords"));
        Assert.Null(run.Json(Story + "/SaveSlots/Slot1/Keywords"));
    }

    /// <summary>
    /// The move copies first and removes the old child only when the copy has succeeded. Otherwise
    /// a failed write would lose the player's relations.
    /// </summary>
    [Fact]
    public void A_failed_copy_keeps_the_old_child()
    {
        using var run = Start();
        run.SeedAndSnapshot("""{"Historys":{"Moonlit Vows":{"Relations":{"Ethan":{"Value":3}}}}}""");
        var refused = new List<string>();
        run.Game.interceptRequest = path =>
        {
            // Requests outside the slots are let through, so a removal of the old child would
            // really happen if it were tried.
            if (!path.ToString().Contains("SaveSlots", StringComparison.Ordinal)) return null;
            refused.Add(path.ToString());
            return Task.FromException(new InvalidOperationException("disk full"));
        };
        using var log = LogCapture.Start();
        run.Run(run.Game.MoveStoryChildToSlot(0, CloudKeys.RelationsKey));

        // Exactly one refused request: the copy is not tried a second time.
        Assert.Equal([Story + "/SaveSlots/Slot1/Relations"], refused);
        Assert.Equal("""{"Ethan":{"Value":3}}""", run.Json(Story + "/Relations"));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("Relations", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the name and value are passed in. Slot 2, season 3 and episode 7 come from the record,
    /// and a space in the name is allowed.
    /// </summary>
    [Fact]
    public void A_mini_game_result_goes_under_the_current_slot_season_and_episode()
    {
        using var run = Start();
        run.Record.currentSlot = 2;
        run.Record.currentSeason = 3;
        run.Record.currentSeries = 7;
        run.Run(run.Game.WriteMiniGameChoice("ring puzzle", 1));
        Assert.Equal("1", run.Json(Story + "/SaveSlots/Slot2/MiniGames/Season3/Seria7/ring puzzle"));
    }

    /// <summary>
    /// A dot, a slash and an empty name cannot be used as a key. They are stopped before any
    /// request and must not throw.
    /// </summary>
    [Theory]
    [InlineData("rings.v2")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_bad_content_name_skips_the_write_with_its_reason(string name)
    {
        using var run = Start();
        using var log = LogCapture.Start();
        run.Run(run.Game.WriteMiniGameChoice(name, 1));
        Assert.Null(run.Game.lastCloudTask);
        Assert.Null(run.Json(Story + "/SaveSlots/Slot1/MiniGames"));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("mini-game", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Trim_keeps_the_five_highest_lines_and_removes_the_others_from_the_highest_down()
    {
        using var run = Start();
        // Seven lines are two too many, so 3 and 10 have to go. Of these 10 goes first, then 3.
        int[] lines = [3, 10, 12, 20, 21, 30, 41];
        foreach (int line in lines)
        {
            // Put in the store after sign-in and in memory as well. Trimming removes them even
            // though the snapshot does not hold them.
            run.Put($"{Story}/SaveSlots/Slot1/ChoiceLog/{line}/0", "0");
            run.Record.choicesBySeries[line] = [0];
        }

        var seen = new List<string>();
        var logRef = run.UserNode.Child(Story + "/SaveSlots/Slot1/ChoiceLog");
        // Records the lines left after each change, which shows the order of the removals and not
        // just the end result. The keys are sorted as numbers, since as text 10 would come before
        // 3.
        EventHandler<ValueChangedEventArgs> listener = (_, e) =>
            seen.Add(string.Join(",", e.Snapshot.Children.Select(c => int.Parse(c.Key!, CultureInfo.InvariantCulture)).Order()));
        logRef.ValueChanged += listener;
        // The first event brings the full list. Waiting for it makes sure that the states before
        // and after the trim are both seen.
        run.StepUntil(() => seen.Count == 1);

        run.Game.ResetStoryChoices(0);
        // The full list plus one event for each of the two removals.
        run.StepUntil(() => seen.Count == 3);
        logRef.ValueChanged -= listener;

        Assert.Equal(["3,10,12,20,21,30,41", "3,12,20,21,30,41", "12,20,21,30,41"], seen);
        Assert.Equal(7, run.Record.choicesBySeries.Count); // memory is left alone
    }

    /// <summary>
    /// Five is the limit itself, so the routine ends at once and makes no request.
    /// </summary>
    [Fact]
    public void Trim_with_five_lines_or_fewer_removes_nothing()
    {
        using var run = Start();
        foreach (int line in new[] { 4, 8, 15, 16, 23 }) run.Record.choicesBySeries[line] = [1];
        var routine = run.Game.StartRoutine(run.Game.ResetStoryChoicesRoutine(0));
        Assert.True(routine.IsDone);
        Assert.Null(run.Game.lastCloudTask);
    }

    /// <summary>
    /// Both routines wait on the shared lastCloudTask and not on a task of their own. Starting the
    /// second write replaces it, so the first routine also ends only when the second request does.
    /// </summary>
    [Fact]
    public void Two_routines_both_wait_for_the_request_started_last()
    {
        using var run = Start();
        var slow = new TaskCompletionSource();
        // Holds back the episode write until the test completes it, while the season write goes
        // through.
        run.Game.interceptRequest = path => path.LastKey == CloudKeys.EpisodeKey ? slow.Task : null;

        var first = run.Game.StartRoutine(run.Game.SaveStoryValueAt(0, 1, CloudKeys.SeasonKey, 2));
        var firstTask = run.Game.lastCloudTask!;
        var second = run.Game.StartRoutine(run.Game.SaveStoryValueAt(0, 1, CloudKeys.EpisodeKey, 5));

        run.StepUntil(() => firstTask.IsCompleted);
        // Gives the first routine a few frames to end, so the next check shows that it is really
        // still waiting.
        run.Step(3);
        Assert.False(first.IsDone); // its own write is done, the later one is not
        Assert.False(second.IsDone);

        slow.SetResult();
        run.Step(2);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("2", run.Json(Story + "/SaveSlots/Slot1/Season"));
    }

    [Fact]
    public void A_failed_request_is_logged_as_a_failure_naming_the_key_but_not_the_user()
    {
        using var run = Start();
        // The error text carries the user id on purpose, so the test can prove that the log line
        // does not repeat it.
        run.Game.interceptRequest = _ =>
            Task.FromException(new InvalidOperationException($"store refused {run.UserId}/Historys"));
        using var log = LogCapture.Start();
        run.Run(run.Game.SaveStoryValueAt(0, 1, CloudKeys.SceneStateKey, 9));

        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("SceneState", warning, StringComparison.Ordinal);
        Assert.Contains("failed", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(run.UserId, warning, StringComparison.Ordinal);
        // A failed write must not be reported as saved at any log level.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_refused_by_the_database_is_a_failure_too()
    {
        using var run = Start();
        // No request is intercepted here: the refusal comes from the database, and must end in one
        // warning just like a failed task, again without the id.
        game_Data.UID = "someone-else"; // not the signed-in user: the access rules refuse it
        using var log = LogCapture.Start();
        run.Run(run.Game.SaveStoryBool(0, 1, CloudKeys.EpisodeOpenKey, true));
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("EpisodeOpen", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("someone-else", warning, StringComparison.Ordinal);
    }
}
