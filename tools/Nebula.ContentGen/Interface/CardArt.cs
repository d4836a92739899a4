/*
 * Produces the hero card pictures as deferred assets: ten backdrops, one per star count, and three
 * frames, one per rarity. Assets walks both ranges and wraps a painter call in P, so pixels are
 * drawn only when the asset's delegate runs. Backdrop takes its colours from Tier and covers the
 * whole card, while Frame paints only a border ring and its studs. Both draw at W by H, so a frame
 * fits over a backdrop.
 */
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Interface;

/// <summary>The hero cards of the hero screen: a backdrop by star count and a frame by rarity, both card-shaped.</summary>
public static class CardArt
{
    /// <summary>Drawn at twice the card's 220×290 layout size, so they stay crisp in the window.</summary>
    public const int W = 440, H = 580;

    public static IEnumerable<Asset> Assets()
    {
        for (var s = 1; s <= 10; s++)
        {
            // A for loop has one variable for all its passes, so without this copy a draw run
            // after the loop would read 11 from s.
            var ss = s;
            yield return P($"Sprites/Backgrounds/{s}", c => Backdrop(c, ss));
        }
        for (var r = 0; r < 3; r++)
        {
            var rr = r;
            yield return P($"Sprites/UI/CardFrames/{r}", c => Frame(c, rr));
        }
    }

    private static Asset P(string path, Action<SKCanvas> draw) => new(path, "png", () => Png.Render(W, H, draw));

    /// <summary>Three stars steel blue, four teal, five violet, six and more crimson with gold: richer with each star.</summary>
    private static (SKColor top, SKColor bottom, SKColor glow) Tier(int stars) => stars switch
    {
        <= 3 => (Palette.Hex("#2C4F86"), Palette.Hex("#0E1A3C"), Palette.Hex("#7FB4FF")),
        4 => (Palette.Hex("#137A86"), Palette.Hex("#082A3C"), Palette.Hex("#6CF2FF")),
        5 => (Palette.Hex("#6A2CB8"), Palette.Hex("#1C0C44"), Palette.Hex("#D9A2FF")),
        _ => (Palette.Hex("#A8163E"), Palette.Hex("#2E0614"), Palette.Hex("#FFD27A")),
    };

    private static void Backdrop(SKCanvas c, int stars)
    {
        var (top, bottom, glow) = Tier(stars);
        using var card = Ink.Rect(0, 0, W, H, 36);
        c.Save();
        // The rays and the square-cornered foot run past the rounded card; this clip trims them
        // until Restore.
        c.ClipPath(card, antialias: true);
        Ink.LinearFill(c, card, new SKPoint(0, 0), new SKPoint(0, H), top, Palette.Mix(top, bottom, 0.55f), bottom);
        // Light behind the hero's head, rays fanning out from it.
        var cx = W * 0.5f;
        var cy = H * 0.34f;
        for (var i = 0; i < 18; i++)
        {
            // Rays start 20 degrees apart (pi/9) and are about 8 degrees wide (2 × 0.07 rad).
            // Their length, 580, passes the farthest corner, about 442 px from the centre, so no
            // ray ends inside the card.
            var a = i * MathF.PI / 9;
            using var ray = Ink.Poly(cx, cy, cx + MathF.Cos(a - 0.07f) * H, cy + MathF.Sin(a - 0.07f) * H, cx + MathF.Cos(a + 0.07f) * H, cy + MathF.Sin(a + 0.07f) * H);
            Ink.FillPath(c, ray, Palette.A(Palette.White, stars >= 6 ? 0.08f : 0.05f));
        }
        Ink.GlowDot(c, cx, cy, W * 0.55f, glow, stars >= 5 ? 0.55f : 0.4f);
        var rng = Rng.For("card-stars", stars);
        // One star gives 30 dots and ten stars give 66.
        for (var i = 0; i < 26 + stars * 4; i++)
            Ink.GlowDot(c, rng.Range(0, W), rng.Range(0, H * 0.75f), rng.Range(1.5f, stars >= 6 ? 5f : 3.5f), Palette.StarWhite, rng.Range(0.35f, 0.9f));
        // The lower third darkens so the name and stars read on it.
        using var foot = Ink.Rect(0, H * 0.62f, W, H * 0.38f);
        Ink.LinearFill(c, foot, new SKPoint(0, H * 0.62f), new SKPoint(0, H), Palette.A(Palette.SpaceDeep, 0f), Palette.A(Palette.SpaceDeep, 0.85f));
        c.Restore();
    }

    private static void Frame(SKCanvas c, int rarity)
    {
        var (col, light, dark) = rarity switch
        {
            0 => (Palette.RareSteel, Palette.RareSteelLight, Palette.RareSteelDark),
            1 => (Palette.EpicPurple, Palette.EpicPurpleLight, Palette.EpicPurpleDark),
            _ => (Palette.Gold, Palette.GoldLight, Palette.GoldDark),
        };
        using var outer = Ink.Rect(4, 4, W - 8, H - 8, 36);
        using var inner = Ink.Rect(20, 20, W - 40, H - 40, 24);
        // The ring is the 16 px band between the two rectangles; the middle is left unpainted.
        using var ring = Ink.Minus(outer, inner);
        // Painted before the ring's fill, so the fill lies over the glow.
        if (rarity == 2) Ink.Glow(c, ring, Palette.GoldLight, 10, 0.45f);
        Ink.LinearFill(c, ring, new SKPoint(0, 0), new SKPoint(W, H), light, col, dark);
        Ink.StrokePath(c, outer, Palette.Outline, 6);
        Ink.StrokePath(c, inner, Palette.Outline, 4);
        using var shine = Ink.Rect(11, 11, W - 22, H - 22, 30);
        Ink.StrokePath(c, shine, Palette.A(Palette.White, 0.45f), 2.5f);
        if (rarity >= 1)
        {
            foreach (var (x, y) in new[] { (22f, 22f), (W - 22f, 22f), (22f, H - 22f), (W - 22f, H - 22f) })
            {
                Ink.Cel(c, Ink.RegularPolygon(x, y, 22, 4), Palette.Gold, new Style(4, 0, SKColors.Transparent));
                Ink.FillPath(c, Ink.RegularPolygon(x, y, 9, 4), Palette.GoldLight);
            }
        }
        if (rarity == 2)
        {
            foreach (var (x, y) in new[] { (W / 2f, 12f), (W / 2f, H - 12f), (12f, H / 2f), (W - 12f, H / 2f) })
            {
                Ink.GlowDot(c, x, y, 26, Palette.Gem);
                Ink.Cel(c, Ink.RegularPolygon(x, y, 14, 4), Palette.Gem, new Style(3.5f, 0, SKColors.Transparent));
            }
        }
    }
}
