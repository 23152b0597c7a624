/*
 * Checks which part of an image's box is drawn and which part takes hits, for aspect fitting,
 * partial fills and rounded shapes. Each test builds one image with its box at the canvas origin
 * and asks DrawRect or HitTest directly, without stepping a frame or sending pointer events.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class ImageTests
{
    [Theory]
    [InlineData(200, 100, 0.5f, 0.5f, 50, 0, 100, 100)]  // square picture in a wide box: centred
    [InlineData(200, 100, 0f, 0f, 0, 0, 100, 100)]      // pivot at the left keeps it left
    [InlineData(100, 200, 0.5f, 0.5f, 0, 50, 100, 100)] // tall box: centred vertically
    public void Preserve_aspect_fits_the_picture_inside(float w, float h, float px, float py, float ex, float ey, float ew, float eh)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var img = Solid(c.SceneObject, 0, 0, w, h);
        img.RectTransform.Pivot = new Vector2(px, py);
        img.RectTransform.AnchoredPosition = new Vector2(px * w, py * h); // keep the box at the origin
        img.Sprite = SpriteFromAlpha(8, 8, (_, _) => 255);
        img.PreserveAspect = true;
        var r = img.DrawRect();
        // The drawn rectangle is measured from the pivot, so the box's corner is subtracted. With
        // a centred pivot and a width of 200, the box starts at -100 and the picture at -50, which
        // gives the expected 50.
        var origin = img.RectTransform.Rect.Position;
        Assert.Equal(new Rect(ex, ey, ew, eh), new Rect(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height));
        // Hits land on the fitted picture only.
        Assert.True(img.HitTest(new Vector2(ex + ew / 2, ey + eh / 2)));
        // Picks a point in the empty margin: left of the picture, below it, or near the right end
        // when it sits at the left. For the first case that is (25, 50), for the second (195, 50).
        var beside = ex > 0 ? new Vector2(ex / 2, h / 2) : ey > 0 ? new Vector2(w / 2, ey / 2) : new Vector2(w - 5, h / 2);
        Assert.False(img.HitTest(beside));
    }

    /// <summary>
    /// A horizontal 0.3 fills x from 0 to 30, or 70 to 100 from the end. A vertical 0.5 fills the
    /// lower half, so y = 60 misses.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.3f, 20, 50, true)]
    [InlineData(FillMethod.Horizontal, false, 0.3f, 40, 50, false)]
    [InlineData(FillMethod.Horizontal, true, 0.3f, 80, 50, true)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 50, 60, false)]
    [InlineData(FillMethod.Radial360, false, 0.25f, 70, 70, true)]  // first quarter clockwise from the top
    [InlineData(FillMethod.Radial360, false, 0.25f, 30, 70, false)]
    public void Filled_images_hit_only_the_filled_part(FillMethod method, bool fromEnd, float amount, float x, float y, bool hit)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var img = Solid(c.SceneObject, 0, 0, 100, 100);
        // Fully opaque, so a miss can come from the fill alone and not from the alpha threshold.
        img.Sprite = SpriteFromAlpha(4, 4, (_, _) => 255);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        img.AlphaHitTestMinimumThreshold = 0.5f;
        Assert.Equal(hit, img.HitTest(new Vector2(x, y)));
    }

    [Fact]
    public void Rounded_shapes_hit_inside_their_outline_only_with_a_threshold()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var img = Solid(c.SceneObject, 0, 0, 200, 100);
        img.Shape = ImageShape.Pill;
        Assert.True(img.HitTest(new Vector2(2, 2)));   // rectangle by default
        img.AlphaHitTestMinimumThreshold = 0.5f;
        // The round end has its centre at (50, 50) and radius 50; this point is about 68 away.
        Assert.False(img.HitTest(new Vector2(2, 2)));  // outside the pill's round end
        Assert.True(img.HitTest(new Vector2(100, 50)));
    }
}
