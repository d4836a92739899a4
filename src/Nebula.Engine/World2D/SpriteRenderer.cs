using System.Numerics;

namespace Nebula.Engine;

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
            var m = transform.localToWorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in new[] { a, b, c, d })
            {
                var w = Vector3.Transform(new Vector3(p, 0), m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return (min, max - min);
        }
    }

    public override void Draw(RenderContext rc)
    {
        var s = sprite;
        if (s == null || s.texture == null) return;
        var m = transform.localToWorldMatrix;
        var c = drawColor;
        SpriteQuad.Emit(rc, s, m, c, blendMode, flipX, flipY);
        var mat = material;
        if (mat != null && mat.overlayColor.a > 0)
            SpriteQuad.Emit(rc, s, m, mat.overlayColor with { a = mat.overlayColor.a * c.a }, BlendMode.Additive, flipX, flipY);
    }
}
