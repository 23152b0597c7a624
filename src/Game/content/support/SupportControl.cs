using System.Text;
using Audio;
using Core;
using Data;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The support window: version and build, the player's user id with a copy button, a support mail link (with the
/// error log when the player asks for it), clearing local data after a confirmation, and the two ways into the
/// debug mode (a hidden tap target and the test-mode button). Sits on the window; its parent is what is shown and
/// hidden.
/// </summary>
public class SupportControl : Behaviour
{
    /// <summary>Folder of downloaded bundles below the data folder; cleared with the local data.</summary>
    public const string DownloadsFolder = "Bundles";
    /// <summary>The debug tools' error log below the data folder; attached to the support mail on request.</summary>
    public const string ErrorLogFile = "error-log.txt";
    public const string VersionSeparator = " build ";
    public const string SupportAddress = "support@storyloom.example";
    public const string DefaultLogText = "(no log attached)";
    /// <summary>Longest link handed to the platform's mail handler; longer ones are cut or refused by mail
    /// programs, so the log gives way (its latest lines are kept).</summary>
    public const int MaxLinkLength = 2000;
    private const string CutMarker = "[earlier lines cut]\r\n";
    private const int LogReadLimit = 64 * 1024;

    public Label? _textVersion;
    public Label? _textUid;
    public SceneObject? windowApplicationQuit;
    public SceneObject? windowClearData;
    public Button? buttonOpenWindowClearData;
    public Button? buttonClearDataYes;
    public Button? buttonClearDataNo;
    public Button? buttonApplicationQuit;
    public Button? buttonTestMode { get; set; }
    public Button? buttonHiddenTestMode;
    public Toggle? toggleSendLogs;
    /// <summary>Shows what clearing could not remove (a scene value, may be unset).</summary>
    public Label? clearReport;

    private static SupportControl? s_window;

    /// <summary>The first support window that started.</summary>
    public static SupportControl? Window
    {
        get => s_window;
        set => s_window = value;
    }

    // The debug tools take these over when they exist; until then the two entries only log that nothing is there.
    /// <summary>The debug tools' tap counter: true counts a tap, false breaks the sequence.</summary>
    public static Action<bool>? CountDebugTap;
    /// <summary>The debug tools' switch: true flips the debug mode.</summary>
    public static Action<bool>? ToggleDebugMode;

    static SupportControl() => EngineLoop.OnReset += () =>
    {
        s_window = null;
        CountDebugTap = ToggleDebugMode = null;
    };

    /// <summary>The window's own rectangle, kept when it wakes.</summary>
    public RectTransform? OwnRect { get; private set; }

    protected override void Awake() => OwnRect = SceneObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        s_window ??= this;
        var build = BuildRuntimeInfo.GetBuildInfo()?.BuildId ?? "";
        if (_textVersion is not null) _textVersion.Text = AppServices.ApplicationVersion + VersionSeparator + build;
        if (_textUid is not null) _textUid.Text = game_Data.UID ?? "";
    }

    protected override void OnEnable()
    {
        CloseClearDataWindow();
        buttonHiddenTestMode?.OnClick.AddListener(HiddenTap);
        buttonOpenWindowClearData?.OnClick.AddListener(OpenClearDataWindow);
        buttonClearDataYes?.OnClick.AddListener(ClearDataClicked);
        buttonClearDataNo?.OnClick.AddListener(CloseClearDataWindow);
        buttonApplicationQuit?.OnClick.AddListener(AppServices.Quit);
        buttonTestMode?.OnClick.AddListener(TestModeClicked);
    }

    protected override void OnDisable()
    {
        buttonHiddenTestMode?.OnClick.RemoveAllListeners();
        buttonOpenWindowClearData?.OnClick.RemoveAllListeners();
        buttonClearDataYes?.OnClick.RemoveAllListeners();
        buttonClearDataNo?.OnClick.RemoveAllListeners();
        buttonApplicationQuit?.OnClick.RemoveAllListeners();
        buttonTestMode?.OnClick.RemoveAllListeners();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_window, this)) s_window = null;
    }

    // ---- Buttons -------------------------------------------------------------------------------------

    /// <summary>Hides the window and breaks the debug tap sequence.</summary>
    public void CloseWindow()
    {
        AudioManager.TryPlayUiSound(AudioManager.ClickSound);
        SceneObject.Parent?.SetActive(false);
        Debug(CountDebugTap, false);
    }

    /// <summary>Copies the shown user id to the clipboard.</summary>
    public void CopyUIDToBuffer()
    {
        AudioManager.TryPlayUiSound(AudioManager.ClickSound);
        AppServices.Clipboard = _textUid?.Text ?? "";
    }

    /// <summary>Opens the support mail in the platform's mail program.</summary>
    public void SendMessage()
    {
        AudioManager.TryPlayUiSound(AudioManager.ClickSound);
        bool attach = toggleSendLogs?.IsOn == true;
        string log = attach ? ReadErrorLog() ?? DefaultLogText : DefaultLogText;
        var build = BuildRuntimeInfo.GetBuildInfo()?.BuildId ?? "";
        string link = BuildSupportLink(game_Data.UID ?? "", AppServices.ApplicationVersion + VersionSeparator + build,
            AppServices.DeviceModel, log);
        // The link carries the user id: it goes to the opener only, never to the log.
        if (!AppServices.OpenUrl(link)) Log.Warning("The support mail could not be opened.");
    }

    private void HiddenTap() => Debug(CountDebugTap, true);

    private void TestModeClicked() => Debug(ToggleDebugMode, true);

    private static void Debug(Action<bool>? entry, bool value)
    {
        if (entry is null) Log.Info("No debug tools in this build.");
        else entry(value);
    }

    private void OpenClearDataWindow()
    {
        AudioManager.TryPlayUiSound(AudioManager.ClickSound);
        windowClearData?.SetActive(true);
    }

    private void CloseClearDataWindow()
    {
        AudioManager.TryPlayUiSound(AudioManager.ClickSound);
        windowClearData?.SetActive(false);
    }

    private void ClearDataClicked() => ClearData();

    // ---- Clearing local data -------------------------------------------------------------------------

    /// <summary>
    /// Deletes the downloaded bundles, every local preference and the engine's content cache, then asks the player
    /// to quit. The cloud layer's files stay: without them the player's cloud data would be orphaned. Whatever
    /// could not be removed is named in the quit window and returned; each step is tried even when one before
    /// it failed.
    /// </summary>
    public IReadOnlyList<string> ClearData()
    {
        var left = new List<string>();
        string downloads = Path.Combine(AppServices.DataFolder, DownloadsFolder);
        try
        {
            if (Directory.Exists(downloads)) Directory.Delete(downloads, recursive: true);
            else Log.Warning("No downloaded stories to clear.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Downloaded stories could not be cleared: {e.Message}");
            left.Add("downloaded stories");
        }

        Preferences.DeleteAll();
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be cleared: {e.Message}");
            left.Add("settings");
        }

        if (!AssetBundle.ClearCache()) left.Add("the content cache");

        CloseClearDataWindow();
        if (clearReport is not null)
            clearReport.Text = left.Count == 0 ? "" : "Could not remove: " + string.Join(", ", left) + ".";
        windowApplicationQuit?.SetActive(true);
        return left;
    }

    // ---- The support link ----------------------------------------------------------------------------

    /// <summary>
    /// The support mail link: every part percent-encoded (a log with quotes, ampersands or line breaks cannot change
    /// the link), line breaks as CR LF, and at most <see cref="MaxLinkLength"/> characters: the log's earliest lines
    /// give way first.
    /// </summary>
    public static string BuildSupportLink(string uid, string version, string device, string log)
    {
        string subject = "Storyloom support";
        string head = "User id: " + uid + "\nVersion: " + version + "\nDevice: " + device + "\nLog:\n";
        string prefix = "mailto:" + SupportAddress + "?subject=" + Encode(subject) + "&body=" + Encode(head);
        string encodedLog = Encode(log);
        if (prefix.Length + encodedLog.Length <= MaxLinkLength) return prefix + encodedLog;

        int budget = MaxLinkLength - prefix.Length - Encode(CutMarker).Length;
        if (budget <= 0) return prefix.Length <= MaxLinkLength ? prefix : prefix[..MaxLinkLength];
        // Keep the latest part of the log, whole characters only.
        var kept = new List<string>();
        int used = 0;
        var runes = log.EnumerateRunes().ToArray();
        for (int i = runes.Length - 1; i >= 0; i--)
        {
            string piece = Encode(runes[i].ToString());
            if (used + piece.Length > budget) break;
            kept.Add(piece);
            used += piece.Length;
        }
        kept.Reverse();
        return prefix + Encode(CutMarker) + string.Concat(kept);
    }

    private static string Encode(string text)
    {
        // One line-break form: mail links want CR LF.
        string lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\r\n", StringComparison.Ordinal);
        var sb = new StringBuilder(lines.Length * 3);
        foreach (var rune in lines.EnumerateRunes())
        {
            // Lone surrogates become U+FFFD in EnumerateRunes, so the text always encodes.
            sb.Append(Uri.EscapeDataString(rune.ToString()));
        }
        return sb.ToString();
    }

    /// <summary>The end of the error log (its latest part), or null when there is none to read.</summary>
    private static string? ReadErrorLog()
    {
        string path = Path.Combine(AppServices.DataFolder, ErrorLogFile);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = Math.Max(0, stream.Length - LogReadLimit);
            stream.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - start];
            stream.ReadExactly(bytes);
            string text = Encoding.UTF8.GetString(bytes);
            // A read that began inside a character starts with a replacement character: drop it.
            return start > 0 ? text.TrimStart('\uFFFD') : text;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The error log could not be read: {e.Message}");
            return null;
        }
    }
}
