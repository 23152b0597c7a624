using System.Collections;
using System.Globalization;
using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Core;

public partial class ContentDownloader
{
    /// <summary>The one extension of every background video, whatever its format (the player reads its first bytes).</summary>
    public const string VideoExtension = ".video";

    /// <summary>True when <see cref="DownloadVideo"/> ended with the video in the video folder.</summary>
    public bool videoReady;

    /// <summary>True when it ended without; <see cref="videoFailureReason"/> says why.</summary>
    public bool videoFailed;

    public string? videoFailureReason;

    /// <summary>Video N's file name: the number and the extension. The path names no story.</summary>
    public static string VideoFileName(int number) => number.ToString(CultureInfo.InvariantCulture) + VideoExtension;

    /// <summary>Where video N lives: the data folder, the video folder, the number and the extension.</summary>
    public string VideoPath(int number) => DataPath(videoFolder) + VideoFileName(number);

    /// <summary>
    /// Brings video <paramref name="number"/> into the video folder when it is not there yet: from the chosen
    /// server's video address to a temporary file, checked against the manifest's size and SHA-256, then renamed
    /// into place. Ends with <see cref="videoReady"/> or <see cref="videoFailed"/>; a failure leaves no file.
    /// </summary>
    public IEnumerator DownloadVideo(int number)
    {
        videoReady = false;
        videoFailed = false;
        videoFailureReason = null;
        if (number < 0)
        {
            FailVideo($"{number} is not a video number.");
            yield break;
        }

        var name = VideoFileName(number);
        var local = VideoPath(number);
        if (File.Exists(local))
        {
            videoReady = true;
            yield break;
        }

        if (chosenServer == null)
        {
            FailVideo(selectionError ?? "No content server has been chosen.");
            yield break;
        }

        try
        {
            EnsureVideoFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailVideo($"The video folder cannot be made: {e.Message}");
            yield break;
        }

        // The manifest fetch reports through the bundle fields; they are put back so a bundle owner sees nothing.
        var (wasFailed, wasReason) = (bundleFailed, failureReason);
        bundleFailed = false;
        var manifest = FetchManifest();
        while (manifest.MoveNext())
        {
            yield return manifest.Current;
        }

        var manifestFailed = bundleFailed;
        var manifestReason = failureReason;
        (bundleFailed, failureReason) = (wasFailed, wasReason);
        if (manifestFailed)
        {
            FailVideo(manifestReason ?? "The content server's manifest could not be fetched.");
            yield break;
        }

        var entry = _lastManifest!.FindVideo(name);
        if (entry == null)
        {
            FailVideo($"Video {name} is not listed in the content server's manifest.");
            yield break;
        }

        if (!ContentUrls.TryBuild(chosenServer.PathToVideo, name, out var url, out var why))
        {
            FailVideo(why);
            yield break;
        }

        var temporary = $"{local}.{Guid.NewGuid():N}{TemporarySuffix}";
        RemoveStaleTemporaries(local);
        var request = WebRequest.Get(url.AbsoluteUri);
        request.CertificateHandler = Handler();
        request.DownloadToFile = temporary;
        request.HashDownload = true;
        request.Send();
        var lastBytes = -1L;
        var lastMove = DateTime.UtcNow;
        while (!request.IsDone)
        {
            var now = DateTime.UtcNow;
            if (request.DownloadedBytes != lastBytes)
            {
                lastBytes = request.DownloadedBytes;
                lastMove = now;
            }
            else if ((now - lastMove).TotalSeconds > StallTimeoutSeconds)
            {
                Log.Error($"Video {name}: nothing received for {StallTimeoutSeconds} s; the download is given up");
                request.Abort();
            }

            yield return null;
        }

        if (request.Result != WebRequestResult.Success)
        {
            TryDelete(temporary);
            ReportRequestResult(request);
            FailVideo($"Video {name} could not be downloaded ({request.Error}).");
            yield break;
        }

        long size;
        try
        {
            size = new FileInfo(temporary).Length;
        }
        catch (IOException)
        {
            size = -1;
        }

        if (size != entry.Size || !string.Equals(request.DownloadSha256, entry.Sha256, StringComparison.Ordinal))
        {
            TryDelete(temporary);
            FailVideo(size != entry.Size
                ? $"Video {name} arrived damaged: {size} bytes instead of {entry.Size}."
                : $"Video {name} arrived damaged: its SHA-256 does not match the manifest.");
            yield break;
        }

        try
        {
            File.Move(temporary, local, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            FailVideo($"Video {name} could not be put in place: {e.Message}");
            yield break;
        }

        videoReady = true;
    }

    private void FailVideo(string reason)
    {
        videoFailed = true;
        videoFailureReason = reason;
        Log.Error("Video download: " + reason);
    }
}
