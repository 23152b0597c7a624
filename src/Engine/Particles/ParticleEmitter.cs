using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Emits and simulates particles (the same headless and in the window): a steady rate and bursts per emission
/// cycle, lifetime, speed in a spread of directions, gravity, drag, colour and size over life, a cap on the
/// count. <see cref="IsPlaying"/> stays true after <see cref="Stop"/> until the last particle has died.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IParticleSource
{
    // Frame deltas add up with rounding: within this of a time counts as reached.
    private const float Slack = 1e-5f;

    [DontCopy] private readonly List<Particle> _particles = new();
    [DontCopy] private Random _random = new();
    [DontCopy] private bool _emitting;
    [DontCopy] private float _time;
    [DontCopy] private float _rateCarry;
    [DontCopy] private bool _wasDisabled;

    /// <summary>Starts emitting when the object wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds of one emission cycle; bursts repeat each cycle while looping.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds from Play to the first emission.</summary>
    public float StartDelay { get; set; }
    /// <summary>Particles a second.</summary>
    public float Rate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public MinMax Lifetime { get; set; } = 1f;
    /// <summary>World units a second.</summary>
    public MinMax Speed { get; set; } = 2f;
    /// <summary>World units.</summary>
    public MinMax Size { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees a second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Central direction of emission in degrees (0 = +x, 90 = up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Width of the cone of directions in degrees; 360 sends particles every way.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Particles start anywhere within this radius around the emitter.</summary>
    public float Radius { get; set; }
    /// <summary>Acceleration in world units a second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of the velocity lost a second.</summary>
    public float Drag { get; set; }
    /// <summary>Multiplies the start colour over life.</summary>
    public Gradient? ColorOverLife { get; set; }
    /// <summary>Multiplies the start size over life.</summary>
    public Curve? SizeOverLife { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Fixes the random sequence (the same effect every time); null picks a new one each Play.</summary>
    public int? Seed { get; set; }
    public bool UseUnscaledTime { get; set; }
    /// <summary>World: particles stay where they were emitted when the emitter moves. Local: they move with it.</summary>
    public bool WorldSpace { get; set; } = true;
    public Sprite? Sprite { get; set; }
    /// <summary>Emitters draw after the world's sprites, lower orders first.</summary>
    public int SortingOrder { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;
    public bool IsEmitting => _emitting;
    public bool IsPlaying => _emitting || _particles.Count > 0;

    /// <summary>Seconds into the current emission (including the start delay).</summary>
    public float Time => _time;

    public void Play()
    {
        if (_emitting) return;
        _random = Seed is { } s ? new Random(s) : new Random();
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        ParticleSystemRunner.Register(this);
        // Bursts at 0 come with Play itself; later ones when the emission time passes them.
        if (StartDelay <= 0f)
            foreach (var b in Bursts)
                if (b.Time == 0f) Burst(b.Count);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once (up to the cap).</summary>
    public void Emit(int count)
    {
        ParticleSystemRunner.Register(this);
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle());
    }

    protected override void Awake()
    {
        // Drawn by the UI: positions are canvas units local to the rectangle, whichever component woke first.
        if (GetComponent<UI.UIParticles>() != null) WorldSpace = false;
        ParticleSystemRunner.Register(this);
        ParticleDrawing.EnsureHooked();
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable()
    {
        // Shown again: an effect that plays on awake starts over, like a freshly made one.
        if (!_wasDisabled) return;
        _wasDisabled = false;
        if (PlayOnAwake)
        {
            Stop(clear: true);
            Play();
        }
    }

    protected override void OnDisable() => _wasDisabled = true;

    protected override void OnDestroy() => ParticleSystemRunner.Unregister(this);

    protected internal override void CopyFrom(Component source, InstantiateMap map)
    {
        base.CopyFrom(source, map);
        Bursts = new List<ParticleBurst>(((ParticleEmitter)source).Bursts);
    }

    internal void Tick(float unscaled, float scaled)
    {
        float dt = UseUnscaledTime ? unscaled : scaled;
        if (dt <= 0f) return;
        Simulate(dt);
        if (_emitting) EmitOver(dt);
    }

    private void Simulate(float dt)
    {
        int write = 0;
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - Slack) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Shade(ref p);
            _particles[write++] = p;
        }
        if (write < _particles.Count) _particles.RemoveRange(write, _particles.Count - write);
    }

    private void EmitOver(float dt)
    {
        float before = _time;
        _time += dt;
        float a0 = before - StartDelay, a1 = _time - StartDelay; // seconds of emission, negative during the delay
        if (a1 < -Slack) return;
        float cycle = Math.Max(1e-3f, Duration);
        float end = Looping ? a1 : Math.Min(a1, cycle);
        float from = Math.Max(0f, a0);

        if (end > from)
        {
            _rateCarry += Rate * (end - from);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Burst(n);
        }

        if (Bursts.Count > 0 && end > a0)
        {
            int c0 = Math.Max(0, (int)MathF.Floor(a0 / cycle));
            int c1 = Looping ? Math.Min((int)MathF.Floor((end + Slack) / cycle), c0 + 1000) : 0;
            for (int c = c0; c <= c1; c++)
            {
                foreach (var b in Bursts)
                {
                    if (b.Time < 0f || b.Time > cycle) continue;
                    float at = c * cycle + b.Time;
                    if (at > a0 + Slack && at <= end + Slack) Burst(b.Count);
                }
            }
        }

        if (!Looping && a1 >= cycle - Slack) _emitting = false;
    }

    private void Burst(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle());
    }

    private Particle NewParticle()
    {
        float angle = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (Radius > 0f)
        {
            float a = (float)_random.NextDouble() * MathF.Tau;
            float r = Radius * MathF.Sqrt((float)_random.NextDouble());
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var origin = WorldSpace ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        var p = new Particle
        {
            Position = origin + offset,
            Velocity = dir * Speed.Pick(_random),
            Lifetime = Math.Max(1e-3f, Lifetime.Pick(_random)),
            StartSize = Size.Pick(_random),
            Rotation = StartRotation.Pick(_random),
            AngularVelocity = AngularVelocity.Pick(_random),
            StartColor = StartColor,
        };
        Shade(ref p);
        return p;
    }

    private void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Color = ColorOverLife is { } g ? p.StartColor * g.Evaluate(t) : p.StartColor;
        p.Size = SizeOverLife is { } c ? p.StartSize * c.Evaluate(t) : p.StartSize;
    }
}

/// <summary>Steps the emitters once a frame after the behaviours' Update.</summary>
internal static class ParticleSystemRunner
{
    private static readonly MotionTicker<ParticleEmitter> s_emitters = new(MotionSystems.ParticleOrder, static (e, unscaled, scaled) => e.Tick(unscaled, scaled));

    /// <summary>Emitters alive in loaded scenes (for renderers).</summary>
    internal static IReadOnlyList<ParticleEmitter> All => s_emitters.All;

    internal static void Register(ParticleEmitter e) => s_emitters.Register(e);

    internal static void Unregister(ParticleEmitter e) => s_emitters.Unregister(e);
}
