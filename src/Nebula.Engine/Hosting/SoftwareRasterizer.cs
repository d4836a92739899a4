/*
 * Turns a draw list into an opaque RGBA image on the CPU. Rendering fills a floating-point buffer
 * with the clear colour, then replays the commands in order, so later ones land on top. Each
 * command sets the clip before painting through the private canvas, which scales logical
 * coordinates to pixels; quads become two triangles and text becomes rectangles. Colours stay
 * unclamped until the final conversion to bytes.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// Paints a draw list into RGBA pixels without a graphics card, for headless screenshots: textured and tinted quads
/// and triangles with alpha or additive blending, clip rectangles, nearest-pixel sampling. Text has no fonts here and
/// shows as one block per character, where and as large as the real glyphs would be.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>
    /// Failed lookups are stored as null too, so an unreadable texture is not loaded again on later
    /// draws.
    /// </summary>
    private readonly Dictionary<Texture2D, (int w, int h, byte[] px)?> _pixels = new(ReferenceEqualityComparer.Instance);

    /// <summary>Renders the list at <paramref name="scale"/> times its logical size; returns width, height and straight RGBA.</summary>
    public (int width, int height, byte[] rgba) Render(DrawList list, float scale = 1f)
    {
        // Zero, negative, NaN and infinite scales fall back to 1, and larger ones are capped at 4.
        scale = scale > 0 && float.IsFinite(scale) ? Math.Min(scale, 4f) : 1f;
        var w = Math.Max(1, (int)MathF.Round(list.LogicalSize.X * scale));
        var h = Math.Max(1, (int)MathF.Round(list.LogicalSize.Y * scale));
        var buf = new Vector3[w * h];
        Array.Fill(buf, new Vector3(list.ClearColor.r, list.ClearColor.g, list.ClearColor.b));
        var canvas = new Canvas(buf, w, h, scale);

        foreach (var c in list.Commands)
        {
            canvas.SetClip(c.Clip);
            switch (c.Kind)
            {
                case DrawKind.Quad:
                {
                    var tex = Lookup(c.Texture);
                    // The two halves share the P0 to P2 diagonal but walk it in opposite
                    // directions, which lets the edge rule give each pixel on it to one half.
                    canvas.Triangle(c.P0, c.P1, c.P2, c.Uv0, c.Uv1, c.Uv2, c.Color, c.Color, c.Color, tex, c.Blend);
                    canvas.Triangle(c.P0, c.P2, c.P3, c.Uv0, c.Uv2, c.Uv3, c.Color, c.Color, c.Color, tex, c.Blend);
                    break;
                }
                case DrawKind.Triangles when c.Vertices != null && c.Indices != null:
                {
                    var tex = Lookup(c.Texture);
                    var v = c.Vertices;
                    for (var i = 0; i + 2 < c.Indices.Length; i += 3)
                    {
                        int a = c.Indices[i], b = c.Indices[i + 1], d = c.Indices[i + 2];
                        // The unsigned cast turns a negative index into a large value, so one
                        // comparison covers both ends. A triangle with a bad index is skipped and
                        // the rest still draw.
                        if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)d >= v.Length) continue;
                        canvas.Triangle(v[a].Position, v[b].Position, v[d].Position, v[a].Uv, v[b].Uv, v[d].Uv,
                            v[a].Color * c.Color, v[b].Color * c.Color, v[d].Color * c.Color, tex, c.Blend);
                    }
                    break;
                }
                case DrawKind.Text when !string.IsNullOrEmpty(c.Text):
                    TextBlocks(canvas, c);
                    break;
            }
        }

        var rgba = new byte[w * h * 4];
        for (var i = 0; i < buf.Length; i++)
        {
            // Clamping keeps additive sums above 1 from overflowing a byte. Adding 0.5 makes the
            // cast round: 0.5 becomes 127.5, then 128.
            var p = Vector3.Clamp(buf[i], Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
            rgba[i * 4] = (byte)p.X;
            rgba[i * 4 + 1] = (byte)p.Y;
            rgba[i * 4 + 2] = (byte)p.Z;
            rgba[i * 4 + 3] = 255;
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// At font size 20, not bold and with no monospace width, each character advances 11 units. A
    /// capital's block spans 5 to 19 below the line's top, a lowercase one 9 to 19. Whitespace
    /// advances without painting.
    /// </summary>
    private static void TextBlocks(Canvas canvas, in DrawCommand c)
    {
        var bold = (c.Style & FontStyle.Bold) != 0;
        var advance = c.Monospace > 0 ? c.Monospace : c.FontSize * (bold ? 0.6f : 0.55f);
        var x = c.P0.X;
        var y = c.P0.Y;
        foreach (var ch in c.Text!)
        {
            if (ch == '\n') { x = c.P0.X; y += c.FontSize * 1.2f; continue; }
            if (!char.IsWhiteSpace(ch))
            {
                var top = y + c.FontSize * (char.IsUpper(ch) || char.IsDigit(ch) ? 0.25f : 0.45f);
                var r = new RectF(x + advance * 0.12f, top, advance * 0.76f, y + c.FontSize * 0.95f - top);
                canvas.Rect(r, c.Color);
            }
            x += advance;
        }
    }

    /// <summary>
    /// A null result makes the shape paint in its plain colour. In-memory pixels are used when
    /// their length matches the size; otherwise the source file is tried.
    /// </summary>
    private (int w, int h, byte[] px)? Lookup(Texture2D? t)
    {
        if (t is null) return null;
        if (_pixels.TryGetValue(t, out var cached)) return cached;
        (int, int, byte[])? found = null;
        if (t.Pixels != null && t.Pixels.Length == t.width * t.height * 4) found = (t.width, t.height, t.Pixels);
        else if (t.SourcePath != null)
        {
            try { found = PngCodec.Read(File.ReadAllBytes(t.SourcePath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _pixels[t] = found;
        return found;
    }

    private sealed class Canvas
    {
        private readonly Vector3[] _buf;
        private readonly int _w, _h;
        private readonly float _scale;
        private int _cx0, _cy0, _cx1, _cy1;

        public Canvas(Vector3[] buf, int w, int h, float scale)
        {
            _buf = buf;
            _w = w;
            _h = h;
            _scale = scale;
        }

        /// <summary>
        /// Starts from the full canvas, so one command's clip does not carry over to the next.
        /// Fractional edges widen outward: 10.2 to 20.1 at scale 1 covers pixels 10 to 20, since
        /// the end bound is exclusive.
        /// </summary>
        public void SetClip(RectF? clip)
        {
            _cx0 = 0; _cy0 = 0; _cx1 = _w; _cy1 = _h;
            if (clip is not { } c) return;
            _cx0 = Math.Clamp((int)MathF.Floor(c.X * _scale), 0, _w);
            _cy0 = Math.Clamp((int)MathF.Floor(c.Y * _scale), 0, _h);
            _cx1 = Math.Clamp((int)MathF.Ceiling(c.Right * _scale), 0, _w);
            _cy1 = Math.Clamp((int)MathF.Ceiling(c.Bottom * _scale), 0, _h);
        }

        /// <summary>
        /// Edges are rounded to whole pixels and the end is exclusive, so rectangles with a common
        /// edge value meet without overlap.
        /// </summary>
        public void Rect(RectF r, Color color)
        {
            int x0 = Math.Max(_cx0, (int)MathF.Round(r.X * _scale)), x1 = Math.Min(_cx1, (int)MathF.Round(r.Right * _scale));
            int y0 = Math.Max(_cy0, (int)MathF.Round(r.Y * _scale)), y1 = Math.Min(_cy1, (int)MathF.Round(r.Bottom * _scale));
            var src = new Vector3(color.r, color.g, color.b);
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                Blend(ref _buf[y * _w + x], src, color.a, BlendMode.Alpha);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc,
            Color ca, Color cb, Color cc, (int w, int h, byte[] px)? tex, BlendMode blend)
        {
            a *= _scale; b *= _scale; c *= _scale;
            // Twice the signed area. Its sign gives the winding, so either order of corners can be
            // drawn; a value near zero is rejected because the weights are divided by it.
            var area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f || !float.IsFinite(area)) return;
            var x0 = Math.Max(_cx0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var x1 = Math.Min(_cx1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var y0 = Math.Max(_cy0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var y1 = Math.Min(_cy1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            var flat = ca == cb && cb == cc;
            var sign = area > 0 ? 1f : -1f;
            var absArea = MathF.Abs(area);
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var e0 = Edge(b, c, p) * sign;
                var e1 = Edge(c, a, p) * sign;
                var e2 = Edge(a, b, p) * sign;
                // Pixel centres on a shared edge belong to one side only, so quads leave no seam and no double blend.
                if (e0 < 0 || e1 < 0 || e2 < 0 || (e0 == 0 && !TopLeft(b, c, area)) || (e1 == 0 && !TopLeft(c, a, area)) || (e2 == 0 && !TopLeft(a, b, area)))
                    continue;
                // Each edge value over the doubled area is the weight of the opposite corner, and
                // the three add up to 1 apart from rounding.
                var w0 = e0 / absArea;
                var w1 = e1 / absArea;
                var w2 = e2 / absArea;
                var col = flat ? ca : ca * w0 + cb * w1 + cc * w2;
                var src = new Vector3(col.r, col.g, col.b);
                var alpha = col.a;
                if (tex is { } t)
                {
                    var uv = ua * w0 + ub * w1 + uc * w2;
                    // Coordinates outside the texture clamp to its border and do not wrap. On a
                    // 4-pixel row, 0.5 reads column 2 and 1.0 reads column 3.
                    var tx = Math.Clamp((int)(uv.X * t.w), 0, t.w - 1);
                    var ty = Math.Clamp((int)(uv.Y * t.h), 0, t.h - 1);
                    var i = (ty * t.w + tx) * 4;
                    src *= new Vector3(t.px[i], t.px[i + 1], t.px[i + 2]) / 255f;
                    alpha *= t.px[i + 3] / 255f;
                }
                Blend(ref _buf[y * _w + x], src, alpha, blend);
            }
        }

        private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>
        /// Decides whether an edge owns pixel centres lying exactly on it. With the winding evened
        /// out, it accepts edges running down and level ones running left; with y pointing down,
        /// those are the right and bottom sides. Triangles of the same winding walk a shared edge
        /// in opposite directions, so only one accepts it.
        /// </summary>
        private static bool TopLeft(Vector2 from, Vector2 to, float area)
        {
            var d = area > 0 ? to - from : from - to;
            return (d.Y == 0 && d.X < 0) || d.Y > 0;
        }

        /// <summary>
        /// Additive results may pass 1 here. With dst 0.2, src 1 and alpha 0.5, additive gives 0.7
        /// and the normal mix gives 0.6.
        /// </summary>
        private static void Blend(ref Vector3 dst, Vector3 src, float alpha, BlendMode mode)
        {
            if (alpha <= 0) return;
            alpha = Math.Min(alpha, 1f);
            dst = mode == BlendMode.Additive ? dst + src * alpha : dst + (src - dst) * alpha;
        }
    }
}
