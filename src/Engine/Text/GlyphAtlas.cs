using StbTrueTypeSharp;

namespace Storyloom.Engine;

/// <summary>Where a rasterised glyph sits in the atlas. Offsets are from the pen position on the baseline to the
/// bitmap's top-left corner, in pixels, y down (as rasterised).</summary>
public readonly record struct GlyphEntry(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// Glyph bitmaps rasterised at the pixel size they are shown at, packed in shelves on RGBA pages (white, alpha =
/// coverage) so text stays crisp at any window size.
/// </summary>
public sealed unsafe class GlyphAtlas
{
    public const int PageSize = 1024;
    /// <summary>Pages kept before the atlas starts over (a cold cache costs a few frames, not memory).</summary>
    public const int MaxPages = 8;

    private readonly List<PixelTexture> _pages = new();
    private readonly Dictionary<(FontFace, int, int), GlyphEntry> _entries = new();
    private int _shelfX, _shelfY, _shelfH;
    private byte[] _scratch = new byte[64 * 64];

    public static GlyphAtlas Shared { get; } = new();

    public IReadOnlyList<PixelTexture> Pages => _pages;
    public int GlyphCount => _entries.Count;
    /// <summary>Raised when the atlas was cleared; entries held before are invalid.</summary>
    public int Generation { get; private set; }

    /// <summary>Pixel size used for a text size at a scale (text units to pixels).</summary>
    public static int PixelSize(float size, float pixelsPerUnit) => Math.Max(1, (int)MathF.Round(size * pixelsPerUnit));

    public GlyphEntry Get(FontFace face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (_entries.TryGetValue(key, out var e)) return e;
        e = Rasterise(face, glyph, pixelSize);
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

    private GlyphEntry Rasterise(FontFace face, int glyph, int px)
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

        var (page, ax, ay) = Allocate(w + 1, h + 1);
        var pix = _pages[page].Pixels;
        for (int y = 0; y < h; y++)
        {
            int row = ((ay + y) * PageSize + ax) * 4;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4;
                pix[i] = 255; pix[i + 1] = 255; pix[i + 2] = 255;
                pix[i + 3] = _scratch[y * w + x];
            }
        }
        _pages[page].MarkRowsChanged(ay, ay + h);
        return new GlyphEntry(page, ax, ay, w, h, x0, y0);
    }

    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count == 0) { _pages.Add(new PixelTexture(PageSize, PageSize)); _currentPage = 0; }
        if (_shelfX + w > PageSize) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        if (_shelfY + h > PageSize)
        {
            if (_currentPage + 1 < _pages.Count) _currentPage++;
            else if (_pages.Count < MaxPages) { _pages.Add(new PixelTexture(PageSize, PageSize)); _currentPage = _pages.Count - 1; }
            else Clear();
            _shelfX = _shelfY = _shelfH = 0;
        }
        var r = (_currentPage, _shelfX, _shelfY);
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return r;
    }

    private int _currentPage;
}
