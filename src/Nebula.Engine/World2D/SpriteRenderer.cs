using System.Numerics;

namespace Nebula.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>Nine-slice to <see cref="SpriteRenderer.size"/>: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite at its transform: size from the sprite's pixels per unit times the transform's scale, turned with
/// the transform, tinted by <see cref="color"/> and the material.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Draws with additive blending (glows).</summary>
    public bool additive { get; set; }
    /// <summary>Shared look (tint, additive, overlay); null draws plain.</summary>
    public Material? material { get; set; }
    public Material? sharedMaterial { get => material; set => material = value; }
    public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;
    /// <summary>World size of a sliced sprite (before the transform's scale); zero: the sprite's own size.</summary>
    public Vector2 size { get; set; }

    public BlendMode blendMode => additive || (material != null && material.additive) ? BlendMode.Additive : BlendMode.Alpha;

    /// <summary>The final colour: own colour times the material's tint.</summary>
    public Color drawColor => material == null ? color : color * material.color;

    /// <summary>World-space axis-aligned bounds of the drawn sprite (min corner and size); zero without a sprite.</summary>
    public (Vector2 min, Vector2 size) bounds
    {
        get
        {
            if (sprite == null) return (new Vector2(transform.position.X, transform.position.Y), Vector2.Zero);
            SpriteQuad.LocalCorners(sprite, out var a, out var b, out var c, out var d);
            if (drawMode == SpriteDrawMode.Sliced)
            {
                var (w, h) = SlicedSize(sprite);
                var l = -sprite.pivot.X * w;
                var bt = -sprite.pivot.Y * h;
                a = new Vector2(l, bt + h); b = new Vector2(l + w, bt + h); c = new Vector2(l + w, bt); d = new Vector2(l, bt);
            }
            // Asked every frame for every figure part: the four corners without an array.
            var m = transform.localToWorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Corner(a, m, ref min, ref max);
            Corner(b, m, ref min, ref max);
            Corner(c, m, ref min, ref max);
            Corner(d, m, ref min, ref max);
            return (min, max - min);
        }
    }

    private static void Corner(Vector2 p, in Matrix4x4 m, ref Vector2 min, ref Vector2 max)
    {
        var w = Vector3.Transform(new Vector3(p, 0), m);
        min = Vector2.Min(min, new Vector2(w.X, w.Y));
        max = Vector2.Max(max, new Vector2(w.X, w.Y));
    }

    public override void Draw(RenderContext rc)
    {
        var s = sprite;
        if (s == null || s.texture == null) return;
        var m = transform.localToWorldMatrix;
        var c = drawColor;
        Emit(rc, s, m, c, blendMode);
        var mat = material;
        if (mat != null && mat.overlayColor.a > 0)
            Emit(rc, s, m, mat.overlayColor with { a = mat.overlayColor.a * c.a }, BlendMode.Additive);
    }

    private void Emit(RenderContext rc, Sprite s, in Matrix4x4 m, Color c, BlendMode blend)
    {
        if (drawMode == SpriteDrawMode.Sliced) EmitSliced(rc, s, m, c, blend);
        else SpriteQuad.Emit(rc, s, m, c, blend, flipX, flipY);
    }

    private (float w, float h) SlicedSize(Sprite s) =>
        size.X > 0 && size.Y > 0 ? (size.X, size.Y) : (s.rect.Width / s.pixelsPerUnit, s.rect.Height / s.pixelsPerUnit);

    private void EmitSliced(RenderContext rc, Sprite s, in Matrix4x4 m, Color c, BlendMode blend)
    {
        var (w, h) = SlicedSize(s);
        var ppu = s.pixelsPerUnit;
        // Border in pixels: left, bottom, right, top; shrunk together when the size is smaller than both ends.
        float bl = s.border.X, bb = s.border.Y, br = s.border.Z, bt = s.border.W;
        float l = bl / ppu, b = bb / ppu, r = br / ppu, t = bt / ppu;
        if (l + r > w && l + r > 0) { var k = w / (l + r); l *= k; r *= k; }
        if (b + t > h && b + t > 0) { var k = h / (b + t); b *= k; t *= k; }
        var x0 = -s.pivot.X * w;
        var y0 = -s.pivot.Y * h;
        Span<float> xs = stackalloc float[] { x0, x0 + (flipX ? r : l), x0 + w - (flipX ? l : r), x0 + w };
        Span<float> ys = stackalloc float[] { y0, y0 + (flipY ? t : b), y0 + h - (flipY ? b : t), y0 + h };
        float tw = Math.Max(1, s.texture.width), th = Math.Max(1, s.texture.height);
        var rx = s.rect.X; var ry = s.rect.Y; var rw = s.rect.Width; var rh = s.rect.Height;
        Span<float> us = stackalloc float[] { rx / tw, (rx + bl) / tw, (rx + rw - br) / tw, (rx + rw) / tw };
        // Texture rows count from the top, so the bottom of the sprite is the largest v.
        Span<float> vs = stackalloc float[] { (ry + rh) / th, (ry + rh - bb) / th, (ry + bt) / th, ry / th };
        if (flipX) us.Reverse();
        if (flipY) vs.Reverse();
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            rc.List.Quad(
                Target(rc, m, xs[i], ys[j + 1]), Target(rc, m, xs[i + 1], ys[j + 1]),
                Target(rc, m, xs[i + 1], ys[j]), Target(rc, m, xs[i], ys[j]),
                s.texture, c,
                new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j + 1]),
                new Vector2(us[i + 1], vs[j]), new Vector2(us[i], vs[j]), blend);
        }
    }

    private static Vector2 Target(RenderContext rc, in Matrix4x4 m, float x, float y) =>
        rc.WorldToTarget(Vector3.Transform(new Vector3(x, y, 0), m));
}
