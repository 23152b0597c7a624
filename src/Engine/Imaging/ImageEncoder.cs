using StbImageWriteSharp;

namespace Storyloom.Engine;

public enum ImageFormat
{
    Png,
    Jpeg,
}

/// <summary>Encodes RGBA8 pixels (rows top to bottom, 4 bytes a pixel, straight alpha) as PNG or JPEG.</summary>
public static class ImageEncoder
{
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        Check(rgba, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG at <paramref name="quality"/> 1 (smallest) to 100 (best); alpha is dropped.</summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality = 90)
    {
        Check(rgba, width, height);
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), quality, "JPEG quality runs from 1 to 100.");
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    /// <summary>Encodes a texture's CPU pixels (its top row first, as loaded).</summary>
    public static byte[] Encode(Texture texture, ImageFormat format, int jpegQuality = 90)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(new RgbaImage(texture.Width, texture.Height, texture.Pixels), format, jpegQuality);
    }

    public static byte[] Encode(RgbaImage image, ImageFormat format, int jpegQuality = 90)
    {
        ArgumentNullException.ThrowIfNull(image);
        return format == ImageFormat.Png
            ? EncodePng(image.Pixels, image.Width, image.Height)
            : EncodeJpeg(image.Pixels, image.Width, image.Height, jpegQuality);
    }

    /// <summary>Encodes and writes the file whole: a temporary file renamed into place, so a reader never sees
    /// a half-written picture. The folder is created when missing. Returns the number of bytes written.</summary>
    public static long Save(string path, RgbaImage image, ImageFormat format, int jpegQuality = 90)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes = Encode(image, format, jpegQuality);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return bytes.LongLength;
    }

    /// <summary>The file extension (without dot) and MIME type of a format.</summary>
    public static (string Extension, string MimeType) Describe(ImageFormat format) =>
        format == ImageFormat.Png ? ("png", "image/png") : ("jpg", "image/jpeg");

    internal static void Check(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), $"An image needs a positive size, not {width} x {height}.");
        if ((long)width * height * 4 != rgba.LongLength)
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes of RGBA for {width} x {height}, got {rgba.LongLength}.", nameof(rgba));
    }
}

/// <summary>RGBA8 pixels, rows from top to bottom.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        ImageEncoder.Check(pixels, width, height);
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public RgbaImage(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
