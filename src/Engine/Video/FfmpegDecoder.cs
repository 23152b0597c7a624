/*
 * Plays video files by running ffmpeg and ffprobe as child processes and reading their output
 * through pipes. Open finds the programs, probes the file and, if wanted, reads the sound before
 * the decoder exists. The frame process starts at the first ReadFrame, which then returns one
 * picture per call and false at the end; Rewind drops the process so that the next read starts
 * from the beginning. Abort and Dispose set a flag that is not cleared again, and after that no
 * new frame process can start. Failures reach the caller as VideoException, cancellation as
 * OperationCanceledException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Storyloom.Engine;

/// <summary>
/// Finds the ffmpeg and ffprobe programs on the PATH: only absolute folders are searched (a relative entry such as
/// "." would run whatever the current folder holds), and the full path found is what gets started.
/// </summary>
internal static class FfmpegTools
{
    /// <summary>Folders searched in place of the PATH (tests); null reads the PATH.</summary>
    internal static string? SearchPathOverride { get; set; }

    /// <summary>
    /// Takes the first match in the order of the folders and returns null when there is none; an
    /// unset PATH counts as having no folders.
    /// </summary>
    public static string? Find(string program)
    {
        var path = SearchPathOverride ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            // On Windows just the .exe form is tried, so a script of the same name is not picked
            // up.
            foreach (var name in OperatingSystem.IsWindows() ? [program + ".exe"] : new[] { program })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>Both programs, or a message saying which one is missing.</summary>
    public static (string Ffmpeg, string Ffprobe) Require(string video)
    {
        // Both are looked up before anything runs, so a missing ffprobe is reported in the same
        // way as a missing ffmpeg.
        var ffmpeg = Find("ffmpeg");
        var ffprobe = Find("ffprobe");
        if (ffmpeg is null || ffprobe is null)
            throw new VideoException($"{video} is unplayable here: MP4 and WebM videos need the ffmpeg program (with ffprobe), which is not on the PATH; frame-sequence videos still play");
        return (ffmpeg, ffprobe);
    }

    /// <summary>The program with an argument list (never a shell), its input closed, its errors kept (bounded).</summary>
    public static Process Start(string program, IEnumerable<string> arguments, out StringBuilder errors)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Each argument is passed as one item, so spaces and quotes in a path need no escaping
        // here.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        var kept = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // Lines are read even after the limit, because a full error pipe would block the
            // program while its output is being awaited. The length is tested before adding, so
            // the last line kept may go past 2000 characters. The handler runs on another thread,
            // so readers lock the same builder.
            lock (kept) if (kept.Length < 2000) kept.AppendLine(e.Data);
        };
        if (!process.Start()) throw new VideoException($"{program} did not start");
        // The program sees the end of its input at once and cannot sit waiting for keys.
        process.StandardInput.Close();
        process.BeginErrorReadLine();
        errors = kept;
        return process;
    }

    /// <summary>
    /// Accepts null and a process that has already ended. It may also end between the check and the
    /// kill, which is why the exceptions are swallowed. It neither waits for the exit nor disposes
    /// of the object.
    /// </summary>
    public static void Kill(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>The video named so that ffmpeg reads it as a local file whatever its name looks like.</summary>
    public static string InputArgument(string fullPath) => "file:" + fullPath;
}

/// <summary>
/// MP4 and WebM through ffmpeg: ffprobe reads the size and rate, then ffmpeg streams raw RGBA frames at a constant
/// rate, read one frame at a time (the only buffer is one frame). A loop pass starts the program again. The sound
/// track, when asked for, is read once at prepare as 16-bit stereo PCM. Every process ends with the decoder.
/// </summary>
internal sealed class FfmpegDecoder : IVideoDecoder
{
    private const int AudioRate = 44100;
    /// <summary>
    /// Four bytes make one moment of sound: two channels of two bytes each. The limit comes to
    /// 105,840,000 bytes.
    /// </summary>
    private const long MaxAudioBytes = 10L * 60 * AudioRate * 4;   // ten minutes of sound
    private const int MaxProbeBytes = 1 << 20;

    private readonly string _path;
    private readonly string _ffmpeg;
    /// <summary>
    /// The rate as a fraction, such as 30000/1001, passed to ffmpeg without rounding it to a
    /// decimal.
    /// </summary>
    private readonly string _rate;
    /// <summary>
    /// Held while the frame process is started, killed or replaced and while the abort flag is set,
    /// so that Abort may come from a different thread than the reads.
    /// </summary>
    private readonly object _gate = new();
    private Process? _process;
    /// <summary>
    /// Error text of the latest frame process, filled from another thread; lock the builder itself
    /// to read it.
    /// </summary>
    private StringBuilder? _errors;
    /// <summary>
    /// Also tells a read that was cut short on purpose from one that failed.
    /// </summary>
    private bool _aborted;

    private FfmpegDecoder(string path, string ffmpeg, VideoInfo info, string rate, AudioClip? audio)
    {
        _path = path;
        _ffmpeg = ffmpeg;
        Info = info;
        _rate = rate;
        Audio = audio;
    }

    public VideoInfo Info { get; }

    /// <summary>
    /// Null when sound was not asked for or the file has no sound track.
    /// </summary>
    public AudioClip? Audio { get; }

    public static FfmpegDecoder Open(string path, bool wantAudio)
    {
        var full = Path.GetFullPath(path);
        var (ffmpeg, ffprobe) = FfmpegTools.Require(full);
        var (info, rate, hasAudio) = Probe(ffprobe, full);
        var audio = wantAudio && hasAudio ? ReadAudio(ffmpeg, full) : null;
        return new FfmpegDecoder(full, ffmpeg, info, rate, audio);
    }

    private static (VideoInfo, string, bool) Probe(string ffprobe, string path)
    {
        string[] args = ["-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate", "-of", "json", FfmpegTools.InputArgument(path)];
        var output = RunToEnd(ffprobe, args, MaxProbeBytes, out var code, out var errors);
        if (code != 0) throw new VideoException($"{path} cannot be read by ffprobe: {errors.Trim()}");
        try
        {
            using var doc = JsonDocument.Parse(output);
            JsonElement? video = null;
            var hasAudio = false;
            if (doc.RootElement.TryGetProperty("streams", out var streams))
                foreach (var s in streams.EnumerateArray())
                {
                    var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                    // Keeps the first picture stream, the same one that StartFrames selects with
                    // 0:v:0; later ones are ignored.
                    if (type == "video" && video is null) video = s;
                    if (type == "audio") hasAudio = true;
                }
            if (video is not { } v) throw new VideoException($"{path} has no picture track");
            // A missing size becomes 0 and is left to CheckSize to judge.
            var width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            var height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            VideoDecoders.CheckSize(width, height, path);
            // The average rate is preferred; the second entry is tried when the first is absent or
            // unusable, such as 0/0.
            var rate = Rate(v, "avg_frame_rate") ?? Rate(v, "r_frame_rate") ?? throw new VideoException($"{path}: its frame rate is unknown");
            return (new VideoInfo(width, height, rate.Value, -1), rate.Text, hasAudio);
        }
        catch (JsonException e) { throw new VideoException($"{path}: ffprobe's answer could not be read: {e.Message}", e); }
        catch (InvalidOperationException e) { throw new VideoException($"{path}: ffprobe's answer could not be read: {e.Message}", e); }
    }

    /// <summary>
    /// Turns a fraction such as 30000/1001 into about 29.97 and its text. Signs, spaces, zeros, a
    /// missing slash and rates above MaxFrameRate all give null, so the caller can try another
    /// entry. The text is rebuilt from the parsed numbers, so nothing but digits and a slash
    /// reaches ffmpeg.
    /// </summary>
    private static (double Value, string Text)? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var r) || r.GetString() is not { } text) return null;
        var parts = text.Split('/');
        if (parts.Length != 2
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var num)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var den)
            || num <= 0 || den <= 0) return null;
        var value = (double)num / den;
        return value is > 0 and <= FrameSequenceDecoder.MaxFrameRate
            ? (value, num.ToString(CultureInfo.InvariantCulture) + "/" + den.ToString(CultureInfo.InvariantCulture)) : null;
    }

    private static AudioClip ReadAudio(string ffmpeg, string path)
    {
        string[] args = ["-nostdin", "-v", "error", "-i", FfmpegTools.InputArgument(path), "-map", "0:a:0", "-vn",
            "-f", "s16le", "-acodec", "pcm_s16le", "-ac", "2", "-ar", AudioRate.ToString(CultureInfo.InvariantCulture), "pipe:1"];
        var pcm = RunToEnd(ffmpeg, args, MaxAudioBytes, out var code, out var errors);
        if (code != 0) throw new VideoException($"{path}: its sound track cannot be read: {errors.Trim()}");
        var samples = new float[pcm.Length / 2];
        // Scales 16-bit values to the range from -1 up to just below 1: -32768 gives -1 and 16384
        // gives 0.5. Left and right samples stay interleaved.
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(pcm, i * 2) / 32768f;
        // An empty track becomes one silent moment, a zero for each channel, so the clip is not
        // created without samples.
        return new AudioClip(Path.GetFileName(path), samples.Length == 0 ? new float[2] : samples, 2, AudioRate);
    }

    /// <summary>Runs a program to its end, keeping at most <paramref name="limit"/> bytes of its output.</summary>
    private static byte[] RunToEnd(string program, string[] args, long limit, out int code, out string errors)
    {
        using var process = FfmpegTools.Start(program, args, out var kept);
        try
        {
            using var output = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = process.StandardOutput.BaseStream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the chunk is stored, so the buffer does not grow past the limit;
                // the exception leads to the kill below.
                if (output.Length + n > limit) throw new VideoException($"{program}: the answer is larger than {limit} bytes");
                output.Write(chunk, 0, n);
            }
            // Without a timeout this also waits for the error stream to end, so the text copied
            // next is complete.
            process.WaitForExit();
            code = process.ExitCode;
            lock (kept) errors = kept.ToString();
            return output.ToArray();
        }
        finally
        {
            // Does nothing after a normal end; when reading threw, it stops a program that would
            // otherwise go on running.
            FfmpegTools.Kill(process);
        }
    }

    private Process StartFrames()
    {
        string[] args = ["-nostdin", "-v", "error", "-i", FfmpegTools.InputArgument(_path), "-map", "0:v:0", "-an",
            "-r", _rate, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"];
        // Checking the flag and storing the process under one lock leaves no gap: an abort either
        // comes first and prevents the start, or comes later and finds the process to kill.
        lock (_gate)
        {
            if (_aborted) throw new OperationCanceledException();
            _process = FfmpegTools.Start(_ffmpeg, args, out _errors);
            return _process;
        }
    }

    /// <summary>
    /// The array's length marks the frame boundary, so it must be exactly width x height x 4 bytes:
    /// 3,686,400 for 1280 x 720. After the end, further calls return false again until Rewind.
    /// </summary>
    public bool ReadFrame(byte[] rgba, bool decode)
    {
        var process = _process ?? StartFrames();
        int got;
        // A pipe hands over data in pieces smaller than a frame, so this keeps reading until the
        // array is full or the stream ends.
        try { got = process.StandardOutput.BaseStream.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (_aborted) throw new OperationCanceledException();
            throw new VideoException($"{_path}: ffmpeg stopped: {e.Message}", e);
        }
        if (got == rgba.Length) return true;
        // A killed process can also look like a normal end of stream, so the flag has to be
        // checked before the exit code is judged.
        if (_aborted) throw new OperationCanceledException();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            string errors;
            lock (_errors!) errors = _errors.ToString();
            throw new VideoException($"{_path}: ffmpeg failed: {errors.Trim()}");
        }
        // A clean exit ends the pass; an incomplete last frame is dropped.
        return false;
    }

    /// <summary>
    /// Starts nothing itself: with the field null, the next ReadFrame launches ffmpeg from the
    /// first frame.
    /// </summary>
    public void Rewind()
    {
        lock (_gate)
        {
            FfmpegTools.Kill(_process);
            _process?.Dispose();
            _process = null;
        }
    }

    /// <summary>The frame process of the current pass (tests check it ends with the decoder).</summary>
    internal Process? RunningProcess => _process;

    /// <summary>
    /// Kills without disposing, because a ReadFrame on another thread may still be using the
    /// process; the kill ends its wait for data.
    /// </summary>
    public void Abort()
    {
        lock (_gate)
        {
            _aborted = true;
            FfmpegTools.Kill(_process);
        }
    }

    /// <summary>
    /// May be called more than once, since Kill and the disposal both accept null.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _aborted = true;
            FfmpegTools.Kill(_process);
            _process?.Dispose();
            _process = null;
        }
    }
}
