namespace Storyloom.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> (and one-shots on top) through <see cref="AudioOutput"/>. Audio runs on real
/// time: the time scale does not slow it. Disabling the source or deactivating its object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    [DontCopy] private AudioMixer.Voice? _main;
    [DontCopy] private readonly List<AudioMixer.Voice> _shots = new();
    [DontCopy] private double _seekFrames;

    /// <summary>Plays <see cref="Clip"/> when the source is enabled (also the first time).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _seekFrames = 0;
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Push(); }
    }

    /// <summary>Playback speed and pitch, 0 (held) to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f); Push(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Push(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; Push(); }
    }

    /// <summary>The main clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            Reap();
            if (_main is { Paused: false }) return true;
            foreach (var s in _shots) if (!s.Paused) return true;
            return false;
        }
    }

    public bool IsPaused
    {
        get
        {
            Reap();
            return _main is { Paused: true };
        }
    }

    /// <summary>Seconds into the main clip; setting it seeks (or sets where the next Play starts).</summary>
    public float Time
    {
        get
        {
            if (_clip == null) return 0f;
            return (float)(TimeSamplesExact / _clip.SampleRate);
        }
        set
        {
            if (_clip == null) return;
            double frames = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.SampleRate;
            SeekFrames(frames);
        }
    }

    /// <summary>Frames (samples per channel) into the main clip.</summary>
    public int TimeSamples
    {
        get => (int)TimeSamplesExact;
        set
        {
            if (_clip == null) return;
            SeekFrames(Math.Clamp(value, 0, _clip.FrameCount));
        }
    }

    private double TimeSamplesExact
    {
        get
        {
            Reap();
            if (_main == null) return _seekFrames;
            lock (AudioMixer.Gate) return _main.Position;
        }
    }

    private void SeekFrames(double frames)
    {
        Reap();
        if (_main == null) { _seekFrames = frames; return; }
        lock (AudioMixer.Gate) _main.Position = frames;
    }

    /// <summary>Plays the clip from the start (or from a time set while stopped).</summary>
    public void Play()
    {
        StopMain();
        if (_clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on {SceneObject.Name} cannot play while disabled or inactive.");
            return;
        }
        Prepare();
        double start = _seekFrames;
        _seekFrames = 0;
        _main = AudioMixer.Start(this, _clip, 1f, oneShot: false, start);
        Push();
    }

    /// <summary>Plays a clip once on top of whatever plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on {SceneObject.Name} cannot play while disabled or inactive.");
            return;
        }
        Prepare();
        Reap();
        var v = AudioMixer.Start(this, clip, Math.Max(0f, volumeScale), oneShot: true, 0);
        _shots.Add(v);
        Push();
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in _shots) AudioMixer.Remove(s);
        _shots.Clear();
        _seekFrames = 0;
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        Reap();
        lock (AudioMixer.Gate)
        {
            if (_main != null) _main.Paused = paused;
            foreach (var s in _shots) s.Paused = paused;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private static void Prepare()
    {
        AudioOutput.EnsureDevice();
        AudioSystem.Ensure();
    }

    private void StopMain()
    {
        if (_main == null) return;
        AudioMixer.Remove(_main);
        _main = null;
    }

    private void Reap()
    {
        if (_main is { Finished: true })
        {
            AudioMixer.Remove(_main);
            _main = null;
            _seekFrames = 0;
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
            if (_shots[i].Finished) { AudioMixer.Remove(_shots[i]); _shots.RemoveAt(i); }
    }

    private void Push()
    {
        lock (AudioMixer.Gate)
        {
            if (_main != null) Apply(_main);
            foreach (var s in _shots) Apply(s);
        }
    }

    private void Apply(AudioMixer.Voice v)
    {
        v.Volume = _volume;
        v.Pitch = _pitch;
        v.Mute = _mute;
        v.Loop = _loop;
    }
}
