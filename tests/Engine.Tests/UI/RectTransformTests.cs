/*
 * Checks how anchors, pivot, offsets, rotation and canvas scale combine into the rectangle an
 * element covers on the screen. The placement tests use a canvas at one unit per pixel and read
 * WorldRect straight after changing a property, without a layout pass or a frame step. The scaler
 * tests compute the scale directly or run a real scaled canvas, where a step comes before the
 * result is read. The last test puts such a canvas below an ordinary moved object and expects it
 * to cover the screen all the same.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class RectTransformTests
{
    // Parent: 400 x 200 with its bottom-left corner at (100, 100) on the screen.
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition => expected screen rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 250, 175, 100, 50)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 110, 120, 100, 50)]                  // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -20, 390, 230, 100, 50)]                // top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 110, 120, 380, 160)]              // stretched with insets
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 60, 0, -10, 100, 230, 400, 60)]                  // top bar
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 0, 0, 5, 0, 205, 100, 200, 200)]                // middle half, pivot low-left
    public void Anchors_pivot_and_size_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sdx, float sdy, float apx, float apy, float ex, float ey, float ew, float eh)
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var parent = Box(canvas.SceneObject, 100, 100, 400, 200, "Parent");
        var rt = UIFactory.Object("Child", parent.SceneObject).Rect();
        // Size is the anchor span times the parent's size, plus SizeDelta. The pivot point lies at
        // the pivot's fraction between the anchors, moved by AnchoredPosition. In the last case
        // the width is 0.5 * 400 + 0 = 200 and the left edge is 100 + 0.25 * 400 + 5 = 205. In the
        // top bar case the pivot is on the upper edge at 300 - 10 = 290, so the bottom is 290 - 60
        // = 230.
        rt.AnchorMin = new(aminX, aminY); rt.AnchorMax = new(amaxX, amaxY); rt.Pivot = new(px, py);
        rt.SizeDelta = new(sdx, sdy); rt.AnchoredPosition = new(apx, apy);
        var r = rt.WorldRect;
        Assert.Equal(ex, r.X, 3); Assert.Equal(ey, r.Y, 3); Assert.Equal(ew, r.Width, 3); Assert.Equal(eh, r.Height, 3);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_when_it_resizes()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var parent = Box(canvas.SceneObject, 0, 0, 200, 100, "Parent");
        var child = UIFactory.Object("Child", parent.SceneObject).Rect();
        // The arguments act as insets from left, bottom, right and top: the width is 200 - 10 - 30
        // = 160 and the height 100 - 20 - 40 = 40.
        child.Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 160, 40), child.WorldRect);
        // Nothing is stepped or laid out between this change and the next read, so WorldRect has
        // to reflect the parent's new size at once. The insets stay fixed and the child absorbs
        // the whole change: 300 - 40 = 260 and 200 - 60 = 140.
        parent.SizeDelta = new Vector2(300, 200);
        Assert.Equal(new Rect(10, 20, 260, 140), child.WorldRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // OffsetMax is measured from the upper anchor corner, so insets on the right and top come
        // out negative.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var parent = Box(canvas.SceneObject, 0, 0, 200, 100, "Parent");
        var child = UIFactory.Object("Child", parent.SceneObject).Rect();
        child.AnchorMin = Vector2.Zero; child.AnchorMax = Vector2.One;
        // Each offset moves only its own corner, so setting OffsetMax afterwards must leave the
        // lower corner at (5, 5). The result is 200 - 5 - 15 = 180 wide and 100 - 5 - 25 = 70
        // tall.
        child.OffsetMin = new Vector2(5, 5);
        child.OffsetMax = new Vector2(-15, -25);
        Assert.Equal(new Rect(5, 5, 180, 70), child.WorldRect);
    }

    [Fact]
    public void Reparenting_and_rotating_keep_the_anchored_position()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var a = Box(canvas.SceneObject, 0, 0, 100, 100, "A");
        var b = Box(canvas.SceneObject, 300, 300, 200, 200, "B");
        var child = UIFactory.Object("Child", a.SceneObject).Rect();
        child.SizeDelta = new Vector2(20, 20);
        child.AnchoredPosition = new Vector2(5, 0);
        // Reparenting keeps the anchored position and not the place on the screen. The child is
        // anchored to its parent's centre, so it jumps to B's centre at (400, 400) plus (5, 0).
        child.SetParent(b);
        Assert.Equal(new Vector2(5, 0), child.AnchoredPosition);
        Assert.Equal(new Vector2(405, 400), child.WorldRect.Center);
        child.Rotation = 90;
        Assert.Equal(new Vector2(5, 0), child.AnchoredPosition);
        // Moving the transform directly (a tween) shows up as an anchored position.
        // (B's centre is at (100, 100) from its bottom-left pivot.)
        child.LocalPosition = new Vector3(150, 90, 0);
        Assert.Equal(new Vector2(50, -10), child.AnchoredPosition);
    }

    [Fact]
    public void Screen_points_are_tested_through_rotation_and_scale()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var rt = UIFactory.Object("R", canvas.SceneObject).Rect();
        rt.SizeDelta = new Vector2(200, 20); // centred on the screen (270, 480)
        // The rectangle spans x 170 to 370 at first, so 350 is inside. Turned by 90 degrees it
        // spans x 260 to 280 and y 380 to 580, which excludes 350 but includes y = 560. At half
        // scale y runs only from 430 to 530, so 560 falls outside again.
        Assert.True(rt.ContainsScreenPoint(new Vector2(350, 480)));
        rt.Rotation = 90; // now 20 wide, 200 tall
        Assert.False(rt.ContainsScreenPoint(new Vector2(350, 480)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(270, 560)));
        rt.Scale2 = new Vector2(0.5f, 0.5f);
        Assert.False(rt.ContainsScreenPoint(new Vector2(270, 560)));
    }
}

public class CanvasScalerTests
{
    /// <summary>
    /// The expected values follow from a reference size of 1440 x 2560: 540 / 1440 and 960 / 2560
    /// are both 0.375, and 1080 / 1440 is 0.75. Match 0 takes the width ratio, 1 the height ratio,
    /// and values between them blend the logarithms, so 0.5 gives the geometric mean and not the
    /// average 0.5625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.375f)]
    [InlineData(540, 960, 1f, 0.375f)]
    [InlineData(1080, 960, 0f, 0.75f)]   // wide window: width match grows
    [InlineData(1080, 960, 1f, 0.375f)]  // height match keeps
    [InlineData(1080, 960, 0.5f, 0.5303301f)] // log blend: sqrt(0.75 * 0.375)
    [InlineData(1440, 2560, 0.3f, 1f)]
    public void Scale_matches_width_height_or_a_log_blend(int w, int h, float match, float expected)
    {
        // The scaler is used without a scene object or a running engine, as ComputeScale gets the
        // screen size through its arguments.
        var s = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, s.ComputeScale(w, h), 4);
    }

    [Fact]
    public void The_canvas_covers_the_screen_in_reference_units()
    {
        using var run = HeadlessRunner.Start(540, 960);
        var c = UIFactory.Canvas("C", 0, 0f);
        run.Step();
        Assert.Equal(0.375f, c.ScaleFactor, 4);
        Assert.Equal(new Vector2(1440, 2560), c.RectTransform.Size);
        Assert.Equal(new Rect(0, 0, 540, 960), c.RectTransform.WorldRect);
        // A child at the reference's top-right corner is at the screen's top-right corner.
        var corner = UIFactory.Object("Corner", c.SceneObject).Rect();
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        // A tenth of the reference size in each direction, so it covers 144 * 0.375 = 54 by 256 *
        // 0.375 = 96 pixels, and its lower-left corner is at (540 - 54, 960 - 96) = (486, 864).
        corner.SizeDelta = new Vector2(144, 256);
        corner.Pivot = Vector2.One;
        Assert.Equal(new Rect(486, 864, 54, 96), corner.WorldRect);
        Screen.SetSize(1080, 1920);
        // The canvas gets a frame to pick up the new screen size. At scale 0.75 the corner box
        // doubles to 108 x 192 and still touches the top-right corner.
        run.Step();
        Assert.Equal(0.75f, c.ScaleFactor, 4);
        Assert.Equal(new Rect(972, 1728, 108, 192), corner.WorldRect);
    }
}

public class CanvasPlacementTests
{
    [Fact]
    public void A_canvas_under_a_plain_holder_still_covers_the_screen()
    {
        using var run = HeadlessRunner.Start(540, 960);
        var holder = new SceneObject("Managers");
        // The offset makes a mistake visible: a canvas that followed its holder would no longer
        // start at (0, 0).
        holder.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        var c = UIFactory.Canvas("Nested", 0, 0f);
        c.SceneObject.SetParent(holder);
        run.Step();
        var r = c.RectTransform.WorldRect;
        Assert.Equal(0, r.X, 3); Assert.Equal(0, r.Y, 3);
        Assert.Equal(540, r.Width, 3); Assert.Equal(960, r.Height, 3);
    }
}
