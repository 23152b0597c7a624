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

        var fetch = FetchChecked(
            "Video",
            name,
            local,
            chosenServer.PathToVideo,
            manifest => manifest.FindVideo(name),
            FailVideo,
            receiving: null,
            transferEnded: null,
            () => videoReady = true);
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }
    }

    private void FailVideo(string reason)
    {
        videoFailed = true;
        videoFailureReason = reason;
        Log.Error("Video download: " + reason);
    }
}
