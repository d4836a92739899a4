using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// One thing to draw, already in the logical target's pixels (1920×1080 by default, origin top-left, y down) and in
/// final draw order. The engine does all layout, sorting and camera maths; a backend only rasterises.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public BlendMode Blend;
    public Texture2D? Texture;       // null: plain colour
    /// <summary>Quad corners: top-left, top-right, bottom-right, bottom-left in target pixels.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates 0..1 of the corners, in the same order (flips and fills are baked in).</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    /// <summary>Scissor rectangle in target pixels (scroll views and masks), or null.</summary>
    public RectF? Clip;
    // Text
    public string? Text;
    public float FontSize;           // pixels
    public FontStyle Style;
    /// <summary>Fixed advance per character in pixels for monospaced runs (0: proportional).</summary>
    public float Monospace;
    /// <summary>Outline thickness in pixels drawn in <see cref="OutlineColor"/> under the text (0: none).</summary>
    public float Outline;
    public Color OutlineColor;
    // Triangles
    public Vertex[]? Vertices;
    public int[]? Indices;
}
