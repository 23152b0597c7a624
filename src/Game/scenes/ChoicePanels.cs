/*
 * Builds the hidden objects a story question is shown with and hands them over in one record.
 * Build hangs four roots under the canvas (options column, template holder, stats panel, ruby
 * counter), fills them through the helpers Option, Wire and Icon, and returns with all four
 * switched off. It attaches no click handlers and leaves the captions empty, so the holder of the
 * record supplies texts, reactions and the moment of showing. After building, StackAbovePanel
 * moves the options column each frame to follow the dialogue panel.
 */
using System.Numerics;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// The play scene's choice pieces: the options panel (up to seven pills stacked above the dialogue panel) with
/// its three button templates, the stats panel with its row template, and the ruby counter of the dialogue panel.
/// </summary>
public static class ChoicePanels
{
    public const float OptionWidth = 1140;
    public const float OptionHeight = 124;
    public const float OptionSpacing = 18;
    /// <summary>
    /// Here it only sizes the column and does not limit what is put in: an eighth option would need
    /// 1118 units of height, against the 976 reserved for seven.
    /// </summary>
    public const int MaxOptionsShown = 7;

    /// <summary>
    /// Free, Paid and Stat are children of Templates, and StatRow is a child of Stats, so
    /// destroying either parent takes its templates along.
    /// </summary>
    public sealed record Pieces(SceneObject Options, SceneObject Templates, ChoiceButton Free, ChoiceButtonBuy Paid, ChoiceTypeButton Stat,
        SceneObject Stats, StatPlayObject StatRow, SceneObject RubyCounter);

    public static Pieces Build(SceneObject canvas, RectTransform dialogPanel)
    {
        var options = UIFactory.Object("Options", canvas);
        var rect = options.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        // Seven options and the six gaps between them: 7 * 124 + 6 * 18 = 976.
        rect.SizeDelta = new Vector2(OptionWidth, MaxOptionsShown * OptionHeight + (MaxOptionsShown - 1) * OptionSpacing);
        options.AddComponent<StackAbovePanel>().panel = dialogPanel;
        var column = options.AddComponent<VerticalLayoutGroup>();
        column.Spacing = OptionSpacing;
        // Options fill the column from its lower edge, so a short list stays next to the dialogue
        // panel: three take 3 * 124 + 2 * 18 = 408 units and leave the 568 above them empty.
        column.ChildAlignment = TextAnchor.LowerCenter;
        // The group only positions its children; each option keeps the width and height that
        // Option gave it.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        options.SetActive(false);

        var templates = UIFactory.Object("OptionTemplates", canvas);
        var free = Option(templates, "Free", ButtonStyle.Secondary).AddComponent<ChoiceButton>();
        Wire(free.SceneObject, out free.buttonText, out free.picture, out free.button);

        var paidObject = Option(templates, "Paid", ButtonStyle.Primary);
        var paid = paidObject.AddComponent<ChoiceButtonBuy>();
        // Wired before the cost label is added, so the search for a label in the children cannot
        // pick the cost instead of the caption.
        Wire(paidObject, out paid.buttonText, out paid.picture, out paid.button);
        // The right margin of 230 leaves room for the price: the gem is anchored 170 from the
        // right edge, and the cost label starts at 120 and runs to the edge. Moving one of them
        // means checking the other two.
        paid.buttonText!.RectTransform.Stretch(40, 0, 230, 0);
        var gem = Icon(paidObject, "Icons/ruby", Palette.Rose, 82);
        gem.RectTransform.AnchorMin = gem.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        gem.RectTransform.AnchoredPosition = new Vector2(-170, 0);
        paid.buttonCost = UIFactory.Label(paidObject, "", 58, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, "Cost");
        paid.buttonCost.RectTransform.AnchorMin = paid.buttonCost.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        paid.buttonCost.RectTransform.Pivot = new Vector2(0, 0.5f);
        paid.buttonCost.RectTransform.SizeDelta = new Vector2(120, OptionHeight);
        paid.buttonCost.RectTransform.AnchoredPosition = new Vector2(-120, 0);
        paid.buttonCost.Wrap = false;
        paid.buttonCost.ShadowColor = UISkin.TextShadow;

        var statObject = Option(templates, "Stat", ButtonStyle.Secondary);
        statObject.AddComponent<CanvasGroup>();
        var stat = statObject.AddComponent<ChoiceTypeButton>();
        Wire(statObject, out stat.buttonText, out stat.picture, out stat.button);
        // The mirror of the paid layout: the value label starts at 130 and is 100 wide, so it ends
        // at 230, exactly where the caption begins.
        stat.buttonText!.RectTransform.Stretch(230, 0, 40, 0);
        stat.sprite = Icon(statObject, "Icons/star1", Palette.Teal, 86);
        stat.sprite.RectTransform.AnchorMin = stat.sprite.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        stat.sprite.RectTransform.AnchoredPosition = new Vector2(80, 0);
        stat.valueText = UIFactory.Label(statObject, "", 56, Palette.Teal, TextAnchor.MiddleLeft, FontStyle.Bold, "Value");
        stat.valueText.RectTransform.AnchorMin = stat.valueText.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        stat.valueText.RectTransform.Pivot = new Vector2(0, 0.5f);
        stat.valueText.RectTransform.SizeDelta = new Vector2(100, OptionHeight);
        stat.valueText.RectTransform.AnchoredPosition = new Vector2(130, 0);
        stat.valueText.Wrap = false;

        // Stats panel: one row shows at a time, at the template's place; the template stays its last child.
        var stats = UIFactory.Object("StatsPanel", canvas);
        stats.Rect().Place(0, -420, 900, 150, new Vector2(0.5f, 1));
        var statsImage = stats.AddComponent<Image>();
        UISkin.Panel(statsImage);
        // The panel only displays, so it must not catch taps meant for what lies beneath it.
        statsImage.RaycastTarget = false;
        stats.AddComponent<CanvasGroup>();
        var rowObject = UIFactory.Object("StatRow", stats);
        rowObject.Rect().Stretch(24, 12, 24, 12);
        var row = rowObject.AddComponent<StatPlayObject>();
        row.image = Icon(rowObject, "Icons/star1", Palette.Gold, 110);
        row.image.RectTransform.AnchorMin = row.image.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        row.image.RectTransform.AnchoredPosition = new Vector2(70, 0);
        row.nameText = UIFactory.Label(rowObject, "", 54, UISkin.TextDark, TextAnchor.MiddleLeft, FontStyle.Bold, "Name");
        // The row's columns are measured from its right edge: the change covers 10 to 140, the
        // count 150 to 290, and the name stops at 300. Widening one column means shifting its
        // neighbours to keep the gaps of 10.
        row.nameText.RectTransform.Stretch(150, 0, 300, 0);
        row.nameText.Wrap = false;
        row.countText = UIFactory.Label(rowObject, "", 60, UISkin.TextDark, TextAnchor.MiddleRight, FontStyle.Bold, "Count");
        row.countText.RectTransform.AnchorMin = new Vector2(1, 0);
        row.countText.RectTransform.AnchorMax = new Vector2(1, 1);
        row.countText.RectTransform.Pivot = new Vector2(1, 0.5f);
        row.countText.RectTransform.SizeDelta = new Vector2(140, 0);
        row.countText.RectTransform.AnchoredPosition = new Vector2(-150, 0);
        row.addCountText = UIFactory.Label(rowObject, "", 56, StatTexts.GainColor, TextAnchor.MiddleRight, FontStyle.Bold, "Change");
        row.addCountText.RectTransform.AnchorMin = new Vector2(1, 0);
        row.addCountText.RectTransform.AnchorMax = new Vector2(1, 1);
        row.addCountText.RectTransform.Pivot = new Vector2(1, 0.5f);
        row.addCountText.RectTransform.SizeDelta = new Vector2(130, 0);
        row.addCountText.RectTransform.AnchoredPosition = new Vector2(-10, 0);
        rowObject.SetActive(false);
        stats.SetActive(false);
        // Hiding the holder hides all three option templates while their own active flags stay on,
        // unlike the stat row, which is switched off itself and must be switched on to show.
        templates.SetActive(false);

        // The counter can stay hidden between questions: RubiesUI reads the balance and subscribes
        // when it starts, drops the subscription when disabled, and reads the balance afresh when
        // enabled again.
        var counter = CurrencyCounters.Counter<RubiesUI>(canvas, "DialogRubies", "Icons/ruby", Palette.Rose);
        var counterRect = counter.SceneObject.Rect();
        counterRect.AnchorMin = counterRect.AnchorMax = new Vector2(1, 1);
        counterRect.Pivot = new Vector2(1, 1);
        counterRect.AnchoredPosition = new Vector2(-50, -200);
        counter.SceneObject.AddComponent<CanvasGroup>();
        counter.SceneObject.AddComponent<PanelEaseIn>().window = counter.SceneObject;
        counter.SceneObject.SetActive(false);

        return new Pieces(options, templates, free, paid, stat, stats, row, counter.SceneObject);
    }

    /// <summary>Keeps the options' lower edge just above the dialogue panel, wherever the panel stands for
    /// the question's length.</summary>
    internal sealed class StackAbovePanel : Behaviour
    {
        public RectTransform? panel;
        public float gap = 36;

        /// <summary>
        /// Runs after the frame's Update calls, so it sees where they left the dialogue panel. It
        /// overwrites the position each time, so a place set elsewhere for the options does not
        /// last.
        /// </summary>
        protected override void LateUpdate()
        {
            if (panel == null) return;
            var rect = SceneObject.Rect();
            // Height of the panel's upper edge above its anchor, whatever its pivot: at Y 100 with
            // height 500, pivot 0 gives 600 and pivot 0.5 gives 350, putting the options at 636 or
            // 386. This holds only while the panel is anchored to the bottom at a point, as the
            // options are; with stretched anchors SizeDelta is not the height.
            float top = panel.AnchoredPosition.Y + panel.SizeDelta.Y * (1 - panel.Pivot.Y);
            rect.AnchoredPosition = new Vector2(0, top + gap);
        }
    }

    /// <summary>
    /// Makes the button shared by the three templates. The fixed size matters because the column
    /// does not resize its children, and the caption may wrap, with 34 as its smallest font size,
    /// to fit long answers.
    /// </summary>
    private static SceneObject Option(SceneObject parent, string name, ButtonStyle style)
    {
        var button = UIFactory.Button(parent, "", style, 52, name);
        button.RectTransform.SizeDelta = new Vector2(OptionWidth, OptionHeight);
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        label.Wrap = true;
        label.MinFontSize = 34;
        label.SceneObject.Name = "Text";
        return button.SceneObject;
    }

    /// <summary>
    /// Writes straight into the fields of the caller's component. The picture and button must sit
    /// on the option object itself, while the label may be on a child; a part that is not found
    /// comes back null.
    /// </summary>
    private static void Wire(SceneObject option, out Label? text, out Image? picture, out Button? button)
    {
        text = option.GetComponentInChildren<Label>();
        picture = option.GetComponent<Image>();
        button = option.GetComponent<Button>();
    }

    private static Image Icon(SceneObject parent, string path, Color fallback, float size)
    {
        var image = UIFactory.Object("Icon", parent).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.Sprite = Resources.LoadSprite(path);
        image.PreserveAspect = true;
        // Lets a tap on the icon reach the button behind it.
        image.RaycastTarget = false;
        // Without a sprite the icon becomes a plain circle in the fallback colour, so its place in
        // the layout is not left blank; a loaded sprite is not tinted with that colour.
        if (image.Sprite is null)
        {
            image.Shape = ImageShape.Circle;
            image.Color = fallback;
        }
        return image;
    }
}
