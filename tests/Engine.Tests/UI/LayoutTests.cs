/*
 * Exercises the horizontal, vertical and grid layout groups and the content size fitter through
 * small object trees placed under a canvas at one unit per pixel. A test starts a headless run,
 * builds a container with children of known size, calls UISystem.LayoutAll and then compares world
 * rectangles with numbers worked out by hand. Groups, fitters and children must be set up before
 * that call, because it is what turns their settings into positions and sizes. Assertions read the
 * results back from the same objects, so changing a padding, spacing or child size in the setup
 * means recomputing the expected values.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class LayoutTests
{
    /// <summary>
    /// The size goes both into SizeDelta and into the LayoutElement, so a child ends up as expected
    /// whether the group takes the preferred size or leaves the rectangle's own size on that axis.
    /// The alignment test uses this: it turns height control off and still expects a height of 30.
    /// </summary>
    private static RectTransform Child(SceneObject parent, float prefW, float prefH, float flexW = -1, string name = "C")
    {
        var rt = UIFactory.Object(name, parent).Rect();
        rt.SizeDelta = new Vector2(prefW, prefH);
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW; le.PreferredHeight = prefH; le.FlexibleWidth = flexW;
        return rt;
    }

    /// <summary>
    /// The packed row is 100 + 5 + 50 = 155 wide. On the left, A starts at 100 + 10 = 110. In the
    /// centre, 500 - 30 - 155 = 315 is free and half of it goes in front: 110 + 157.5 = 267.5. On
    /// the right, A starts at 600 - 20 - 155 = 425.
    /// </summary>
    [Theory]
    // alignment, expected x of the first child (container 500 wide, padding 10/20, children 100 + 50, spacing 5)
    [InlineData(TextAnchor.UpperLeft, 110f)]
    [InlineData(TextAnchor.MiddleCenter, 100 + 10 + (500 - 30 - 155) / 2f)]
    [InlineData(TextAnchor.LowerRight, 100 + 500 - 20 - 155)]
    public void Horizontal_group_packs_children_with_padding_spacing_and_alignment(TextAnchor align, float firstX)
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var box = Box(canvas.SceneObject, 100, 100, 500, 80, "Row");
        var g = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(10, 20, 5, 5);
        g.Spacing = 5;
        g.ChildAlignment = align;
        // Children keep their own heights, so A stays 30 tall inside a padded row of 70 and the
        // vertical alignment has a visible effect.
        g.ChildControlHeight = false;
        var a = Child(box.SceneObject, 100, 30, name: "A");
        var b = Child(box.SceneObject, 50, 40, name: "B");
        var hidden = Child(box.SceneObject, 70, 40, name: "Hidden");
        // An inactive child and one with IgnoreLayout must take neither width nor spacing. Either
        // one would widen the packed row by 70 + 5 and move A in the centred and right-aligned
        // cases.
        hidden.SceneObject.SetActive(false);
        var ignored = Child(box.SceneObject, 70, 40, name: "Ignored");
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        UISystem.LayoutAll();
        Assert.Equal(firstX, a.WorldRect.X, 3);
        Assert.Equal(100, a.WorldRect.Width, 3);
        Assert.Equal(a.WorldRect.XMax + 5, b.WorldRect.X, 3);
        // Vertical alignment within the padded row.
        float rowBottom = 100 + 5, rowTop = 180 - 5;
        // Upper alignment gives 175 - 30 = 145, lower gives 105, and middle puts A's centre at
        // 140, so its bottom is at 125.
        float expectedY = align.Vertical() switch { 1f => rowTop - 30, 0f => rowBottom, _ => (rowBottom + rowTop) / 2 - 15 };
        Assert.Equal(expectedY, a.WorldRect.Y, 3);
    }

    [Fact]
    public void Flexible_children_share_the_space_left_over()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var box = Box(canvas.SceneObject, 0, 0, 400, 50, "Row");
        var g = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The fixed child has a flexible width of 0 and keeps its 100. The remaining 300 is
        // divided by weight, 1 to 2, giving 100 and 200, so the row ends exactly at 400.
        var fixedChild = Child(box.SceneObject, 100, 50, 0, "Fixed");
        var one = Child(box.SceneObject, 0, 50, 1, "One");
        var two = Child(box.SceneObject, 0, 50, 2, "Two");
        UISystem.LayoutAll();
        Assert.Equal(100, fixedChild.WorldRect.Width, 3);
        Assert.Equal(100, one.WorldRect.Width, 3);
        Assert.Equal(200, two.WorldRect.Width, 3);
        Assert.Equal(400, two.WorldRect.XMax, 3);
    }

    [Fact]
    public void Children_shrink_towards_their_minimum_when_space_is_short()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var box = Box(canvas.SceneObject, 0, 0, 150, 50, "Row");
        box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var a = Child(box.SceneObject, 100, 50, name: "A");
        // Both children prefer 100 and accept 50, so the row wants 200, needs at least 100 and has
        // 150. That is halfway between the two, which leaves each child at 50 + 25 = 75.
        a.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        var b = Child(box.SceneObject, 100, 50, name: "B");
        b.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        UISystem.LayoutAll();
        Assert.Equal(75, a.WorldRect.Width, 3);
        Assert.Equal(75, b.WorldRect.Width, 3);
    }

    [Fact]
    public void Vertical_group_with_a_fitter_grows_with_wrapped_text()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var box = Box(canvas.SceneObject, 0, 500, 300, 10, "Column");
        // With the pivot at the top left, the top edge stays at y = 900 while the fitter changes
        // the height, so the column grows downwards. The position is set again because Box placed
        // the rectangle by its bottom-left corner.
        box.Pivot = new Vector2(0, 1);
        box.AnchoredPosition = new Vector2(0, 900);
        var g = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = Padding.All(10);
        g.Spacing = 4;
        // Rows get the full inner width, 300 - 2 * 10 = 280. The long label wraps at that width,
        // so its height, and through it the column's, depends on the width being settled first.
        g.ChildControlWidth = true; g.ChildForceExpandWidth = true;
        var fit = box.SceneObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        var short1 = UIFactory.Label(box.SceneObject, "Да.", 30);
        var long1 = UIFactory.Label(box.SceneObject, "Съешь же ещё этих мягких французских булок, да выпей чаю.", 30);
        UISystem.LayoutAll();
        Assert.Equal(280, long1.RectTransform.WorldRect.Width, 3);
        Assert.True(long1.LineCount >= 2, $"{long1.LineCount} lines");
        // Built from the measured line height and line count, read after layout, so the
        // expectation does not depend on the metrics of a particular font.
        float expected = 10 + short1.Layout.LineHeight + 4 + long1.LineCount * long1.Layout.LineHeight + 10;
        Assert.Equal(expected, box.Size.Y, 2);
        // The rows do not overlap and run top to bottom.
        Assert.True(short1.RectTransform.WorldRect.Y >= long1.RectTransform.WorldRect.YMax - 0.01f);
        Assert.Equal(900 - 10, short1.RectTransform.WorldRect.YMax, 2);
    }

    [Theory]
    // constraint, count, children, start corner => (column, row) of child 4 (0-based) and container min size
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, GridCorner.UpperLeft, 1, 1)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, GridCorner.UpperRight, 1, 1)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 7, GridCorner.LowerLeft, 0, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, GridCorner.UpperLeft, 0, 1)] // 4 columns fit in 430
    public void Grid_places_cells_row_by_row_from_its_start_corner(GridConstraint constraint, int count, int children, GridCorner corner, int expCol, int expRowFromStart)
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var box = Box(canvas.SceneObject, 0, 0, 430, 400, "Grid");
        var g = box.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        g.StartCorner = corner;
        // Cells need no size of their own, since the group gives each one CellSize. Child 4 falls
        // in column 4 % columns and row 4 / columns, counted from the start corner: with three
        // columns that is (1, 1), with two it is (0, 2). The flexible case fits four, as 4 * 100 +
        // 3 * 10 = 430, giving (0, 1).
        var cells = Enumerable.Range(0, children).Select(i => UIFactory.Object("Cell" + i, box.SceneObject).Rect()).ToList();
        UISystem.LayoutAll();
        var (cols, rows) = g.Grid(children);
        var r = cells[4].WorldRect;
        Assert.Equal(new Vector2(100, 50), r.Size);
        // Converts the position back to a cell index using the pitch, cell plus spacing: 110
        // across and 60 down. This relies on the block of cells beginning at the container's
        // top-left, whichever corner the filling starts from.
        int col = (int)MathF.Round(r.X / 110);
        int rowFromTop = (int)MathF.Round((400 - r.YMax) / 60);
        bool right = corner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = corner is GridCorner.LowerLeft or GridCorner.LowerRight;
        // Expected indices count from the start corner, so they are mirrored for right and lower
        // corners. With LowerLeft, seven children in two columns make four rows, and row 2 from
        // the bottom is 4 - 1 - 2 = 1 from the top.
        Assert.Equal(right ? cols - 1 - expCol : expCol, col);
        Assert.Equal(lower ? rows - 1 - expRowFromStart : expRowFromStart, rowFromTop);
    }

    [Fact]
    public void Content_size_fitter_gives_a_horizontal_strip_its_preferred_width()
    {
        using var run = HeadlessRunner.Start();
        var canvas = PixelCanvas();
        var strip = Box(canvas.SceneObject, 0, 0, 10, 100, "Strip");
        var g = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(20, 20, 0, 0);
        g.Spacing = 10;
        // The cards have no LayoutElement, so with width control off their SizeDelta of 200 is
        // what counts towards the strip's preferred width. The total is 1080, wider than the
        // screen, and the fitter must not cap it.
        g.ChildControlWidth = false;
        for (int i = 0; i < 5; i++) UIFactory.Object("Card" + i, strip.SceneObject).Rect().SizeDelta = new Vector2(200, 80);
        strip.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        UISystem.LayoutAll();
        Assert.Equal(20 + 5 * 200 + 4 * 10 + 20, strip.Size.X, 3);
    }
}
