using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Scene 0: the game state, the library loader and the services of a run, behind the boot screen with its first-launch
/// language menu and its two error panels.
/// </summary>
public static class BootSceneBuilder
{
    public const int BuildIndex = 0;
    public const string SceneName = "Boot";

    public static void Build(Scene scene)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Boot Canvas", 0, 0.5f);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        ScreenKit.Logo(root, 640);
        var tagline = ScreenKit.EnglishLabel(root, "Please wait", 52, Palette.Peach, FontStyle.Italic, "Status");
        ScreenKit.TopStrip(tagline.RectTransform, 880, 80);
        var status = StatusCard(root);

        var firstLanguageMenu = FirstLanguageMenuBuilder.Build(root);
        var (authPanel, authText) = MessagePanel(root, "Auth Error Panel", "Sign-in error", closes: true);
        var (startupPanel, startupText) = MessagePanel(root, "Startup Error Panel", "Something went wrong", closes: false);

        // Order matters: the game state exists before the library loader hands it the run.
        var state = new SceneObject("Game State").AddComponent<game_Data>();
        state.FirstLangMenu = firstLanguageMenu;
        state.authenticationErrorPanel = authPanel;
        state.authenticationErrorText = text => authText.Text = text;
        UI.StartupScreens.Build(root, state, authPanel, firstLanguageMenu);

        var errors = new SceneObject("Startup Errors").AddComponent<StartupErrorPanel>();
        errors.panel = startupPanel;
        errors.reason = startupText;

        // Services every later scene reports to: kept across loads (a reloaded boot scene's copies remove themselves).
        new SceneObject("Notifications").AddComponent<NotificationManager>().isDontDestroy = true;
        new SceneObject("Analytics").AddComponent<AnalyticsManager>().isDontDestroy = true;
        var clock = new SceneObject("World Clock").AddComponent<WorldTime>();
        clock.isDontDestroy = true;
        new SceneObject("Info Loader").AddComponent<InfoLoader>().isDontDestroy = true;
        ReminderCard();
        new SceneObject("Debug Switch").AddComponent<Debugers.Debuger>().isDontDestroy = true;
        // The stories play through it after the boot scene is gone; leaving a story destroys it and the next boot makes a new one.
        Audio.AudioManager.Create().isDontDestroy = true;
        status.library = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
        status.clock = clock;
        status.languageMenu = firstLanguageMenu;
    }

    /// <summary>
    /// The lower half: a soft card with the spinner, the line saying which step start-up is at and a bar of its steps.
    /// </summary>
    private static BootStatus StatusCard(SceneObject root)
    {
        var card = UIFactory.Panel(root, "Start-up Status", dark: true);
        card.RectTransform.Place(0, -470, 1000, 520);
        card.CornerRadius = 56;
        card.Color = Palette.NightPlum with { A = 0.55f };
        card.GradientBottom = Palette.NightPlum with { A = 0.7f };
        card.OutlineColor = Palette.Cream with { A = 0.12f };
        card.OutlineWidth = 3;
        card.RaycastTarget = false;

        Spinner(card.SceneObject, 90);

        var line = UIFactory.Label(card.SceneObject, string.Empty, 54, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Normal, "Step");
        line.ShadowColor = UISkin.TextShadow;
        line.ShadowOffset = new Vector2(0, -3);
        ScreenKit.TopStrip(line.RectTransform, 250, 90, 40);

        var bar = new Image[3];
        const float segment = 150, gap = 24;
        float left = -((bar.Length * segment) + ((bar.Length - 1) * gap)) / 2;
        for (var i = 0; i < bar.Length; i++)
        {
            var piece = UIFactory.Object("Step " + (i + 1), card.SceneObject).Rect();
            piece.AnchorMin = piece.AnchorMax = new Vector2(0.5f, 0);
            piece.Pivot = new Vector2(0, 0.5f);
            piece.SizeDelta = new Vector2(segment, 14);
            piece.AnchoredPosition = new Vector2(left + (i * (segment + gap)), 100);
            var image = piece.SceneObject.AddComponent<Image>();
            image.Shape = ImageShape.Pill;
            image.RaycastTarget = false;
            bar[i] = image;
        }

        var status = card.SceneObject.AddComponent<BootStatus>();
        status.line = line;
        status.bar = bar;
        return status;
    }

    /// <summary>A card at the top of the screen for reminders that fall due while the game runs; above every scene.</summary>
    private static void ReminderCard()
    {
        var canvas = UIFactory.Canvas("Reminder Canvas", 100, 0.5f);
        var toast = canvas.SceneObject.AddComponent<ReminderToast>();
        toast.isDontDestroy = true;
        var card = UIFactory.Panel(canvas.SceneObject, "Reminder");
        ScreenKit.TopStrip(card.RectTransform, 60, 300, 60);
        card.RaycastTarget = false;
        var title = UIFactory.Label(card.SceneObject, string.Empty, 54, UISkin.TextDark, TextAnchor.UpperLeft, FontStyle.Bold, "Title");
        title.RectTransform.Stretch(60, 150, 60, 40);
        var body = UIFactory.Label(card.SceneObject, string.Empty, 44, UISkin.TextMuted, TextAnchor.UpperLeft, FontStyle.Normal, "Body");
        body.RectTransform.Stretch(60, 30, 60, 130);
        toast.card = card.SceneObject;
        toast.title = title;
        toast.body = body;
        card.SceneObject.SetActive(false);
    }

    private static void Spinner(SceneObject parent, float top)
    {
        // Pivot in the middle: it turns about its centre.
        var spinner = UIFactory.Object("Spinner", parent).Rect();
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(0.5f, 1);
        spinner.Pivot = new Vector2(0.5f, 0.5f);
        spinner.SizeDelta = new Vector2(120, 120);
        spinner.AnchoredPosition = new Vector2(0, -top - 60);
        var ring = spinner.SceneObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Palette.Cream with { A = 0.0f };
        ring.RaycastTarget = false;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            var dot = UIFactory.Object("Dot", spinner.SceneObject).Rect().Place(MathF.Cos(angle) * 48, MathF.Sin(angle) * 48, 22, 22);
            var image = dot.SceneObject.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = Palette.Cream with { A = 0.25f + (0.75f * i / 7f) };
            image.RaycastTarget = false;
        }

        // Spinners turn by -360 degrees, linear, without end.
        spinner.TweenRotateZ(-360, 1.2f).SetEase(Ease.Linear).SetRelative().SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>A hidden message window: a title phrase, a text label and, when it closes, a Close button.</summary>
    private static (SceneObject Panel, Label Text) MessagePanel(SceneObject root, string name, string titlePhrase, bool closes)
    {
        var veil = ScreenKit.Veil(root, name);
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1120, 900);
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        var title = ScreenKit.EnglishLabel(window.SceneObject, titlePhrase, 70, UISkin.TextDark, FontStyle.Bold, "Title");
        ScreenKit.TopStrip(title.RectTransform, 60, 110, 60);
        var text = UIFactory.Label(window.SceneObject, string.Empty, 48, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Normal, "Text");
        text.RectTransform.Stretch(80, 260, 80, 200);

        var buttonText = closes ? "Close" : "OK";
        var button = UIFactory.Button(window.SceneObject, buttonText, closes ? ButtonStyle.Secondary : ButtonStyle.Primary, 56, "Button");
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(480, 140);
        rect.AnchoredPosition = new Vector2(0, 70);
        button.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<EnglishPhrase>();
        if (closes)
        {
            button.OnClick.AddListener(() => veil.SetActive(false));
        }
        else
        {
            // Start-up cannot go on without its tables: the only way on is out.
            button.OnClick.AddListener(AppServices.Quit);
        }

        veil.SetActive(false);
        return (veil, text);
    }
}
