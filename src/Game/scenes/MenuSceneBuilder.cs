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
        var counters = CurrencyCounters.TopBar(content, 60);
        // A key sent to a locked episode flies from the keys counter.
        counters.Keys.SceneObject.Tag = LoadHistorySave.KeyStartTag;
        panels.Transform.SetAsLastSibling();

        var parts = new MenuParts(content, panels, bottom.SupportCorner, storyTemplate, storyActions, carousel);
        UI.StartupScreens.AccountLink(bottom.LinkSlot, panels);

        // Adopters, one line each. The story-screen template carries its own play, wardrobe and gallery buttons.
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

    /// <summary>The story screen: the big cover with the title picture, season and episode, the slot and the side
    /// buttons beside it, the description, the tabs area, play with its lock, wardrobe and gallery, and back.</summary>
    internal static (SceneObject Template, SceneObject Actions) StoryScreenTemplate(SceneObject parent)
    {
        var screen = UIFactory.Object("Story Screen", parent);
        screen.Rect().Stretch();
        var veil = screen.AddComponent<Image>();
        veil.Color = Palette.NightPlum;
        veil.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.6f);
        var story = screen.AddComponent<LoadHistorySave>();

        // Everything eases in together over the veil.
        var body = UIFactory.Object("Body", screen);
        body.Rect().Stretch();
        screen.AddComponent<PanelEaseIn>().window = body;

        // The cover at the left, kept at the covers' 2:3.
        var card = UIFactory.Object("Card", body);
        card.Rect().Place(60, -240, 660, 990, new Vector2(0, 1));
        card.Rect().Pivot = new Vector2(0, 1);
        var cardImage = card.AddComponent<Image>();
        cardImage.Shape = ImageShape.Rounded;
        cardImage.CornerRadius = 48;
        cardImage.Color = Palette.DuskViolet;
        cardImage.ShadowColor = UISkin.Shadow;
        cardImage.ShadowBlur = 36;
        cardImage.ShadowOffset = new Vector2(0, -16);
        cardImage.RaycastTarget = false;
        story.bigCover = ClippedArt(card, 8, 42, "Big Cover");

        // The column beside it: title, season and episode, the slot, the side buttons.
        var column = UIFactory.Object("Details", body);
        var columnRect = column.Rect();
        columnRect.AnchorMin = columnRect.AnchorMax = new Vector2(0, 1);
        columnRect.Pivot = new Vector2(0, 1);
        columnRect.SizeDelta = new Vector2(620, 990);
        columnRect.AnchoredPosition = new Vector2(760, -240);

        var titlePicture = UIFactory.Object("Title Picture", column).Rect();
        TopStrip(titlePicture, 0, 200);
        story.nameHistory = titlePicture.SceneObject.AddComponent<Image>();
        story.nameHistory.PreserveAspect = true;
        story.nameHistory.RaycastTarget = false;
        titlePicture.SceneObject.AddComponent<StoryNumberHolder>();
        var title = UIFactory.Label(column, string.Empty, 76, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -5);
        title.AutoSize = true;
        title.MinFontSize = 48;
        title.MaxFontSize = 76;
        TopStrip(title.RectTransform, 0, 200);
        story.title = title;

        story.numberSeason = NumberChip(column, "Season", 0);
        story.numberSeria = NumberChip(column, "Episode", 1);

        var slot = UIFactory.Label(column, string.Empty, 42, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Normal, "Current Slot");
        slot.Wrap = false;
        slot.AutoSize = true;
        slot.MinFontSize = 30;
        slot.MaxFontSize = 42;
        TopStrip(slot.RectTransform, 440, 80);
        story.textInfoCurrentSlot = slot;

        // Side buttons, two by two; restart comes last, so a story not started shows no gap.
        var side = UIFactory.Object("Side Buttons", column).Rect();
        TopStrip(side, 560, 270);
        var grid = side.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(295, 120);
        grid.Spacing = new Vector2(30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperLeft;
        story.buttonOpenPanelSlots = SideButton(side.SceneObject, "Saves");
        story.buttonOpenDateLibrary = SideButton(side.SceneObject, "Dates");
        story.buttonOpenPanelInfo = SideButton(side.SceneObject, "Story");
        var restart = SideButton(side.SceneObject, "Restart");
        restart.OnClick.AddListener(story.RestartGameButton);
        story.buttonRestart = restart.SceneObject;
        restart.SceneObject.SetActive(false);

        // The description across the screen, under the cover.
        var about = UIFactory.Panel(body, "About", dark: true);
        about.Color = Palette.NightPlum with { A = 0.55f };
        about.GradientBottom = Palette.NightPlum with { A = 0.7f };
        about.OutlineColor = Palette.Cream with { A = 0.1f };
        about.OutlineWidth = 3;
        about.RaycastTarget = false;
        TopStrip(about.RectTransform, 1260, 230, 60);
        var description = UIFactory.Label(about.SceneObject, string.Empty, 44, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Italic, "Description");
        description.RectTransform.Stretch(50, 20, 50, 20);
        description.AutoSize = true;
        description.MinFontSize = 32;
        description.MaxFontSize = 44;
        story.description = description;

        // Room for the stats and relations tabs (their builder places them here).
        var tabs = UIFactory.Object("Tabs Area", body).Rect();
        TopStrip(tabs, 1510, 420, 60);
        story.tabsArea = tabs.SceneObject;
        StoryTabs.Build(tabs.SceneObject, 0, 1320, 420);

        var actions = UIFactory.Object("Story Actions", body);
        var actionsRect = actions.Rect();
        actionsRect.AnchorMin = new Vector2(0, 0);
        actionsRect.AnchorMax = new Vector2(1, 0);
        actionsRect.Pivot = new Vector2(0.5f, 0);
        // Tall enough for the buttons' two rows: play above, wardrobe and gallery below.
        actionsRect.SizeDelta = new Vector2(-160, 330);
        actionsRect.AnchoredPosition = new Vector2(0, 270);
        story.actions = actions;
        var modes = UI.StoryModeButtons.Build(actions, storyNumber: 0, bottom: 0);
        AdoptModeButtons(story, modes);

        var back = UIFactory.Button(body, "Back", ButtonStyle.Secondary, 50, "Back");
        var backRect = back.SceneObject.Rect();
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0.5f, 0);
        backRect.Pivot = new Vector2(0.5f, 0);
        backRect.SizeDelta = new Vector2(440, 130);
        backRect.AnchoredPosition = new Vector2(0, 110);
        back.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();
        story.buttonBack = back;

        InfoPanel(screen, story);
        SlotWarning(screen, story);
        return (screen, actions);
    }

    /// <summary>The story screen takes over the mode buttons: play goes through the key, and the lock sits on play.</summary>
    private static void AdoptModeButtons(LoadHistorySave story, UI.StoryModeButtons modes)
    {
        modes.screen = story;
        story.buttonPlayGame = modes.buttonPlay;
        story.buttonGarderob = modes.buttonWardrobe;
        story.buttonGallery = modes.buttonGallery;
        var play = modes.buttonPlay!.SceneObject;
        var playLabel = play.GetComponentInChildren<Label>(includeInactive: true)!;
        // The screen sets the play label itself (start, continue, completed, coming soon).
        World.DestroyImmediate(playLabel.SceneObject.GetComponent<EnglishPhrase>());
        story.buttonPlayText = playLabel;

        var lockRect = UIFactory.Object("Lock", play).Rect();
        lockRect.AnchorMin = lockRect.AnchorMax = new Vector2(0, 0.5f);
        lockRect.SizeDelta = new Vector2(150, 150);
        lockRect.AnchoredPosition = new Vector2(40, 8);
        var socket = lockRect.SceneObject.AddComponent<Image>();
        socket.Shape = ImageShape.Circle;
        socket.Color = UISkin.Lighten(Palette.DuskViolet, 0.08f);
        socket.GradientBottom = Palette.NightPlum;
        socket.OutlineColor = Palette.Gold;
        socket.OutlineWidth = 5;
        socket.ShadowColor = UISkin.Shadow;
        socket.ShadowBlur = 14;
        socket.ShadowOffset = new Vector2(0, -5);
        socket.RaycastTarget = false;
        var lockIcon = UIFactory.Object("Lock Icon", lockRect.SceneObject).Rect();
        lockIcon.Stretch(22, 22, 22, 22);
        var lockImage = lockIcon.SceneObject.AddComponent<Image>();
        lockImage.Sprite = Resources.LoadSprite("Icons/lock");
        lockImage.RaycastTarget = false;
        story.imageLockedSeria = lockRect.SceneObject;

        var key = UIFactory.Object("Flying Key", story.SceneObject).Rect();
        key.SizeDelta = new Vector2(170, 170);
        var keyImage = key.SceneObject.AddComponent<Image>();
        keyImage.Sprite = Resources.LoadSprite("Icons/key");
        keyImage.RaycastTarget = false;
        key.SceneObject.AddComponent<FlyingIcon>();
        key.SceneObject.SetActive(false);
        story.keyIconTemplate = key.SceneObject;
    }

    /// <summary>A caption (a phrase) over a large number, in a dark pill; the season is left, the episode right.</summary>
    private static Label NumberChip(SceneObject column, string caption, int index)
    {
        var chip = UIFactory.Panel(column, caption + " Chip", dark: true);
        var rect = chip.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(index == 0 ? 0 : 1, 1);
        rect.Pivot = new Vector2(index == 0 ? 0 : 1, 1);
        rect.SizeDelta = new Vector2(295, 190);
        rect.AnchoredPosition = new Vector2(0, -230);
        chip.Color = Palette.NightPlum with { A = 0.7f };
        chip.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.7f) with { A = 0.8f };
        chip.OutlineColor = Palette.Rose with { A = 0.6f };
        chip.OutlineWidth = 4;
        chip.RaycastTarget = false;
        var label = ScreenKit.EnglishLabel(chip.SceneObject, caption, 40, Palette.Peach, FontStyle.Normal, "Caption");
        TopStrip(label.RectTransform, 18, 56, 14);
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = 26;
        label.MaxFontSize = 40;
        var value = UIFactory.Label(chip.SceneObject, string.Empty, 84, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Value");
        value.Font = Font.Display;
        value.ShadowColor = UISkin.TextShadow;
        value.ShadowOffset = new Vector2(0, -4);
        TopStrip(value.RectTransform, 72, 104, 10);
        return value;
    }

    private static Button SideButton(SceneObject grid, string phrase)
    {
        var button = UIFactory.Button(grid, phrase, ButtonStyle.Secondary, 42, "Button " + phrase);
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();
        return button;
    }

    /// <summary>A window over a veil: title and description of the story, closed by its button.</summary>
    private static void InfoPanel(SceneObject screen, LoadHistorySave story)
    {
        var veil = ScreenKit.Veil(screen, "Info Panel");
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1200, 940);
        window.CornerRadius = 48;
        var heading = UIFactory.Label(window.SceneObject, string.Empty, 64, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold, "Heading");
        heading.Font = Font.Display;
        TopStrip(heading.RectTransform, 60, 100, 60);
        var text = UIFactory.Label(window.SceneObject, string.Empty, 46, UISkin.TextDark, TextAnchor.UpperCenter, FontStyle.Normal, "Text");
        text.RectTransform.Stretch(80, 200, 80, 260);
        var info = text.SceneObject.AddComponent<InfoText>();
        info.story = story;
        info.heading = heading;
        var close = UIFactory.Button(window.SceneObject, "Close", ButtonStyle.Primary, 52, "Close");
        close.SceneObject.Rect().Place(0, 90, 520, 140, new Vector2(0.5f, 0));
        close.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        story.buttonClosePanelInfo = close;
        story.panelInfo = veil;
        veil.SetActive(false);
    }

    /// <summary>The info window follows the screen's title and description (their language included).</summary>
    internal sealed class InfoText : Behaviour
    {
        public LoadHistorySave? story;
        public Label? heading;

        protected override void Update()
        {
            Set(SceneObject.GetComponent<Label>(), story?.description?.Text);
            Set(heading, story?.title?.Text);
        }

        private static void Set(Label? label, string? text)
        {
            if (label != null && label.Text != (text ?? string.Empty)) label.Text = text ?? string.Empty;
        }
    }

    /// <summary>The warning shown when the current slot is not usable: the story goes on in slot 1, named.</summary>
    private static void SlotWarning(SceneObject screen, LoadHistorySave story)
    {
        var veil = ScreenKit.Veil(screen, "Slot Inactive Warning");
        var window = UIFactory.Panel(veil, "Window");
        window.RectTransform.Place(0, 0, 1160, 720);
        window.CornerRadius = 48;
        var text = ScreenKit.EnglishLabel(window.SceneObject, SlotInactivePhrase, 48, UISkin.TextDark, FontStyle.Normal, "Text");
        TopStrip(text.RectTransform, 70, 200, 80);
        var name = UIFactory.Label(window.SceneObject, string.Empty, 64, Palette.Rose, TextAnchor.MiddleCenter, FontStyle.Bold, "Slot Name");
        name.Wrap = false;
        name.AutoSize = true;
        name.MinFontSize = 36;
        name.MaxFontSize = 64;
        TopStrip(name.RectTransform, 290, 110, 80);
        var ok = UIFactory.Button(window.SceneObject, "OK", ButtonStyle.Primary, 52, "OK");
        ok.SceneObject.Rect().Place(0, 80, 460, 140, new Vector2(0.5f, 0));
        ok.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<EnglishPhrase>();
        // Wired by the screen itself: a listener made here would close the template's warning on every copy.
        story.buttonCloseSlotWarning = ok;
        veil.AddComponent<PanelEaseIn>().window = window.SceneObject;
        story.windowSlotInactive_SlotName = name;
        story.windowSlotInactiveWarning = veil;
        veil.SetActive(false);
    }

    /// <summary>The inactive-slot warning's phrase.</summary>
    public const string SlotInactivePhrase = "This save slot is not available. The story goes on in:";

    private static RectTransform TopStrip(RectTransform rect, float top, float height, float inset = 0) =>
        ScreenKit.TopStrip(rect, top, height, inset);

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
