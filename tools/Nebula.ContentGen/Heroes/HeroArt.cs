/*
 * Lists the image and data files of each hero and paints them. Assets walks the roster and yields
 * entries whose lambdas do the rendering only when they are built. The painting itself is left to
 * HeroPainter: the methods here choose a pose and colours, place the canvas and add scenery.
 * PartsJson describes the four separate layers so that they can be stacked and turned, and it
 * takes its coordinates through the same ToFrame mapping that the painter's scaling follows.
 * Portrait and BigDraw work on other canvas sizes, so they set their own transform before the
 * painter adds its scale.
 */
using System.Globalization;
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Heroes;

/// <summary>Hero pictures: battle figure layers, the small picture, the portrait and five illustrations each.</summary>
public static class HeroArt
{
    public const int Illustrations = 5;
    public const int PortraitSize = 256;
    public const int BigWidth = 720, BigHeight = 900;
    public const float PixelsPerUnit = 200;

    /// <summary>
    /// The order is the stacking order, back to front, and PartsJson writes the index as "order".
    /// It matches the sequence in HeroPainter.DrawAll. The names also serve as file names and as
    /// keys of the pivot table.
    /// </summary>
    public static readonly string[] Parts = { "back", "body", "head", "weapon" };

    /// <summary>
    /// An iterator: nothing is drawn while the list is walked, and each lambda keeps the hero and
    /// part of its own turn.
    /// </summary>
    public static IEnumerable<Asset> Assets()
    {
        foreach (var h in Roster.All)
        {
            var i = h.Index;
            foreach (var part in Parts)
                yield return new Asset($"Prefabs/Chibis/{i}/{part}", "png", () => Png.Render(HeroPainter.Size, HeroPainter.Size, c => DrawPart(c, h, part)));
            yield return new Asset($"Prefabs/Chibis/{i}/parts", "json", () => System.Text.Encoding.UTF8.GetBytes(PartsJson(h)));
            yield return new Asset($"Sprites/Chibis/{i}", "png", () => Png.Render(HeroPainter.Size, HeroPainter.Size, c => Figure(c, h)));
            yield return new Asset($"Portraits/{i}", "png", () => Png.Render(PortraitSize, PortraitSize, c => Portrait(c, h, PortraitSize)));
            // The same head and shoulders with nothing behind them: a dark tint of it is the hero's silhouette.
            yield return new Asset($"Portraits/Cutouts/{i}", "png", () => Png.Render(CutoutSize, CutoutSize, c => Portrait(c, h, CutoutSize, backdrop: false)));
            for (int k = 0; k < Illustrations; k++)
            {
                // A for loop has one shared variable, so a lambda holding k would see its final
                // value when built later. The copy keeps this slot's number.
                var kk = k;
                yield return new Asset($"Sprites/BigDraws/{i}/{k}", "png", () => Png.Render(BigWidth, BigHeight, c => BigDraw(c, h, kk)));
            }
        }
    }

    public static void DrawPart(SKCanvas c, HeroLook h, string part)
    {
        var p = new HeroPainter(h, Pose.For(h.Weapon));
        // "weapon" has no case of its own; it is reached through the default, as is any other
        // name.
        switch (part)
        {
            case "back": p.DrawBack(c); break;
            case "body": p.DrawBody(c); break;
            case "head": p.DrawHead(c); break;
            default: p.DrawWeapon(c); break;
        }
    }

    public static void Figure(SKCanvas c, HeroLook h) => new HeroPainter(h, Pose.For(h.Weapon)).DrawAll(c);

    /// <summary>
    /// Finds where shots start, in frame pixels. It repeats by hand the arm placement of
    /// HeroPainter.DrawWeapon, steps forward by a reach that depends on the weapon, then maps the
    /// point with ToFrame.
    /// </summary>
    public static SKPoint ShootPoint(HeroLook h)
    {
        var pose = Pose.For(h.Weapon);
        var a = pose.ArmFront * MathF.PI / 180f;
        // 4.8 is the shift DrawWeapon gives a broad hero's front arm, 8 * 0.6. The two must change
        // together.
        var sx = HeroPainter.FrontShoulder.X + (h.Broad ? 4.8f : 0);
        // The arm hangs straight down at angle 0 and a negative angle swings it forward. At -90
        // degrees the hand of a slim hero is at (186 + 46, 188) = (232, 188).
        var hand = new SKPoint(sx - MathF.Sin(a) * HeroPainter.ArmLength, HeroPainter.FrontShoulder.Y + MathF.Cos(a) * HeroPainter.ArmLength);
        var reach = h.Weapon switch { Weapon.TwinPistols => 44f, Weapon.ArmCannon => 84f, Weapon.Bow => 70f, Weapon.HexShield => 40f, _ => 24f };
        return HeroPainter.ToFrame(h, new SKPoint(hand.X + reach, hand.Y - 4));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, since a comma would
    /// break the JSON. 84.636 becomes 84.64 and 200 stays 200.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static string PartsJson(HeroLook h)
    {
        var sp = ShootPoint(h);
        // Pivots are in design units and go through ToFrame before they are written. Each name in
        // Parts needs an entry, or the lookup below throws.
        var pivots = new Dictionary<string, SKPoint>
        {
            ["back"] = HeroPainter.BackPivot,
            ["body"] = new(160, HeroPainter.GroundY),
            ["head"] = HeroPainter.NeckPivot,
            ["weapon"] = HeroPainter.FrontShoulder,
        };
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"name\": \"{h.Name}\",\n");
        sb.Append($"  \"size\": [{HeroPainter.Size}, {HeroPainter.Size}],\n");
        sb.Append($"  \"pixelsPerUnit\": {F(PixelsPerUnit)},\n");
        sb.Append($"  \"origin\": [160, {F(HeroPainter.GroundY)}],\n");
        sb.Append($"  \"shootPoint\": [{F(sp.X)}, {F(sp.Y)}],\n");
        // The bar point scales with the hero: for scale 1 it lands at y 306 - 286 * 0.9 = 48.6,
        // for scale 0.86 at 84.64.
        var bar = HeroPainter.ToFrame(h, new SKPoint(160, 20));
        sb.Append($"  \"hpBar\": [{F(bar.X)}, {F(bar.Y)}],\n");
        sb.Append("  \"parts\": [\n");
        for (int i = 0; i < Parts.Length; i++)
        {
            var part = Parts[i];
            var pv = HeroPainter.ToFrame(h, pivots[part]);
            // The layer is drawn here as well, to measure its bounds, so the rectangle follows the
            // artwork without being kept by hand.
            var rect = Png.OpaqueBounds(HeroPainter.Size, HeroPainter.Size, c => DrawPart(c, h, part));
            sb.Append($"    {{ \"name\": \"{part}\", \"file\": \"{part}.png\", \"order\": {i}, \"offset\": [0, 0], \"pivot\": [{F(pv.X)}, {F(pv.Y)}], \"rect\": {Png.Json(rect)} }}");
            sb.Append(i < Parts.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    public const int CutoutSize = 128;

    /// <summary>
    /// Laid out on a 256-unit square and scaled to size, so the 128-pixel cutout has the same
    /// framing at half scale. Without the backdrop the fill, glow and vignette are all left out and
    /// only the figure is painted.
    /// </summary>
    public static void Portrait(SKCanvas c, HeroLook h, int size, bool backdrop = true)
    {
        if (backdrop) Backdrop.Rarity(c, size, size, h.Rarity);
        var s = size / 256f;
        c.Save();
        c.Scale(s, s);
        if (backdrop) Ink.GlowDot(c, 128, 118, 130, h.ElementColor, 0.45f);
        // Frame the head the same way for every hero, small ones included.
        var head = HeroPainter.ToFrame(h, new SKPoint(160, 112));
        // Dividing by the hero's own scale cancels the one the painter applies, leaving 1.28 for
        // everyone. For scale 0.86 that is 1.28 / 0.774, about 1.65.
        var k = 1.28f / HeroPainter.ScaleOf(h);
        c.Translate(128, 136);
        c.Scale(k, k);
        c.Translate(-head.X, -head.Y);
        var look = h;
        var pose = Pose.For(h.Weapon) with { Face = Expression.Smile };
        // Arms down-ish and weapon kept: the head and shoulders are what reads at 96 px.
        new HeroPainter(look, pose, 4f).DrawAll(c);
        c.Restore();
        if (backdrop) Backdrop.Vignette(c, size, size, 0.35f);
    }

    /// <summary>Illustration k: 0 the standard look, then action close-up, light outfit, night battle and a gold gala.</summary>
    public static void BigDraw(SKCanvas c, HeroLook h, int k)
    {
        // The key holds hero and slot, so each picture has its own sequence. The backdrop, the
        // scene and the sparkle are all handed this generator.
        var rng = Rng.For($"bigdraw/{h.Index}/{k}");
        var look = k switch
        {
            // A light festival outfit trimmed in the element colour.
            2 => h with { Main = Palette.Mix(h.Main, Palette.ElementLight[h.Element], 0.65f), Trim = h.ElementColor, Accent = Palette.Mix(h.Accent, Palette.ElementLight[h.Element], 0.3f) },
            3 => h with { Main = Palette.Mix(h.Main, Palette.Hex("#1A1436"), 0.55f), Accent = Palette.Mix(h.Accent, Palette.Hex("#1A1436"), 0.4f) },
            4 => h with { Trim = Palette.Gold, Accent = Palette.Mix(h.Accent, Palette.GoldDark, 0.5f) },
            _ => h,
        };
        var basePose = Pose.For(h.Weapon);
        var pose = k switch
        {
            1 => basePose with { ArmFront = basePose.ArmFront - 22, Lean = 7, HeadTilt = 4, Face = Expression.Determined },
            2 => basePose with { HeadTilt = -7, Face = Expression.Joy, Lean = -3 },
            3 => basePose with { ArmFront = basePose.ArmFront - 10, Lean = -4, Face = Expression.Shout },
            4 => basePose with { HeadTilt = 5, Face = Expression.Smile, ArmFront = basePose.ArmFront - 30, Lean = 3 },
            _ => basePose,
        };

        Backdrop.Element(c, BigWidth, BigHeight, h.Element, rng, 0.2f, k);
        var el = h.ElementColor;
        switch (k)
        {
            case 1: SpeedLines(c, rng, el); break;
            case 2: Planet(c, rng, el); break;
            case 3: NightBattle(c, rng); break;
            case 4: GoldBurst(c); break;
        }
        // A pale halo behind the hero keeps the dark outline readable on a background of the same hue.
        Ink.GlowDot(c, 360, 400, 360, Palette.ElementLight[h.Element], 0.35f);

        // Full figure on even slots, closer half figure on odd ones.
        var scale = (k % 2 == 1 ? 3.3f : 2.7f) / HeroPainter.FrameScale;
        // The painter multiplies by FrameScale again, so dividing by it above leaves a net 3.3 or
        // 2.7 times the hero's own scale.
        c.Save();
        if (k % 2 == 1)
        {
            c.Translate(BigWidth / 2f + 20, 440);
            c.Scale(scale, scale);
            // The chest is located as if the hero had scale 1, so a small hero is not pulled up to
            // the same height. With scale 0.86 the chest sits about 72 pixels below the anchor at
            // y 440.
            var chest = HeroPainter.ToFrame(h with { Scale = 1f }, new SKPoint(170, 150));
            c.Translate(-chest.X, -chest.Y);
        }
        else
        {
            // A lit floor under the feet grounds the full-figure shots.
            Ink.GlowDot(c, BigWidth / 2f - 10, BigHeight - 30, 300, el, 0.5f);
            Ink.StrokePath(c, Ink.Oval(BigWidth / 2f - 10, BigHeight - 28, 230, 40), Palette.A(Palette.ElementLight[h.Element], 0.7f), 4);
            Ink.StrokePath(c, Ink.Oval(BigWidth / 2f - 10, BigHeight - 28, 160, 26), Palette.A(Palette.White, 0.35f), 2);
            c.Translate(BigWidth / 2f - 10, BigHeight - 24);
            c.Scale(scale, scale);
            // (160, GroundY) is the fixed point of the painter's scaling and lean, so the feet
            // stand at (350, 876) for every hero and pose.
            c.Translate(-160, -HeroPainter.GroundY);
        }
        new HeroPainter(look, pose, 3.2f).DrawAll(c);
        c.Restore();

        // Foreground sparkle in the element colour.
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(0, BigWidth), y = rng.Range(0, BigHeight), r = rng.Range(2, 7);
            Ink.GlowDot(c, x, y, r * 4, Palette.ElementLight[h.Element], 0.7f);
            Ink.FillPath(c, Ink.Star(x, y, r * 1.6f, r * 0.4f, 4, 0), Palette.A(Palette.White, 0.8f));
        }
        Backdrop.Vignette(c, BigWidth, BigHeight, 0.5f);
    }

    /// <summary>A battle behind the hero: enemy ships in the dark, tracer fire and a distant blast.</summary>
    private static void NightBattle(SKCanvas c, Rng rng)
    {
        Ink.GlowDot(c, 360, 300, 420, Palette.SuperRim, 0.2f);
        Ink.GlowDot(c, 600, 140, 120, Palette.EngineHot, 0.6f);
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            c.Translate(i == 1 ? 10 : 440 + i * 40, 30 + i * 130);
            c.Scale(1.1f - i * 0.2f);
            // The filter acts when the layer is restored, and SrcATop tints only pixels the ship
            // has covered, so the backdrop around it stays as it was. The inner Restore ends the
            // layer, the outer one the placement.
            using (var dim = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Palette.A(Palette.SpaceDeep, 0.55f), SKBlendMode.SrcATop) })
            {
                c.SaveLayer(dim);
                Enemies.ShipArt.Ship(c, 3 + i * 4, false);
                c.Restore();
            }
            c.Restore();
        }
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(0, BigWidth), y = rng.Range(60, 500);
            Ink.Line(c, x, y, x + 60, y - 10, Palette.A(Palette.Element[rng.Int(0, 5)], 0.7f), 3);
        }
    }

    private static void SpeedLines(SKCanvas c, Rng rng, SKColor col)
    {
        for (int i = 0; i < 40; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            // Lines start at least 260 from the centre, which keeps the hero's area clear, and run
            // 600 or more, the distance to the farthest corner, so no inner end shows.
            float r0 = rng.Range(260, 340), r1 = rng.Range(600, 900);
            Ink.Line(c, 360 + MathF.Cos(a) * r0, 420 + MathF.Sin(a) * r0, 360 + MathF.Cos(a) * r1, 420 + MathF.Sin(a) * r1, Palette.A(Palette.White, rng.Range(0.1f, 0.35f)), rng.Range(2, 6));
        }
    }

    private static void Planet(SKCanvas c, Rng rng, SKColor col)
    {
        using var planet = Ink.Circle(560, 180, 120);
        Ink.LinearFill(c, planet, new SKPoint(450, 70), new SKPoint(670, 290), Palette.Light(col, 0.3f), Palette.Shade(col, 0.6f), Palette.SpaceDeep);
        Ink.StrokePath(c, Ink.Oval(560, 190, 190, 36), Palette.A(Palette.White, 0.35f), 6);
        Backdrop.Stars(c, BigWidth, 400, rng, 80);
    }

    private static void GoldBurst(SKCanvas c)
    {
        // 28 rays, pi / 14 apart, close the circle. Each is 0.1 radians wide in a step of about
        // 0.22, so gaps remain, and a length of 900 passes every corner.
        for (int i = 0; i < 28; i++)
        {
            var a = i * MathF.PI / 14;
            using var ray = Ink.Poly(360, 380, 360 + MathF.Cos(a - 0.05f) * 900, 380 + MathF.Sin(a - 0.05f) * 900, 360 + MathF.Cos(a + 0.05f) * 900, 380 + MathF.Sin(a + 0.05f) * 900);
            Ink.FillPath(c, ray, Palette.A(Palette.GoldLight, 0.12f));
        }
        Ink.GlowDot(c, 360, 380, 300, Palette.Gold, 0.5f);
    }
}
