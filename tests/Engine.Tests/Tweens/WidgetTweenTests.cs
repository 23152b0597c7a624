/*
 * Checks that the tween shortcuts of widgets change the intended property and stop with their
 * widget. Widget builds an object holding the wanted component, a test starts tweens on it, and
 * Step from the base class carries them to their end.
 */
using System.Numerics;
using Storyloom.Engine.UI;

namespace Storyloom.Engine.Tests.Tweens;

public class WidgetTweenTests : TweenTestBase
{
    private static T Widget<T>() where T : Component, new()
    {
        var o = new SceneObject("w");
        // The RectTransform goes on first, so that the object's Transform can be cast to it later.
        o.AddComponent<RectTransform>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void Panel_opens_with_a_fade_a_scale_and_a_slide_and_lands_on_its_values()
    {
        var group = Widget<CanvasGroup>();
        var rect = (RectTransform)group.Transform;
        var image = group.SceneObject.AddComponent<Image>();
        group.Alpha = 0f;
        image.Color = Color.White;
        rect.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        rect.AnchoredPosition = new Vector2(0, -100);
        rect.SizeDelta = new Vector2(100, 100);

        group.TweenFade(1f, 0.3f);
        rect.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        rect.TweenAnchorPos(Vector2.Zero, 0.3f);
        rect.TweenSize(new Vector2(1300, 500), 0.3f);
        image.TweenColor(Palette.Rose, 0.3f);
        // Three frames of 0.1 s reach the shared length of 0.3 s; the exact comparisons below need
        // the end values themselves, not nearly reached ones.
        Step(0.1f, 3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(1, 1, 1), rect.LocalScale);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(new Vector2(1300, 500), rect.SizeDelta);
        Assert.Equal(Palette.Rose, image.Color);
    }

    [Fact]
    public void Sprite_renderer_fades_and_a_destroyed_widget_ends_its_tween()
    {
        var o = new SceneObject("s");
        var sprite = o.AddComponent<SpriteRenderer>();
        var fade = sprite.TweenFade(0f, 1f).SetEase(Ease.Linear);
        Step(0.25f, 2);
        Assert.Equal(0.5f, sprite.Alpha, 4);
        TweenTimingTests.DestroyForTest(o);
        Step(0.25f);
        // The fade was half done, so it ends as inactive but not as complete.
        Assert.False(fade.IsActive);
        Assert.False(fade.IsComplete);
    }

    [Fact]
    public void Axis_moves_leave_the_other_axis_alone()
    {
        var rect = Widget<Image>().RectTransform;
        rect.AnchoredPosition = new Vector2(5, 7);
        rect.TweenAnchorPosX(50f, 0.2f);
        Step(0.1f, 2);
        // Y keeps its 7 because the tween writes X alone.
        Assert.Equal(new Vector2(50, 7), rect.AnchoredPosition);
    }
}
