/*
 * Draws a sprite, or a flat colour, into the rectangle of the draw context. Render works out the
 * final colour and the sprite's uv region, then picks a path by type: a single quad, up to nine
 * quads in DrawSliced, or a cut quad or triangle fan in DrawFilled and DrawRadial. Throughout,
 * element space has y pointing up while v grows downwards, so the top edge (yMax) pairs with v0.
 * The fan arrays are scratch buffers kept between draws and dropped on cloning.
 */
using System.Numerics;

namespace Nebula.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the element's rectangle: whole, nine-sliced by the
/// sprite's borders, or partly filled (bars, cooldown rings).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;
    private float _ppuMultiplier = 1f;
    /// <summary>
    /// Created by the first radial draw and refilled by each later one, so a partial fill doesn't
    /// allocate every time.
    /// </summary>
    private Vertex[]? _fanVertices;
    private int[]? _fanIndices;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as a number.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        // Clamp would let NaN through, so values that aren't finite become 0, an empty bar.
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Scales the nine-slice borders down (above 1) or up (below 1).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        // The value is a divisor in DrawSliced, so it is held at 0.01 or above; NaN fails the
        // comparison and also ends up at 0.01.
        set => _ppuMultiplier = value > 0.01f && float.IsFinite(value) ? value : 0.01f;
    }

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel => sprite == null ? 1f : 100f / MathF.Max(sprite.pixelsPerUnit, 0.0001f);

    public override float preferredWidth => sprite == null ? 0 : sprite.rect.Width * UnitsPerPixel;
    public override float preferredHeight => sprite == null ? 0 : sprite.rect.Height * UnitsPerPixel;

    /// <summary>Sizes the element to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        // With both anchors on one point, sizeDelta is the element's size itself and not an
        // addition to a stretched area.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    protected internal override void Render(UIDrawContext ctx)
    {
        var color = FinalColor(ctx.Alpha);
        if (color.a <= 0) return;
        var r = ctx.Rect;
        // An empty rectangle must not go further: FitAspect and Vert divide by its width or
        // height.
        if (r.width <= 0 || r.height <= 0) return;
        GetUv(out var u0, out var v0, out var u1, out var v1);
        var tex = sprite?.texture;
        switch (type)
        {
            // A sliced image without a sprite or without borders fails this guard and is drawn as
            // a plain quad by the default case.
            case Type.Sliced when sprite != null && sprite.border != Vector4.Zero:
                DrawSliced(ctx, r, tex, color, u0, v0, u1, v1);
                break;
            case Type.Filled:
                if (preserveAspect) r = FitAspect(r);
                DrawFilled(ctx, r, tex, color, u0, v0, u1, v1);
                break;
            default:
                if (preserveAspect) r = FitAspect(r);
                ctx.Quad(r, tex, color, u0, v0, u1, v1, blendMode);
                break;
        }
    }

    /// <summary>The sprite's region of its texture, uv 0..1 with the origin at the texture's top-left.</summary>
    private void GetUv(out float u0, out float v0, out float u1, out float v1)
    {
        // Without a usable texture size the full 0..1 range is returned, which also avoids
        // dividing by zero below.
        if (sprite == null || sprite.texture.width <= 0 || sprite.texture.height <= 0)
        {
            u0 = v0 = 0; u1 = v1 = 1;
            return;
        }
        float tw = sprite.texture.width, th = sprite.texture.height;
        var sr = sprite.rect;
        u0 = sr.X / tw; u1 = (sr.X + sr.Width) / tw;
        v0 = sr.Y / th; v1 = (sr.Y + sr.Height) / th;
    }

    /// <summary>
    /// Shrinks the rectangle to the sprite's proportions and uses the pivot to split the room left
    /// over. A 200x50 sprite (ratio 4) in a 100x100 rectangle becomes 100x25, and with a pivot of
    /// 0.5 it is raised by 37.5.
    /// </summary>
    private Rect FitAspect(Rect r)
    {
        if (sprite == null || sprite.rect.Height <= 0 || r.height <= 0) return r;
        var spriteRatio = (float)sprite.rect.Width / sprite.rect.Height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private void DrawSliced(UIDrawContext ctx, Rect r, Texture2D? tex, Color color, float u0, float v0, float u1, float v1)
    {
        var b = sprite!.border; // left, bottom, right, top in sprite pixels
        // Converts sprite pixels to canvas units, so a multiplier of 2 halves the drawn borders.
        var k = UnitsPerPixel / _ppuMultiplier;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // Borders wider than the element shrink together so the corners never overlap.
        if (left + right > r.width && left + right > 0) { var s = r.width / (left + right); left *= s; right *= s; }
        // Borders of 60 and 60 in a height of 90 are scaled by 0.75 to 45 each, leaving no middle
        // row.
        if (top + bottom > r.height && top + bottom > 0) { var s = r.height / (top + bottom); top *= s; bottom *= s; }

        float tw = sprite.texture.width, th = sprite.texture.height;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        // Runs downwards so that row 0 pairs with the first entries of vs, which start at the
        // sprite's top.
        Span<float> ys = stackalloc float[] { r.yMax, r.yMax - top, r.yMin + bottom, r.yMin }; // top to bottom
        // The uv cuts use the border in sprite pixels, not the scaled size, so a shrunken border
        // still shows its whole artwork.
        Span<float> us = stackalloc float[] { u0, u0 + b.X / tw, u1 - b.Z / tw, u1 };
        Span<float> vs = stackalloc float[] { v0, v0 + b.W / th, v1 - b.Y / th, v1 };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            // Skips cells without area, such as the middle row when the borders take up the whole
            // height or a side whose border is 0.
            if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0) continue;
            var cell = Rect.MinMax(xs[col], ys[row + 1], xs[col + 1], ys[row]);
            ctx.Quad(cell, tex, color, us[col], vs[row], us[col + 1], vs[row + 1], blendMode);
        }
    }

    private void DrawFilled(UIDrawContext ctx, Rect r, Texture2D? tex, Color color, float u0, float v0, float u1, float v1)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * f;
                var du = (u1 - u0) * f;
                // The quad and its uv range are cut alike, so the picture is uncovered and not
                // squeezed: a fill of 0.25 on a width of 200 draws the last 50 units with the last
                // quarter of u.
                if (fillOrigin == (int)OriginHorizontal.Right)
                    ctx.Quad(new Rect(r.xMax - w, r.y, w, r.height), tex, color, u1 - du, v0, u1, v1, blendMode);
                else
                    ctx.Quad(new Rect(r.x, r.y, w, r.height), tex, color, u0, v0, u0 + du, v1, blendMode);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.height * f;
                var dv = (v1 - v0) * f;
                // A fill from the top keeps the v range next to v0, one from the bottom the range
                // next to v1.
                if (fillOrigin == (int)OriginVertical.Top)
                    ctx.Quad(new Rect(r.x, r.yMax - h, r.width, h), tex, color, u0, v0, u1, v0 + dv, blendMode);
                else
                    ctx.Quad(new Rect(r.x, r.y, r.width, h), tex, color, u0, v1 - dv, u1, v1, blendMode);
                break;
            }
            default:
                // A full radial fill is just the whole rectangle, so the fan only ever handles
                // fractions below 1.
                if (f >= 1f) ctx.Quad(r, tex, color, u0, v0, u1, v1, blendMode);
                else DrawRadial(ctx, r, tex, color, u0, v0, u1, v1, f);
                break;
        }
    }

    /// <summary>
    /// A pie of the rectangle as a triangle fan: around the centre (360°), the middle of the origin edge (180°) or the
    /// origin corner (90°), starting at the origin side and turning clockwise unless told otherwise.
    /// </summary>
    private void DrawRadial(UIDrawContext ctx, Rect r, Texture2D? tex, Color color, float u0, float v0, float u1, float v1, float f)
    {
        const int maxPoints = 7; // start, four corners at most, end
        // The extra vertex is the fan's centre at index 0; the points on the outline follow it.
        _fanVertices ??= new Vertex[maxPoints + 1];
        _fanIndices ??= new int[(maxPoints - 1) * 3];
        const float deg = MathF.PI / 180f;
        var cw = fillClockwise;
        // The mask maps any number to 0..3, so an origin of 5 acts like 1.
        var o = fillOrigin & 3;
        Vector2 c;
        float start, total;
        switch (fillMethod)
        {
            // Start angles are in degrees, counter-clockwise from the right. From the bottom-left
            // corner a clockwise fill starts at 90 (up) and turns towards 0 (right).
            case FillMethod.Radial90:
                total = 90 * deg;
                (c, start) = o switch
                {
                    1 => (new Vector2(r.xMin, r.yMax), cw ? 0f : -90f),   // top-left
                    2 => (new Vector2(r.xMax, r.yMax), cw ? -90f : 180f), // top-right
                    3 => (new Vector2(r.xMax, r.yMin), cw ? 180f : 90f),  // bottom-right
                    _ => (new Vector2(r.xMin, r.yMin), cw ? 90f : 0f),    // bottom-left
                };
                break;
            case FillMethod.Radial180:
                total = 180 * deg;
                (c, start) = o switch
                {
                    1 => (new Vector2(r.xMin, r.center.Y), cw ? 90f : -90f), // left
                    2 => (new Vector2(r.center.X, r.yMax), cw ? 0f : 180f),  // top
                    3 => (new Vector2(r.xMax, r.center.Y), cw ? -90f : 90f), // right
                    _ => (new Vector2(r.center.X, r.yMin), cw ? 180f : 0f),  // bottom
                };
                break;
            default:
                total = 360 * deg;
                c = r.center;
                // Follows the order of Origin360: 0 starts at the bottom (-90), 1 at the right, 2
                // at the top and 3 at the left.
                start = o switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                break;
        }
        start *= deg;
        var dir = cw ? -1f : 1f;
        var sweep = f * total;

        Span<float> angles = stackalloc float[maxPoints];
        var n = 0;
        angles[n++] = 0;
        Span<float> offsets = stackalloc float[4];
        var k = 0;
        Span<Vector2> corners = stackalloc Vector2[] { r.min, new(r.xMax, r.yMin), r.max, new(r.xMin, r.yMax) };
        foreach (var corner in corners)
        {
            var d = corner - c;
            if (d.LengthSquared() < 1e-8f) continue; // the fan's own corner
            // How far the fill must turn to reach this corner, wrapped into 0..2π. In a square
            // filled clockwise from the top, the top-right corner is at 45° and the top-left at
            // -45°, which becomes 315°.
            var off = (MathF.Atan2(d.Y, d.X) - start) * dir % (2 * MathF.PI);
            if (off < 0) off += 2 * MathF.PI;
            offsets[k++] = off;
        }
        // The corners come in rectangle order; the fan needs them in the order the sweep meets
        // them.
        offsets[..k].Sort();
        foreach (var off in offsets[..k])
            if (off > 0.0001f && off < sweep - 0.0001f) angles[n++] = off;
        angles[n++] = sweep;

        var verts = _fanVertices;
        verts[0] = Vert(ctx, r, c, color, u0, v0, u1, v1);
        for (var i = 0; i < n; i++)
        {
            var a = start + dir * angles[i];
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Distance along the ray to the left or right edge it heads for; a nearly vertical ray
            // gets MaxValue so that ty decides.
            var tx = dx > 1e-6f ? (r.xMax - c.X) / dx : dx < -1e-6f ? (r.xMin - c.X) / dx : float.MaxValue;
            var ty = dy > 1e-6f ? (r.yMax - c.Y) / dy : dy < -1e-6f ? (r.yMin - c.Y) / dy : float.MaxValue;
            // The nearer of the two edges is where the ray leaves the rectangle.
            var t = MathF.Max(0, MathF.Min(tx, ty));
            verts[i + 1] = Vert(ctx, r, c + new Vector2(dx, dy) * t, color, u0, v0, u1, v1);
        }
        // The arrays are submitted at full length, so spare vertices collapse onto the centre and
        // spare indices are cleared to 0, which makes their triangles empty.
        for (var i = n + 1; i < verts.Length; i++) verts[i] = verts[0];
        var idx = _fanIndices;
        Array.Clear(idx);
        for (var i = 0; i < n - 1; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = i + 1;
            idx[i * 3 + 2] = i + 2;
        }
        ctx.List.Triangles(verts, idx, tex, blendMode);
    }

    /// <summary>
    /// Takes uv from the point's place in the rectangle, so the fan shows the same part of the
    /// sprite there as a full quad would.
    /// </summary>
    private static Vertex Vert(UIDrawContext ctx, in Rect r, Vector2 local, Color color, float u0, float v0, float u1, float v1) => new()
    {
        Position = ctx.ToTarget(local),
        Uv = new Vector2(u0 + (local.X - r.x) / r.width * (u1 - u0), v0 + (r.yMax - local.Y) / r.height * (v1 - v0)),
        Color = color,
    };

    internal override void OnCloned()
    {
        base.OnCloned();
        // The clone builds its own buffers on its first radial draw and doesn't write into this
        // element's arrays.
        _fanVertices = null;
        _fanIndices = null;
    }
}
