using System.Numerics;

namespace Storyloom.Engine;

/// <summary>What a video's sound track does: not read, heard, or played silently.</summary>
public enum VideoAudio { Off, On, Muted }

/// <summary>
/// Plays a video file on its object: the current frame is drawn by the object's sprite renderer, scaled to the
/// main camera's view height like a fitted background, and a sound track through the object's audio source. The
/// decoder is chosen by the file's first bytes (our frame sequence always; MP4 and WebM where ffmpeg is on the
/// PATH) and decodes ahead on a worker; which frame shows is decided by the game clock alone, so a headless run
/// sees exactly the frames and the end a window shows (when the worker falls behind, the frame waits for it).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Frames of waiting for a prepare before the one error line about it.</summary>
    public const int PrepareWaitFrames = 21;

    // A frame the worker has not produced after this long means it is stuck, and the video fails.
    private static readonly TimeSpan s_stallTimeout = TimeSpan.FromSeconds(5);

    [DontCopy] private VideoWorker? _worker;
    [DontCopy] private VideoItem? _lookahead;
    [DontCopy] private VideoInfo _info;
    [DontCopy] private AudioClip? _clip;
    [DontCopy] private Texture? _texture;
    [DontCopy] private Sprite? _sprite;
    [DontCopy] private SpriteRenderer? _renderer;
    [DontCopy] private AudioSource? _audioSource;
    private string _source = string.Empty;
    private bool _looping;
    private VideoAudio _audio = VideoAudio.On;
    [DontCopy] private bool _preparing;
    [DontCopy] private bool _prepared;
    [DontCopy] private bool _playRequested;
    [DontCopy] private bool _playing;
    [DontCopy] private double _time;
    [DontCopy] private long _shown = -1;
    [DontCopy] private long _passStart;
    [DontCopy] private int _waitFrames;
    [DontCopy] private bool _errorLogged;
    [DontCopy] private bool _spent;

    /// <summary>The video file; changing it stops what plays.</summary>
    public string Source
    {
        get => _source;
        set
        {
            if (string.Equals(_source, value, StringComparison.Ordinal)) return;
            Stop();
            _source = value ?? string.Empty;
        }
    }

    public bool IsLooping
    {
        get => _looping;
        set
        {
            _looping = value;
            if (_worker is not null) _worker.Looping = value;
            if (_audioSource is not null) _audioSource.Loop = value;
        }
    }

    /// <summary>The sound track: Off is read at prepare (a prepared video keeps what it read); Muted mutes at once.</summary>
    public VideoAudio Audio
    {
        get => _audio;
        set
        {
            _audio = value;
            if (_audioSource is not null) _audioSource.Mute = value != VideoAudio.On;
        }
    }

    /// <summary>The frame size and rate are known and the first frame is decoded.</summary>
    public bool IsPrepared
    {
        get
        {
            PollPrepare();
            return _prepared;
        }
    }

    /// <summary>Playing (a one-shot until its end); false before play, after the end and after a failure.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The video cannot be played; <see cref="Error"/> says why.</summary>
    public bool IsFailed => Error is not null;

    public string? Error { get; private set; }

    public int Width => _info.Width;

    public int Height => _info.Height;

    public double FrameRate => _info.FrameRate;

    /// <summary>Frames in one pass (-1 while unknown: the streamed forms learn it at the first pass end).</summary>
    public long FrameCount { get; private set; } = -1;

    /// <summary>Index of the frame on show within its pass; -1 when none.</summary>
    public long Frame => _shown < 0 ? -1 : _shown - _passStart;

    /// <summary>Seconds of game time played since <see cref="Play"/>, over all passes.</summary>
    public double Time => _time;

    /// <summary>The frame on show (null before the first one).</summary>
    public Texture? Texture => _texture;

    public SpriteRenderer? Renderer => _renderer;

    public AudioSource? AudioSource => _audioSource;

    /// <summary>Raised at the end of every pass: once for a one-shot (which then stops), each loop for a looped one.</summary>
    public event Action<VideoPlayer>? EndReached;

    /// <summary>Raised once when the video turns out unplayable.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        _audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _audioSource.PlayOnAwake = false;
        _audioSource.Loop = _looping;
        _audioSource.Mute = _audio != VideoAudio.On;
    }

    /// <summary>Opens the file and decodes its first frame on the worker; <see cref="IsPrepared"/> tells when done.</summary>
    public void Prepare()
    {
        if (_preparing || _prepared) return;
        Error = null;
        _errorLogged = false;
        _waitFrames = 0;
        if (_source.Length == 0)
        {
            Fail("no video source is set");
            return;
        }
        if (!File.Exists(_source))
        {
            // Known at once: a one-shot that waits on it ends this frame.
            Fail($"the file {_source} does not exist");
            return;
        }
        _preparing = true;
        _worker = new VideoWorker(_source, _looping, _audio != VideoAudio.Off);
        _worker.Start();
    }

    /// <summary>
    /// Plays from the start; an unprepared video is prepared first and starts the frame it is ready. A one-shot
    /// video that cannot be played ends at once, so whoever waits for its end goes on.
    /// </summary>
    public void Play()
    {
        if (_playing) return;
        // A one-shot that reached its end has no decoder left: it plays again from a fresh one.
        if (_spent) Stop();
        _playRequested = true;
        if (IsFailed)
        {
            EndUnplayable();
            return;
        }
        Prepare();
        PollPrepare();
        if (_prepared) BeginPlayback();
    }

    /// <summary>Stops playing, ends the decoder (and its process) and clears the picture. Raises nothing.</summary>
    public void Stop()
    {
        _playRequested = false;
        _playing = false;
        _preparing = false;
        _prepared = false;
        _spent = false;
        _worker?.Stop();
        _worker = null;
        _lookahead = null;
        _shown = -1;
        _passStart = 0;
        _time = 0;
        FrameCount = -1;
        Error = null;
        _waitFrames = 0;
        if (_audioSource is not null && _audioSource.IsAlive)
        {
            _audioSource.Stop();
            _audioSource.Clip = null;
        }
        if (_renderer is not null && _renderer.IsAlive) _renderer.Sprite = null;
    }

    protected override void Update()
    {
        if (_preparing)
        {
            PollPrepare();
            if (!_prepared && !IsFailed && ++_waitFrames == PrepareWaitFrames) LogOnce($"Video {_source} is still not prepared after {PrepareWaitFrames} frames");
        }
        if (_prepared && _playRequested && !_playing) BeginPlayback();
        else if (_playing) Advance(GameTime.DeltaTime);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void PollPrepare()
    {
        if (!_preparing || _prepared || _worker is null) return;
        while (!_prepared && _worker is not null && Take(wait: false) is { } item)
        {
            switch (item)
            {
                case VideoItem.Header h:
                    _info = h.Info;
                    _clip = h.Audio;
                    if (h.Info.FrameCount > 0) FrameCount = h.Info.FrameCount;
                    break;
                case VideoItem.Frame:
                    _lookahead = item;
                    _prepared = true;
                    _preparing = false;
                    break;
                case VideoItem.Failure f:
                    Fail(f.Message);
                    return;
                case VideoItem.PassEnd:
                    Fail($"{_source} has no frames");
                    return;
            }
        }
    }

    private void BeginPlayback()
    {
        _playing = true;
        _time = 0;
        _passStart = 0;
        _shown = -1;
        EnsureTexture();
        ShowDue(0);
        if (_playing && _clip is not null && _audio != VideoAudio.Off && _audioSource is not null && _audioSource.IsActiveAndEnabled)
        {
            _audioSource.Clip = _clip;
            _audioSource.Loop = _looping;
            _audioSource.Mute = _audio == VideoAudio.Muted;
            _audioSource.Play();
        }
    }

    private void Advance(float dt)
    {
        _time += dt;
        // The small allowance keeps a frame boundary reached by summed deltas (6 x 1/60 = 0.1) on its frame.
        ShowDue((long)Math.Floor(_time * _info.FrameRate + 1e-6));
    }

    /// <summary>Brings the picture to frame <paramref name="due"/>, passing pass ends on the way.</summary>
    private void ShowDue(long due)
    {
        _worker?.Want(due);
        VideoItem.Frame? last = null;
        while (_playing && _shown < due)
        {
            var item = Take(wait: true);
            if (item is null)
            {
                Fail($"{_source}: the decoder stopped without finishing the video");
                break;
            }
            if (item is VideoItem.Frame f)
            {
                if (last is not null) _worker?.Recycle(last.Pixels);
                last = f;
                _shown = f.Sequence;
            }
            else if (item is VideoItem.PassEnd end)
            {
                if (!PassEnded(end.Sequence)) break;
            }
            else if (item is VideoItem.Failure failure)
            {
                Fail(failure.Message);
                break;
            }
        }
        if (last is not null && _texture is not null)
        {
            Buffer.BlockCopy(last.Pixels, 0, _texture.Pixels, 0, _texture.Pixels.Length);
            _texture.Apply();
            _worker?.Recycle(last.Pixels);
        }
        FitToView();
    }

    /// <summary>A pass ended at <paramref name="sequence"/>; true when playing goes on (looping).</summary>
    private bool PassEnded(long sequence)
    {
        FrameCount = sequence - _passStart;
        if (!_looping)
        {
            _playing = false;
            _playRequested = false;
            _spent = true;
            if (_audioSource is not null && _audioSource.IsAlive) _audioSource.Stop();
            EndReached?.Invoke(this);
            return false;
        }
        _passStart = sequence;
        if (_audioSource is not null && _audioSource.IsAlive && _audioSource.IsPlaying) _audioSource.Time = 0;
        EndReached?.Invoke(this);
        return true;
    }

    private VideoItem? Take(bool wait)
    {
        if (_lookahead is { } next)
        {
            _lookahead = null;
            return next;
        }
        if (_worker is null) return null;
        try
        {
            return _worker.Queue.TryTake(out var item, wait ? s_stallTimeout : TimeSpan.Zero) ? item : null;
        }
        catch (ObjectDisposedException) { return null; }
    }

    private void EnsureTexture()
    {
        if (_texture is not null && _texture.Width == _info.Width && _texture.Height == _info.Height) return;
        _texture?.Release();
        _texture = new Texture(_info.Width, _info.Height, null, "video " + Path.GetFileName(_source));
        _sprite = Sprite.Create(_texture);
    }

    /// <summary>As high as the main camera's view, centred on the object, like a fitted background.</summary>
    private void FitToView()
    {
        if (_renderer is null || !_renderer.IsAlive || _sprite is null) return;
        _renderer.Sprite = _sprite;
        var viewHeight = 2f * (Camera.Main?.OrthographicSize ?? 5f);
        var scale = viewHeight / _sprite.WorldSize.Y;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Fail(string message)
    {
        _preparing = false;
        _prepared = false;
        _worker?.Stop();
        _worker = null;
        _lookahead = null;
        var wasPlaying = _playing;
        _playing = false;
        Error = message;
        LogOnce($"Video {_source} cannot be played: {message}");
        ErrorReceived?.Invoke(this, message);
        if (_playRequested || wasPlaying) EndUnplayable();
    }

    private void EndUnplayable()
    {
        if (_looping) return;   // a looped background keeps waiting, as for any unprepared video
        _playRequested = false;
        if (_audioSource is not null && _audioSource.IsAlive) _audioSource.Stop();
        EndReached?.Invoke(this);
    }

    private void LogOnce(string message)
    {
        if (_errorLogged) return;
        _errorLogged = true;
        Log.Error(message);
    }
}
