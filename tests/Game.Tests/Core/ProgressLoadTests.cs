/*
 * Checks how a story's saved progress is read from the user node into its record, and what is
 * written back on the way. The seeds cover a story without slots, an older layout with values
 * directly under the story, the current layout, and values of the wrong kind. A test runs the
 * loaders, calls Settle where late requests must land, and compares the record, the stored JSON or
 * both. The records sit in the static game_Data with the main story at index 0, so Start has to
 * run before Record is used.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.ProgressFixtures;

namespace Storyloom.Game.Tests.Core;

public class ProgressLoadTests
{
    /// <summary>
    /// Looked up anew on each use, because Start puts a fresh record at index 0.
    /// </summary>
    private static StoryProgressRecord Record => game_Data.HistoriesDataGame![0];

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>
    /// The default slot names are asked from the game at run time. Each marker is replaced by a
    /// quoted JSON string, which is why the templates put no quotes around it.
    /// </summary>
    private static string Fill(string json) =>
        json.Replace("@SLOT1@", Quoted(game_Data.DefaultSlotName(1)), StringComparison.Ordinal).Replace("@SLOT2@", Quoted(game_Data.DefaultSlotName(2)), StringComparison.Ordinal);

    /// <summary>Runs the story loader and the stats loader of story 0 together, as the account load does.</summary>
    private static string LoadBoth(SignedInRun run, int slot)
    {
        // Both routines are started before a frame is stepped, so their requests overlap on the
        // same slot. Settle then waits for the stored data to stop changing, and its result is the
        // final user node as raw JSON.
        var story = run.Game.StartRoutine(run.Game.LoadStoryRoutine(0, slot));
        var stats = run.Game.StartRoutine(run.Game.LoadStoryStats(0, slot, true));
        run.StepUntil(() => story.IsDone && stats.IsDone);
        return run.Settle();
    }

    [Fact]
    public void A_story_node_without_slots_gets_every_default_written_and_the_record_keeps_its_own()
    {
        // The Arts node is unrelated to progress and must come through the load unchanged.
        using var run = Start("""{"Historys":{"Moonlit Vows":{"Arts":{"Banners":{"pic":1}}}}}""");
        LoadBoth(run, 1);

        SameJson(Fill("""
            {"Arts":{"Banners":{"pic":1}},"SaveSlots":{"CurrentSlot":1,"Slot1":{"SlotName":@SLOT1@,
              "RewardState":0,"Season":1,"Seria":1,"SceneState":0,"WardrobeOpened":false,"LastEpisode":false,
              "EpisodeOpen":true,"ChoiceLog":0,
              "Stats":{"Courage":{"Count":0,"CountSeria":0},"Charm":{"Count":0,"CountSeria":0},"Wisdom":{"Count":0,"CountSeria":0}}}}}
            """), run.Json(Story));
        Assert.Equal(1, Record.currentSlot);
        Assert.Equal(game_Data.DefaultSlotName(1), Record.slotName);
        Assert.Empty(Record.slotNames);
        // Written defaults are not copied back: the slot now has Season 1, Seria 1 and EpisodeOpen
        // true, while the record keeps 0, 0 and false.
        Assert.Equal((0, 0, 0, false), (Record.currentSeason, Record.currentSeries, Record.sceneState, Record.episodeFlag));
        Assert.Equal(["Courage", "Charm", "Wisdom"], Record.stats!.Select(s => s.Key));
    }

    [Fact]
    public void Old_layout_slot_1_takes_every_old_value_and_the_old_children_are_removed()
    {
        // PlayerName moves to Heroes/Hero1 and the stats move into the slot. Charm has no
        // CountSeria in the old data and gets 0, and the missing Wisdom gets two zeros. The
        // comparison covers the whole story node, so an old child left behind would fail it.
        using var run = Start(OldLayout);
        LoadBoth(run, 1);

        SameJson(Fill("""
            {"SaveSlots":{"CurrentSlot":1,"Slot1":{"SlotName":@SLOT1@,
              "RewardState":1,"Season":3,"Seria":2,"SceneState":5,"Line":40,
              "WardrobeOpened":true,"LastEpisode":true,"EpisodeOpen":false,"ChoiceLog":0,
              "Keywords":{"pet":"Rex"},"Heroes":{"Hero1":{"PlayerName":"Ann"}},
              "Stats":{"Courage":{"Count":4,"CountSeria":1},"Charm":{"Count":2,"CountSeria":0},"Wisdom":{"Count":0,"CountSeria":0}}}}}
            """), run.Json(Story));
        Assert.Equal((1, 3, 2, 5), (Record.episodeRewardState, Record.currentSeason, Record.currentSeries, Record.sceneState));
        Assert.Equal((true, true, false), (Record.slotFlag, Record.lastEpisodeFlag, Record.episodeFlag));
        Assert.Equal([(4, 1), (2, 0), (0, 0)], Record.stats!.Select(s => (s.count, s.countSeria)));
        Assert.True(Record.statsLoaded);
        Assert.True(run.Game.statsLoaded);
    }

    [Fact]
    public void Old_layout_slot_2_takes_only_the_reward_state_and_line_position()
    {
        using var run = Start(OldLayout);
        // Only the story loader runs, so the old Stats stay under the story.
        run.Run(run.Game.LoadStoryRoutine(0, 2));
        run.Settle();

        // Keywords and PlayerName move as well as the two values in the test's name. The old
        // Season 3, Seria 2 and SceneState 5 are not taken over: slot 2 gets 1, 1 and 0, and the
        // old children still leave the story node.
        SameJson(Fill("""
            {"Stats":{"Courage":{"Count":4,"CountSeria":1},"Charm":{"Count":2}},
             "SaveSlots":{"CurrentSlot":2,"Slot2":{"SlotName":@SLOT2@,
              "RewardState":1,"Season":1,"Seria":1,"SceneState":0,"Line":40,
              "WardrobeOpened":false,"LastEpisode":false,"EpisodeOpen":true,"ChoiceLog":0,
              "Keywords":{"pet":"Rex"},"Heroes":{"Hero1":{"PlayerName":"Ann"}}}}}
            """), run.Json(Story));
        Assert.Equal((1, 0, 0, 0), (Record.episodeRewardState, Record.currentSeason, Record.currentSeries, Record.sceneState));
        Assert.False(Record.episodeFlag);
    }

    [Fact]
    public void The_current_layout_loads_everything_and_writes_nothing()
    {
        using var run = Start(CurrentLayout);
        // Read before the load, so that equality afterwards shows that nothing was added, dropped
        // or moved.
        string before = run.Json(Story)!;
        LoadBoth(run, 2);

        SameJson(before, run.Json(Story));
        // The loaded name is kept as raw JSON with its quotes and escapes, so code that needs the
        // plain text has to pass it through DecodeSlotName.
        Assert.Equal("\"Night \\\"walk\\\"\"", Record.slotName);
        Assert.Equal("Night \"walk\"", game_Data.DecodeSlotName(Record.slotName));
        Assert.Equal(Record.slotName, Assert.Single(Record.slotNames).slotText);
        Assert.Equal((2, 2, 4, 9), (Record.episodeRewardState, Record.currentSeason, Record.currentSeries, Record.sceneState));
        Assert.Equal((true, false, true, true), (Record.slotFlag, Record.lastEpisodeFlag, Record.episodeFlag, Record.episodeBonusTaken));
        Assert.Equal([0, 1, 2], Record.choiceValues);
        Assert.Equal([0], Record.choicesBySeries[12]);
        Assert.Equal([1, 2], Record.choicesBySeries[40]);
        Assert.Equal([(7, 2), (3, 0), (1, 1)], Record.stats!.Select(s => (s.count, s.countSeria)));
    }

    [Fact]
    public void Damaged_values_give_defaults_with_warnings_are_left_in_place_and_the_rest_loads()
    {
        using var run = Start(Damaged);
        using var log = LogCapture.Start();
        LoadBoth(run, 1);

        // Season is the text "3" and Seria the fraction 2.5, so neither is converted or rounded
        // and both become 1. Unlike the defaults for absent values, these do reach the record. The
        // valid RewardState 1 and SceneState 4 load as stored.
        Assert.Equal((1, 1, 1, 4), (Record.episodeRewardState, Record.currentSeason, Record.currentSeries, Record.sceneState));
        Assert.Equal((false, false, true), (Record.slotFlag, Record.lastEpisodeFlag, Record.episodeFlag));
        Assert.Empty(Record.choicesBySeries);
        Assert.Empty(Record.choiceValues);
        // Courage loses only its Count, which is text; its CountSeria of 1 still loads.
        Assert.Equal([(0, 1), (0, 0), (0, 0)], Record.stats!.Select(s => (s.count, s.countSeria)));
        Assert.True(Record.statsLoaded);

        var warnings = log.At(LogLevel.Warning).ToList();
        foreach (var key in new[] { "Season", "Seria", "WardrobeOpened", "Counters", "choice log", "Count" })
            Assert.Contains(warnings, w => w.Contains(key, StringComparison.Ordinal));
        // A damaged value stays as it was stored. Defaults are written only where a value is
        // absent, as for Charm and Wisdom.
        Assert.Equal("\"3\"", run.Json(Slot1 + "/Season"));
        Assert.Equal("2.5", run.Json(Slot1 + "/Seria"));
        Assert.Equal("\"yes\"", run.Json(Slot1 + "/WardrobeOpened"));
        Assert.Equal("\"broken\"", run.Json(Slot1 + "/ChoiceLog"));
        SameJson("""{"Courage":{"Count":"lots","CountSeria":1},"Charm":{"Count":0,"CountSeria":0},"Wisdom":{"Count":0,"CountSeria":0}}""",
            run.Json(Slot1 + "/Stats"));
    }

    /// <summary>
    /// A row holds the stored log, the expected lines as "line:values" joined by bars, and the
    /// expected counter. The test presets the counter to -1, so -1 means it was left alone; a plain
    /// number such as 35 becomes the counter and gives no lines. In an array the index is the line
    /// and null entries are skipped, so [null,[0,1],{"2":2}] gives "1:0,1|2:2".
    /// </summary>
    public static TheoryData<string, string, int> ChoiceLogs() => new()
    {
        { """{"12":[0],"40":[1,2]}""", "12:0|40:1,2", -1 },
        { """{"12":[0],"40":{"1":1,"2":2}}""", "12:0|40:1,2", -1 },
        { """[null,[0,1],{"2":2}]""", "1:0,1|2:2", -1 },
        { """{"7":[null,1]}""", "7:1", -1 },
        { "0", "", 0 },
        { "35", "", 35 },
        { "\"broken\"", "", -1 },
        { "true", "", -1 },
    };

    [Theory]
    [MemberData(nameof(ChoiceLogs))]
    public void The_choice_log_is_read_as_json(string log, string expected, int counter)
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":@LOG@}}}}}""".Replace("@LOG@", log, StringComparison.Ordinal));
        Record.choiceCounter = -1;
        Record.choicesBySeries[99] = [9];

        run.Game.LoadChoices(0, 1);

        // Sorted by line so that the text does not depend on the order of the collection.
        string loaded = string.Join("|", Record.choicesBySeries.OrderBy(p => p.Key).Select(p => $"{p.Key}:{string.Join(",", p.Value)}"));
        Assert.Equal(expected, loaded);
        Assert.Equal(counter, Record.choiceCounter);
    }

    [Fact]
    public void An_absent_choice_log_leaves_the_record_alone()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"Season":1}}}}}""");
        // An absent log differs from a damaged one: it does not clear the record, so this line
        // must survive.
        Record.choicesBySeries[5] = [1];
        run.Game.LoadChoices(0, 1);
        Assert.Equal([1], Record.choicesBySeries[5]);
    }

    private const string SevenLines = """{"3":[0],"10":[0],"12":[0],"20":[0],"21":[0],"30":[0],"41":[0]}""";

    [Fact]
    public void Loading_a_long_slot_log_trims_the_stored_log_to_its_five_highest_lines()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":@SEVEN@}}}}}""".Replace("@SEVEN@", SevenLines, StringComparison.Ordinal));
        // Only the log of the current slot is trimmed, so without this the stored log would not be
        // sure to shrink.
        Record.currentSlot = 1;
        run.Game.LoadChoices(0, 1);
        run.Settle();
        // The record keeps all seven lines; only the stored log is cut, losing 3 and 10.
        Assert.Equal(7, Record.choicesBySeries.Count);
        SameJson("""{"12":[0],"20":[0],"21":[0],"30":[0],"41":[0]}""", run.Json(Slot1 + "/ChoiceLog"));
    }

    [Fact]
    public void A_date_mode_load_reads_the_dates_log_and_leaves_the_slots_log_alone()
    {
        using var run = Start("""
            {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":@SEVEN@}},
              "Dating":{"ChoiceLog":{"1":[0],"2":[1],"4":[0],"5":[0],"6":[0],"7":[0],"8":[2]}}}}}
            """.Replace("@SEVEN@", SevenLines, StringComparison.Ordinal));
        Record.currentSlot = 1;
        // In date mode the lines come from the Dating node. The slot's log keeps its seven lines
        // although slot 1 is current and a normal load would trim it.
        run.Game.dateMode = true;
        run.Game.LoadChoices(0, 1);
        run.Settle();
        Assert.Equal([1, 2, 4, 5, 6, 7, 8], Record.choicesBySeries.Keys.Order());
        SameJson(SevenLines, run.Json(Slot1 + "/ChoiceLog"));
    }

    [Fact]
    public void Another_slots_log_does_not_trim_the_current_slots_log()
    {
        using var run = Start("""
            {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":@SEVEN@},"Slot2":{"ChoiceLog":@SEVEN@}}}}}
            """.Replace("@SEVEN@", SevenLines, StringComparison.Ordinal));
        // Slot 1 is loaded while slot 2 is current, so neither stored log may be cut.
        Record.currentSlot = 2;
        run.Game.LoadChoices(0, 1);
        run.Settle();
        SameJson(SevenLines, run.Json(Slot1 + "/ChoiceLog"));
        SameJson(SevenLines, run.Json(Slot2 + "/ChoiceLog"));
    }

    /// <summary>
    /// A last line without a line break still counts, and a trailing break adds no empty stat, so
    /// both lists that end in Wisdom give 3.
    /// </summary>
    [Theory]
    [InlineData("Courage\nCharm\nWisdom\n", 3)]
    [InlineData("Courage\nCharm\nWisdom", 3)]
    [InlineData("Courage", 1)]
    [InlineData("", 0)]
    public void Every_line_of_the_stat_list_is_a_stat(string list, int count)
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"Season":1}}}}}""", list);
        run.Run(run.Game.LoadStoryStats(0, 1, true));
        Assert.Equal(count, Record.stats!.Length);
        if (count == 3) Assert.Equal("Wisdom", Record.stats[2].name);
        run.Settle();
        // With an empty list no stats are written, so Courage must be absent. Otherwise the last
        // stat is looked up, which shows that the final line got its default too.
        Assert.Equal(count == 0 ? null : "0", run.Json(Slot1 + "/Stats/" + (count == 0 ? "Courage" : Record.stats[^1].Key) + "/CountSeria"));
    }

    [Fact]
    public void Old_stats_join_the_slots_own_without_replacing_them()
    {
        // Courage is in both places and keeps the slot's 9 and 3, while Charm is only in the old
        // node and moves. Luck is not in the stat list, so the record ignores it, yet its stored
        // value moves along and is not lost.
        using var run = Start("""
            {"Historys":{"Moonlit Vows":{"Stats":{"Courage":{"Count":1,"CountSeria":1},"Charm":{"Count":5,"CountSeria":2},
              "Luck":{"Count":8}},
              "SaveSlots":{"Slot1":{"Stats":{"Courage":{"Count":9,"CountSeria":3}}}}}}}
            """);
        run.Run(run.Game.LoadStoryStats(0, 1, true));
        run.Settle();

        Assert.Equal([(9, 3), (5, 2), (0, 0)], Record.stats!.Select(s => (s.count, s.countSeria)));
        Assert.Null(run.Json(Story + "/Stats"));
        SameJson(Fill("""
            {"Courage":{"Count":9,"CountSeria":3},"Charm":{"Count":5,"CountSeria":2},"Luck":{"Count":8},
             "Wisdom":{"Count":0,"CountSeria":0}}
            """), run.Json(Slot1 + "/Stats"));
    }

    [Fact]
    public void Old_stats_stay_in_place_when_their_copy_fails()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"Stats":{"Charm":{"Count":5,"CountSeria":2}}}}}""");
        // Only the copy of Charm fails. The old node must then stay, since removing it would lose
        // the stored 5 and 2; the record has both values all the same and counts as loaded.
        run.Game.interceptRequest = path => path.ToString().EndsWith("Slot1/Stats/Charm", StringComparison.Ordinal)
            ? Task.FromException(new InvalidOperationException("disk full")) : null;
        run.Run(run.Game.LoadStoryStats(0, 1, true));
        run.Settle();

        Assert.True(Record.statsLoaded);
        Assert.Equal((5, 2), (Record.stats![1].count, Record.stats[1].countSeria));
        SameJson("""{"Charm":{"Count":5,"CountSeria":2}}""", run.Json(Story + "/Stats"));
    }

    [Fact]
    public void An_old_stats_value_that_is_not_a_set_of_stats_is_left_in_place()
    {
        // A plain number cannot be merged as stats, so it is kept where it is and Charm starts at
        // 0 in the slot.
        using var run = Start("""{"Historys":{"Moonlit Vows":{"Stats":7}}}""");
        run.Run(run.Game.LoadStoryStats(0, 1, true));
        run.Settle();
        Assert.Equal("7", run.Json(Story + "/Stats"));
        Assert.Equal("0", run.Json(Slot1 + "/Stats/Charm/Count"));
    }

    [Fact]
    public void Stats_loaded_is_kept_per_story()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"Season":1}}}}}""");
        var other = game_Data.HistoriesDataGame![1];
        var first = run.Game.StartRoutine(run.Game.LoadStoryStats(0, 1, true));
        var second = run.Game.StartRoutine(run.Game.LoadStoryStats(1, 1, true));
        // Starting a loader must not set the flag of either record, or code that waits for it
        // could read the stats too early.
        Assert.False(Record.statsLoaded);
        Assert.False(other.statsLoaded);
        run.StepUntil(() => first.IsDone && second.IsDone);
        Assert.True(Record.statsLoaded && other.statsLoaded && run.Game.statsLoaded);
    }

    [Fact]
    public void An_old_slot_bonus_flag_moves_up_to_the_story()
    {
        // The slot is the only place that holds the flag. It is written to the story first and
        // removed from the slot after that, an order on which the case of a failed write depends.
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"BonusTaken":true}}}}}""");
        run.Run(run.Game.LoadEpisodeBonusTaken(0, 1));
        Assert.True(Record.episodeBonusTaken);
        Assert.Equal("true", run.Json(Story + "/BonusTaken"));
        Assert.Null(run.Json(Slot1 + "/BonusTaken"));
    }

    [Fact]
    public void An_old_slot_bonus_flag_stays_when_the_story_write_fails()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"BonusTaken":true}}}}}""");
        // Only the write to the story fails. The slot's flag is then the one stored copy and has
        // to stay, while the record is true regardless.
        run.Game.interceptRequest = path => path.ToString() == Story + "/BonusTaken"
            ? Task.FromException(new InvalidOperationException("disk full")) : null;
        run.Run(run.Game.LoadEpisodeBonusTaken(0, 1));
        Assert.True(Record.episodeBonusTaken);
        Assert.Equal("true", run.Json(Slot1 + "/BonusTaken"));
    }

    [Fact]
    public void The_story_bonus_flag_is_read_without_a_write()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"BonusTaken":true}}}""");
        var routine = run.Game.StartRoutine(run.Game.LoadEpisodeBonusTaken(0, 1));
        // No frame was stepped: with the flag already under the story, the routine ends inside
        // StartRoutine.
        Assert.True(routine.IsDone);
        Assert.True(Record.episodeBonusTaken);
        Assert.Null(run.Game.lastCloudTask);
    }

    [Fact]
    public void A_wait_is_not_held_by_another_routines_request_that_never_completes()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"SaveSlots":{"CurrentSlot":1,"Slot1":{"SlotName":"Mine"}}}}}""");
        // This task completes only through SetResult at the end, so the request of the other story
        // stays in flight during the whole load.
        var stalled = new TaskCompletionSource();
        run.Game.interceptRequest = path => path.ToString().StartsWith("Historys/Second Story", StringComparison.Ordinal) ? stalled.Task : null;
        var load = run.Game.StartRoutine(run.Game.LoadStoryRoutine(0, 1)); // its first write is out
        // This request is issued while the load still waits for its own. A load that waited for
        // the newest request of the game, and not for the one it issued, would be held by it and
        // would not end.
        run.Game.StartRoutine(run.Game.SaveStoryValueAt(1, 1, CloudKeys.SeasonKey, 2)); // newer, held in flight
        run.StepUntil(() => load.IsDone);
        // EpisodeOpen was not in the seed, so its presence shows that the load went on to write
        // its defaults.
        Assert.Equal("true", run.Json(Slot1 + "/EpisodeOpen"));
        // Releases the held request so that its routine is not left waiting on it when the run is
        // disposed.
        stalled.SetResult();
    }
}
