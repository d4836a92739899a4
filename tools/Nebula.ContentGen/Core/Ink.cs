/*
 * Builds vector paths, combines them and paints them onto a canvas, so that picture code can work
 * in plain numbers and colours. Shape methods return a new path that belongs to the caller;
 * drawing methods take a path, dispose the paint they make and leave the path alone. Cel ties the
 * two halves together: it slides copies of a shape, subtracts them from the shape and fills the
 * slivers that remain. Colours come from Palette, and a Style value carries the line widths and
 * rim colour. The one piece of shared state is the cached bold typeface used by Text.
 */
using SkiaSharp;

namespace Nebula.ContentGen.Core;

/// <summary>Drawing primitives shared by every picture: shapes, cel shading, glows and text.</summary>
public static class Ink
{
    /// <summary>
    /// The parser answers null for text it can't read; throwing here names the bad path data at
    /// once instead of failing later in a draw call.
    /// </summary>
    public static SKPath Svg(string d) => SKPath.ParseSvgPathData(d) ?? throw new ArgumentException("bad path: " + d);

    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Takes the top-left corner and a size, not two corners. A radius of zero or less gives square
    /// corners.
    /// </summary>
    public static SKPath Rect(float x, float y, float w, float h, float r = 0)
    {
        using var b = new SKPathBuilder();
        if (r > 0) b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        else b.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Reads the numbers as x, y pairs and closes the outline back to the first point. The halved
    /// length drops an odd trailing number, so 7 values give 3 points.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    /// <summary>
    /// Because y grows downwards, -90 degrees puts the first corner at the top and later ones run
    /// clockwise: 4 sides of radius 10 around 0, 0 give (0, -10), (10, 0), (0, 10), (-10, 0).
    /// </summary>
    public static SKPath RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90)
    {
        var xy = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            var a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Poly(xy);
    }

    /// <summary>
    /// Walks twice as many corners as there are points, outer radius on even steps and inner on
    /// odd. Five points make 10 corners 36 degrees apart, hence 20 floats.
    /// </summary>
    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotationDeg = -90)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? rOuter : rInner;
            var a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Poly(xy);
    }

    /// <summary>
    /// Writes into a fresh path, so p keeps its place; Cel depends on that because it goes on using
    /// p after each shift.
    /// </summary>
    public static SKPath Moved(SKPath p, float dx, float dy)
    {
        var m = SKMatrix.CreateTranslation(dx, dy);
        var r = new SKPath();
        p.Transform(m, r);
        return r;
    }

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var r = new SKPath();
        p.Transform(m, r);
        return r;
    }

    /// <summary>
    /// Starts from an empty path and folds the inputs in one by one. A failed operation returns
    /// null, which keeps the shape built so far and skips that input. Intermediate results are
    /// disposed, the input paths are not, and no inputs give an empty path.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var acc = new SKPath();
        foreach (var p in paths)
        {
            var next = acc.Op(p, SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc)) acc.Dispose();
            acc = next;
        }
        return acc;
    }

    /// <summary>
    /// A failed operation becomes an empty path, so a caller such as Cel paints nothing for that
    /// band instead of meeting a null.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath();

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>
    /// The paint is handed to the caller, who disposes it; the glow methods first add a blur or
    /// blend mode to it.
    /// </summary>
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static void FillPath(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = Fill(col);
        c.DrawPath(p, paint);
    }

    public static void StrokePath(SKCanvas c, SKPath p, SKColor col, float width)
    {
        using var paint = Stroke(col, width);
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// The hero look: flat base, a hard shadow band away from the top-left light, a rim of the element colour
    /// on the right edge, a soft highlight on the lit edge and a dark outline.
    /// </summary>
    public static void Cel(SKCanvas c, SKPath p, SKColor baseColor, Style s, float shadeDepth = -1, bool highlight = true,
        SKColor? rimOverride = null, bool outline = true)
    {
        // Shading scales with the shorter side, so long thin shapes aren't swallowed by shadow. A
        // negative shadeDepth asks for the automatic depth: a 60 by 60 circle gets 16.8, and
        // nothing gets less than 2.
        var b = p.TightBounds;
        var size = MathF.Min(b.Width, b.Height);
        var d = shadeDepth >= 0 ? shadeDepth : MathF.Max(2f, size * 0.28f);
        FillPath(c, p, baseColor);

        // The copy moves up and left, so what it fails to cover is a band along the lower right.
        using (var lit = Moved(p, -d, -d * 0.9f))
        using (var shadow = Minus(p, lit))
            FillPath(c, shadow, Palette.Shade(baseColor));

        var rimColor = rimOverride ?? s.Rim;
        if (rimColor.Alpha > 0 && s.RimWidth > 0)
        {
            // Moving the copy left and slightly down leaves a sliver on the right edge that leans
            // towards the top. It is painted after the shadow so that it stays visible over it.
            using var shifted = Moved(p, -s.RimWidth, s.RimWidth * 0.4f);
            using var rim = Minus(p, shifted);
            FillPath(c, rim, Palette.A(rimColor, 0.9f));
        }

        // Shapes 6 units or less across skip the highlight, where a band of at least 1.5 would
        // take up too much of them.
        if (highlight && size > 6)
        {
            var h = MathF.Max(1.5f, size * 0.09f);
            using var inner = Moved(p, h, h);
            using var band = Minus(p, inner);
            FillPath(c, band, Palette.A(Palette.White, 0.38f));
        }

        // Comes last to cover the outer ends of the bands. The stroke is centred on the edge, so
        // half its width falls outside the shape.
        if (outline && s.OutlineWidth > 0) StrokePath(c, p, Palette.Outline, s.OutlineWidth);
    }

    /// <summary>A blurred additive glow; used for engines, effects and magic.</summary>
    public static void Glow(SKCanvas c, SKPath p, SKColor col, float blur, float alpha = 1f)
    {
        using var paint = Fill(Palette.A(col, alpha));
        // The floor of 0.5 keeps the blur valid when a caller passes zero or less.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, blur));
        paint.BlendMode = SKBlendMode.Plus;
        c.DrawPath(p, paint);
    }

    public static void GlowStroke(SKCanvas c, SKPath p, SKColor col, float width, float blur, float alpha = 1f)
    {
        using var paint = Stroke(Palette.A(col, alpha), width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, blur));
        paint.BlendMode = SKBlendMode.Plus;
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// Blends normally where Glow adds light, so dark or muted colours such as smoke can dim what
    /// lies beneath.
    /// </summary>
    public static void SoftGlow(SKCanvas c, SKPath p, SKColor col, float blur, float alpha = 1f)
    {
        using var paint = Fill(Palette.A(col, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, blur));
        c.DrawPath(p, paint);
    }

    public static void GlowDot(SKCanvas c, float x, float y, float r, SKColor col, float alpha = 1f)
    {
        using var paint = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus };
        // Opacity falls to 35 % of its start at 35 % of the radius and reaches zero at the rim, so
        // the circle shows no hard edge.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
            new[] { Palette.A(col, alpha), Palette.A(col, alpha * 0.35f), Palette.A(col, 0) }, new[] { 0f, 0.35f, 1f },
            SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// Clamping carries the outer colour past the radius, so the whole rectangle is painted.
    /// </summary>
    public static void RadialFill(SKCanvas c, SKRect area, SKPoint center, float radius, SKColor inner, SKColor outer)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(center, radius, new[] { inner, outer }, SKShaderTileMode.Clamp);
        c.DrawRect(area, paint);
    }

    /// <summary>
    /// Colours are spread evenly from a to b, and the end colours continue beyond those points.
    /// </summary>
    public static void LinearFill(SKCanvas c, SKPath p, SKPoint a, SKPoint b, params SKColor[] colors)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(a, b, colors, SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
    }

    /// <summary>
    /// Round caps add half the width at both ends: width 4 from x 20 to 76 covers 18 to 78.
    /// </summary>
    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float width)
    {
        using var paint = Stroke(col, width);
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    public static void Image(SKCanvas c, SKBitmap bitmap, SKRect dest)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>
    /// Filled by the first read of Bold and shared by later Text calls, which dispose their font
    /// but must leave this face alive.
    /// </summary>
    private static SKTypeface? _bold;

    public static SKTypeface Bold
    {
        get
        {
            // System font through fontconfig; the default face stands in where it is missing.
            return _bold ??= SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal,
                SKFontStyleSlant.Upright) ?? SKTypeface.Default;
        }
    }

    /// <summary>Bold text with a dark outline so it reads on any background.</summary>
    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor col, float outline = 0,
        SKTextAlign align = SKTextAlign.Center, SKColor? outlineColor = null)
    {
        using var font = new SKFont(Bold, size) { Edging = SKFontEdging.Antialias };
        if (outline > 0)
        {
            // The stroke goes under the fill, which hides its inner half; an outline of 6 shows
            // about 3 units around the letters. y is the baseline, not the top of the text.
            using var sp = Stroke(outlineColor ?? Palette.Outline, outline);
            c.DrawText(text, x, y, align, font, sp);
        }
        using var fp = Fill(col);
        c.DrawText(text, x, y, align, font, fp);
    }
}

/// <summary>Line weights for one size class: outline and rim width in the drawing's own units.</summary>
public readonly record struct Style(float OutlineWidth, float RimWidth, SKColor Rim)
{
    /// <summary>
    /// Returns a changed copy. Cel skips the rim when its colour is fully transparent or its width
    /// is zero.
    /// </summary>
    public Style WithRim(SKColor rim) => this with { Rim = rim };
}
