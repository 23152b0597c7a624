using System.Buffers.Binary;
using System.IO.Compression;
using StbImageWriteSharp;

namespace Storyloom.Engine;

public enum ImageFormat
{
    Png,
    Jpeg,
}

/// <summary>Row <paramref name="y"/> (0 at the top) of an RGBA8 picture, 4 bytes a pixel.</summary>
internal delegate ReadOnlySpan<byte> PngRowSource(int y);

/// <summary>Encodes RGBA8 pixels (rows top to bottom, 4 bytes a pixel, straight alpha) as PNG or JPEG.</summary>
public static class ImageEncoder
{
    /// <summary>
    /// PNG, RGBA8. Deflate runs in the runtime's native zlib: a window-sized screenshot encodes in a few milliseconds
    /// where a managed deflate takes a good part of a second on a cold start.
    /// </summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        Check(rgba, width, height);
        int stride = width * 4;
        using var png = new MemoryStream();
        WritePng(png, width, height, y => rgba.AsSpan(y * stride, stride));
        return png.ToArray();
    }

    /// <summary>Writes a PNG to <paramref name="png"/> from rows handed out one at a time, so the caller's pixels
    /// need not be copied into one array first (screenshots read them from the GPU's buffer).</summary>
    internal static void WritePng(Stream png, int width, int height, PngRowSource rows)
    {
        int stride = width * 4;
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                var row = rows(y);
                var above = y > 0 ? rows(y - 1) : default;
                FilterRow(row, above, line);
                z.Write(line);
            }
        }

        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, no interlace
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND"u8, []);
    }

    /// <summary>
    /// Picks the Sub or Up filter for a row, whichever leaves the smaller sum of residues (Paeth gains little on drawn
    /// screens and costs several times as much).
    /// </summary>
    private static void FilterRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[] line)
    {
        var output = line.AsSpan(1, row.Length);
        bool up = false;
        if (!above.IsEmpty)
        {
            long sub = 0, vertical = 0;
            for (int i = 0; i < 4; i++)
            {
                sub += Math.Abs((int)(sbyte)row[i]);
                vertical += Math.Abs((int)(sbyte)(row[i] - above[i]));
            }
            for (int i = 4; i < row.Length; i++)
            {
                sub += Math.Abs((int)(sbyte)(row[i] - row[i - 4]));
                vertical += Math.Abs((int)(sbyte)(row[i] - above[i]));
            }
            up = vertical <= sub;
        }
        line[0] = up ? (byte)2 : (byte)1;
        if (up)
        {
            for (int i = 0; i < row.Length; i++) output[i] = (byte)(row[i] - above[i]);
            return;
        }
        row[..4].CopyTo(output);
        for (int i = 4; i < row.Length; i++) output[i] = (byte)(row[i] - row[i - 4]);
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu);
        png.Write(word);
    }

    private static class Crc32
    {
        private static readonly uint[] s_table = MakeTable();

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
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
        return SaveWhole(path, file => file.Write(bytes));
    }

    /// <summary>A PNG from rows (see <see cref="WritePng"/>) saved like <see cref="Save"/>.</summary>
    internal static long SavePng(string path, int width, int height, PngRowSource rows)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), $"An image needs a positive size, not {width} x {height}.");
        return SaveWhole(path, file => WritePng(file, width, height, rows));
    }

    private static long SaveWhole(string path, Action<FileStream> write)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + ".tmp";
        try
        {
            long length;
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(file);
                length = file.Length;
            }
            File.Move(temp, full, overwrite: true);
            return length;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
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
