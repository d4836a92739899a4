using System.Numerics;

namespace Nebula.Engine;

/// <summary>Everything a renderer needs to emit its commands in target pixels.</summary>
public sealed class RenderContext
{
    public RenderContext(DrawList list, IFontMetrics fonts)
    {
        List = list;
        Fonts = fonts;
    }

    public DrawList List { get; }
    public IFontMetrics Fonts { get; }
    public Camera? Camera { get; internal set; }
    public Vector2 LogicalSize => List.LogicalSize;

    /// <summary>A world point to target pixels (top-left origin, y down) through the main camera.</summary>
    public Vector2 WorldToTarget(Vector3 world) => Camera?.WorldToTarget(world, LogicalSize) ?? new Vector2(world.X, LogicalSize.Y - world.Y);

    /// <summary>Target pixels per world unit at the main camera's zoom.</summary>
    public float PixelsPerUnit => Camera == null ? 1f : LogicalSize.Y / (2f * Camera.orthographicSize);
}
