using System.Numerics;

namespace Nebula.Engine;

/// <summary>Text measurement, so the engine can lay text out the way the backend will draw it.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of a single line at the size and style.</summary>
    Vector2 Measure(string text, float size, FontStyle style);
    /// <summary>Distance between baselines of consecutive lines, in pixels.</summary>
    float LineHeight(float size);
}
