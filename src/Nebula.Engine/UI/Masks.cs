namespace Nebula.Engine.UI;

/// <summary>Clips everything below it to its rectangle (scroll views, panels). Rotated masks clip to their bounding box.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
}

/// <summary>Clips the children to the rectangle of its element; its own graphic shows when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic { get; set; } = true;
}
