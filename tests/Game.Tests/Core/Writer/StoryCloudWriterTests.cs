/*
 * Checks that the story cloud writer turns game events into the right values in the user's stored
 * data. A test builds a WriterFixture, which signs in a run, seeds the stored data and opens a
 * writer; it then raises EventHub events, lets the fixture settle the writes and compares the JSON
 * found at a path. Events and the pending count in game_Data._countDBProcessing are static, so the
 * writer must exist before an event is raised and each fixture is disposed at the end of its test.
 * Beyond plain storing, the tests cover date mode, items already stored, bad indexes, missing
 * working data, a scene change during a write and a failing request.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.Writer.WriterFixture;

namespace Storyloom.Game.Tests.Core.Writer;

public class StoryCloudWriterTests
{
    // Each case raises one event as the story player, the wardrobe or the end screen does, and names the value
    // stored (path below the user node, canonical JSON).
    public static TheoryData<string, string, string> SlotCases => new()
    {
        { "background", SlotNode + "/SceneState", "12" },
        { "dialog position", SlotNode + "/Line", "40" },
        { "wardrobe opened", SlotNode + "/WardrobeOpened", "true" },
        { "stat", SlotNode + "/Stats/Courage", """{"Count":5,"CountSeria":2}""" },
        { "relation", SlotNode + "/Relations/Leo", """{"Season1":{"Seria2":7},"Value":7}""" },
        { "quest object on", SlotNode + "/QuestObjects/letter", "1" },
        { "quest object off", SlotNode + "/QuestObjects/ring", "0" },
        { "reward state", SlotNode + "/RewardState", "2" },
        { "choice pair", SlotNode + "/ChoiceLog/14", """{"1":1}""" },
        { "finished flag", SlotNode + "/LastEpisode", "true" },
        { "outfit", SlotNode + "/Heroes/Hero1", """{"Beads":-1,"Dress":3,"Hair":2,"Makeup":1,"Type":1}""" },
    };

    /// <summary>
    /// These values sit beside the save slots or at the top of the user node, so they do not depend
    /// on Slot1. The key 1_2_3 joins the fixture's season 1 and episode 2 with the first argument
    /// of RaisePaidChoiceTaken(3, 2); the second argument becomes the child that holds "Paid".
    /// </summary>
    public static TheoryData<string, string, string> StoryAndUserCases => new()
    {
        { "paid choice", StoryNode + "/PaidChoices/1_2_3", """{"2":"Paid"}""" },
        { "clothes item", StoryNode + "/Clothes/hair", """{"curls":1}""" },
        { "character type", StoryNode + "/Clothes/types", """{"Glam":1}""" },
        { "bonus flag", StoryNode + "/BonusTaken", "true" },
        { "rubies", "Rubies", "120" },
        { "pearls", "Pearls", "14" },
        { "pearls total", "PearlsAll", "60" },
    };

    /// <summary>
    /// Turns the label of a case into its event. Several events carry only an index or nothing, so
    /// the expected value comes from the fixture: stat 1 is Courage with 5 and 2, character 1 is
    /// Leo with 7.
    /// </summary>
    private static void Raise(string what)
    {
        switch (what)
        {
            case "background": EventHub.RaiseBackgroundChanged(12); break;
            case "dialog position": EventHub.RaiseDialogPositionChanged(40); break;
            case "wardrobe opened": EventHub.RaiseWardrobeOpened(true); break;
            case "stat": EventHub.RaiseStatChanged(1); break;
            case "relation": EventHub.RaiseRelationChanged(1); break;
            case "quest object on": EventHub.RaiseQuestObjectChanged(1, true); break;
            case "quest object off": EventHub.RaiseQuestObjectChanged(0, false); break;
            case "reward state": EventHub.RaiseEpisodeRewardStateChanged(2); break;
            case "choice pair": EventHub.RaiseChoiceRecorded(14, 1); break;
            case "finished flag": EventHub.RaiseEpisodeCompletedFlag(true); break;
            // The flag passed here does not appear in the stored outfit; type, makeup, hair, dress
            // and beads come from the Current values of FakeWorkingData.
            case "outfit": EventHub.RaiseOutfitFlagChanged(false); break;
            case "paid choice": EventHub.RaisePaidChoiceTaken(3, 2); break;
            case "clothes item": EventHub.RaiseClothesItemSaved("hair", 1, false); break;
            case "character type": EventHub.RaiseOutfitSelected(1, 1); break;
            case "bonus flag": EventHub.RaiseEpisodeBonusFlag(true); break;
            // The three currency events carry no amount. The stored 120, 14 and 60 are what the
            // fixture's constructor put in the static counters.
            case "rubies": EventHub.RaiseRubiesChanged(); break;
            case "pearls": EventHub.RaisePearlsChanged(); break;
            case "pearls total": EventHub.RaisePearlsTotalChanged(); break;
            // A label without an arm stops the test here, so a new row in either table needs its
            // own arm.
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(SlotCases))]
    [MemberData(nameof(StoryAndUserCases))]
    public void Each_event_stores_its_value(string what, string path, string json)
    {
        using var f = new WriterFixture();
        Raise(what);
        f.Settle();
        Assert.Equal(json, f.Json(path));
    }

    /// <summary>
    /// These events have two effects, one in the stored data and one in the objects the running
    /// game reads. The fixture starts variant 1 of type 1 (Glam) as unavailable, so the True below
    /// can only come from the event. Choosing a type stores just Makeup and Type for the hero,
    /// unlike the outfit event, which stores all five parts.
    /// </summary>
    [Fact]
    public void The_end_screen_flags_and_the_type_choice_also_change_memory()
    {
        using var f = new WriterFixture();
        EventHub.RaiseEpisodeCompletedFlag(true);
        EventHub.RaiseEpisodeBonusFlag(true);
        EventHub.RaiseOutfitSelected(1, 1);
        f.Settle();
        Assert.True(f.Record.lastEpisodeFlag);
        Assert.True(f.Record.episodeBonusTaken);
        Assert.True(f.Data.Types[1][1].Available);
        Assert.Equal("""{"Makeup":1,"Type":1}""", f.Json(SlotNode + "/Heroes/Hero1"));
    }

    [Fact]
    public void Two_ruby_changes_in_one_frame_count_two_until_both_are_stored()
    {
        using var f = new WriterFixture();
        EventHub.RaiseRubiesChanged();
        game_Data.rubies_count = CounterMask.EncodeCounter(95);
        EventHub.RaiseRubiesChanged();
        // No frame has run between the two events, so both writes are still pending. A plain busy
        // flag would not be enough here: the first write to finish would clear it while the second
        // was still open.
        Assert.Equal(2, game_Data._countDBProcessing);
        f.Settle();
        Assert.Equal(0, game_Data._countDBProcessing);
        // The node ends with the later amount, as a plain number although the counter in memory is
        // encoded.
        Assert.Equal("95", f.Json("Rubies"));
    }

    /// <summary>
    /// Date mode sends the same events to the story's Dating node and leaves the save slot alone.
    /// The slot starts with seven logged lines, both stored and in memory, so a trim during date
    /// mode would show up as a lower count.
    /// </summary>
    [Fact]
    public void In_date_mode_the_position_and_the_choice_pair_go_to_the_dating_node_and_the_slot_log_is_not_trimmed()
    {
        using var f = new WriterFixture("""
            {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":{"1":[0],"2":[0],"3":[0],"4":[0],"5":[0],"6":[0],"7":[0]}}}}}}
            """);
        for (int line = 1; line <= 7; line++) f.Record.choicesBySeries[line] = [0];
        f.Game.dateMode = true;
        EventHub.RaiseBackgroundChanged(31);
        EventHub.RaiseDialogPositionChanged(32);
        Assert.Equal(2, game_Data._countDBProcessing); // the date-mode writes count themselves
        EventHub.RaiseChoiceRecorded(9, 2);
        f.Settle();
        Assert.Equal("""{"ChoiceLog":{"9":{"2":2}},"Line":32,"SceneState":31}""", f.Json(StoryNode + "/Dating"));
        Assert.Null(f.Json(SlotNode + "/Line"));
        Assert.Equal(7, System.Text.Json.JsonDocument.Parse(f.Run.Json(SlotNode + "/ChoiceLog")!).RootElement.EnumerateObject().Count());

        f.Game.dateMode = false; // outside date mode the slot's log is trimmed to its highest lines
        f.Record.choicesBySeries[8] = [0];
        EventHub.RaiseChoiceRecorded(8, 0);
        f.Settle();
        Assert.Equal("""{"4":[0],"5":[0],"6":[0],"7":[0],"8":[0]}""", f.Json(SlotNode + "/ChoiceLog"));
    }

    /// <summary>
    /// The list in memory holds answers for S7 at positions 3, 5 and 6, the last being S7_3. After
    /// the event all three stored positions read S7_3, and position 6 is newly created. Stored
    /// position 4 keeps S7_6, though it has the same id, while the list has S4_1 at that position;
    /// S2_1 at position 1 belongs to another id and stays as well.
    /// </summary>
    [Fact]
    public void A_remembered_choice_made_again_replaces_the_stored_entries_of_its_id()
    {
        using var f = new WriterFixture("""
            {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"Choices":{"Season1":{"Seria2":
              {"3":"S7_2","4":"S7_6","5":"S7_1","1":"S2_1"}}}}}}}}
            """);
        f.Data.Choices.AddRange(["S1_1", "S2_1", "S3_1", "S7_2", "S4_1", "S7_1", "S7_3"]);
        EventHub.RaiseChoiceTextSaved("S7");
        f.Settle();
        Assert.Equal("""{"1":"S2_1","3":"S7_3","4":"S7_6","5":"S7_3","6":"S7_3"}""", f.Json(SlotNode + "/Choices/Season1/Seria2"));
    }

    /// <summary>
    /// The two type-bound rows share one seed and check both halves of a move: plain key 4
    /// disappears and 4_1 appears, where 1 is the fixture's current type. The rows seeded with 2
    /// show that a stored value is not set back to 1.
    /// </summary>
    public static TheoryData<string, bool, string, string, string?> FoundItemCases => new()
    {
        // case, date mode, seed of the story's Arts node, path checked, value expected there
        { "new picture", false, "{}", "Arts/Season1/Seria2/9", "1" },
        { "stored at sign-in keeps its value", false, """{"Season1":{"Seria2":{"9":2}}}""", "Arts/Season1/Seria2/9", "2" },
        { "type-bound: plain removed", false, """{"Season1":{"Seria2":{"4":1}}}""", "Arts/Season1/Seria2/4", null },
        { "type-bound: typed set", false, """{"Season1":{"Seria2":{"4":1}}}""", "Arts/Season1/Seria2/4_1", "1" },
        { "date picture", true, "{}", "Arts/DatingArts/Picnic/9", "1" },
        { "collected date picture is not re-armed", true, """{"DatingArts":{"Picnic":{"9":2}}}""", "Arts/DatingArts/Picnic/9", "2" },
    };

    [Theory]
    [MemberData(nameof(FoundItemCases))]
    public void A_scene_picture_is_unlocked_once(string what, bool dateMode, string arts, string path, string? expected)
    {
        // The seed is glued together from text: the literal opens three objects, the row supplies
        // the value of Arts, and the three closing braces end the story, Historys and the root.
        using var f = new WriterFixture("""{"Historys":{"Moonlit Vows":{"Arts":""" + arts + "}}}");
        f.Game.dateMode = dateMode;
        f.Game.currentDateEntry = new StoryLibraryEntry { entryName = "Picnic" };
        // The start of the case label selects the arguments: a label beginning with "type" raises
        // picture 4 with the type key, any other raises picture 9 without one. Renaming a row can
        // therefore change what it tests.
        EventHub.RaiseStoryJump(what.StartsWith("type", StringComparison.Ordinal) ? "4" : "9",
            what.StartsWith("type", StringComparison.Ordinal) ? CloudKeys.TypeKey : "");
        f.Settle();
        Assert.Equal(expected, f.Json(StoryNode + "/" + path));
    }

    /// <summary>
    /// The checks follow the event without a settle, because they are about what the handler
    /// starts: no counted write and no write task. Settling first would hide a write that was
    /// issued and then finished.
    /// </summary>
    [Fact]
    public void A_picture_already_stored_issues_nothing_and_ends_at_once()
    {
        using var f = new WriterFixture("""{"Historys":{"Moonlit Vows":{"Arts":{"Season1":{"Seria2":{"9":1}}}}}}""");
        EventHub.RaiseStoryJump("9", "");
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Null(f.Writer.lastWriteTask);
    }

    /// <summary>
    /// Of the four indexes raised, 0 (scarf) and 1 (hat) are owned and become 0 in the store and
    /// false in memory. Index 2 (gloves) is not owned and gets no entry, and 7 lies beyond the
    /// three items and is passed over without stopping the rest.
    /// </summary>
    [Fact]
    public void Giving_up_other_items_covers_items_bought_in_this_run_and_calls_back_after_the_writes()
    {
        using var f = new WriterFixture("""{"Historys":{"Moonlit Vows":{"Clothes":{"other":{"scarf":1}}}}}""");
        f.Data.OtherAvailable[0] = true; // bought before sign-in
        f.Data.OtherAvailable[1] = true; // bought in this run: the sign-in snapshot does not know it
        Task<Storyloom.Cloud.DataSnapshot>? atCallback = null;
        // Requests are applied in order: a read issued by the callback sees every write issued before it.
        EventHub.RaiseClothesListSave([0, 1, 2, 7], () => atCallback = f.Run.UserNode.Child(StoryNode + "/Clothes/other").GetValueAsync());
        f.Settle();
        Assert.NotNull(atCallback);
        // The callback only started its read, so the result is awaited here. It shows the store as
        // it stood after the writes issued before the callback, not merely after everything
        // settled.
        Assert.Equal("""{"hat":0,"scarf":0}""", SignedInRun.Normalize(f.Run.Await(atCallback!).GetRawJsonValue()));
        Assert.Equal([false, false, false], f.Data.OtherAvailable);
        Assert.Null(f.Json(StoryNode + "/Clothes/other/gloves"));
    }

    /// <summary>
    /// Each index lies just outside its fixture table or further out: there are three stats, two
    /// quest objects, two hair items, two types and two variants per type, and -1 checks the lower
    /// end. A refusal must leave no pending count, no data under the story and exactly one matching
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("stat")]
    [InlineData("character")]
    [InlineData("quest object")]
    [InlineData("clothes item")]
    [InlineData("type")]
    [InlineData("variant")]
    public void An_index_outside_its_table_is_refused_with_a_warning(string what)
    {
        using var f = new WriterFixture();
        using var logs = LogCapture.Start();
        // A label without an arm would raise nothing, but the test would still fail, since it
        // requires one warning.
        switch (what)
        {
            case "stat": EventHub.RaiseStatChanged(3); break;
            case "character": EventHub.RaiseRelationChanged(-1); break;
            case "quest object": EventHub.RaiseQuestObjectChanged(5, true); break;
            case "clothes item": EventHub.RaiseClothesItemSaved("hair", 2, false); break;
            case "type": EventHub.RaiseOutfitSelected(2, 0); break;
            case "variant": EventHub.RaiseOutfitSelected(0, 2); break;
        }
        f.Settle();
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Null(f.Json(StoryNode));
        Assert.Single(logs.At(LogLevel.Warning), l => l.Contains("not", StringComparison.Ordinal));
    }

    /// <summary>
    /// Relations and outfits are read from the working data, so their handlers can only warn. Stats
    /// come from the progress record, so Charm is still stored with the fixture's 3 and 1.
    /// </summary>
    [Fact]
    public void Without_working_data_the_handlers_that_need_it_warn_and_the_others_still_store()
    {
        using var f = new WriterFixture();
        // The fixture's own writer has to go first, or two writers would answer each event. The
        // source is then cleared before the second writer opens, so that one never has working
        // data.
        World.Destroy(f.Writer.SceneObject);
        f.Run.Step();
        StoryCloudWriter.WorkingData = null;
        using var logs = LogCapture.Start();
        f.OpenWriter();
        EventHub.RaiseRelationChanged(1);
        EventHub.RaiseOutfitFlagChanged(false);
        EventHub.RaiseStatChanged(0);
        f.Settle();
        Assert.Null(f.Json(SlotNode + "/Relations"));
        Assert.Null(f.Json(SlotNode + "/Heroes"));
        Assert.Equal("""{"Count":3,"CountSeria":1}""", f.Json(SlotNode + "/Stats/Charm"));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("no story working data", StringComparison.Ordinal));
    }

    /// <summary>
    /// The writer is created inside a loaded scene, because the point is what happens to its
    /// unfinished work when that scene is replaced. Holding back one request keeps the routine open
    /// for as long as the test wants.
    /// </summary>
    [Fact]
    public void A_write_in_flight_when_the_story_scene_goes_finishes_and_counts_down()
    {
        using var f = new WriterFixture();
        World.Destroy(f.Writer.SceneObject);
        StoryCloudWriter? writer = null;
        f.Run.Engine.LoadScene("Story", _ => writer = new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>(), buildIndex: 3);
        var held = new TaskCompletionSource();
        // The request for the stat's total waits on the held task; null lets every other request
        // go ahead as usual.
        f.Game.interceptRequest = path => path.LastKey == CloudKeys.StatTotalKey ? held.Task : null;
        EventHub.RaiseStatChanged(1);
        // A count of one also shows that only the new writer answered, not the one destroyed
        // above.
        Assert.Equal(1, game_Data._countDBProcessing);

        // The end screen loads the boot scene: the story scene and its writer go, the game state stays.
        f.Run.Engine.LoadScene("Boot", _ => { }, buildIndex: 0);
        f.Run.Step(5);
        Assert.True(writer!.IsDestroyed);
        Assert.False(f.Game.IsDestroyed);
        Assert.Equal(1, game_Data._countDBProcessing); // the end screen keeps waiting

        held.SetResult();
        f.Settle();
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Equal("2", f.Json(SlotNode + "/Stats/Courage/CountSeria")); // its next request went out too

        EventHub.RaiseStatChanged(0); // the writer that is gone hears nothing more
        Assert.Equal(0, game_Data._countDBProcessing);
    }

    /// <summary>
    /// The request for the relation's total fails and the one for the episode's entry does not. The
    /// store therefore ends with Season1/Seria2 but without the Value 7 that the ordinary relation
    /// case expects, and Settle can only return because the failed routine still counts down.
    /// </summary>
    [Fact]
    public void A_failed_request_still_lets_the_routine_go_on_and_count_down()
    {
        using var f = new WriterFixture();
        f.Game.interceptRequest = path => path.LastKey == CloudKeys.RelationValueKey ? Task.FromException(new IOException("disk gone")) : null;
        using var logs = LogCapture.Start();
        EventHub.RaiseRelationChanged(1);
        f.Settle();
        Assert.Equal("""{"Season1":{"Seria2":7}}""", f.Json(SlotNode + "/Relations/Leo"));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("disk gone", StringComparison.Ordinal));
        // The failure is logged, but the log text must not carry the user's id, which is part of
        // the full database path.
        Assert.DoesNotContain(logs.Lines, l => l.Text.Contains(f.Run.UserId, StringComparison.Ordinal));
    }
}
