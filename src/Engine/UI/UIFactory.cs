/*
 * Builds ready-to-use widgets as small trees of scene objects, so that scenes can be put together
 * in code. Each builder gets an object with a RectTransform from Object, adds its Image and
 * control component, hangs the visible parts below it as children, and hands those parts to the
 * control. Colours and shapes come from UISkin and Palette. Starting values are set after the
 * parts are connected and through the WithoutNotify setters. The caller receives the control
 * component and decides its place, by anchors or by a layout group. ToggleKnob is the one piece
 * that keeps working afterwards, following its toggle on each LateUpdate.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>Slides a switch's knob to the side its toggle's state says.</summary>
public sealed class ToggleKnob : UIBehaviour
{
    public Toggle? Toggle { get; set; }
    public RectTransform? Knob { get; set; }
    /// <summary>Distance of the knob's centre from the track's ends.</summary>
    public float Inset { get; set; } = 38f;

    /// <summary>
    /// Moves the knob by switching its anchor between the track's left end (0) and right end (1),
    /// then stepping Inset units inwards. On Switch's 140-unit track the centre lies 38 from the
    /// left when off and 102 when on. Position and anchors are written just when they differ, since
    /// this runs on every LateUpdate. Until both references are set it does nothing.
    /// </summary>
    public void Place()
    {
        if (Toggle is null || Knob is null) return;
        bool v = Toggle.IsOn;
        var a = new Vector2(v ? 1 : 0, 0.5f);
        if (Knob.AnchorMin != a) { Knob.AnchorMin = Knob.AnchorMax = a; }
        var p = new Vector2(v ? -Inset : Inset, 0);
        if (Knob.AnchoredPosition != p) Knob.AnchoredPosition = p;
    }

    protected override void LateUpdate() => Place();
}

/// <summary>Builds skinned widgets in code (scene builders, the widget gallery, popups).</summary>
public static class UIFactory
{
    /// <summary>
    /// The RectTransform is needed on each object of a widget tree: UIRenderer stops at an object
    /// without one and skips its children too. A null parent leaves the object at the root, as
    /// Canvas needs.
    /// </summary>
    public static SceneObject Object(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        if (parent is not null) o.SetParent(parent);
        return o;
    }

    /// <summary>A screen canvas scaled from the 1440 x 2560 reference (0 matches width, 1 height).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var o = Object(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        var s = o.AddComponent<CanvasScaler>();
        s.MatchWidthOrHeight = matchWidthOrHeight;
        // Fitting comes last, once the scaler holds its match value, and gives the canvas its size
        // before the first tick. UISystem repeats it each tick for active root canvases.
        c.Fit();
        return c;
    }

    /// <summary>Places a rectangle by its centre relative to the parent's centre.</summary>
    public static RectTransform Place(this RectTransform rt, float x, float y, float w, float h, Vector2? anchor = null)
    {
        // Both anchors share one point, so the size delta is the real size and not a difference
        // from the parent's. The pivot is left as it is, so x and y name the rectangle's centre as
        // long as the pivot is central.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = rt.AnchorMax = a;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// Sets the look but no size or position; TopBlock in the gallery shows the usual next step of
    /// anchoring the returned image.
    /// </summary>
    public static Image Panel(SceneObject parent, string name = "Panel", bool dark = false)
    {
        var o = Object(name, parent);
        var img = o.AddComponent<Image>();
        if (dark) UISkin.DarkPanel(img); else UISkin.Panel(img);
        return img;
    }

    /// <summary>
    /// A null colour means UISkin.TextDark, which cannot be a default argument because it is not a
    /// compile-time constant. The label first fills its parent; callers that need margins call
    /// Stretch again or set anchors on the result.
    /// </summary>
    public static Label Label(SceneObject parent, string text, float size = 48, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, string name = "Label")
    {
        var o = Object(name, parent);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? UISkin.TextDark;
        l.Alignment = align;
        l.FontStyle = style;
        o.Rect().Stretch();
        return l;
    }

    public static Button Button(SceneObject parent, string text, ButtonStyle style = ButtonStyle.Primary, float fontSize = 50, string name = "Button")
    {
        var o = Object(name, parent);
        var img = o.AddComponent<Image>();
        // The face and the caption both draw on ButtonColors for the same style, which keeps the
        // text readable on its gradient.
        UISkin.PillButton(img, style);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        var l = Label(o, text, fontSize, UISkin.ButtonColors(style).Text, TextAnchor.MiddleCenter, FontStyle.Bold);
        l.RectTransform.Stretch(36, 0, 36, 0);
        l.Wrap = false;
        // The caption stays on one line and may shrink to 60 percent of the requested size: 50 can
        // go down to 30. The 36-unit margins on the left and right keep it clear of the pill's
        // round ends.
        l.AutoSize = true;
        l.MaxFontSize = fontSize;
        l.MinFontSize = fontSize * 0.6f;
        return b;
    }

    /// <summary>A switch: pill track (teal when on) with a cream knob, and a caption on its left.</summary>
    public static Toggle Switch(SceneObject parent, string caption, bool on = false, string name = "Toggle")
    {
        var o = Object(name, parent);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row is the hit area
        var t = o.AddComponent<Toggle>();
        var cap = Label(o, caption, 46, UISkin.TextDark, TextAnchor.MiddleLeft);
        // The right margin of 170 is the 140-unit track plus a gap of 30, so change it together
        // with the track's width.
        cap.RectTransform.Stretch(0, 0, 170, 0);

        var track = Object("Track", o).Rect();
        track.AnchorMin = track.AnchorMax = new Vector2(1, 0.5f);
        // With anchor and pivot both at the right middle, the track's right edge stays on the
        // row's edge at any row width.
        track.Pivot = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(140, 76);
        var trackImg = track.SceneObject.AddComponent<Image>();
        trackImg.Shape = ImageShape.Pill;
        trackImg.Color = Palette.DuskViolet with { A = 0.28f };
        t.TargetGraphic = trackImg;

        // The fill must be created before the knob: children are drawn in order, and the other way
        // round it would cover the knob.
        var onFill = Object("On", track.SceneObject).Rect();
        onFill.Stretch();
        var onImg = onFill.SceneObject.AddComponent<Image>();
        onImg.Shape = ImageShape.Pill;
        onImg.Color = Palette.Teal;
        onImg.GradientBottom = UISkin.Darken(Palette.Teal, 0.88f);
        onImg.RaycastTarget = false;
        t.Graphic = onImg;

        var knob = Object("Knob", track.SceneObject).Rect();
        // The knob's 62 units in the 76-unit track leave 7 above and below. ToggleKnob's inset of
        // 38 less the radius of 31 leaves the same 7 at either end.
        knob.SizeDelta = new Vector2(62, 62);
        var knobImg = knob.SceneObject.AddComponent<Image>();
        knobImg.Shape = ImageShape.Circle;
        knobImg.Color = Color.White;
        knobImg.GradientBottom = Palette.Cream;
        knobImg.ShadowColor = UISkin.Shadow with { A = 0.35f };
        knobImg.ShadowBlur = 8; knobImg.ShadowOffset = new Vector2(0, -3);
        knobImg.RaycastTarget = false;
        var k = o.AddComponent<ToggleKnob>();
        k.Toggle = t;
        k.Knob = knob;
        // The state goes in without telling listeners, then Place puts the knob on the right side
        // at once; otherwise it would wait for the next LateUpdate.
        t.SetIsOnWithoutNotify(on);
        k.Place();
        return t;
    }

    /// <summary>A round check box with a caption; for option lists in a toggle group.</summary>
    public static Toggle CheckBox(SceneObject parent, string caption, bool on = false, string name = "Check")
    {
        var o = Object(name, parent);
        var hit = o.AddComponent<Image>();
        // A clear image is skipped by the renderer but still takes pointer hits, so a press on the
        // caption or the gap counts as well as one on the box.
        hit.Color = Color.Clear;
        var t = o.AddComponent<Toggle>();
        var box = Object("Box", o).Rect();
        box.AnchorMin = box.AnchorMax = new Vector2(0, 0.5f);
        box.Pivot = new Vector2(0, 0.5f);
        box.SizeDelta = new Vector2(68, 68);
        var boxImg = box.SceneObject.AddComponent<Image>();
        boxImg.Shape = ImageShape.Circle;
        boxImg.Color = Color.White;
        boxImg.OutlineColor = Palette.DuskViolet with { A = 0.5f };
        boxImg.OutlineWidth = 4;
        t.TargetGraphic = boxImg;
        var dot = Object("Dot", box.SceneObject).Rect();
        // A 40-unit dot in the 68-unit box leaves a ring of 14 units around it.
        dot.SizeDelta = new Vector2(40, 40);
        var dotImg = dot.SceneObject.AddComponent<Image>();
        dotImg.Shape = ImageShape.Circle;
        dotImg.Color = Palette.Rose;
        dotImg.GradientBottom = UISkin.Darken(Palette.Rose, 0.85f);
        dotImg.RaycastTarget = false;
        t.Graphic = dotImg;
        var cap = Label(o, caption, 46, UISkin.TextDark, TextAnchor.MiddleLeft);
        // The left margin of 96 is the 68-unit box plus a gap of 28.
        cap.RectTransform.Stretch(96, 0, 0, 0);
        // Set after the dot has become the toggle's graphic, so the toggle already holds what it
        // has to show or hide.
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    public static Slider Slider(SceneObject parent, float value = 0.5f, string name = "Slider")
    {
        var o = Object(name, parent);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var s = o.AddComponent<Slider>();
        var track = Object("Track", o).Rect();
        track.AnchorMin = new Vector2(0, 0.5f); track.AnchorMax = new Vector2(1, 0.5f);
        // The anchors span the row's width, so -60 makes the track 60 units narrower than the row:
        // 540 in a row of 600. Vertically the anchors meet, so 22 is its plain height.
        track.SizeDelta = new Vector2(-60, 22);
        var trackImg = track.SceneObject.AddComponent<Image>();
        trackImg.Shape = ImageShape.Pill;
        trackImg.Color = Palette.DuskViolet with { A = 0.22f };
        trackImg.RaycastTarget = false;
        var fillArea = Object("Fill Area", track.SceneObject).Rect();
        fillArea.Stretch();
        var fill = Object("Fill", fillArea.SceneObject).Rect();
        // Zero size delta leaves the fill's size to its anchors alone, with nothing added around
        // them.
        fill.SizeDelta = Vector2.Zero;
        var fillImg = fill.SceneObject.AddComponent<Image>();
        fillImg.Shape = ImageShape.Pill;
        fillImg.Color = UISkin.Lighten(Palette.Rose, 0.1f);
        fillImg.GradientBottom = UISkin.Darken(Palette.Rose, 0.85f);
        fillImg.RaycastTarget = false;
        // The handle shares the fill's parent, so both are measured against the same area, and it
        // comes later so that it is drawn on top.
        var handle = Object("Handle", fillArea.SceneObject).Rect();
        handle.SizeDelta = new Vector2(64, 64);
        var hImg = handle.SceneObject.AddComponent<Image>();
        hImg.Shape = ImageShape.Circle;
        hImg.Color = Color.White;
        hImg.GradientBottom = Palette.Cream;
        hImg.OutlineColor = Palette.Rose;
        hImg.OutlineWidth = 5;
        hImg.ShadowColor = UISkin.Shadow with { A = 0.35f };
        hImg.ShadowBlur = 10; hImg.ShadowOffset = new Vector2(0, -4);
        hImg.RaycastTarget = false;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = hImg;
        // The value comes last, when the slider already holds the fill and handle rectangles that
        // show it.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Dropdown Dropdown(SceneObject parent, IEnumerable<string> options, int value = 0, string name = "Dropdown")
    {
        var o = Object(name, parent);
        var img = o.AddComponent<Image>();
        UISkin.Field(img);
        var d = o.AddComponent<Dropdown>();
        d.TargetGraphic = img;
        var cap = Label(o, "", 46, UISkin.TextDark, TextAnchor.MiddleLeft);
        // The arrow is 34 wide with its centre 56 from the right edge, so it begins 73 units in;
        // ending the caption at 110 leaves 37 units between them.
        cap.RectTransform.Stretch(40, 0, 110, 0);
        cap.Wrap = false;
        d.CaptionText = cap;
        var arrow = Object("Arrow", o).Rect();
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(1, 0.5f);
        arrow.SizeDelta = new Vector2(34, 34);
        arrow.AnchoredPosition = new Vector2(-56, -2);
        var chev = arrow.SceneObject.AddComponent<Chevron>();
        chev.Color = Palette.DuskViolet;
        // Options must come before the value, which is an index into them.
        d.AddOptions(options);
        d.SetValueWithoutNotify(value);
        return d;
    }

    public static InputField InputField(SceneObject parent, string placeholder, bool password = false, string name = "InputField")
    {
        var o = Object(name, parent);
        var img = o.AddComponent<Image>();
        UISkin.Field(img);
        var f = o.AddComponent<InputField>();
        f.TargetGraphic = img;
        // Placeholder and typed text use the same size, alignment and margins, so the first typed
        // letter appears where the hint began.
        var ph = Label(o, placeholder, 46, UISkin.TextMuted, TextAnchor.MiddleLeft, FontStyle.Italic, "Placeholder");
        ph.RectTransform.Stretch(40, 0, 40, 0);
        ph.Wrap = false;
        var txt = Label(o, "", 46, UISkin.TextDark, TextAnchor.MiddleLeft, FontStyle.Normal, "Text");
        txt.RectTransform.Stretch(40, 0, 40, 0);
        txt.Wrap = false;
        f.TextComponent = txt;
        f.Placeholder = ph;
        f.CaretColor = Palette.Rose;
        // Other fields keep the content type that InputField starts with.
        if (password) f.ContentType = InputContentType.Password;
        return f;
    }

    /// <summary>A vertical (or horizontal) scroll view: viewport with a rounded mask and a content rectangle.</summary>
    public static ScrollRect ScrollView(SceneObject parent, bool vertical = true, string name = "Scroll View")
    {
        var o = Object(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = Palette.DuskViolet with { A = 0.08f };
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = 24;
        // The mask repeats the image's shape and radius, so the content is cut along the same
        // curve as the visible background. Change both radii together.
        var mask = o.AddComponent<Mask>();
        mask.Shape = MaskShape.Rounded;
        mask.CornerRadius = 24;
        var s = o.AddComponent<ScrollRect>();
        s.Horizontal = !vertical;
        s.Vertical = vertical;
        var content = Object("Content", o).Rect();
        if (vertical)
        {
            // Pinned to the top edge at full width with its pivot there, the content grows
            // downwards as its height increases. It starts with no height; the caller sizes it.
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 0);
        }
        else
        {
            // The sideways case is pinned to the left edge at full height and grows to the right.
            // It starts with no width; the gallery's carousel adds a ContentSizeFitter to supply
            // it.
            content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(0, 0);
        }
        s.Content = content;
        return s;
    }
}
