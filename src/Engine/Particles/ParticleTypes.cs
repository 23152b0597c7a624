using System.Numerics;

namespace Storyloom.Engine;

/// <summary>A value picked uniformly between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    internal float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Colours over 0..1 of a particle's life, blended linearly between keys.</summary>
public sealed class Gradient
{
    private readonly LifeKeys<Color> _keys;

    public Gradient(params (float Time, Color Color)[] keys) =>
        _keys = new LifeKeys<Color>(keys, TweenOps.Color, "A gradient needs at least one key.");

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t) => _keys.Evaluate(t);
}

/// <summary>A number over 0..1 of a particle's life, linear between keys.</summary>
public sealed class Curve
{
    private readonly LifeKeys<float> _keys;

    public Curve(params (float Time, float Value)[] keys) =>
        _keys = new LifeKeys<float>(keys, TweenOps.Float, "A curve needs at least one key.");

    public static Curve Between(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t) => _keys.Evaluate(t);
}

/// <summary>Keys in time order, blended linearly; the value before the first key is the first, after the last the last.</summary>
internal readonly struct LifeKeys<T>
{
    private readonly (float Time, T Value)[] _keys;
    private readonly TweenOps<T> _ops;

    internal LifeKeys((float Time, T Value)[] keys, TweenOps<T> ops, string emptyMessage)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException(emptyMessage, nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _ops = ops;
    }

    internal T Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        float span = k[i].Time - k[i - 1].Time;
        float f = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
        return _ops.Lerp(k[i - 1].Value, k[i].Value, f);
    }
}

/// <summary>One live particle. Positions are in the emitter's space (see <see cref="IParticleSource.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Edge length in world units, after the size-over-life curve.</summary>
    public float Size;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    /// <summary>After the colour-over-life gradient.</summary>
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(1f, Age / Lifetime) : 1f;
}

/// <summary>What a renderer needs to draw an emitter's particles as sprites.</summary>
public interface IParticleSource
{
    IReadOnlyList<Particle> Particles { get; }
    /// <summary>The picture of each particle; null for a soft round dot.</summary>
    Sprite? Sprite { get; }
    /// <summary>True: positions are world positions. False: relative to <see cref="Transform"/>.</summary>
    bool WorldSpace { get; }
    Transform Transform { get; }
    int SortingOrder { get; }
}
