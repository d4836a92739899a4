using Nebula.ContentGen.Core;
using Nebula.ContentGen.Heroes;
using SkiaSharp;

namespace Nebula.ContentGen.Interface;

/// <summary>Full-screen backdrops at the 1920×1080 reference size, and the world planets.</summary>
public static class BackgroundArt
{
    public const int W = 1920, H = 1080;
    public const int Worlds = 5;

    public static IEnumerable<Asset> Assets()
    {
        yield return P("Sprites/Backgrounds/stars", W, H, c => Backdrop.Space(c, W, H, Rng.For("stars"), Palette.SpaceViolet, 700, false));
        // A neutral lobby backdrop: the lobby tints it with the hue of the current world.
        yield return P("Sprites/Backgrounds/Lobby", W, H, c => Backdrop.Space(c, W, H, Rng.For("lobby"), Palette.Hex("#8090C0"), 500));
        for (int w = 0; w < Worlds; w++)
        {
            var ww = w;
            yield return P($"Sprites/Backgrounds/World{w}", W, H, c => World(c, ww));
            yield return P($"Sprites/Backgrounds/Planets/{w}", 512, 512, c => Planet(c, 256, 256, 220, Palette.World[ww], Rng.For("planet", ww)));
            // The battle arena in depth: far space, the world's planet, the deck the squad stands on.
            yield return P($"Sprites/Backgrounds/Arena/{w}/Far", W, H, c => Backdrop.Space(c, W, H, Rng.For("arena-far", ww), Palette.World[ww], 650));
            yield return P($"Sprites/Backgrounds/Arena/{w}/Planet", ArenaPlanet, ArenaPlanet, c => ArenaWorld(c, ww));
            yield return P($"Sprites/Backgrounds/Arena/{w}/Deck", W, DeckH, c => Deck(c, ww));
        }
        yield return P("Sprites/Backgrounds/KeyArt", W, H, KeyArt);
    }

    private static Asset P(string path, int w, int h, Action<SKCanvas> draw) => new(path, "png", () => Png.Render(w, h, draw));

    private static void World(SKCanvas c, int w)
    {
        var rng = Rng.For("world", w);
        var tint = Palette.World[w];
        Backdrop.Space(c, W, H, rng, tint, 500);
        Planet(c, 1500 - w * 120, 260 + w * 40, 190 + w * 20, tint, rng);
        // Distant lane of light where the squads fight.
        using var lane = Ink.Rect(0, 640, W, 260);
        Ink.LinearFill(c, lane, new SKPoint(0, 640), new SKPoint(0, 900), Palette.A(tint, 0), Palette.A(tint, 0.16f), Palette.A(tint, 0));
    }

    public const int ArenaPlanet = 1024, DeckH = 960;
    /// <summary>Where the deck's horizon sits in its picture: the party's feet stay below it.</summary>
    public const int DeckHorizon = 70;

    /// <summary>The world's planet large and close, with a few rocks drifting in front of it.</summary>
    private static void ArenaWorld(SKCanvas c, int w)
    {
        var rng = Rng.For("arena-planet", w);
        var tint = Palette.World[w];
        Planet(c, 512, 512, 330, tint, rng);
        for (int i = 0; i < 9; i++)
        {
            var a = rng.Range(0, MathF.Tau);
            var d = rng.Range(380, 480);
            var x = 512 + MathF.Cos(a) * d;
            var y = 512 + MathF.Sin(a) * d * 0.55f;
            var r = rng.Range(6, 18);
            var sides = rng.Int(5, 8);
            using var rock = Ink.RegularPolygon(x, y, r, sides, rng.Range(0, 360));
            Ink.FillPath(c, rock, Palette.Mix(Palette.SpaceDeep, tint, 0.35f));
            using var lit = Ink.RegularPolygon(x - r * 0.25f, y - r * 0.25f, r * 0.55f, sides, rng.Range(0, 360));
            Ink.FillPath(c, lit, Palette.A(Palette.Light(tint, 0.4f), 0.35f));
        }
    }

    /// <summary>
    /// The lane the squads fight over: a glass deck in perspective, lit along its far edge, its grid running to a
    /// vanishing point above the horizon and fading out towards the viewer.
    /// </summary>
    private static void Deck(SKCanvas c, int w)
    {
        var tint = Palette.World[w];
        var glow = Palette.Mix(tint, Palette.Hex("#2FE0FF"), 0.5f);
        float top = DeckHorizon;
        using (var floor = Ink.Rect(0, top, W, DeckH - top))
            Ink.LinearFill(c, floor, new SKPoint(0, top), new SKPoint(0, DeckH),
                Palette.A(Palette.Mix(tint, Palette.SpaceDeep, 0.55f), 0.72f), Palette.A(Palette.Mix(tint, Palette.SpaceDeep, 0.8f), 0.4f),
                Palette.A(Palette.SpaceDeep, 0f));
        // A haze above the far edge, so the deck meets space softly.
        using (var haze = Ink.Rect(0, 0, W, top + 40))
            Ink.LinearFill(c, haze, new SKPoint(0, 0), new SKPoint(0, top + 40), Palette.A(glow, 0), Palette.A(glow, 0.16f), Palette.A(glow, 0));

        c.Save();
        c.ClipRect(new SKRect(0, top, W, DeckH));
        // Rows close together near the horizon and wider towards the viewer.
        float vx = W / 2f, vy = top - 260;
        for (int i = 1; i < 14; i++)
        {
            var k = i / 14f;
            var y = top + (DeckH - top) * k * k;
            Ink.Line(c, 0, y, W, y, Palette.A(glow, 0.16f * (1 - k) + 0.03f), 1.5f + 2f * k);
        }
        for (int i = -16; i <= 16; i++)
        {
            var xb = vx + i * 190f;
            var a = 0.13f - MathF.Abs(i) * 0.005f;
            Ink.Line(c, vx + (xb - vx) * (top - vy) / (DeckH - vy), top, xb, DeckH, Palette.A(glow, MathF.Max(0.03f, a)), 2);
        }
        c.Restore();
        // Panel lights along the far edge and its bright rim.
        var rng = Rng.For("deck", w);
        for (int i = 0; i < 24; i++)
            Ink.GlowDot(c, 40 + i * 80 + rng.Range(-6, 6), top + 6, 14, glow, 0.55f);
        using (var rim = Ink.Rect(0, top - 2, W, 4))
            Ink.Glow(c, rim, glow, 6, 0.9f);
        Ink.Line(c, 0, top, W, top, Palette.A(Palette.Light(glow, 0.6f), 0.9f), 2);
    }

    public static void Planet(SKCanvas c, float x, float y, float r, SKColor col, Rng rng)
    {
        Ink.GlowDot(c, x, y, r * 1.35f, col, 0.35f);
        var tilt = rng.Range(-14, 14);
        var ringW = MathF.Max(3, r * 0.035f);
        // The ring's far half goes behind the planet, the near half in front of it.
        c.Save();
        c.RotateDegrees(tilt, x, y);
        c.ClipRect(new SKRect(x - r * 2, y - r, x + r * 2, y));
        Ink.StrokePath(c, Ink.Oval(x, y, r * 1.65f, r * 0.3f), Palette.A(Palette.Light(col, 0.5f), 0.45f), ringW * 2);
        c.Restore();

        using var body = Ink.Circle(x, y, r);
        Ink.LinearFill(c, body, new SKPoint(x - r, y - r), new SKPoint(x + r * 0.8f, y + r), Palette.Light(col, 0.35f), col, Palette.Shade(col, 0.55f));
        c.Save();
        c.ClipPath(body);
        for (int i = 0; i < 7; i++)
        {
            var yy = y - r + rng.Range(0, 2 * r);
            Ink.FillPath(c, Ink.Oval(x + rng.Range(-r * 0.3f, r * 0.3f), yy, r * 1.3f, rng.Range(r * 0.03f, r * 0.09f)), Palette.A(Palette.Shade(col, 0.35f), 0.3f));
        }
        // Night side away from the top-left light, then a thin lit rim.
        using (var night = Ink.Circle(x + r * 0.45f, y + r * 0.4f, r * 1.05f))
            Ink.SoftGlow(c, night, Palette.SpaceDeep, r * 0.25f, 0.6f);
        c.Restore();
        using (var rim = Ink.Minus(body, Ink.Circle(x + r * 0.06f, y + r * 0.06f, r)))
            Ink.FillPath(c, rim, Palette.A(Palette.White, 0.6f));
        Ink.StrokePath(c, body, Palette.A(Palette.Light(col, 0.6f), 0.5f), MathF.Max(2, r * 0.012f));

        c.Save();
        c.RotateDegrees(tilt, x, y);
        c.ClipRect(new SKRect(x - r * 2, y, x + r * 2, y + r));
        Ink.StrokePath(c, Ink.Oval(x, y, r * 1.65f, r * 0.3f), Palette.A(Palette.Light(col, 0.5f), 0.65f), ringW * 2);
        c.Restore();
    }

    private static void KeyArt(SKCanvas c)
    {
        var rng = Rng.For("keyart");
        Backdrop.Space(c, W, H, rng, Palette.EpicPurple, 600);
        Planet(c, 1600, 820, 420, Palette.World[0], rng);
        Ink.GlowDot(c, 960, 620, 700, Palette.EpicPurple, 0.4f);
        // Three heroes in front of the nebula: the middle one larger and in front.
        var trio = new[] { (Roster.All[1], 560f, 2.3f), (Roster.All[7], 1360f, 2.3f), (Roster.All[0], 960f, 2.8f) };
        foreach (var (h, x, s) in trio)
        {
            c.Save();
            c.Translate(x, H - 40);
            c.Scale(s / HeroPainter.FrameScale, s / HeroPainter.FrameScale);
            c.Translate(-160, -HeroPainter.GroundY);
            Ink.GlowDot(c, 160, 180, 170, h.ElementColor, 0.5f);
            new HeroPainter(h, Pose.For(h.Weapon) with { Face = Expression.Determined }, 3.2f).DrawAll(c);
            c.Restore();
        }
        Backdrop.Vignette(c, W, H, 0.55f);
    }
}
