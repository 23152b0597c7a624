using StbTrueTypeSharp;

namespace Storyloom.Engine;

/// <summary>Where a rasterised glyph sits in the atlas. Offsets are from the pen position on the baseline to the
/// bitmap's top-left corner, in pixels, y down (as rasterised).</summary>
internal readonly record struct GlyphEntry(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// Glyph bitmaps rasterised at the pixel size they are shown at, packed in shelves on alpha-only pages (one coverage
/// byte a pixel, drawn white) so text stays crisp at any window size.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    public const int PageSize = 1024;
    /// <summary>Pages kept before the atlas starts over (a cold cache costs a few frames, not memory).</summary>
    public const int MaxPages = 8;

    private readonly List<PixelTexture> _pages = new();
    private readonly Dictionary<(FontFace, int, int, int), GlyphEntry> _entries = new();
    private int _shelfX, _shelfY, _shelfH;
    private byte[] _scratch = new byte[64 * 64];

    public static GlyphAtlas Shared { get; } = new();

    public IReadOnlyList<PixelTexture> Pages => _pages;
    public int GlyphCount => _entries.Count;
    /// <summary>Raised when the atlas was cleared; entries held before are invalid.</summary>
    public int Generation { get; private set; }

    /// <summary>Pixel size used for a text size at a scale (text units to pixels).</summary>
    public static int PixelSize(float size, float pixelsPerUnit) => Math.Max(1, (int)MathF.Round(size * pixelsPerUnit));

    /// <summary>The glyph at a pixel size; with <paramref name="blur"/> &gt; 0 a softened copy spread by that many
    /// pixels (text shadows), one quad like any glyph.</summary>
    public GlyphEntry Get(FontFace face, int glyph, int pixelSize, int blur = 0)
    {
        blur = Math.Clamp(blur, 0, 16);
        var key = (face, glyph, pixelSize, blur);
        if (_entries.TryGetValue(key, out var e)) return e;
        e = Rasterise(face, glyph, pixelSize, blur);
        _entries[key] = e;
        return e;
    }

    public void Clear()
    {
        _entries.Clear();
        foreach (var p in _pages) { Array.Clear(p.Pixels); p.MarkChanged(); }
        _shelfX = _shelfY = _shelfH = 0;
        _currentPage = 0;
        Generation++;
    }

    private GlyphEntry Rasterise(FontFace face, int glyph, int px, int blur)
    {
        float scale = face.ScaleFor(px);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(face.Info, glyph, scale, scale, 0, 0, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new GlyphEntry(-1, 0, 0, 0, 0, 0, 0);
        if (w + 2 > PageSize || h + 2 > PageSize) return new GlyphEntry(-1, 0, 0, 0, 0, 0, 0);
        if (_scratch.Length < w * h) _scratch = new byte[w * h];
        fixed (byte* p = _scratch)
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(face.Info, p, w, h, w, scale, scale, 0, 0, glyph);

        byte[] cov = _scratch;
        int cw = w, ch = h;
        if (blur > 0)
        {
            cw = w + 2 * blur; ch = h + 2 * blur;
            cov = Blur(_scratch, w, h, blur);
            x0 -= blur; y0 -= blur;
        }
        if (cw + 2 > PageSize || ch + 2 > PageSize) return new GlyphEntry(-1, 0, 0, 0, 0, 0, 0);
        var (page, ax, ay) = Allocate(cw + 1, ch + 1);
        var pix = _pages[page].Pixels;
        for (int y = 0; y < ch; y++)
            cov.AsSpan(y * cw, cw).CopyTo(pix.AsSpan((ay + y) * PageSize + ax, cw));
        _pages[page].MarkRowsChanged(ay, ay + ch);
        return new GlyphEntry(page, ax, ay, cw, ch, x0, y0);
    }

    /// <summary>Two box-blur passes each way (close to a Gaussian), into a bitmap grown by the radius.</summary>
    private static byte[] Blur(byte[] src, int w, int h, int r)
    {
        int cw = w + 2 * r, ch = h + 2 * r;
        var a = new float[cw * ch];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) a[(y + r) * cw + x + r] = src[y * w + x];
        var b = new float[cw * ch];
        int k = Math.Max(1, r);
        for (int pass = 0; pass < 2; pass++)
        {
            BoxH(a, b, cw, ch, k);
            BoxV(b, a, cw, ch, k);
        }
        var outp = new byte[cw * ch];
        for (int i = 0; i < outp.Length; i++) outp[i] = (byte)Math.Clamp((int)(a[i] + 0.5f), 0, 255);
        return outp;
    }

    private static void BoxH(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            float sum = 0;
            for (int x = -r; x <= r; x++) if (x >= 0 && x < w) sum += src[row + x];
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = sum * inv;
                int add = x + r + 1, sub = x - r;
                if (add < w) sum += src[row + add];
                if (sub >= 0) sum -= src[row + sub];
            }
        }
    }

    private static void BoxV(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int x = 0; x < w; x++)
        {
            float sum = 0;
            for (int y = -r; y <= r; y++) if (y >= 0 && y < h) sum += src[y * w + x];
            for (int y = 0; y < h; y++)
            {
                dst[y * w + x] = sum * inv;
                int add = y + r + 1, sub = y - r;
                if (add < h) sum += src[add * w + x];
                if (sub >= 0) sum -= src[sub * w + x];
            }
        }
    }

    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count == 0) { _pages.Add(NewPage()); _currentPage = 0; }
        if (_shelfX + w > PageSize) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + h > PageSize)
        {
            if (_currentPage + 1 < _pages.Count) _currentPage++;
            else if (_pages.Count < MaxPages) { _pages.Add(NewPage()); _currentPage = _pages.Count - 1; }
            else Clear();
            _shelfX = _shelfY = _shelfH = 0;
        }
        var r = (_currentPage, _shelfX, _shelfY);
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return r;
    }

    private int _currentPage;

    private static PixelTexture NewPage() => new(PageSize, PageSize, alphaOnly: true);
}
