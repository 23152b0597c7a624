/*
 * Builds, writes, reads and checks the JSON list of a content folder's files. On the writing side,
 * entries made by Describe or DescribeFile go into the constructor, and ToJsonBytes turns the
 * result into bytes. On the reading side, Parse checks the JSON shape, sizes and hashes, then
 * calls the same constructor, so names pass the same checks on both routes. A single HashHex form
 * is used to describe and to verify, which lets Matches and MatchesFile compare hashes as plain
 * text.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Storyloom.ContentHost;

/// <summary>One file listed in the manifest: its name, byte size and SHA-256 (lower-case hex).</summary>
public sealed record ManifestEntry(string Name, long Size, string Sha256)
{
    /// <summary>True when the bytes have this entry's size and hash.</summary>
    public bool Matches(ReadOnlySpan<byte> bytes) =>
        bytes.Length == Size && string.Equals(ContentManifest.HashHex(bytes), Sha256, StringComparison.Ordinal);

    /// <summary>True when the file at <paramref name="path"/> has this entry's size and hash.</summary>
    public bool MatchesFile(string path)
    {
        using var stream = File.OpenRead(path);
        // The length is compared first, so a truncated or oversized file is rejected without
        // hashing its contents.
        if (stream.Length != Size)
            return false;
        return string.Equals(ContentManifest.HashHex(stream), Sha256, StringComparison.Ordinal);
    }
}

/// <summary>A manifest that cannot be read: the message says what and where.</summary>
public sealed class ContentManifestException(string message) : Exception(message);

/// <summary>
/// The manifest of a content folder: every bundle and video with its size and SHA-256. A client checks a
/// download against it before putting the file in place. Written sorted by name, so unchanged content gives
/// identical bytes.
/// </summary>
public sealed class ContentManifest
{
    /// <summary>
    /// Parse accepts exactly this number, so changing it makes manifests written with the old value
    /// unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    public IReadOnlyList<ManifestEntry> Bundles { get; }
    public IReadOnlyList<ManifestEntry> Videos { get; }

    /// <summary>Plain files at the folder's root: the probe file and the remote tables.</summary>
    public IReadOnlyList<ManifestEntry> Files { get; }

    /// <summary>
    /// Throws ContentManifestException on a bad or repeated name. Names must be unique within one
    /// list only, so a video and a plain file may share one. Sizes and hashes are taken as given
    /// here; Parse checks them before calling.
    /// </summary>
    public ContentManifest(IEnumerable<ManifestEntry> bundles, IEnumerable<ManifestEntry> videos, IEnumerable<ManifestEntry>? files = null)
    {
        // Bundle names follow the stricter rule: "intro.mp4" passes as a video name but fails here
        // because of its dot.
        Bundles = Sorted(bundles, "bundle", ContentNames.IsValidBundleName);
        Videos = Sorted(videos, "video", ContentNames.IsValidFileName);
        Files = Sorted(files ?? [], "file", ContentNames.IsValidFileName);
    }

    /// <summary>
    /// Exact, case-sensitive match by linear scan; null when nothing has that name.
    /// </summary>
    public ManifestEntry? FindBundle(string name) => Bundles.FirstOrDefault(e => e.Name == name);
    public ManifestEntry? FindVideo(string name) => Videos.FirstOrDefault(e => e.Name == name);

    public static ManifestEntry Describe(string name, ReadOnlySpan<byte> bytes) => new(name, bytes.Length, HashHex(bytes));

    /// <summary>Describes the file at <paramref name="path"/>, read as a stream rather than whole.</summary>
    public static ManifestEntry DescribeFile(string name, string path)
    {
        using var stream = File.OpenRead(path);
        return new ManifestEntry(name, stream.Length, HashHex(stream));
    }

    /// <summary>
    /// Lower case matters: Parse refuses upper-case digits, and the ordinal comparison in Matches
    /// would fail on them.
    /// </summary>
    public static string HashHex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// Reads from the stream's current position to its end and leaves it open for the caller to
    /// dispose.
    /// </summary>
    public static string HashHex(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));

    public byte[] ToJsonBytes()
    {
        using var buffer = new MemoryStream();
        // The writer has its own scope because disposing it flushes the JSON; the newline added
        // afterwards must land behind that text.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            WriteList(json, "bundles", Bundles);
            WriteList(json, "videos", Videos);
            WriteList(json, "files", Files);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static ContentManifest Parse(ReadOnlySpan<byte> utf8)
    {
        JsonDocument document;
        try
        {
            // JsonDocument keeps using the memory it parses, which a span cannot guarantee, hence
            // the copy.
            document = JsonDocument.Parse(utf8.ToArray());
        }
        catch (JsonException e)
        {
            throw new ContentManifestException($"manifest is not valid JSON: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentManifestException("manifest must be a JSON object");
            // The kind is tested first because TryGetInt32 throws on a non-number; the string "1"
            // is therefore refused with this message.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
                throw new ContentManifestException($"manifest version must be {FormatVersion}");
            return new ContentManifest(ReadList(root, "bundles"), ReadList(root, "videos"), ReadList(root, "files"));
        }
    }

    public static ContentManifest Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A missing property gives an empty list, while one of the wrong kind throws.
    /// </summary>
    private static List<ManifestEntry> ReadList(JsonElement root, string property)
    {
        var list = new List<ManifestEntry>();
        if (!root.TryGetProperty(property, out var array))
            return list;
        if (array.ValueKind != JsonValueKind.Array)
            throw new ContentManifestException($"manifest '{property}' must be an array");
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            // Zero-based position for error messages: the third bundle is reported as "manifest
            // bundles[2]".
            var where = $"manifest {property}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw new ContentManifestException($"{where} must be an object");
            var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (name is null)
                throw new ContentManifestException($"{where} has no name");
            // Zero is a valid size; negative, fractional or beyond-64-bit numbers are refused.
            if (!item.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var size) || size < 0)
                throw new ContentManifestException($"{where} ('{ContentNames.Printable(name)}') has no valid size");
            var hash = item.TryGetProperty("sha256", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null;
            // SHA-256 gives 32 bytes, hence 64 hex digits.
            if (hash is null || hash.Length != 64 || !hash.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
                throw new ContentManifestException($"{where} ('{ContentNames.Printable(name)}') has no valid sha256 (64 lower-case hex digits)");
            list.Add(new ManifestEntry(name, size, hash));
        }
        return list;
    }

    /// <summary>
    /// Sorting puts equal names side by side, so comparing each with its predecessor finds every
    /// duplicate: "b", "a", "a" becomes "a", "a", "b" and throws at index 1.
    /// </summary>
    private static ManifestEntry[] Sorted(IEnumerable<ManifestEntry> entries, string kind, Func<string, bool> valid)
    {
        var sorted = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            if (!valid(sorted[i].Name))
                throw new ContentManifestException($"manifest lists an invalid {kind} name '{ContentNames.Printable(sorted[i].Name)}'");
            if (i > 0 && sorted[i - 1].Name == sorted[i].Name)
                throw new ContentManifestException($"manifest lists the {kind} '{sorted[i].Name}' twice");
        }
        return sorted;
    }

    /// <summary>
    /// The property names written here must stay the same as those ReadList looks up.
    /// </summary>
    private static void WriteList(Utf8JsonWriter json, string property, IReadOnlyList<ManifestEntry> entries)
    {
        json.WriteStartArray(property);
        foreach (var e in entries)
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WriteNumber("size", e.Size);
            json.WriteString("sha256", e.Sha256);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
