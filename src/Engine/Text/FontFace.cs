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
    private readonly byte[] _data;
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

    public FontFace(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        _data = data;
        var info = data.Length >= 12 ? StbTrueType.CreateFont(data, 0) : null;
        _info = info ?? throw new InvalidDataException($"Font \"{name}\" is not a readable TrueType/OpenType file");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        Ascent = a; Descent = d; LineGap = g;
        float emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        UnitsPerEm = emScale > 0 ? (int)MathF.Round(1f / emScale) : 1000;
    }

    public static FontFace Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    internal StbTrueType.stbtt_fontinfo Info => _info;
    internal byte[] Data => _data;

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
