/*
 * Answers how large an element should be along an axis (0 for width, 1 for height), letting the
 * first running LayoutElement override what a layout group or graphics on the element report, with
 * unset values falling back to 0.
 */
namespace Nebula.Engine.UI;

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
        // The minimum wins over a smaller preferred size: preferredWidth 50 with minWidth 80 gives
        // 80.
        if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        var group = rt.GetComponent<LayoutGroup>();
        if (group != null && group.isActiveAndEnabled) return MathF.Max(group.PreferredSize(axis), GetMinSize(rt, axis));
        var best = 0f;
        var any = false;
        foreach (var c in rt.gameObject._components)
            if (c is Graphic g && g._running)
            {
                // Several graphics on one element don't add up; the largest counts.
                best = MathF.Max(best, axis == 0 ? g.preferredWidth : g.preferredHeight);
                any = true;
            }
        return any ? MathF.Max(best, GetMinSize(rt, axis)) : GetMinSize(rt, axis);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        var v = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        // Unlike the sizes above, this is a share of spare room, so 0 means the element asks for
        // none.
        return v > 0 ? v : 0;
    }

    internal static bool Ignored(RectTransform rt) => Element(rt)?.ignoreLayout == true;

    private static LayoutElement? Element(RectTransform rt)
    {
        foreach (var c in rt.gameObject._components)
            if (c is LayoutElement le && le._running) return le;
        return null;
    }
}
