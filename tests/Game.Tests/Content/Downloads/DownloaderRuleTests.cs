/*
 * Pins down the downloader's pure decision rules with tables of inputs and expected results: which
 * server is picked, how progress is totalled and worded, which version is older, and how dates are
 * read. The theories call static rules and need no engine or server. The freshness test alone
 * touches the disk, moving one temporary file through each state that decides whether to download
 * again. The freshness and header tests meet in `RemoteFileCheck`, since the dates it decides with
 * come in the same header format.
 */
using Core;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>Selection, progress, version and date rules of the downloader and the remote notices.</summary>
public sealed class DownloaderRuleTests
{
    /// <summary>
    /// A negative `overrideIndex` means no override. Counts 5, 3, 3 give index 1, the first of the
    /// tied threes. Override 2 wins despite its 50 frames, but override 1 on an unusable server
    /// falls back to the normal choice, 0. With nothing usable the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 3 }, new[] { true, true, true }, -1, 1)]
    [InlineData(new[] { 101, 101, 101 }, new[] { true, true, true }, -1, 0)]
    [InlineData(new[] { 0, 0 }, new[] { true, true }, -1, 0)]
    [InlineData(new[] { 1, 9, 50 }, new[] { true, true, true }, 2, 2)]
    [InlineData(new[] { 1, 9 }, new[] { false, true }, -1, 1)]
    [InlineData(new[] { 1, 9 }, new[] { true, false }, 1, 0)]
    [InlineData(new[] { 1, 9 }, new[] { false, false }, -1, -1)]
    public void Selection_takes_the_fewest_frames_the_earlier_on_ties_and_never_an_unusable_server(int[] counts, bool[] usable, int overrideIndex, int chosen) =>
        Assert.Equal(chosen, ContentDownloader.ChooseServer(counts, usable, overrideIndex < 0 ? null : overrideIndex));

    /// <summary>
    /// A bundle's whole share is an integer: with three bundles it is 33, so two finished ones give
    /// 66, and half of the third adds 16.67, making 82.67. For the same reason the last of three
    /// ends at 99.33, not 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 3, 2, 82.67f, "83%")]
    [InlineData(100f, 3, 2, 99.33f, "99%")]
    [InlineData(100f, 2, 1, 100f, "100%")]
    [InlineData(0f, 1, 0, 0f, "0%")]
    public void Progress_adds_the_whole_shares_before_this_bundle(float percent, int count, int index, float overall, string message)
    {
        var figure = ContentDownloader.OverallProgress(percent, count, index);
        Assert.Equal(overall, figure, 0.01f);
        Assert.Equal(message, ContentDownloader.ProgressMessage(figure));
    }

    [Theory]
    [InlineData(82.5f, "82%")]
    [InlineData(83.5f, "84%")]
    public void Progress_messages_round_halves_to_even(float overall, string message) =>
        Assert.Equal(message, ContentDownloader.ProgressMessage(overall));

    /// <summary>
    /// 1.9 is older than 1.10 because 9 is less than 10. A part that is not a number, on either
    /// side, makes the answer false.
    /// </summary>
    [Theory]
    [InlineData("1.9", "1.10", true)]
    [InlineData("2.0", "1.9", false)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2.1", "1.2", false)]
    [InlineData("1.2", "1.2.3", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1", "1.0.1", true)]
    [InlineData("1.0.0", "99.0.0", true)]
    [InlineData("1.0-beta", "2.0", false)]
    [InlineData("1.0", "2.x", false)]
    [InlineData("", "1.0", false)]
    public void Versions_compare_as_numbers_missing_parts_are_zero_and_text_is_not_older(string a, string b, bool older) =>
        Assert.Equal(older, LoaderHistoryLibrary.IsVersionOlder(a, b));

    [Fact]
    public void Freshness_asks_for_a_download_when_there_is_no_local_copy_a_newer_server_copy_or_another_length()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyloom-fresh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var check = new RemoteFileCheck();
            var path = Path.Combine(folder, "b");
            // A null date is accepted here because the missing file settles the answer before the
            // date is read.
            Assert.True(check.Decide(10, null, path));
            File.WriteAllBytes(path, new byte[10]);
            var written = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(path, written);
            // Equal times count as newer, so a server copy stamped the same second is fetched
            // again; one second earlier is not.
            Assert.True(check.Decide(10, "Wed, 30 Dec 2026 12:00:00 GMT", path));
            Assert.False(check.Decide(10, "Wed, 30 Dec 2026 11:59:59 GMT", path));
            Assert.True(check.Decide(11, "Wed, 30 Dec 2026 11:59:59 GMT", path));
            // Lengths past 4 GB are compared whole, not by their low 32 bits.
            Assert.True(check.Decide(10 + (1L << 32), "Wed, 30 Dec 2026 11:59:59 GMT", path));
            // With a local file of equal length the date must decide, so a null one throws.
            Assert.Throws<FormatException>(() => check.Decide(10, null, path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A null `day` marks a text that must be refused. Months may be names in exact case or
    /// numbers, and the day must exist in that month and year.
    /// </summary>
    [Theory]
    [InlineData("29 Feb 2024", "2024-02-29")]
    [InlineData("1 Nov 2026", "2026-11-01")]
    [InlineData("1 11 2026", "2026-11-01")]
    [InlineData("29 Feb 2023", null)]
    [InlineData("1 nov 2026", null)]
    [InlineData("31 Apr 2026", null)]
    [InlineData("1 Nov", null)]
    [InlineData("x Nov 2026", null)]
    public void Day_texts_parse_to_midnight_or_fail(string text, string? day)
    {
        if (day == null)
        {
            Assert.Throws<FormatException>(() => RemoteFileCheck.ParseDayMonthYear(text));
        }
        else
        {
            Assert.Equal(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture), RemoteFileCheck.ParseDayMonthYear(text));
        }
    }

    [Theory]
    [InlineData("Wed, 30 Dec 2026 23:59:58 GMT", true)]
    [InlineData("Wed, 30 Dec 2026 24:00:00 GMT", false)]
    [InlineData("30 Dec 2026", false)]
    public void Header_dates_read_day_month_year_and_time(string text, bool valid)
    {
        var check = new RemoteFileCheck();
        if (valid)
        {
            // Every valid row is compared with this one instant, so a new valid row must name the
            // same moment.
            Assert.Equal(new DateTime(2026, 12, 30, 23, 59, 58), check.ParseHeaderDate(text));
        }
        else
        {
            Assert.Throws<FormatException>(() => check.ParseHeaderDate(text));
        }
    }
}
