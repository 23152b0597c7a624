namespace Storyloom.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}

/// <summary>
/// A value animated over time. Tweens start on the frame after they are created, run on game time unless
/// told to ignore the time scale, and are removed once complete or killed. Configure with the fluent
/// <c>Set…</c>/<c>On…</c> extensions right after creation.
/// </summary>
public abstract partial class Tween
{
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private Func<float, float>? _customEase;
    private bool _completeFired;

    private const double EndSlack = 1e-5;

    internal Sequence? Parent;
    internal readonly long CreatedFrame = GameTime.FrameCount;
    internal double Position; // double: endless tweens stay precise after hours

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    /// <summary>Number of loops; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }
    /// <summary>The object this tween animates; <see cref="KillAll(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }
    /// <summary>A scene object whose destruction ends the tween quietly.</summary>
    public SceneObject? Link { get; private set; }

    public bool IsKilled { get; private set; }
    public bool IsActive => !IsKilled;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }
    /// <summary>Seconds played, including the delay.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    protected Tween() => TweenRunner.Add(this);

    internal void SetDelayCore(float seconds) { ThrowIfNested(); Delay = Math.Max(0f, seconds); }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or at least 1.");
        ThrowIfNested();
        Loops = loops;
        LoopType = type;
    }

    internal void SetEaseCore(Ease ease) { Ease = ease; _customEase = null; }
    internal void SetEaseCore(Func<float, float> curve) { _customEase = curve ?? throw new ArgumentNullException(nameof(curve)); }
    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoreTimeScale = ignore;
    internal void SetTargetCore(object? target) => Target = target;
    internal void SetLinkCore(SceneObject? link) => Link = link;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    private void ThrowIfNested()
    {
        if (Parent != null) throw new InvalidOperationException("Configure a tween before adding it to a sequence.");
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() { if (Parent == null) IsPaused = true; }

    public void Play() { if (Parent == null) IsPaused = false; }

    public void TogglePause() { if (IsPaused) Play(); else Pause(); }

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback (an endless tween just stops where it is).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }
        if (complete && !IsComplete && Loops > 0) SafeGoto(FullDuration);
        MarkKilled();
    }

    /// <summary>Jumps to the end, runs the completion callback and removes the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Plays again from the start (only while the tween is still alive).</summary>
    public void Restart()
    {
        if (IsKilled || Parent != null) return;
        IsComplete = false;
        IsPaused = false;
        if (HasStarted) Rewound();
        Position = 0f;
    }

    /// <summary>Back to the start for <see cref="Restart"/>.</summary>
    internal virtual void Rewound() => SafeGoto(0f);

    /// <summary>A wait for routines that ends when the tween completes or is killed.</summary>
    public IWait WaitForCompletion() => new TweenWait(this);

    internal void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        Invoke(_onKill);
    }

    /// <summary>One frame for a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || IsPaused || IsComplete) return;
        if (LinkGone()) { MarkKilled(); return; }
        // The frame a tween is created in does not count: it shows its start and moves from the next frame on.
        SafeGoto(CreatedFrame == GameTime.FrameCount ? 0.0 : Position + dt);
        if (IsComplete) MarkKilled();
    }

    internal bool LinkGone() => Link != null && Link.IsDestroyed;

    private protected void SafeGoto(double position)
    {
        try
        {
            Goto(position);
        }
        catch (Exception e)
        {
            Log.Error($"Tween stopped after an error in its setter or callback: {e}");
            IsComplete = false;
            MarkKilled();
        }
    }

    /// <summary>Renders the tween at a position (seconds including the delay) and fires the callbacks passed.</summary>
    internal void Goto(double position)
    {
        double full = FullDuration;
        if (position < 0.0) position = 0.0;
        // Frame deltas add up with rounding (1/100 s is a little less than 0.01 as a float): within a hair of the
        // end counts as the end, so a 0.5 s tween ends on the 50th frame at 100 fps, alone or in a sequence.
        if (position > full - EndSlack) position = full;
        Position = position;

        if (position < Delay)
        {
            // Rewound into the delay (a looping sequence): show the start again.
            if (HasStarted) Render(0f, 0f, 0);
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            Invoke(_onStart);
        }

        double t = Math.Max(0.0, position - Delay);
        int loop;
        float frac;
        if (Duration <= 0f || (Loops > 0 && position >= full))
        {
            // At the end (or no length): the last loop's end, exactly, whatever the rounding of the division.
            loop = Loops > 0 ? Loops - 1 : 0;
            frac = 1f;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue, Math.Floor(t / Duration));
            frac = (float)((t - loop * (double)Duration) / Duration);
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; frac = 1f; }
            if (frac < 0f) frac = 0f;
            if (frac > 1f) frac = 1f;
        }

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float local = backwards ? 1f - frac : frac;
        Render(local, EaseOf(local), loop);

        int finishedLoops = Loops > 0 && position >= full ? Loops : loop;
        if (finishedLoops > CompletedLoops)
        {
            int passed = finishedLoops - CompletedLoops;
            CompletedLoops = finishedLoops;
            for (int i = 0; i < passed; i++) Invoke(_onStepComplete);
        }
        else if (finishedLoops < CompletedLoops)
        {
            CompletedLoops = finishedLoops;
        }

        Invoke(_onUpdate);

        if (Loops > 0 && position >= full)
        {
            IsComplete = true;
            if (!_completeFired)
            {
                _completeFired = true;
                Invoke(_onComplete);
            }
        }
        else
        {
            IsComplete = false;
            _completeFired = false;
        }
    }

    private float EaseOf(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return _customEase != null ? _customEase(t) : Easing.Evaluate(Ease, t);
    }

    private static void Invoke(Action? a) => a?.Invoke();

    /// <summary>Captures start values; runs once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Shows the tween at raw progress <paramref name="progress"/> of loop <paramref name="loop"/>
    /// (already mirrored for yoyo loops) with <paramref name="eased"/> its eased value.</summary>
    protected abstract void Render(float progress, float eased, int loop);
}
