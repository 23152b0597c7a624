using System.Collections;
using System.Globalization;
using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Core;

public partial class ContentDownloader
{
    public const string TableFolder = "Text/";
    public const string CoverFolder = "Events/";
    public const string ProgressSuffix = "%";
    public const int ReadAttempts = 5;
    public const float ReadRetrySeconds = 0.3f;
    private const string TemporarySuffix = ".download";

    /// <summary>False from the start of a download until its bundle is loaded; owners wait for this or <see cref="bundleFailed"/>.</summary>
    public bool bundleReady;

    /// <summary>True when the download ended without a loaded bundle; <see cref="failureReason"/> says why, for the player.</summary>
    public bool bundleFailed;

    public string? failureReason;

    public bool fileDownloaded;
    public float filePercent;

    /// <summary>Whether the last bundle came from the server (true) or from the current local copy.</summary>
    public bool bundleDownloaded;

    /// <summary>The remote table's rows of cells; empty until <see cref="GiftsDistribution"/> succeeds.</summary>
    public List<string[]> remoteRows = new();

    /// <summary>Why the last remote table request failed, or null.</summary>
    public string? remoteTableError;

    public List<GameEventRow> eventTableRows = new();
    public List<Sprite?> coverSprites = new();
    public bool coversLoaded;

    /// <summary>
    /// Brings bundle <paramref name="name"/> into the data folder when the server's copy is newer, checks it
    /// against the server's manifest, and loads it. Ends with <see cref="bundleReady"/> or <see cref="bundleFailed"/>.
    /// </summary>
    public IEnumerator DownloadBundle(string name, int index, int count)
    {
        bundleReady = false;
        bundleFailed = false;
        failureReason = null;
        bundleDownloaded = false;
        Log.Info($"Bundle download from {bundleBaseUrl}, index {index}");
        if (!ContentNames.IsValidBundleName(name))
        {
            Fail($"\"{ContentUrls.Printable(name)}\" is not a bundle name.");
            yield break;
        }

        if (chosenServer == null)
        {
            Fail(selectionError ?? "No content server has been chosen.");
            yield break;
        }

        var folder = DataPath(bundleFolder);
        var local = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"The bundle folder cannot be made: {e.Message}");
            yield break;
        }

        var check = new RemoteFileCheck().IsRemoteFileNewer(bundleBaseUrl, folder, name, Handler(), RequestTimeoutSeconds);
        yield return check;
        if (check.Newer == null)
        {
            Fail($"The content server could not be reached ({check.Error}).");
            yield break;
        }

        if (check.Newer == true)
        {
            bundleDownloaded = true;
            var fetch = FetchBundleFile(name, local, index, count);
            while (fetch.MoveNext())
            {
                yield return fetch.Current;
            }

            if (bundleFailed)
            {
                yield break;
            }
        }

        yield return new WaitForRealSeconds(0.5f);

        byte[]? bytes = null;
        for (var attempt = 1; bytes == null; attempt++)
        {
            var read = Task.Run(() => File.ReadAllBytes(local));
            yield return read;
            if (read.IsCompletedSuccessfully)
            {
                bytes = read.CompletedResult();
                break;
            }

            var error = read.Exception?.GetBaseException();
            if (error is not IOException)
            {
                Fail($"Bundle {name} cannot be read: {error?.Message}");
                yield break;
            }

            if (attempt >= ReadAttempts)
            {
                Log.Error($"Bundle {name}: read failed {ReadAttempts} times: {error.Message}");
                Fail($"Bundle {name} cannot be read: {error.Message}");
                yield break;
            }

            Log.Warning($"Bundle {name}: read attempt {attempt} of {ReadAttempts} failed");
            yield return new WaitForRealSeconds(ReadRetrySeconds);
        }

        if (bytes.Length == 0)
        {
            Fail($"Bundle {name} is empty.");
            yield break;
        }

        if (AssetBundle.GetLoaded(name) != null)
        {
            Log.Info($"Bundle {name} is already loaded");
            bundleReady = true;
            yield break;
        }

        var load = AssetBundle.LoadFromMemoryAsync(bytes);
        bytes = null;
        if (!bundleDownloaded)
        {
            while (!load.IsDone)
            {
                ReportLoadProgress(load.Progress * 100f, count, index);
                yield return null;
            }

            if (index == 1)
            {
                ReportLoadProgress(100f, count, index);
                yield return new WaitForRealSeconds(0.1f);
            }
        }
        else
        {
            yield return load;
        }

        if (load.Bundle == null)
        {
            // A damaged file is never reported as ready; it is removed so the next try downloads it again.
            TryDelete(local);
            Fail($"Bundle {name} is damaged: {load.Error}");
            yield break;
        }

        bundleReady = true;
    }

    /// <summary>
    /// Downloads a bundle to a temporary file beside <paramref name="local"/>, checks its size and SHA-256 against
    /// the server's manifest and only then puts it in place. On any failure the old file stays as it was.
    /// </summary>
    public IEnumerator FetchBundleFile(string name, string local, int index, int count)
    {
        fileDownloaded = false;
        filePercent = 0;
        _lastLoggedPercent = -1;
        var fetch = FetchChecked(
            "Bundle",
            name,
            local,
            bundleBaseUrl,
            manifest => manifest.FindBundle(name),
            Fail,
            request =>
            {
                filePercent = request.DownloadProgress * 100f;
                ReportDownloadProgress(name, count, index);
                if (testMode)
                {
                    DownloaderHooks.MeasureDownloads?.Invoke(DataPath(bundleFolder));
                }
            },
            () => OnFileDownloaded(name),
            () => filePercent = 100f);
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }
    }

    /// <summary>
    /// The checked download shared by bundles and videos: looks <paramref name="name"/> up in the server's manifest,
    /// streams it to a unique temporary file beside <paramref name="local"/> hashing on the way, and renames it into
    /// place only when its size and SHA-256 match. Every failure goes to <paramref name="fail"/> and leaves
    /// <paramref name="local"/> as it was; <paramref name="placed"/> runs only once the file is in place.
    /// </summary>
    private IEnumerator FetchChecked(
        string kind,
        string name,
        string local,
        string baseUrl,
        Func<ContentManifest, ManifestEntry?> find,
        Action<string> fail,
        Action<WebRequest>? receiving,
        Action? transferEnded,
        Action placed)
    {
        var manifestFailed = false;
        var manifest = FetchManifest(reason =>
        {
            manifestFailed = true;
            fail(reason);
        });
        while (manifest.MoveNext())
        {
            yield return manifest.Current;
        }

        if (manifestFailed)
        {
            yield break;
        }

        var entry = find(_lastManifest!);
        if (entry == null)
        {
            fail($"{kind} {name} is not listed in the content server's manifest.");
            yield break;
        }

        if (!ContentUrls.TryBuild(baseUrl, name, out var url, out var why))
        {
            fail(why);
            yield break;
        }

        // Unique, so two owners fetching the same file at once never write into one file.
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
            receiving?.Invoke(request);
            var now = DateTime.UtcNow;
            if (request.DownloadedBytes != lastBytes)
            {
                lastBytes = request.DownloadedBytes;
                lastMove = now;
            }
            else if ((now - lastMove).TotalSeconds > StallTimeoutSeconds)
            {
                Log.Error($"{kind} {name}: nothing received for {StallTimeoutSeconds} s; the download is given up");
                request.Abort();
            }

            yield return null;
        }

        transferEnded?.Invoke();
        if (request.Result != WebRequestResult.Success)
        {
            TryDelete(temporary);
            ReportRequestResult(request);
            fail($"{kind} {name} could not be downloaded ({request.Error}).");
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
            fail(size != entry.Size
                ? $"{kind} {name} arrived damaged: {size} bytes instead of {entry.Size}."
                : $"{kind} {name} arrived damaged: its SHA-256 does not match the manifest.");
            yield break;
        }

        try
        {
            File.Move(temporary, local, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            fail($"{kind} {name} could not be put in place: {e.Message}");
            yield break;
        }

        placed();
    }

    private ContentManifest? _lastManifest;

    private IEnumerator FetchManifest(Action<string> fail)
    {
        if (!ContentUrls.TryBuild(bundlesPath, ManifestFile, out var url, out var why))
        {
            fail(why);
            yield break;
        }

        var request = PinnedGet(url, expectedPin, RequestTimeoutSeconds).Send();
        yield return request;
        if (request.Result != WebRequestResult.Success || request.Data == null)
        {
            ReportRequestResult(request);
            fail($"The content server's manifest could not be fetched ({request.Error}).");
            yield break;
        }

        try
        {
            _lastManifest = ContentManifest.Parse(request.Data);
        }
        catch (ContentManifestException e)
        {
            fail($"The content server's manifest is damaged: {e.Message}");
        }
    }

    private CertificateHandler? Handler() => expectedPin.Length > 0 ? PinnedCertificateHandler.For(expectedPin) : null;

    private void OnFileDownloaded(string name)
    {
        fileDownloaded = true;
        Log.Info($"Bundle file transfer ended: {name}");
    }

    private void Fail(string reason)
    {
        bundleFailed = true;
        failureReason = reason;
        Log.Error("Bundle download: " + reason);
    }

    /// <summary>Temporary files of this bundle left by a run that ended mid-download (an hour old or more).</summary>
    private static void RemoveStaleTemporaries(string local)
    {
        var folder = Path.GetDirectoryName(local)!;
        foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(local) + ".*" + TemporarySuffix))
        {
            if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddHours(-1))
            {
                TryDelete(file);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>The overall percentage: this bundle's share plus the whole shares of the ones before it.</summary>
    public static float OverallProgress(float percentage, int count, int index)
    {
        count = Math.Max(1, count);
        return percentage / count + (100 / count) * index;
    }

    public static string ProgressMessage(float overall) =>
        Math.Round(overall, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + ProgressSuffix;

    private int _lastLoggedPercent = -1;

    public void ReportDownloadProgress(string name, int count, int index)
    {
        Report(filePercent, count, index);
        // Once per whole percent: a report comes every frame, and a line a frame would bury the log.
        var whole = (int)filePercent;
        if (whole != _lastLoggedPercent)
        {
            _lastLoggedPercent = whole;
            Log.Info($"Bundle {index} {name}: {filePercent.ToString("F2", CultureInfo.InvariantCulture)}%");
        }
    }

    public void ReportLoadProgress(float percentage, int count, int index) => Report(percentage, count, index);

    private static void Report(float percentage, int count, int index)
    {
        var overall = OverallProgress(percentage, count, index);
        EventHub.RaiseDownloadMessage(ProgressMessage(overall));
        EventHub.RaiseDownloadProgress(overall);
    }

    /// <summary>
    /// Fetches the remote table (the test one when the stored debug setting is on) and fills <see cref="remoteRows"/>.
    /// Never faults: on failure the rows stay empty, the result is empty and <see cref="remoteTableError"/> says why.
    /// </summary>
    public async Task<string> GiftsDistribution()
    {
        remoteRows = new List<string[]>();
        remoteTableError = null;
        var file = DownloaderHooks.StoredDebugMode() ? remoteTableTestFile : remoteTableFile;
        if (chosenServer == null || !ContentUrls.TryBuild(bundlesPath, file, out var url, out var why))
        {
            why = chosenServer == null ? selectionError ?? "No content server has been chosen." : "the remote table's address: " + file;
            remoteTableError = why;
            Log.Error("Remote table: " + why);
            return string.Empty;
        }

        var request = PinnedGet(url, expectedPin, RequestTimeoutSeconds);
        var done = new TaskCompletionSource<WebRequest>();
        request.Completed += r => done.TrySetResult(r);
        request.Send();
        var finished = await done.Task;
        if (finished.Result != WebRequestResult.Success || finished.Data == null)
        {
            remoteTableError = $"{finished.Url}: {finished.Error}";
            Log.Error("Remote table request failed: " + remoteTableError);
            return string.Empty;
        }

        var body = Utf8(finished.Data);
        remoteRows = new GameEventTable(body, false).cellRows;
        return body;
    }

    /// <summary>Reads the game-event table of the resources; rows that do not parse are logged with their line and skipped.</summary>
    public void LoadEventTable()
    {
        var resource = TableFolder + eventTableName;
        var text = Resources.LoadText(resource) ?? throw new InvalidDataException($"The game-event table ({resource}) is missing from the game's resources.");
        var table = new GameEventTable(text.Text, true);
        foreach (var error in table.rowErrors)
        {
            Log.Error($"Game-event table {resource}, {error}; the row gives no event");
        }

        eventTableRows = table.eventRows;
    }

    public List<string> LoadGameEventTexts(GameEventType type)
    {
        var text = Resources.LoadText(TableFolder + eventTextPrefix + type);
        return text == null ? new List<string>() : new ResourceTextList(text.Text).texts;
    }

    public IEnumerator LoadCoverSprites(List<string> names)
    {
        coverSprites = new List<Sprite?>();
        coversLoaded = false;
        foreach (var name in names)
        {
            var dot = name.IndexOf('.', StringComparison.Ordinal);
            var stem = dot < 0 ? name : name[..dot];
            Sprite? sprite = null;
            if (ContentNames.IsValidFileName(stem))
            {
                sprite = Resources.LoadSprite(CoverFolder + stem);
            }
            else
            {
                Log.Error($"Event cover \"{ContentUrls.Printable(name)}\" is not a file name; the event has no cover");
            }

            yield return null;
            coverSprites.Add(sprite);
        }

        coversLoaded = true;
    }
}
