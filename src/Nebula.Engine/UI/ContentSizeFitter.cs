/*
 * While enabled, a fitter is listed in the current world's EventSystem, which runs layout before
 * routing the pointer and again in LateUpdate. Fit measures each axis that is not Unconstrained
 * and resizes the element.
 */
namespace Nebula.Engine.UI;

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
        // Width is applied before height is measured, so a height that depends on the width sees
        // the new one.
        if (horizontalFit != FitMode.Unconstrained)
            Set(rt, 0, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        if (verticalFit != FitMode.Unconstrained)
            Set(rt, 1, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }

    private static void Set(RectTransform rt, int axis, float size)
    {
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Differences up to 0.001 are ignored, so an element already at its size is not resized
        // again.
        if (MathF.Abs(current - size) > 0.001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
