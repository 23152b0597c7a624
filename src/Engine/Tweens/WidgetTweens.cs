/*
 * Builds tweens that fade, tint, move or resize widgets and sprites, and lets clips set alpha,
 * colour or sprite on an object directly. Each shortcut wraps a property in a getter and setter,
 * hands them to Tween.To and passes the result through Bind, which sets the target and link.
 * WidgetAccess involves no tween: it writes at once to the first matching component.
 */
using System.Numerics;
using Storyloom.Engine.UI;

namespace Storyloom.Engine;

/// <summary>Something with an opacity in 0..1 that the widget shortcuts and clips can fade.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something tinted with a colour.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Tween shortcuts for widgets and sprites; each targets the widget and ends with its object.</summary>
public static class WidgetTweens
{
    public static Tweener<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Bind(Tween.To(() => graphic.Alpha, a => graphic.Alpha = a, endAlpha, duration), graphic);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Bind(Tween.To(() => graphic.Color, c => graphic.Color = c, end, duration), graphic);

    /// <summary>
    /// Group alphas multiply down the tree in CanvasGroup.Effective, so a group faded to 0.5 under
    /// a parent at 0.5 has an effective alpha of 0.25.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Bind(Tween.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration), group);

    public static Tweener<float> TweenFade(this SpriteRenderer sprite, float endAlpha, float duration) =>
        Bind(Tween.To(() => sprite.Alpha, a => sprite.Alpha = a, endAlpha, duration), sprite);

    public static Tweener<Color> TweenColor(this SpriteRenderer sprite, Color end, float duration) =>
        Bind(Tween.To(() => sprite.Color, c => sprite.Color = c, end, duration), sprite);

    /// <summary>
    /// The widget need not be a Component; if it is not, Bind sets no link and the tween runs until
    /// it completes or is killed.
    /// </summary>
    public static Tweener<float> TweenFade(this IHasAlpha widget, float endAlpha, float duration) =>
        Bind(Tween.To(() => widget.Alpha, a => widget.Alpha = a, endAlpha, duration), widget);

    public static Tweener<Color> TweenColor(this IHasColor widget, Color end, float duration) =>
        Bind(Tween.To(() => widget.Color, c => widget.Color = c, end, duration), widget);

    /// <summary>Moves the rectangle's anchored position (canvas units).</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    /// <summary>
    /// Reads the whole position again on each write and replaces only X, so a TweenAnchorPosY on
    /// the same rectangle can run alongside without either undoing the other.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float x, float duration) =>
        Bind(Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration), rect);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float y, float duration) =>
        Bind(Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration), rect);

    /// <summary>Resizes the rectangle (its size delta, which is the size when its anchors meet).</summary>
    public static Tweener<Vector2> TweenSize(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);

    /// <summary>
    /// Target is compared by reference, so KillAll must be given this same widget, not its scene
    /// object. Returning T keeps the concrete tween type, which lets callers go on to SetRelative
    /// or From.
    /// </summary>
    private static T Bind<T>(T tween, object widget) where T : Tween
    {
        tween.SetTarget(widget);
        if (widget is Component c) tween.SetLink(c.SceneObject);
        return tween;
    }
}

/// <summary>Finds what on an object carries its opacity, colour or picture, for clips.</summary>
internal static class WidgetAccess
{
    /// <summary>
    /// Only the first match is written, and nothing happens when there is none. The group is tried
    /// first because its alpha also applies to the objects below, where a graphic's own alpha would
    /// leave the group's value unchanged.
    /// </summary>
    public static void SetAlpha(SceneObject o, float a)
    {
        if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
        else if (o.GetComponent<Graphic>() is { } gr) gr.Alpha = a;
        else if (o.GetComponent<SpriteRenderer>() is { } s) s.Alpha = a;
        else if (o.GetComponent<IHasAlpha>() is { } h) h.Alpha = a;
    }

    /// <summary>
    /// No group is tried here, as CanvasGroup has no colour; on an object with both a Graphic and a
    /// SpriteRenderer, only the Graphic is tinted.
    /// </summary>
    public static void SetColor(SceneObject o, Color c)
    {
        if (o.GetComponent<Graphic>() is { } gr) gr.Color = c;
        else if (o.GetComponent<SpriteRenderer>() is { } s) s.Color = c;
        else if (o.GetComponent<IHasColor>() is { } h) h.Color = c;
    }

    /// <summary>
    /// A null sprite is passed on to the component rather than ignored, so a clip can assign null
    /// as a value.
    /// </summary>
    public static void SetSprite(SceneObject o, Sprite? sprite)
    {
        if (o.GetComponent<Image>() is { } img) img.Sprite = sprite;
        else if (o.GetComponent<SpriteRenderer>() is { } s) s.Sprite = sprite;
    }
}
