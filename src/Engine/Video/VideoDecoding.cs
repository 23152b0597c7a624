using System.Collections.Concurrent;

namespace Storyloom.Engine;

/// <summary>What a decoder found in a video file: frame size and rate, and the frame count when it is known.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, int FrameCount);

/// <summary>A video that cannot be played: missing, damaged, of an unknown kind or without a decoder here.</summary>
public sealed class VideoException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// One decoder of one file, used by one worker thread: frames in order into RGBA buffers (row 0 the top row), a
/// pass at a time. <see cref="Abort"/> may come from another thread and makes a blocked read return.
/// </summary>
internal interface IVideoDecoder : IDisposable
{
    VideoInfo Info { get; }

    /// <summary>The sound track, or null when the file has none or it was not asked for.</summary>
    AudioClip? Audio { get; }

    /// <summary>Reads the next frame of the pass into <paramref name="rgba"/> (decoded only when asked); false at its end.</summary>
    bool ReadFrame(byte[] rgba, bool decode);

    /// <summary>Starts the next pass from the first frame.</summary>
    void Rewind();

    void Abort();
}

/// <summary>Chooses the decoder by the file's first bytes, never by its name.</summary>
internal static class VideoDecoders
{
    // Frames larger than this are refused rather than filling memory with a few frames of queue.
    internal const int MaxSide = 4096;

    internal enum Kind { Unknown, FrameSequence, Mp4, WebM }

    internal static Kind Sniff(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[0] == 'P' && head[1] == 'K' && head[2] == 3 && head[3] == 4) return Kind.FrameSequence;
        if (head.Length >= 8 && head[4] == 'f' && head[5] == 't' && head[6] == 'y' && head[7] == 'p') return Kind.Mp4;
        if (head.Length >= 4 && head[0] == 0x1A && head[1] == 0x45 && head[2] == 0xDF && head[3] == 0xA3) return Kind.WebM;
        return Kind.Unknown;
    }

    public static IVideoDecoder Open(string path, bool wantAudio)
    {
        if (!File.Exists(path)) throw new VideoException($"the file {path} does not exist");
        var head = new byte[16];
        int read;
        try
        {
            using var f = File.OpenRead(path);
            read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (IOException e) { throw new VideoException($"the file {path} cannot be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new VideoException($"the file {path} cannot be read: {e.Message}", e); }
        return Sniff(head.AsSpan(0, read)) switch
        {
            Kind.FrameSequence => new FrameSequenceDecoder(path, wantAudio),
            Kind.Mp4 or Kind.WebM => FfmpegDecoder.Open(path, wantAudio),
            _ => throw new VideoException($"{path} is not a video this game can play (neither a frame sequence nor MP4 or WebM)"),
        };
    }

    internal static void CheckSize(int width, int height, string path)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new VideoException($"{path}: frame size {width}x{height} is outside 1..{MaxSide}");
    }
}

/// <summary>What the worker hands the main thread, in order: the header, frames and pass ends, or an error.</summary>
internal abstract record VideoItem
{
    public sealed record Header(VideoInfo Info, AudioClip? Audio) : VideoItem;
    public sealed record Frame(long Sequence, byte[] Pixels) : VideoItem;
    public sealed record PassEnd(long Sequence) : VideoItem;
    public sealed record Failure(string Message) : VideoItem;
}

/// <summary>
/// Decodes a file ahead of the clock on its own thread into a small bounded queue. Frames carry a sequence number
/// that keeps counting over loop passes, so the main thread can match them to its clock. Frames the clock has
/// already passed are skipped without decoding where the format allows it.
/// </summary>
internal sealed class VideoWorker
{
    public const int QueueCapacity = 4;

    private readonly string _path;
    private readonly bool _wantAudio;
    private readonly BlockingCollection<VideoItem> _queue = new(QueueCapacity);
    private readonly ConcurrentBag<byte[]> _free = new();
    private readonly CancellationTokenSource _cancel = new();
    private IVideoDecoder? _decoder;
    private long _wanted;
    private volatile bool _looping;
    private int _frameBytes;

    public VideoWorker(string path, bool looping, bool wantAudio)
    {
        _path = path;
        _looping = looping;
        _wantAudio = wantAudio;
    }

    public BlockingCollection<VideoItem> Queue => _queue;

    public bool Looping { set => _looping = value; }

    /// <summary>The first sequence number the clock still needs; earlier ones are skipped.</summary>
    public void Want(long sequence) => Volatile.Write(ref _wanted, sequence);

    public void Recycle(byte[] buffer)
    {
        if (buffer.Length == _frameBytes && _free.Count < QueueCapacity + 2) _free.Add(buffer);
    }

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        thread.Start();
    }

    /// <summary>Ends decoding (and a decoder's process) without waiting for the thread.</summary>
    public void Stop()
    {
        if (_cancel.IsCancellationRequested) return;
        _cancel.Cancel();
        Volatile.Read(ref _decoder)?.Abort();
    }

    private void Run()
    {
        var token = _cancel.Token;
        IVideoDecoder? decoder = null;
        try
        {
            decoder = VideoDecoders.Open(_path, _wantAudio);
            Volatile.Write(ref _decoder, decoder);
            if (token.IsCancellationRequested) return;
            var info = decoder.Info;
            _frameBytes = info.Width * info.Height * 4;
            _queue.Add(new VideoItem.Header(info, decoder.Audio), token);
            long sequence = 0;
            var inPass = 0;
            while (!token.IsCancellationRequested)
            {
                var buffer = _free.TryTake(out var b) ? b : new byte[_frameBytes];
                var decode = sequence >= Volatile.Read(ref _wanted);
                if (!decoder.ReadFrame(buffer, decode))
                {
                    Recycle(buffer);
                    if (inPass == 0) throw new VideoException($"{_path} has no frames");
                    _queue.Add(new VideoItem.PassEnd(sequence), token);
                    if (!_looping) break;
                    decoder.Rewind();
                    inPass = 0;
                    continue;
                }
                inPass++;
                if (decode) _queue.Add(new VideoItem.Frame(sequence, buffer), token);
                else Recycle(buffer);
                sequence++;
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!token.IsCancellationRequested)
            {
                var message = e is VideoException ? e.Message : $"{_path}: {e.Message}";
                try { _queue.Add(new VideoItem.Failure(message), token); } catch (OperationCanceledException) { }
                catch (InvalidOperationException) { }
            }
        }
        finally
        {
            decoder?.Dispose();
            _queue.CompleteAdding();
        }
    }
}
