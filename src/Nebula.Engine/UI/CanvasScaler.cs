using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>Scales a canvas so its reference resolution fits the logical target.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height, between blends (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The factor the canvas gets for the current target.</summary>
    public float ComputeScale()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var target = Canvas.TargetSize;
        var rr = referenceResolution;
        if (rr.X <= 0 || rr.Y <= 0) return 1f;
        var lw = MathF.Log2(target.X / rr.X);
        var lh = MathF.Log2(target.Y / rr.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.scaleFactor = ComputeScale();
    }

    protected override void OnEnable() => Apply();
}
