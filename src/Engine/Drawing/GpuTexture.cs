namespace Storyloom.Engine;

/// <summary>
/// CPU pixels (RGBA8, straight alpha, top row first; or one coverage byte a pixel when <see cref="AlphaOnly"/>) that
/// the window uploads to the GPU on first use and again whenever <see cref="Version"/> changes. Headless, nothing is
/// ever uploaded.
/// </summary>
public interface IGpuTexture
{
    int Width { get; }
    int Height { get; }
    byte[] Pixels { get; }
    /// <summary>Bumped when <see cref="Pixels"/> change.</summary>
    int Version { get; }
    /// <summary>Slot the window backend keeps its handle in.</summary>
    object? GpuHandle { get; set; }
    /// <summary>Bilinear when true, nearest otherwise.</summary>
    bool Smooth { get; }
    /// <summary>Keeps smaller copies so pictures drawn well below their size do not shimmer.</summary>
    bool Mipmapped => false;
    /// <summary>One byte a pixel, drawn as white with that alpha (glyph pages: a quarter of the memory).</summary>
    bool AlphaOnly => false;
}

/// <summary>A plain pixel buffer texture (skin shapes, glyph pages, generated pictures).</summary>
public sealed class PixelTexture : IGpuTexture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public object? GpuHandle { get; set; }
    public bool Smooth { get; init; } = true;
    public bool AlphaOnly { get; }

    public PixelTexture(int width, int height, byte[]? pixels = null, bool alphaOnly = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width; Height = height;
        AlphaOnly = alphaOnly;
        int channels = alphaOnly ? 1 : 4;
        Pixels = pixels ?? new byte[width * height * channels];
        if (Pixels.Length != width * height * channels) throw new ArgumentException("Pixel buffer does not match the size", nameof(pixels));
    }

    private int _dirtyMin = int.MaxValue, _dirtyMax = -1;

    /// <summary>Marks every pixel as changed.</summary>
    public void MarkChanged() => MarkRowsChanged(0, Height);

    /// <summary>Marks rows [<paramref name="y0"/>, <paramref name="y1"/>) (top row 0) as changed, so only they
    /// are uploaded again.</summary>
    public void MarkRowsChanged(int y0, int y1)
    {
        _dirtyMin = Math.Min(_dirtyMin, Math.Clamp(y0, 0, Height));
        _dirtyMax = Math.Max(_dirtyMax, Math.Clamp(y1, 0, Height));
        Version++;
    }

    /// <summary>The rows changed since the last call, or null when none.</summary>
    internal (int Y0, int Y1)? TakeDirtyRows()
    {
        if (_dirtyMax <= _dirtyMin) return null;
        var r = (_dirtyMin, _dirtyMax);
        _dirtyMin = int.MaxValue; _dirtyMax = -1;
        return r;
    }

    public Color GetPixel(int x, int y)
    {
        if (AlphaOnly) return new Color32(255, 255, 255, Pixels[y * Width + x]).ToColor();
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]).ToColor();
    }
}
