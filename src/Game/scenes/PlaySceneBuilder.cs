/*
 * Builds the play scene in code: a stage canvas with the background and two layered figures, a
 * dialogue canvas with its buttons, veils and windows, and one story object holding the scenario
 * control and the commands. Build picks the content and audio and passes them to BuildStage, which
 * the preview calls directly with its own script. BuildStage first creates objects and components,
 * then fills in the references between them, because the controls point at one another in circles.
 * Much of the visual layering rests on creation order, since later children are added above
 * earlier ones. The returned PlayStage exposes the main pieces to callers; Build ignores it.
 */
using System.Numerics;
using Commands;
using GameLogic;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>The pieces of a built play scene that tests and previews reach for.</summary>
public sealed record PlayStage(
    ScenarioControl Scenario,
    DialogsControl Dialogs,
    BackGroundControl Background,
    Player Heroine,
    NPC Character,
    SceneObject EndScreen,
    SceneObject OptionsMenu,
    SceneObject FeedbackPanel,
    SceneObject FailurePanel,
    SceneObject Blackout,
    SceneObject DeathBackground)
{
    /// <summary>The remembered picks, relations and wardrobe items the choices and conditions use.</summary>
    public IStoryChoiceData ChoiceData { get; init; } = new StoryChoiceData();
    /// <summary>
    /// Nullable because the record's constructor does not ask for it; BuildStage fills it, as it
    /// does SpendWindow, through the initializer after the constructor call.
    /// </summary>
    public ChoiceControl? Choices { get; init; }
    public RubyWindowControl? SpendWindow { get; init; }
}

/// <summary>
/// Scene 3, play: the stage (background and figures), the dialogue canvas with its buttons and options menu,
/// the blackout, the transition veil, the feedback, failure and end panels, and one story object carrying the
/// scenario control and every command.
/// </summary>
public static class PlaySceneBuilder
{
    public const int BuildIndex = Core.series_data.PlaySceneIndex;
    public const string SceneName = "Play";

    /// <summary>Where scene 3 takes the current story's content from; unset, the story's working data.</summary>
    public static Func<(IStoryContent Content, IStoryAudio? Audio)>? ContentSource;

    /// <summary>
    /// Only hands Build to the scene registry. ContentSource is read when Build runs, not here, so
    /// it may still be set after registering.
    /// </summary>
    public static void Register() => Scenes.Register(BuildIndex, SceneName, Build);

    /// <summary>
    /// Adds the two story helper objects that BuildStage leaves out, so a caller that goes straight
    /// to BuildStage, like the preview, runs without them.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("Story Assets").AddComponent<Core.StoryAssetProvider>();
        new SceneObject("Story Cloud Writer").AddComponent<Core.StoryCloudWriter>();
        var source = ContentSource?.Invoke();
        // Each half falls back on its own: a source that returns content with a null audio keeps
        // its content and still gets AudioManagerSound. BuildStage itself has no such fallback, so
        // a null audio passed to it reaches the scenario as null.
        BuildStage(source?.Content ?? new SeriesDataContent(), source?.Audio ?? new AudioManagerSound());
    }

    /// <summary>
    /// The English text is also the phrase looked up for translation, because EnglishPhrase is put
    /// on the same object as the label. Changing the wording here therefore means changing the
    /// phrase table too.
    /// </summary>
    private static Label PhraseLabel(SceneObject parent, string english, float size, Color color, FontStyle style = FontStyle.Normal, string name = "Label")
    {
        var label = UIFactory.Label(parent, english, size, color, TextAnchor.MiddleCenter, style, name);
        label.SceneObject.AddComponent<EnglishPhrase>();
        return label;
    }

    private static Button PhraseButton(SceneObject parent, string english, ButtonStyle style, string name)
    {
        var button = UIFactory.Button(parent, english, style, 56, name);
        // The caption is a label inside the button, so EnglishPhrase has to go on that label's
        // object and not on the button's own. A button without a label is left untranslated rather
        // than failing.
        button.SceneObject.GetComponentInChildren<Label>()?.SceneObject.AddComponent<EnglishPhrase>();
        return button;
    }

    /// <summary>
    /// Makes a layer that covers the whole parent yet takes no taps, so a transparent or fading one
    /// does not block the buttons under it. The caller chooses whether it starts active.
    /// </summary>
    private static Image FullScreen(SceneObject parent, string name, Color color, bool active = true)
    {
        var o = UIFactory.Object(name, parent);
        o.Rect().Stretch();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        o.SetActive(active);
        return image;
    }

    /// <summary>A small window in the middle of the screen over a veil, inactive until shown.</summary>
    private static (SceneObject Root, SceneObject Window) Window(SceneObject parent, string name, string englishText, float height)
    {
        var root = UIFactory.Object(name, parent);
        root.Rect().Stretch();
        // Unlike the FullScreen layers, this image keeps its default raycast setting, so that the
        // veil can take the taps meant for what lies behind the window.
        var veil = root.AddComponent<Image>();
        veil.Color = Palette.NightPlum with { A = 0.7f };
        var window = UIFactory.Panel(root, "Window");
        window.RectTransform.Place(0, 0, 1100, height);
        window.SceneObject.AddComponent<CanvasGroup>();
        var text = PhraseLabel(window.SceneObject, englishText, 64, UISkin.TextDark, FontStyle.Bold, "Text");
        // The second inset grows with the window so that the text stays clear of the button row:
        // 0.42 × 560 is about 235 for the options window and 0.42 × 620 about 260 for the taller
        // ones.
        text.RectTransform.Stretch(70, height * 0.42f, 70, 60);
        root.SetActive(false);
        // Callers need both objects: Root, which carries the veil, is what gets shown and hidden,
        // while Window is the parent for their buttons.
        return (root, window.SceneObject);
    }

    /// <summary>Half the figures' height in view units.</summary>
    public const float FigureHalfHeight = 4.5f;

    /// <summary>
    /// Stacks image layers of equal size, all anchored and pivoted at the bottom centre, so that
    /// body, clothes and hair pictures line up when drawn over each other. The figure starts
    /// inactive and its layers hold no picture yet.
    /// </summary>
    private static SceneObject Figure(SceneObject parent, string name, int layers)
    {
        var figure = UIFactory.Object(name, parent);
        var rect = figure.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(1000, 1700);
        rect.AnchoredPosition = new Vector2(0, 0);
        for (int i = 0; i < layers; i++)
        {
            // Layers are the figure's first children and are made in index order, so child i is
            // layer i. LayerMask and the necklace lookup rely on this through GetChild; another
            // child added before this loop would shift every index.
            var layer = UIFactory.Object("Layer" + i, figure).Rect();
            layer.AnchorMin = layer.AnchorMax = new Vector2(0.5f, 0);
            layer.Pivot = new Vector2(0.5f, 0);
            layer.SizeDelta = new Vector2(1000, 1700);
            var image = layer.SceneObject.AddComponent<Image>();
            // Fully transparent, so an empty layer does not show as a plain rectangle. Setting a
            // sprite alone is not enough to show it: the colour has to be raised as well.
            image.Color = Color.Clear;
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            // Each layer is scaled to the figure's height: 9 of the view's 10 units, so the sample art's faces
            // stand waist-up above the dialogue panel.
            var fitter = layer.SceneObject.AddComponent<SpriteFitter>();
            fitter.stage = parent.Rect();
            fitter.targetHalfHeight = FigureHalfHeight;
        }
        figure.SetActive(false);
        return figure;
    }

    /// <summary>An undrawn mask over a layer: it takes the layer's picture and mirrors with it.</summary>
    private static Image LayerMask(SceneObject figure, int layer)
    {
        // Being a child of the layer, the mask follows the layer's position and scale. The index
        // must be below the count given to Figure, and the mask must be added after the layers
        // exist.
        var mask = UIFactory.Object("Mask", figure.Transform.GetChild(layer).SceneObject);
        mask.Rect().Stretch();
        var image = mask.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Builds the play scene's objects into the scene being built.</summary>
    public static PlayStage BuildStage(IStoryContent content, IStoryAudio? audio, IStoryChoiceData? choiceData = null)
    {
        // The first source that exists wins: the argument, then the content if it also implements
        // the choice interface, then the running series data, then a fresh empty store.
        // HasInstance is asked first so that Instance is not touched when there is none. The
        // preview's StoryContent passes no choice data, so it starts at the second step.
        choiceData ??= content as IStoryChoiceData
                      ?? (Core.series_data.HasInstance ? (IStoryChoiceData)Core.series_data.Instance : null)
                      ?? new StoryChoiceData();
        ScreenKit.Camera();

        // Stage: the background fills the window, the figures stand on the lower half.
        var stageCanvas = UIFactory.Canvas("Stage Canvas", 0, 0.5f).SceneObject;
        // From here the stage is filled from back to front: background, video, effects, heroine,
        // character, then the death tint. Moving one of these blocks changes what covers what.
        var backgroundImage = FullScreen(stageCanvas, "Background", Palette.NightPlum);
        var background = backgroundImage.SceneObject.AddComponent<BackGroundControl>();
        background.picture = backgroundImage;
        background.videoPlayer = BackgroundVideo.Build(stageCanvas);
        new SceneObject("Background Data").AddComponent<BackgroundDataProvider>();
        var (effectsMove, effectsNoMove) = EffectOverlays.Build(stageCanvas);
        var effects = backgroundImage.SceneObject.AddComponent<EffectBackgroundControl>();
        effects.effectsMove = effectsMove;
        effects.effectsNoMove = effectsNoMove;
        var heroineFigure = Figure(stageCanvas, "Heroine", 5);
        var characterFigure = Figure(stageCanvas, "Character", 3);
        // Goes on the figure's parent, the stage canvas, and not on the figure, which starts
        // inactive; the behaviour can then stay active while its figure is hidden. The NPC below
        // lands on the same object, since both figures share that parent.
        var heroine = heroineFigure.Transform.Parent!.SceneObject.AddComponent<Player>();
        heroine.figure = heroineFigure;
        heroine.hairMask = LayerMask(heroineFigure, Player.HairLayer);
        heroine.dressMask = LayerMask(heroineFigure, Player.DressLayer);
        // A necklace passes under hair that falls over it.
        var beads = heroineFigure.Transform.GetChild(Player.BeadsLayer).SceneObject.GetComponent<Image>()!;
        // Uses the hair mask made just above, so the masks have to be built before this. The beads
        // are drawn only outside the hair picture's shape.
        beads.MaskImage = heroine.hairMask;
        beads.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var character = heroineFigure.Transform.Parent!.SceneObject.AddComponent<NPC>();
        character.figure = characterFigure;
        // Belongs to the stage canvas, so it darkens the background and figures but stays beneath
        // the dialogue canvas. It is hidden here and handed to DeadCommand below.
        var deathBackground = FullScreen(stageCanvas, "DeathBackground", new Color(0.12f, 0.02f, 0.08f, 0.85f), false);

        // Dialogue canvas.
        var canvas = UIFactory.Canvas("Dialog Canvas", 10, 0.5f).SceneObject;
        var dialogObject = UIFactory.Object("Dialog", canvas);
        dialogObject.Rect().Stretch();
        var tapArea = dialogObject.AddComponent<Image>();
        tapArea.Color = Color.Clear;
        // The clear image only marks out the area that DialogsControl receives as tapArea; it does
        // not catch taps itself, so buttons elsewhere on the screen keep working.
        tapArea.RaycastTarget = false;
        var dialogs = dialogObject.AddComponent<DialogsControl>();
        dialogs.tapArea = tapArea;

        var panel = UIFactory.Object("Panel", dialogObject);
        var panelRect = panel.Rect();
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 0);
        panelRect.Pivot = new Vector2(0.5f, 0);
        panelRect.SizeDelta = new Vector2(1300, 380);
        panel.AddComponent<CanvasGroup>();
        var panelImage = panel.AddComponent<Image>();
        UISkin.Panel(panelImage);
        panelImage.RaycastTarget = false;
        var text = UIFactory.Label(panel, "", 60, UISkin.TextDark, TextAnchor.UpperLeft, FontStyle.Normal, "Text");
        // The side insets of 80 each leave 1300 − 160 = 1140 units for a line of text. The
        // measuring label below repeats this width.
        text.RectTransform.Stretch(80, 60, 80, 70);
        var hintMark = UIFactory.Object("HintMark", panel).AddComponent<Image>();
        hintMark.RectTransform.Place(0, 0, 90, 90, new Vector2(0.5f, 1));
        hintMark.Shape = ImageShape.Circle;
        hintMark.Color = Palette.Gold;
        hintMark.RaycastTarget = false;
        var itemsImage = UIFactory.Object("ItemsImage", panel).AddComponent<Image>();
        itemsImage.RectTransform.Stretch(100, 100, 100, 160);
        itemsImage.PreserveAspect = true;
        itemsImage.RaycastTarget = false;
        itemsImage.SceneObject.SetActive(false);
        var nameMenu = UIFactory.Object("NameWindow", panel);
        var nameRect = nameMenu.Rect();
        // Anchored to the panel's top edge with a centred pivot, so the plate straddles that edge
        // and follows it if the panel's height changes. At 120 high and raised by 10, it reaches
        // 70 above the edge and 50 below.
        nameRect.AnchorMin = nameRect.AnchorMax = new Vector2(0.5f, 1);
        nameRect.Pivot = new Vector2(0.5f, 0.5f);
        nameRect.SizeDelta = new Vector2(480, 120);
        nameRect.AnchoredPosition = new Vector2(0, 10);
        var plate = nameMenu.AddComponent<Image>();
        UISkin.PillButton(plate, ButtonStyle.Primary);
        plate.RaycastTarget = false;
        var nameText = UIFactory.Label(nameMenu, "", 54, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Name");
        nameText.RectTransform.Stretch(30, 0, 30, 0);
        nameText.Wrap = false;
        nameMenu.SetActive(false);
        panel.SetActive(false);

        // A twin of the dialogue label for working out text size: same font size, style, alignment
        // and 1140 width, but 4000 high so that long text has room. If the dialogue text's size or
        // side insets change, change these too, or the measured lines will wrap differently from
        // the shown ones.
        var measure = UIFactory.Label(dialogObject, "", 60, Color.Clear, TextAnchor.UpperLeft, FontStyle.Normal, "Measure");
        measure.RectTransform.AnchorMin = measure.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        measure.RectTransform.SizeDelta = new Vector2(1300 - 160, 4000);
        // Switched off as a component so that it is not drawn, while the label can still be given
        // text and measured.
        measure.Enabled = false;

        var choicePieces = ChoicePanels.Build(canvas, panelRect);
        var countRuby = choicePieces.RubyCounter;

        var fingerObject = UIFactory.Object("Finger", canvas);
        fingerObject.Rect().Place(520, 260, 120, 120, new Vector2(0.5f, 0));
        // The hint: a soft ring round a dot, breathing (the hint behaviour pulses the ring while it shows).
        var ring = fingerObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Palette.Peach with { A = 0.22f };
        ring.OutlineColor = Palette.Cream with { A = 0.85f };
        ring.OutlineWidth = 6;
        ring.ShadowColor = UISkin.Shadow;
        ring.ShadowBlur = 18;
        ring.RaycastTarget = false;
        var dot = UIFactory.Object("Dot", fingerObject);
        dot.Rect().Place(0, 0, 44, 44, new Vector2(0.5f, 0.5f));
        var dotImage = dot.AddComponent<Image>();
        dotImage.Shape = ImageShape.Circle;
        dotImage.Color = Palette.Cream with { A = 0.95f };
        dotImage.RaycastTarget = false;
        // Hidden until needed; the Finger component on the story object gets this object and not
        // the ring image, so ring and dot show and hide together.
        fingerObject.SetActive(false);

        var percent = UIFactory.Label(canvas, "0%", 44, Palette.Cream, TextAnchor.MiddleRight, FontStyle.Bold, "Percent");
        ScreenKit.TopStrip(percent.RectTransform, 40, 70, 50);
        percent.ShadowColor = UISkin.TextShadow;

        var optionsButton = PhraseButton(canvas, "Menu", ButtonStyle.Secondary, "OptionsButton");
        // Offsets run from the top centre of the canvas to the button's centre. Menu spans −680 to
        // −440, Wardrobe below it starts at the same −680, and Back starts at −420, which leaves a
        // gap of 20 beside Menu. Widening one means moving its neighbour.
        optionsButton.RectTransform.Place(-560, -85, 240, 100, new Vector2(0.5f, 1));
        var clothesButton = PhraseButton(canvas, "Wardrobe", ButtonStyle.Secondary, "ClothesButton");
        clothesButton.RectTransform.Place(-500, -210, 360, 100, new Vector2(0.5f, 1));
        clothesButton.SceneObject.SetActive(false);
        var backButton = PhraseButton(canvas, "Back", ButtonStyle.Secondary, "BackButton");
        backButton.RectTransform.Place(-290, -85, 260, 100, new Vector2(0.5f, 1));
        backButton.SceneObject.SetActive(false);
        var sideLeft = UIFactory.Object("ButtonLeft", canvas).AddComponent<Image>();
        sideLeft.RectTransform.Place(-640, 0, 120, 120);
        sideLeft.SceneObject.SetActive(false);
        var sideRight = UIFactory.Object("ButtonRight", canvas).AddComponent<Image>();
        sideRight.RectTransform.Place(640, 0, 120, 120);
        sideRight.SceneObject.SetActive(false);

        // This veil starts active but with alpha 0, because TransitionFade is later attached to
        // this same object. The blackout is opaque and inactive, and the end fade is both inactive
        // and clear. All three come after the dialogue and buttons, so they cover them, and before
        // the windows, which stay above.
        var backB = FullScreen(canvas, "Transition", Color.Black with { A = 0 });
        var blackout = FullScreen(canvas, "Blackout", Color.Black, false);
        var endBlack = FullScreen(canvas, "EndFade", Color.Black with { A = 0 }, false);

        var (options, optionsWindow) = Window(canvas, "OptionsMenu", "Options", 560);
        var menuButton = PhraseButton(optionsWindow, "Menu", ButtonStyle.Primary, "Menu");
        menuButton.RectTransform.Place(-220, 110, 380, 120, new Vector2(0.5f, 0));
        var closeOptions = PhraseButton(optionsWindow, "Close", ButtonStyle.Secondary, "Close");
        closeOptions.RectTransform.Place(220, 110, 380, 120, new Vector2(0.5f, 0));
        closeOptions.OnClick.AddListener(() => options.SetActive(false));

        var (feedback, feedbackWindow) = Window(canvas, "FeedbackPanel", "Enjoying the story? Leave a review!", 620);
        var yes = PhraseButton(feedbackWindow, "Yes", ButtonStyle.Primary, "Yes");
        yes.RectTransform.Place(220, 110, 380, 120, new Vector2(0.5f, 0));
        var no = PhraseButton(feedbackWindow, "No", ButtonStyle.Secondary, "No");
        no.RectTransform.Place(-220, 110, 380, 120, new Vector2(0.5f, 0));

        // The caption is taken from PlayFailurePanel's own constant, so the window and the
        // component that runs it share one phrase.
        var (failure, failureWindow) = Window(canvas, "FailurePanel", PlayFailurePanel.MessageKey, 620);
        var failureMenu = PhraseButton(failureWindow, "Menu", ButtonStyle.Primary, "Menu");
        failureMenu.RectTransform.Place(0, 110, 420, 120, new Vector2(0.5f, 0));

        // A lambda is needed because PhraseLabel has two more optional parameters, and C# does not
        // fill in optional parameters when a method is converted to a delegate. It makes the end
        // screen's labels translated like those built here.
        var endScreen = EndScreenLayout.Build(canvas, null, (parent, text, size, color) => PhraseLabel(parent, text, size, color));
        var end = endScreen.SceneObject;
        // The component sits on the very root it controls, which is inactive at this point. Others
        // reach it through a stored reference, here the button listener and later
        // scenario.failurePanel, and not through its own updates.
        var failurePanel = failure.AddComponent<PlayFailurePanel>();
        failurePanel.window = failure;
        failureMenu.OnClick.AddListener(failurePanel.ButtonMenu);
        var exitSaving = EndScreenLayout.FullPicture(canvas, "ExitSaving");
        // The picture is chosen while the scene is being built, so CurrentHistory must be set
        // before BuildStage runs; the preview sets it to 1 first, which puts "1" between prefix
        // and suffix. The invariant culture keeps the number's form the same on every device.
        exitSaving.Sprite = Resources.LoadSprite(EndScreenContoller.SavePicturePrefix + Core.game_Data.CurrentHistory.ToString(System.Globalization.CultureInfo.InvariantCulture) + EndScreenContoller.SavePictureSuffix);
        // A child of the saving picture, so hiding the picture hides the spinner with it.
        var exitSpinner = UIFactory.Object("ExitSpinner", exitSaving.SceneObject).AddComponent<Image>();
        exitSpinner.Sprite = Resources.LoadSprite("UI/spinner");
        exitSpinner.RectTransform.Place(0, 260, 160, 160, new Vector2(0.5f, 0));
        // Placed on the canvas and not in the options window, so that closing the window does not
        // deactivate the component in the middle of an exit.
        var exitButton = canvas.AddComponent<ExitGameButton>();
        exitButton.savingPicture = exitSaving.SceneObject;
        exitButton.loadIndicator = exitSpinner.SceneObject;
        menuButton.OnClick.AddListener(exitButton.ButtonExitGame);

        var (spendWindow, _) = SpendWindows.Build(canvas, audio);
        spendWindow.dialogsControl = dialogs;

        // The story object: the scenario control and every command.
        var story = new SceneObject("Story");
        var scenario = story.AddComponent<ScenarioControl>();
        scenario.content = content;
        scenario.audio = audio;
        story.AddComponent<CommandDispatcher>();
        var finger = story.AddComponent<Finger>();
        finger.finger = fingerObject;
        var stepBack = story.AddComponent<ButtonBackControl>();
        var choice = story.AddComponent<ChoiceControl>();
        choice.choiceData = choiceData;
        // ChoiceControl takes the scene object of the dialogue here and its DialogsControl
        // separately below. DeadCommand and ButtonBackControl also have a dialogObject field, but
        // theirs holds the DialogsControl.
        choice.dialogObject = dialogObject;
        choice.choiceObject = choicePieces.Options;
        choice.statsDialog = choicePieces.Stats;
        choice.statRowTemplate = choicePieces.StatRow;
        choice.freeTemplate = choicePieces.Free;
        choice.paidTemplate = choicePieces.Paid;
        choice.statTemplate = choicePieces.Stat;
        choice.dialogsControl = dialogs;
        story.AddComponent<DefaultCommand>().buttonClothes = clothesButton.SceneObject;
        story.AddComponent<BackgroundCommand>();
        story.AddComponent<SceneJumpCommand>();
        story.AddComponent<QuestObjectCommand>();
        story.AddComponent<OpenWardrobeCommand>();
        var dead = story.AddComponent<DeadCommand>();
        dead.dialogObject = dialogs;
        dead.backgroundDead = deathBackground.SceneObject;
        var endCommand = story.AddComponent<EndCommand>();
        endCommand.endScreen = end;
        endCommand.endBlacEffect = endBlack;
        var feedbackCommand = story.AddComponent<FeedbackCommand>();
        feedbackCommand.PFeedbcack = feedback;
        // The buttons were made with their window, but can be connected only now that the command
        // exists.
        yes.OnClick.AddListener(feedbackCommand.ButtonYes);
        no.OnClick.AddListener(feedbackCommand.ButtonNo);
        var miniGame = story.AddComponent<MiniGame>();
        miniGame.scenario = scenario;
        story.AddComponent<MiniGameCommand>().miniGameWindow = miniGame;
        // Must be the same object that ChoiceControl was given, so that a condition tests the
        // picks the player has actually made.
        story.AddComponent<ConditionCommand>().choiceData = choiceData;
        story.AddComponent<Keywords>();
        story.AddComponent<PlayerName>();
        KeywordPanels.Build(canvas, story, text);
        story.AddComponent<OutfitCommand>();
        story.AddComponent<SaveOutfitCommand>();
        // One manager is shared by the end screen and, further down, the scenario, so both work
        // with the same gem state.
        var gems = story.AddComponent<HiddenGemManager>();
        endScreen.hiddenGemManager = gems;
        var clothes = story.AddComponent<clothes_interface>();
        clothes.scenario = scenario;
        clothes.player = heroine;

        backB.SceneObject.AddComponent<TransitionFade>().image = backB;
        // Cross-references are set only after every component exists, since the scenario,
        // dialogue, figures and background refer to each other. Until these lines have run the
        // fields are unset, so none of these components may rely on them at the moment it is
        // added.
        scenario.choiceObject = choicePieces.Options;
        scenario.player = heroine;
        scenario.dialogsControl = dialogs;
        scenario.background = background;
        scenario.clothesInterface = clothes;
        scenario.effects = effects;
        scenario.hiddenGemManager = gems;
        scenario.buttonLeft = sideLeft;
        scenario.buttonRigth = sideRight;
        scenario.buttonClothes = clothesButton.SceneObject;
        // The root with its veil, the same object that the Close button deactivates; passing the
        // inner window would leave the veil out of step.
        scenario.optionsMenu = options;
        scenario.endScreen = end;
        scenario.backB = backB.SceneObject;
        scenario.blackoutObject = blackout.SceneObject;
        scenario.textProgressPercent = percent;
        scenario.failurePanel = failurePanel;
        optionsButton.OnClick.AddListener(scenario.ButtonOptionsClick);
        clothesButton.OnClick.AddListener(scenario.ButtonClothesClick);

        // The return links: background, effects and both figures get the scenario that already
        // points at them or at the dialogue. A new control that talks to the scenario needs its
        // link set in both directions.
        background.scenario = scenario;
        effects.scenarioControl = scenario;
        heroine.scenario = scenario;
        heroine.dialogs = dialogs;
        heroine.clothes = clothes;
        character.scenario = scenario;
        character.dialogs = dialogs;
        heroine.background = background;
        character.background = background;
        stepBack.buttonBack = backButton;
        stepBack.dialogObject = dialogs;
        stepBack.background = background;
        backButton.OnClick.AddListener(stepBack.StepBack);

        dialogs.nameText = nameText;
        dialogs.dialogText = text;
        // The hidden twin, not the visible label; dialogText above is the one the player reads.
        dialogs.textForCalculate = measure;
        dialogs.nameMenu = nameMenu;
        dialogs.hintImage = hintMark;
        dialogs.itemsImage = itemsImage;
        dialogs.countRuby = countRuby;
        // The panel's rectangle, the same one ChoicePanels was given, so moving or resizing it
        // affects the choices' reference as well as the dialogue.
        dialogs.positionDialog = panelRect;
        dialogs.player = heroine;
        dialogs.npc = character;
        dialogs.background = background;
        dialogs.scenarioControl = scenario;
        dialogs.choiceControl = choice;
        dialogs.finger = finger;
        dialogs.imageMessage = panelImage;
        dialogs.imageWindowName = plate;

        // The options, feedback and failure entries are the window roots, so checking whether one
        // is active tells whether the whole window, veil included, is switched on.
        return new PlayStage(scenario, dialogs, background, heroine, character, end, options, feedback, failure,
            blackout.SceneObject, deathBackground.SceneObject) { ChoiceData = choiceData, Choices = choice, SpendWindow = spendWindow };
    }
}
