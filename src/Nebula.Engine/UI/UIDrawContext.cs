using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>What a graphic draws with: the list, fonts and its element-to-target mapping.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(DrawList list, IFontMetrics fonts)
    {
        List = list;
        Fonts = fonts;
    }

    public DrawList List { get; }
    public IFontMetrics Fonts { get; internal set; }
    /// <summary>Element space (canvas units, y up, pivot at the origin) to target pixels.</summary>
    public Matrix4x4 Matrix { get; internal set; }
    /// <summary>The element's rectangle in element space.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Alpha of the canvas groups above.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Vector2 ToTarget(float x, float y) => UIMath.Apply(Matrix, x, y);
    public Vector2 ToTarget(Vector2 p) => UIMath.Apply(Matrix, p.X, p.Y);

    /// <summary>A local rectangle with its sub-region of the texture (uv 0..1, top-left origin) as one quad.</summary>
    public void Quad(in Rect r, Texture2D? tex, Color color, float u0, float v0, float u1, float v1, BlendMode blend)
    {
        // Element space is y up: the top edge of the rectangle is yMax.
        List.Quad(ToTarget(r.xMin, r.yMax), ToTarget(r.xMax, r.yMax), ToTarget(r.xMax, r.yMin), ToTarget(r.xMin, r.yMin),
            tex, color, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), blend);
    }
}
