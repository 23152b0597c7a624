using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The play scene's background, in its first form: picture N of the episode put up at its field-3 place at
/// once (no slide, pan or video). Its ready call-backs are called when a position "slide" ends, which here
/// is at once.
/// </summary>
public sealed class BackGroundControl : Behaviour
{
    public Image? picture;
    public ScenarioControl? scenario;
    /// <summary>False while a one-shot background video plays (taps wait for its end).</summary>
    public bool backgroundReady = true;
    /// <summary>View mode (the background pans from edge to edge); never set in this form.</summary>
    public bool _isView;
    public int shownPicture;
    public string shownVariant = ScriptWords.Empty;
    public string shownPosition = ScriptWords.Empty;

    private readonly List<Action> _readyListeners = new();

    /// <summary>No picture and no video background on show.</summary>
    public bool IsBackgroundMissing => shownPicture <= 0 && !(scenario?.videoBackground ?? false);

    public void AddReadyListener(Action listener) => _readyListeners.Add(listener);
    public void RemoveReadyListener(Action listener) => _readyListeners.Remove(listener);

    private void NotifyReady()
    {
        foreach (var listener in _readyListeners.ToArray()) listener();
    }

    public void ShowBackground(int n, string variant)
    {
        shownPicture = n;
        shownVariant = variant;
        if (variant is ScriptWords.LanguageVariant or ScriptWords.HeroineTypeKind or ScriptWords.OtherKind)
            Log.Warning($"Background {n.ToString(CultureInfo.InvariantCulture)}: the {variant} variant is not drawn yet; the plain picture is shown");
        var sprite = EventHub.RaiseLoadStorySprite(StageNames.Background(n));
        if (sprite == null) Log.Warning($"Background {n.ToString(CultureInfo.InvariantCulture)} has no picture");
        if (picture == null) return;
        picture.Sprite = sprite;
        picture.Color = sprite == null ? Palette.NightPlum : Color.White;
        FitPicture(sprite);
    }

    private void FitPicture(Sprite? sprite)
    {
        if (picture == null) return;
        var rect = picture.RectTransform;
        var height = (rect.Parent as RectTransform)?.Rect.Height ?? 2560f;
        float width = sprite == null || sprite.Rect.Height <= 0 ? height * 9f / 16f : height * sprite.Rect.Width / sprite.Rect.Height;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Puts the picture at a position: a position word, an x in picture pixels (placed at the middle
    /// of the screen), the view marker or nothing.</summary>
    public void ApplyPosition(string position, bool slide)
    {
        if (!ScriptText.IsEmpty(position) && position != ScriptWords.ViewMarker)
        {
            shownPosition = position;
            Place(position);
        }
        if (slide && !ScriptText.IsEmpty(position) && position != ScriptWords.ViewMarker) NotifyReady();
    }

    private void Place(string position)
    {
        if (picture == null) return;
        var rect = picture.RectTransform;
        float width = rect.SizeDelta.X;
        float screen = (rect.Parent as RectTransform)?.Rect.Width ?? 1440f;
        float overflow = Math.Max(0, width - screen) / 2f;
        float x = position switch
        {
            ScriptWords.LeftPosition => overflow,
            ScriptWords.RightPosition => -overflow,
            ScriptWords.CenterPosition => 0,
            _ => ScriptText.TryInt(position, out var px) ? PixelX(px, width) : 0,
        };
        if (!ScriptText.TryInt(position, out _) && position is not (ScriptWords.LeftPosition or ScriptWords.RightPosition or ScriptWords.CenterPosition))
            scenario?.ReportLineError(3, $"position \"{position}\" is none of left, right, center, view or a number");
        rect.AnchoredPosition = new Vector2(Math.Clamp(x, -overflow, overflow), 0);
    }

    private float PixelX(int px, float width)
    {
        var sprite = picture?.Sprite;
        float pixels = sprite?.Rect.Width ?? width;
        return pixels <= 0 ? 0 : width / 2f - px * width / pixels;
    }

    public void StopBackgroundVideo() => backgroundReady = true;

    /// <summary>There is no video player yet: the video is reported missing and the line goes on.</summary>
    public void PlayBackgroundVideo(int n, bool looped)
    {
        Log.Warning($"Background video {n.ToString(CultureInfo.InvariantCulture)} is not played: there is no video player");
        if (!looped) NotifyReady();
    }

    public void ViewStep() => scenario?.NextLine();
}
