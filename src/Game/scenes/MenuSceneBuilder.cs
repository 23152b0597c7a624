using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// Scene 1: the main menu. The currency counters across the top, the story covers in a scrolling grid, one story
/// screen per story over them, and one rose action that opens the story the player is reading.
/// </summary>
public static class MenuSceneBuilder
{
    public const int BuildIndex = game_Data.MenuSceneBuildIndex;
    public const string SceneName = "Menu";

    public const string Heading = "Choose a story";

    /// <summary>Small cover cell (canvas units): two across a portrait screen.</summary>
    public static readonly Vector2 CoverSize = new(650, 975);

    /// <summary>What other screens of the menu attach to: each adopts with one line at the end of <see cref="Build"/>.</summary>
    public sealed record MenuParts(
        SceneObject Content,
        SceneObject Panels,
        SceneObject SupportCorner,
        SceneObject StoryScreenTemplate,
        SceneObject StoryActions,
        SnapScrolling Carousel);

    /// <summary>Whether the menu takes taps: its covers are built and the boot scene is gone.</summary>
    public static bool IsInteractive() =>
        SnapScrolling.HasInstance && SnapScrolling.Instance.IsReady && Scenes.GetByBuildIndex(BootSceneBuilder.BuildIndex) == null;

    public static void Build(Scene scene)
    {
        var camera = ScreenKit.Camera();
        camera.SceneObject.Name = "Menu Camera";
        var canvas = UIFactory.Canvas("Menu Canvas", 10, 0.5f);

        // Everything is under one object the carousel keeps hidden until its covers exist, so the boot screen
        // stays in view while they are built.
        var content = UIFactory.Object("Menu Content", canvas.SceneObject);
        content.Rect().Stretch();
        ScreenKit.Backdrop(content);

        var heading = ScreenKit.EnglishLabel(content, Heading, 84, Palette.Cream, FontStyle.Bold, "Heading");
        heading.Font = Font.Display;
        heading.ShadowColor = UISkin.TextShadow;
        heading.ShadowOffset = new Vector2(0, -5);
        ScreenKit.TopStrip(heading.RectTransform, 262, 130);

        // Full size, so that a copy placed in the menu keeps the template's own placement.
        var templates = UIFactory.Object("Templates", content);
        templates.Rect().Stretch();
        templates.SetActive(false);
        var (storyTemplate, storyActions) = StoryScreenTemplate(templates);

        var carousel = Covers(content, CoverTemplate(templates), storyTemplate);
        carousel.canvasContent = content.AddComponent<CanvasGroup>();
        carousel.CameraMenu = camera;

        var bottom = BottomBar(content, carousel);
        var panels = UIFactory.Object("Panels", content);
        panels.Rect().Stretch();

        // Story screens cover the grid and the bottom bar; the counters stay on top of them.
        var screens = UIFactory.Object("Story Screens", content);
        screens.Rect().Stretch();
        carousel.bigCoversObject = screens;
        CurrencyCounters.TopBar(content, 60);
        panels.Transform.SetAsLastSibling();

        var parts = new MenuParts(content, panels, bottom.SupportCorner, storyTemplate, storyActions, carousel);
        UI.StartupScreens.AccountLink(bottom.LinkSlot, panels);

        // Adopters, one line each. Each story screen's copy gets its own story number when the carousel fills it.
        UI.StoryModeButtons.Build(parts.StoryActions, storyNumber: 0, bottom: 0);
        GiftsPanel.Adopt(parts.Panels);
        UpdatePanel.Adopt(parts.Panels, UpdateLink);
        var support = SupportWindow.Adopt(parts.Content);
        support.CornerButton.SceneObject.Transform.SetParent(parts.SupportCorner.Transform, false);
        support.CornerButton.SceneObject.Rect().Place(-55, 55, 110, 110, new Vector2(1, 0));
        // A mandatory update stays above the support window.
        parts.Panels.Transform.SetAsLastSibling();
    }

    /// <summary>The update button leads to the game's store page, the same page the in-story feedback opens.</summary>
    public static string UpdateLink =>
        Commands.FeedbackCommand.StorePagePrefix + Uri.EscapeDataString(AppServices.ApplicationIdentifier);

    /// <summary>The grid of small covers inside a vertical scroll view; the grid object carries the carousel.</summary>
    private static SnapScrolling Covers(SceneObject content, SceneObject coverTemplate, SceneObject storyTemplate)
    {
        var scroll = UIFactory.ScrollView(content, vertical: true, "Covers");
        scroll.SceneObject.Rect().Stretch(40, 850, 40, 410);
        var frame = scroll.SceneObject.GetComponent<Image>()!;
        frame.Color = Palette.NightPlum with { A = 0f };
        scroll.MovementType = MovementType.Clamped;

        var grid = scroll.Content!.SceneObject;
        grid.Name = "Story Grid";
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = CoverSize;
        layout.Spacing = new Vector2(56, 72);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Padding = new Padding(0, 0, 40, 40);
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Created after the references it reads in its creation step are set (the builder delays creation).
        var carousel = grid.AddComponent<SnapScrolling>();
        carousel.gridLayoutGroup = layout;
        carousel.smallCoverTemplate = coverTemplate;
        carousel.storyScreenTemplate = storyTemplate;
        carousel.tabletCoverSize = new Vector2(520, 780);
        return carousel;
    }

    /// <summary>One small cover: the art with its title on it, a soft shadow, and the progress ribbon at its foot.</summary>
    private static SceneObject CoverTemplate(SceneObject parent)
    {
        var cover = UIFactory.Object("Cover", parent);
        cover.Rect().SizeDelta = CoverSize;

        var frame = cover.AddComponent<Image>();
        frame.Shape = ImageShape.Rounded;
        frame.CornerRadius = 44;
        frame.Color = Palette.DuskViolet;
        frame.GradientBottom = Palette.NightPlum;
        frame.ShadowColor = UISkin.Shadow;
        frame.ShadowBlur = 30;
        frame.ShadowOffset = new Vector2(0, -14);
        var button = cover.AddComponent<Button>();
        button.TargetGraphic = frame;

        // The art is clipped to the frame's rounded corners.
        var image = ClippedArt(cover, 8, 38, "Art");

        var title = UIFactory.Label(cover, string.Empty, 64, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -4);
        title.RectTransform.Stretch(40, 300, 40, 300);

        // The ribbon: a pill across the foot of the cover with the progress label.
        var ribbon = UIFactory.Object("Info", cover);
        var ribbonRect = ribbon.Rect();
        ribbonRect.AnchorMin = ribbonRect.AnchorMax = new Vector2(0.5f, 0);
        ribbonRect.Pivot = new Vector2(0.5f, 0);
        ribbonRect.SizeDelta = new Vector2(400, 96);
        ribbonRect.AnchoredPosition = new Vector2(0, 40);
        var ribbonImage = ribbon.AddComponent<Image>();
        ribbonImage.Shape = ImageShape.Pill;
        ribbonImage.Color = Palette.Rose;
        ribbonImage.GradientBottom = UISkin.Darken(Palette.Rose, 0.82f);
        ribbonImage.ShadowColor = UISkin.Shadow;
        ribbonImage.ShadowBlur = 12;
        ribbonImage.ShadowOffset = new Vector2(0, -4);
        ribbonImage.RaycastTarget = false;
        var info = UIFactory.Label(ribbon, string.Empty, 46, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Text");
        info.RectTransform.Stretch(24, 0, 24, 0);
        info.Wrap = false;
        info.AutoSize = true;
        info.MinFontSize = 30;
        info.MaxFontSize = 46;

        var library = cover.AddComponent<CoverLibrary>();
        library.image = image;
        library.infoPopup = ribbon;
        library.textInfo = info;
        library.titleText = title;
        library.button = button;
        return cover;
    }

    /// <summary>A picture inset in <paramref name="parent"/> and clipped to rounded corners; it takes no taps.</summary>
    private static Image ClippedArt(SceneObject parent, float inset, float radius, string name)
    {
        var clip = UIFactory.Object("Art Mask", parent);
        clip.Rect().Stretch(inset, inset, inset, inset);
        var clipImage = clip.AddComponent<Image>();
        clipImage.Shape = ImageShape.Rounded;
        clipImage.CornerRadius = radius;
        clipImage.RaycastTarget = false;
        var mask = clip.AddComponent<Mask>();
        mask.Shape = MaskShape.Rounded;
        mask.CornerRadius = radius;
        mask.ShowMaskGraphic = false;
        var art = UIFactory.Object(name, clip).Rect();
        art.Stretch();
        var image = art.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The story screen: the big cover, the title, where the player stands, the row of actions, and back.</summary>
    private static (SceneObject Template, SceneObject Actions) StoryScreenTemplate(SceneObject parent)
    {
        var screen = UIFactory.Object("Story Screen", parent);
        screen.Rect().Stretch();
        var veil = screen.AddComponent<Image>();
        veil.Color = Palette.NightPlum;
        veil.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.6f);

        var card = UIFactory.Object("Card", screen);
        var cardRect = card.Rect();
        // Kept at the covers' 2:3, short enough that the three story buttons fit between the progress line and Back.
        ScreenKit.TopStrip(cardRect, 260, 1400);
        cardRect.AnchorMin = cardRect.AnchorMax = new Vector2(0.5f, 1);
        cardRect.SizeDelta = new Vector2(934, 1400);
        var cardImage = card.AddComponent<Image>();
        cardImage.Shape = ImageShape.Rounded;
        cardImage.CornerRadius = 56;
        cardImage.Color = Palette.DuskViolet;
        cardImage.ShadowColor = UISkin.Shadow;
        cardImage.ShadowBlur = 40;
        cardImage.ShadowOffset = new Vector2(0, -18);
        cardImage.RaycastTarget = false;
        var bigCover = ClippedArt(card, 10, 48, "Big Cover");
        screen.AddComponent<PanelEaseIn>().window = card;

        var title = UIFactory.Label(screen, string.Empty, 92, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -5);
        ScreenKit.TopStrip(title.RectTransform, 1700, 130, 60);
        var progress = UIFactory.Label(screen, string.Empty, 54, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Progress");
        ScreenKit.TopStrip(progress.RectTransform, 1840, 80, 60);
        StoryTabs.Build(screen, StoryTabs.StoryScreenTop);

        var actions = UIFactory.Object("Story Actions", screen);
        var actionsRect = actions.Rect();
        actionsRect.AnchorMin = new Vector2(0, 0);
        actionsRect.AnchorMax = new Vector2(1, 0);
        actionsRect.Pivot = new Vector2(0.5f, 0);
        // Tall enough for the buttons' two rows: play above, wardrobe and gallery below.
        actionsRect.SizeDelta = new Vector2(-160, 330);
        actionsRect.AnchoredPosition = new Vector2(0, 260);
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;

        var back = UIFactory.Button(screen, "Back", ButtonStyle.Secondary, 50, "Back");
        var backRect = back.SceneObject.Rect();
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0.5f, 0);
        backRect.Pivot = new Vector2(0.5f, 0);
        backRect.SizeDelta = new Vector2(440, 130);
        backRect.AnchoredPosition = new Vector2(0, 110);
        back.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();

        var story = screen.AddComponent<LoadHistorySave>();
        story.bigCover = bigCover;
        story.title = title;
        story.progress = progress;
        story.buttonBack = back;
        story.actions = actions;
        return (screen, actions);
    }

    private sealed record Bottom(SceneObject LinkSlot, SceneObject SupportCorner);

    /// <summary>The "now reading" card with the rose action that opens the current story, the account link at the
    /// left foot and the support corner at the right.</summary>
    private static Bottom BottomBar(SceneObject content, SnapScrolling carousel)
    {
        var card = UIFactory.Panel(content, "Now Reading", dark: true);
        var cardRect = card.RectTransform;
        cardRect.AnchorMin = cardRect.AnchorMax = new Vector2(0.5f, 0);
        cardRect.Pivot = new Vector2(0.5f, 0);
        cardRect.SizeDelta = new Vector2(1336, 580);
        cardRect.AnchoredPosition = new Vector2(0, 250);
        card.CornerRadius = 56;
        card.Color = Palette.NightPlum with { A = 0.6f };
        card.GradientBottom = Palette.NightPlum with { A = 0.78f };
        card.OutlineColor = Palette.Cream with { A = 0.12f };
        card.OutlineWidth = 3;
        card.RaycastTarget = false;

        var title = UIFactory.Label(card.SceneObject, string.Empty, 76, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Story Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -4);
        title.Wrap = false;
        title.AutoSize = true;
        title.MinFontSize = 48;
        title.MaxFontSize = 76;
        ScreenKit.TopStrip(title.RectTransform, 70, 110, 60);
        var progress = UIFactory.Label(card.SceneObject, string.Empty, 50, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Story Progress");
        ScreenKit.TopStrip(progress.RectTransform, 196, 76, 60);

        var resume = UIFactory.Button(card.SceneObject, "Continue", ButtonStyle.Primary, 62, "Continue");
        var rect = resume.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(780, 164);
        rect.AnchoredPosition = new Vector2(0, 76);
        var action = resume.SceneObject.AddComponent<ContinueStory>();
        action.label = resume.SceneObject.GetComponentInChildren<Label>()!;
        action.title = title;
        action.progress = progress;
        action.carousel = carousel;
        resume.OnClick.AddListener(action.Open);

        var link = UIFactory.Object("Account Link Slot", content).Rect();
        link.AnchorMin = link.AnchorMax = new Vector2(0, 0);
        link.Pivot = new Vector2(0, 0);
        link.SizeDelta = new Vector2(520, 110);
        link.AnchoredPosition = new Vector2(52, 70);

        var support = UIFactory.Object("Support Corner", content).Rect();
        support.AnchorMin = support.AnchorMax = new Vector2(1, 0);
        support.Pivot = new Vector2(1, 0);
        support.SizeDelta = new Vector2(520, 110);
        support.AnchoredPosition = new Vector2(-52, 70);
        return new Bottom(link.SceneObject, support.SceneObject);
    }

    /// <summary>The menu's primary action: opens the story screen of the story the player read last, labelled
    /// "Continue" when there is progress and "Start" when there is none.</summary>
    internal sealed class ContinueStory : Behaviour
    {
        public Label? label;
        public Label? title;
        public Label? progress;
        public SnapScrolling? carousel;

        public int StoryIndex => Math.Clamp(game_Data.CurrentHistory - 1, 0, Math.Max(0, game_Data.HistorysCount - 1));

        protected override void Update()
        {
            var record = game_Data.RecordAt(StoryIndex);
            var english = CoverLibrary.ProgressText(record) == CoverLibrary.ContinueText ? "Continue" : "Start";
            Set(label, Localization.Translator.TranslateFrom(2, english));
            Set(title, CoverLibrary.StoryTitle(StoryIndex + 1, _titles ??= CoverLibrary.CatalogueLine(StoryIndex + 1)));
            Set(progress, LoadHistorySave.ProgressLine(record));
        }

        // Kept from the first frame: the library leaves with the boot scene.
        private List<string>? _titles;

        private static void Set(Label? label, string text)
        {
            if (label != null && label.Text != text) label.Text = text;
        }

        public void Open()
        {
            if (carousel is { IsReady: true } && carousel._bigCoversHistoryList.Count > 0) carousel.SelectStory(StoryIndex, false);
        }
    }
}
