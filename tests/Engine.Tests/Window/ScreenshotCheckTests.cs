/*
 * Checks that ScreenshotCheck rejects blank or nearly flat pictures, accepts varied ones and
 * throws on bytes that are no image, using small PNGs encoded in memory.
 */
using StbImageWriteSharp;
using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Window;

public class ScreenshotCheckTests
{
    /// <summary>
    /// Fills rows from the top, three bytes per pixel with no alpha; pixel (1, 2) at width 64
    /// starts at byte 387.
    /// </summary>
    private static byte[] Png(int w, int h, Func<int, int, (byte, byte, byte)> pixel)
    {
        var data = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                int i = (y * w + x) * 3;
                data[i] = r; data[i + 1] = g; data[i + 2] = b;
            }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    [Fact]
    public void Blank_and_nearly_flat_pictures_fail_varied_ones_pass()
    {
        Assert.False(ScreenshotCheck.Inspect(Png(64, 64, (_, _) => (43, 27, 61))).Ok);
        // A flat screen with a small badge: still nearly one colour.
        Assert.False(ScreenshotCheck.Inspect(Png(64, 64, (x, y) => x < 8 && y < 8 ? ((byte)(x * 30), (byte)(y * 30), (byte)200) : ((byte)43, (byte)27, (byte)61))).Ok);
        // The factors keep the gradient inside a byte: 63 * 4 and 126 * 2 both give 252, so no
        // value wraps round.
        var ok = ScreenshotCheck.Inspect(Png(64, 64, (x, y) => ((byte)(x * 4), (byte)(y * 4), (byte)((x + y) * 2))));
        Assert.True(ok.Ok);
        Assert.Equal(64, ok.Width);
        Assert.Throws<InvalidDataException>(() => ScreenshotCheck.Inspect([1, 2, 3]));
    }
}
