/*
 * Builds the story-loading scene in code and keeps it in step with the series_data loader. Build
 * lays out the pictures, the status band and a hidden failure panel, hands the pieces to a
 * StoryLoadingScreen, and creates the loader last. From then on status texts and failures arrive
 * through static events, while progress is polled from the loader in Update. The failure panel's
 * buttons go back through the screen, which asks the loader to retry or to return to the menu.
 */
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Scene 2: the story's loading picture with a status line and a bar that follows the downloads and the stages, and a
/// message with a retry and a way back to the menu when the story's content cannot be loaded. Holds the one
/// <see cref="series_data"/> of the visit.
/// </summary>
public static class StoryLoadingSceneBuilder
{
    public const int BuildIndex = 2;
    public const string SceneName = "StoryLoading";

    /// <summary>
    /// The order matters at the end: the screen must exist and hold its pieces before the loader is
    /// created, or early status and failure events would find nothing to write to.
    /// </summary>
    public static void Build(Scene scene)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Loading Canvas", 0, 0);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);

        var background = FullScreenImage(root, "Background");
        var picture = FullScreenImage(root, "Loading Picture");

        // The lower band: a soft dark panel with the status, the bar and its percent.
        var band = UIFactory.Object("Status Band", root).Rect();
        band.AnchorMin = new Vector2(0, 0);
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        band.SizeDelta = new Vector2(0, 520);
        var bandImage = band.SceneObject.AddComponent<Image>();
        bandImage.Color = Palette.NightPlum with { A = 0.05f };
        bandImage.GradientBottom = Palette.NightPlum with { A = 0.88f };
        bandImage.RaycastTarget = false;

        var title = UIFactory.Label(band.SceneObject, "Story loading", 66, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.ShadowColor = UISkin.TextShadow;
        ScreenKit.TopStrip(title.RectTransform, 90, 100, 80);
        var status = UIFactory.Label(band.SceneObject, "Downloading the episode", 46, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Status");
        ScreenKit.TopStrip(status.RectTransform, 200, 70, 80);

        var track = UIFactory.Object("Progress", band.SceneObject).Rect();
        ScreenKit.TopStrip(track, 300, 44, 160);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Shape = ImageShape.Pill;
        trackImage.Color = Palette.Cream with { A = 0.22f };
        trackImage.RaycastTarget = false;
        var fill = UIFactory.Object("Fill", track.SceneObject).Rect();
        // The fill's width comes from its anchors alone. With a zero SizeDelta, AnchorMax.X is the
        // filled fraction of the track, so 0.5 covers half of it, and Update moves just that
        // value.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Shape = ImageShape.Pill;
        fillImage.Color = UISkin.Lighten(Palette.Rose, 0.15f);
        fillImage.GradientBottom = Palette.Rose;
        fillImage.RaycastTarget = false;
        var percent = UIFactory.Label(band.SceneObject, "0%", 44, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Percent");
        ScreenKit.TopStrip(percent.RectTransform, 364, 70, 80);

        var (failure, reason, retry, menu) = FailurePanel(root);

        // The component is added before its fields are set, so its handlers check the pieces they
        // write to for null.
        var screen = root.AddComponent<StoryLoadingScreen>();
        screen.title = title;
        screen.status = status;
        screen.fill = fill;
        screen.percent = percent;
        screen.failurePanel = failure;
        screen.failureText = reason;
        screen.statusBand = band.SceneObject;
        retry.OnClick.AddListener(screen.RetryLoad);
        menu.OnClick.AddListener(screen.BackToMenu);

        // Made last, so the screen's pieces are in place when the loader starts in its creation step.
        var data = new SceneObject("Series Data").AddComponent<series_data>();
        data.isDontDestroy = true;
        data.loadImage = picture;
        data.imageBackground = background;
        data.canvasScaller = canvas.SceneObject.GetComponent<CanvasScaler>();
    }

    /// <summary>
    /// Stretches over the whole root and ignores touches, so the two stacked pictures don't take
    /// input meant for the buttons.
    /// </summary>
    private static Image FullScreenImage(SceneObject root, string name)
    {
        var rect = UIFactory.Object(name, root).Rect();
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Returns the veil as the panel, because switching the veil switches the window and its
    /// buttons with it. It starts inactive and is opened by StoryLoadingScreen.OnLoadFailed, which
    /// also fills the empty reason label.
    /// </summary>
    private static (SceneObject Panel, Label Reason, Button Retry, Button Menu) FailurePanel(SceneObject root)
    {
        var veil = ScreenKit.Veil(root, "Failure Panel");
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1160, 1000);
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        var title = ScreenKit.EnglishLabel(window.SceneObject, "Something went wrong", 70, UISkin.TextDark, FontStyle.Bold, "Title");
        ScreenKit.TopStrip(title.RectTransform, 70, 110, 60);
        var text = UIFactory.Label(window.SceneObject, string.Empty, 46, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Text");
        text.RectTransform.Stretch(90, 300, 90, 210);
        var retry = WindowButton(window.SceneObject, "Try again", ButtonStyle.Primary, 200, "Retry");
        var menu = WindowButton(window.SceneObject, "Menu", ButtonStyle.Secondary, 50, "Menu");
        veil.SetActive(false);
        return (veil, text, retry, menu);
    }

    /// <summary>
    /// The bottom value is the gap between the window's lower edge and the button's. At a height of
    /// 110, Retry at 200 spans 200 to 310 and Menu at 50 spans 50 to 160, which leaves 40 between
    /// them; a taller button needs new offsets.
    /// </summary>
    private static Button WindowButton(SceneObject parent, string text, ButtonStyle style, float bottom, string name)
    {
        var button = UIFactory.Button(parent, text, style, 54, name);
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(560, 110);
        rect.AnchoredPosition = new Vector2(0, bottom);
        // A button built without a label child would throw here, since the label is taken as
        // present.
        button.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<EnglishPhrase>();
        return button;
    }
}

/// <summary>Keeps the loading screen in step with the loader: status texts, the bar, and the failure message.</summary>
internal sealed class StoryLoadingScreen : Behaviour
{
    public Label? title;
    public Label? status;
    public RectTransform? fill;
    public Label? percent;
    public SceneObject? failurePanel;
    public Label? failureText;
    public SceneObject? statusBand;

    /// <summary>
    /// Progress fraction currently drawn, from 0 to 1. It trails the loader's figure on the way up,
    /// but takes over a lower figure at once.
    /// </summary>
    private float _shown;

    /// <summary>
    /// Both events outlive this scene object, so each subscription here needs its counterpart in
    /// OnDestroy; otherwise a later visit would still call into a destroyed screen.
    /// </summary>
    protected override void Awake()
    {
        EventHub.SubscribeLoadStatus(OnLoadStatus);
        series_data.LoadFailed += OnLoadFailed;
    }

    protected override void OnDestroy()
    {
        EventHub.UnsubscribeLoadStatus(OnLoadStatus);
        series_data.LoadFailed -= OnLoadFailed;
    }

    private void OnLoadStatus(string heading, string text)
    {
        if (title != null) title.Text = heading;
        if (status != null) status.Text = text;
    }

    /// <summary>
    /// Reached both from the event and from Update, so it must stay harmless when repeated.
    /// </summary>
    private void OnLoadFailed(string reason)
    {
        if (failureText != null) failureText.Text = reason;
        failurePanel?.SetActive(true);
    }

    /// <summary>
    /// Does nothing until a loader exists, which leaves the bar as it was built.
    /// </summary>
    protected override void Update()
    {
        if (!series_data.HasInstance)
        {
            return;
        }

        var data = series_data.Instance;
        // Catches a failure whose event this screen did not receive. The test for an inactive
        // panel keeps it from setting the text again every frame.
        if (data.loadFailed && failurePanel is { ActiveSelf: false })
        {
            OnLoadFailed(data.failureReason ?? "");
        }

        // Eased towards the loader's figure so the bar never jumps back or snaps.
        _shown = data.loadProgress < _shown ? data.loadProgress : _shown + (data.loadProgress - _shown) * Math.Min(1f, GameTime.UnscaledDeltaTime * 12f);
        // Easing covers a share of the remaining gap each frame: at 1/60 s the share is 0.2, so
        // 0.2 heading for 0.6 becomes 0.28. That only approaches the target, so a finished load is
        // set to exactly 1 here.
        if (data.loadProgress >= 1f) _shown = 1f;
        // At least 2 percent of the bar stays visible, even at the start. The text below uses the
        // unclamped value, so it can read lower than the bar looks.
        if (fill != null) fill.AnchorMax = new Vector2(Math.Clamp(_shown, 0.02f, 1f), 1);
        if (percent != null) percent.Text = ContentDownloader.ProgressMessage(_shown * 100f);
    }

    /// <summary>
    /// The loader's Retry has to clear loadFailed, because Update reopens the panel on any frame
    /// that finds the flag set and the panel hidden. Without a loader this only hides the panel and
    /// resets the bar.
    /// </summary>
    public void RetryLoad()
    {
        failurePanel?.SetActive(false);
        _shown = 0;
        if (series_data.HasInstance) series_data.Instance.Retry();
    }

    /// <summary>
    /// Goes through a static method, so it doesn't need a loader instance.
    /// </summary>
    public void BackToMenu() => series_data.ReturnToMenu();
}
