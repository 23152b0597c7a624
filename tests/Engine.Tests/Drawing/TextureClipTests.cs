using System.Numerics;

namespace Storyloom.Engine.Tests.Drawing;

public class TextureClipTests
{
    /// <summary>A 2 x 1 mask, left pixel covered, right clear, as RGBA or as coverage bytes.</summary>
    private static PixelTexture Mask(bool alphaOnly) => alphaOnly
        ? new PixelTexture(2, 1, [255, 0], alphaOnly: true)
        : new PixelTexture(2, 1, [9, 9, 9, 255, 9, 9, 9, 0]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_clip_keeps_the_covered_pixels_of_either_layout(bool alphaOnly)
    {
        // The shape spans screen x 0..20, y 0..10; its left half is the covered pixel.
        var clip = new ClipShape(ClipKind.TextureAlpha, Matrix3x2.CreateTranslation(-10, -5), new Vector2(10, 5),
            Texture: Mask(alphaOnly), Uv: new Rect(0, 0, 1, 1));
        Assert.True(clip.Contains(new Vector2(5, 5)));
        Assert.False(clip.Contains(new Vector2(15, 5)));
        Assert.False(clip.Contains(new Vector2(25, 5)));
        Assert.True((clip with { Invert = true }).Contains(new Vector2(15, 5)));
    }

    [Fact]
    public void Coverage_pixels_read_as_white_ink_and_their_buffer_is_checked_for_one_byte_a_pixel()
    {
        var c = Mask(alphaOnly: true).GetPixel(0, 0);
        Assert.Equal((1f, 1f, 1f, 1f), (c.R, c.G, c.B, c.A));
        Assert.Equal(0f, Mask(alphaOnly: true).GetPixel(1, 0).A);
        Assert.Throws<ArgumentException>(() => new PixelTexture(2, 1, new byte[8], alphaOnly: true));
    }
}
