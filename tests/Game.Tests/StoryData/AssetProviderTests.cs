/*
 * Checks that StoryAssetProvider answers the picture and asset requests raised on EventHub out of
 * the loaded bundles. Each test starts a StageHarness, fills series_data.AssetBundleResources from
 * memory, adds the provider and steps once before it raises a request. The folder searched follows
 * the run's state: the record's episode normally, the current date entry in date mode.
 */
using Core;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.StoryData;

public class AssetProviderTests
{
    // A 1x1 PNG.
    private static readonly string s_png = System.Text.Encoding.Latin1.GetString(Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));

    private static void Bundles()
    {
        // The same picture name lies under both episodes, so only the folder chosen by the
        // provider can tell the two apart.
        var episode = new Dictionary<string, string>
        {
            ["assets/stories/story1/season1/episode1/bg1.png"] = s_png,
            ["assets/stories/story1/season1/episode2/bg1.png"] = s_png,
            ["assets/stories/story1/season1/episode2/notes.txt"] = "hello",
            ["assets/stories/story1/dates/date1/bg7.png"] = s_png,
        };
        var gallery = new Dictionary<string, string> { ["assets/stories/story1/gallery/story/20.png"] = s_png };
        series_data.AssetBundleResources =
        [
            StoryFixtures.Bundle("story1_gallery", gallery),
            StoryFixtures.Bundle("story1_1_1", episode),
        ];
    }

    private static (Sprite? Sprite, int Width)? Sprite(string name) => EventHub.RaiseLoadStorySprite(name) is { } s ? (s, s.Texture.Width) : null;

    [Fact]
    public void RequestsAreAnsweredByNameFromTheCurrentEpisode()
    {
        using var h = new StageHarness();
        Bundles();
        var provider = new SceneObject("Provider").AddComponent<StoryAssetProvider>();
        h.Run.Step();
        var first = EventHub.RaiseLoadStorySprite("bg1");
        Assert.NotNull(first);
        Assert.NotNull(EventHub.RaiseLoadArtSprite("20"));
        Assert.Null(EventHub.RaiseLoadStorySprite("bg2"));
        // The bundle does hold notes.txt, but only under episode2, so at episode 1 the answer is
        // null.
        Assert.Null(EventHub.RaiseLoadStoryAsset("notes"));

        // The episode is read at each request: after an episode end the next one's pictures are asked for.
        h.Run.Record.currentSeries = 2;
        var second = EventHub.RaiseLoadStorySprite("bg1");
        Assert.NotNull(second);
        // Both pictures have equal bytes; a different object is what shows that the first sprite
        // was not simply handed out again.
        Assert.NotSame(first, second);
        Assert.Equal("hello", Assert.IsType<TextAsset>(EventHub.RaiseLoadStoryAsset("notes")).Text);

        // Names that would leave the episode's folder are refused.
        Assert.Null(EventHub.RaiseLoadStorySprite("../episode1/bg1"));
        Assert.Null(EventHub.RaiseLoadStoryAsset("..\\episode1\\bg1"));

        World.DestroyImmediate(provider.SceneObject);
        // The bundles are still loaded here, so null means that the destroyed provider no longer
        // answers.
        Assert.Null(EventHub.RaiseLoadStorySprite("bg1"));
        Assert.Null(EventHub.RaiseLoadArtSprite("20"));
    }

    [Theory]
    [InlineData("date1", "Date1")]
    [InlineData("DATE1", "Date1")]
    public void DateModeAsksTheDatesFolderAndHasNoArts(string entry, string folder)
    {
        using var h = new StageHarness();
        Bundles();
        h.Run.Game.dateMode = true;
        h.Run.Game.currentDateEntry = new StoryLibraryEntry { entryName = entry };
        var provider = new SceneObject("Provider").AddComponent<StoryAssetProvider>();
        h.Run.Step();
        Assert.Equal(folder, provider.dateEntryFolder);
        // The bundle path says date1 and the folder Date1, so the lookup must bridge that
        // difference in case.
        Assert.NotNull(EventHub.RaiseLoadStorySprite("bg7"));
        Assert.Null(EventHub.RaiseLoadStorySprite("bg1"));
        Assert.Null(EventHub.RaiseLoadArtSprite("20"));
    }
}
