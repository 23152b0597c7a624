/*
 * Computes the sizes and positions of UI rectangles from their contents. LayoutRebuilder.Rebuild
 * drives it one axis at a time: CalculateUp has enabled groups store their sizes in Computed from
 * the leaves up, then ArrangeDown applies fitters and has groups place their children from the
 * root down. Sizes links the two passes by merging a group's Computed, or the graphics' preferred
 * size, with LayoutElement overrides. Width must be finished before height, since wrapped text and
 * flexible grids derive their height from it. The property setters just store values, which take
 * effect at the next Rebuild.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>Overrides the sizes layout groups and fitters see for this object (negative = not set).</summary>
public sealed class LayoutElement : UIBehaviour
{
    /// <summary>
    /// Takes the object out of its parent group's children while this component is enabled.
    /// ArrangeDown still visits the object, so its own group and fitter keep working.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero counts as set and replaces the computed value; a negative number leaves that value
    /// alone.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>
    /// A weight, not a length: along a row, a child with 3 gets three times the extra space of a
    /// child with 1.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Min, preferred and flexible sizes of an object on one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>Base of layout groups: arranges active children that do not ignore layout.</summary>
public abstract class LayoutGroup : UIBehaviour
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Indexed by axis, 0 for horizontal and 1 for vertical. Calculate writes it and
    /// LayoutRebuilder.Sizes reads it, so a value is only as fresh as the last Calculate on that
    /// axis.
    /// </summary>
    [DontCopy] internal LayoutSizes[] Computed = new LayoutSizes[2];

    /// <summary>
    /// Calculate and Arrange both take their children from here, so space is reserved for the same
    /// objects that are placed, in scene order.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in SceneObject.Children)
        {
            if (!c.ActiveInHierarchy || c.Transform is not RectTransform rt) continue;
            var le = c.GetComponent<LayoutElement>();
            if (le is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Works out this group's own sizes on an axis from its children's.</summary>
    internal abstract LayoutSizes Calculate(int axis);
    /// <summary>Places and sizes the children on an axis.</summary>
    internal abstract void Arrange(int axis);

    /// <summary>Start offset of a block of <paramref name="required"/> units in the axis's free space.</summary>
    protected float StartOffset(int axis, float required)
    {
        var size = RectTransform.Size;
        float available = axis == 0 ? size.X : size.Y;
        float pad0 = axis == 0 ? Padding.Left : Padding.Top;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // With 500 available, padding of 10 on both sides and 300 required, the surplus is 180; an
        // alignment factor of 0.5 then starts the block at 10 + 90 = 100. A block that is too
        // large gives a negative surplus and, at that factor, spills over both ends.
        float surplus = available - required - pad;
        // Offsets run down from the top edge, so the vertical factor is flipped.
        float align = axis == 0 ? ChildAlignment.Horizontal() : 1 - ChildAlignment.Vertical();
        return pad0 + surplus * align;
    }

    /// <summary>
    /// The position is measured from the parent's left or top edge and already includes the
    /// padding.
    /// </summary>
    protected static void Place(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentLeftTop(axis, pos, size);
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The gap between neighbours along the group's main axis; none is added before the first child
    /// or after the last.
    /// </summary>
    public float Spacing { get; set; }
    /// <summary>The group sets children's widths / heights (otherwise they keep their own).</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    /// <summary>Children share extra space (they count as flexible).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private LayoutSizes ChildSizes(RectTransform c, int axis)
    {
        var s = LayoutRebuilder.Sizes(c, axis);
        if (!Control(axis))
        {
            // A child the group does not control reports its current size as both min and
            // preferred, which leaves no range for it to shrink in.
            float own = axis == 0 ? c.Size.X : c.Size.Y;
            s = new LayoutSizes(own, own, s.Flexible);
        }
        // Raises the weight to at least 1 but keeps a larger one, so a child with 3 still
        // outweighs its siblings.
        if (Expand(axis)) s = s with { Flexible = MathF.Max(s.Flexible, 1) };
        return s;
    }

    internal override LayoutSizes Calculate(int axis)
    {
        var children = LayoutChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True when the axis is the one the children line up on: axis 1 for a column, axis 0 for a
        // row.
        bool along = (axis == 1) == IsVertical;
        float min = 0, pref = 0, flex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = ChildSizes(children[i], axis);
            if (along)
            {
                // Sizes add up along the main axis. Preferred widths of 100, 50 and 30 with
                // spacing 5 and 20 of padding make 180 + 10 + 20 = 210.
                min += s.Min; pref += MathF.Max(s.Min, s.Preferred); flex += s.Flexible;
                if (i > 0) { min += Spacing; pref += Spacing; }
            }
            else
            {
                // Across the main axis the largest child decides, so the same three sizes would
                // give 100 + 20 = 120.
                min = MathF.Max(min, s.Min); pref = MathF.Max(pref, MathF.Max(s.Min, s.Preferred)); flex = MathF.Max(flex, s.Flexible);
            }
        }
        // With no children just the padding is left. Flexible is a weight, so padding is not added
        // to it.
        return Computed[axis] = new LayoutSizes(min + pad, pref + pad, flex);
    }

    internal override void Arrange(int axis)
    {
        var children = LayoutChildren();
        // Reversed before the sizes are read, so sizes and children keep matching indexes.
        // Calculate need not do this, as sums and maxima ignore order.
        if (ReverseArrangement) children.Reverse();
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float inner = size - pad;
        bool along = (axis == 1) == IsVertical;
        if (!along)
        {
            foreach (var c in children)
            {
                var s = ChildSizes(c, axis);
                // A flexible child fills the inner size; another takes its preferred size, cut to
                // fit but not below its min. With min 40 and preferred 200, an inner size of 150
                // gives 150 and one of 30 gives 40. The upper bound is raised to the min because
                // Math.Clamp throws when its bounds cross.
                float childSize = Control(axis)
                    ? (s.Flexible > 0 ? MathF.Max(s.Min, inner) : Math.Clamp(MathF.Max(s.Min, s.Preferred), s.Min, MathF.Max(s.Min, inner)))
                    : (axis == 0 ? c.Size.X : c.Size.Y);
                // Worked out per child, so children of different sizes each align on their own.
                float pos = StartOffset(axis, childSize);
                Place(c, axis, pos, childSize);
            }
            return;
        }
        // Read into a list before the first Place, since placing changes the current size that an
        // uncontrolled child reports.
        var sizes = children.Select(c => ChildSizes(c, axis)).ToList();
        // Spacing goes into both totals, so it cancels out in their difference and does not shrink
        // with the children.
        float totalMin = sizes.Sum(s => s.Min) + Spacing * Math.Max(0, children.Count - 1);
        float totalPref = sizes.Sum(s => MathF.Max(s.Min, s.Preferred)) + Spacing * Math.Max(0, children.Count - 1);
        float totalFlex = sizes.Sum(s => s.Flexible);
        // Between min and preferred the children shrink proportionally; beyond preferred, flexible ones grow.
        float minToPref = totalPref > totalMin ? Math.Clamp((inner - totalMin) / (totalPref - totalMin), 0, 1) : 1;
        // Space beyond the preferred total, per unit of weight. With inner 300, preferred 200 and
        // weights 1 and 3, a unit is 25, so the children gain 25 and 75.
        float extra = totalFlex > 0 ? MathF.Max(0, inner - totalPref) / totalFlex : 0;
        float used = 0;
        var final = new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            // With inner 150, a min total of 100 and a preferred total of 200, minToPref is 0.5
            // and a child gets its min plus half the way to its preferred size. Below the min
            // total it stays at 0, so the children keep their mins and overflow.
            float v = s.Min + (MathF.Max(s.Min, s.Preferred) - s.Min) * minToPref + s.Flexible * extra;
            final[i] = v;
            used += v;
        }
        used += Spacing * Math.Max(0, children.Count - 1);
        // Flexible children use up the free space, so the run starts right after the padding;
        // without them the whole block is aligned.
        float pos0 = totalFlex > 0 ? (axis == 0 ? Padding.Left : Padding.Top) : StartOffset(axis, used);
        float p = pos0;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i], axis, p, final[i]);
            p += final[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => true; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>
    /// Values below 1 are treated as 1, which also keeps the divisions by it valid. Not used in
    /// Flexible mode.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows for the current size and child count.</summary>
    public (int Columns, int Rows) Grid(int count)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        var size = RectTransform.Size;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, ConstraintCount);
            // Division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
            rows = (count + cols - 1) / cols;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            cols = (count + rows - 1) / rows;
        }
        else
        {
            if (StartAxis == GridAxis.Horizontal)
            {
                // One spacing is added because n cells have only n - 1 gaps: a width of 320 with
                // cells of 100 and gaps of 10 gives 330 / 110 = 3 columns. The 0.001 stops float
                // rounding from losing a column that fits exactly.
                cols = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                // No more columns than children, so StartOffset aligns the cells in use and not
                // empty ones.
                cols = Math.Min(cols, count);
                rows = (count + cols - 1) / cols;
            }
            else
            {
                rows = Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                rows = Math.Min(rows, count);
                cols = (count + rows - 1) / rows;
            }
        }
        return (cols, rows);
    }

    /// <summary>
    /// The vertical result comes from Grid, which may read the current width, so it is right only
    /// once the horizontal pass has set that width.
    /// </summary>
    internal override LayoutSizes Calculate(int axis)
    {
        int n = LayoutChildren().Count;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float cell = axis == 0 ? CellSize.X : CellSize.Y, sp = axis == 0 ? Spacing.X : Spacing.Y;
        int count;
        if (axis == 0)
            count = Constraint == GridConstraint.FixedColumnCount ? Math.Min(n, Math.Max(1, ConstraintCount))
                : Constraint == GridConstraint.FixedRowCount ? (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)
                : n == 0 ? 0 : 1;
        else
            count = Grid(n).Rows;
        // Five cells of 100 with gaps of 10 prefer 540 in Flexible mode, while the min below asks
        // for a single column of 100. With a fixed constraint the two are equal.
        float pref = axis == 0 && Constraint == GridConstraint.Flexible
            ? pad + n * cell + Math.Max(0, n - 1) * sp // prefers one row of everything
            : pad + count * cell + Math.Max(0, count - 1) * sp;
        float min = axis == 0 && Constraint == GridConstraint.Flexible ? pad + (n > 0 ? cell : 0) : pref;
        return Computed[axis] = new LayoutSizes(min, pref, 0);
    }

    internal override void Arrange(int axis)
    {
        var children = LayoutChildren();
        var (cols, rows) = Grid(children.Count);
        // Zero columns means there are no children, and rows is zero as well.
        if (cols == 0) return;
        int across = axis == 0 ? cols : rows;
        float cell = axis == 0 ? CellSize.X : CellSize.Y, sp = axis == 0 ? Spacing.X : Spacing.Y;
        // The full grid is aligned as one block, so an incomplete last line is not centred by
        // itself.
        float required = across * cell + (across - 1) * sp;
        float start = StartOffset(axis, required);
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1 of row 1; filling by columns swaps the
            // roles of the two.
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index, so with 3 columns a right-hand corner puts column 0 at place 2
            // and filling runs leftwards.
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = cols - 1 - col;
            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = rows - 1 - row;
            int index = axis == 0 ? col : row;
            Place(children[i], axis, start + index * (cell + sp), cell);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content's min or preferred size.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }
}

/// <summary>
/// Runs layout for a tree: for the horizontal axis then the vertical one, sizes are worked out from the leaves
/// up, then groups and fitters set rectangles from the root down (so wrapped text knows its width before its
/// height is asked).
/// </summary>
public static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root)
    {
        // Both passes for width finish before height begins, because a Label's preferred height
        // depends on the width it has been given.
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateUp(root, axis);
            ArrangeDown(root, axis);
        }
    }

    private static void CalculateUp(RectTransform t, int axis)
    {
        // Children go first because a group's Calculate reads the Computed values of nested
        // groups.
        foreach (var c in t.SceneObject.Children)
            if (c.ActiveInHierarchy && c.Transform is RectTransform rc) CalculateUp(rc, axis);
        var g = t.SceneObject.GetComponent<LayoutGroup>();
        if (g is { Enabled: true }) g.Calculate(axis);
    }

    private static void ArrangeDown(RectTransform t, int axis)
    {
        // The fitter runs before this object's group, which divides up the final size. It also
        // runs after the parent has placed the object, so on a constrained axis the fitter's size
        // replaces the one the parent gave.
        var fitter = t.SceneObject.GetComponent<ContentSizeFitter>();
        if (fitter is { Enabled: true })
        {
            var mode = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
            if (mode != FitMode.Unconstrained)
            {
                if (axis == 1) CalculateUp(t, axis); // heights can depend on widths just set
                var s = Sizes(t, axis);
                float v = mode == FitMode.MinSize ? s.Min : s.Preferred;
                float cur = axis == 0 ? t.Size.X : t.Size.Y;
                // The tolerance skips writes for differences that are only float noise.
                if (MathF.Abs(cur - v) > 0.001f) t.SetSizeWithCurrentAnchors(axis, v);
            }
        }
        var g = t.SceneObject.GetComponent<LayoutGroup>();
        if (g is { Enabled: true })
        {
            // Refreshes this group's own entry from its direct children, without going deeper.
            if (axis == 1) g.Calculate(axis);
            g.Arrange(axis);
        }
        // Visited after the group has placed them, so nested groups divide up the size they were
        // just given.
        foreach (var c in t.SceneObject.Children)
            if (c.ActiveInHierarchy && c.Transform is RectTransform rc) ArrangeDown(rc, axis);
    }

    /// <summary>An object's layout sizes on an axis: a group's computed sizes, else its graphics' preferred size,
    /// with a <see cref="LayoutElement"/>'s values taking precedence.</summary>
    public static LayoutSizes Sizes(RectTransform t, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        var o = t.SceneObject;
        var g = o.GetComponent<LayoutGroup>();
        if (g is { Enabled: true })
        {
            // Valid once Calculate has run for this axis; before that it holds zeros or the result
            // of an earlier layout.
            var c = g.Computed[axis];
            min = c.Min; pref = c.Preferred; flex = c.Flexible;
        }
        else
        {
            // Without an enabled group the largest preferred size among the enabled graphics
            // counts. Min stays 0, so a plain label can be squeezed to nothing unless a
            // LayoutElement sets a min.
            foreach (var comp in o.Components)
                if (comp is Graphic { Enabled: true } gr)
                {
                    float p = gr.PreferredSize(axis);
                    if (p > pref) pref = p;
                }
        }
        var le = o.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            float lmin = axis == 0 ? le.MinWidth : le.MinHeight;
            float lpref = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            float lflex = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            // Overrides are applied one by one, so setting just a min keeps the computed preferred
            // and flexible values.
            if (lmin >= 0) min = lmin;
            if (lpref >= 0) pref = lpref;
            if (lflex >= 0) flex = lflex;
        }
        // Keeps preferred from falling below min: a preferred width of 120 with MinWidth 200 comes
        // out as 200.
        return new LayoutSizes(min, MathF.Max(min, pref), flex);
    }
}
