/*
 * Computes the sizes and positions of a tree of interface rectangles in two walks, one per axis.
 * Wishes travel upwards: LayoutUtility asks an entity's components for their sizes, and a layout
 * group answers by asking its own children in turn. Decisions travel downwards: UiLayout lets an
 * entity fix its own size, then place its children, and only then visits those children. Widths
 * must be complete before heights start, because wrapped text and flexible grids derive their
 * height from the width they were given. Sizes are computed afresh on each query, so nothing here
 * needs to be marked stale.
 */
using System.Numerics;

namespace Tellimo.Engine.UI;

/// <summary>Sizes a component asks for in layouts; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several components of one entity, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that places or sizes rectangles during the layout pass, one axis at a time.</summary>
public interface ILayoutController
{
    void Arrange(Axis axis);
}

/// <summary>Overrides the sizes an element asks for in its parent's layout, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>The parent's layout leaves this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// One above the 0 that labels and layout groups use, so a size set here beats theirs. Sizes
    /// left at -1 are skipped before priorities are compared, so setting just the width keeps a
    /// label's measured height.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);

    public static Padding Symmetric(float horizontal, float vertical) => new(horizontal, horizontal, vertical, vertical);

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}

/// <summary>Reads the minimum, preferred and flexible sizes of an element from its components.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The third argument picks the size: 0 is minimum, 1 preferred, 2 flexible. The same codes are
    /// used by LayoutGroup.Size.
    /// </summary>
    public static float GetMinSize(RectTransform rt, Axis axis) => Get(rt, axis, 0, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) => MathF.Max(Get(rt, axis, 0, 0), Get(rt, axis, 1, 0));

    public static float GetFlexibleSize(RectTransform rt, Axis axis) => Get(rt, axis, 2, 0);

    /// <summary>
    /// Finds the answer of the highest priority in one scan; equal priorities yield the larger
    /// value. A label wanting 120 at priority 0 beside a LayoutElement wanting 80 at priority 1
    /// gives 80, but if the latter holds -1 the result is 120. With no opinion at all the fallback
    /// is returned.
    /// </summary>
    static float Get(RectTransform rt, Axis axis, int which, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var list = rt.Entity.Components;
        for (var i = 0; i < list.Count; i++)
        {
            // A disabled component has no say, so switching off a LayoutElement brings back the
            // sizes it was hiding.
            if (list[i] is not ILayoutElement e || list[i] is Component { Enabled: false })
                continue;
            var v = (which, axis) switch
            {
                (0, Axis.Horizontal) => e.MinWidth,
                (0, _) => e.MinHeight,
                (1, Axis.Horizontal) => e.PreferredWidth,
                (1, _) => e.PreferredHeight,
                (_, Axis.Horizontal) => e.FlexibleWidth,
                _ => e.FlexibleHeight,
            };
            if (v < 0)
                continue;
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
                best = v;
        }
        return best;
    }

    /// <summary>Whether a child takes part in its parent's layout: active, and not told to ignore it.</summary>
    public static bool TakesPart(RectTransform child)
    {
        if (!child.Entity.ActiveSelf)
            return false;
        // IgnoreLayout counts only while its component is enabled.
        return child.Entity.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true };
    }
}

/// <summary>The layout pass: widths over the whole tree first, then heights (text height depends on width).</summary>
public static class UiLayout
{
    public static void Resolve(RectTransform root)
    {
        Pass(root, Axis.Horizontal);
        Pass(root, Axis.Vertical);
    }

    static void Pass(RectTransform rt, Axis axis)
    {
        var entity = rt.Entity;
        // Skips an inactive entity with its whole subtree. One that belongs to no world is laid
        // out whatever its active state.
        if (!entity.ActiveInHierarchy && entity.World is not null)
            return;
        var list = entity.Components;
        // Fitters go first because the groups in the next loop divide up this rectangle's size,
        // which a fitter on the same entity may change.
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter { Enabled: true } fitter)
                fitter.Arrange(axis);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ILayoutController controller and not ContentSizeFitter && list[i].Enabled)
                controller.Arrange(axis);
        // Children come last, since their groups read the rectangles just set above. Children that
        // ignore their parent's layout are visited too, so their own contents still get arranged.
        // A fitter on a child runs after the parent has placed it and so has the last word on the
        // child's size.
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child)
                Pass(child, axis);
    }
}

/// <summary>Sizes its own rectangle to what its content asks for (a label's text, a layout group's rows).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum Fit
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public Fit HorizontalFit { get; set; }

    public Fit VerticalFit { get; set; }

    public void Arrange(Axis axis)
    {
        // Each axis is decided separately, and Unconstrained, the default, leaves the rectangle's
        // size on that axis untouched.
        var fit = axis == Axis.Horizontal ? HorizontalFit : VerticalFit;
        if (fit == Fit.Unconstrained || Transform is not RectTransform rt)
            return;
        var size = fit == Fit.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>Shared by the layout groups: padding, alignment and the children that take part.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// A buffer refilled by each CollectChildren call, for measuring as well as arranging. Code
    /// inside a foreach over it must not read this group's own sizes: that would refill the list
    /// during the loop and make it throw.
    /// </summary>
    protected readonly List<RectTransform> children = [];

    public Padding Padding { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected void CollectChildren()
    {
        children.Clear();
        var rt = RectTransform;
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform c && LayoutUtility.TakesPart(c))
                children.Add(c);
    }

    public abstract void Arrange(Axis axis);

    /// <summary>
    /// Takes the codes 0 for minimum, 1 for preferred and 2 for flexible. A negative result means
    /// no opinion, as in ILayoutElement.
    /// </summary>
    protected abstract float Size(Axis axis, int which);

    public float MinWidth => Size(Axis.Horizontal, 0);
    public float PreferredWidth => Size(Axis.Horizontal, 1);
    public float FlexibleWidth => Size(Axis.Horizontal, 2);
    public float MinHeight => Size(Axis.Vertical, 0);
    public float PreferredHeight => Size(Axis.Vertical, 1);
    public float FlexibleHeight => Size(Axis.Vertical, 2);
    public int LayoutPriority => 0;

    /// <summary>Places a child along one axis: <paramref name="pos"/> from the left (or top), anchored to the top-left.</summary>
    protected static void SetChildAlongAxis(RectTransform child, Axis axis, float pos, float size, bool setSize)
    {
        // Each branch changes one component of the anchors, position and size, so the vertical
        // pass keeps what the horizontal one wrote.
        if (axis == Axis.Horizontal)
        {
            // The passed size is ignored when it is not to be set. The real one is read before the
            // anchors move, since it is needed to find the pivot.
            if (!setSize)
                size = child.Rect.Width;
            child.AnchorMin = child.AnchorMin with { X = 0 };
            child.AnchorMax = child.AnchorMax with { X = 0 };
            // The position is that of the pivot, not the edge: pos 10, size 100 and pivot 0.5 give
            // 60.
            child.AnchoredPosition = child.AnchoredPosition with { X = pos + size * child.Pivot.X };
            if (setSize)
                child.SizeDelta = child.SizeDelta with { X = size };
        }
        else
        {
            if (!setSize)
                size = child.Rect.Height;
            child.AnchorMin = child.AnchorMin with { Y = 1 };
            child.AnchorMax = child.AnchorMax with { Y = 1 };
            // Here y grows upwards from an anchor at the top, so the distance is negated, and the
            // pivot is counted from the top: pos 10, size 40 and pivot 0.5 give -30.
            child.AnchoredPosition = child.AnchoredPosition with { Y = -(pos + size * (1 - child.Pivot.Y)) };
            if (setSize)
                child.SizeDelta = child.SizeDelta with { Y = size };
        }
    }

    protected float AlignmentOn(Axis axis) => axis == Axis.Horizontal ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();

    protected float PaddingStart(Axis axis) => axis == Axis.Horizontal ? Padding.Left : Padding.Top;

    protected float PaddingTotal(Axis axis) => axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
}

/// <summary>Stacks its children in a row or a column; inactive children take no room.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Tells a row from a column. Along this axis children are put one after another; on the other
    /// each is fitted by itself.
    /// </summary>
    protected abstract Axis MainAxis { get; }

    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths (else it only places them).</summary>
    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; } = true;

    /// <summary>Children share the spare room (along the row) or fill the group (across it).</summary>
    public bool ForceExpandWidth { get; set; }

    public bool ForceExpandHeight { get; set; }

    /// <summary>Lays children out last first.</summary>
    public bool ReverseArrangement { get; set; }

    bool Controls(Axis axis) => axis == Axis.Horizontal ? ControlChildWidth : ControlChildHeight;

    bool Expands(Axis axis) => axis == Axis.Horizontal ? ForceExpandWidth : ForceExpandHeight;

    (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, Axis axis)
    {
        // A child whose size is not controlled reports its current size as both minimum and
        // preferred, so it cannot be squeezed.
        if (!Controls(axis))
        {
            var s = axis == Axis.Horizontal ? child.Rect.Width : child.Rect.Height;
            return (s, s, Expands(axis) ? 1 : 0);
        }
        var min = LayoutUtility.GetMinSize(child, axis);
        var pref = LayoutUtility.GetPreferredSize(child, axis);
        var flex = LayoutUtility.GetFlexibleSize(child, axis);
        // Raises the weight to at least 1, so a child with no flexible size takes a share while a
        // larger weight keeps its advantage.
        if (Expands(axis))
            flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    /// <summary>
    /// Adds children up along the main axis and takes the largest across it. Preferred widths 100,
    /// 50 and 50 in a row with spacing 10 and padding 5 on either side give 200 + 20 + 10 = 230; in
    /// a column they give 100 + 10 = 110. Without children the padding remains.
    /// </summary>
    protected override float Size(Axis axis, int which)
    {
        CollectChildren();
        var along = axis == MainAxis;
        float total = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = ChildSizes(children[i], axis);
            var v = which switch
            {
                0 => s.Min,
                1 => s.Preferred,
                _ => s.Flexible,
            };
            total = along ? total + v : MathF.Max(total, v);
        }
        // Flexible sizes are weights for sharing room, not lengths, so spacing and padding are not
        // added.
        if (which == 2)
            return total;
        if (along && children.Count > 1)
            total += Spacing * (children.Count - 1);
        return total + PaddingTotal(axis);
    }

    public override void Arrange(Axis axis)
    {
        CollectChildren();
        // Reversing in place is harmless to the hierarchy, because the list is a copy refilled on
        // the next call.
        if (ReverseArrangement)
            children.Reverse();
        var rt = RectTransform;
        var size = axis == Axis.Horizontal ? rt.Rect.Width : rt.Rect.Height;
        var inner = size - PaddingTotal(axis);
        var control = Controls(axis);
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                // A flexible child fills the inner room; others stay between minimum and
                // preferred. With minimum 50 and preferred 120, an inner size of 200 gives 120, 80
                // gives 80, and 30 gives 50, which overflows. The inner maximum keeps the bounds
                // in order, as Math.Clamp throws when they are swapped.
                var childSize = flex > 0 ? MathF.Max(inner, min) : Math.Clamp(inner, min, MathF.Max(min, pref));
                if (!control)
                    childSize = pref;
                var offset = PaddingStart(axis) + (inner - childSize) * AlignmentOn(axis);
                SetChildAlongAxis(child, axis, offset, childSize, control);
            }
            return;
        }
        float totalMin = 0,
            totalPref = 0,
            totalFlex = 0;
        foreach (var child in children)
        {
            var s = ChildSizes(child, axis);
            totalMin += s.Min;
            totalPref += s.Preferred;
            totalFlex += s.Flexible;
        }
        var spacing = children.Count > 1 ? Spacing * (children.Count - 1) : 0;
        var available = inner - spacing;
        float lerp = 1,
            flexUnit = 0;
        // Too little room moves all children from preferred towards minimum by one common
        // fraction. With 150 available, minimums totalling 100 and preferred sizes totalling 300,
        // lerp is 0.25, so a child of 40 to 120 gets 60. Equal totals give 0 instead of a division
        // by zero, and below the minimums children overflow. With room to spare, 400 available and
        // a total weight of 2 make each unit of weight worth 50.
        if (available < totalPref)
            lerp = totalPref > totalMin ? Math.Clamp((available - totalMin) / (totalPref - totalMin), 0, 1) : 0;
        else if (totalFlex > 0)
            flexUnit = (available - totalPref) / totalFlex;
        var pos = PaddingStart(axis);
        // Alignment along the main axis matters only when no child is flexible; otherwise the
        // spare room has already been given out as flexUnit.
        if (totalFlex <= 0 && available > totalPref)
            pos += (available - totalPref) * AlignmentOn(axis);
        foreach (var child in children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            var childSize = min + (pref - min) * lerp + flex * flexUnit;
            SetChildAlongAxis(child, axis, pos, childSize, control);
            // An uncontrolled child keeps its own size, so the next position follows from that and
            // not from the computed share.
            pos += (control ? childSize : pref) + Spacing;
        }
    }
}

/// <summary>A column, first child at the top.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}

/// <summary>A row, first child at the left.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}

/// <summary>Cells of one size in rows, left to right and top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public Constraint ConstraintMode { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Yields at least 1 in each mode, so callers can divide by it.
    /// </summary>
    int Columns(int count)
    {
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case Constraint.FixedRowCount:
                // Integer division rounded up: 7 children in 3 rows need (7 + 3 - 1) / 3 = 3
                // columns.
                return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                var width = RectTransform.Rect.Width - Padding.Horizontal;
                // Each column needs a cell and a gap, except that the last has no gap, so one
                // Spacing.X is added to the width first: 320 with cells of 100 and gaps of 10
                // gives 330 / 110 = 3. The 0.001 stops rounding from turning an exact fit into one
                // column fewer. The current width is used even when the group is asked for its
                // preferred width.
                return Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
    }

    protected override float Size(Axis axis, int which)
    {
        CollectChildren();
        // No opinion on flexible size. Minimum and preferred are the same, as cells have a fixed
        // size.
        if (which == 2)
            return -1;
        var n = children.Count;
        // Columns beyond the number of children are not counted, but one always is, which keeps
        // the next division valid. Five children in 3 columns make 2 rows; none make 0 rows, yet
        // still the width of one column.
        var cols = Math.Min(Columns(n), Math.Max(1, n));
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return axis == Axis.Horizontal
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void Arrange(Axis axis)
    {
        CollectChildren();
        var n = children.Count;
        if (n == 0)
            return;
        var cols = Columns(n);
        // The block to be aligned spans only columns in use, so 2 children in a grid of 4 columns
        // are centred as a pair.
        var usedCols = Math.Min(cols, n);
        var rows = (n + cols - 1) / cols;
        var r = RectTransform.Rect;
        for (var i = 0; i < n; i++)
        {
            // Fills row by row: with 3 columns, child 4 lands in column 1 of row 1, counting from
            // 0. The start is the same for each row, so a short last row begins at the block's
            // left edge instead of being aligned by itself.
            var col = i % cols;
            var row = i / cols;
            if (axis == Axis.Horizontal)
            {
                var used = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
                var start = Padding.Left + (r.Width - Padding.Horizontal - used) * ChildAlignment.Horizontal();
                SetChildAlongAxis(children[i], axis, start + col * (CellSize.X + Spacing.X), CellSize.X, true);
            }
            else
            {
                var used = rows * CellSize.Y + (rows - 1) * Spacing.Y;
                var start = Padding.Top + (r.Height - Padding.Vertical - used) * ChildAlignment.Vertical();
                SetChildAlongAxis(children[i], axis, start + row * (CellSize.Y + Spacing.Y), CellSize.Y, true);
            }
        }
    }
}
