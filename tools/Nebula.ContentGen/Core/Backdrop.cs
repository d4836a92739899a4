/*
 * Paints reusable backgrounds onto a canvas supplied by the caller. Space lays a gradient,
 * optional glowing clouds and then stars; Element combines a radial fill, a motif, sparks and a
 * vignette; Rarity draws a plate with rays. Layers are painted back to front, so the order of
 * calls decides what covers what. Apart from the sparkles in Rarity, randomness comes from the
 * caller's generator, and adding, removing or reordering a draw shifts everything drawn after it.
 */
using SkiaSharp;

namespace Nebula.ContentGen.Core;

/// <summary>Shared backgrounds: space, element vignettes with their motif, rarity plates.</summary>
public static class Backdrop
{
    public static void Space(SKCanvas c, int w, int h, Rng rng, SKColor tint, int stars = 300, bool nebula = true)
    {
        var r = new SKRect(0, 0, w, h);
        using (var p = new SKPaint())
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.3f, h),
                new[] { Palette.SpaceDeep, Palette.Mix(Palette.SpaceViolet, tint, 0.15f), Palette.SpaceDeep }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(r, p);
        }
        if (nebula)
        {
            for (int i = 0; i < 7; i++)
            {
                var x = rng.Range(0, w);
                var y = rng.Range(0, h);
                var rad = rng.Range(0.2f, 0.5f) * MathF.Max(w, h);
                // Colours rotate by index: of the seven clouds, 0, 3 and 6 take the tint, 1 and 4
                // the violet, 2 and 5 the blue.
                var col = i % 3 == 0 ? tint : i % 3 == 1 ? Palette.Hex("#6A2AC0") : Palette.Hex("#1C4AA0");
                // Additive blending makes overlapping clouds brighten each other instead of
                // covering the gradient.
                using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus };
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), rad, new[] { Palette.A(col, 0.22f), Palette.A(col, 0) }, SKShaderTileMode.Clamp);
                c.DrawCircle(x, y, rad, p);
            }
        }
        // Stars continue with the same generator, so turning the nebula off also moves the stars.
        Stars(c, w, h, rng, stars);
    }

    public static void Stars(SKCanvas c, int w, int h, Rng rng, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            var s = rng.Next();
            var col = s < 0.7f ? Palette.StarWhite : s < 0.88f ? Palette.StarBlue : Palette.StarPink;
            // Multiplying two random values favours small results, so most stars stay near the 0.6
            // minimum and large ones, up to about 3.2, are rare.
            var rad = 0.6f + rng.Next() * rng.Next() * 2.6f;
            Ink.FillPath(c, Ink.Circle(x, y, rad), Palette.A(col, 0.45f + 0.55f * rng.Next()));
            // Only the rare large stars get a glow and a cross flare; reaching 2.4 needs a random
            // product above about 0.69.
            if (rad > 2.4f)
            {
                Ink.GlowDot(c, x, y, rad * 5, col, 0.5f);
                Ink.Line(c, x - rad * 4, y, x + rad * 4, y, Palette.A(col, 0.5f), 1);
                Ink.Line(c, x, y - rad * 4, x, y + rad * 4, Palette.A(col, 0.5f), 1);
            }
        }
    }

    /// <summary>Element plate: dark vignette in the element's colour with its motif and drifting sparks.</summary>
    public static void Element(SKCanvas c, int w, int h, int element, Rng rng, float motifAlpha = 0.22f, int variant = 0)
    {
        // The element indexes the palette tables directly, so it must be valid there even though
        // Motif has a default case.
        var col = Palette.Element[element];
        var dark = Palette.ElementDark[element];
        // Variant 2 leans towards violet and 3 uses plain deep space; other values give the normal
        // dark element tone. Only the outer colour changes.
        var baseTop = variant switch { 2 => Palette.Mix(dark, Palette.SpaceViolet, 0.5f), 3 => Palette.SpaceDeep, _ => Palette.Mix(dark, Palette.SpaceDeep, 0.35f) };
        Ink.RadialFill(c, new SKRect(0, 0, w, h), new SKPoint(w * 0.5f, h * 0.42f), MathF.Max(w, h) * 0.75f, Palette.Mix(col, dark, 0.5f), Palette.Mix(baseTop, Palette.SpaceDeep, 0.3f));
        // The motif goes under the sparks, and the vignette comes last so that it darkens both
        // towards the edges.
        Motif(c, w, h, element, rng, motifAlpha);
        for (int i = 0; i < 40; i++)
        {
            var x = rng.Range(0, w);
            var y = rng.Range(0, h);
            Ink.GlowDot(c, x, y, rng.Range(3, 12), Palette.ElementLight[element], rng.Range(0.2f, 0.8f));
        }
        Vignette(c, w, h, 0.65f);
    }

    public static void Vignette(SKCanvas c, int w, int h, float strength)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Fully clear out to 55% of the radius, then darkening to the given strength. On a 100 by
        // 100 plate the radius is 72 and the corners lie about 71 from the centre, so they get
        // nearly full strength.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), MathF.Max(w, h) * 0.72f,
            new[] { Palette.A(Palette.Black, 0), Palette.A(Palette.Black, 0), Palette.A(Palette.SpaceDeep, strength) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    public static void Motif(SKCanvas c, int w, int h, int element, Rng rng, float alpha)
    {
        var col = Palette.A(Palette.ElementLight[element], alpha);
        // Shapes scale with a tenth of the longer side, so a motif keeps its proportions at any
        // output size.
        var unit = MathF.Max(w, h) / 10f;
        switch (element)
        {
            case 0: // flames and leaves
                for (int i = 0; i < 14; i++)
                {
                    // The flame's base may fall slightly below the bottom edge, while its tip
                    // rises 1.6 s above the base.
                    float x = rng.Range(0, w), y = rng.Range(h * 0.3f, h * 1.05f), s = rng.Range(0.5f, 1.3f) * unit;
                    using var fl = Ink.Svg($"M{x - s * 0.4f} {y} C {x - s * 0.5f} {y - s * 0.6f}, {x} {y - s}, {x + s * 0.1f} {y - s * 1.6f} C {x + s * 0.3f} {y - s * 0.9f}, {x + s * 0.5f} {y - s * 0.5f}, {x + s * 0.4f} {y} Z");
                    Ink.FillPath(c, fl, col);
                }
                break;
            case 1: // hexagons and circuits
                {
                    var r = unit * 0.6f;
                    // Rows step by 1.5 r and columns by 1.732 r, with alternate rows shifted half
                    // a column, which is the spacing of a honeycomb. Each cell is drawn with a 45%
                    // chance and at 92% size, leaving gaps between neighbours.
                    for (float y = 0; y < h + r; y += r * 1.5f)
                    for (float x = ((int)(y / (r * 1.5f)) % 2) * r * 0.866f; x < w + r; x += r * 1.732f)
                        if (rng.Next() < 0.45f) Ink.StrokePath(c, Ink.RegularPolygon(x, y, r * 0.92f, 6), col, 2);
                    for (int i = 0; i < 12; i++)
                    {
                        // One trace is a horizontal run, a 45 degree bend and a round pad at its
                        // end, so all three pieces share the point at x + l.
                        float x = rng.Range(0, w), y = rng.Range(0, h), l = rng.Range(1, 3) * unit;
                        Ink.Line(c, x, y, x + l, y, col, 2);
                        Ink.Line(c, x + l, y, x + l + unit * 0.4f, y + unit * 0.4f, col, 2);
                        Ink.FillPath(c, Ink.Circle(x + l + unit * 0.4f, y + unit * 0.4f, 4), col);
                    }
                    break;
                }
            case 2: // blades and chevrons
                for (int i = 0; i < 9; i++)
                {
                    float x = rng.Range(-w * 0.1f, w), y = rng.Range(0, h), s = rng.Range(0.6f, 1.4f) * unit;
                    // The fourth point sits 0.3 s inside the left edge at half height, which cuts
                    // the notch that turns a triangle into a chevron.
                    using var chev = Ink.Poly(x, y, x + s, y + s * 0.6f, x, y + s * 1.2f, x + s * 0.3f, y + s * 0.6f);
                    Ink.FillPath(c, chev, col);
                }
                for (int i = 0; i < 6; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h);
                    Ink.Line(c, x, y, x + unit * 3, y - unit * 1.5f, col, 3);
                }
                break;
            case 3: // halos and rays
                {
                    var cx = w * 0.5f; var cy = h * 0.38f;
                    for (int i = 0; i < 24; i++)
                    {
                        // The 24 rays are 15 degrees apart, about 0.26 radians, and each is 0.12
                        // wide, so background shows between them.
                        var a = i * MathF.PI / 12;
                        using var ray = Ink.Poly(cx, cy, cx + MathF.Cos(a - 0.06f) * w * 1.2f, cy + MathF.Sin(a - 0.06f) * w * 1.2f,
                            cx + MathF.Cos(a + 0.06f) * w * 1.2f, cy + MathF.Sin(a + 0.06f) * w * 1.2f);
                        Ink.FillPath(c, ray, Palette.A(col, alpha * 0.8f));
                    }
                    for (int i = 1; i <= 3; i++) Ink.StrokePath(c, Ink.Circle(cx, cy, unit * i * 1.3f), col, 3);
                    break;
                }
            default: // cracks and void swirls
                for (int i = 0; i < 6; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h);
                    var pts = new List<string> { $"M{x} {y}" };
                    for (int k = 0; k < 6; k++)
                    {
                        // A crack wanders sideways either way but always moves down, because the
                        // vertical step is at least 0.2 units.
                        x += rng.Range(-0.8f, 0.8f) * unit; y += rng.Range(0.2f, 0.9f) * unit;
                        pts.Add($"L{x} {y}");
                    }
                    Ink.StrokePath(c, Ink.Svg(string.Join(' ', pts)), col, 3);
                }
                for (int i = 0; i < 5; i++)
                {
                    float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(0.6f, 1.6f) * unit;
                    // Three arcs with radii r, 0.6 r and 0.3 r join end to end, each turning back
                    // inside the previous one, which forms an inward swirl.
                    using var sw = Ink.Svg($"M{x - r} {y} A {r} {r} 0 0 1 {x + r} {y} A {r * 0.6f} {r * 0.6f} 0 0 1 {x - r * 0.2f} {y} A {r * 0.3f} {r * 0.3f} 0 0 1 {x + r * 0.3f} {y}");
                    Ink.StrokePath(c, sw, col, 3);
                }
                break;
        }
    }

    /// <summary>Portrait plate by rarity: steel blue, purple, or gold with a gem shimmer.</summary>
    public static void Rarity(SKCanvas c, int w, int h, int rarity)
    {
        // Values other than 0 and 1 select gold, but the brighter rays and the sparkles below
        // require exactly 2.
        var (inner, outer) = rarity switch
        {
            0 => (Palette.RareSteel, Palette.RareSteelDark),
            1 => (Palette.EpicPurpleLight, Palette.EpicPurpleDark),
            _ => (Palette.GoldLight, Palette.GoldDark),
        };
        Ink.RadialFill(c, new SKRect(0, 0, w, h), new SKPoint(w * 0.5f, h * 0.35f), MathF.Max(w, h) * 0.8f, Palette.Mix(inner, outer, 0.25f), outer);
        var cx = w * 0.5f; var cy = h * 0.4f;
        for (int i = 0; i < 16; i++)
        {
            // The 16 rays are 22.5 degrees apart, about 0.39 radians, and each spans 0.18, less
            // than half the gap between centres.
            var a = i * MathF.PI / 8;
            using var ray = Ink.Poly(cx, cy, cx + MathF.Cos(a - 0.09f) * w, cy + MathF.Sin(a - 0.09f) * w, cx + MathF.Cos(a + 0.09f) * w, cy + MathF.Sin(a + 0.09f) * w);
            Ink.FillPath(c, ray, Palette.A(Palette.White, rarity == 2 ? 0.14f : 0.07f));
        }
        if (rarity == 2)
        {
            // A fixed key is used because this method receives no generator, so the sparkle layout
            // does not depend on the caller's other drawing.
            var rng = Rng.For("rarity-sparkle");
            for (int i = 0; i < 14; i++) Ink.GlowDot(c, rng.Range(0, w), rng.Range(0, h), rng.Range(4, 10), Palette.White, 0.8f);
        }
    }
}
