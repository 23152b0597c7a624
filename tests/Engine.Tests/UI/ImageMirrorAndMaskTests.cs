/*
 * Checks images turned by a negative scale and images clipped by the picture of another image.
 * Each test builds its scene, calls Draw to run a frame and record the drawing, and then inspects
 * quads and clips instead of pixels. The picture from LeftHalf differs between left and right, so
 * a flip shows in the texture points and in the clipped area.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class ImageMirrorAndMaskTests
{
    /// <summary>Opaque on the left column, clear on the right one.</summary>
    private static Sprite LeftHalf() => SpriteFromAlpha(2, 1, (x, _) => x == 0 ? (byte)255 : (byte)0);

    /// <summary>
    /// Steps a frame first, so changes made by the test are in the scene before it is drawn. Every
    /// call records into a fresh target, so two drawings in one test do not mix.
    /// </summary>
    private static RecordingDrawTarget Draw(HeadlessRunner run)
    {
        run.Step();
        var target = new RecordingDrawTarget(540, 960) { Keep = true };
        UIRenderer.Draw(target);
        return target;
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, 1f, true)]
    [InlineData(1f, -1f, true)]
    [InlineData(-1f, -1f, false)] // turned half round, not mirrored
    public void A_negative_scale_on_one_axis_draws_the_picture_mirrored(float sx, float sy, bool mirrored)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var img = Solid(c.SceneObject, 200, 200, 100, 50);
        img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        img.Sprite = LeftHalf();
        img.RectTransform.Scale2 = new Vector2(sx, sy);
        var quad = Assert.Single(Draw(run).Quads).Quad;

        // Scaling multiplies the signed area by sx times sy, so one negative axis reverses the
        // corner order and two restore it.
        Assert.Equal(mirrored, quad.SignedArea2 < 0);
        var front = quad.FrontFacing();
        Assert.True(front.SignedArea2 > 0);
        // Every corner keeps its texture point: the picture is turned round, not re-mapped.
        var corners = new[] { (quad.P0, quad.T0), (quad.P1, quad.T1), (quad.P2, quad.T2), (quad.P3, quad.T3) };
        var turned = new[] { (front.P0, front.T0), (front.P1, front.T1), (front.P2, front.T2), (front.P3, front.T3) };
        // Sorting both sets by position leaves the corner order out of the comparison, so just the
        // pairing of position and texture point counts.
        Assert.Equal(corners.OrderBy(k => k.Item1.X).ThenBy(k => k.Item1.Y), turned.OrderBy(k => k.Item1.X).ThenBy(k => k.Item1.Y));
        // The screen's left edge shows the picture's right edge exactly when mirrored in x.
        var leftmost = turned.OrderBy(k => k.Item1.X).First();
        // The two leftmost corners share their texture x, so it does not matter which one the sort
        // puts first. The half turn also expects 1 here, though it is not mirrored.
        Assert.Equal(sx < 0 ? 1f : 0f, leftmost.Item2.X);
        if (!mirrored) Assert.Equal(quad, front);
    }

    [Theory]
    // interaction, mask mirrored, kept at the left quarter, kept at the right quarter
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, false, true)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, false, true, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, true, true, false)]
    public void An_image_is_clipped_by_another_images_picture(SpriteMaskInteraction interaction, bool mirrorMask, bool keptLeft, bool keptRight)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var mask = Solid(c.SceneObject, 100, 100, 200, 100, "Mask");
        mask.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, (200, 150) keeps the mask on 100 to 300 by 100 to 200.
        // Mirroring then flips the picture but leaves the covered area alone.
        mask.RectTransform.AnchoredPosition = new Vector2(200, 150);
        mask.Sprite = LeftHalf();
        if (mirrorMask) mask.RectTransform.Scale2 = new Vector2(-1, 1);
        var under = Solid(c.SceneObject, 100, 100, 200, 100, "Under");
        under.MaskImage = mask;
        under.MaskInteraction = interaction;
        var target = Draw(run);

        var clip = Assert.Single(target.Clips);
        Assert.Equal(ClipKind.TextureAlpha, clip.Kind);
        // The mask image is drawn as well, unclipped and first; the image under it follows at
        // depth 1.
        Assert.Equal(new[] { 0, 1 }, target.Quads.Select(q => q.ClipDepth).ToArray());
        // The mask is opaque on its left half, so keeping what is outside leaves the right quarter
        // point. Mirrored, the opaque half moves right and the left point is kept.
        Assert.Equal(keptLeft, clip.Contains(new Vector2(150, 150)));
        Assert.Equal(keptRight, clip.Contains(new Vector2(250, 150)));
    }

    [Fact]
    public void Without_a_picture_or_while_inactive_a_mask_clips_nothing()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var mask = Solid(c.SceneObject, 0, 0, 100, 100, "Mask");
        var under = Solid(c.SceneObject, 0, 0, 100, 100, "Under");
        under.MaskImage = mask;
        under.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        Assert.Empty(Draw(run).Clips);
        mask.Sprite = LeftHalf();
        mask.SceneObject.SetActive(false);
        var target = Draw(run);
        Assert.Empty(target.Clips);
        // The inactive mask is not drawn either, which leaves the other image as the single quad.
        Assert.Equal(1, target.QuadCount);
    }
}
