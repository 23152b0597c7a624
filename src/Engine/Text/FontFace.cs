using System.IO.MemoryMappedFiles;
using StbTrueTypeSharp;

namespace Storyloom.Engine;

/// <summary>
/// One TrueType face. Metrics are in font units and scaled by the caller, so layout is the same
/// at any raster size; glyph bitmaps are rasterised on demand by <see cref="GlyphAtlas"/>.
/// Not thread-safe: used on the main thread only.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    // Keeps a mapped file's view alive as long as the face reads from it.
    private readonly MemoryMappedViewAccessor? _view;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly Dictionary<long, float> _kern = new();

    public string Name { get; }
    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>A face over a copy of <paramref name="data"/> (the array is not kept).</summary>
    public FontFace(string name, byte[] data)
        : this(name, (data ?? throw new ArgumentNullException(nameof(data))).Length >= 12 ? StbTrueType.CreateFont(data, 0) : null, null)
    {
    }

    private FontFace(string name, StbTrueType.stbtt_fontinfo? info, MemoryMappedViewAccessor? view)
    {
        Name = name;
        _view = view;
        _info = info ?? throw new InvalidDataException($"Font \"{name}\" is not a readable TrueType/OpenType file");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        Ascent = a; Descent = d; LineGap = g;
        float emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        UnitsPerEm = emScale > 0 ? (int)MathF.Round(1f / emScale) : 1000;
    }

    /// <summary>A face read from a file through a read-only mapping: only the tables and glyphs used are ever
    /// paged in, and nothing is copied onto the heap.</summary>
    public static FontFace Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        long length = new FileInfo(path).Length;
        if (length < 12) throw new InvalidDataException($"Font \"{name}\" is not a readable TrueType/OpenType file");
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        var handle = view.SafeMemoryMappedViewHandle;
        byte* p = null;
        handle.AcquirePointer(ref p);
        StbTrueType.stbtt_fontinfo? info = new StbTrueType.stbtt_fontinfo();
        try
        {
            if (StbTrueType.stbtt_InitFont(info, p + view.PointerOffset, 0) == 0)
            {
                handle.ReleasePointer();
                view.Dispose();
                throw new InvalidDataException($"Font \"{name}\" is not a readable TrueType/OpenType file");
            }
            // The pointer stays acquired: the face reads through it for the rest of the run.
            var face = new FontFace(name, info, view);
            info = null;
            return face;
        }
        finally
        {
            info?.Dispose();
        }
    }

    internal StbTrueType.stbtt_fontinfo Info => _info;

    /// <summary>Scale from font units to the given em size.</summary>
    public float ScaleFor(float emSize) => emSize / UnitsPerEm;

    /// <summary>Glyph index of a code point; 0 (.notdef) when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!_glyphIndex.TryGetValue(codepoint, out int g))
        {
            g = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            _glyphIndex[codepoint] = g;
        }
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance in font units.</summary>
    public float Advance(int glyph)
    {
        if (!_advance.TryGetValue(glyph, out float adv))
        {
            int a, lsb;
            StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &a, &lsb);
            adv = a;
            _advance[glyph] = adv;
        }
        return adv;
    }

    /// <summary>Pair kerning (kern table or GPOS) in font units.</summary>
    public float Kerning(int left, int right)
    {
        if (left == 0 || right == 0) return 0;
        long key = ((long)left << 32) | (uint)right;
        if (!_kern.TryGetValue(key, out float k))
        {
            k = StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);
            _kern[key] = k;
        }
        return k;
    }
}
