/*
 * Supplies colours, repeatable random numbers, fonts and Skia drawing primitives for generated
 * game art. Colour helpers all reduce to one linear mix, and the drawing helpers wrap paints,
 * paths and blurs in short calls. Random numbers come from a single state that advances with each
 * draw, so a picture depends on the number and order of draws as well as on the seed. Fonts load
 * lazily into a shared cache from a folder that has to be set before any typeface is requested.
 * Paint factories return a new object on each call, which the caller disposes.
 */
using SkiaSharp;

namespace Storyloom.ArtGen.Drawing;

/// <summary>The game's palette: dusk romance, plum to peach, gold for premium, teal for success.</summary>
public static class Pal
{
    public static readonly SKColor Plum = new(0x2B, 0x1B, 0x3D);
    public static readonly SKColor Violet = new(0x5B, 0x3A, 0x7A);
    public static readonly SKColor Rose = new(0xD9, 0x67, 0x8C);
    public static readonly SKColor Peach = new(0xF4, 0xA9, 0x88);
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xE8);
    public static readonly SKColor Gold = new(0xE8, 0xB8, 0x4A);
    public static readonly SKColor Teal = new(0x3F, 0xB5, 0xA6);
    public static readonly SKColor DeepGold = new(0xB0, 0x7A, 0x1E);
    public static readonly SKColor Ruby = new(0xD0, 0x1E, 0x48);
    public static readonly SKColor Night = new(0x16, 0x10, 0x2A);

    /// <summary>
    /// Interpolates each channel, alpha included, and truncates to a byte: black to white at 0.5
    /// gives 127. Clamping t keeps the casts within 0 to 255.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
    /// <summary>
    /// Replaces the alpha instead of scaling it, so any transparency the colour already had is
    /// lost; 0.5 becomes 127.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255, 0, 255));
    /// <summary>
    /// The target is opaque, so lightening or darkening a translucent colour also raises its alpha.
    /// Apply A last, as in Lighter(0.25f).A(0.55f).
    /// </summary>
    public static SKColor Lighter(this SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darker(this SKColor c, float t) => Mix(c, new SKColor(0x1A, 0x0E, 0x24), t);

    /// <summary>
    /// Must stay below the named colours: static fields initialise in textual order, and an entry
    /// such as Cream would otherwise be stored as a default colour.
    /// </summary>
    private static readonly Dictionary<string, SKColor> s_words = new()
    {
        ["sea"] = new(0x2F, 0x6F, 0x9A), ["blue"] = new(0x35, 0x5F, 0xA8), ["sand"] = new(0xD9, 0xC0, 0x96),
        ["coral"] = new(0xEE, 0x7B, 0x6B), ["cream"] = Cream, ["charcoal"] = new(0x3A, 0x3A, 0x44),
        ["silver"] = new(0xC4, 0xC8, 0xD2), ["green"] = new(0x2E, 0x6B, 0x52), ["deep"] = new(0x1F, 0x4A, 0x3C),
        ["gold"] = Gold, ["black"] = new(0x22, 0x1C, 0x26), ["crimson"] = new(0xA8, 0x1C, 0x3A),
        ["lilac"] = new(0xB8, 0x9A, 0xD8), ["mint"] = new(0x9E, 0xDC, 0xC4), ["rose"] = Rose, ["peach"] = Peach,
        ["violet"] = Violet, ["plum"] = Plum, ["teal"] = Teal, ["red"] = new(0xC0, 0x2A, 0x40), ["white"] = new(0xF6, 0xF2, 0xEE),
        ["navy"] = new(0x24, 0x2E, 0x5A), ["brown"] = new(0x7A, 0x50, 0x34), ["pink"] = new(0xF0, 0x9C, 0xB8),
    };

    /// <summary>Colours named in a palette hint ("sea blue and sand"); falls back to a seeded pair.</summary>
    public static (SKColor Main, SKColor Second) FromHint(string hint, Rng rng)
    {
        // Only the first two parts are read; anything after a second " and " is ignored.
        var parts = hint.ToLowerInvariant().Split(" and ", StringSplitOptions.TrimEntries);
        SKColor? Read(string p)
        {
            var ws = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            SKColor? c = null;
            // Reads from the last word back, so the noun is the base and each earlier word shifts
            // it by 45%. "sea blue" starts at blue (53, 95, 168) and mixes in sea to give (50,
            // 102, 161). Unknown words are skipped, and null means none was known.
            foreach (var w in ws.Reverse()) if (s_words.TryGetValue(w, out var v)) { c = c is null ? v : Mix(c.Value, v, 0.45f); }
            // "deep" acts twice: as a palette word in the mix above, then as a 25% darkening of
            // the result.
            if (ws.Contains("deep") && c is { } d) c = d.Darker(0.25f);
            return c;
        }
        var main = parts.Length > 0 ? Read(parts[0]) : null;
        var second = parts.Length > 1 ? Read(parts[1]) : null;
        // Consumes a random number only when no main colour was recognised, so the hint's wording
        // also affects what the caller draws from rng later.
        main ??= SKColor.FromHsl(rng.Next(0, 360), 45, 40);
        // Derived from the main colour without a random draw: halfway to white.
        second ??= main.Value.Lighter(0.5f);
        return (main.Value, second.Value);
    }
}

/// <summary>Seeded randomness: the same path always draws the same picture.</summary>
public sealed class Rng
{
    private ulong _s;
    public Rng(string seed) : this(Hash(seed)) { }
    /// <summary>
    /// Zero has to be replaced because shifts and XORs of zero stay zero, and the generator would
    /// repeat it forever.
    /// </summary>
    public Rng(ulong seed) { _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed; }
    /// <summary>
    /// FNV-1a style hash over UTF-16 units, relying on multiplication that wraps at 64 bits. Unlike
    /// string.GetHashCode, it gives the same value in each process, which repeatable pictures need.
    /// </summary>
    public static ulong Hash(string s)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (var ch in s) { h ^= ch; h *= 0x100000001B3UL; }
        return h;
    }
    /// <summary>
    /// One xorshift step. Changing a shift or their order changes every seeded picture.
    /// </summary>
    public ulong NextU() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and strictly
    /// below 1.
    /// </summary>
    public float F() => (NextU() >> 40) / (float)(1UL << 24);
    public float F(float a, float b) => a + (b - a) * F();
    /// <summary>
    /// Includes a and excludes b. An empty or reversed range returns a but still uses up a draw:
    /// Next(5, 5) is 5.
    /// </summary>
    public int Next(int a, int b) => a + (int)(NextU() % (ulong)Math.Max(1, b - a));
    /// <summary>
    /// Since F stays below 1, a chance of 1 always succeeds and 0 never does.
    /// </summary>
    public bool Chance(float p) => F() < p;
    /// <summary>
    /// An empty list makes Next return 0, and the indexer then throws.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Next(0, list.Count)];
}

/// <summary>
/// Typefaces here are shared through the cache, so callers must not dispose them.
/// </summary>
public static class Fonts
{
    private static string s_dir = "";
    private static readonly Dictionary<string, SKTypeface> s_cache = new();
    /// <summary>
    /// Call before the first typeface is read. The cache is keyed by file name alone, so a later
    /// call does not replace fonts already loaded.
    /// </summary>
    public static void Init(string fontDir) { s_dir = fontDir; }

    private static SKTypeface Load(string file)
    {
        // Held across both lookup and load, so two threads cannot load the same file twice.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(file, out var t)) return t;
            var path = Path.Combine(s_dir, file);
            // Throws before the cache is written, so a failed load is tried again on the next
            // request.
            t = SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"font not found: {path}");
            s_cache[file] = t;
            return t;
        }
    }
    public static SKTypeface Display => Load("NotoSerifDisplay-Bold.ttf");
    public static SKTypeface Sans => Load("NotoSans-Regular.ttf");
    public static SKTypeface SansBold => Load("NotoSans-Bold.ttf");
    public static SKTypeface SansItalic => Load("NotoSans-Italic.ttf");
}

/// <summary>Small drawing helpers shared by every drawer: gradients, soft shadows, glows, text.</summary>
public static class Kit
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>
    /// Round caps extend a line by half its width beyond each end.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Null positions space the colours evenly, and Clamp continues the end colours beyond a and b.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, null, SKShaderTileMode.Clamp),
    };
    /// <summary>
    /// Only the top and bottom of r matter; the gradient does not vary across its width.
    /// </summary>
    public static SKPaint VGrad(SKRect r, params SKColor[] colors) => Linear(new(r.MidX, r.Top), new(r.MidX, r.Bottom), colors);
    public static SKPaint Radial(SKPoint c, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, Math.Max(1, radius), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft light spot fading to nothing.</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float strength = 1)
    {
        // Multiplies in the colour's own alpha because A would discard it. Cream at half alpha and
        // strength 1 gives about 0.5 at the centre, 0.17 halfway and 0 at the rim, so the circle
        // shows no edge.
        using var p = Radial(new(x, y), r, color.A(strength * color.Alpha / 255f), color.A(strength * 0.35f * color.Alpha / 255f), color.A(0));
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Draws only the blurred silhouette, so call it before drawing the shape itself.
    /// </summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur, SKColor color)
    {
        using var p = new SKPaint { Color = color, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, blur)) };
        c.Save(); c.Translate(0, dy); c.DrawPath(path, p); c.Restore();
    }
    public static void ShadowRRect(SKCanvas c, SKRect r, float radius, float dy, float blur, SKColor color)
    {
        using var path = new SKPath(); path.AddRoundRect(r, radius, radius); Shadow(c, path, dy, blur, color);
    }

    public static SKPath RRect(SKRect r, float radius) { var p = new SKPath(); p.AddRoundRect(r, radius, radius); return p; }
    public static SKPath Oval(float cx, float cy, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)); return p; }

    /// <summary>
    /// Takes x, y pairs and needs at least one. An odd trailing value is ignored: seven numbers
    /// make three points.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(params SKPoint[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            // Indices wrap so the curve closes on itself; adding n avoids a negative remainder at
            // i = 0. With four points, i = 0 uses points 3, 0, 1 and 2.
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            // Control points lie a sixth of the neighbours' distance away, so adjoining segments
            // share a tangent and no corner shows.
            p.CubicTo(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6, p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6, p2.X, p2.Y);
        }
        p.Close();
        return p;
    }
    public static SKPath Smooth(params float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        return Smooth(pts);
    }

    /// <summary>Text centred on (x, y) baseline, shrunk to fit maxWidth, with a soft shadow.</summary>
    public static void Text(SKCanvas c, string text, float x, float y, SKTypeface face, float size, SKPaint paint, float maxWidth = 0, SKColor? shadow = null)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        if (maxWidth > 0)
        {
            var w = font.MeasureText(text);
            // Scales by the overshoot: size 64 measuring 400 against a limit of 300 becomes 48. A
            // maxWidth of 0 means no limit.
            if (w > maxWidth) font.Size = size * maxWidth / w;
        }
        if (shadow is { } sc)
        {
            // Blur and offset use the size after shrinking, so the shadow keeps its proportion to
            // the letters.
            using var sp = new SKPaint { Color = sc, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, font.Size * 0.06f) };
            c.DrawText(text, x, y + font.Size * 0.05f, SKTextAlign.Center, font, sp);
        }
        c.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Gives the width at the full size, before any shrinking that Text would apply.
    /// </summary>
    public static float Measure(string text, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }

    /// <summary>Light scattered dust and bokeh over a picture.</summary>
    public static void Bokeh(SKCanvas c, Rng rng, SKRect area, int count, SKColor color, float minR, float maxR)
    {
        for (int i = 0; i < count; i++)
        {
            var r = rng.F(minR, maxR);
            // Arguments evaluate left to right, so each spot draws radius, x, y, then strength.
            // Reordering them changes seeded pictures.
            Glow(c, rng.F(area.Left, area.Right), rng.F(area.Top, area.Bottom), r, color, rng.F(0.25f, 0.8f));
        }
    }

    public static void Vignette(SKCanvas c, float w, float h, float strength = 0.45f)
    {
        // The first two stops are clear, so darkening starts at half the radius. On a 1000 by 1000
        // canvas it runs from 375 to 750 around (500, 450), nearly full strength at the lower
        // corners.
        using var p = Radial(new(w / 2, h * 0.45f), Math.Max(w, h) * 0.75f, SKColors.Transparent, SKColors.Transparent, Pal.Night.A(strength));
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>A five-pointed star path.</summary>
    public static SKPath Star(float cx, float cy, float r, float inner = 0.45f, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees per vertex for
            // five points.
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            // Even vertices are tips and odd ones notches: r = 100 puts the notches at 45.
            var rr = i % 2 == 0 ? r : r * inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        // Left half, from the bottom tip (0.9 s below centre) to the notch (0.35 s above). The
        // next curve is its mirror in reverse order, so change both together.
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.95f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }
}
