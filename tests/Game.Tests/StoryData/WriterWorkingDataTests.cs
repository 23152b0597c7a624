/*
 * Checks that StoryCloudWriter turns events into database writes by reading the current
 * series_data, and that it stores under the right keys. The first test loads a sample story
 * through the real scenes with OpenPlay; the others use a StageHarness with small tables. The
 * usual path is to load, call Settle so that the load's own writes are finished, add the writer,
 * raise events on EventHub, settle again and compare the stored JSON. Events mostly carry only an
 * index, so the working data must hold the new value before the event is raised.
 */
using System.Text.Json;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

/// <summary>
/// The story cloud writer over the working data of a sample story really loaded in play mode: each event that reads
/// the working data stores the working data's value in the local database.
/// </summary>
public class WriterWorkingDataTests
{
    private const string Story = "HarbourLights";
    private const string StoryNode = "Historys/" + Story;
    private const string SlotNode = StoryNode + "/SaveSlots/Slot1";

    /// <summary>
    /// Signs in, seeds the database and loads scene 2, then returns once the play scene is active.
    /// The record, language, story number and mode are set first because the load depends on them.
    /// The caller owns the returned run and disposes of it.
    /// </summary>
    private static SignedInRun OpenPlay(string snapshotJson)
    {
        var run = SignedInRun.Start(Story);
        var history = StoryFixtures.PackHistory(1);
        run.Record.seasonCount = history.SeasonCount;
        run.Record.seriesReady = history.SeriesReady;
        run.Record.seriesInSeason = history.SeriesInSeason;
        Program.RegisterScenes();
        // Registered after the program's own scenes so that index 0 leads to a bare object instead
        // of the menu.
        Scenes.Register(0, "Boot", _ => new SceneObject("Menu stand-in"));
        game_Data.currentLang = 2;
        run.SeedAndSnapshot(snapshotJson);
        game_Data.CurrentHistory = 1;
        game_Data.NumberStatusBundles = series_data.PlayMode;
        Scenes.Load(2);
        // A failed load ends the wait as well, so the assert below can report the reason instead
        // of the wait running out. HasInstance is checked first because the instance does not
        // exist until the scene has created it.
        run.StepUntil(() => Scenes.ActiveScene?.BuildIndex == series_data.PlaySceneIndex || series_data.HasInstance && series_data.Instance.loadFailed);
        Assert.False(series_data.Instance.loadFailed, series_data.Instance.failureReason);
        return run;
    }

    // Every write issued so far has been stored: nothing counted is left and the user node reads the same twice.
    private static void Settle(SignedInRun run)
    {
        string? before = null;
        for (var round = 0; round < 100; round++)
        {
            run.StepUntil(() => game_Data._countDBProcessing == 0);
            // These extra steps give work that is not counted yet a chance to start before the
            // node is read.
            run.Step(4);
            var now = run.Await(run.UserNode.GetValueAsync()).GetRawJsonValue();
            // The first round cannot count as a match: an empty user node reads as null, which
            // equals the initial value of before.
            if (round > 0 && now == before && game_Data._countDBProcessing == 0) return;
            before = now;
        }

        throw new TimeoutException("the writes did not settle");
    }

    private static string? Json(SignedInRun run, string path) => SignedInRun.Normalize(run.Json(path));

    [Fact]
    public void EventsThatReadTheWorkingDataStoreItsValues()
    {
        // Keys are taken from the sample pack itself, so the test does not depend on its wording.
        // The row numbers match the indices used below: character row 3 is CharactersArray[3], and
        // row 1 of type0 is Types[0][1].
        var other = StoryFixtures.PackTable(1, "Main/other.txt").Select(r => r[1].Trim()).ToArray();
        var variantKey = StoryFixtures.PackTable(1, "Main/type0.txt")[1][2].Trim();
        var character = StoryFixtures.PackTable(1, "Main/characters.txt")[3][2].Trim();
        // The first other item was bought before sign-in.
        var snapshot = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Historys"] = new Dictionary<string, object>
            {
                [Story] = new Dictionary<string, object>
                {
                    ["Clothes"] = new Dictionary<string, object> { ["other"] = new Dictionary<string, int> { [other[0]] = 1 } },
                },
            },
        });
        // The server has to be running before OpenPlay loads content. Since using disposes in
        // reverse order, the run ends before its server does.
        using var content = new SamplePackServer();
        using var run = OpenPlay(snapshot);
        var data = series_data.Instance;
        // These starting states matter: the first item must be open to be given up later, and the
        // other two closed so that opening them is a visible change.
        Assert.True(data.ClothesObj.Other[0].Available);
        Assert.False(data.ClothesObj.Other[1].Available);
        Assert.False(data.TypesObj.Types[0][1].Available);
        // Finishes the load's own writes before the writer exists, so that what is read later
        // comes from the events.
        Settle(run);

        var writer = new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
        Assert.Same(data, writer.seriesData);

        // The look differs from the start look the load wrote, field by field.
        (data.CurrentType, data.CurrentTypeMakeup, data.CurrentHair, data.CurrentDress, data.CurrentBead) = (1, 1, 2, 3, 0);
        // The event carries no part of the look; the five stored values can only come from the
        // fields set above.
        EventHub.RaiseOutfitFlagChanged(false);
        Settle(run);
        var hero = SlotNode + "/Heroes/Hero1/";
        Assert.Equal(["1", "1", "2", "3", "0"], new[] { "Type", "Makeup", "Hair", "Dress", "Beads" }.Select(k => Json(run, hero + k)));

        data.CharactersArray[3].Relations = 6;
        EventHub.RaiseRelationChanged(3);
        Settle(run);
        // One event stores the relation twice, under the current season and episode and as the
        // overall Value.
        Assert.Equal("""{"Season1":{"Seria1":6},"Value":6}""", Json(run, SlotNode + "/Relations/" + character));

        // Choosing the second other item gives up the first; the wardrobe then stores its purchase.
        EventHub.RaiseClothesListSave([0], () =>
        {
            data.ClothesObj.Other[1].Available = true;
            EventHub.RaiseClothesItemSaved(CloudKeys.OtherItemsKey, 1, false);
        });
        Settle(run);
        // The writer also changes the working data here: nothing in the test itself closes item 0.
        Assert.False(data.ClothesObj.Other[0].Available);
        Assert.Equal($$"""{"{{other[0]}}":0,"{{other[1]}}":1}""", Json(run, StoryNode + "/Clothes/other"));

        EventHub.RaiseOutfitSelected(0, 1);
        Settle(run);
        Assert.True(data.TypesObj.Types[0][1].Available);
        Assert.Equal($$"""{"{{variantKey}}":1}""", Json(run, StoryNode + "/Clothes/types"));
        // Type was stored as 1 by the outfit event earlier, so the 0 shows that selecting an
        // outfit writes the look as well as the ownership.
        Assert.Equal(("0", "1"), (Json(run, hero + "Type"), Json(run, hero + "Makeup")));

        // Leaving the story takes the working data away from writers made later.
        series_data.ReturnToMenu();
        run.Step(2);
        Assert.Null(StoryCloudWriter.WorkingData?.Invoke());
    }

    /// <summary>
    /// Guards the link between an item's index and its stored key. Event index 2 must give h2, o2
    /// and Night; counting raw lines instead would land on the short row or on the wrong item.
    /// </summary>
    [Fact]
    public void BlankAndShortRowsInATableDoNotShiftTheStoredKeys()
    {
        using var h = new StageHarness();
        // Each table has a blank and a short row in the middle, so item 2 is read from line 5 and line 3 holds item 1.
        h.MainTables(new Dictionary<string, string>
        {
            [StoryNames.HairsTable] = ";h0;1_1;Р0;Hair 0\n\n;h1;1_1;Р1;Hair 1\nshort;row\n;h2;1_1;Р2;Hair 2\n",
            [StoryNames.DressTable] = ";d0;1_1;Р;Dress 0\n",
            [StoryNames.BeadsTable] = "",
            [StoryNames.OtherTable] = ";o0;Р;Other 0\n\n10;o1;Р;Other 1\nx;y\n12;o2;Р;Other 2\n",
            ["type0.txt"] = ";Ф0;Day\n\n12;Ф1;Evening\n7;Ф\n9;Ф2;Night\n",
        });
        h.Stage(h.Data.LoadClothes());
        h.Stage(h.Data.LoadTypes());
        Assert.Equal(["h0", "h1", "h2"], h.Data.ClothesObj.Hairs.Select(i => i.Key));
        Assert.Equal(["o0", "o1", "o2"], h.Data.ClothesObj.Other.Select(i => i.Key));
        Assert.Equal(["Day", "Evening", "Night"], h.Data.TypesObj.Types[0].Select(i => i.Key));
        Settle(h.Run);

        new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
        EventHub.RaiseClothesItemSaved(CloudKeys.HairsCategoryKey, 2, false);
        // Opened by hand so that giving it up is a visible change. The event below passes no
        // callback, which the writer has to accept.
        h.Data.ClothesObj.Other[2].Available = true;
        EventHub.RaiseClothesListSave([2], null);
        EventHub.RaiseOutfitSelected(0, 2);
        Settle(h.Run);

        const string clothes = "Historys/Story A/Clothes/";
        // Only the saved hair is present: h0 and h1, which are open from the start, are not
        // recorded as owned.
        Assert.Equal("""{"h2":1}""", Json(h.Run, clothes + "hair"));
        Assert.Equal("""{"o2":0}""", Json(h.Run, clothes + "other"));
        Assert.Equal("""{"Night":1}""", Json(h.Run, clothes + "types"));
        Assert.False(h.Data.ClothesObj.Other[2].Available);
        Assert.True(h.Data.TypesObj.Types[0][2].Available);
    }

    [Fact]
    public void ABlankRowInTheQuestObjectsTableDoesNotShiftTheStoredKey()
    {
        using var h = new StageHarness();
        // Object 1 of the working data is on line 3: a blank line stands between the two rows.
        h.MainTables(new Dictionary<string, string> { [StoryNames.QuestObjectsTable] = "ring;Кольцо_;Ring_\n\nletter;Письмо_;Letter_\n" });
        h.Data.LoadQuestObjects();
        Assert.Equal(["ring", "letter"], h.Data.QuestObjectsArray.Select(q => q.Key));
        Settle(h.Run);

        new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
        EventHub.RaiseQuestObjectChanged(1, true);
        EventHub.RaiseQuestObjectChanged(0, false);
        Settle(h.Run);
        // Switching an object off stores a 0 and does not remove its key.
        Assert.Equal("""{"letter":1,"ring":0}""", Json(h.Run, "Historys/Story A/SaveSlots/Slot1/QuestObjects"));

        // There is no object 2: nothing is stored for it.
        EventHub.RaiseQuestObjectChanged(2, false);
        Settle(h.Run);
        Assert.Equal("""{"letter":1,"ring":0}""", Json(h.Run, "Historys/Story A/SaveSlots/Slot1/QuestObjects"));
    }

    /// <summary>
    /// The first series_data stays in charge: a second one is gone after two steps, and writers
    /// still get the first one's data.
    /// </summary>
    [Fact]
    public void ASecondWorkingDataLeavesTheSeamToTheFirst()
    {
        using var stage = new StageHarness();
        Assert.Same(stage.Data, StoryCloudWriter.WorkingData?.Invoke());

        new SceneObject("Series Data copy").AddComponent<series_data>();
        stage.Run.Step(2);
        Assert.Single(World.FindAllByType<series_data>());
        Assert.Same(stage.Data, StoryCloudWriter.WorkingData?.Invoke());
    }
}
