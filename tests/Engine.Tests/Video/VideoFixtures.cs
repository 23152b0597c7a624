/*
 * Builds tiny videos and sounds on disk for the player tests and reads back which frame a texture
 * shows. FrameSequence zips a JSON header, one JPEG per frame and an optional sound; FrameShown
 * compares a texture's centre pixel with the same ColourOf values that painted the frames. Encode
 * makes a real encoded file with ffmpeg instead and needs Ffmpeg to be non-null, which
 * FfmpegFactAttribute ensures by skipping the test otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Storyloom.Engine.Tests.Video;

/// <summary>Tiny videos written at test time: frame i is one flat colour, so a pixel tells which frame shows.</summary>
internal static class VideoFixtures
{
    public const int Side = 16;

    /// <summary>
    /// The product is taken before the remainder: frame 1 gives red 60, and frame 6 gives 240 % 220
    /// = 20, so red 40. Frames 0 to 10 differ, but frame 11 repeats frame 0.
    /// </summary>
    public static Color32 ColourOf(int frame) => new((byte)(20 + frame * 40 % 220), (byte)(230 - frame * 40 % 220), 90, 255);

    public static byte[] Jpeg(Color32 c, int width = Side, int height = Side)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = 255; }
        return ImageEncoder.EncodeJpeg(rgba, width, height, 95);
    }

    /// <summary>A frame-sequence file; <paramref name="edit"/> may change the entries before they are written.</summary>
    public static string FrameSequence(string folder, string name, int frames, double fps, byte[]? wav = null,
        Action<Dictionary<string, byte[]>>? edit = null)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["video.json"] = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{{\"fps\": {fps}, \"width\": {Side}, \"height\": {Side}, \"frames\": {frames}}}")),
        };
        for (var i = 0; i < frames; i++) entries[$"frames/{i}.jpg"] = Jpeg(ColourOf(i));
        if (wav is not null) entries["audio.wav"] = wav;
        // Runs after the header, frames and sound are in place, so an edit can remove or replace
        // whichever it likes.
        edit?.Invoke(entries);
        var path = Path.Combine(folder, name);
        // The zip directory is written on dispose, so the block must close before the path is
        // returned. Create mode throws if the file exists.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (entry, data) in entries)
            {
                using var s = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
                s.Write(data);
            }
        }
        return path;
    }

    /// <summary>A mono 16-bit WAV of silence.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // Two bytes per sample: Wav(1f) has 8000 samples, 16000 data bytes and a RIFF size of
        // 16036. The short casts matter, as BinaryWriter writes the width of the argument's type.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)0);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>
    /// JPEG is lossy, so an exact match would fail. Reds of frames 0 to 10 lie at least 20 apart,
    /// more than the tolerance of 12. Alpha is ignored.
    /// </summary>
    public static bool Near(Color32 a, Color32 b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Which fixture frame a texture shows (by its centre pixel), or -1.</summary>
    public static int FrameShown(Texture? t, int frames)
    {
        if (t is null) return -1;
        var c = t.GetPixel(t.Width / 2, t.Height / 2);
        for (var i = 0; i < frames; i++) if (Near(c, ColourOf(i))) return i;
        return -1;
    }

    public static string? Ffmpeg => FfmpegTools.Find("ffmpeg") is { } f && FfmpegTools.Find("ffprobe") is not null ? f : null;

    /// <summary>Encodes a test picture (and tone) with ffmpeg; the arguments go as a list, never through a shell.</summary>
    public static string Encode(string folder, string name, int fps, double seconds, bool sound, string[] codec)
    {
        var path = Path.Combine(folder, name);
        var args = new List<string> { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i",
            string.Create(CultureInfo.InvariantCulture, $"testsrc=size=32x24:rate={fps}:duration={seconds}") };
        if (sound) args.AddRange(["-f", "lavfi", "-i", string.Create(CultureInfo.InvariantCulture, $"sine=frequency=440:duration={seconds}")]);
        args.AddRange(codec);
        if (sound) args.Add("-shortest");
        args.Add(path);
        var start = new ProcessStartInfo(Ffmpeg!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Draining stderr before waiting keeps ffmpeg from blocking on a full pipe while this side
        // waits for its exit.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not encode the fixture: {errors}");
        return path;
    }
}

/// <summary>A fact that needs ffmpeg and ffprobe on the PATH; skipped, saying so, where they are absent.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (VideoFixtures.Ffmpeg is null) Skip = "ffmpeg and ffprobe are not on the PATH (apt-get install ffmpeg); MP4/WebM playback is not tested here";
    }
}
