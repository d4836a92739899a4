namespace Nebula.Engine.UI;

/// <summary>Clips the children to the rectangle of its element; its own graphic shows when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic { get; set; } = true;
}
