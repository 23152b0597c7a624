/*
 * Builds the story screen's two tabs as scene objects and stores the parts it makes in the fields
 * of the StoryTabs component on the sheet. Build is the entry: it makes the sheet, the tab bar
 * through two calls of Tab, and one body for each tab. StatRow and RelationRow each make one
 * template row through the shared Row and RowLabel, and these templates stay under a switched-off
 * object. The buttons are wired and a tab is shown only at the end, when the fields set here are
 * filled.
 */
using System.Numerics;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

// The look of the two tabs: a dark frosted sheet with a pill tab bar, cream rows below it.
public sealed partial class StoryTabs
{
    public const string StatsTabText = "Stats";
    public const string RelationsTabText = "Relationships";
    public const string NoStatsText = "Your stats will appear as you play.";

    /// <summary>
    /// At the default height a body gets 470 - 112 above - 20 below = 338 units. Three rows with
    /// their gaps take 272; a fourth would need 366, and the stats column does not scroll.
    /// </summary>
    public const float DefaultWidth = 900, DefaultHeight = 470;
    /// <summary>Where the menu's story screen places the sheet: over the foot of the big cover's card.</summary>
    public const float StoryScreenTop = 1180;
    /// <summary>
    /// Shared by the row templates, the grid's cells and the empty text, so the two lists keep one
    /// rhythm. RowLabel takes 16 off the height, which makes its labels 68 high.
    /// </summary>
    public const float RowHeight = 84, RowSpacing = 10;
    private const float Inset = 20, TabBarHeight = 80;

    private static readonly Color s_activeTabText = Palette.Cream;
    private static readonly Color s_idleTabText = Palette.Peach with { A = 0.8f };

    /// <summary>Builds the tabs under <paramref name="parent"/>: a sheet centred across it, its top edge
    /// <paramref name="top"/> units below the parent's top. Both bodies stay empty until <see cref="Show"/>.</summary>
    public static StoryTabs Build(SceneObject parent, float top, float width = DefaultWidth, float height = DefaultHeight)
    {
        var root = UIFactory.Object("Story Tabs", parent);
        var rect = root.Rect();
        // Anchor and pivot both sit at the top centre and y grows upwards, so a sheet 1180 units
        // down gets the position -1180.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(0, -top);
        var sheet = root.AddComponent<Image>();
        sheet.Shape = ImageShape.Rounded;
        sheet.CornerRadius = 44;
        sheet.Color = Palette.NightPlum with { A = 0.86f };
        sheet.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.8f) with { A = 0.92f };
        sheet.OutlineColor = Palette.Cream with { A = 0.14f };
        sheet.OutlineWidth = 3;
        sheet.ShadowColor = UISkin.Shadow;
        sheet.ShadowBlur = 30;
        sheet.ShadowOffset = new Vector2(0, -12);

        // The component is added before the parts it refers to exist. Nothing may use its fields
        // until the assignments below have run.
        var tabs = root.AddComponent<StoryTabs>();
        var templates = UIFactory.Object("Templates", root);
        // The holder is switched off, not the rows, so the templates stay out of sight while each
        // keeps its own active state.
        templates.SetActive(false);

        // The tab bar: a dark track, the active half lit in rose.
        var bar = UIFactory.Object("Tab Bar", root);
        ScreenKit.TopStrip(bar.Rect(), Inset, TabBarHeight, Inset);
        var track = bar.AddComponent<Image>();
        track.Shape = ImageShape.Pill;
        track.Color = Palette.NightPlum with { A = 0.7f };
        track.OutlineColor = Palette.Cream with { A = 0.1f };
        // The track is only drawn; presses are taken by the clear image of each tab.
        track.RaycastTarget = false;
        (tabs.buttonDisplayedStats, tabs.imageActivateStats, tabs.labelStats) = Tab(bar, StatsTabText, 0f);
        (tabs.buttonDisplayedRelations, tabs.imageActivateRelations, tabs.labelRelations) = Tab(bar, RelationsTabText, 0.5f);

        // Both bodies start 20 + 80 + 12 = 112 units below the sheet's top. At the default width a
        // row is 900 - 40 = 860 wide.
        float bodyTop = Inset + TabBarHeight + 12;
        float rowWidth = width - 2 * Inset;

        var stats = UIFactory.Object("Stats", root);
        stats.Rect().Stretch(Inset, Inset, Inset, bodyTop);
        var column = stats.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowSpacing;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The column only places its children. Their size comes from Row, so a row stays rowWidth
        // by 84 instead of being stretched to fill the body.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var none = ScreenKit.Phrase(stats, NoStatsText, 44, Palette.Peach, FontStyle.Italic, "No Stats");
        // Takes the room of three rows: 3 * 84 + 2 * 10 = 272 high, and 820 wide at the default
        // width.
        none.RectTransform.Place(0, 0, rowWidth - 40, 3 * RowHeight + 2 * RowSpacing);
        tabs.textNoStats = none.SceneObject;
        tabs.parentForStats = stats;
        tabs.statRowTemplate = StatRow(templates, rowWidth);

        var relations = UIFactory.Object("Relations", root);
        relations.Rect().Stretch(Inset, Inset, Inset, bodyTop);
        var scroll = UIFactory.ScrollView(relations, vertical: true, "Relation List");
        scroll.SceneObject.Rect().Stretch();
        // Relies on the factory having put an Image on the scroll object. Clearing its colour lets
        // the sheet show through.
        scroll.SceneObject.GetComponent<Image>()!.Color = Color.Clear;
        scroll.MovementType = MovementType.Clamped;
        var grid = scroll.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        // The grid sets the size of its children, so the cell has to match the template's rowWidth
        // by RowHeight.
        grid.CellSize = new Vector2(rowWidth, RowHeight);
        grid.Spacing = new Vector2(0, RowSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // One fixed column turns the grid into a plain vertical list.
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        tabs.contentRelations = grid;
        tabs.parentForRelations = relations;
        tabs.relationRowTemplate = RelationRow(templates, rowWidth);

        // Has to follow the Tab calls, which supply the buttons. A component that is not active
        // and enabled is not wired here.
        if (tabs.IsActiveAndEnabled) tabs.WireButtons();
        tabs.ShowStatsTab(true);
        return tabs;
    }

    /// <summary>
    /// Makes one half of the bar: left 0 spans 0 to 0.5 and left 0.5 spans 0.5 to 1. The tuple's
    /// order must match the assignments in Build.
    /// </summary>
    private static (Button, Image, Label) Tab(SceneObject bar, string english, float left)
    {
        var tab = UIFactory.Object(english + " Tab", bar);
        var rect = tab.Rect();
        rect.AnchorMin = new Vector2(left, 0);
        rect.AnchorMax = new Vector2(left + 0.5f, 1);
        // With stretched anchors a zero size delta means exactly the anchored area, so the two
        // halves meet without a gap.
        rect.SizeDelta = Vector2.Zero;
        var hit = tab.AddComponent<Image>();
        // Invisible, but it is the button's target and covers the whole half, so a press beside
        // the text counts too.
        hit.Color = Color.Clear;
        var button = tab.AddComponent<Button>();
        button.TargetGraphic = hit;

        // Made before the label, so that the text is drawn over the highlight.
        var lit = UIFactory.Object("Highlight", tab).AddComponent<Image>();
        lit.RectTransform.Stretch(6, 6, 6, 6);
        lit.Shape = ImageShape.Pill;
        lit.Color = Palette.Rose;
        lit.GradientBottom = UISkin.Darken(Palette.Rose, 0.82f);
        lit.ShadowColor = UISkin.Shadow;
        lit.ShadowBlur = 12;
        lit.ShadowOffset = new Vector2(0, -4);
        lit.RaycastTarget = false;

        var label = ScreenKit.Phrase(tab, english, 46, s_activeTabText, FontStyle.Bold, "Label");
        label.RectTransform.Stretch(20, 0, 20, 0);
        label.Wrap = false;
        // The text stays on one line and shrinks from 46 down to 30 when it is too long for its
        // half.
        label.AutoSize = true;
        label.MinFontSize = 30;
        label.MaxFontSize = 46;
        return (button, lit, label);
    }

    /// <summary>
    /// The base of both row kinds. It ignores the pointer, so a drag that starts on a row is left
    /// to what lies behind it.
    /// </summary>
    private static Image Row(SceneObject parent, string name, float width)
    {
        var row = UIFactory.Panel(parent, name);
        row.RectTransform.SizeDelta = new Vector2(width, RowHeight);
        row.CornerRadius = 30;
        row.ShadowBlur = 14;
        row.ShadowOffset = new Vector2(0, -5);
        row.RaycastTarget = false;
        return row;
    }

    /// <summary>
    /// x is the label's centre measured from the row's side that anchorX names: 0 is the left edge,
    /// 1 the right edge, where x is negative.
    /// </summary>
    private static Label RowLabel(SceneObject row, string name, float size, Color color, TextAnchor align, FontStyle style, float x, float width, float anchorX)
    {
        var label = UIFactory.Label(row, "", size, color, align, style, name);
        label.RectTransform.Place(x, 0, width, RowHeight - 16, new Vector2(anchorX, 0.5f));
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = size * 0.6f;
        label.MaxFontSize = size;
        return label;
    }

    private static SceneObject StatRow(SceneObject parent, float width)
    {
        var row = Row(parent, "Stat Row", width);
        var icon = UIFactory.Object("Icon", row.SceneObject).AddComponent<Image>();
        icon.RectTransform.Place(64, 0, 72, 72, new Vector2(0, 0.5f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var stat = row.SceneObject.AddComponent<StatObject>();
        stat.imageValue = icon;
        // The name runs from 140 to width - 200 and the value from width - 180 to width - 20. For
        // a row of 860 that is 140 to 660 and 680 to 840, so they cannot overlap.
        stat.textNameStat = RowLabel(row.SceneObject, "Name", 46, Palette.NightPlum, TextAnchor.MiddleLeft, FontStyle.Normal, 140 + (width - 340) / 2, width - 340, 0);
        stat.textValue = RowLabel(row.SceneObject, "Value", 52, Palette.DuskViolet, TextAnchor.MiddleRight, FontStyle.Bold, -100, 160, 1);
        return row.SceneObject;
    }

    private static SceneObject RelationRow(SceneObject parent, float width)
    {
        var row = Row(parent, "Relation Row", width);
        var avatar = UIFactory.Object("Avatar", row.SceneObject).AddComponent<Image>();
        avatar.RectTransform.Place(60, 0, 78, 78, new Vector2(0, 0.5f));
        avatar.Shape = ImageShape.Circle;
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = false;
        var heart = UIFactory.Object("Heart", row.SceneObject).AddComponent<Image>();
        heart.Sprite = Resources.LoadSprite("Icons/heart");
        heart.RectTransform.Place(-150, 0, 56, 56, new Vector2(1, 0.5f));
        heart.PreserveAspect = true;
        heart.RaycastTarget = false;
        var relation = row.SceneObject.AddComponent<UIRelationsNPC>();
        relation.imageNPCAvatar = avatar;
        // For a row of 860 the name runs from 136 to 596, the heart from 682 to 738 and the value
        // from 740 to 840. Widening one part means moving its neighbours.
        relation.textNameNPC = RowLabel(row.SceneObject, "Name", 48, Palette.NightPlum, TextAnchor.MiddleLeft, FontStyle.Bold, 136 + (width - 400) / 2, width - 400, 0);
        relation.textRelations = RowLabel(row.SceneObject, "Value", 52, Palette.Rose, TextAnchor.MiddleRight, FontStyle.Bold, -70, 100, 1);
        return row.SceneObject;
    }
}
