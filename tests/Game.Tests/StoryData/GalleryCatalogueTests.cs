/*
 * Checks how gallery paths become the lists of story arts, banners and dating arts, and how saved
 * unlocks are laid over them. The name tests call Arts directly; the others put a gallery bundle
 * in slot 0, run LoadArts through StageHarness until it ends and read ArtsObj. Snapshot and
 * released counts go in through the harness constructor, which seeds them before it creates
 * series_data.
 */
using Core;

namespace Storyloom.Game.Tests.StoryData;

public class GalleryCatalogueTests
{
    private const string Prefix = "assets/stories/story1/gallery/";

    /// <summary>
    /// Two paths are there to be left out: story/22/other/1.jpg and misc/9.jpg appear in none of
    /// the lists.
    /// </summary>
    private static readonly string[] s_assets =
    [
        Prefix + "story/10_x.jpg", Prefix + "story/2_y.jpg", Prefix + "story/z.jpg",
        Prefix + "story/22/type/1.jpg", Prefix + "story/22/other/1.jpg",
        Prefix + "banners/date3.jpg", Prefix + "banners/sea.jpg",
        Prefix + "dating/5.jpg", Prefix + "misc/9.jpg",
    ];

    [Fact]
    public void NamesAreSortedByKindAndLeadingNumber()
    {
        var arts = new Arts();
        arts.CollectArtNames(s_assets);
        // Sorting is by number, 2, 10, 22, where plain text order would put 10_x first;
        // story/22/type/1.jpg becomes 22_1, and z has no number and goes last.
        Assert.Equal(["2_y", "10_x", "22_1", "z"], arts.artNames);
        Assert.Equal(["Date3", "sea"], arts.bannerNames);
        Assert.Equal(["5"], arts.datingNames);
    }

    /// <summary>
    /// Digits count only at the start of a name; without them int.MaxValue sorts the name behind
    /// the numbered ones.
    /// </summary>
    [Theory]
    [InlineData("12_a", 12)]
    [InlineData("7", 7)]
    [InlineData("x_7", int.MaxValue)]
    public void LeadingNumbers(string name, int number) => Assert.Equal(number, Arts.LeadingNumber(name));

    [Fact]
    public void UnlocksComeFromTheFirstEpisodeTheLastDateAndTheBannersNode()
    {
        using var h = new StageHarness("""
            {"Historys": {"Story A": {
                "Arts": {
                    "Season1": {"Seria2": {"10_x": 3}},
                    "Season2": {"Seria1": {"10_x": 5, "z": 0}},
                    "Banners": {"Date3": 0},
                    "DatingArts": {"date1": {"5": 4}, "Date2": {"5": 6}, "date4": {"5": 9}}
                },
                "Dating": {"Statuses": {"date1": "Passed|Passed", "date2": "Open|Open"}}
            }}}
            """, released: [2, 1]);
        series_data.AssetBundleResources = [StoryFixtures.Bundle("story1_gallery", s_assets.ToDictionary(a => a, _ => "x"))];
        h.Stage(h.Data.LoadArts());
        var arts = h.Data.ArtsObj;
        Assert.Equal([false, true, false, true], arts.Art!.Select(a => a.Available));
        // 10_x is saved with 3 in season 1 and 5 in season 2, and the earlier value wins. For z a
        // saved 0 still unlocks: the key counts, not the amount.
        Assert.Equal(3, arts.Art![1].Reward);
        Assert.Equal(0, arts.Art![3].Reward);
        Assert.True(arts.Banners![0].Available);
        Assert.Equal(0, arts.Banners![0].Reward);
        Assert.False(arts.Banners![1].Available);
        // Dates reached: 2, so date 4's reward is not seen; the last reached date that holds the art gives its reward.
        Assert.Equal(2, h.Data.ReadMaxDatingNumber());
        Assert.Equal(6, arts.Dating![0].Reward);
    }

    [Fact]
    public void AKindWithoutPicturesHasNoList()
    {
        using var h = new StageHarness();
        series_data.AssetBundleResources = [StoryFixtures.Bundle("story1_gallery", new Dictionary<string, string> { [Prefix + "story/1.jpg"] = "x" })];
        h.Stage(h.Data.LoadArts());
        Assert.Single(h.Data.ArtsObj.Art!);
        // A kind without pictures is null, not an empty array, so readers must test for it.
        Assert.Null(h.Data.ArtsObj.Banners);
        Assert.Null(h.Data.ArtsObj.Dating);
        Assert.Equal(0, h.Data.ReadMaxDatingNumber());
    }
}
