/*
 * Paints the regular enemy ships and the Juggernaut as vector art and lists each one's images and
 * JSON description as assets built by delegates. A design number selects everything about a ship:
 * the remainder by five picks the hull shape, the palette gives the accent and the number itself
 * sets the size. Hull, engine glow and super rim share one frame, so the layers match when
 * stacked. The scale formula is written out in Ship, EngineGlow and ShipJson, and the three must
 * stay identical, or glow, muzzle and collider drift away from the hull.
 */
using System.Globalization;
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Enemies;

/// <summary>Enemy starships (facing left, engines right) and the Juggernaut; the crisis bosses are <see cref="BossArt"/>.</summary>
public static class ShipArt
{
    /// <summary>
    /// Sets both how many ships are produced and how steeply they grow, since the scale divides by
    /// Designs - 1. Adding a design therefore shrinks the existing ones slightly, except design 0.
    /// </summary>
    public const int Designs = 14;
    public const int ShipW = 256, ShipH = 192;
    public const float PixelsPerUnit = 128;

    public static IEnumerable<Asset> Assets()
    {
        for (int n = 0; n < Designs; n++)
        {
            // A copy per pass for the delegates, which would otherwise share n and see its final
            // value when run after the loop.
            var d = n;
            // The zero is a fixed part of the name and not padding: design 10 goes to "Ship010".
            var folder = $"Prefabs/Starships/Ship0{n}";
            yield return new Asset(folder + "/ship", "png", () => Png.Render(ShipW, ShipH, c => Ship(c, d, false)));
            yield return new Asset(folder + "/glow", "png", () => Png.Render(ShipW, ShipH, c => EngineGlow(c, d)));
            // The rim is made from the finished hull picture, so it needs no outline of its own
            // for each design.
            yield return new Asset(folder + "/super", "png", () => Png.Render(ShipW, ShipH, c => SuperRim(c, cc => Ship(cc, d, false), ShipW, ShipH)));
            yield return new Asset(folder + "/parts", "json", () => Json(ShipJson(d)));
        }
        // Enemy definition k is drawn by ship design k + 1 (the campaign's "Ship0" + (k + 1)).
        for (int k = 0; k < Designs - 1; k++)
        {
            // Runs over k = 0 to 12 and so covers designs 1 to 13; design 0 gets no sprite in this
            // set.
            var d = k + 1;
            // Moves the 192 pixel high frame down by (256 - 192) / 2 = 32 to centre it in the
            // square.
            yield return new Asset($"Sprites/Enemies/{k}", "png", () => Png.Render(256, 256, c => { c.Translate(0, 32); Ship(c, d, false); }));
        }
        yield return new Asset("Prefabs/Starships/Juggernaut/ship", "png", () => Png.Render(JugW, JugH, Juggernaut));
        yield return new Asset("Prefabs/Starships/Juggernaut/glow", "png", () => Png.Render(JugW, JugH, JuggernautGlow));
        yield return new Asset("Prefabs/Starships/Juggernaut/super", "png", () => Png.Render(JugW, JugH, c => SuperRim(c, Juggernaut, JugW, JugH)));
        yield return new Asset("Prefabs/Starships/Juggernaut/parts", "json", () => Json(JuggernautJson()));
        // Half size turns 512 by 320 into 256 by 160, and (256 - 160) / 2 = 48 centres it. The
        // shift comes before the scale, so it is not halved.
        yield return new Asset("Sprites/Enemies/Juggernaut", "png", () => Png.Render(256, 256, c => { c.Translate(0, 48); c.Scale(0.5f); Juggernaut(c); }));
    }

    private static byte[] Json(string s) => System.Text.Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// At most two decimals and a point whatever the system language, because a decimal comma would
    /// break the JSON.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static Style ShipStyle(SKColor accent) => new(4f, 3f, accent);

    /// <summary>
    /// Wraps around when there are more designs than accents; d must not be negative.
    /// </summary>
    public static SKColor Accent(int d) => Palette.ShipAccent[d % Palette.ShipAccent.Length];

    /// <summary>Hull families cycle so neighbouring types never look alike; later designs grow bigger.</summary>
    public static void Ship(SKCanvas c, int d, bool super)
    {
        var accent = Accent(d);
        var s = ShipStyle(accent);
        var family = d % 5;
        // Grows evenly from 0.78 for design 0 to 1 for design 13; design 6 gets about 0.88. The
        // cast to float is needed, as integer division would give 0 for each design but the last.
        var scale = 0.78f + 0.22f * (d / (float)(Designs - 1));
        c.Save();
        // Moves the frame centre to the origin, scales, and moves back, so the ship shrinks around
        // (128, 96) and stays centred. The shapes below can then use full-size coordinates.
        c.Translate(ShipW / 2f, ShipH / 2f);
        c.Scale(scale, scale);
        c.Translate(-128, -96);
        var hull = Palette.Mix(Palette.Hull, accent, 0.15f);
        var dark = Palette.Mix(Palette.HullDark, accent, 0.2f);
        // Painted before the hull, so only the part that sticks out around it shows.
        if (super) Ink.Glow(c, Ink.Oval(128, 96, 120, 70), Palette.SuperRim, 16, 0.8f);
        // Within a family later shapes cover earlier ones, and the eye comes last so that nothing
        // hides it. Apart from the saucer and the single top turret of the gunship, shapes are
        // mirrored by y to 192 - y.
        switch (family)
        {
            case 0: // arrow fighter
                Ink.Cel(c, Ink.Svg("M150 60 L 222 20 L 236 30 L 196 82 Z"), dark, s);
                Ink.Cel(c, Ink.Svg("M150 132 L 222 172 L 236 162 L 196 110 Z"), dark, s);
                Ink.Cel(c, Ink.Svg("M20 96 C 60 70, 140 60, 226 74 L 238 96 L 226 118 C 140 132, 60 122, 20 96 Z"), hull, s);
                Ink.FillPath(c, Ink.Svg("M90 92 L 210 86 L 210 92 L 90 98 Z"), Palette.A(accent, 0.9f));
                Nozzles(c, 236, new[] { 84f, 108f }, 10);
                Eye(c, 66, 96, 16, accent);
                break;
            case 1: // saucer
                Ink.Cel(c, Ink.Oval(130, 104, 104, 34), hull, s);
                Ink.Cel(c, Ink.Oval(130, 112, 70, 18), dark, s, 6);
                // Five running lights from x = 50 to 210, laid on the disc before the dome and the
                // eye.
                for (int i = 0; i < 5; i++) Ink.GlowDot(c, 50 + i * 40, 110, 9, accent);
                Ink.Cel(c, Ink.Svg("M84 90 C 90 50, 170 50, 176 90 Z"), Palette.Mix(Palette.HullLight, accent, 0.25f), s);
                Nozzles(c, 232, new[] { 104f }, 12);
                Eye(c, 112, 76, 18, accent);
                break;
            case 2: // crab with forward prongs
                Ink.Cel(c, Ink.Svg("M110 70 L 40 46 L 22 58 L 80 84 Z"), dark, s);
                Ink.Cel(c, Ink.Svg("M110 122 L 40 146 L 22 134 L 80 108 Z"), dark, s);
                Ink.Cel(c, Ink.Svg("M60 96 C 70 56, 190 48, 226 70 L 236 96 L 226 122 C 190 144, 70 136, 60 96 Z"), hull, s);
                Ink.Cel(c, Ink.Rect(150, 56, 50, 16, 6), accent, s);
                Ink.Cel(c, Ink.Rect(150, 120, 50, 16, 6), accent, s);
                Nozzles(c, 236, new[] { 80f, 96f, 112f }, 8);
                Eye(c, 92, 96, 18, accent);
                break;
            case 3: // gunship block
                Ink.Cel(c, Ink.Rect(120, 40, 80, 26, 8), dark, s);
                Ink.Cel(c, Ink.Rect(120, 126, 80, 26, 8), dark, s);
                Ink.Cel(c, Ink.Svg("M30 80 L 60 56 L 224 56 L 236 80 L 236 112 L 224 136 L 60 136 L 30 112 Z"), hull, s);
                Ink.Cel(c, Ink.Rect(100, 30, 40, 20, 5), accent, s);
                // Two strokes along the same line: the dark one, 8 wide, shows 2 pixels on either
                // side of the 4 wide light one and so outlines the barrel.
                Ink.Line(c, 100, 40, 70, 40, Palette.Outline, 8);
                Ink.Line(c, 100, 40, 70, 40, Palette.HullLight, 4);
                Ink.FillPath(c, Ink.Rect(70, 90, 150, 8, 3), Palette.A(accent, 0.9f));
                Nozzles(c, 236, new[] { 72f, 96f, 120f }, 9);
                Eye(c, 62, 96, 17, accent);
                break;
            default: // manta
                Ink.Cel(c, Ink.Svg("M30 96 C 70 40, 150 10, 226 24 C 200 56, 210 80, 236 96 C 210 112, 200 136, 226 168 C 150 182, 70 152, 30 96 Z"), hull, s);
                Ink.Cel(c, Ink.Svg("M70 96 C 100 70, 170 66, 210 80 L 210 112 C 170 126, 100 122, 70 96 Z"), dark, s, 8);
                Ink.StrokePath(c, Ink.Svg("M60 80 C 110 50, 170 36, 214 36"), Palette.A(accent, 0.9f), 4);
                Ink.StrokePath(c, Ink.Svg("M60 112 C 110 142, 170 156, 214 156"), Palette.A(accent, 0.9f), 4);
                Nozzles(c, 232, new[] { 96f }, 12);
                Eye(c, 76, 96, 16, accent);
                break;
        }
        // Panel lines and rivets make the hull read as metal at small size.
        for (int i = 0; i < 3; i++) Ink.Line(c, 130 + i * 26, 78, 130 + i * 26, 114, Palette.A(Palette.Outline, 0.35f), 2);
        // Gives the caller back its own transform, such as the shift used for the enemy sprites.
        c.Restore();
    }

    /// <summary>The hot magenta rim of a super ship: a glow that follows the hull's outline, drawn additively over it.</summary>
    public static void SuperRim(SKCanvas c, Action<SKCanvas> hull, int w, int h)
    {
        // Renders the hull on a separate bitmap because the steps below need its alpha as a
        // silhouette. Engine and eye glows are part of that picture, so they shape the rim too.
        using var shape = Png.Draw(w, h, hull);
        using var image = SKImage.FromBitmap(shape);
        using var paint = new SKPaint { IsAntialias = true };
        // With no offset and only the shadow drawn, the filter yields a blurred copy of the
        // silhouette in the rim colour, spreading evenly on all sides.
        paint.ImageFilter = SKImageFilter.CreateDropShadowOnly(0, 0, 5, 5, Palette.A(Palette.SuperRim, 1f));
        // Twice over: one pass of the blur is too faint against the bright hull.
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        // Cut the hull itself back out so only the outer rim stays.
        using var cut = new SKPaint { BlendMode = SKBlendMode.DstOut };
        // The filter replaces the hull's colours with one flat colour, scaled by the hull's own
        // alpha. DstOut looks at alpha only, so 0.88 removes 88 percent of the glow over solid
        // hull and leaves a faint 12 percent tint.
        using var solid = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Palette.A(Palette.Black, 0.88f), SKBlendMode.SrcIn) };
        // The cut takes effect when Restore merges the layer. It erases whatever is already on the
        // canvas under the silhouette, so this method needs a canvas that holds nothing but the
        // rim.
        c.SaveLayer(cut);
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), solid);
        c.Restore();
    }

    private static void Nozzles(SKCanvas c, float x, float[] ys, float r)
    {
        // Here x is the stern line and r half the height of a nozzle. The housing runs from x - 14
        // to x + 2, and glow and white core sit slightly behind it, so the flame seems to leave
        // the opening.
        foreach (var y in ys)
        {
            Ink.Cel(c, Ink.Rect(x - 14, y - r, 16, r * 2, 4), Palette.HullDark, new Style(3, 0, SKColors.Transparent));
            Ink.GlowDot(c, x + 4, y, r * 2.2f, Palette.Engine);
            Ink.FillPath(c, Ink.Oval(x + 2, y, 4, r * 0.7f), Palette.White);
        }
    }

    private static void Eye(SKCanvas c, float x, float y, float r, SKColor accent)
    {
        // Everything scales with r. For r = 16 the dark socket is 20 by 16 and the iris 16 by 12,
        // with the pupil 3.2 pixels to the left, towards the nose. The glow lies between socket
        // and iris, so it tints the dark rim but not the iris.
        Ink.FillPath(c, Ink.Oval(x, y, r * 1.25f, r), Palette.Outline);
        Ink.GlowDot(c, x, y, r * 2, accent, 0.8f);
        Ink.FillPath(c, Ink.Oval(x, y, r, r * 0.75f), Palette.Mix(accent, Palette.White, 0.2f));
        Ink.FillPath(c, Ink.Oval(x - r * 0.2f, y, r * 0.38f, r * 0.5f), Palette.Outline);
        Ink.FillPath(c, Ink.Circle(x - r * 0.45f, y - r * 0.35f, r * 0.22f), Palette.White);
    }

    private static void EngineGlow(SKCanvas c, int d)
    {
        // Must equal the scale in Ship. The transform is not restored afterwards, so the method
        // expects a canvas of its own.
        var scale = 0.78f + 0.22f * (d / (float)(Designs - 1));
        c.Translate(ShipW / 2f, ShipH / 2f);
        c.Scale(scale, scale);
        c.Translate(-128, -96);
        // One plume serves all hull families, whatever their nozzles. At full scale its tip
        // touches the right frame edge at x = 256; for design 0 it ends near 228.
        using var plume = Ink.Svg("M230 76 C 246 80, 256 90, 256 96 C 256 102, 246 112, 230 116 Z");
        Ink.Glow(c, plume, Palette.Engine, 8, 0.8f);
        Ink.Glow(c, plume, Palette.EngineHot, 3, 0.4f);
    }

    private static string Bounds(Action<SKCanvas> draw) => Png.Json(Png.OpaqueBounds(ShipW, ShipH, draw));

    public static string ShipJson(int d)
    {
        var scale = 0.78f + 0.22f * (d / (float)(Designs - 1));
        // Scales the full-size nose at x = 24 about the centre: design 13 gives 24, design 0 gives
        // 128 - 104 * 0.78 = 46.88. The height stays 96 because that is the centre of scaling. The
        // collider starts at this same x and for design 0 becomes 46.88, 57, 162.24, 78 as left,
        // top, width and height.
        var noseX = 128 + (24 - 128) * scale;
        return "{\n" +
               $"  \"size\": [{ShipW}, {ShipH}],\n" +
               $"  \"pixelsPerUnit\": {F(PixelsPerUnit)},\n" +
               $"  \"origin\": [{ShipW / 2}, {ShipH / 2}],\n" +
               $"  \"shootPoint\": [{F(noseX)}, 96],\n" +
               $"  \"collider\": [{F(128 - 104 * scale)}, {F(96 - 50 * scale)}, {F(208 * scale)}, {F(100 * scale)}],\n" +
               "  \"parts\": [\n" +
               $"    {{ \"name\": \"ship\", \"file\": \"ship.png\", \"order\": 0, \"offset\": [0, 0], \"pivot\": [128, 96], \"rect\": {Bounds(c => Ship(c, d, false))} }},\n" +
               $"    {{ \"name\": \"glow\", \"file\": \"glow.png\", \"order\": 1, \"offset\": [0, 0], \"pivot\": [128, 96], \"blend\": \"additive\", \"rect\": {Bounds(c => EngineGlow(c, d))} }},\n" +
               $"    {{ \"name\": \"super\", \"file\": \"super.png\", \"order\": 2, \"offset\": [0, 0], \"pivot\": [128, 96], \"blend\": \"additive\", \"superOnly\": true, \"rect\": {Bounds(c => SuperRim(c, cc => Ship(cc, d, false), ShipW, ShipH))} }}\n" +
               "  ]\n}\n";
    }

    // ------------------------------------------------------------ Juggernaut

    public const int JugW = 512, JugH = 320;

    /// <summary>
    /// Drawn at a fixed size in its own 512 by 320 frame, mirrored about y = 160. The collider and
    /// shoot points in JuggernautJson are literals that repeat this geometry, so they must be
    /// edited along with it.
    /// </summary>
    public static void Juggernaut(SKCanvas c)
    {
        var accent = Palette.Hex("#FF3A3A");
        var s = new Style(6f, 4f, accent);
        var hull = Palette.Hex("#6A6E90");
        Ink.Cel(c, Ink.Svg("M200 80 L 420 20 L 470 40 L 380 120 Z"), Palette.HullDark, s);
        Ink.Cel(c, Ink.Svg("M200 240 L 420 300 L 470 280 L 380 200 Z"), Palette.HullDark, s);
        Ink.Cel(c, Ink.Svg("M24 160 L 80 100 L 180 70 L 470 84 L 496 130 L 496 190 L 470 236 L 180 250 L 80 220 Z"), hull, s);
        Ink.Cel(c, Ink.Svg("M120 120 L 440 110 L 440 210 L 120 200 Z"), Palette.HullDark, s, 16);
        // Four boxes at x = 180, 244, 308 and 372, with a matching row below. The two outer shoot
        // points in the JSON fall inside the first box of each row.
        for (int i = 0; i < 4; i++) Ink.Cel(c, Ink.Rect(180 + i * 64, 56, 36, 22, 6), accent, s);
        for (int i = 0; i < 4; i++) Ink.Cel(c, Ink.Rect(180 + i * 64, 242, 36, 22, 6), accent, s);
        Ink.FillPath(c, Ink.Rect(140, 156, 300, 8, 4), Palette.A(accent, 0.9f));
        foreach (var y in new[] { 120f, 160f, 200f })
        {
            Ink.Cel(c, Ink.Rect(474, y - 16, 26, 32, 6), Palette.HullDark, new Style(4, 0, SKColors.Transparent));
            Ink.GlowDot(c, 504, y, 30, Palette.EngineHot);
        }
        // The red eye is its weak point.
        Ink.FillPath(c, Ink.Oval(84, 160, 34, 26), Palette.Outline);
        Ink.GlowDot(c, 84, 160, 60, accent);
        Ink.FillPath(c, Ink.Oval(84, 160, 26, 19), Palette.Hex("#FF6060"));
        Ink.FillPath(c, Ink.Oval(78, 160, 10, 14), Palette.Outline);
        Ink.FillPath(c, Ink.Circle(74, 152, 5), Palette.White);
    }

    private static void JuggernautGlow(SKCanvas c)
    {
        // Same heights as the engines in Juggernaut. The plume starts at the stern, x = 496, and
        // ends at the frame edge, 512. Whole heights keep the interpolated path free of
        // culture-dependent decimal signs.
        foreach (var y in new[] { 120f, 160f, 200f })
        {
            using var plume = Ink.Svg($"M496 {y - 14} C 506 {y - 10}, 512 {y - 4}, 512 {y} C 512 {y + 4}, 506 {y + 10}, 496 {y + 14} Z");
            Ink.Glow(c, plume, Palette.EngineHot, 8, 0.9f);
        }
    }

    /// <summary>
    /// The collider, 24, 70, 472, 180, is exactly the box around the main hull polygon: x from 24
    /// to 496 and y from 70 to 250. Unlike ShipJson it writes no "rect" for the parts, so nothing
    /// has to be rendered to build it.
    /// </summary>
    private static string JuggernautJson() => "{\n" +
        $"  \"size\": [{JugW}, {JugH}],\n  \"pixelsPerUnit\": {F(PixelsPerUnit)},\n  \"origin\": [256, 160],\n" +
        "  \"shootPoints\": [[60, 160], [196, 66], [196, 254]],\n  \"collider\": [24, 70, 472, 180],\n" +
        "  \"parts\": [\n" +
        "    { \"name\": \"ship\", \"file\": \"ship.png\", \"order\": 0, \"offset\": [0, 0], \"pivot\": [256, 160] },\n" +
        "    { \"name\": \"glow\", \"file\": \"glow.png\", \"order\": 1, \"offset\": [0, 0], \"pivot\": [256, 160], \"blend\": \"additive\" },\n" +
        "    { \"name\": \"super\", \"file\": \"super.png\", \"order\": 2, \"offset\": [0, 0], \"pivot\": [256, 160], \"blend\": \"additive\", \"superOnly\": true }\n" +
        "  ]\n}\n";
}
