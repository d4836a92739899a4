namespace Nebula.Engine.UI;

/// <summary>Clips everything below it to its rectangle (scroll views, panels). Rotated masks clip to their bounding box.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
}
