/*
 * Lays children out one after another along MainAxis, which a subclass fixes as 0 (width) or 1
 * (height). PreferredSize sums sizes along that axis and takes the largest across it. SetLayout
 * measures the children, shares out spare room by flexible weight, then walks them with a running
 * position and calls Place. Both measure the main axis through ChildSize, so a child's size is
 * either its preferred size or its current one, depending on the control flags.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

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
    /// On an axis the group doesn't control, the child's current rectangle counts and its layout
    /// preferences are ignored.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : Size(c, axis);

    public override float PreferredSize(int axis)
    {
        var children = LayoutChildren();
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (axis == MainAxis)
        {
            var total = 0f;
            foreach (var c in children) total += ChildSize(c, axis);
            // There is one gap fewer than there are children; the test keeps an empty group from
            // subtracting a gap.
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
            // Forced expansion gives each child a weight of at least 1, but a larger flexible size
            // still wins a larger share.
            if (Expand(main)) flex[i] = MathF.Max(flex[i], 1);
            used += sizes[i];
            flexTotal += flex[i];
        }
        if (children.Count > 1) used += spacing * (children.Count - 1);
        var extra = innerMain - used;
        // Extra room grows controlled children; uncontrolled ones get wider slots instead.
        var slotExtra = new float[children.Count];
        if (extra > 0 && flexTotal > 0)
            for (var i = 0; i < children.Count; i++)
            {
                // With 300 inside, two children of 100 and a gap of 20, extra is 80; weights 1 and
                // 3 turn that into 20 and 60.
                var share = extra * flex[i] / flexTotal;
                if (Control(main)) sizes[i] += share;
                else slotExtra[i] = share;
            }
        // Once the extra room is shared out the block fills the inner size, so the alignment
        // offset below becomes 0. A block that overflows also gets 0 and starts at the padding.
        var block = used + (extra > 0 && flexTotal > 0 ? extra : 0);
        var align = main == 0 ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        var pos = (main == 0 ? padding.left : padding.top) + MathF.Max(0, innerMain - block) * align;
        var crossAlign = cross == 0 ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        var crossStart = cross == 0 ? padding.left : padding.top;

        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossSize;
            // A controlled child fills the cross axis when expanding; otherwise it takes its
            // preferred size, capped at the inner size. An uncontrolled child keeps its size even
            // if it overflows.
            if (Control(cross)) crossSize = Expand(cross) ? innerCross : MathF.Min(LayoutUtility.GetPreferredSize(c, cross), innerCross);
            else crossSize = Size(c, cross);
            var crossPos = crossStart + (innerCross - crossSize) * crossAlign;
            // An uncontrolled child is aligned within its widened slot: 40 spare at an alignment
            // of 0.5 moves it in by 20.
            var mainPos = pos + slotExtra[i] * align;
            if (main == 0) Place(c, mainPos, crossPos, sizes[i], crossSize);
            else Place(c, crossPos, mainPos, crossSize, sizes[i]);
            pos += sizes[i] + slotExtra[i] + spacing;
        }
    }
}
