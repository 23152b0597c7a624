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

        Assert.True(loader.storyData.Count >= 2);
        Assert.All(loader.storyData, d => Assert.True(d.SeasonCount > 0));
        Assert.All(loader.storyData, d => Assert.Equal(d.SeasonCount, d.SeriesInSeason.Length));
        Assert.All(loader.storyData, d => Assert.True(d.FontColor.A > 0));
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
        Assert.Same(first, second);
    }

    [Fact]
    public void Missing_build_information_is_logged_and_tried_again_next_time()
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture();

        Assert.Null(BuildRuntimeInfo.GetBuildInfo());
        resources.With(BuildRuntimeInfo.ResourceName + ".json", """{ "Version": "1", "BuildId": "b7" }""");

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
}
