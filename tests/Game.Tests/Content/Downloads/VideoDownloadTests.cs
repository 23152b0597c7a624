/*
 * Runs the video download from server choice to the file on disk, including its refusals. Each
 * test prepares content, calls `Serve` to start a server and let the downloader select it, then
 * calls `Fetch` to run one download to its end. Results are read from the downloader's ready and
 * failed flags, its reason text and the contents of the video folder.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.Content.Clock;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>A missing background video is fetched from the server's video address with the checked download.</summary>
public sealed class VideoDownloadTests : DownloadRig
{
    /// <summary>
    /// The caller disposes the returned server. The downloader is handed over only after selection
    /// ends, since the video address depends on the chosen server.
    /// </summary>
    private async Task<(ContentDownloader, PlainStaticServer)> Serve()
    {
        var plain = await PlainStaticServer.StartAsync(_content.Root);
        _resources.With("Data/ServersList.json", ServerEntries.List(ServerEntries.Entry("plain", plain.Url, plain.Pin)));
        Resources.Root = _resources.Root;
        var downloader = new ContentDownloader();
        _host.StartRoutine(downloader.SelectServer());
        Assert.True(_run.StepUntilWithTasks(() => downloader.serverChosen, 20000), "selection did not end");
        return (downloader, plain);
    }

    /// <summary>
    /// Waits for either outcome, so a refusal ends the wait too. Tests that fetch twice with one
    /// downloader rely on the routine clearing the earlier outcome first; otherwise the wait would
    /// stop on the old result.
    /// </summary>
    private void Fetch(ContentDownloader downloader, int number)
    {
        _host.StartRoutine(downloader.DownloadVideo(number));
        Assert.True(_run.StepUntilWithTasks(() => downloader.videoReady || downloader.videoFailed, 20000), "download did not end");
    }

    /// <summary>
    /// Must not read the same backwards, because the damaged-video test reverses it to get a
    /// different file of equal length.
    /// </summary>
    private static readonly byte[] s_video = [(byte)'P', (byte)'K', 3, 4, 1, 2, 3, 4, 5, 6, 7, 8];

    [Fact]
    public async Task A_missing_video_is_fetched_into_the_video_folder_under_its_number()
    {
        _content.AddVideo("2.video", s_video);
        var (downloader, plain) = await Serve();
        await using var _ = plain;
        var local = downloader.VideoPath(2);
        Assert.EndsWith("/Video/2.video", local.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.False(File.Exists(local));
        Fetch(downloader, 2);
        Assert.True(downloader.videoReady, downloader.videoFailureReason);
        Assert.Equal(s_video, File.ReadAllBytes(local));
        // One file only: no partial or temporary download may stay beside the finished video.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(local)!));
    }

    [Fact]
    public async Task A_damaged_or_unlisted_video_leaves_no_file_and_says_why()
    {
        _content.AddVideo("3.video", s_video);
        // The length still matches, so only the hash comparison can catch the damage.
        File.WriteAllBytes(_content.VideoPath("3.video"), s_video.Reverse().ToArray());   // same size, other bytes
        var (downloader, plain) = await Serve();
        await using var _ = plain;
        Fetch(downloader, 3);
        Assert.True(downloader.videoFailed);
        Assert.Contains("SHA-256", downloader.videoFailureReason, StringComparison.Ordinal);
        // Number 4 was never added to the content, so this fails for a different reason than the
        // hash.
        Fetch(downloader, 4);
        Assert.True(downloader.videoFailed);
        Assert.Contains("not listed", downloader.videoFailureReason, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(ContentDownloader.DataPath(downloader.videoFolder)));
        Assert.False(downloader.bundleFailed);   // a bundle owner of the same downloader sees nothing
    }

    [Fact]
    public async Task A_video_already_in_the_folder_is_not_asked_for_again()
    {
        var (downloader, plain) = await Serve();
        await using var _ = plain;
        // The folder must exist first, as `File.WriteAllBytes` does not create directories.
        downloader.EnsureVideoFolder();
        File.WriteAllBytes(downloader.VideoPath(5), s_video);
        Fetch(downloader, 5);   // the server does not have it: no request was made
        Assert.True(downloader.videoReady);
        // A negative number ends in the failed flag, not in an exception.
        Fetch(downloader, -1);
        Assert.True(downloader.videoFailed);
    }
}
