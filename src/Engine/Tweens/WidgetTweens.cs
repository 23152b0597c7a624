using System.Numerics;

namespace Storyloom.Engine;

/// <summary>Something with an opacity in 0..1 (images, labels, canvas groups).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something tinted with a colour.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>A UI rectangle placed relative to its anchors.</summary>
public interface IHasAnchoredRect
{
    Vector2 AnchoredPosition { get; set; }
    Vector2 SizeDelta { get; set; }
}

/// <summary>Tween shortcuts for widgets. A widget that is a component links the tween to its object.</summary>
public static class WidgetTweens
{
    public static Tweener<float> TweenFade(this IHasAlpha widget, float endAlpha, float duration) =>
        Bind(Tween.To(() => widget.Alpha, a => widget.Alpha = a, endAlpha, duration), widget);

    public static Tweener<Color> TweenColor(this IHasColor widget, Color end, float duration) =>
        Bind(Tween.To(() => widget.Color, c => widget.Color = c, end, duration), widget);

    /// <summary>Fades the colour's alpha only.</summary>
    public static Tweener<float> TweenColorAlpha(this IHasColor widget, float endAlpha, float duration) =>
        Bind(Tween.To(() => widget.Color.A, a => widget.Color = widget.Color with { A = a }, endAlpha, duration), widget);

    public static Tweener<Vector2> TweenAnchorPos(this IHasAnchoredRect rect, Vector2 end, float duration) =>
        Bind(Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    public static Tweener<Vector2> TweenSize(this IHasAnchoredRect rect, Vector2 end, float duration) =>
        Bind(Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);

    private static T Bind<T>(T tween, object widget) where T : Tween
    {
        tween.SetTarget(widget);
        if (widget is Component c) tween.SetLink(c.SceneObject);
        return tween;
    }
}
