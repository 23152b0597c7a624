/*
 * Loads shipped assets through the game's own loaders to catch data that no longer fits the code,
 * and small made-up assets where exact values matter. Each test starts its own headless engine.
 * Tests on shipped data use the default resources, while two add a `ResourceFixture` after
 * starting the engine so that lookups go to a temporary folder instead. Build information is held
 * in static state, so its two tests depend on each engine start beginning without a kept copy.
 */
using Core;
using Data;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content.Library;

/// <summary>The game's own resources read through the same loaders the game uses.</summary>
public class ShippedAssetsTests
{
    [Fact]
    public void The_shipped_catalogue_names_every_story_with_its_data_and_stats()
    {
        using var run = HeadlessRunner.Start();
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        Assert.True(loader.BuildStoryCatalogue(), loader.catalogueError);

        // A lower bound, so adding stories does not break the test.
        Assert.True(loader.storyData.Count >= 2);
        Assert.All(loader.storyData, d => Assert.True(d.SeasonCount > 0));
        // Each season needs its own series count, so the array length must equal the season count.
        Assert.All(loader.storyData, d => Assert.Equal(d.SeasonCount, d.SeriesInSeason.Length));
        Assert.All(loader.storyData, d => Assert.True(d.FontColor.A > 0));
        // The first cell of the first line is a character name; an empty one would mean the name
        // table was lost in loading.
        Assert.All(loader.storyData, d => Assert.NotEmpty(d.NameNPCData!.Text.Split('\n')[0].Split(';')[0]));
        Assert.All(loader.storyStatLists, s => Assert.NotEmpty(s));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Build_information_is_loaded_once_and_kept()
    {
        using var run = HeadlessRunner.Start();

        var first = BuildRuntimeInfo.GetBuildInfo();
        var second = BuildRuntimeInfo.GetBuildInfo();

        Assert.NotNull(first);
        Assert.NotEmpty(first!.BuildId);
        // Checks for the same object, not equal contents, which proves the second call did not
        // load again.
        Assert.Same(first, second);
    }

    [Fact]
    public void Missing_build_information_is_logged_and_tried_again_next_time()
    {
        using var run = HeadlessRunner.Start();
        // Hides the shipped build information, so the first lookup finds nothing.
        using var resources = new ResourceFixture();

        Assert.Null(BuildRuntimeInfo.GetBuildInfo());
        // The fixture takes a file name with its extension, while the loaders name a resource
        // without it.
        resources.With(BuildRuntimeInfo.ResourceName + ".json", """{ "Version": "1", "BuildId": "b7" }""");

        // Succeeds without a restart, so a failed lookup must not be remembered as the final
        // answer.
        Assert.Equal("b7", BuildRuntimeInfo.GetBuildInfo()?.BuildId);
        Assert.Contains(run.Errors, e => e.Contains("Build information", StringComparison.Ordinal));
    }

    [Fact]
    public void Background_effect_sets_read_their_layers()
    {
        using var run = HeadlessRunner.Start();

        var data = Resources.LoadData<BackGroundData>("Data/BackGroundData/effects1");

        Assert.NotNull(data);
        Assert.NotEmpty(data!.EffectsList);
        Assert.All(data.EffectsList, e => Assert.NotEmpty(e.name));
    }

    /// <summary>
    /// The keys must match the stored names exactly as assets write them, mostly with a leading
    /// underscore but `NameNPCData` without one. The five start counts run from 4 to 8, so two
    /// swapped fields would show up.
    /// </summary>
    [Fact]
    public void A_story_data_asset_binds_every_field_by_its_editor_name()
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture().With("Stories/Story9/HistoryData.json", """
            { "_seasonCount": 3, "_seriesReady": [4, 2, 0], "_seriesInSeason": [5, 6, 7], "_maxSeasonCount": 2,
              "_maxSeriesCount": 3, "_hairsStartCount": 4, "_typesStartCount": 5, "_dressStartCount": 6,
              "_beadsStartCount": 7, "_otherStartCount": 8, "_isTypeBlock": true,
              "_fontColor": { "r": 0.1, "g": 0.2, "b": 0.3, "a": 0.4 }, "_hintColor": { "r": 0.5, "g": 0.6, "b": 0.7, "a": 0.8 },
              "NameNPCData": "Marco;Marco;Марко\nAdrian;Adrian;Адриан\n" }
            """);

        var d = Resources.LoadData<HistoryData>("Stories/Story9/HistoryData")!;

        Assert.Equal(new[] { 4, 2, 0 }, d.SeriesReady);
        Assert.Equal(new[] { 5, 6, 7 }, d.SeriesInSeason);
        Assert.Equal(
            (3, 2, 3, 4, 5, 6, 7, 8, true),
            (d.SeasonCount, d.MaxSeasonCount, d.MaxSeriesCount, d.HairsStartCount, d.TypesStartCount, d.DressStartCount,
                d.BeadsStartCount, d.OtherStartCount, d.IsTypeBlock));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), d.FontColor);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.8f), d.HintColor);
        // Splits with the game's own separators: line index 1, cell index 0 is "Adrian", which
        // shows that line breaks inside the JSON string survive loading.
        Assert.Equal("Adrian", d.NameNPCData!.Text.Split(ContentTables.LineSeparator)[1].Split(ContentTables.CellSeparator)[0]);
    }
}
