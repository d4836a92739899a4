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
            yield return P($"Sprites/UI/Map/Planets/{w}", MapPlanetSize, MapPlanetSize, c => MapPlanet(c, ww));
            // The battle arena in depth: far space, the world's planet, the deck the squad stands on.
            // The planet is painted into the far layer: a layer of its own cost the battle a fifth of its frame
            // in the window, where every full-screen picture is paid for in fill.
            yield return P($"Sprites/Backgrounds/Arena/{w}/Far", W, H, c => ArenaFar(c, ww));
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

    public const int DeckH = 960, MapPlanetSize = 1024;

    /// <summary>
    /// The world map's planet, close enough to see its ground: ocean and islands (world 0), dunes and craters (1),
    /// jungle and rivers (2), crystal fields (3), lava under a cracked crust (4); clouds, a night side away from the
    /// top-left light and a glowing atmosphere.
    /// </summary>
    private static void MapPlanet(SKCanvas c, int w)
    {
        var rng = Rng.For("map-planet", w);
        var col = Palette.World[w];
        float m = MapPlanetSize / 2f, r = m * 0.86f;
        Ink.GlowDot(c, m, m, m, Palette.Light(col, 0.3f), 0.55f);
        using var body = Ink.Circle(m, m, r);
        var (sea, land, accent) = w switch
        {
            0 => (Palette.Hex("#1F4FC8"), Palette.Hex("#3FC48A"), Palette.Hex("#F2E3A0")),
            1 => (Palette.Hex("#C8602A"), Palette.Hex("#F0A850"), Palette.Hex("#7A3418")),
            2 => (Palette.Hex("#147A5A"), Palette.Hex("#2FD07A"), Palette.Hex("#2FA0E0")),
            3 => (Palette.Hex("#3A1A78"), Palette.Hex("#8A5AF0"), Palette.Hex("#E0B0FF")),
            _ => (Palette.Hex("#FF5A2A"), Palette.Hex("#3A1420"), Palette.Hex("#FFD84A")),
        };
        Ink.LinearFill(c, body, new SKPoint(m - r, m - r), new SKPoint(m + r, m + r), Palette.Light(sea, 0.25f), sea, Palette.Shade(sea, 0.4f));
        c.Save();
        c.ClipPath(body);
        // Land masses: lumpy blobs, each with a lighter coast and a darker heart.
        var blobs = w == 4 ? 16 : 11;
        for (int i = 0; i < blobs; i++)
        {
            var bx = m + rng.Range(-r, r);
            var by = m + rng.Range(-r, r);
            var br = rng.Range(r * 0.12f, r * 0.34f);
            using var blob = Blob(bx, by, br, rng);
            Ink.FillPath(c, blob, Palette.Light(land, 0.15f));
            using var inner = Blob(bx + br * 0.08f, by + br * 0.08f, br * 0.72f, rng);
            Ink.FillPath(c, inner, land);
            if (w == 4) Ink.StrokePath(c, blob, Palette.A(accent, 0.8f), 5);
        }
        // The world's own marks.
        for (int i = 0; i < 26; i++)
        {
            var x = m + rng.Range(-r, r);
            var y = m + rng.Range(-r, r);
            switch (w)
            {
                case 1:
                    var cr = rng.Range(10, 38);
                    Ink.FillPath(c, Ink.Circle(x, y, cr), Palette.A(accent, 0.45f));
                    Ink.StrokePath(c, Ink.Circle(x - 2, y - 2, cr), Palette.A(Palette.Light(land, 0.5f), 0.5f), 3);
                    break;
                case 2:
                    using (var river = Ink.Svg($"M {x} {y} q {rng.Range(-60, 60)} {rng.Range(20, 60)} {rng.Range(40, 120)} {rng.Range(40, 100)}"))
                        Ink.StrokePath(c, river, Palette.A(accent, 0.7f), rng.Range(3, 7));
                    break;
                case 3:
                    var cs = rng.Range(12, 30);
                    Ink.FillPath(c, Ink.Poly(x, y - cs, x + cs * 0.45f, y, x, y + cs * 0.6f, x - cs * 0.45f, y), Palette.A(accent, 0.75f));
                    Ink.GlowDot(c, x, y, cs * 1.6f, accent, 0.25f);
                    break;
                case 4:
                    Ink.GlowDot(c, x, y, rng.Range(16, 40), accent, 0.45f);
                    break;
                default:
                    Ink.FillPath(c, Ink.Oval(x, y, rng.Range(6, 16), rng.Range(4, 9)), Palette.A(accent, 0.8f));
                    break;
            }
        }
        // Cloud streaks drifting across, then the night side and a lit rim.
        for (int i = 0; i < 6; i++)
        {
            var y = m - r + rng.Range(0, 2 * r);
            using var cloud = Ink.Oval(m + rng.Range(-r * 0.5f, r * 0.5f), y, rng.Range(r * 0.25f, r * 0.55f), rng.Range(12, 26));
            Ink.SoftGlow(c, cloud, Palette.A(Palette.White, w == 4 ? 0.08f : 0.18f), 14);
        }
        using (var night = Ink.Circle(m + r * 0.5f, m + r * 0.45f, r * 1.1f))
            Ink.SoftGlow(c, night, Palette.SpaceDeep, r * 0.3f, 0.62f);
        c.Restore();
        using (var rim = Ink.Minus(body, Ink.Circle(m + r * 0.05f, m + r * 0.05f, r)))
            Ink.FillPath(c, rim, Palette.A(Palette.White, 0.55f));
        Ink.GlowStroke(c, body, Palette.Light(col, 0.4f), 10, 14, 0.7f);
        Ink.StrokePath(c, body, Palette.A(Palette.Light(col, 0.6f), 0.8f), 3);
    }

    /// <summary>A lumpy closed shape: a circle whose radius wanders smoothly.</summary>
    private static SKPath Blob(float x, float y, float r, Rng rng)
    {
        const int n = 28;
        var a1 = rng.Range(0, MathF.Tau);
        var a2 = rng.Range(0, MathF.Tau);
        var xy = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            var t = i / (float)n * MathF.Tau;
            var k = 1 + 0.22f * MathF.Sin(t * 3 + a1) + 0.12f * MathF.Sin(t * 5 + a2);
            xy[2 * i] = x + MathF.Cos(t) * r * k;
            xy[2 * i + 1] = y + MathF.Sin(t) * r * k * 0.85f;
        }
        return Ink.Poly(xy);
    }
    /// <summary>Where the deck's horizon sits in its picture: the party's feet stay below it.</summary>
    public const int DeckHorizon = 70;

    /// <summary>Far space with the world's planet large and close in the upper right, a few rocks drifting by it.</summary>
    private static void ArenaFar(SKCanvas c, int w)
    {
        Backdrop.Space(c, W, H, Rng.For("arena-far", w), Palette.World[w], 650);
        var rng = Rng.For("arena-planet", w);
        var tint = Palette.World[w];
        const float px = 1510, py = 240, pr = 280;
        Planet(c, px, py, pr, tint, rng);
        for (int i = 0; i < 9; i++)
        {
            var a = rng.Range(0, MathF.Tau);
            var d = rng.Range(pr * 1.15f, pr * 1.45f);
            var x = px + MathF.Cos(a) * d;
            var y = py + MathF.Sin(a) * d * 0.55f;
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
        // The trio stands on a lit disc above the bottom band, which stays dark and empty for the load bar.
        const float feet = H - 175;
        using (var floor = Ink.Rect(0, feet - 60, W, H - feet + 60))
            Ink.LinearFill(c, floor, new SKPoint(0, feet - 60), new SKPoint(0, H), Palette.A(Palette.SpaceDeep, 0), Palette.A(Palette.SpaceDeep, 0.75f));
        using (var disc = Ink.Oval(960, feet, 700, 58))
        {
            Ink.FillPath(c, disc, Palette.A(Palette.Cyan, 0.10f));
            Ink.GlowStroke(c, disc, Palette.Cyan, 4, 10, 0.5f);
        }
        // Three heroes in front of the nebula: the middle one larger and in front.
        var trio = new[] { (Roster.All[1], 600f, 1.9f), (Roster.All[7], 1320f, 1.9f), (Roster.All[0], 960f, 2.3f) };
        foreach (var (h, x, s) in trio)
        {
            c.Save();
            c.Translate(x, feet);
            c.Scale(s / HeroPainter.FrameScale, s / HeroPainter.FrameScale);
            c.Translate(-160, -HeroPainter.GroundY);
            Ink.GlowDot(c, 160, 180, 170, h.ElementColor, 0.5f);
            new HeroPainter(h, Pose.For(h.Weapon) with { Face = Expression.Determined }, 3.2f).DrawAll(c);
            c.Restore();
        }
        Backdrop.Vignette(c, W, H, 0.55f);
    }
}
