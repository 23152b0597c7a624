/*
 * Checks where cameras, sprites, masks, UI images and painter shapes land on the screen by drawing
 * them into targets that record instead of showing pixels. A typical test starts a headless
 * runner, builds scene objects, steps once, hands a target to WorldRenderer.Draw or
 * UIRenderer.Draw, and reads back the quads or clips in the order they came. The painter tests
 * skip the scene and call Painter directly, while the picking tests ask WorldRenderer which sprite
 * lies at a point. A test that draws twice into one target empties it in between, so that old
 * records don't mix with new ones.
 */
using System.Numerics;
using Storyloom.Engine.Tests.Widgets;
using Storyloom.Engine.UI;

namespace Storyloom.Engine.Tests.Drawing;

public class CameraTests
{
    [Fact]
    public void Half_height_of_five_units_fills_the_screen_height_y_up()
    {
        // The view is 10 units high, so 960 px / 10 = 96 px a unit. The width follows from the
        // screen shape: 540 / 96 = 5.625 units, which puts the right edge at half of that, 2.8125.
        using var run = HeadlessRunner.Start(540, 960);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        run.Step();
        Assert.Equal(96, cam.PixelsPerUnit, 3);
        Assert.Equal(new Vector2(270, 480), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(new Vector2(270, 960), cam.WorldToScreenPoint(new Vector3(0, 5, 0)));    // top edge
        Assert.Equal(new Vector2(540, 480), cam.WorldToScreenPoint(new Vector3(2.8125f, 0, 0))); // right edge
        // Moving the camera shifts the whole view. Screen (0, 0) is the bottom-left corner, so it
        // lies half a view left of and below the camera: x = 1 - 2.8125 = -1.8125 and y = 2 - 5 =
        // -3.
        cam.Transform.LocalPosition = new Vector3(1, 2, -10);
        var w = cam.ScreenToWorldPoint(new Vector2(0, 0));
        Assert.Equal(1 - 2.8125f, w.X, 4);
        Assert.Equal(2 - 5, w.Y, 4);
    }

    [Fact]
    public void Disabled_cameras_draw_nothing_and_depth_orders_them()
    {
        using var run = HeadlessRunner.Start();
        var a = new SceneObject("A").AddComponent<Camera>();
        var b = new SceneObject("B").AddComponent<Camera>();
        // The depths run against the order of creation, so a list kept in creation order would
        // give [a, b] and fail. The lower depth comes first.
        a.Depth = 2; b.Depth = 1;
        run.Step();
        Assert.Equal([b, a], Camera.AllCameras);
        // The camera leaves the list as soon as it is disabled, with no step in between.
        b.Enabled = false;
        Assert.Equal([a], Camera.AllCameras);
        Assert.Equal(a, Camera.Main);
    }
}

public class SpriteRendererTests
{
    private static Sprite Square(int px = 100) => Sprite.Create(new Texture(px, px));

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_age()
    {
        using var run = HeadlessRunner.Start();
        // The layers are named from back to front; this order, not the alphabet, decides what
        // draws first.
        SortingLayers.Define("Background", "Characters", "Front");
        new SceneObject("Cam").AddComponent<Camera>();
        SpriteRenderer Make(string name, string layer, int order)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = Square();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            // Recorded quads carry no object name, so the sorting order is stored in the colour
            // and read back from the vertices.
            r.Color = new Color(order / 10f, 0, 0);
            return r;
        }
        // Creation is scrambled on purpose. "bg" has the highest order, 9, yet must come first
        // because the layer outranks the order; "front" has order 0 and must come last. The two
        // sprites of order 1 both precede "hero2", which was made before them.
        Make("front", "Front", 0);
        Make("hero2", "Characters", 2);
        Make("bg", "Background", 9);
        Make("hero1", "Characters", 1);
        Make("hero1b", "Characters", 1);
        run.Step();
        // Keep makes the target store the quads themselves; tests that need just QuadCount can
        // leave it off.
        var target = new RecordingDrawTarget(540, 960) { Keep = true };
        WorldRenderer.Draw(target);
        // One quad per sprite, identified by its red channel (order / 10) in drawing order.
        Assert.Equal([0.9f, 0.1f, 0.1f, 0.2f, 0f], target.Quads.Select(q => MathF.Round(q.Quad.C0.R, 2)));
    }

    [Fact]
    public void Size_flips_and_bounds_follow_the_sprite_and_transform()
    {
        using var run = HeadlessRunner.Start();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var r = new SceneObject("S").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture(200, 100)); // 2 x 1 units
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The sprite's 2 x 1 units double to 4 x 2 and are centred on (1, 0), so the bounds start
        // at x = 1 - 2 = -1 and y = 0 - 1 = -1.
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(-1, -1, 4, 2), r.Bounds);
        r.FlipX = true;
        run.Step();
        var target = new RecordingDrawTarget(540, 960) { Keep = true };
        WorldRenderer.Draw(target);
        var q = target.Quads.Single().Quad;
        // A flip leaves the geometry alone: P0 is still the bottom-left corner of the bounds. The
        // mirroring shows in the texture coordinates, where the left edge now reads from the right
        // side of the picture.
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(-1, -1, 0)), q.P0);
        Assert.True(q.T0.X > q.T1.X); // mirrored texture coordinates
    }

    [Fact]
    public void Alpha_hit_test_on_a_sprite()
    {
        using var run = HeadlessRunner.Start();
        var tex = new Texture(2, 1);
        tex.SetPixel(1, 0, new Color32(255, 255, 255, 255)); // right half opaque
        var r = new SceneObject("S").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex); // 0.02 x 0.01 units
        // Scaling by 100 turns the tiny sprite into 2 x 1 units around the origin, so x = -0.5
        // falls in the clear pixel, x = 0.5 in the opaque one and x = 1.5 beyond the edge.
        r.Transform.LocalScale = new Vector3(100, 100, 1);
        // Without a threshold the rectangle alone decides, so the clear half is hit as well. The
        // second argument is the alpha a pixel needs to count, and with 0.5 the same point misses.
        Assert.True(r.HitTest(new Vector2(-0.5f, 0)));
        Assert.False(r.HitTest(new Vector2(-0.5f, 0), 0.5f));
        Assert.True(r.HitTest(new Vector2(0.5f, 0), 0.5f));
        Assert.False(r.HitTest(new Vector2(1.5f, 0)));
    }
}

public class SpriteMaskTests
{
    [Theory]
    [InlineData(SpriteMaskShape.Circle, 0.9f, 0f, true)]
    [InlineData(SpriteMaskShape.Circle, 0.8f, 0.8f, false)]
    [InlineData(SpriteMaskShape.Rectangle, 0.8f, 0.8f, true)]
    [InlineData(SpriteMaskShape.Ring, 0.9f, 0f, true)]
    [InlineData(SpriteMaskShape.Ring, 0.3f, 0f, false)]  // inside the hole
    [InlineData(SpriteMaskShape.Ring, 1.1f, 0f, false)]
    public void Shapes_keep_the_right_area(SpriteMaskShape shape, float x, float y, bool inside)
    {
        using var run = HeadlessRunner.Start();
        var m = new SceneObject("Mask").AddComponent<SpriteMask>();
        m.Shape = shape;
        // Two units across puts the edge 1 unit from the centre. The point (0.8, 0.8) is about
        // 1.13 away, outside the circle but still within the rectangle. For the ring, 0.9 lies
        // between the hole's edge at 0.5 and the rim at 1.
        m.Size = new Vector2(2, 2);
        m.InnerRadius = 0.5f;
        Assert.Equal(inside, m.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_rotated_ring_clips_the_picture_inside_it()
    {
        using var run = HeadlessRunner.Start();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var ring = new SceneObject("Ring");
        var mask = ring.AddComponent<SpriteMask>();
        mask.Shape = SpriteMaskShape.Ring;
        mask.Size = new Vector2(4, 2); // an elliptic ring, so rotation matters
        mask.InnerRadius = 0.5f;
        ring.Transform.LocalRotation = new Vector3(0, 0, 90);
        var slice = new SceneObject("Slice");
        // The renderer sits below the mask in the hierarchy and turns with it. Its picture of 4 x
        // 4 units covers the whole ring at either angle, so the clip alone shapes the result.
        slice.SetParent(ring);
        var r = slice.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture(400, 400));
        r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        run.Step();
        var target = new ClipRecorder();
        WorldRenderer.Draw(target);
        var clip = Assert.Single(target.Clips);
        // After rotating by 90 degrees the long axis is vertical: (0, 1.8) is on the ring, (1.8, 0) is not.
        Assert.True(clip.Contains(cam.WorldToScreenPoint(new Vector3(0, 1.8f, 0))));
        // Turned upright, the ring reaches 2 units up but just 1 unit sideways, so x = 1.8 is past
        // the rim. The centre is left out for another reason: it lies in the hole.
        Assert.False(clip.Contains(cam.WorldToScreenPoint(new Vector3(1.8f, 0, 0))));
        Assert.False(clip.Contains(cam.WorldToScreenPoint(Vector3.Zero)));
        // Outside-the-mask renderers get the inverse.
        r.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        // The recorder keeps adding to its list, so without this the Single below would find two
        // clips and throw.
        target.Clips.Clear();
        WorldRenderer.Draw(target);
        Assert.True(target.Clips.Single().Contains(cam.WorldToScreenPoint(Vector3.Zero)));
    }

    /// <summary>
    /// Keeps each pushed clip and drops the quads. PopClip removes nothing, so the list is a log of
    /// pushes that can still be examined after drawing has finished, not the stack of active clips.
    /// </summary>
    private sealed class ClipRecorder : IDrawTarget
    {
        public List<ClipShape> Clips { get; } = new();
        public int Width => 540;
        public int Height => 960;
        public void DrawQuad(IGpuTexture? texture, in Quad quad) { }
        public void PushClip(in ClipShape clip) => Clips.Add(clip);
        public void PopClip() { }
    }
}

public class PainterTests
{
    [Fact]
    public void Nine_slice_keeps_corners_at_their_size_and_stretches_the_middle()
    {
        var target = new RecordingDrawTarget(100, 100) { Keep = true };
        var p = new Painter(target);
        var tex = new PixelTexture(30, 30);
        // The borders are 10 px on each side of a 30 px texture, drawn at scale 1. That splits the
        // target into columns of 10, 180 and 10 units and rows of 10, 80 and 10, recorded so that
        // index 0 is the bottom-left piece and index 4 the centre.
        p.Sliced(tex, new Rect(0, 0, 200, 100), new Rect(0, 0, 1, 1), new Vector4(10), 1f, Color.White, Color.White);
        Assert.Equal(9, target.QuadCount);
        var corner = target.Quads[0].Quad; // bottom-left
        Assert.Equal(new Vector2(0, 0), corner.P0);
        Assert.Equal(new Vector2(10, 10), corner.P2);
        // T1 belongs to the piece's bottom-right point. Its u of 10 / 30 is where the left border
        // ends, and v is 1 at the bottom because texture coordinates run downwards while positions
        // run upwards.
        Assert.Equal(new Vector2(10f / 30, 1), corner.T1); // the corner takes exactly the texture's border
        var middle = target.Quads[4].Quad;
        Assert.Equal(new Vector2(190, 90), middle.P2);
        // Too small for the borders: they shrink in proportion, no quad turns inside out.
        target.Reset();
        // Two borders of 10 want 20 units where there are 10, so each gets 5 and nothing is left
        // for the middle.
        p.Sliced(tex, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Vector4(10), 1f, Color.White, Color.White);
        // The comparison allows equality because pieces of zero size are acceptable here; a
        // negative size would draw mirrored. The next check makes sure that the shrunken pieces
        // still reach the far edge.
        Assert.All(target.Quads, q => Assert.True(q.Quad.P2.X >= q.Quad.P0.X && q.Quad.P2.Y >= q.Quad.P0.Y));
        Assert.Equal(10, target.Quads.Max(q => q.Quad.P2.X), 3);
    }

    [Fact]
    public void Rounded_shapes_are_rasterised_at_screen_size()
    {
        var target = new RecordingDrawTarget(100, 100) { Keep = true };
        var p = new Painter(target) { Matrix = Matrix3x2.CreateScale(0.5f) };
        p.RoundedRect(new Rect(0, 0, 200, 100), 24, Color.White);
        var tex = target.Quads[0].Texture!;
        // The texture is sized by the corner radius in pixels, two borders plus 2 more, and not by
        // the 200 units of width, so the flat parts can be stretched.
        Assert.Equal(ShapeTextures.Border(12, 0) * 2 + 2, tex.Width); // 24 units at half scale = 12 px corners
        // A corner pixel is clear, the centre opaque.
        var t = (PixelTexture)tex;
        Assert.Equal(0, t.GetPixel(0, 0).A, 2);
        Assert.Equal(1, t.GetPixel(t.Width / 2, t.Height / 2).A, 2);
    }
}

public class UIRendererTests
{
    [Fact]
    public void Groups_fade_masks_clip_and_hidden_things_are_skipped()
    {
        using var run = HeadlessRunner.Start();
        var o = UITestKit.PixelCanvas().SceneObject;
        var group = UIFactory.Object("Group", o);
        var g = group.AddComponent<CanvasGroup>();
        g.Alpha = 0.5f;
        var img = group.AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0.8f);
        var masked = UIFactory.Object("Masked", group);
        // The mask still clips its children when its own image is not shown, which is why the
        // image added next yields no quad.
        masked.AddComponent<Mask>().ShowMaskGraphic = false;
        masked.AddComponent<Image>();
        var inner = UIFactory.Object("Inner", masked);
        inner.AddComponent<Image>();
        var off = UIFactory.Object("Off", o);
        off.AddComponent<Image>();
        off.SetActive(false);
        run.Step();
        var target = new RecordingDrawTarget(540, 960) { Keep = true };
        UIRenderer.Draw(target);
        Assert.Equal(2, target.QuadCount); // group image + inner image; the mask's own graphic is hidden
        // Group alpha multiplies into the colour: 0.5 x 0.8 = 0.4 for the group's own image. It
        // also reaches through the mask to the inner image, which is opaque itself and ends at
        // 0.5.
        Assert.Equal(0.4f, target.Quads[0].Quad.C0.A, 3);
        Assert.Equal(0, target.Quads[0].ClipDepth);
        Assert.Equal(1, target.Quads[1].ClipDepth);
        Assert.Equal(0.5f, target.Quads[1].Quad.C0.A, 3);
        // At zero alpha the group and its children are skipped outright, so the target receives no
        // quads rather than transparent ones.
        g.Alpha = 0;
        target.Reset();
        UIRenderer.Draw(target);
        Assert.Equal(0, target.QuadCount);
    }
}

public class WorldPickTests
{
    [Fact]
    public void The_topmost_visible_sprite_under_the_pointer_is_picked()
    {
        using var run = HeadlessRunner.Start();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        SpriteRenderer Make(string name, int order, float x)
        {
            var r = new SceneObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = Storyloom.Engine.Tests.Widgets.UITestKit.SpriteFromAlpha(100, 100, (_, _) => 255); // 1 x 1 unit
            r.SortingOrder = order;
            r.Transform.LocalPosition = new Vector3(x, 0, 0);
            return r;
        }
        // Back covers x -0.5 to 0.5 and Front 0 to 1, so they overlap between 0 and 0.5. The probe
        // at 0.3 is in the overlap and must find the higher order; the one at -0.3 touches Back
        // alone.
        var back = Make("Back", 0, 0);
        var front = Make("Front", 5, 0.5f);
        run.Step();
        Assert.Equal(front, WorldRenderer.SpriteAt(cam.WorldToScreenPoint(new Vector3(0.3f, 0, 0))));
        Assert.Equal(back, WorldRenderer.SpriteAt(cam.WorldToScreenPoint(new Vector3(-0.3f, 0, 0))));
        Assert.Null(WorldRenderer.SpriteAt(cam.WorldToScreenPoint(new Vector3(2, 0, 0))));
        // A mask hides the front sprite where it cuts it away.
        var mask = new SceneObject("Mask").AddComponent<SpriteMask>();
        mask.Shape = SpriteMaskShape.Rectangle;
        mask.Size = new Vector2(0.2f, 0.2f);
        // The mask is a small window over x 0.7 to 0.9, inside Front but clear of Back.
        mask.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        // Keeping the world position matters: Front has to stay centred on 0.5 after it becomes a
        // child of an object at 0.8, or the probes would no longer match.
        front.SceneObject.SetParent(mask.SceneObject, keepWorld: true);
        front.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // Front still covers 0.3 with its rectangle, but the mask cuts it away there, so the pick
        // falls through to Back. Picking sees the new mask without another step.
        Assert.Equal(back, WorldRenderer.SpriteAt(cam.WorldToScreenPoint(new Vector3(0.3f, 0, 0))));
        Assert.Equal(front, WorldRenderer.SpriteAt(cam.WorldToScreenPoint(new Vector3(0.8f, 0, 0))));
    }
}
