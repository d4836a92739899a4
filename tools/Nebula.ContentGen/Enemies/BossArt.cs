/*
 * Draws the three bosses as vector art and lists the result as named PNG and JSON assets, each
 * with a delegate that builds its bytes. Hull, Lights and Core paint three layers in one shared
 * 640 by 512 frame, so they line up when stacked in that order, which is how Draw composes a whole
 * boss. The position tables (ShootPoints, Emitters, LaserPorts, Eye) feed both the painting and
 * the exported JSON, so moving a point moves the art and the data together. Bosses are numbered
 * from 1, while the colour arrays are indexed from 0.
 */
using System.Globalization;
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Enemies;

/// <summary>
/// The three crisis bosses, the climax of the game: each a layered hull in its element's colours with armour plates,
/// weapon pods, shield emitters or laser ports, a separate glowing eye (its weak point) and a lights layer of
/// engines, strips and cracks that the battle pulses. Boss 1 the Dread Colossus (Marcial: chevrons and blades),
/// boss 2 the Aegis Leviathan (Order: halos and rays), boss 3 the Prism Devourer (Chaos: cracks and void).
/// </summary>
public static class BossArt
{
    /// <summary>
    /// Frame size in pixels, with y growing downwards. The art is mirrored about y = 256, half of
    /// H, and coordinates in the drawing methods are literals for this size, so changing W or H
    /// alone does not rescale them.
    /// </summary>
    public const int W = 640, H = 512;
    /// <summary>
    /// Written to the JSON as the sprite scale: 640 by 512 pixels at 128 per unit is 5 by 4 units.
    /// </summary>
    public const float PixelsPerUnit = 128;

    /// <summary>Accent by boss, the colour of its element.</summary>
    public static readonly SKColor[] Accent = { Palette.Hex("#FF3B5C"), Palette.Hex("#FFD84A"), Palette.Hex("#B04BFF") };
    /// <summary>
    /// Base armour colour, indexed by boss number minus one like Accent; Hull derives its darker
    /// and lighter tones from it.
    /// </summary>
    private static readonly SKColor[] Plate = { Palette.Hex("#6E5A74"), Palette.Hex("#5C6A8E"), Palette.Hex("#4E3F72") };

    public static IEnumerable<Asset> Assets()
    {
        for (int b = 1; b <= 3; b++)
        {
            // The delegates capture a variable, not its value, and the loop has a single b that
            // ends at 4. This copy per pass keeps each delegate on its own boss even when it runs
            // after the loop.
            var bb = b;
            var folder = $"Prefabs/Bosses/Boss{b}";
            yield return new Asset(folder + "/hull", "png", () => Png.Render(W, H, c => Hull(c, bb)));
            yield return new Asset(folder + "/glow", "png", () => Png.Render(W, H, c => Lights(c, bb)));
            yield return new Asset(folder + "/core", "png", () => Png.Render(W, H, c => Core(c, bb)));
            yield return new Asset(folder + "/parts", "json", () => System.Text.Encoding.UTF8.GetBytes(Json(bb)));
            // Scaling by 256 / 640 = 0.4 makes the frame 256 wide and 204.8 high. The translation
            // comes first, so it counts in sprite pixels: 28 down puts the picture at about 28 to
            // 233, close to the middle of the square.
            yield return new Asset($"Sprites/Bosses/{b - 1}", "png", () => Png.Render(256, 256, c => { c.Translate(-2, 28); c.Scale(256f / W); Draw(c, bb); }));
        }
        // The shield and the laser are stored once, beside the boss folders, which is why the JSON
        // refers to them with "../".
        yield return new Asset("Prefabs/Bosses/shield", "png", () => Png.Render(160, 160, Shield));
        yield return new Asset("Prefabs/Bosses/laser", "png", () => Png.Render(512, 64, Laser));
    }

    /// <summary>The whole boss, as the pictures of the crisis screens show it.</summary>
    public static void Draw(SKCanvas c, int b)
    {
        Hull(c, b);
        // The lights are painted on a transparent bitmap of their own and then added to the hull
        // with Plus, so they brighten what lies below instead of covering it. The core comes last,
        // so that neither plates nor lights hide the eye.
        using var lights = Png.Draw(W, H, cc => Lights(cc, b));
        using var paint = new SKPaint { BlendMode = SKBlendMode.Plus };
        using var image = SKImage.FromBitmap(lights);
        // Linear filtering matters because the caller may have scaled the canvas, as the 0.4
        // sprite does.
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        Core(c, b);
    }

    // ----- where things are, in frame pixels -----

    public static (float X, float Y)[] ShootPoints(int b) => b switch
    {
        1 => new[] { (46f, 256f), (150f, 112f), (150f, 400f) },
        2 => new[] { (52f, 256f), (196f, 138f), (196f, 374f), (120f, 256f) },
        _ => new[] { (60f, 196f), (60f, 316f), (220f, 96f), (220f, 416f) },
    };

    /// <summary>Boss 2: the shield emitters on the hull, and where their shields stand: a wall in front of the nose.</summary>
    public static (float X, float Y)[] Emitters(int b) => b switch
    {
        2 => new[] { (170f, 96f), (96f, 256f), (170f, 416f) },
        3 => new[] { (86f, 150f), (86f, 362f) },
        _ => Array.Empty<(float, float)>(),
    };

    /// <summary>
    /// Negative x values are meant: these spots lie to the left of the frame, ahead of the nose.
    /// The middle one stands 34 pixels further out than its neighbours, which gives the wall a
    /// slight point.
    /// </summary>
    public static (float X, float Y)[] ShieldSpots => new[] { (-6f, 128f), (-40f, 256f), (-6f, 384f) };

    /// <summary>Boss 3: where each laser leaves its port.</summary>
    public static (float X, float Y)[] LaserPorts => new[] { (34f, 150f), (34f, 362f) };

    /// <summary>
    /// Centre of the eye. Hull cuts the socket here, Core paints the eye here and Json exports it
    /// as the pivot of the core part, so the three stay together if it moves.
    /// </summary>
    public static (float X, float Y) Eye(int b) => b switch
    {
        1 => (130f, 256f),
        2 => (214f, 256f),
        _ => (206f, 256f),
    };

    // ----- the hull -----

    public static void Hull(SKCanvas c, int b)
    {
        // The array lookup limits b to 1, 2 or 3. Other numbers throw here, before the default
        // case of the switch could draw them as boss 3.
        var accent = Accent[b - 1];
        var plate = Plate[b - 1];
        var dark = Palette.Shade(plate, 0.45f);
        var light = Palette.Light(plate, 0.3f);
        // The heavy style goes to the main masses and the thin one to details, so that small parts
        // are not swallowed by their outlines.
        var s = new Style(7f, 6f, accent);
        var thin = new Style(4f, 3f, accent);
        switch (b)
        {
            case 1: Colossus(c, accent, plate, dark, light, s, thin); break;
            case 2: Leviathan(c, accent, plate, dark, light, s, thin); break;
            default: Devourer(c, accent, plate, dark, light, s, thin); break;
        }
        // Engines and socket are painted after the body so that they sit on top of its plates.
        Engines(c, b);
        // The eye's socket; the eye itself is its own part.
        var (ex, ey) = Eye(b);
        // The dark opening of 50 by 38 leaves a rim of shadow around the 42 by 31 eye that Core
        // paints over it.
        Ink.Cel(c, Ink.Oval(ex, ey, 62, 48), Palette.HullDark, thin, 10);
        Ink.FillPath(c, Ink.Oval(ex, ey, 50, 38), Palette.Outline);
    }

    private static void Rivets(SKCanvas c, float x0, float y0, float x1, float y1, int n)
    {
        // Runs to n inclusive, so n counts the gaps and n + 1 rivets appear, one on each end
        // point. With n = 6 from x = 130 to 290 there are seven, about 26.7 pixels apart. n must
        // be at least 1, as it is the divisor below.
        for (int i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var x = x0 + (x1 - x0) * t;
            var y = y0 + (y1 - y0) * t;
            Ink.FillPath(c, Ink.Circle(x, y, 4), Palette.A(Palette.Outline, 0.8f));
            // The small pale dot, shifted up and to the left, reads as a highlight on the rivet
            // head.
            Ink.FillPath(c, Ink.Circle(x - 1.2f, y - 1.2f, 1.8f), Palette.A(Palette.White, 0.55f));
        }
    }

    /// <summary>
    /// The path data may hold several M commands, so one call can draw a set of separate seams.
    /// </summary>
    private static void Seam(SKCanvas c, string d) => Ink.StrokePath(c, Ink.Svg(d), Palette.A(Palette.Outline, 0.55f), 3);

    /// <summary>
    /// Painted from back to front: blades, hull wedge, inner panels, then details. Upper and lower
    /// shapes are mirrored by y to 512 - y, for example 160 to 352 and 30 to 482, so a change to
    /// one needs the same change in its twin.
    /// </summary>
    private static void Colossus(SKCanvas c, SKColor accent, SKColor plate, SKColor dark, SKColor light, Style s, Style thin)
    {
        // Swept blades above and below, a keel of armour, the wedge of the hull and its gun pods.
        Ink.Cel(c, Ink.Svg("M250 160 L 470 30 L 608 44 L 540 96 L 470 206 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M250 352 L 470 482 L 608 468 L 540 416 L 470 306 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M300 150 L 470 70 L 520 82 L 440 170 Z"), Palette.Mix(dark, accent, 0.25f), thin);
        Ink.Cel(c, Ink.Svg("M300 362 L 470 442 L 520 430 L 440 342 Z"), Palette.Mix(dark, accent, 0.25f), thin);
        Ink.Cel(c, Ink.Svg("M24 256 L 110 156 L 300 116 L 584 146 L 626 214 L 626 298 L 584 366 L 300 396 L 110 356 Z"), plate, s);
        Ink.Cel(c, Ink.Svg("M180 196 L 560 184 L 600 226 L 600 286 L 560 328 L 180 316 Z"), dark, thin, 18);
        Ink.Cel(c, Ink.Svg("M230 214 L 540 206 L 560 232 L 560 280 L 540 306 L 230 298 Z"), light, thin, 12);
        // Chevrons of the blade-wielding element along the spine.
        for (int i = 0; i < 4; i++)
        {
            // x takes 300, 362, 424 and 486; the last chevron ends at 534, still on the light
            // panel. Lights repeats this outline with the same numbers, and the glow only fits
            // while both agree.
            var x = 300 + i * 62;
            Ink.Cel(c, Ink.Poly(x, 228, x + 34, 256, x, 284, x + 14, 284, x + 48, 256, x + 14, 228), accent, new Style(3, 0, SKColors.Transparent));
        }
        Seam(c, "M110 156 L 180 196 M 110 356 L 180 316 M 300 116 L 300 200 M 300 396 L 300 312 M 440 124 L 440 190 M 440 388 L 440 322");
        Rivets(c, 130, 170, 290, 132, 6);
        Rivets(c, 130, 342, 290, 380, 6);
        // The twin gun pods and their barrels.
        foreach (var (x, y) in ShootPoints(1).Skip(1))
        {
            // Skip(1) leaves out the first shoot point, which belongs to the prow cannon. The
            // other two place the pods, so their order in ShootPoints matters. Relative to the
            // point, the pod starts 10 pixels behind it and the barrel reaches 20 pixels ahead of
            // it.
            Ink.Cel(c, Ink.Rect(x + 10, y - 30, 130, 60, 18), plate, s);
            Ink.Cel(c, Ink.Rect(x + 30, y - 18, 80, 36, 10), dark, thin);
            Ink.Cel(c, Ink.Rect(x - 8, y - 12, 40, 24, 6), Palette.HullDark, thin);
            Ink.Cel(c, Ink.Rect(x - 20, y - 7, 20, 14, 4), Palette.Hull, thin);
        }
        // The prow cannon under the eye.
        Ink.Cel(c, Ink.Svg("M24 256 L 70 232 L 96 240 L 96 272 L 70 280 Z"), Palette.HullDark, thin);
    }

    /// <summary>
    /// The order matters here as well: the rays go down before the dome, which then covers their
    /// inner ends. Plates and seams are mirrored about y = 256, as on the other bosses.
    /// </summary>
    private static void Leviathan(SKCanvas c, SKColor accent, SKColor plate, SKColor dark, SKColor light, Style s, Style thin)
    {
        // A round fortress: outer ring of plates, the inner dome with its halo, buttresses to the engines.
        Ink.Cel(c, Ink.Svg("M420 70 L 590 110 L 610 170 L 470 180 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M420 442 L 590 402 L 610 342 L 470 332 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M320 56 C 520 56, 626 150, 626 256 C 626 362, 520 456, 320 456 C 170 456, 60 380, 40 256 C 60 132, 170 56, 320 56 Z"), plate, s);
        Ink.Cel(c, Ink.Svg("M320 96 C 490 96, 590 170, 590 256 C 590 342, 490 416, 320 416 C 200 416, 110 350, 90 256 C 110 162, 200 96, 320 96 Z"), dark, thin, 14);
        // Rays of order from the dome to the rim.
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart, start at radius 110, the edge of the dome. They end
            // on an ellipse of 150 by 140, slightly flattened like the hull: ray 0 runs from x =
            // 450 to 490, ray 3 from y = 366 to 396.
            var a = i * MathF.PI / 6;
            Ink.Line(c, 340 + 110 * MathF.Cos(a), 256 + 110 * MathF.Sin(a), 340 + 150 * MathF.Cos(a), 256 + 140 * MathF.Sin(a), Palette.A(accent, 0.7f), 5);
        }
        Ink.Cel(c, Ink.Circle(340, 256, 110), light, s, 18);
        Ink.Cel(c, Ink.Circle(340, 256, 76), plate, thin, 12);
        for (int i = 0; i < 6; i++)
        {
            // Six hexagons sit 60 degrees apart at radius 52. With a radius of 22 each they reach
            // 74 at most, just inside the plate of radius 76, and since neighbouring centres are
            // 52 apart they do not touch.
            var a = i * MathF.PI / 3;
            Ink.StrokePath(c, Ink.RegularPolygon(340 + 52 * MathF.Cos(a), 256 + 52 * MathF.Sin(a), 22, 6, 0), Palette.A(accent, 0.75f), 3);
        }
        // Lights glows along this same circle, so centre and radius must match there.
        Ink.StrokePath(c, Ink.Circle(340, 256, 126), Palette.A(accent, 0.9f), 4);
        Seam(c, "M90 256 L 40 256 M 320 56 L 320 96 M 320 456 L 320 416 M 520 92 L 490 126 M 520 420 L 490 386");
        Rivets(c, 190, 86, 460, 80, 8);
        Rivets(c, 190, 426, 460, 432, 8);
        // The shield emitters, each a hexagon lens on a plinth, and two flank guns.
        foreach (var (x, y) in Emitters(2))
        {
            Ink.Cel(c, Ink.Circle(x + 10, y, 40), Palette.HullDark, s);
            // The lens centre is x + 6, which Lights uses for the cyan glow of the emitter.
            Ink.Cel(c, Ink.RegularPolygon(x + 6, y, 28, 6, 0), Palette.Mix(Palette.Cyan, Palette.White, 0.3f), thin);
        }
        foreach (var (x, y) in ShootPoints(2).Skip(1).Take(2))
        {
            // Only the second and third shoot points get a gun. The first lies at the nose and the
            // fourth on the middle emitter, so neither is given a turret.
            Ink.Cel(c, Ink.Rect(x + 4, y - 20, 88, 40, 12), plate, thin);
            Ink.Cel(c, Ink.Rect(x - 16, y - 9, 28, 18, 5), Palette.HullDark, thin);
        }
    }

    /// <summary>
    /// Horns first, then body, maw, ribs, cracks and guns, each over the one before. The mirrored
    /// halves again add up to y = 512.
    /// </summary>
    private static void Devourer(SKCanvas c, SKColor accent, SKColor plate, SKColor dark, SKColor light, Style s, Style thin)
    {
        // Horns, a ribbed maw, the body split by burning cracks of the void.
        Ink.Cel(c, Ink.Svg("M250 126 C 290 40, 420 8, 590 18 C 500 56, 450 104, 430 166 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M250 386 C 290 472, 420 504, 590 494 C 500 456, 450 408, 430 346 Z"), dark, s);
        Ink.Cel(c, Ink.Svg("M300 110 C 340 70, 400 52, 470 50 C 420 80, 400 110, 390 140 Z"), Palette.Mix(dark, accent, 0.3f), thin);
        Ink.Cel(c, Ink.Svg("M300 402 C 340 442, 400 460, 470 462 C 420 432, 400 402, 390 372 Z"), Palette.Mix(dark, accent, 0.3f), thin);
        Ink.Cel(c, Ink.Svg("M40 256 C 70 146, 200 100, 350 108 C 490 116, 604 180, 626 256 C 604 332, 490 396, 350 404 C 200 412, 70 366, 40 256 Z"), plate, s);
        // The maw: jaws around a void mouth under the eye.
        Ink.Cel(c, Ink.Svg("M40 256 C 60 210, 110 196, 150 206 L 120 256 L 150 306 C 110 316, 60 302, 40 256 Z"), dark, thin);
        // The upper teeth shorten towards the back: the base drops 2 pixels per step while the
        // tips stay at y = 246, from 20 pixels down to 12. The last one ends at x = 142, just
        // short of the eye socket at 144.
        for (int i = 0; i < 5; i++)
            Ink.Cel(c, Ink.Poly(62 + i * 16, 226 + i * 2, 70 + i * 16, 246, 78 + i * 16, 228 + i * 2), Palette.StarWhite, new Style(2, 0, SKColors.Transparent));
        // Mirror image of the upper row, with tips at y = 266, which leaves a gap of 20 pixels
        // between the jaws.
        for (int i = 0; i < 5; i++)
            Ink.Cel(c, Ink.Poly(62 + i * 16, 286 - i * 2, 70 + i * 16, 266, 78 + i * 16, 284 - i * 2), Palette.StarWhite, new Style(2, 0, SKColors.Transparent));
        // Ribs along the back.
        for (int i = 0; i < 5; i++)
        {
            // Five ribs, 56 pixels apart, each 6 pixels shorter at both ends than the one before:
            // the first spans y = 140 to 372, the last 164 to 348, following the taper of the
            // body.
            var x = 300 + i * 56;
            Ink.StrokePath(c, Ink.Svg($"M{x} {140 + i * 6} C {x + 20} 210, {x + 20} 302, {x} {372 - i * 6}"), Palette.A(Palette.Outline, 0.6f), 5);
            // A paler, thinner line a few pixels to the left gives each rib a lit edge.
            Ink.StrokePath(c, Ink.Svg($"M{x - 4} {146 + i * 6} C {x + 14} 210, {x + 14} 302, {x - 4} {366 - i * 6}"), Palette.A(light, 0.5f), 3);
        }
        // The cracks, dark here; their fire is in the lights layer.
        using (var cracks = Cracks())
            Ink.StrokePath(c, cracks, Palette.A(Palette.Outline, 0.9f), 9);
        // Laser ports: heavy barrels with crystal lenses.
        foreach (var (x, y) in Emitters(3))
        {
            Ink.Cel(c, Ink.Rect(x - 20, y - 34, 150, 68, 20), Palette.HullDark, s);
            Ink.Cel(c, Ink.Rect(x - 52, y - 20, 52, 40, 8), plate, thin);
            // The lens is centred 52 pixels ahead of the emitter, at x = 86 - 52 = 34, which is
            // the x of LaserPorts. The two tables are separate, so they must be changed together
            // for the beam to start at the lens.
            Ink.Cel(c, Ink.RegularPolygon(x - 52, y, 17, 6, 0), Palette.Mix(accent, Palette.White, 0.4f), thin);
        }
        foreach (var (x, y) in ShootPoints(3).Skip(2))
        {
            // Skips the first two shoot points, which lie at the jaws; only the outer pair gets
            // turrets.
            Ink.Cel(c, Ink.Rect(x + 2, y - 16, 70, 32, 10), plate, thin);
            Ink.Cel(c, Ink.Rect(x - 14, y - 8, 22, 16, 5), Palette.HullDark, thin);
        }
    }

    /// <summary>
    /// Shared by the hull, which strokes the cracks dark, and by the lights, which set them alight,
    /// so both follow the same lines. Each call builds a new path that the caller disposes.
    /// </summary>
    private static SKPath Cracks() => Ink.Svg(
        "M300 150 L 326 200 L 306 240 L 346 282 L 326 358 M 420 146 L 444 206 L 478 226 M 432 364 L 462 322 L 506 334 " +
        "M 520 180 L 548 230 L 530 262 M 250 330 L 280 300");

    private static void Engines(SKCanvas c, int b)
    {
        // The same three heights appear in Lights, where the plumes start at x = 622, inside these
        // openings.
        foreach (var y in new[] { 196f, 256f, 316f })
        {
            Ink.Cel(c, Ink.Rect(592, y - 24, 36, 48, 10), Palette.HullDark, new Style(5, 3, Accent[b - 1]));
            Ink.FillPath(c, Ink.Rect(612, y - 14, 14, 28, 4), Palette.Outline);
        }
    }

    // ----- the lights layer: engines, strips, cracks, muzzles (pulsed by the battle) -----

    public static void Lights(SKCanvas c, int b)
    {
        var accent = Accent[b - 1];
        foreach (var y in new[] { 196f, 256f, 316f })
        {
            // The plume ends at x = 640, the right edge of the frame, so any glow beyond that is
            // cut off. The interpolation formats floats in the current culture; whole heights keep
            // a decimal comma out of the path data.
            using var plume = Ink.Svg($"M622 {y - 16} C 636 {y - 12}, 640 {y - 4}, 640 {y} C 640 {y + 4}, 636 {y + 12}, 622 {y + 16} Z");
            Ink.Glow(c, plume, Palette.Engine, 10, 0.9f);
            Ink.GlowDot(c, 626, y, 34, Palette.Engine, 0.8f);
        }
        switch (b)
        {
            case 1:
                for (int i = 0; i < 4; i++)
                {
                    var x = 300 + i * 62;
                    // Same outline as the painted chevron in Colossus.
                    using var chevron = Ink.Poly(x, 228, x + 34, 256, x, 284, x + 14, 284, x + 48, 256, x + 14, 228);
                    Ink.Glow(c, chevron, accent, 8, 0.8f);
                }
                // These two lines follow the upper and lower edges of the dark inner panel of the
                // Colossus.
                using (var strip = Ink.Svg("M180 196 L 560 184 M 180 316 L 560 328"))
                    Ink.GlowStroke(c, strip, accent, 4, 5, 0.9f);
                break;
            case 2:
                using (var halo = Ink.Circle(340, 256, 126))
                    Ink.GlowStroke(c, halo, accent, 6, 10, 0.9f);
                foreach (var (x, y) in Emitters(2)) Ink.GlowDot(c, x + 6, y, 46, Palette.Cyan, 0.85f);
                // A faint, wide glow over the whole dome, weak enough to leave its hexagons
                // visible.
                Ink.GlowDot(c, 340, 256, 90, accent, 0.35f);
                break;
            default:
                using (var cracks = Cracks())
                {
                    // A wide glow in the accent colour, then a narrow pale line on top: the crack
                    // looks hottest in the middle, within the dark 9 pixel groove of the hull.
                    Ink.GlowStroke(c, cracks, accent, 10, 9, 1f);
                    Ink.StrokePath(c, cracks, Palette.Mix(accent, Palette.White, 0.6f), 3);
                }
                foreach (var (x, y) in Emitters(3)) Ink.GlowDot(c, x - 52, y, 40, accent, 0.9f);
                using (var maw = Ink.Oval(96, 256, 30, 20))
                    Ink.Glow(c, maw, accent, 14, 0.8f);
                break;
        }
        // Muzzle lights for whichever boss is drawn, taken from the points that the JSON exports.
        foreach (var (x, y) in ShootPoints(b)) Ink.GlowDot(c, x, y, 22, accent, 0.8f);
    }

    // ----- the eye, the weak point: its own part so the battle can pulse it -----

    public static void Core(SKCanvas c, int b)
    {
        var accent = Accent[b - 1];
        var (ex, ey) = Eye(b);
        // The glow goes first so that the solid ovals, each smaller than the last, stay crisp on
        // top of it.
        Ink.GlowDot(c, ex, ey, 96, accent, 0.9f);
        Ink.FillPath(c, Ink.Oval(ex, ey, 42, 31), Palette.Mix(accent, Palette.White, 0.2f));
        Ink.FillPath(c, Ink.Oval(ex, ey, 30, 22), Palette.Mix(accent, Palette.White, 0.5f));
        // The pupil sits 8 pixels left of centre, so the eye looks the way the boss faces.
        Ink.FillPath(c, Ink.Oval(ex - 8, ey, 11, 24), Palette.Outline);
        Ink.FillPath(c, Ink.Circle(ex - 16, ey - 12, 7), Palette.White);
        Ink.FillPath(c, Ink.Circle(ex + 12, ey + 10, 3), Palette.A(Palette.White, 0.7f));
    }

    // ----- shields and lasers -----

    private static void Shield(SKCanvas c)
    {
        // The radius of 74 in a tile of 160 leaves 6 pixels at the sides for the outline and part
        // of the glow.
        using var hex = Ink.RegularPolygon(80, 80, 74, 6, 0);
        Ink.Glow(c, hex, Palette.Cyan, 12, 0.55f);
        Ink.FillPath(c, hex, Palette.A(Palette.Cyan, 0.22f));
        Ink.StrokePath(c, hex, Palette.A(Palette.White, 0.95f), 5);
        for (int i = 0; i < 6; i++)
        {
            // Six cells around a central one, the ring turned by 30 degrees. They reach 38 + 20 =
            // 58 from the centre, while the sides of the outer hexagon are about 64 away, so the
            // pattern stays inside.
            var a = i * MathF.PI / 3 + MathF.PI / 6;
            Ink.StrokePath(c, Ink.RegularPolygon(80 + 38 * MathF.Cos(a), 80 + 38 * MathF.Sin(a), 20, 6, 0), Palette.A(Palette.StarBlue, 0.75f), 2.5f);
        }
        Ink.StrokePath(c, Ink.RegularPolygon(80, 80, 20, 6, 0), Palette.A(Palette.White, 0.7f), 2.5f);
    }

    private static void Laser(SKCanvas c)
    {
        // All three bars are centred on y = 32, at 44, 24 and 10 pixels high, so the beam
        // brightens towards its axis. The corner radius of 22 is half the height, which makes the
        // ends round.
        using var body = Ink.Rect(0, 10, 512, 44, 22);
        Ink.Glow(c, body, Accent[2], 12);
        Ink.FillPath(c, Ink.Rect(0, 20, 512, 24, 12), Palette.A(Palette.Hex("#E2B8FF"), 0.95f));
        Ink.FillPath(c, Ink.Rect(0, 27, 512, 10, 5), Palette.White);
    }

    // ----- parts.json -----

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the painting code again to measure its opaque area, so the exported rectangle follows
    /// the art without hand-kept numbers.
    /// </summary>
    private static string Rect(Action<SKCanvas> draw) => Png.Json(Png.OpaqueBounds(W, H, draw));

    /// <summary>
    /// Builds the description of one boss by hand. All positions are frame pixels, and Draw stacks
    /// the layers in the same sequence as the "order" values 0 to 2.
    /// </summary>
    public static string Json(int b)
    {
        var (ex, ey) = Eye(b);
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"size\": [{W}, {H}],\n  \"pixelsPerUnit\": {F(PixelsPerUnit)},\n  \"origin\": [{W / 2}, {H / 2}],\n");
        sb.Append("  \"shootPoints\": [").Append(string.Join(", ", ShootPoints(b).Select(p => $"[{F(p.X)}, {F(p.Y)}]"))).Append("],\n");
        // The optional lists close with a comma of their own, which is valid because the collider
        // entry always follows them.
        if (b == 2) sb.Append("  \"shields\": [").Append(string.Join(", ", ShieldSpots.Select(p => $"{{ \"file\": \"../shield.png\", \"at\": [{F(p.X)}, {F(p.Y)}] }}"))).Append("],\n");
        if (b == 3) sb.Append("  \"lasers\": [").Append(string.Join(", ", LaserPorts.Select(p => $"{{ \"file\": \"../laser.png\", \"from\": [{F(p.X)}, {F(p.Y)}], \"direction\": [-1, 0] }}"))).Append("],\n");
        // Left, top, width and height, the same for all three bosses: x from 40 to 620 and y from
        // 70 to 442, centred on y = 256.
        sb.Append("  \"collider\": [40, 70, 580, 372],\n");
        sb.Append("  \"parts\": [\n");
        sb.Append($"    {{ \"name\": \"hull\", \"file\": \"hull.png\", \"order\": 0, \"offset\": [0, 0], \"pivot\": [{W / 2}, {H / 2}], \"rect\": {Rect(c => Hull(c, b))} }},\n");
        sb.Append($"    {{ \"name\": \"glow\", \"file\": \"glow.png\", \"order\": 1, \"offset\": [0, 0], \"pivot\": [{W / 2}, {H / 2}], \"blend\": \"additive\", \"rect\": {Rect(c => Lights(c, b))} }},\n");
        // Unlike the other two parts, the core pivots on the eye and not on the frame centre, so
        // scaling it about its pivot keeps it in its socket.
        sb.Append($"    {{ \"name\": \"core\", \"file\": \"core.png\", \"order\": 2, \"offset\": [0, 0], \"pivot\": [{F(ex)}, {F(ey)}], \"rect\": {Rect(c => Core(c, b))} }}\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
