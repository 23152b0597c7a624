/*
 * Serves stored JPEG frames from an open ZIP archive, one per call, as RGBA pixels. The
 * constructor reads the header first, because its frame count sizes the table of entries, then
 * looks up each frame and, if asked, decodes the sound track. After that ReadFrame walks the table
 * with a cursor that Rewind sets back to zero, so a loop pass never reopens the file. The archive
 * stays open until Dispose, since pictures are unpacked only when read. VideoWorker makes these
 * calls from its single thread, so the cursor has no lock.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Storyloom.Engine;

/// <summary>
/// Our own video form, a ZIP like the bundles: <c>video.json</c> with <c>fps</c>, <c>width</c>, <c>height</c> and
/// <c>frames</c>; frames <c>frames/0.jpg</c> ... <c>frames/{frames-1}.jpg</c>, each exactly width x height; an
/// optional <c>audio.wav</c>. Every frame entry is checked when the file opens, so a damaged file fails at prepare,
/// not half way through.
/// </summary>
internal sealed class FrameSequenceDecoder : IVideoDecoder
{
    public const string HeaderEntry = "video.json";
    public const string AudioEntry = "audio.wav";
    public const double MaxFrameRate = 120;
    /// <summary>
    /// Limit for one unpacked entry: 67,108,864 bytes, applied alike to header, sound track and
    /// pictures.
    /// </summary>
    private const long MaxEntryBytes = 64L * 1024 * 1024;

    private readonly string _path;
    private readonly ZipArchive _zip;
    private readonly ZipArchiveEntry[] _frames;
    private int _next;

    public FrameSequenceDecoder(string path, bool wantAudio)
    {
        _path = path;
        try
        {
            _zip = ZipFile.OpenRead(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new VideoException($"{path} is a damaged frame sequence: {e.Message}", e);
        }
        try
        {
            Info = ReadHeader();
            _frames = new ZipArchiveEntry[Info.FrameCount];
            // Only the presence of each entry is established here; its bytes are first read and
            // decoded in ReadFrame.
            for (var i = 0; i < Info.FrameCount; i++)
                _frames[i] = _zip.GetEntry(FrameEntry(i)) ?? throw new VideoException($"{path}: frame {FrameEntry(i)} is missing");
            if (wantAudio && _zip.GetEntry(AudioEntry) is { } audio)
            {
                try { Audio = AudioClip.Decode(ReadEntry(audio), Path.GetFileName(path)); }
                catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException)
                {
                    throw new VideoException($"{path}: its sound track cannot be read: {e.Message}", e);
                }
            }
        }
        catch
        {
            // A throwing constructor leaves the caller no object to dispose, so the archive has to
            // be closed here.
            _zip.Dispose();
            throw;
        }
    }

    public VideoInfo Info { get; }

    public AudioClip? Audio { get; }

    public static string FrameEntry(int index) => "frames/" + index.ToString(CultureInfo.InvariantCulture) + ".jpg";

    private VideoInfo ReadHeader()
    {
        var entry = _zip.GetEntry(HeaderEntry) ?? throw new VideoException($"{_path} is a ZIP file without {HeaderEntry}: not a frame sequence");
        try
        {
            using var doc = JsonDocument.Parse(ReadEntry(entry));
            var root = doc.RootElement;
            // A fraction such as 2.5 or a number beyond the int range makes TryGetInt32 return
            // false, giving the same error as a missing name.
            int Int(string name) => root.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) ? i
                : throw new VideoException($"{_path}: {HeaderEntry} needs a whole number \"{name}\"");
            var fps = root.TryGetProperty("fps", out var f) && f.TryGetDouble(out var d) ? d
                : throw new VideoException($"{_path}: {HeaderEntry} needs a number \"fps\"");
            // Zero is refused and 120 accepted. The negated test would also refuse NaN, for which
            // both comparisons are false.
            if (!(fps > 0 && fps <= MaxFrameRate)) throw new VideoException($"{_path}: frame rate {fps} is outside 0..{MaxFrameRate}");
            int width = Int("width"), height = Int("height"), frames = Int("frames");
            VideoDecoders.CheckSize(width, height, _path);
            if (frames <= 0) throw new VideoException($"{_path} has no frames");
            return new VideoInfo(width, height, fps, frames);
        }
        catch (JsonException e) { throw new VideoException($"{_path}: {HeaderEntry} is not valid JSON: {e.Message}", e); }
        catch (InvalidOperationException e) { throw new VideoException($"{_path}: {HeaderEntry} is not an object: {e.Message}", e); }
    }

    private byte[] ReadEntry(ZipArchiveEntry entry)
    {
        // Checked against the declared unpacked length before the array of that size is allocated.
        if (entry.Length > MaxEntryBytes) throw new VideoException($"{_path}: {entry.FullName} is larger than {MaxEntryBytes} bytes");
        using var s = entry.Open();
        var data = new byte[entry.Length];
        s.ReadExactly(data);
        return data;
    }

    public bool ReadFrame(byte[] rgba, bool decode)
    {
        if (_next >= _frames.Length) return false;
        // The cursor moves even for a skipped frame, keeping it in step with the worker's sequence
        // count. With 3 frames, three calls return true and the fourth false until Rewind.
        var index = _next++;
        if (!decode) return true;
        Texture picture;
        var data = ReadEntry(_frames[index]);
        // The size a frame claims is checked before decoding, so one odd frame cannot ask for gigabytes.
        var claimed = StbImageSharp.ImageInfo.FromStream(new MemoryStream(data));
        if (claimed is { } c && (c.Width != Info.Width || c.Height != Info.Height))
            throw new VideoException($"{_path}: frame {index} is {c.Width}x{c.Height}, not {Info.Width}x{Info.Height}");
        try { picture = Texture.Decode(data, FrameEntry(index)); }
        catch (InvalidDataException e) { throw new VideoException($"{_path}: frame {index} is damaged: {e.Message}", e); }
        // Repeated on the decoded picture because the earlier check is passed over when no image
        // header was recognised.
        if (picture.Width != Info.Width || picture.Height != Info.Height)
            throw new VideoException($"{_path}: frame {index} is {picture.Width}x{picture.Height}, not {Info.Width}x{Info.Height}");
        // The caller's buffer sets the byte count; the worker sizes it width x height x 4, so
        // 640x360 copies 921,600 bytes.
        Buffer.BlockCopy(picture.Pixels, 0, rgba, 0, rgba.Length);
        return true;
    }

    public void Rewind() => _next = 0;

    /// <summary>
    /// Nothing to interrupt here: the worker checks its cancellation token between frames.
    /// </summary>
    public void Abort() { }

    public void Dispose() => _zip.Dispose();
}
