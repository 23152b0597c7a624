using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Cloud;

/// <summary>Owner-only files in the data folder (keys, account lists, sessions), written atomically.</summary>
internal static class SecureFiles
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAllBytes(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Unique, not secret (CreateNew refuses a clash): a Guid keeps the crypto library out of start-up.
        string temp = path + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Reads a file, first narrowing its permissions to the owner when they are wider.</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~OwnerOnly) != 0) File.SetUnixFileMode(path, mode & OwnerOnly);
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>Renames a damaged file to "<paramref name="path"/>.damaged" (with a number when that is taken, so
    /// nothing is overwritten) and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        for (int n = 0; ; n++)
        {
            string aside = path + ".damaged" + (n == 0 ? "" : "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && n < 1000)
            {
                // Taken meanwhile: try the next name.
            }
        }
    }

    /// <summary>A 32-byte random key kept in <paramref name="fileName"/>; made on first use. A damaged key file is
    /// replaced (with a warning): keys only sign short-lived tokens and pseudonyms, no stored data depends on them.</summary>
    public static byte[] LoadOrCreateKey(string dataFolder, string fileName)
    {
        string path = Path.Combine(dataFolder, fileName);
        var bytes = ReadAllBytes(path);
        if (bytes != null)
        {
            try
            {
                var key = Convert.FromBase64String(Encoding.ASCII.GetString(bytes).Trim());
                if (key.Length == 32) return key;
            }
            catch (FormatException) { }
            CloudLog.Warning("the key file " + fileName + " was damaged and has been replaced");
        }
        var fresh = RandomNumberGenerator.GetBytes(32);
        WriteAllText(path, Convert.ToBase64String(fresh));
        return fresh;
    }
}
