/*
 * Judges one source file at a time by its bytes, reading it whole and choosing the test by
 * extension. SourceScanner calls Inspect for bundle assets and remote tables and puts the returned
 * message behind the file's path as an error; null lets the file into the plan. No state is kept
 * between calls, and read or parse failures come back as messages so that a scan can go on to the
 * next file.
 */
using System.Text;
using System.Text.Json;

namespace Storyloom.BundleBuilder;

/// <summary>
/// Cheap checks that catch a damaged source before it is shipped: text that is not UTF-8, JSON that does not
/// parse, a picture or sound whose signature or end is missing (a truncated write).
/// </summary>
public static class SourceCheck
{
    /// <summary>
    /// Throws on a bad byte; Encoding.UTF8 would quietly put a replacement character there and the
    /// check would pass.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// The last byte is not zero, so trimming zero padding before the comparison cannot cut into
    /// this sequence.
    /// </summary>
    private static readonly byte[] s_pngEnd = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>What is wrong with the file, or null when it looks sound.</summary>
    public static string? Inspect(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
        if (bytes.Length == 0)
            return "file is empty";
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".txt" or ".csv" => Text(bytes),
            ".json" => Json(bytes),
            ".png" => bytes.AsSpan().StartsWith(s_pngSignature) && bytes.AsSpan().TrimEnd((byte)0).EndsWith(s_pngEnd)
                ? null : "damaged PNG (signature or end chunk missing)",
            ".jpg" or ".jpeg" => bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && EndsWithJpegEnd(bytes)
                ? null : "damaged JPEG (start or end marker missing)",
            ".wav" => bytes.Length >= 12 && Ascii(bytes, 0, "RIFF") && Ascii(bytes, 8, "WAVE") && RiffComplete(bytes)
                ? null : "damaged WAV (RIFF header missing or data cut short)",
            ".ogg" => Ascii(bytes, 0, "OggS") ? null : "damaged Ogg (page signature missing)",
            _ => null,
        };
    }

    private static string? Text(byte[] bytes)
    {
        try
        {
            s_strictUtf8.GetString(bytes);
            return null;
        }
        catch (DecoderFallbackException e)
        {
            var line = 1 + bytes.AsSpan(0, Math.Clamp(e.Index, 0, bytes.Length)).Count((byte)'\n');
            return $"line {line}: not valid UTF-8 text";
        }
    }

    private static string? Json(byte[] bytes)
    {
        if (Text(bytes) is { } problem)
            return problem;
        try
        {
            // Comments are accepted, but trailing commas still fail, as the default options refuse
            // them.
            using var _ = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}";
        }
    }

    private static bool EndsWithJpegEnd(byte[] bytes)
    {
        // Some writers pad after the end marker; allow a little trailing slack.
        var tail = bytes.AsSpan(Math.Max(0, bytes.Length - 64));
        return tail.IndexOf([(byte)0xFF, (byte)0xD9]) >= 0;
    }

    /// <summary>
    /// The size field at offset 4 leaves out the first 8 bytes: a declared 36 needs a file of at
    /// least 44. Widening to long keeps a size near the uint limit from wrapping round to a small
    /// number. The caller has already checked for 12 bytes.
    /// </summary>
    private static bool RiffComplete(byte[] bytes)
    {
        var declared = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        return (long)declared + 8 <= bytes.Length;
    }

    private static bool Ascii(byte[] bytes, int at, string text) =>
        bytes.Length >= at + text.Length && Encoding.ASCII.GetString(bytes, at, text.Length) == text;
}
