using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Draws shapes, pictures and text into an <see cref="IDrawTarget"/> through a local-to-screen matrix
/// (local units, y up). Shapes are rasterised at the size they end up on screen.
/// </summary>
public sealed class Painter
{
    public IDrawTarget Target { get; }
    /// <summary>Local units to screen pixels.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    /// <summary>Multiplies every colour's alpha (canvas groups).</summary>
    public float Alpha { get; set; } = 1f;

    public Painter(IDrawTarget target) => Target = target;

    /// <summary>Screen pixels per local unit (the larger axis scale).</summary>
    public float PixelScale
    {
        get
        {
            var m = Matrix;
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            return MathF.Max(sx, sy);
        }
    }

    private Color A(Color c) => Alpha >= 1f ? c : c with { A = c.A * Alpha };

    /// <summary>A quad already in screen pixels (colours still take <see cref="Alpha"/>).</summary>
    public void DrawQuad(IGpuTexture? texture, Quad q)
    {
        if (Alpha < 1f) { q.C0 = A(q.C0); q.C1 = A(q.C1); q.C2 = A(q.C2); q.C3 = A(q.C3); }
        Target.DrawQuad(texture, q);
    }

    /// <summary>A textured quad over a local rectangle with a uv rectangle (v down) and a vertical gradient.</summary>
    public void Image(IGpuTexture? texture, Rect local, Rect uv, Color top, Color bottom)
    {
        var q = new Quad
        {
            P0 = Vector2.Transform(new Vector2(local.XMin, local.YMin), Matrix),
            P1 = Vector2.Transform(new Vector2(local.XMax, local.YMin), Matrix),
            P2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), Matrix),
            P3 = Vector2.Transform(new Vector2(local.XMin, local.YMax), Matrix),
            T0 = new Vector2(uv.XMin, uv.YMax), T1 = new Vector2(uv.XMax, uv.YMax),
            T2 = new Vector2(uv.XMax, uv.YMin), T3 = new Vector2(uv.XMin, uv.YMin),
            C0 = A(bottom), C1 = A(bottom), C2 = A(top), C3 = A(top),
        };
        Target.DrawQuad(texture, q);
    }

    public void Image(IGpuTexture? texture, Rect local, Rect uv, Color color) => Image(texture, local, uv, color, color);

    public void Fill(Rect local, Color color) => Image(ShapeTextures.White, local, new Rect(0.25f, 0.25f, 0.5f, 0.5f), color, color);

    public void Fill(Rect local, Color top, Color bottom) => Image(ShapeTextures.White, local, new Rect(0.25f, 0.25f, 0.5f, 0.5f), top, bottom);

    /// <summary>Nine-slice: <paramref name="border"/> (left, bottom, right, top) in texture pixels, drawn at
    /// <paramref name="borderScale"/> local units per texture pixel; the middle stretches.</summary>
    public void Sliced(IGpuTexture texture, Rect local, Rect uv, Vector4 border, float borderScale, Color top, Color bottom, bool fillCenter = true)
    {
        float tw = texture.Width, th = texture.Height;
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        // Shrink borders that do not fit, keeping their proportions.
        float fx = l + r > local.Width && l + r > 0 ? local.Width / (l + r) : 1f;
        float fy = b + t > local.Height && b + t > 0 ? local.Height / (b + t) : 1f;
        l *= fx; r *= fx; b *= fy; t *= fy;
        Span<float> xs = [local.XMin, local.XMin + l, local.XMax - r, local.XMax];
        Span<float> ys = [local.YMin, local.YMin + b, local.YMax - t, local.YMax];
        float u0 = uv.XMin, u3 = uv.XMax, v0 = uv.YMax, v3 = uv.YMin; // v0 = bottom row
        Span<float> us = [u0, u0 + border.X / tw, u3 - border.Z / tw, u3];
        Span<float> vs = [v0, v0 - border.Y / th, v3 + border.W / th, v3];
        for (int yi = 0; yi < 3; yi++)
        {
            if (ys[yi + 1] - ys[yi] <= 0.0001f) continue;
            Color cb = Lerp(bottom, top, local, ys[yi]), ct = Lerp(bottom, top, local, ys[yi + 1]);
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                if (xs[xi + 1] - xs[xi] <= 0.0001f) continue;
                var q = new Quad
                {
                    P0 = Vector2.Transform(new Vector2(xs[xi], ys[yi]), Matrix),
                    P1 = Vector2.Transform(new Vector2(xs[xi + 1], ys[yi]), Matrix),
                    P2 = Vector2.Transform(new Vector2(xs[xi + 1], ys[yi + 1]), Matrix),
                    P3 = Vector2.Transform(new Vector2(xs[xi], ys[yi + 1]), Matrix),
                    T0 = new Vector2(us[xi], vs[yi]), T1 = new Vector2(us[xi + 1], vs[yi]),
                    T2 = new Vector2(us[xi + 1], vs[yi + 1]), T3 = new Vector2(us[xi], vs[yi + 1]),
                    C0 = A(cb), C1 = A(cb), C2 = A(ct), C3 = A(ct),
                };
                Target.DrawQuad(texture, q);
            }
        }
    }

    private static Color Lerp(Color bottom, Color top, Rect r, float y) =>
        r.Height <= 0 ? top : Color.Lerp(bottom, top, (y - r.YMin) / r.Height);

    /// <summary>A rounded rectangle; <paramref name="radius"/> in local units (clamped to a pill).</summary>
    public void RoundedRect(Rect local, float radius, Color top, Color bottom)
    {
        float scale = PixelScale;
        radius = MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2);
        int rpx = Math.Max(1, (int)MathF.Round(radius * scale));
        var tex = ShapeTextures.Rounded(rpx);
        int border = ShapeTextures.Border(rpx, 0);
        Sliced(tex, local, new Rect(0, 0, 1, 1), new Vector4(border), 1f / MathF.Max(scale, 1e-4f), top, bottom);
    }

    public void RoundedRect(Rect local, float radius, Color color) => RoundedRect(local, radius, color, color);

    /// <summary>A soft shadow under a rounded rectangle, spread by <paramref name="blur"/> local units.</summary>
    public void Shadow(Rect local, float radius, float blur, Color color, Vector2 offset = default)
    {
        float scale = PixelScale;
        radius = MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2);
        int rpx = Math.Max(0, (int)MathF.Round(radius * scale));
        int bpx = Math.Max(1, (int)MathF.Round(blur * scale));
        var tex = ShapeTextures.Rounded(rpx, bpx);
        int border = ShapeTextures.Border(rpx, bpx);
        float unit = 1f / MathF.Max(scale, 1e-4f);
        // The texture's shape edge is `blur` inside its own edge: grow the rectangle by the same amount.
        var r = new Rect(local.X + offset.X - bpx * unit, local.Y + offset.Y - bpx * unit, local.Width + 2 * bpx * unit, local.Height + 2 * bpx * unit);
        Sliced(tex, r, new Rect(0, 0, 1, 1), new Vector4(border), unit, color, color);
    }

    /// <summary>A rounded outline of <paramref name="width"/> local units, drawn as two nested shapes' difference
    /// approximated by a thin frame of the rounded texture.</summary>
    public void Outline(Rect local, float radius, float width, Color color)
    {
        float scale = PixelScale;
        radius = MathF.Min(radius, MathF.Min(local.Width, local.Height) / 2);
        int rpx = Math.Max(1, (int)MathF.Round(radius * scale));
        int wpx = Math.Max(1, (int)MathF.Round(width * scale));
        var tex = RingTextures.Frame(rpx, wpx);
        int border = rpx + 1;
        Sliced(tex, local, new Rect(0, 0, 1, 1), new Vector4(border), 1f / MathF.Max(scale, 1e-4f), color, color, fillCenter: false);
    }

    public void Circle(Vector2 center, float radius, Color color) =>
        RoundedRect(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), radius, color);

    /// <summary>Draws a laid-out text whose rectangle's bottom-left corner is at <paramref name="origin"/>; each
    /// glyph's colour is multiplied by <paramref name="tint"/> (or replaced by it when <paramref name="flat"/>).</summary>
    public void TextTinted(TextLayout layout, Vector2 origin, Color tint, bool flat = false, float blur = 0)
    {
        if (layout.Glyphs.Count == 0) return;
        float scale = PixelScale;
        DrawGlyphs(layout, origin, scale, tint, flat, (int)MathF.Round(blur * scale));
    }

    public void Text(TextLayout layout, Vector2 origin) => TextTinted(layout, origin, Color.White);

    private void DrawGlyphs(TextLayout layout, Vector2 origin, float scale, Color tint, bool flat, int blurPx)
    {
        var atlas = GlyphAtlas.Shared;
        var m = Matrix;
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;
        float inv = 1f / MathF.Max(scale, 1e-4f);
        // Rasterise the new glyphs first so their page is uploaded once, not once per glyph.
        foreach (var g in layout.Glyphs) atlas.Get(g.Face, g.Glyph, GlyphAtlas.PixelSize(g.Size, scale), blurPx);
        foreach (var g in layout.Glyphs)
        {
            int px = GlyphAtlas.PixelSize(g.Size, scale);
            var e = atlas.Get(g.Face, g.Glyph, px, blurPx);
            if (e.Page < 0) continue;
            var page = atlas.Pages[e.Page];
            // Pen position on screen; snapped to whole pixels when unrotated so stems stay sharp.
            var pen = Vector2.Transform(origin + new Vector2(g.X, g.Baseline), m);
            Color c = A(flat ? tint : g.Color * tint);
            var uv = new Rect((float)e.X / GlyphAtlas.PageSize, (float)e.Y / GlyphAtlas.PageSize,
                (float)e.Width / GlyphAtlas.PageSize, (float)e.Height / GlyphAtlas.PageSize);
            Quad q;
            if (axisAligned)
            {
                float x0 = MathF.Round(pen.X) + e.OffsetX, yTop = MathF.Round(pen.Y) - e.OffsetY;
                q = new Quad
                {
                    P0 = new(x0, yTop - e.Height), P1 = new(x0 + e.Width, yTop - e.Height),
                    P2 = new(x0 + e.Width, yTop), P3 = new(x0, yTop),
                };
            }
            else
            {
                // Rotated text: place the bitmap in local units.
                var lo = origin + new Vector2(g.X + e.OffsetX * inv, g.Baseline - e.OffsetY * inv);
                q = new Quad
                {
                    P0 = Vector2.Transform(lo + new Vector2(0, -e.Height * inv), m),
                    P1 = Vector2.Transform(lo + new Vector2(e.Width * inv, -e.Height * inv), m),
                    P2 = Vector2.Transform(lo + new Vector2(e.Width * inv, 0), m),
                    P3 = Vector2.Transform(lo, m),
                };
            }
            q.T0 = new(uv.XMin, uv.YMax); q.T1 = new(uv.XMax, uv.YMax); q.T2 = new(uv.XMax, uv.YMin); q.T3 = new(uv.XMin, uv.YMin);
            q.C0 = q.C1 = q.C2 = q.C3 = c;
            Target.DrawQuad(page, q);
        }
    }

    /// <summary>Clips what follows to a local rectangle (rounded when <paramref name="radius"/> &gt; 0).</summary>
    public void PushClipRect(Rect local, float radius = 0)
    {
        var shape = ClipFor(local, radius > 0 ? ClipKind.RoundedRect : ClipKind.Rect, radius);
        Target.PushClip(shape);
    }

    public ClipShape ClipFor(Rect local, ClipKind kind, float radius = 0, float inner = 0, IGpuTexture? texture = null, Rect uv = default, float threshold = 0.01f)
    {
        // Local space of the shape: centred, in local units; radius scales with it.
        var toScreen = Matrix3x2.CreateTranslation(local.Center) * Matrix;
        Matrix3x2.Invert(toScreen, out var toLocal);
        return new ClipShape(kind, toLocal, local.Size / 2, radius, inner, texture, uv, threshold);
    }

    public void PopClip() => Target.PopClip();
}

/// <summary>Rounded frame textures for outlines.</summary>
internal static class RingTextures
{
    private static readonly Dictionary<(int, int), PixelTexture> s_cache = new();

    public static PixelTexture Frame(int radius, int width)
    {
        if (s_cache.TryGetValue((radius, width), out var t)) return t;
        int size = radius * 2 + 4;
        var px = new byte[size * size];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = ShapeTextures.RoundedSquareDistance(x, y, half, 1, radius);
                float a = Math.Clamp(0.5f - d, 0, 1) * Math.Clamp(0.5f + d + width, 0, 1);
                px[y * size + x] = (byte)MathF.Round(a * 255);
            }
        t = new PixelTexture(size, size, px, alphaOnly: true);
        s_cache[(radius, width)] = t;
        return t;
    }
}
