/*
 * Drives the loading scene from end to end. Open sets story and mode and loads scene 2,
 * WaitForScene steps the run until the mode's own scene is active, and the test then compares
 * series_data and the EventHub answers with tables read from the source assets. Snapshot picks the
 * player's saved items out of the same tables, so the expected values follow the pack. Where
 * bundles are fetched, the content server is declared before the run, so that it starts first and
 * is disposed last. The failure tests wait for loadFailed instead of a scene.
 */
using System.Text.Json;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

/// <summary>
/// Each sample story opened in each mode the way the story screen does it (the mode set, scene 2 loaded), its
/// bundles fetched from the game's embedded content server, and every record checked against the pack's sources.
/// </summary>
public class StoryVisitTests
{
    private static readonly string[] s_stories = StoryFixtures.PackStories;

    // One owned dress (row 2), one relation (row 2), one quest object and two choices per story.
    private static string Snapshot()
    {
        // Stories are keyed by name in the snapshot, while the tables are found by a number that
        // starts at 1.
        var stories = new Dictionary<string, object>();
        for (var n = 1; n <= s_stories.Length; n++)
        {
            // Row indexes start at 0, so this is the third dress. CheckWardrobe relies on the same
            // index 2, and the play test expects the relation at index 2 of the characters; change
            // them together.
            var dressKey = StoryFixtures.PackTable(n, "Main/dress.txt")[2][1].Trim();
            var character = StoryFixtures.PackTable(n, "Main/characters.txt")[2][2].Trim();
            var quest = StoryFixtures.PackTable(n, "Main/questobjects.txt")[0][0].Trim();
            // Only story 1 gets a saved art that the gallery test looks for, the one named 20;
            // story 2 gets x and is expected to have no art unlocked.
            stories[s_stories[n - 1]] = new Dictionary<string, object>
            {
                ["Clothes"] = new Dictionary<string, object> { ["dress"] = new Dictionary<string, int> { [dressKey] = 1 } },
                ["Arts"] = new Dictionary<string, object> { ["Season1"] = new Dictionary<string, object> { ["Seria1"] = new Dictionary<string, int> { [n == 1 ? "20" : "x"] = 2 } } },
                ["SaveSlots"] = new Dictionary<string, object>
                {
                    ["Slot1"] = new Dictionary<string, object>
                    {
                        ["Relations"] = new Dictionary<string, object> { [character] = new Dictionary<string, int> { ["Value"] = 4 } },
                        ["QuestObjects"] = new Dictionary<string, int> { [quest] = 1 },
                        ["Choices"] = new Dictionary<string, object> { ["Season1"] = new Dictionary<string, object> { ["Seria1"] = new[] { "S1_1", "S2_0" } } },
                    },
                },
            };
        }

        return JsonSerializer.Serialize(new Dictionary<string, object> { ["Historys"] = stories });
    }

    private static SignedInRun StartVisit() => StoryFixtures.StartPackRun(Snapshot());

    /// <summary>
    /// Both statics must be set before the load, because the loading scene acts on them while it is
    /// being loaded.
    /// </summary>
    private static void Open(SignedInRun run, int story, int mode)
    {
        game_Data.CurrentHistory = story;
        game_Data.NumberStatusBundles = mode;
        Scenes.Load(2);
    }

    /// <summary>
    /// Also stops on a failed load, so that the test ends with the loader's own reason instead of
    /// stepping on for a scene that will not come. The instance is read afterwards in either case,
    /// so this suits only scenes in which series_data still lives; the way back to scene 0 is
    /// awaited with StepUntil.
    /// </summary>
    private static void WaitForScene(SignedInRun run, int index)
    {
        run.StepUntil(() => Scenes.ActiveScene?.BuildIndex == index || series_data.HasInstance && series_data.Instance.loadFailed);
        Assert.False(series_data.Instance.loadFailed, series_data.Instance.failureReason);
    }

    /// <summary>
    /// An empty price cell counts as 0.
    /// </summary>
    private static int Dec(string s) => s.Trim().Length == 0 ? 0 : int.Parse(s.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Works out cost and availability of each item from the source tables, the start counts in
    /// HistoryData and the one dress owned in Snapshot, then compares them with what the loader
    /// built.
    /// </summary>
    private static void CheckWardrobe(int story, series_data data, bool wardrobeMode)
    {
        var history = StoryFixtures.PackHistory(story);
        // The last value marks the table with a different layout: in other the name is in cell 3
        // instead of 4, and no cell is read for the episode an item appears in.
        foreach (var (file, items, start, other) in new[]
        {
            ("hair", data.ClothesObj.Hairs, history.HairsStartCount, false),
            ("dress", data.ClothesObj.Dress, history.DressStartCount, false),
            ("beads", data.ClothesObj.Beads, history.BeadsStartCount, false),
            ("other", data.ClothesObj.Other, history.OtherStartCount, true),
        })
        {
            var rows = StoryFixtures.PackTable(story, $"Main/{file}.txt");
            Assert.Equal(rows.Count, items.Length);
            for (var i = 0; i < rows.Count; i++)
            {
                // An owned item costs 0 whatever the table says, and is available even beyond the
                // start count.
                var owned = file == "dress" && i == 2;
                Assert.Equal(rows[i][other ? 3 : 4].Trim(), items[i].Name);
                Assert.Equal(owned ? 0 : Dec(rows[i][0]), items[i].Cost);
                // Season 1 episode 1: in wardrobe mode the items of 1_1 are shown too (the episode is the last
                // released one only when the season has one episode; here they appear as their episode is passed).
                var appears = other ? "" : rows[i][2].Trim();
                var shownInWardrobe = wardrobeMode && appears == "1_1" && history.SeriesReady[0] < 2;
                // Three ways to be available: with a start count of 2, rows 0 and 1 are; the owned
                // dress is; and in wardrobe mode an item of 1_1 is, provided season 1 has fewer
                // than two released episodes.
                Assert.Equal(i < start || owned || shownInWardrobe, items[i].Available);
            }
        }

        Assert.Equal(history.TypesStartCount, data.TypesObj.Types.Count);
        for (var t = 0; t < history.TypesStartCount; t++)
        {
            var rows = StoryFixtures.PackTable(story, $"Main/type{t}.txt");
            Assert.Equal(rows.Select(r => r[2].Trim()), data.TypesObj.Types[t].Select(i => i.Name));
            // The first item of each type is free and available; the later ones keep their table
            // price and are locked.
            Assert.Equal(rows.Select((r, m) => m == 0 ? 0 : Dec(r[0])), data.TypesObj.Types[t].Select(i => i.Cost));
            Assert.Equal(rows.Select((_, m) => m == 0), data.TypesObj.Types[t].Select(i => i.Available));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PlayBuildsEveryRecordFromThePackAndTheSnapshot(int story)
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        Open(run, story, series_data.PlayMode);
        WaitForScene(run, series_data.PlaySceneIndex);
        var data = series_data.Instance;
        // The order matters as well as the names: the main bundle is in slot 0 and the episode in
        // slot 1.
        Assert.Equal([$"story{story}_main", $"story{story}_1_1"], series_data.AssetBundleResources.Select(b => b!.Name));
        Assert.True(game_Data._isDataComplete);
        CheckWardrobe(story, data, wardrobeMode: false);

        var characters = StoryFixtures.PackTable(story, "Main/characters.txt");
        Assert.Equal(characters.Count, data.CharactersArray.Length);
        // The character at index 2 has the saved relation of 4; those without a saved value start
        // at 0.
        Assert.Equal(characters.Select((_, i) => i == 2 ? 4 : 0), data.CharactersArray.Select(c => c.Relations));
        // The cell can hold several names split by commas, and the first is the default player
        // name.
        Assert.Equal(characters[1][4].Split(',')[0].Trim(), data.PlayerName);
        var quests = StoryFixtures.PackTable(story, "Main/questobjects.txt");
        Assert.Equal(quests.Select((_, i) => i == 0), data.QuestObjectsArray.Select(q => q.IsOn));
        Assert.Equal(["S1_1", "S2_0"], data.ChoiceSelected);
        // The snapshot saves no worn items, which gives index 0 for the dress but -1 for the
        // beads.
        Assert.Equal((0, -1), (data.CurrentDress, data.CurrentBead));

        // The play scene's provider answers by name from the episode bundle.
        Assert.NotNull(EventHub.RaiseLoadStorySprite("bg1"));
        Assert.IsType<AudioClip>(EventHub.RaiseLoadStoryAsset("music1"));
        Assert.Null(EventHub.RaiseLoadStorySprite("no-such-picture"));
        // The play scene plays the episode's script from its first line.
        run.Step(2);
        var scenario = World.FindByType<GameLogic.ScenarioControl>();
        Assert.NotNull(scenario);
        Assert.False(scenario!.stopped);
        Assert.True(scenario.Dialogslines.Length > 1);
        Assert.Equal(characters.Count, scenario.content!.CharacterRows.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheWardrobeBuildsTheCatalogueOnly(int story)
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        Open(run, story, series_data.WardrobeMode);
        WaitForScene(run, series_data.WardrobeSceneIndex);
        var data = series_data.Instance;
        Assert.Equal([$"story{story}_main"], series_data.AssetBundleResources.Select(b => b!.Name));
        CheckWardrobe(story, data, wardrobeMode: true);
        // The snapshot does hold choices and a relation, so empty arrays show that this mode skips
        // the save slot's story data.
        Assert.Empty(data.CharactersArray);
        Assert.Empty(data.ChoiceSelected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheGalleryListsThePacksPictures(int story)
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        Open(run, story, series_data.GalleryMode);
        WaitForScene(run, series_data.GallerySceneIndex);
        var data = series_data.Instance;
        Assert.Equal([$"story{story}_gallery"], series_data.AssetBundleResources.Select(b => b!.Name));

        // The expected pictures come from the art manifest, not from the bundle, so a picture lost
        // in packing would be noticed.
        var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(StoryFixtures.AssetsRoot(), "art-manifest.json")));
        var prefix = $"Stories/Story{story}/Gallery/";
        var paths = manifest.RootElement.GetProperty("pictures").EnumerateArray().Select(p => p.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Select(p => p[prefix.Length..]).ToList();
        static string Stem(string f) => f[..f.IndexOf('.', StringComparison.Ordinal)];
        // A path of four parts joins folder and file, so story/22/type/1.jpg becomes 22_1, while
        // story/20.png becomes 20. Sets are compared because the order is the matter of the
        // catalogue tests.
        var arts = paths.Where(p => p.StartsWith("story/", StringComparison.Ordinal)).Select(p => p.Split('/')).Select(p => p.Length == 4 ? p[1] + "_" + Stem(p[3]) : Stem(p[1])).ToHashSet();
        Assert.Equal(arts, data.ArtsObj.Art!.Select(a => a.Name).ToHashSet());
        // The list is null when the story has no pictures of the kind, which has to match a count
        // of 0.
        Assert.Equal(paths.Count(p => p.StartsWith("banners/", StringComparison.Ordinal)), data.ArtsObj.Banners?.Length ?? 0);
        Assert.Equal(paths.Count(p => p.StartsWith("dating/", StringComparison.Ordinal)), data.ArtsObj.Dating?.Length ?? 0);
        Assert.All(data.ArtsObj.Art!, a => Assert.Equal(story == 1 && a.Name == "20", a.Available));
        if (story == 1)
        {
            Assert.Equal(2, data.ArtsObj.Art!.Single(a => a.Name == "20").Reward);
            Assert.NotNull(EventHub.RaiseLoadArtSprite("20"));
        }
    }

    [Fact]
    public void AMissingBundleEndsInAMessageWithAWayBackAndARetry()
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        run.Record.currentSeries = 9;
        // Episode 9 is made to count as released, so that the missing bundle is what ends the
        // load.
        run.Record.seriesReady = [9, 9];
        Open(run, 1, series_data.PlayMode);
        run.StepUntil(() => series_data.Instance.loadFailed);
        var data = series_data.Instance;
        Assert.Contains("story1_1_9", data.failureReason, StringComparison.Ordinal);
        Assert.False(game_Data._isDataComplete);
        run.Step(2);
        var panel = World.Find("Failure Panel");
        Assert.NotNull(panel);
        Assert.True(panel!.ActiveInHierarchy);
        Assert.Contains(World.FindAllByType<Label>(), l => l.Text.Contains("story1_1_9", StringComparison.Ordinal));

        // The episode turns up (here: the one asked for changes) and the retry goes on from there.
        data.episodeNumber = 1;
        // Only the loader's episodeNumber was changed and the record still says 9, so the retry
        // has to build its bundle name from the loader's own value.
        World.FindAllByType<Button>().Single(b => b.SceneObject.Name == "Retry").OnClick.Invoke();
        WaitForScene(run, series_data.PlaySceneIndex);
        // The retry carries on with the same object, which also survives the change to the play
        // scene.
        Assert.Same(data, series_data.Instance);

        // The way back leaves the story: its data goes and the boot scene (the way to the menu) is loaded.
        run.Step(2);
        World.FindAllByType<Button>().Single(b => b.SceneObject.Name == "OptionsButton").OnClick.Invoke();
        run.Step();
        World.FindAllByType<Button>().Single(b => b.SceneObject.Name == "Menu").OnClick.Invoke();
        run.StepUntil(() => Scenes.ActiveScene?.BuildIndex == 0);
        run.Step();
        Assert.False(series_data.HasInstance);
    }

    [Fact]
    public void TheWardrobeNeverOpensAnEpisodeThatIsNotReleased()
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        run.Record.currentSeries = 3;
        Open(run, 1, series_data.WardrobeMode);
        // Nothing has been stepped since Open, so the record is taken back from 3 to 2 during the
        // scene load itself.
        Assert.Equal(2, run.Record.currentSeries);
        WaitForScene(run, series_data.WardrobeSceneIndex);

        run.Record.currentSeason = 1;
        run.Record.currentSeries = 1;
        run.Record.seriesReady = [0, 0];
        // Leaves the first visit through the menu, so that the second Open starts a new load with
        // the changed record.
        series_data.ReturnToMenu();
        run.StepUntil(() => Scenes.ActiveScene?.BuildIndex == 0);
        Open(run, 1, series_data.WardrobeMode);
        WaitForScene(run, series_data.WardrobeSceneIndex);
        // With no episode released the number stays at 1 and is not lowered to the released count
        // of 0.
        Assert.Equal(1, run.Record.currentSeries);
    }

    [Fact]
    public void ADateIsPlayedFromItsOwnBundleBehindItsCover()
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        run.Game.dateMode = true;
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "date1" };
        Open(run, 1, series_data.PlayMode);
        var loading = series_data.Instance;
        // Read straight after the load, before any step: in a date the usual loading picture is
        // hidden from the start.
        Assert.False(loading.loadImage!.SceneObject.ActiveSelf);
        WaitForScene(run, series_data.PlaySceneIndex);
        // The date's bundle takes the slot that the episode's bundle has in normal play.
        Assert.Equal(["story1_main", "story1_date1"], series_data.AssetBundleResources.Select(b => b!.Name));
        run.Step(2);
        // The date's pictures come from its folder; there is no gallery art in a date.
        Assert.NotNull(EventHub.RaiseLoadStorySprite("bg12"));
        Assert.Null(EventHub.RaiseLoadArtSprite("20"));
    }

    [Fact]
    public void ADateWithoutAUsableNameEndsInAMessage()
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        run.Game.dateMode = true;
        // The name would lead out of the date's place to an episode, and the slash and dots make
        // it unusable as an entry name.
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "../1_1" };
        Open(run, 1, series_data.PlayMode);
        run.StepUntil(() => series_data.Instance.loadFailed);
        Assert.Contains("no usable name", series_data.Instance.failureReason, StringComparison.Ordinal);
        // Empty slots are null, hence the filter: the refused name yields no bundle but does not
        // clear the one already loaded.
        Assert.Single(series_data.AssetBundleResources, b => b != null);
    }

    [Fact]
    public void WithoutTheGameStateTheLoadingSceneSaysSoInsteadOfWaiting()
    {
        // Starts the bare engine without a sign-in, so there is no game state; no content server
        // is needed because the load fails before it could fetch a bundle.
        using var engine = HeadlessRunner.Start();
        Program.RegisterScenes();
        Scenes.Load(2);
        engine.Step(2);
        Assert.True(series_data.Instance.loadFailed);
        Assert.True(World.Find("Failure Panel")!.ActiveInHierarchy);
    }

    [Fact]
    public void AnUnknownModeLoadsNothing()
    {
        using var content = new SamplePackServer();
        using var run = StartVisit();
        Open(run, 1, 7);
        // Gives a load started by mistake time to show; the run has to stay in scene 2 with no
        // bundles and no failure.
        run.Step(30);
        Assert.Equal(2, Scenes.ActiveScene?.BuildIndex);
        Assert.Empty(series_data.AssetBundleResources);
        Assert.False(series_data.Instance.loadFailed);
    }
}
