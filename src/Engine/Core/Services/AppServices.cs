using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Storyloom.Engine;

/// <summary>Application-level services: quitting, links, clipboard, data folder, device facts.</summary>
public static class AppServices
{
    public const string DataDirVariable = EngineSettings.DataDirVariable;

    private static readonly string[] s_allowedSchemes = ["http", "https", "mailto"];
    private static string? s_dataFolderOverride;
    private static string? s_language;
    private static string? s_deviceModel;
    private static string? s_version;
    private static bool? s_reachable;
    private static string? s_ensuredFolder;

    /// <summary>Raised by <see cref="Quit"/>; the host (window or headless runner) ends the loop.</summary>
    public static event Action? QuitRequested;

    public static bool QuitWasRequested { get; private set; }

    public static void Quit()
    {
        QuitWasRequested = true;
        SafeEvents.Raise(QuitRequested, "Quit handler");
    }

    /// <summary>
    /// Replaces how links are opened (tests record them). The default starts the platform's opener with the URL as a
    /// single argument, never through a shell.
    /// </summary>
    public static Func<Uri, bool>? UrlOpener { get; set; }

    /// <summary>Opens an http, https or mailto link; anything else is refused (logged, false).</summary>
    public static bool OpenUrl(string url)
    {
        if (!TryParseUrl(url, out var uri))
        {
            Log.Warning("Refused to open a link that is not an http, https or mailto address.");
            return false;
        }
        try
        {
            return (UrlOpener ?? OpenWithPlatform)(uri);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open a link: {e.Message}");
            return false;
        }
    }

    internal static bool TryParseUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!s_allowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static bool OpenWithPlatform(Uri uri)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(psi);
        return process is not null;
    }

    public static string Clipboard
    {
        get
        {
            try { return Platform.Current.Clipboard.Get() ?? ""; }
            catch (Exception e) { Log.Warning($"Clipboard read failed: {e.Message}"); return ""; }
        }
        set
        {
            try { Platform.Current.Clipboard.Set(value ?? ""); }
            catch (Exception e) { Log.Warning($"Clipboard write failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// The player's data folder (created on first use): the local application data folder + "Storyloom", or
    /// the folder named by STORYLOOM_DATA_DIR.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            var folder = s_dataFolderOverride;
            if (string.IsNullOrEmpty(folder))
            {
                folder = EngineSettings.DataFolder
                    ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Storyloom");
            }
            if (folder != s_ensuredFolder)
            {
                // The folder holds the player's keys and tokens: when we make it, only the owner may enter it.
                if (OperatingSystem.IsWindows() || Directory.Exists(folder)) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                s_ensuredFolder = folder;
            }
            return folder;
        }
    }

    /// <summary>Moves the data folder for this process (the headless runner gives every test its own).</summary>
    public static void SetDataFolder(string? folder) => s_dataFolderOverride = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);

    /// <summary>Two-letter language of the system ("en", "ru"...), "en" when the system names none; settable for tests.</summary>
    public static string SystemLanguage
    {
        get => s_language ?? LanguageOf(CultureInfo.CurrentUICulture);
        set => s_language = value;
    }

    internal static string LanguageOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        // The invariant culture (no locale set, as in containers) reports "iv", which is no language.
        return string.IsNullOrEmpty(code) || code == "iv" || culture.Equals(CultureInfo.InvariantCulture) ? "en" : code;
    }

    public static string DeviceModel
    {
        get => s_deviceModel ?? $"Desktop {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
        set => s_deviceModel = value;
    }

    /// <summary>Whether a network interface is up; settable to simulate losing the network.</summary>
    public static bool InternetReachable
    {
        get
        {
            if (s_reachable is { } r) return r;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
        set => s_reachable = value;
    }

    public static void ClearInternetReachableOverride() => s_reachable = null;

    public static string ApplicationVersion
    {
        get => s_version ??= ReadVersion();
        set => s_version = value;
    }

    public static string ApplicationIdentifier { get; set; } = "storyloom";

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppServices).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    internal static void Reset()
    {
        QuitRequested = null;
        QuitWasRequested = false;
        UrlOpener = null;
        s_language = null;
        s_deviceModel = null;
        s_version = null;
        s_reachable = null;
        ApplicationIdentifier = "storyloom";
    }
}
