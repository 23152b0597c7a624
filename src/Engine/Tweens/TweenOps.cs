/*
 * Supplies the arithmetic that lets Tweener<T> animate a type it knows nothing about. Tweener
 * calls Lerp in its default ValueAt, Add for relative tweens, and Subtract, Scale and Add together
 * to shift incremental loops. The static sets are what the typed Tween.To overloads pass in, while
 * the generic overload takes the caller's own.
 */
using System.Numerics;

namespace Storyloom.Engine;

/// <summary>The arithmetic a tweened value type needs: unclamped interpolation (easings overshoot),
/// addition and subtraction (relative and incremental tweens), scaling.</summary>
public sealed class TweenOps<T>
{
    public TweenOps(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract, Func<T, float, T> scale)
    {
        Lerp = lerp;
        Add = add;
        Subtract = subtract;
        Scale = scale;
    }

    public Func<T, T, float, T> Lerp { get; }
    public Func<T, T, T> Add { get; }
    public Func<T, T, T> Subtract { get; }
    public Func<T, float, T> Scale { get; }
}

public static class TweenOps
{
    /// <summary>
    /// The factor is used as given: from 10 to 20 at 1.1 yields 21, which lets an overshooting
    /// curve pass the end.
    /// </summary>
    public static readonly TweenOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, s) => a * s);
    public static readonly TweenOps<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, s) => a * s);
    public static readonly TweenOps<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, s) => a * s);
    public static readonly TweenOps<Vector4> Vector4 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, s) => a * s);
    public static readonly TweenOps<Color> Color = new(
        (a, b, t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A),
        (a, s) => new(a.R * s, a.G * s, a.B * s, a.A * s));
}
