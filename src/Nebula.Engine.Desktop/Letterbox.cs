using System.Numerics;

namespace Nebula.Engine.Desktop;

/// <summary>
/// Where the fixed-size logical target lands in a window of any size: scaled uniformly to fit, centred, with black
/// bars on the two sides that do not fit. Pointer positions go the other way through <see cref="WindowToTarget"/>,
/// measured against the rectangle actually drawn so that whole-pixel rounding never shifts the pointer.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, Vector2 Target)
{
    public static Letterbox Fit(Vector2 target, int windowWidth, int windowHeight)
    {
        if (target.X <= 0 || target.Y <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0, 0, Math.Max(target.X, 1), Math.Max(target.Y, 1), new Vector2(Math.Max(target.X, 1), Math.Max(target.Y, 1)));
        var scale = MathF.Min(windowWidth / target.X, windowHeight / target.Y);
        // Whole pixels, so the bars are exact and the picture's edges stay sharp.
        var w = Math.Min(windowWidth, MathF.Round(target.X * scale, MidpointRounding.AwayFromZero));
        var h = Math.Min(windowHeight, MathF.Round(target.Y * scale, MidpointRounding.AwayFromZero));
        var x = MathF.Floor((windowWidth - w) / 2);
        var y = MathF.Floor((windowHeight - h) / 2);
        return new Letterbox(x, y, w, h, target);
    }

    /// <summary>Window pixels per target pixel.</summary>
    public float Scale => Width / Target.X;

    /// <summary>A window pixel to target pixels (top-left origin). Points over a bar map outside the target.</summary>
    public Vector2 WindowToTarget(Vector2 window) =>
        new((window.X - X) * Target.X / Width, (window.Y - Y) * Target.Y / Height);

    public Vector2 TargetToWindow(Vector2 target) =>
        new(X + target.X * Width / Target.X, Y + target.Y * Height / Target.Y);

    /// <summary>Whether a window pixel shows the picture rather than a bar.</summary>
    public bool Covers(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
