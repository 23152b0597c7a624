using StbImageSharp;

namespace Storyloom.Engine;

/// <summary>
/// An image kept as CPU pixels (RGBA8, rows top to bottom as decoded). <see cref="GpuHandle"/> is a slot the window
/// fills when it first draws the texture; <see cref="Version"/> changes when pixels change so it re-uploads.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match width x height x 4.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row 0 is the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Whatever the window keeps for the GPU copy (null until first drawn, and headless).</summary>
    internal object? GpuHandle { get; set; }

    public int Version { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>Pixel at (x, y) with y up from the bottom row, like the world and UI spaces.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    /// <summary>Marks the pixels as changed (after SetPixel or direct writes).</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return ((Height - 1 - y) * Width + x) * 4;
    }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
        if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"Image '{name}' could not be decoded.");
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Platform.Current.ReleaseTexture(this); // the window frees its GPU copy
        GpuHandle = null;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
