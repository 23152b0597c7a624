namespace Storyloom.Engine;

/// <summary>
/// CPU pixels (RGBA8, straight alpha, top row first) that the window uploads to the GPU on first use and again
/// whenever <see cref="Version"/> changes. Headless, nothing is ever uploaded.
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

    public PixelTexture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size", nameof(pixels));
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]).ToColor();
    }
}
