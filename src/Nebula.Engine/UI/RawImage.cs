namespace Nebula.Engine.UI;

/// <summary>A texture drawn with a free uv rectangle (backgrounds, render results).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>Region of the texture, uv 0..1 from the top-left.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Render(UIDrawContext ctx)
    {
        var color = FinalColor(ctx.Alpha);
        if (color.a <= 0 || ctx.Rect.width <= 0 || ctx.Rect.height <= 0) return;
        var uv = uvRect;
        ctx.Quad(ctx.Rect, texture, color, uv.x, uv.y, uv.xMax, uv.yMax, blendMode);
    }

    public override float preferredWidth => texture?.width ?? 0;
    public override float preferredHeight => texture?.height ?? 0;
}
