using System.Numerics;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Where the fixed-size logical target lands in a window of any size: scaled uniformly to fit, centred, with black
/// bars on the two sides that do not fit. Pointer positions go the other way through <see cref="WindowToTarget"/>.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public static Letterbox Fit(Vector2 target, int windowWidth, int windowHeight)
    {
        if (target.X <= 0 || target.Y <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0), 1);
        var scale = MathF.Min(windowWidth / target.X, windowHeight / target.Y);
        var w = target.X * scale;
        var h = target.Y * scale;
        // Whole pixels for the image so the bars are exact and the picture is not blurred at its edges.
        var x = MathF.Floor((windowWidth - w) / 2);
        var y = MathF.Floor((windowHeight - h) / 2);
        return new Letterbox(x, y, MathF.Round(w), MathF.Round(h), scale);
    }

    /// <summary>A window pixel to target pixels (top-left origin). Points over a bar map outside the target.</summary>
    public Vector2 WindowToTarget(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 TargetToWindow(Vector2 target) => new(X + target.X * Scale, Y + target.Y * Scale);

    /// <summary>Whether a window pixel shows the picture rather than a bar.</summary>
    public bool Covers(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
