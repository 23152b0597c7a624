using System.Collections;
using System.Text;
using System.Text.Json;
using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Brings content from the fastest usable content server: selection by a timed probe of every server, the pin of
/// the chosen server's key on every request, bundle downloads checked against the server's manifest, the remote
/// table, and the game-event tables of the resources. Each owner creates its own and runs its routines.
/// </summary>
public partial class ContentDownloader
{
    public const string ProbeFile = ContentLayout.ProbeFile;
    public const string ManifestFile = ContentLayout.ManifestFile;

    /// <summary>Frames after which a probe counts as cut off; a probe that failed counts one more, like a cut-off one.</summary>
    public const int ProbeFrameLimit = 100;
    public const int FailedProbeCount = ProbeFrameLimit + 1;

    /// <summary>Time limits of requests: a silent server ends as a failure. Settable so tests need not wait.</summary>
    public static float ProbeTimeoutSeconds = 10f;
    public static float RequestTimeoutSeconds = 15f;

    /// <summary>A download that receives nothing for this long is given up.</summary>
    public static float StallTimeoutSeconds = 20f;

    private const string ConnectionErrorText = "Content server request failed";
    private const string DataProcessingMessage = "The content server's answer could not be processed.";

    public readonly string bundleFolder;
    public readonly string videoFolder;
    public readonly string remoteTableFile;
    public readonly string remoteTableTestFile;
    public readonly string eventTableName;
    public readonly string eventTextPrefix;

    public bool serverChosen;
    public bool testMode;
    public string bundlesPath = string.Empty;
    public Server? chosenServer;
    public string bundleBaseUrl = string.Empty;

    /// <summary>The chosen server's certificate key as upper-case hex (empty when its list entry gives only a pin).</summary>
    public string expectedPublicKey = string.Empty;

    /// <summary>Base64 SHA-256 of the chosen server's key that every request checks; empty: platform validation.</summary>
    public string expectedPin = string.Empty;

    /// <summary>Why no server could be chosen (empty list, every server unusable), or null.</summary>
    public string? selectionError;

    /// <summary>Why the server list itself cannot be used (missing, malformed, empty), or null: a start-up error.</summary>
    public string? serverListError;

    /// <summary>The request started last by a probe or the connection check.</summary>
    public WebRequest? currentRequest;

    /// <summary>Frame counts of the last selection, one per server in list order.</summary>
    public List<int> probeCounts = new();

    private static Action<bool>? s_connectionError;

    public ContentDownloader()
    {
        bundleFolder = "/Bundles/";
        videoFolder = "/Video/";
        remoteTableFile = "remote.txt";
        remoteTableTestFile = "remote_test.txt";
        eventTableName = "GameEvents";
        eventTextPrefix = "Event_";
    }

    /// <summary>Shows or hides the loading screen's server-error panel.</summary>
    public static event Action<bool>? ConnectionError
    {
        add => s_connectionError += value;
        remove => s_connectionError -= value;
    }

    public static void RaiseConnectionError(bool on) => s_connectionError?.Invoke(on);

    /// <summary>The persistent data folder joined with a folder text that carries its own separators.</summary>
    public static string DataPath(string folderText) => AppServices.DataFolder + folderText;

    /// <summary>
    /// The server list asset with the embedded server's placeholders filled. Null, with the reason logged, when the
    /// asset is missing or not valid; an empty list is returned as it is (selection refuses it).
    /// </summary>
    public ServersList? LoadServersList()
    {
        var asset = Resources.LoadText(ServersList.ResourceName);
        if (asset == null)
        {
            Log.Error($"The server list ({ServersList.ResourceName}) is missing from the game's resources");
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<ServersList>(EmbeddedContent.Expand(asset.Text), Resources.JsonOptions) ?? new ServersList();
        }
        catch (JsonException e)
        {
            Log.Error($"The server list ({ServersList.ResourceName}) is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The pin a server's requests are checked against, from its certificate and its pin (which must agree), or
    /// null with the reason when the entry cannot be used: a non-https address, an unreadable certificate, a
    /// certificate and a pin that name different keys.
    /// </summary>
    public static string? ServerPin(Server server, out string publicKeyHex, out string? problem)
    {
        publicKeyHex = string.Empty;
        problem = null;
        foreach (var (field, value) in new[] { ("PathToBundles", server.PathToBundles), ("PathToProdAndroid", server.PathToProdAndroid), ("PathToTestAndroid", server.PathToTestAndroid) })
        {
            if (!ContentUrls.TryBase(value, out _, out var why))
            {
                problem = $"{field}: {why}";
                return null;
            }
        }

        var pin = server.Pin?.Trim() ?? string.Empty;
        if (!string.IsNullOrWhiteSpace(server.SSL))
        {
            try
            {
                using var certificate = CertificatePin.LoadPublic(server.SSL);
                publicKeyHex = CertificatePin.PublicKeyHex(certificate);
                var fromCertificate = CertificatePin.SpkiSha256(certificate);
                if (pin.Length > 0 && pin != fromCertificate)
                {
                    problem = "its certificate and its pin name different keys";
                    return null;
                }

                pin = fromCertificate;
            }
            catch (System.Security.Cryptography.CryptographicException e)
            {
                problem = $"its certificate cannot be read: {e.Message}";
                return null;
            }
        }

        return pin;
    }

    /// <summary>A request of a URL with the pin applied (none: the platform's validation) and a time limit.</summary>
    public static WebRequest PinnedGet(Uri url, string pin, float timeoutSeconds)
    {
        var request = WebRequest.Get(url.AbsoluteUri);
        request.CertificateHandler = pin.Length > 0 ? PinnedCertificateHandler.For(pin) : null;
        request.TimeoutSeconds = timeoutSeconds;
        return request;
    }

    public IEnumerator SelectServer()
    {
        serverChosen = false;
        selectionError = null;
        serverListError = null;
        chosenServer = null;
        testMode = DownloaderHooks.RunDebugMode();
        probeCounts = new List<int>();
        var start = EmbeddedContent.Start();
        if (!start.IsCompleted)
        {
            yield return start;
        }

        var list = LoadServersList();
        var servers = list?.servers ?? new List<Server>();
        serverListError = list == null
            ? $"The server list ({ServersList.ResourceName}) is missing or damaged; see the log."
            : servers.Count == 0 ? $"The server list ({ServersList.ResourceName}) names no content server." : null;
        var pins = new List<string?>();
        var keys = new List<string>();
        foreach (var server in servers)
        {
            var pin = ServerPin(server, out var hex, out var problem);
            pins.Add(pin);
            keys.Add(hex);
            if (pin == null)
            {
                Log.Error($"Content server {server.Ip} is not usable: {problem}");
                probeCounts.Add(FailedProbeCount);
                continue;
            }

            bundlesPath = server.PathToBundles;
            ContentUrls.TryBuild(bundlesPath, ProbeFile, out var url, out _);
            currentRequest = PinnedGet(url, pin, ProbeTimeoutSeconds).Send();
            var count = 0;
            while (!currentRequest.IsDone)
            {
                yield return null;
                count++;
                if (count > ProbeFrameLimit)
                {
                    break;
                }
            }

            if (currentRequest.IsDone && currentRequest.Result != WebRequestResult.Success)
            {
                // A refused pin makes the server unusable; any other failure only loses the race.
                if (currentRequest.Error == WebRequest.CertificateRefusedError)
                {
                    pins[^1] = null;
                }

                count = FailedProbeCount;
            }

            probeCounts.Add(count);
            ReportRequestResult(currentRequest);
            yield return null;
        }

        var best = ChooseServer(probeCounts, pins.Select(p => p != null).ToList(), DownloaderHooks.ServerOverride());

        if (best < 0)
        {
            selectionError = serverListError ?? "No content server can be used: every one was refused (see the log).";
            Log.Error(selectionError);
        }
        else
        {
            chosenServer = servers[best];
            expectedPublicKey = keys[best];
            expectedPin = pins[best]!;
            DownloaderHooks.SetTopServerText?.Invoke(chosenServer.Ip);
            ApplyServer();
        }

        yield return null;
        serverChosen = true;
    }

    /// <summary>
    /// The server with the fewest probe frames among the usable ones, the earlier on a tie; the debug override's
    /// index when it names a usable server. -1 when none is usable.
    /// </summary>
    public static int ChooseServer(IReadOnlyList<int> counts, IReadOnlyList<bool> usable, int? overrideIndex)
    {
        if (overrideIndex is { } forced && forced >= 0 && forced < counts.Count && usable[forced])
        {
            return forced;
        }

        var best = -1;
        for (var i = 0; i < counts.Count; i++)
        {
            if (usable[i] && (best < 0 || counts[i] < counts[best]))
            {
                best = i;
            }
        }

        return best;
    }

    public void ApplyServer()
    {
        if (chosenServer == null)
        {
            return;
        }

        bundleBaseUrl = testMode ? chosenServer.PathToTestAndroid : chosenServer.PathToProdAndroid;
        bundlesPath = chosenServer.PathToBundles;
        Log.Info($"Content server chosen: {chosenServer.Ip}");
        EventHub.RaiseServerChosen(chosenServer.Ip);
    }

    public IEnumerator CheckConnection()
    {
        if (chosenServer == null || !ContentUrls.TryBuild(bundlesPath, remoteTableFile, out var url, out _))
        {
            currentRequest = FailedRequest(selectionError ?? "No content server has been chosen.");
            yield break;
        }

        currentRequest = PinnedGet(url, expectedPin, RequestTimeoutSeconds).Send();
        while (!currentRequest.IsDone)
        {
            yield return null;
        }

        ReportRequestResult(currentRequest);
        yield return null;
    }

    /// <summary>A request that is already done with a connection error, for owners that wait on one.</summary>
    private static WebRequest FailedRequest(string reason)
    {
        Log.Error(reason);
        return WebRequest.Get("about:" + Uri.EscapeDataString(reason)).Send();
    }

    public void ReportRequestResult(WebRequest request)
    {
        var what = $"{request.Method} {request.Url}";
        switch (request.IsDone ? request.Result : WebRequestResult.InProgress)
        {
            case WebRequestResult.InProgress:
                Log.Error($"{ConnectionErrorText}: {what} is still running (cut off)");
                break;
            case WebRequestResult.Success:
                Log.Info($"Content server answered: {what}");
                break;
            case WebRequestResult.ConnectionError:
                Log.Error($"{ConnectionErrorText}: {what}: no connection: {request.Error}");
                break;
            case WebRequestResult.ProtocolError:
                Log.Error($"{ConnectionErrorText}: {what}: {request.Error}");
                break;
            case WebRequestResult.DataProcessingError:
                Log.Error($"{ConnectionErrorText}: {what}: the answer cannot be processed: {request.Error}");
                RaiseConnectionError(true);
                if (game_Data.HasInstance)
                {
                    game_Data.Instance.ShowAuthError(DataProcessingMessage);
                }

                break;
        }
    }

    public void EnsureVideoFolder()
    {
        var folder = DataPath(videoFolder);
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    internal static string Utf8(byte[]? data) => data == null ? string.Empty : Encoding.UTF8.GetString(data);
}

/// <summary>
/// What the downloader asks of the debug tools, which are built elsewhere: each hook answers "off" until the tools
/// set it.
/// </summary>
public static class DownloaderHooks
{
    /// <summary>The run's debug mode: test-mode bundles.</summary>
    public static Func<bool> RunDebugMode = () => false;

    /// <summary>The stored debug-mode setting: the test remote table.</summary>
    public static Func<bool> StoredDebugMode = () => false;

    /// <summary>The overlay's server choice (list index), or null when its override is off.</summary>
    public static Func<int?> ServerOverride = () => null;

    public static Action<string>? SetTopServerText;

    /// <summary>The download counter: measures the bundle folder while a download runs in test mode.</summary>
    public static Action<string>? MeasureDownloads;
}
