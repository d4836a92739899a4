/*
 * Sizes and places UI elements. Enabled groups and fitters register with the current world's event
 * system; a layout pass copies the running ones to a work list sorted by depth, so a parent is
 * handled before its children. Sizes are asked for in the other direction: a group measures its
 * children through LayoutUtility, which calls PreferredSize on nested groups and so recurses down
 * the tree. Axis arguments are 0 for width and 1 for height. A pass ends by clamping the scroll
 * views, once the sizes are settled.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>Overrides what layout groups read from an element, or keeps it out of their layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    /// <summary>
    /// A negative value means not set: 0 is a real override that ends the search through groups and
    /// graphics, while -1 lets it go on.
    /// </summary>
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}

/// <summary>Sizes of elements as layout sees them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        return v >= 0 ? v : 0;
    }

    /// <summary>A layout element's preferred size, else a layout group's, else its graphics' (text, sprite) size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        var group = rt.GetComponent<LayoutGroup>();
        // A nested group measures its own children here, which can lead back into this method one
        // level further down.
        if (group != null && group.isActiveAndEnabled) return MathF.Max(group.PreferredSize(axis), GetMinSize(rt, axis));
        var best = 0f;
        var any = false;
        foreach (var c in rt.gameObject._components)
            if (c is Graphic g && g._running)
            {
                best = MathF.Max(best, axis == 0 ? g.preferredWidth : g.preferredHeight);
                any = true;
            }
        return any ? MathF.Max(best, GetMinSize(rt, axis)) : GetMinSize(rt, axis);
    }

    /// <summary>
    /// A weight for sharing out spare room, not a length; unset, zero and negative values count as
    /// 0.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v > 0 ? v : 0;
    }

    internal static bool Ignored(RectTransform rt) => Element(rt)?.ignoreLayout == true;

    private static LayoutElement? Element(RectTransform rt)
    {
        // The first running element decides, so a disabled LayoutElement neither overrides sizes
        // nor takes its element out of the layout.
        foreach (var c in rt.gameObject._components)
            if (c is LayoutElement le && le._running) return le;
        return null;
    }
}

/// <summary>Places the active children of its element; runs before drawing and before the pointer is routed.</summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();

    public RectOffset padding { get => _padding; set => _padding = value ?? new RectOffset(); }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    internal override void EngineEnabled() => EventSystem.Of(World.Current).LayoutGroups.Add(this);
    internal override void EngineDisabled() => EventSystem.Of(World.Current).LayoutGroups.Remove(this);

    /// <summary>Children that take part: active and not ignoring layout.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        // A fresh list on each call, so a caller may reverse it without changing the order of the
        // transform's own children.
        var list = new List<RectTransform>();
        foreach (var c in transform._children)
            if (c is RectTransform rt && !rt._destroyed && rt.gameObject.activeInHierarchy && !LayoutUtility.Ignored(rt)) list.Add(rt);
        return list;
    }

    /// <summary>The size this group wants along an axis for its children.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>Positions and sizes the children.</summary>
    public abstract void SetLayout();

    /// <summary>Puts a child at (x, y) from the parent's top-left, with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // Insets count from the left and top edges, so y grows downwards here.
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, y, h);
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        // Gives this instance a RectOffset of its own, so that editing its padding in place can't
        // change another group holding the same object.
        _padding = new RectOffset(_padding.left, _padding.right, _padding.top, _padding.bottom);
    }
}

/// <summary>A row or a column of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    public bool reverseArrangement { get; set; }

    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private static float Size(RectTransform rt, int axis) => axis == 0 ? rt.rect.width : rt.rect.height;

    /// <summary>
    /// A controlled child is measured by what it prefers, an uncontrolled one by the size it has
    /// now, which SetLayout then leaves as it is.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : Size(c, axis);

    /// <summary>
    /// Along the main axis sizes add up; across it the largest counts. Three children of 40 with
    /// spacing 10 and padding 5 on both sides ask for 120 + 20 + 10 = 150 along the main axis.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        var children = LayoutChildren();
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (axis == MainAxis)
        {
            var total = 0f;
            foreach (var c in children) total += ChildSize(c, axis);
            if (children.Count > 1) total += spacing * (children.Count - 1);
            return total + pad;
        }
        var max = 0f;
        foreach (var c in children) max = MathF.Max(max, ChildSize(c, axis));
        return max + pad;
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (reverseArrangement) children.Reverse();
        var r = rectTransform.rect;
        var main = MainAxis;
        var cross = 1 - main;
        var inner = new Vector2(r.width - padding.horizontal, r.height - padding.vertical);
        var innerMain = main == 0 ? inner.X : inner.Y;
        var innerCross = main == 0 ? inner.Y : inner.X;

        var sizes = new float[children.Count];
        var flex = new float[children.Count];
        float used = 0, flexTotal = 0;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], main);
            flex[i] = LayoutUtility.GetFlexibleSize(children[i], main);
            // Forced expansion gives a child a weight of at least 1, so children without a
            // flexible size share too; a larger weight stays.
            if (Expand(main)) flex[i] = MathF.Max(flex[i], 1);
            used += sizes[i];
            flexTotal += flex[i];
        }
        if (children.Count > 1) used += spacing * (children.Count - 1);
        // Negative when the children don't fit; they then keep their sizes and run past the end,
        // since nothing here shrinks them.
        var extra = innerMain - used;
        // Extra room grows controlled children; uncontrolled ones get wider slots instead.
        var slotExtra = new float[children.Count];
        if (extra > 0 && flexTotal > 0)
            for (var i = 0; i < children.Count; i++)
            {
                // Room is split by weight: 100 spare with weights 1 and 3 gives 25 and 75.
                var share = extra * flex[i] / flexTotal;
                if (Control(main)) sizes[i] += share;
                else slotExtra[i] = share;
            }
        // Once spare room is handed out, the block fills the inner length and the offset below
        // becomes 0; otherwise the block shifts as a whole. With an inner length of 300, 200 used
        // and an align of 0.5, it starts 50 past the padding. The clamp below makes an overflowing
        // block start at the padding edge.
        var block = used + (extra > 0 && flexTotal > 0 ? extra : 0);
        var align = main == 0 ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        var pos = (main == 0 ? padding.left : padding.top) + MathF.Max(0, innerMain - block) * align;
        var crossAlign = cross == 0 ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        var crossStart = cross == 0 ? padding.left : padding.top;

        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossSize;
            if (Control(cross)) crossSize = Expand(cross) ? innerCross : MathF.Min(LayoutUtility.GetPreferredSize(c, cross), innerCross);
            else crossSize = Size(c, cross);
            // Not clamped: an uncontrolled child of 120 in an inner size of 100, with an align of
            // 0.5, starts 10 before the padding edge and overhangs both sides evenly.
            var crossPos = crossStart + (innerCross - crossSize) * crossAlign;
            // An uncontrolled child keeps its size and is aligned inside its wider slot: 40 extra
            // at an align of 0.5 moves it by 20. For controlled children slotExtra is 0.
            var mainPos = pos + slotExtra[i] * align;
            if (main == 0) Place(c, mainPos, crossPos, sizes[i], crossSize);
            else Place(c, crossPos, mainPos, crossSize, sizes[i]);
            pos += sizes[i] + slotExtra[i] + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns and rows for a number of children at the current width or height.</summary>
    public (int columns, int rows) GridShape(int count)
    {
        if (count <= 0) return (0, 0);
        // Keeps the divisions below from dividing by zero when the count is zero or less.
        var n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                // Rows round up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. With fewer
                // children than columns, the column count drops to the child count, so alignment
                // works on the cells in use.
                return (Math.Min(n, count), (count + n - 1) / n);
            case Constraint.FixedRowCount:
            {
                var cols = (count + n - 1) / n;
                return (cols, Math.Min(n, count));
            }
            default:
            {
                var r = rectTransform.rect;
                var w = r.width - padding.horizontal;
                // The last column has no gap after it, so one spacing is added to the width first:
                // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001
                // absorbs rounding at an exact fit, and the divisor is held at 1 or more.
                var cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / MathF.Max(1, cellSize.X + spacing.X)));
                cols = Math.Min(cols, count);
                return (cols, (count + cols - 1) / cols);
            }
        }
    }

    public override float PreferredSize(int axis)
    {
        // In Flexible mode the shape follows the current width, so the preferred height holds only
        // for the width the element has now.
        var (cols, rows) = GridShape(LayoutChildren().Count);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var (cols, rows) = GridShape(children.Count);
        if (cols == 0) return;
        var r = rectTransform.rect;
        var blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Free room isn't clamped here, so a block larger than the inner size starts before the
        // padding edge unless the align factor is 0.
        var x0 = padding.left + (r.width - padding.horizontal - blockW) * childAlignment.Horizontal();
        var y0 = padding.top + (r.height - padding.vertical - blockH) * childAlignment.VerticalFromTop();
        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            // Child 5 in a grid of 4 columns and 2 rows lands at column 1, row 1 when filling by
            // rows, and at column 2, row 1 when filling by columns.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Resizes its element to its content (a layout group's or a text's preferred size).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal override void EngineEnabled() => EventSystem.Of(World.Current).Fitters.Add(this);
    internal override void EngineDisabled() => EventSystem.Of(World.Current).Fitters.Remove(this);

    internal void Fit()
    {
        if (transform is not RectTransform rt) return;
        // Width goes first, because a flexible grid derives its preferred height from the current
        // width.
        if (horizontalFit != FitMode.Unconstrained)
            Set(rt, 0, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            Set(rt, 1, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }

    private static void Set(RectTransform rt, int axis, float size)
    {
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Skips differences within rounding, so an element that already fits isn't resized on each
        // pass.
        if (MathF.Abs(current - size) > 0.001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>Runs fitters and layout groups outermost first, then keeps scroll views in bounds.</summary>
internal static class UILayout
{
    /// <summary>
    /// Reused between passes; the _running flag keeps a nested call from clearing it while it is
    /// being walked.
    /// </summary>
    private static readonly List<(int depth, int kind, Behaviour item)> Work = new();

    private static bool _running;

    public static void Run(EventSystem es)
    {
        // A listener that asks for layout while layout runs (a scroll view's change event) gets the pass under way.
        if (_running) return;
        _running = true;
        // The flag is reset even when the pass throws; otherwise later calls would return at once
        // and layout would stop.
        try { RunOnce(es); }
        finally { _running = false; }
    }

    private static void RunOnce(EventSystem es)
    {
        Work.Clear();
        foreach (var f in es.Fitters) if (f._running) Work.Add((Depth(f.transform), 0, f));
        foreach (var g in es.LayoutGroups) if (g._running) Work.Add((Depth(g.transform), 1, g));
        // At equal depth fitters (kind 0) go before groups (kind 1), so a group on a fitted
        // element places its children in the new size.
        Work.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.kind.CompareTo(b.kind));
        foreach (var (_, _, item) in Work)
        {
            // A failing item is logged and the rest still run. The log key is built from the type,
            // not the single element.
            try
            {
                if (item is ContentSizeFitter f) f.Fit();
                else ((LayoutGroup)item).SetLayout();
            }
            catch (Exception e) { World.Current.Log.ErrorOnce("ui-layout:" + item.GetType().Name, $"layout failed: {e.Message}", "ui"); }
        }
        Work.Clear();
        // Walks a copy, because clamping can raise a change event whose listener may alter the
        // list.
        foreach (var s in es.ScrollRects.ToArray())
            if (s._running) s.Clamp();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t._parent; p != null; p = p._parent) d++;
        return d;
    }
}

/// <summary>Runs layout at once, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// The root isn't passed on: layout runs through the current world's event system, so the work
    /// isn't limited to that subtree.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => EventSystem.Of(World.Current).RunLayout(World.Current);

    public static void MarkLayoutForRebuild(RectTransform rect) { }
}
