using System.Numerics;

namespace Storyloom.Engine;

/// <summary>A textured, per-corner coloured quad in screen pixels (y up). Corners run bottom-left, bottom-right,
/// top-right, top-left; texture coordinates have v = 0 on the texture's top row.</summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color C0, C1, C2, C3;

    /// <summary>Twice the signed area: positive when the corners run counter-clockwise on screen (y up),
    /// negative for a quad mirrored by a negative scale on one axis.</summary>
    public readonly float SignedArea2 =>
        Cross(P0, P1) + Cross(P1, P2) + Cross(P2, P3) + Cross(P3, P0);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The same quad with its corners counter-clockwise, each keeping its texture point and colour, so
    /// a mirrored quad shows its mirrored picture instead of facing away (and being culled by the GPU).</summary>
    public readonly Quad FrontFacing() => SignedArea2 >= 0 ? this : new Quad
    {
        P0 = P1, T0 = T1, C0 = C1,
        P1 = P0, T1 = T0, C1 = C0,
        P2 = P3, T2 = T3, C2 = C3,
        P3 = P2, T3 = T2, C3 = C2,
    };
}

public enum ClipKind { Rect, RoundedRect, Ellipse, Ring, TextureAlpha }

/// <summary>
/// A clipping shape. <see cref="ScreenToLocal"/> maps screen pixels to the shape's own space, where the shape is
/// centred on the origin with half extents <see cref="Half"/>. Rings keep what lies between
/// <see cref="Inner"/> x and 1 x the half extents; textures keep pixels whose alpha is above <see cref="Threshold"/>.
/// </summary>
public readonly record struct ClipShape(
    ClipKind Kind,
    Matrix3x2 ScreenToLocal,
    Vector2 Half,
    float Radius = 0,
    float Inner = 0,
    IGpuTexture? Texture = null,
    Rect Uv = default,
    float Threshold = 0.01f,
    bool Invert = false)
{
    /// <summary>An axis-aligned screen rectangle.</summary>
    public static ClipShape Screen(Rect r) =>
        new(ClipKind.Rect, Matrix3x2.CreateTranslation(-r.Center), r.Size / 2);

    /// <summary>True when the shape is an unrotated, unscaled-axis rectangle (a scissor can do it).</summary>
    public bool IsAxisAlignedRect => Kind == ClipKind.Rect && !Invert && MathF.Abs(ScreenToLocal.M12) < 1e-5f && MathF.Abs(ScreenToLocal.M21) < 1e-5f;

    /// <summary>The screen rectangle of an axis-aligned rect clip.</summary>
    public Rect ScreenRect()
    {
        Matrix3x2.Invert(ScreenToLocal, out var toScreen);
        var a = Vector2.Transform(-Half, toScreen);
        var b = Vector2.Transform(Half, toScreen);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether a screen point is kept (what hit tests use; the GPU does the same per pixel).</summary>
    public bool Contains(Vector2 screen) => Invert ? !Inside(screen) : Inside(screen);

    private bool Inside(Vector2 screen)
    {
        var p = Vector2.Transform(screen, ScreenToLocal);
        switch (Kind)
        {
            case ClipKind.Rect:
                return MathF.Abs(p.X) <= Half.X && MathF.Abs(p.Y) <= Half.Y;
            case ClipKind.RoundedRect:
            {
                float r = MathF.Min(Radius, MathF.Min(Half.X, Half.Y));
                var q = Vector2.Abs(p) - Half + new Vector2(r);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
                return d <= 0;
            }
            case ClipKind.Ellipse:
            case ClipKind.Ring:
            {
                if (Half.X <= 0 || Half.Y <= 0) return false;
                var n = p / Half;
                float len = n.Length();
                return len <= 1 && (Kind == ClipKind.Ellipse || len >= Inner);
            }
            case ClipKind.TextureAlpha:
            {
                if (Texture is null || Half.X <= 0 || Half.Y <= 0) return false;
                if (MathF.Abs(p.X) > Half.X || MathF.Abs(p.Y) > Half.Y) return false;
                float u = Uv.X + (p.X / Half.X * 0.5f + 0.5f) * Uv.Width;
                float v = Uv.Y + (0.5f - p.Y / Half.Y * 0.5f) * Uv.Height;
                int x = Math.Clamp((int)(u * Texture.Width), 0, Texture.Width - 1);
                int y = Math.Clamp((int)(v * Texture.Height), 0, Texture.Height - 1);
                int i = y * Texture.Width + x;
                return Texture.Pixels[Texture.AlphaOnly ? i : i * 4 + 3] / 255f > Threshold;
            }
        }
        return true;
    }
}

/// <summary>Where drawing goes: the window's GPU backend, or a recorder (tests, benchmarks) or nothing headless.</summary>
public interface IDrawTarget
{
    /// <summary>Screen size in pixels.</summary>
    int Width { get; }
    int Height { get; }
    void DrawQuad(IGpuTexture? texture, in Quad quad);
    void PushClip(in ClipShape clip);
    void PopClip();
}

/// <summary>Counts and keeps what would be drawn; used headless by tests and benchmarks.</summary>
public sealed class RecordingDrawTarget : IDrawTarget
{
    public int Width { get; set; }
    public int Height { get; set; }
    public bool Keep { get; set; }
    public int QuadCount { get; private set; }
    public List<(IGpuTexture? Texture, Quad Quad, int ClipDepth)> Quads { get; } = new();
    /// <summary>The clip shapes pushed, in order (kept with <see cref="Keep"/>).</summary>
    public List<ClipShape> Clips { get; } = new();
    public int MaxClipDepth { get; private set; }
    private int _depth;

    public RecordingDrawTarget(int width, int height) { Width = width; Height = height; }

    public void DrawQuad(IGpuTexture? texture, in Quad quad)
    {
        QuadCount++;
        if (Keep) Quads.Add((texture, quad, _depth));
    }

    public void PushClip(in ClipShape clip)
    {
        _depth++;
        MaxClipDepth = Math.Max(MaxClipDepth, _depth);
        if (Keep) Clips.Add(clip);
    }
    public void PopClip() => _depth--;

    public void Reset() { QuadCount = 0; Quads.Clear(); Clips.Clear(); _depth = 0; MaxClipDepth = 0; }
}
