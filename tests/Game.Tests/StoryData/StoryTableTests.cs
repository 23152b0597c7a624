/*
 * Checks the small helpers that story loading rests on: StoryTable splits table text into rows and
 * reads cells, StoryNames decides which names may be used and builds date folders, and
 * series_data.MatchFor picks the canvas fit. The tests compare plain inputs with results and need
 * no run or scene; only the one about reported rows starts a LogCapture.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

public class StoryTableTests
{
    /// <summary>
    /// Line numbers count from 1 in the source text: blank lines give no row but are still counted,
    /// so a;1, two blank lines and b;2 give 1 and 4. A closing line break adds no row.
    /// </summary>
    [Theory]
    [InlineData("a;1\nb;2", new[] { 1, 2 })]
    [InlineData("a;1\nb;2\n", new[] { 1, 2 })]
    [InlineData("a;1\r\nb;2\r\n", new[] { 1, 2 })]
    [InlineData("a;1\n\n  \nb;2", new[] { 1, 4 })]
    [InlineData("", new int[0])]
    public void RowsKeepTheLastLineAndTheirLineNumbers(string text, int[] lines)
    {
        Assert.Equal(lines, StoryTable.Rows(text).Select(r => r.Line).ToArray());
    }

    [Fact]
    public void ShortRowsAndBadNumbersAreReportedWithTheirLine()
    {
        using var log = LogCapture.Start();
        var rows = StoryTable.Rows("1;x\nshort\nabc;y");
        Assert.True(StoryTable.HasCells("t", rows[0], 2));
        Assert.False(StoryTable.HasCells("t", rows[1], 2));
        // A cell that is no number gives false and leaves 0 in the out value, so callers must look
        // at the result and not at the number.
        Assert.False(StoryTable.TryNumber("t", rows[2], 0, "price", out var price));
        Assert.Equal(0, price);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("t: line 2", StringComparison.Ordinal));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("line 3", StringComparison.Ordinal) && l.Contains("abc", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("story1_main", true)]
    [InlineData("story1_../x", false)]
    [InlineData("Story1_main", false)]
    [InlineData("story1_a/b", false)]
    [InlineData("", false)]
    public void BundleNamesAreChecked(string name, bool usable) => Assert.Equal(usable, StoryNames.IsUsableBundleName(name));

    /// <summary>
    /// Entry names may hold capitals, underscores and hyphens, while a capital makes a bundle name
    /// unusable.
    /// </summary>
    [Theory]
    [InlineData("date1", true)]
    [InlineData("Date_2-b", true)]
    [InlineData("../date1", false)]
    [InlineData("date 1", false)]
    [InlineData("date1/x", false)]
    [InlineData("", false)]
    public void EntryNamesAreChecked(string name, bool usable) => Assert.Equal(usable, StoryNames.IsUsableEntryName(name));

    /// <summary>
    /// Asset names may have slashes, even a leading one, but no part that is . or .., and no
    /// backslash or colon.
    /// </summary>
    [Theory]
    [InlineData("bg1", true)]
    [InlineData("/bg1", true)]
    [InlineData("minigame1/picture1", true)]
    [InlineData("../story2/main/characters", false)]
    [InlineData("a/./b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData(" ", false)]
    public void AssetNamesAreChecked(string name, bool usable) => Assert.Equal(usable, StoryNames.IsUsableAssetName(name));

    [Theory]
    [InlineData("date1", "Date1")]
    [InlineData("DATE1", "Date1")]
    [InlineData("d", "D")]
    public void DateFoldersHaveOneCapital(string entry, string folder) => Assert.Equal(folder, StoryNames.DateFolder(entry));

    /// <summary>
    /// The limit itself still gives 0: 2160 is exactly twice 1080, and one pixel more switches to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0f)]
    [InlineData(1080, 2161, 1f)]
    [InlineData(540, 960, 0f)]
    public void TheCanvasFitsByHeightOnlyWhenMoreThanTwiceAsHighAsWide(int width, int height, float match) =>
        Assert.Equal(match, series_data.MatchFor(width, height));
}
