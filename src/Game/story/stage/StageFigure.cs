using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>Helpers of the figures on the stage (waist-up, standing on the bottom of the view).</summary>
public static class StageFigure
{
    /// <summary>Puts a sprite on a layer, or empties it; a layer with a <see cref="SpriteFitter"/> is fitted to
    /// the figure's height again, since pictures of one figure may differ in size.</summary>
    public static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Color = sprite == null ? Color.Clear : Color.White;
        if (sprite == null) return;
        if (image.SceneObject.GetComponent<SpriteFitter>() is { } fitter)
        {
            fitter.Fit();
            return;
        }
        var figure = image.RectTransform.ParentRect;
        if (sprite.Rect.Height > 0 && figure != null)
        {
            float height = figure.SizeDelta.Y;
            image.RectTransform.SizeDelta = new Vector2(height * sprite.Rect.Width / sprite.Rect.Height, height);
        }
    }

    /// <summary>Mirrors a layer (or not) while keeping its fitted size.</summary>
    public static void Flip(Image image, bool flipped)
    {
        var scale = image.RectTransform.Scale2;
        image.RectTransform.Scale2 = new Vector2(MathF.Abs(scale.X) * (flipped ? -1 : 1), scale.Y);
    }

    /// <summary>The vertical scale of a figure's first layer (its body): the offsets of the characters table
    /// are in hundredths of a unit of the unscaled picture.</summary>
    public static float BodyScale(SceneObject? figure)
    {
        if (figure == null || figure.Transform.ChildCount == 0) return 1f;
        float s = MathF.Abs(figure.Transform.GetChild(0).LocalScale.Y);
        return s > 0 ? s : 1f;
    }

    /// <summary>The view's height over its width (the heroine's dialogue x is this - 3 units).</summary>
    public static float ViewRatio(SceneObject? figure)
    {
        var parent = (figure?.Transform as RectTransform)?.ParentRect;
        if (parent != null && parent.Rect.Width > 0) return parent.Rect.Height / parent.Rect.Width;
        return Screen.Width > 0 ? (float)Screen.Height / Screen.Width : 16f / 9f;
    }

    /// <summary>Pixels of the stage per view unit (the view is 10 units high).</summary>
    public static float PixelsPerUnit(SceneObject? figure)
    {
        var parent = (figure?.Transform as RectTransform)?.ParentRect;
        return (parent != null && parent.Rect.Height > 0 ? parent.Rect.Height : Screen.Height) / 10f;
    }

    /// <summary>A character's vertical offset in hundredths of a unit (field 1 of its record). A missing or
    /// non-integer offset, or a number outside the table, logs one error and counts as 0.</summary>
    public static int CharacterOffset(IStoryContent? content, int character)
    {
        var rows = content?.CharacterRows ?? [];
        if (character < 0 || character >= rows.Count)
        {
            Log.Error($"Character {character.ToString(CultureInfo.InvariantCulture)} is not in the characters table; its offset is 0");
            return 0;
        }
        var cells = rows[character].Split(';');
        if (cells.Length < 2 || !int.TryParse(cells[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var offset))
        {
            Log.Error($"Character {character.ToString(CultureInfo.InvariantCulture)} has no whole-number offset; it counts as 0");
            return 0;
        }
        return offset;
    }
}

/// <summary>
/// Scales a figure's layer to a fixed height: <see cref="targetHalfHeight"/> is half of it in view units (5.6,
/// so a figure is 11.2 units high against the view's 10 and stands waist-up from the bottom). The layer keeps the
/// picture's own size in stage units and carries the scale, so what reads the layer's scale (the dialogue panel's
/// height, the characters' offsets) sees it. The picture's widths are stored.
/// </summary>
public sealed class SpriteFitter : Behaviour
{
    public float targetHalfHeight = 5.6f;
    public float scale = 1f;
    public float widthPixels;
    public float widthUnits;
    /// <summary>The stage the figure stands on (its height is 10 view units); unset, the screen.</summary>
    public RectTransform? stage;

    protected override void Awake() => Fit();

    public void Fit()
    {
        var image = SceneObject.GetComponent<Image>();
        var sprite = image?.Sprite;
        if (image == null || sprite == null || sprite.Rect.Height <= 0 || sprite.PixelsPerUnit <= 0) return;
        float heightUnits = sprite.Rect.Height / sprite.PixelsPerUnit;
        scale = targetHalfHeight / (heightUnits / 2f);
        widthPixels = sprite.Rect.Width;
        widthUnits = sprite.Rect.Width / sprite.PixelsPerUnit * scale;
        float stagePerUnit = (stage != null && stage.Rect.Height > 0 ? stage.Rect.Height : Screen.Height) / 10f;
        image.RectTransform.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit * stagePerUnit;
        // A mirrored layer stays mirrored.
        float sign = image.RectTransform.Scale2.X < 0 ? -1f : 1f;
        image.RectTransform.Scale2 = new Vector2(sign * scale, scale);
    }
}

/// <summary>
/// The show, change and hide clips of a figure: it slides in from its side and fades up (eased out), changes
/// with a short dip, and slides out fading (eased in). Each calls its end event once; a new clip replaces a
/// running one. Clip lengths are divided by the figure's animator speed.
/// </summary>
public sealed class StageClips
{
    public const string ShowTrigger = "show";
    public const string ShowLeftTrigger = "show_left";
    public const string ChangeTrigger = "change";
    public const string HideTrigger = "hide";
    public const string HideLeftTrigger = "hide_left";
    public const float ShowLength = 0.8f;
    public const float ChangeLength = 0.6f;
    public const float HideLength = 0.7f;
    /// <summary>How far (in view units) a figure slides in and out.</summary>
    public const float SlideDistance = 1.2f;

    private readonly SceneObject? _figure;
    private Sequence? _running;

    public float speed;

    public StageClips(SceneObject? figure, float speed)
    {
        _figure = figure;
        this.speed = speed;
    }

    private CanvasGroup? Group => _figure == null ? null : _figure.GetComponent<CanvasGroup>() ?? _figure.AddComponent<CanvasGroup>();

    private Vector2 Pixels(Vector2 units) => units * StageFigure.PixelsPerUnit(_figure);

    public void Show(Vector2 at, bool fromLeft, Action end)
    {
        Kill();
        if (_figure == null)
        {
            end();
            return;
        }
        _figure.SetActive(true);
        var rect = _figure.Rect();
        var target = Pixels(at);
        float from = (fromLeft ? -SlideDistance : SlideDistance) * StageFigure.PixelsPerUnit(_figure);
        rect.AnchoredPosition = target + new Vector2(from, 0);
        var group = Group!;
        group.Alpha = 0;
        float length = ShowLength / speed;
        _running = Tween.Sequence()
            .Join(rect.TweenAnchorPos(target, length).SetEase(Ease.OutCubic))
            .Join(group.TweenFade(1f, length).SetEase(Ease.OutCubic))
            .OnComplete(end);
    }

    public void Change(Vector2 at, Action end)
    {
        Kill();
        if (_figure == null)
        {
            end();
            return;
        }
        _figure.SetActive(true);
        _figure.Rect().AnchoredPosition = Pixels(at);
        var group = Group!;
        float length = ChangeLength / speed;
        group.Alpha = 0.75f;
        _running = Tween.Sequence().Append(group.TweenFade(1f, length).SetEase(Ease.OutCubic)).OnComplete(end);
    }

    public void Hide(bool toLeft, Action end)
    {
        Kill();
        if (_figure == null || !_figure.ActiveSelf)
        {
            end();
            return;
        }
        var rect = _figure.Rect();
        var target = rect.AnchoredPosition + new Vector2((toLeft ? -SlideDistance : SlideDistance) * StageFigure.PixelsPerUnit(_figure), 0);
        float length = HideLength / speed;
        var figure = _figure;
        _running = Tween.Sequence()
            .Join(rect.TweenAnchorPos(target, length).SetEase(Ease.InCubic))
            .Join(Group!.TweenFade(0f, length).SetEase(Ease.InCubic))
            .OnComplete(() =>
            {
                figure.SetActive(false);
                end();
            });
    }

    private void Kill()
    {
        _running?.Kill();
        _running = null;
    }
}
