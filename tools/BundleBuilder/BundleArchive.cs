using System.IO.Compression;
using System.Text.Json;
using Storyloom.ContentHost;

namespace Storyloom.BundleBuilder;

/// <summary>One asset of a bundle: its entry path in the archive and the file it comes from.</summary>
public sealed record BundleAsset(string EntryPath, string SourceFile);

/// <summary>
/// Writes a bundle archive: a ZIP whose first entry is the index (name and sorted asset list) followed by the
/// assets in ordinal order, every timestamp fixed, so the same sources always give the same bytes.
/// </summary>
public static class BundleArchive
{
    /// <summary>The timestamp written on every entry (ZIP times cannot go before 1980).</summary>
    public static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Already compressed: deflating them again costs time and gains nothing.
    private static readonly HashSet<string> s_stored = new(StringComparer.OrdinalIgnoreCase)
        { ".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".mp4", ".webm", ".ogv", ".zip" };

    public static byte[] Write(string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        ContentNames.CheckBundleName(bundleName);
        var sorted = assets.OrderBy(a => a.EntryPath, StringComparer.Ordinal).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            if (!ContentNames.IsValidEntryPath(sorted[i].EntryPath) || sorted[i].EntryPath == ContentLayout.BundleIndexEntry)
                throw new ArgumentException($"bundle {bundleName}: '{sorted[i].EntryPath}' is not a valid entry path");
            if (i > 0 && sorted[i - 1].EntryPath == sorted[i].EntryPath)
                throw new ArgumentException($"bundle {bundleName}: two assets have the entry path '{sorted[i].EntryPath}'");
        }

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, ContentLayout.BundleIndexEntry, Index(bundleName, sorted), CompressionLevel.Optimal);
            foreach (var asset in sorted)
            {
                var level = s_stored.Contains(Path.GetExtension(asset.EntryPath)) ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize;
                WriteEntry(zip, asset.EntryPath, File.ReadAllBytes(asset.SourceFile), level);
            }
        }
        return buffer.ToArray();
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        entry.ExternalAttributes = 0;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static byte[] Index(string bundleName, BundleAsset[] assets)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("name", bundleName);
            json.WriteStartArray("assets");
            foreach (var asset in assets)
                json.WriteStringValue(asset.EntryPath);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
