/*
 * Checks the PNG and JPEG encoders by feeding their output to an independent decoder,
 * StbImageSharp, and comparing pixels, so that an error shared by a writer and its own reader
 * can't hide. PNG must return the exact bytes, while JPEG is held to a tolerance. Later tests
 * cover bad arguments, saving to disk and screenshots; they write under unique names in the temp
 * folder and remove them in a finally block. Several tests share the small picture in s_pixels,
 * which they must not change.
 */
using StbImageSharp;

namespace Storyloom.Engine.Tests.Imaging;

public class ImageEncoderTests
{
    // 3 x 2: red, green, blue / white, half-transparent grey, clear
    private static readonly byte[] s_pixels =
    {
        255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
        255, 255, 255, 255,   128, 128, 128, 128,   0, 0, 0, 0,
    };

    [Fact]
    public void Png_round_trips_every_byte_including_alpha()
    {
        byte[] png = ImageEncoder.EncodePng(s_pixels, 3, 2);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        // The half-transparent grey must come back as 128 and not 64, which shows that colour is
        // stored without being multiplied by alpha.
        Assert.Equal(s_pixels, decoded.Data);
    }

    [Theory]
    [InlineData("noise")]      // rows where no filter helps
    [InlineData("gradient")]   // rows the Up and Sub filters shrink
    [InlineData("diagonal")]   // rows where both filters compete
    public void Png_of_every_kind_of_row_round_trips_exactly(string kind)
    {
        const int w = 37, h = 23; // odd sizes: no row lines up with a power of two
        var rgba = new byte[w * h * 4];
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var rnd = new Random(11);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            for (int c = 0; c < 4; c++)
            {
                // The gradient ignores y, so its rows are identical: Up leaves zeros after the
                // first row, and Sub leaves a steady 6 between neighbours. Values above 255 wrap
                // in the cast, for example 36 x 6 + 3 x 40 = 336 becomes 80, and PNG filters also
                // count modulo 256.
                rgba[i + c] = kind switch
                {
                    "noise" => (byte)rnd.Next(256),
                    "gradient" => (byte)(x * 6 + c * 40),
                    _ => (byte)((x + y) * 5 + c * 3 + (x * y % 7)),
                };
            }
        }
        var decoded = ImageResult.FromMemory(ImageEncoder.EncodePng(rgba, w, h), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
    }

    [Theory]
    [InlineData(100, 6)]
    [InlineData(50, 40)]
    public void Jpeg_round_trips_within_its_loss(int quality, int tolerance)
    {
        // Flat colour blocks keep JPEG's error small and measurable.
        const int w = 32, h = 16;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            // The colours meet at x = 16, a multiple of JPEG's 8-pixel block, so no block has to
            // hold both.
            bool left = x < 16;
            rgba[i] = (byte)(left ? 217 : 43);
            rgba[i + 1] = (byte)(left ? 103 : 27);
            rgba[i + 2] = (byte)(left ? 140 : 61);
            rgba[i + 3] = 255;
        }
        byte[] jpg = ImageEncoder.EncodeJpeg(rgba, w, h, quality);
        // FF D8 is the marker that starts a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        var decoded = ImageResult.FromMemory(jpg, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        // Sample away from the block edge.
        foreach (var (x, y) in new[] { (4, 4), (27, 11) })
        {
            int i = (y * w + x) * 4;
            // The tolerance covers the three colour channels. JPEG stores no alpha, so the decoder
            // fills in 255 and that is compared exactly.
            for (int c = 0; c < 3; c++) Assert.InRange(Math.Abs(decoded.Data[i + c] - rgba[i + c]), 0, tolerance);
            Assert.Equal(255, decoded.Data[i + 3]);
        }
    }

    [Fact]
    public void A_texture_encodes_with_its_top_row_first()
    {
        // The clone keeps the shared array out of the texture's hands.
        var tex = new Texture(3, 2, (byte[])s_pixels.Clone());
        var decoded = ImageResult.FromMemory(ImageEncoder.Encode(tex, ImageFormat.Png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(s_pixels, decoded.Data);
        Assert.Equal(("png", "image/png"), ImageEncoder.Describe(ImageFormat.Png));
        Assert.Equal(("jpg", "image/jpeg"), ImageEncoder.Describe(ImageFormat.Jpeg));
    }

    [Fact]
    public void Lower_quality_makes_a_smaller_file()
    {
        var rnd = new Random(7);
        var rgba = new byte[64 * 64 * 4];
        // Noise is hard to compress, so the quality setting makes a clear difference in length.
        rnd.NextBytes(rgba);
        Assert.True(ImageEncoder.EncodeJpeg(rgba, 64, 64, 10).Length < ImageEncoder.EncodeJpeg(rgba, 64, 64, 100).Length);
    }

    /// <summary>
    /// The values 0 and 101 sit just outside the two limits, which catches a bound that is off by
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    [InlineData(-5)]
    public void Jpeg_quality_outside_1_to_100_is_refused(int quality) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageEncoder.EncodeJpeg(s_pixels, 3, 2, quality));

    /// <summary>
    /// The picture holds 24 bytes; 3 x 3 would need 36 and 2 x 2 just 16. ThrowsAny also accepts
    /// subclasses such as ArgumentOutOfRangeException, so the cases may fail with different types.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]  // too few bytes
    [InlineData(2, 2)]  // too many bytes
    [InlineData(0, 2)]
    [InlineData(3, -2)]
    public void Size_and_pixel_count_must_agree(int w, int h) =>
        Assert.ThrowsAny<ArgumentException>(() => ImageEncoder.EncodePng(s_pixels, w, h));

    [Fact]
    public void Png_saved_from_bottom_up_rows_is_the_picture_top_row_first()
    {
        // How screenshots are saved: GL's buffer holds the bottom row first.
        const int w = 3, h = 2, stride = w * 4;
        var bottomUp = new byte[s_pixels.Length];
        // Row y moves to row h - 1 - y: the red, green and blue row goes to offset 12, the white
        // row to offset 0.
        for (int y = 0; y < h; y++) s_pixels.AsSpan(y * stride, stride).CopyTo(bottomUp.AsSpan((h - 1 - y) * stride));
        string dir = Path.Combine(Path.GetTempPath(), "storyloom-img-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "shot.png");
            // The callback is asked for rows counted from the top and answers with a slice of the
            // flipped buffer, so row 0 is read from offset 12. The pixels are turned the right way
            // up without a second full copy in the test.
            long size = ImageEncoder.SavePng(path, w, h, y => bottomUp.AsSpan((h - 1 - y) * stride, stride));
            byte[] file = File.ReadAllBytes(path);
            Assert.Equal(file.Length, size);
            // Saving row by row must give the very bytes that encoding in memory gives, not merely
            // the same picture.
            Assert.Equal(ImageEncoder.EncodePng(s_pixels, w, h), file);
            Assert.Equal(s_pixels, ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha).Data);
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            // The test never creates the folder itself, so it may be missing if saving failed
            // early; deleting it unchecked would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Save_writes_the_whole_file_and_replaces_an_old_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), "storyloom-img-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor "sub" exists yet, so Save has to create the whole path.
            string path = Path.Combine(dir, "sub", "art.png");
            var image = new RgbaImage(3, 2, s_pixels);
            long size = ImageEncoder.Save(path, image, ImageFormat.Png);
            Assert.Equal(new FileInfo(path).Length, size);
            File.WriteAllText(path, "old");
            // The format argument decides, not the file extension: a JPEG goes into art.png. Its
            // first byte, FF, differs from both the old text and a PNG's 89.
            ImageEncoder.Save(path, image, ImageFormat.Jpeg, 100);
            Assert.Equal(0xFF, File.ReadAllBytes(path)[0]);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary left behind
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Screenshot_without_a_window_gives_nothing_and_with_one_saves_its_frame()
    {
        using var run = HeadlessRunner.Start();
        string path = Path.Combine(Path.GetTempPath(), "storyloom-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.False(Screenshot.IsAvailable);
            Assert.Null(Screenshot.Capture());
            Assert.False(Screenshot.Save(path));
            // Creating the fake platform is enough to make a frame available to Screenshot;
            // nothing is passed to it.
            using var window = new FakePlatform { IsHeadless = false, Frame = new RgbaImage(3, 2, s_pixels) };
            Assert.True(Screenshot.IsAvailable);
            Assert.True(Screenshot.Save(path));
            var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(s_pixels, decoded.Data);
        }
        finally
        {
            // File.Delete ignores a missing file, so no check is needed if the save failed.
            File.Delete(path);
        }
    }
}
