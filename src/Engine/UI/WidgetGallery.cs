/*
 * Fills a demonstration screen with the widgets of the skin. Build makes the camera and canvas,
 * then the background, the headings and three blocks: controls, a carousel of covers and the
 * language samples. The blocks are pinned by hand at distances that fit together, while layout
 * groups arrange what is inside them. Since siblings are drawn in order of creation, the
 * background has to come first. Distances are in canvas units, so moving one block means checking
 * its neighbours.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>A test scene with every widget in the skin and a sample line in each interface language.</summary>
public static class WidgetGallery
{
    public const string SceneName = "Widget Gallery";

    /// <summary>The interface languages in their stored order, each named in its own language.</summary>
    public static readonly string[] LanguageNames = LanguageSamples.All.Select(static s => s.Language).ToArray();

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Palette.NightPlum;

        var canvas = UIFactory.Canvas("Gallery Canvas", 0, 0.5f);
        var root = canvas.SceneObject;

        // Dusk sky with two soft light spots.
        var bg = UIFactory.Object("Background", root).Rect();
        // Covers the canvas and, like the lights, ignores the pointer, so that it takes no presses
        // meant for widgets.
        bg.Stretch();
        var bgImg = bg.SceneObject.AddComponent<Image>();
        bgImg.Color = Palette.DuskViolet;
        bgImg.GradientBottom = Palette.NightPlum;
        bgImg.RaycastTarget = false;
        // Both lights share one sprite and differ in tint, size and place.
        var spot = ShapeTextures.SpotSprite();
        // Positions count from the canvas centre. The first light reaches 550 units either side of
        // x = -420, so to -970, past the left edge at -720 of a canvas 1440 wide.
        foreach (var (x, y, size, color) in new[] { (-420f, 900f, 1100f, Palette.Rose with { A = 0.35f }), (520f, -700f, 1300f, Palette.Peach with { A = 0.22f }) })
        {
            var s = UIFactory.Object("Light", root).Rect().Place(x, y, size, size);
            var img = s.SceneObject.AddComponent<Image>();
            img.Sprite = spot; img.Color = color; img.RaycastTarget = false;
        }

        var title = UIFactory.Label(root, "Storyloom", 130, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -6);
        var trt = title.RectTransform;
        // A strip across the full width, hung from the top edge: with a height of 170 and a drop
        // of 50 it ends 220 below the top. The subtitle's strip runs from 215 to 285, and the
        // controls begin at 300.
        trt.AnchorMin = new Vector2(0, 1); trt.AnchorMax = new Vector2(1, 1); trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(0, 170); trt.AnchoredPosition = new Vector2(0, -50);
        var sub = UIFactory.Label(root, "Widget gallery · every control of the skin", 44, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Subtitle");
        var srt = sub.RectTransform;
        srt.AnchorMin = new Vector2(0, 1); srt.AnchorMax = new Vector2(1, 1); srt.Pivot = new Vector2(0.5f, 1);
        srt.SizeDelta = new Vector2(0, 70); srt.AnchoredPosition = new Vector2(0, -215);

        BuildControls(root);
        BuildCarousel(root);
        BuildLanguages(root);
    }

    /// <summary>
    /// Top is the distance down from the canvas's upper edge and is negated because y points up.
    /// The width is the parent's less 120, or 60 free on each side: 1320 on a canvas of 1440. The
    /// controls, with top 300 and height 1040, end at 1340.
    /// </summary>
    private static RectTransform TopBlock(SceneObject parent, string name, float top, float height, bool dark)
    {
        var panel = UIFactory.Panel(parent, name, dark);
        var rt = panel.RectTransform;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-120, height);
        rt.AnchoredPosition = new Vector2(0, -top);
        return rt;
    }

    /// <summary>
    /// Children are spread over the row's width and stretched to its height. The row's own height
    /// is a request through its LayoutElement, which the panel's vertical group uses because it
    /// controls the height of its children.
    /// </summary>
    private static SceneObject Row(SceneObject parent, string name, float height, float spacing = 36)
    {
        var row = UIFactory.Object(name, parent);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        h.ChildForceExpandWidth = true;
        h.ChildControlHeight = true;
        h.ChildForceExpandHeight = true;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var le = row.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        return row;
    }

    private static void BuildControls(SceneObject root)
    {
        var panel = TopBlock(root, "Controls", 300, 1040, false);
        var v = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(56, 56, 44, 44);
        v.Spacing = 26;
        v.ChildControlWidth = true; v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;

        var head = UIFactory.Label(panel.SceneObject, "Choose your path", 58, UISkin.TextDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Heading");
        // The heading is not inside a Row, so it needs a LayoutElement of its own to ask for a
        // height.
        head.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80;

        var r1 = Row(panel.SceneObject, "Buttons", 130);
        UIFactory.Button(r1, "Play episode", ButtonStyle.Primary);
        UIFactory.Button(r1, "Wardrobe", ButtonStyle.Secondary);

        var r2 = Row(panel.SceneObject, "More Buttons", 120, 28);
        UIFactory.Button(r2, "Unlock · 25", ButtonStyle.Premium, 46);
        UIFactory.Button(r2, "Claim", ButtonStyle.Success, 46);
        var locked = UIFactory.Button(r2, "Locked", ButtonStyle.Ghost, 46);
        // Shows how the skin looks when a button cannot be pressed.
        locked.Interactable = false;

        var r3 = Row(panel.SceneObject, "Switches", 90, 80);
        UIFactory.Switch(r3, "Music", true);
        UIFactory.Switch(r3, "Sound", false);

        var r4 = Row(panel.SceneObject, "Seasons", 80, 30);
        var group = r4.AddComponent<ToggleGroup>();
        // Just the first box starts checked, so the group does not receive two checked boxes as
        // they join it one by one.
        for (int i = 1; i <= 3; i++)
        {
            var t = UIFactory.CheckBox(r4, $"Season {i}", i == 1);
            t.Group = group;
        }

        var r5 = Row(panel.SceneObject, "Volume", 80, 30);
        var vol = UIFactory.Label(r5, "Volume", 46, UISkin.TextDark, TextAnchor.MiddleLeft);
        // Weights of 0 for the caption and 3 for the slider give the slider the larger share of
        // the spare width.
        vol.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 0;
        var slider = UIFactory.Slider(r5, 0.65f);
        var sle = slider.SceneObject.AddComponent<LayoutElement>();
        sle.FlexibleWidth = 3;

        var r6 = Row(panel.SceneObject, "Fields", 120, 30);
        // Index 1 selects the second language in the stored order.
        UIFactory.Dropdown(r6, LanguageNames, 1);
        var name = UIFactory.InputField(r6, "Your name");
        name.CharacterLimit = 24;

        var r7 = Row(panel.SceneObject, "Password", 120, 30);
        var pw = UIFactory.InputField(r7, "Password", password: true);
        pw.SetTextWithoutNotify("rose garden");
        // This field and the note beside it both ask for no width, so the row divides the space
        // without regard to the length of the note's text.
        pw.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 0;
        var note = UIFactory.Label(r7, "Typing, caret, paste and <i>placeholder</i> are live.", 38, UISkin.TextMuted, TextAnchor.MiddleLeft);
        note.Wrap = true;
        note.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 0;
    }

    /// <summary>
    /// The order here is the order of the cards, and each name serves as both object name and
    /// caption.
    /// </summary>
    private static readonly (string Name, Color Top, Color Bottom)[] s_covers =
    [
        ("Midnight Vows", Palette.Rose, Palette.DuskViolet),
        ("Golden Hour", Palette.Gold, Palette.Peach),
        ("Tide of Hearts", Palette.Teal, Palette.DuskViolet),
        ("Velvet Secrets", Palette.DuskViolet, Palette.NightPlum),
        ("Summer Letters", Palette.Peach, Palette.Rose),
        ("Crown of Roses", Palette.Rose, Palette.Gold),
    ];

    private static void BuildCarousel(SceneObject root)
    {
        var scroll = UIFactory.ScrollView(root, vertical: false, "Carousel");
        var rt = scroll.RectTransform;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-120, 300);
        // Starts 45 units below the end of the controls at 1340 and, being 300 high, ends at 1685.
        rt.AnchoredPosition = new Vector2(0, -1385);
        // ScrollView has already assigned the content, so it is not null here.
        var content = scroll.Content!;
        var h = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new Padding(30, 30, 25, 25);
        h.Spacing = 30;
        // The group places the cards but leaves them their own size of 400 x 250; with 25 units of
        // padding above and below they fill the 300-unit view.
        h.ChildControlWidth = false; h.ChildControlHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        // ScrollView's content has no width of its own, so the fitter takes it from the group. Six
        // cards, five gaps of 30 and two margins of 30 make 2610 units, wider than the view, which
        // gives it something to scroll.
        var fit = content.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        foreach (var (n, top, bottom) in s_covers)
        {
            var card = UIFactory.Object(n, content.SceneObject).Rect();
            card.SizeDelta = new Vector2(400, 250);
            var img = card.SceneObject.AddComponent<Image>();
            img.Shape = ImageShape.Rounded; img.CornerRadius = 28;
            img.Color = top; img.GradientBottom = bottom;
            img.ShadowColor = UISkin.Shadow; img.ShadowBlur = 14;
            // The whole card is a button with the cover as its target graphic, so dragging the
            // carousel and pressing a card can both be tried here.
            card.SceneObject.AddComponent<Button>().TargetGraphic = img;
            var l = UIFactory.Label(card.SceneObject, n, 44, Palette.Cream, TextAnchor.LowerLeft, FontStyle.Bold);
            l.RectTransform.Stretch(28, 24, 20, 20);
            l.ShadowColor = UISkin.TextShadow;
            l.Font = Font.Display;
        }
    }

    private static void BuildLanguages(SceneObject root)
    {
        // TopBlock is used for the dark panel; the anchors, size and position it sets are all
        // replaced below.
        var panel = TopBlock(root, "Languages", 1800, 700, true);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 0);
        // Anchored to the full height with its pivot at the bottom, the panel takes the canvas
        // height less 1745 and begins 40 above the lower edge. Its top therefore stays 1705 below
        // the canvas's top, 20 under the carousel, while a taller canvas makes the panel taller.
        // At 2560 it is 815 high.
        panel.SizeDelta = new Vector2(-120, -1745);
        panel.AnchoredPosition = new Vector2(0, 40);
        var v = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(44, 44, 26, 26);
        v.Spacing = 4;
        v.ChildControlWidth = true; v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        v.ChildAlignment = TextAnchor.MiddleLeft;
        foreach (var (lang, line) in LanguageSamples.All)
        {
            // The tags colour and embolden the language's name within a single label, and the same
            // name identifies the object.
            var l = UIFactory.Label(panel.SceneObject, $"<b><color=#F4A988>{lang}</color></b>  {line}", 31, Palette.Cream, TextAnchor.MiddleLeft, FontStyle.Normal, lang);
            l.LineSpacing = 0.95f;
        }
    }
}
