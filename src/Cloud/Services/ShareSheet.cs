using System.Diagnostics;

namespace Storyloom.Cloud;

public enum ShareOutcome { Undetermined, Shared, NotShared }

public sealed record ShareResult(ShareOutcome Outcome, string? Target, string? SharedPath, string? Error = null);

/// <summary>The platform share sheet for an image file.</summary>
public interface IShareSheet
{
    /// <summary><paramref name="mimeType"/> is "image/png" or "image/jpeg".</summary>
    Task<ShareResult> ShareImageAsync(string filePath, string mimeType);
}

/// <summary>
/// Desktop share: copies the image into a shared folder and opens it with the platform's opener, started with an
/// argument list (never through a shell).
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Func<ProcessStartInfo, bool> _launch;

    public string SharedFolder { get; }

    /// <param name="sharedFolder">Where shared images go; default: <c>STORYLOOM_SHARE_DIR</c>, else Pictures/Storyloom.</param>
    /// <param name="launch">Starts the opener; true when it started. Tests pass a recorder.</param>
    public DesktopShareSheet(string? sharedFolder = null, Func<ProcessStartInfo, bool>? launch = null)
    {
        SharedFolder = Path.GetFullPath(sharedFolder ?? CloudSettings.ShareFolder);
        _launch = launch ?? Start;
    }

    private static bool Start(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            CloudLog.Warning("the file opener could not be started: " + e.Message);
            return false;
        }
    }

    public async Task<ShareResult> ShareImageAsync(string filePath, string mimeType)
    {
        string ext = mimeType switch
        {
            "image/png" => ".png",
            "image/jpeg" => ".jpg",
            _ => "",
        };
        if (ext.Length == 0) return new ShareResult(ShareOutcome.NotShared, null, null, "only PNG and JPEG images can be shared");
        if (!File.Exists(filePath)) return new ShareResult(ShareOutcome.NotShared, null, null, "the image file does not exist");
        var head = new byte[8];
        int n;
        await using (var fs = File.OpenRead(filePath)) n = await fs.ReadAtLeastAsync(head, head.Length, throwOnEndOfStream: false).ConfigureAwait(false);
        bool png = n >= 8 && head.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        bool jpeg = n >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF;
        if (ext == ".png" ? !png : !jpeg)
            return new ShareResult(ShareOutcome.NotShared, null, null, "the file is not a " + (ext == ".png" ? "PNG" : "JPEG") + " image");

        Directory.CreateDirectory(SharedFolder);
        string target = Path.Combine(SharedFolder, SafeName(Path.GetFileNameWithoutExtension(filePath)) + ext);
        File.Copy(filePath, target, overwrite: true);

        var psi = OpenerFor(target);
        bool opened = _launch(psi);
        return opened
            ? new ShareResult(ShareOutcome.Shared, psi.FileName, target)
            : new ShareResult(ShareOutcome.NotShared, null, target, "no program could open the image");
    }

    /// <summary>The platform opener with the file as its one argument.</summary>
    public static ProcessStartInfo OpenerFor(string file)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(file);
        return psi;
    }

    /// <summary>A file name made of ASCII letters, digits, '-' and '_' only, never empty.</summary>
    public static string SafeName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        string s = new string(chars).Trim('_');
        if (s.Length == 0) s = "image";
        return s.Length > 80 ? s[..80] : s;
    }
}

/// <summary>A share sheet for tests: records the shares and answers with <see cref="Outcome"/>.</summary>
public sealed class ScriptedShareSheet : IShareSheet
{
    public ShareOutcome Outcome { get; set; } = ShareOutcome.Shared;
    public List<(string Path, string MimeType)> Shares { get; } = [];

    public Task<ShareResult> ShareImageAsync(string filePath, string mimeType)
    {
        Shares.Add((filePath, mimeType));
        return Task.FromResult(new ShareResult(Outcome, Outcome == ShareOutcome.Shared ? "test" : null, filePath));
    }
}
