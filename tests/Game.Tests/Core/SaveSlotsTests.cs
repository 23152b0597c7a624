/*
 * Exercises the save slot operations of the game state: making a slot current, copying, renaming
 * and resetting a slot, and recording mini-game results. A test seeds a signed-in run from JSON,
 * drives a routine or settles the run, then compares what is stored under the story's path with
 * what it expects. The in-memory record is a second copy of the state that can differ from the
 * store, so tests set its fields by hand where an operation goes by them, and some check it
 * separately.
 */
using System.Collections;
using System.Globalization;
using Core;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.ProgressFixtures;

namespace Storyloom.Game.Tests.Core;

public class SaveSlotsTests
{
    /// <summary>
    /// Looked up anew at each use, because the list behind it is static and belongs to the run in
    /// progress. It can only be used after a run has started.
    /// </summary>
    private static StoryProgressRecord Record => game_Data.HistoriesDataGame![0];

    /// <summary>
    /// Gives the text as a JSON literal with its quotes and escapes, so a default slot name can be
    /// spliced into expected JSON whatever characters it holds.
    /// </summary>
    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>
    /// The slots differ in season (2 and 1) and only the first has stats, so a test can tell which
    /// one a copy came from. Slots 3 and up are absent, which the tests for new and missing slots
    /// rely on.
    /// </summary>
    private const string TwoSlots = """
        {"Historys":{"Moonlit Vows":{"SaveSlots":{"CurrentSlot":1,
          "Slot1":{"SlotName":"Morning","Season":2,"Seria":3,"Stats":{"Courage":{"Count":4,"CountSeria":0}}},
          "Slot2":{"SlotName":"Evening","Season":1}}}}}
        """;

    /// <summary>Runs a slot copy and gives the outcome its callback got.</summary>
    private static bool? Copy(SignedInRun run, int source, int target)
    {
        // Stays null when the callback is never run. Both Assert.True and Assert.False reject
        // null, so a lost callback fails the test instead of passing as a failed copy.
        bool? outcome = null;
        // As an iterator its body runs only when it is stepped. The outcome is therefore set only
        // if the copy routine really runs the enumerator it gets back, not if it merely calls the
        // delegate.
        IEnumerator Report(bool ok)
        {
            outcome = ok;
            yield break;
        }
        run.Run(run.Game.SlotCopyRoutine(0, source, target, Report));
        return outcome;
    }

    [Fact]
    public void Making_an_absent_slot_current_writes_the_slot_number_and_every_default_of_the_slot()
    {
        using var run = Start(TwoSlots);
        Record.currentSlot = 1;
        run.Run(run.Game.CurrentSaveSlot(0, 3));
        run.Settle();

        Assert.Equal(3, Record.currentSlot);
        Assert.Equal("3", run.Json(Story + "/SaveSlots/CurrentSlot"));
        // With three dollar signs, single braces are plain JSON and only triple braces insert a
        // value. The whole slot is compared, so the defaults hold no stats and no heroes.
        SameJson($$$"""
            {"SlotName":{{{Quoted(game_Data.DefaultSlotName(3))}}},"RewardState":0,"Season":1,"Seria":1,"SceneState":0,
             "WardrobeOpened":false,"LastEpisode":false,"EpisodeOpen":true,"ChoiceLog":0}
            """, run.Json(Story + "/SaveSlots/Slot3"));
    }

    /// <summary>
    /// The copy sets slotCopyDone, and that flag stops the slot change from writing defaults over
    /// the fresh copy. Slot 1 has season 2 and no RewardState, while the defaults would bring
    /// season 1 and RewardState 0, so both checks on slot 3 show that no defaults were written.
    /// </summary>
    [Fact]
    public void After_a_slot_copy_a_slot_change_writes_only_the_slot_number()
    {
        using var run = Start(TwoSlots);
        Assert.True(Copy(run, 1, 3));
        Assert.True(run.Game.slotCopyDone);
        run.Run(run.Game.CurrentSaveSlot(0, 3));
        run.Settle();

        Assert.Equal("3", run.Json(Story + "/SaveSlots/CurrentSlot"));
        Assert.Equal("2", run.Json(Story + "/SaveSlots/Slot3/Season"));
        Assert.Null(run.Json(Story + "/SaveSlots/Slot3/RewardState"));
    }

    /// <summary>
    /// Everything but the name comes from the source: slot 2 goes from season 1 to season 2 and
    /// gains Seria and Stats, yet is still called Evening.
    /// </summary>
    [Fact]
    public void A_copy_keeps_the_targets_own_name()
    {
        using var run = Start(TwoSlots);
        Assert.True(Copy(run, 1, 2));
        SameJson("""{"SlotName":"Evening","Season":2,"Seria":3,"Stats":{"Courage":{"Count":4,"CountSeria":0}}}""",
            run.Json(Story + "/SaveSlots/Slot2"));
    }

    /// <summary>
    /// The source is called Evening, but its name must not travel with the copy: slot 4 gets the
    /// default name for 4 and only takes over season 1.
    /// </summary>
    [Fact]
    public void A_copy_over_a_slot_without_a_name_gives_it_the_default_name_of_its_own_number()
    {
        using var run = Start(TwoSlots);
        Assert.True(Copy(run, 2, 4));
        Assert.Equal(game_Data.DefaultSlotName(4), run.Text(Story + "/SaveSlots/Slot4/SlotName"));
        Assert.Equal("1", run.Json(Story + "/SaveSlots/Slot4/Season"));
    }

    /// <summary>
    /// The first copy is there to set the flag. The failing one must leave it set, since slot 3
    /// still holds copied data that a later slot change would otherwise replace with defaults.
    /// </summary>
    [Fact]
    public void A_copy_from_an_absent_slot_fails_writes_nothing_and_keeps_an_earlier_copys_flag()
    {
        using var run = Start(TwoSlots);
        Assert.True(Copy(run, 1, 3));
        string before = run.Json(Story)!;

        Assert.False(Copy(run, 5, 2));
        Assert.True(run.Game.slotCopyDone);
        Assert.Equal(before, run.Json(Story));
    }

    [Fact]
    public void A_copy_whose_write_fails_reports_failure_and_does_not_arm_the_flag()
    {
        using var run = Start(TwoSlots);
        // A task returned here takes the place of the request for that path, and null lets the
        // request go through. Only the write of the slot itself is failed.
        run.Game.interceptRequest = path => path.ToString() == Story + "/SaveSlots/Slot3"
            ? Task.FromException(new InvalidOperationException("disk full")) : null;

        Assert.False(Copy(run, 1, 3));
        Assert.False(run.Game.slotCopyDone);
        Assert.Null(run.Json(Story + "/SaveSlots/Slot3"));
    }

    /// <summary>
    /// The slot's data and its name are two writes. When only the second fails, the callback gets
    /// false, but the flag is still set because slot 3 already holds season 2 from the source and
    /// must not be overwritten by defaults.
    /// </summary>
    [Fact]
    public void A_copy_whose_name_write_fails_reports_failure_but_protects_the_copied_slot()
    {
        using var run = Start(TwoSlots);
        run.Game.interceptRequest = path => path.ToString() == Story + "/SaveSlots/Slot3/SlotName"
            ? Task.FromException(new InvalidOperationException("disk full")) : null;

        Assert.False(Copy(run, 1, 3));
        Assert.True(run.Game.slotCopyDone);
        Assert.Equal("2", run.Json(Story + "/SaveSlots/Slot3/Season"));
    }

    /// <summary>
    /// Slot 3 gets into the store only after the run has started, so the sign-in data lacks it. The
    /// rename then reaches the record, as slot 3 is current, but the stored name stays as it was.
    /// </summary>
    [Fact]
    public void Renaming_a_slot_made_after_sign_in_changes_the_record_only()
    {
        using var run = Start(TwoSlots);
        Record.currentSlot = 3;
        run.Put(Story + "/SaveSlots/Slot3/SlotName", "\"Slot 3\"");
        run.Game.SaveSlotExtra(0, 3, "Night");
        run.Settle();
        Assert.Equal("Night", Record.slotName);
        Assert.Equal("Slot 3", run.Text(Story + "/SaveSlots/Slot3/SlotName"));
    }

    [Fact]
    public void Renaming_a_stored_slot_that_is_not_current_writes_its_name_only()
    {
        using var run = Start(TwoSlots);
        Record.currentSlot = 1;
        // The record keeps the name as raw JSON text, quotes included. It must survive the rename,
        // because slot 2 is not the current slot.
        Record.slotName = "\"Morning\"";
        run.Game.SaveSlotExtra(0, 2, "Dusk");
        run.Settle();
        Assert.Equal("\"Morning\"", Record.slotName);
        Assert.Equal("Dusk", run.Text(Story + "/SaveSlots/Slot2/SlotName"));
    }

    /// <summary>
    /// Progress goes back to the start, while the slot name, the keywords and the player name
    /// survive. LastEpisode, QuestObjects, Relations, Choices and Stats are removed altogether,
    /// ChoiceLog turns from an object into 0, and the looks of both outfits become 0, Beads
    /// included.
    /// </summary>
    [Fact]
    public void A_reset_puts_the_slot_back_at_the_story_start()
    {
        using var run = Start("""
            {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot2":{"SlotName":"Evening","RewardState":2,"Season":3,"Seria":4,
              "SceneState":7,"Line":55,"WardrobeOpened":true,"LastEpisode":true,"EpisodeOpen":false,"ChoiceLog":{"12":[1]},
              "QuestObjects":{"key":1},"Relations":{"Ethan":{"Value":3}},"Choices":{"Season3":{"Seria1":{"0":"a_1"}}},
              "Stats":{"Courage":{"Count":4}},"Keywords":{"pet":"Rex"},
              "Heroes":{"Hero1":{"Hair":3,"Dress":2,"Beads":1,"Type":1,"Makeup":2,"PlayerName":"Ann","SavedOutfit":{"Hair":1,"Dress":1}}}}}}}}
            """);
        Record.currentSlot = 2;
        Record.stats = [new StatData { name = "Courage", count = 4 }];
        run.Run(run.Game.ClearSlotRoutine(0, 2));
        run.Settle();

        SameJson("""
            {"SlotName":"Evening","RewardState":0,"Season":1,"Seria":1,"SceneState":0,"Line":0,"WardrobeOpened":false,
             "EpisodeOpen":true,"ChoiceLog":0,"Keywords":{"pet":"Rex"},
             "Heroes":{"Hero1":{"Hair":0,"Dress":0,"Beads":0,"Type":0,"Makeup":0,"PlayerName":"Ann","SavedOutfit":{"Hair":0,"Dress":0}}}}
            """, run.Json(Story + "/SaveSlots/Slot2"));
        Assert.Equal((1, 1, 0, true), (Record.currentSeason, Record.currentSeries, Record.sceneState, Record.episodeFlag));
        // The reset removes the stored stats but leaves those in memory, so the count set above is
        // still 4.
        Assert.Equal(4, Record.stats[0].count);
    }

    [Fact]
    public void The_slot_operations_start_their_routines_on_the_game_state()
    {
        using var run = Start(TwoSlots);
        run.Game.SetCurrentSaveSlot(0, 2);
        run.Game.ClearSlotStart(0, 1);
        // The three operations are started without waiting in between, and one settle finishes
        // them. The callback hands back an empty enumerator, as its outcome is not looked at here.
        run.Game.SaveSlotRoutineStart(0, 2, 5, _ => Enumerable.Empty<object>().GetEnumerator());
        run.Settle();
        Assert.Equal("2", run.Json(Story + "/SaveSlots/CurrentSlot"));
        Assert.Equal("1", run.Json(Story + "/SaveSlots/Slot1/Season"));
        Assert.Equal("0", run.Json(Story + "/SaveSlots/Slot1/SceneState"));
        Assert.Equal(game_Data.DefaultSlotName(5), run.Text(Story + "/SaveSlots/Slot5/SlotName"));
    }

    /// <summary>
    /// Covers an empty list, a duplicate name where only the first entry changes, a name differing
    /// in case that counts as new, and a new entry that is added even though its value is 0.
    /// </summary>
    public static TheoryData<string[], string, int, string> MiniGameCases() => new()
    {
        { [], "rings", 3, "rings=3" },
        { ["rings=1", "pearls=2", "rings=5"], "rings", 7, "rings=7,pearls=2,rings=5" },
        { ["rings=1", "pearls=2"], "Rings", 4, "rings=1,pearls=2,Rings=4" },
        { ["rings=1"], "hidden", 0, "rings=1,hidden=0" },
    };

    [Theory]
    [MemberData(nameof(MiniGameCases))]
    public void A_mini_game_result_changes_the_first_entry_of_its_name_or_is_appended(string[] before, string name, int value, string after)
    {
        using var run = Start(TwoSlots);
        // This number counts from 1, while Record is index 0 of the list, so both mean the same
        // story. SetMiniGameChoice takes no story argument and depends on it.
        game_Data.CurrentHistory = 1;
        foreach (var entry in before)
        {
            var parts = entry.Split('=');
            Record.miniGameChoices.Add(new ChoicesMiniGame { name = parts[0], value = int.Parse(parts[1], CultureInfo.InvariantCulture) });
        }
        run.Game.SetMiniGameChoice(name, value);
        Assert.Equal(after, string.Join(",", Record.miniGameChoices.Select(c => $"{c.name}={c.value}")));
    }

    /// <summary>
    /// One call does both jobs: it adds the entry in memory and writes it to the store. Slot,
    /// season and episode in the path come from the record, hence Slot2, Season1 and Seria3.
    /// </summary>
    [Fact]
    public void A_saved_mini_game_result_is_kept_and_stored()
    {
        using var run = Start(TwoSlots);
        game_Data.CurrentHistory = 1;
        Record.currentSlot = 2;
        Record.currentSeason = 1;
        Record.currentSeries = 3;
        run.Game.SaveMiniGameChoice("rings", 2);
        run.Settle();
        Assert.Equal(2, Assert.Single(Record.miniGameChoices).value);
        Assert.Equal("2", run.Json(Story + "/SaveSlots/Slot2/MiniGames/Season1/Seria3/rings"));
    }
}
