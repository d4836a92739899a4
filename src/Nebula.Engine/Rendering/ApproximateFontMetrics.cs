using System.Numerics;

namespace Nebula.Engine;

/// <summary>A rough measure for hosts with no fonts (headless): average glyph width 0.55 em.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public Vector2 Measure(string text, float size, FontStyle style) =>
        new(text.Length * size * ((style & FontStyle.Bold) != 0 ? 0.6f : 0.55f), size * 1.2f);

    public float LineHeight(float size) => size * 1.2f;
}
