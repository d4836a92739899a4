/*
 * Lists the interface sprites as assets and holds the painters that draw them with vector shapes.
 * Assets pairs a path and a pixel size with a painter; P defers the rendering until the asset's
 * delegate runs. The public name tables drive several of the loops, and the same strings later
 * select the drawing inside a switch, so a table and its switch have to change together. Sliced
 * also feeds SlicesJson, which writes the sizes and borders of the stretchable pieces next to
 * their pictures. The painters keep no state between calls beyond the shared Thin style, so the
 * order in which assets are rendered does not matter to them.
 */
using Nebula.ContentGen.Core;
using Nebula.ContentGen.Heroes;
using SkiaSharp;

namespace Nebula.ContentGen.Interface;

/// <summary>Icons, panels, buttons, frames and the other interface pieces.</summary>
public static class UiArt
{
    /// <summary>
    /// These strings are both file names and the case labels of EconomyIcon, compared
    /// case-sensitively. A name added here without a matching case there would still become an
    /// asset, but with nothing drawn on it.
    /// </summary>
    public static readonly string[] EconomyKinds =
    {
        "gold", "matter", "gem", "DNA", "experience", "invocation", "auto", "character", "slot", "epicInvocation",
        "orangeGem", "bronzeSCoin", "silverSCoin", "goldSCoin", "diamondSCoin", "energy",
    };

    /// <summary>
    /// MenuIcon has cases for the first four names, and Gallery is drawn by its default branch. A
    /// new tab without its own case would therefore show the gallery picture.
    /// </summary>
    public static readonly string[] MenuTabs = { "Summon", "Sectors", "Campaign", "Heroes", "Gallery" };
    /// <summary>
    /// Settings has no case in SideIcon and relies on the default branches there, for both its
    /// colour and its motif.
    /// </summary>
    public static readonly string[] SideButtons = { "Crisis", "Special", "Inbox", "Profile", "Shop", "Daily", "Idle", "PlayedTime", "Settings" };

    /// <summary>9-slice borders in pixels (left, top, right, bottom) for the stretchable pieces.</summary>
    public static readonly (string Path, int W, int H, int Border)[] Sliced =
    {
        ("Sprites/UI/Panel", 128, 128, 28), ("Sprites/UI/PanelLight", 128, 128, 28), ("Sprites/UI/PanelDark", 128, 128, 28),
        ("Sprites/UI/Buttons/Primary", 192, 80, 28), ("Sprites/UI/Buttons/PrimaryPressed", 192, 80, 28), ("Sprites/UI/Buttons/PrimaryDisabled", 192, 80, 28),
        ("Sprites/UI/Buttons/Premium", 192, 80, 28), ("Sprites/UI/Buttons/PremiumPressed", 192, 80, 28), ("Sprites/UI/Buttons/PremiumDisabled", 192, 80, 28),
        ("Sprites/UI/Buttons/Danger", 192, 80, 28), ("Sprites/UI/Buttons/DangerPressed", 192, 80, 28), ("Sprites/UI/Buttons/DangerDisabled", 192, 80, 28),
        ("Sprites/UI/Tabs/Selected", 160, 64, 24), ("Sprites/UI/Tabs/Unselected", 160, 64, 24),
        ("Sprites/UI/MenuBar/Selected", 192, 140, 32), ("Sprites/UI/MenuBar/Unselected", 192, 140, 32), ("Sprites/UI/MenuBar/Bar", 256, 140, 40),
        ("Sprites/UI/Bars/Back", 128, 24, 12), ("Sprites/UI/Bars/Fill", 128, 24, 12), ("Sprites/UI/Bars/Health", 128, 24, 12),
        ("Sprites/UI/Bars/Experience", 128, 24, 12), ("Sprites/UI/Bars/Enemy", 128, 24, 12),
        ("Sprites/UI/LoadBar/Back", 256, 40, 20), ("Sprites/UI/LoadBar/Fill", 256, 40, 20),
    };

    /// <summary>
    /// An iterator: the entries are created one by one as the caller enumerates, and creating an
    /// entry draws nothing. Paths are interpolated at that moment, while the painters run later,
    /// which is why the counting loops below copy their variable before a lambda captures it.
    /// </summary>
    public static IEnumerable<Asset> Assets()
    {
        foreach (var kind in EconomyKinds)
        {
            var k = kind;
            yield return P($"Sprites/Economy/{k}", 128, 128, c => EconomyIcon(c, k));
        }
        for (int e = 0; e < 5; e++)
        {
            // Without this copy all five lambdas would share e, and a draw run after the loop
            // would ask for element 5 instead of 0 to 4. The other for loops here copy for the
            // same reason.
            var ee = e;
            yield return P($"Sprites/ElementIcons/{e}", 128, 128, c => ElementIcon(c, ee));
        }
        // The path serves twice: as the output name and as the key by which SlicedPiece picks the
        // drawing. The border is ignored here because only the JSON needs it.
        foreach (var (path, w, h, _) in Sliced)
        {
            var pp = path;
            yield return P(path, w, h, c => SlicedPiece(c, pp, w, h));
        }
        // The only entry that is not a picture. It comes from the same Sliced table as the loop
        // above, so sizes and borders in the JSON cannot drift from the rendered pieces.
        yield return new Asset("Sprites/UI/slices", "json", () => System.Text.Encoding.UTF8.GetBytes(SlicesJson()));
        foreach (var t in MenuTabs)
        {
            var tt = t;
            yield return P($"Sprites/UI/MenuIcons/{t}", 128, 128, c => MenuIcon(c, tt));
        }
        foreach (var t in SideButtons)
        {
            var tt = t;
            yield return P($"Sprites/UI/SideIcons/{t}", 128, 128, c => SideIcon(c, tt));
        }
        yield return P("Sprites/UI/Badge", 32, 32, Badge);
        yield return P("Sprites/UI/Curtain", 64, 64, c => c.Clear(Palette.SpaceDeep));
        // The index is a portrait tier, not a rarity: Frame folds these five values into three
        // rarities plus a high-star variant.
        for (int i = 0; i < 5; i++)
        {
            var ii = i;
            yield return P($"Sprites/UI/Frames/{i}", 256, 256, c => Frame(c, ii));
        }
        for (int r = 0; r < 3; r++)
        {
            var rr = r;
            yield return P($"Sprites/UI/RarityBackgrounds/{r}", 256, 256, c => Backdrop.Rarity(c, 256, 256, rr));
        }
        yield return P("Sprites/UI/Stars/0", 64, 64, c => StarIcon(c, Palette.StarSilver, Palette.Gold));
        yield return P("Sprites/UI/Stars/1", 64, 64, c => StarIcon(c, Palette.StarRed, Palette.DangerDeep));
        yield return P("Sprites/UI/Stars/Empty", 64, 64, c => StarIcon(c, Palette.Disabled, Palette.DisabledDark));
        // Two pictures for each of the five tiers, closed and open, drawn by one painter so that
        // body, trim and star count agree between them.
        for (int i = 0; i < 5; i++)
        {
            var ii = i;
            yield return P($"Sprites/UI/Chests/{i}", 192, 192, c => Chest(c, ii, false));
            yield return P($"Sprites/UI/Chests/{i}Open", 192, 192, c => Chest(c, ii, true));
        }
        for (int i = 0; i < 6; i++)
        {
            var ii = i;
            yield return P($"Sprites/UI/Ranks/{i}", 128, 128, c => Rank(c, ii));
        }
        yield return P("Sprites/UI/Logo", 1024, 384, Logo);
        yield return P("Sprites/UI/Icon", 256, 256, WindowIcon);
        yield return P("Sprites/UI/Plus", 64, 64, c => RoundIcon(c, 32, 32, 28, Palette.Green, "+"));
        // The empty glyph makes RoundIcon draw just the disc; the two bars are then placed by
        // hand. They span x 34 to 44 and 52 to 62, which is symmetric about the centre at 48.
        yield return P("Sprites/UI/Pause", 96, 96, c => { RoundIcon(c, 48, 48, 42, Palette.Cyan, ""); Ink.Cel(c, Ink.Rect(34, 28, 10, 40, 3), Palette.White, Thin); Ink.Cel(c, Ink.Rect(52, 28, 10, 40, 3), Palette.White, Thin); });
        yield return P("Sprites/UI/Close", 64, 64, c => RoundIcon(c, 32, 32, 28, Palette.Danger, "×"));
        yield return P("Sprites/UI/Back", 96, 96, c => { RoundIcon(c, 48, 48, 42, Palette.Cyan, ""); Ink.Cel(c, Ink.Poly(26, 48, 52, 24, 52, 38, 72, 38, 72, 58, 52, 58, 52, 72), Palette.White, Thin); });
        yield return P("Sprites/UI/Lock", 64, 64, Lock);
        yield return P("Sprites/UI/Check", 64, 64, Check);
        yield return P("Sprites/UI/Question", 128, 128, c => RoundIcon(c, 64, 64, 56, Palette.EpicPurple, "?"));
        yield return P("Sprites/UI/Advantage", 64, 64, c => Arrow(c, Palette.Green, true));
        yield return P("Sprites/UI/Disadvantage", 64, 64, c => Arrow(c, Palette.Danger, false));
        yield return P("Sprites/UI/Joystick/Base", 256, 256, c => { Ink.FillPath(c, Ink.Circle(128, 128, 120), Palette.A(Palette.Glass, 0.5f)); Ink.StrokePath(c, Ink.Circle(128, 128, 118), Palette.A(Palette.Cyan, 0.8f), 4); });
        yield return P("Sprites/UI/Joystick/Knob", 128, 128, c => { Ink.GlowDot(c, 64, 64, 62, Palette.Cyan, 0.5f); Ink.Cel(c, Ink.Circle(64, 64, 40), Palette.Cyan, Thin); });
        yield return P("Sprites/UI/SpecialRing", 192, 192, c => { Ink.StrokePath(c, Ink.Circle(96, 96, 84), Palette.A(Palette.Outline, 0.8f), 14); Ink.StrokePath(c, Ink.Circle(96, 96, 84), Palette.GoldLight, 8); });
        yield return P("Sprites/UI/SpecialButton", 160, 160, c => { Ink.GlowDot(c, 80, 80, 78, Palette.Gold, 0.4f); Ink.Cel(c, Ink.Circle(80, 80, 62), Palette.EpicPurple, new Style(5, 4, Palette.Gold)); });
        for (int t = 0; t < 10; t++)
        {
            var tt = t;
            yield return P($"Sprites/SpecialIcons/{t}", 128, 128, c => SpecialIcon(c, tt));
        }
        for (int t = 0; t < 3; t++)
        {
            var tt = t;
            // Reuses the special-attack icons in a different order: 0 takes type 7 (the blade), 1
            // takes type 9 (the shield with an arrow) and 2 takes type 8 (the chevrons).
            yield return P($"Sprites/UI/PowerUps/{t}", 128, 128, c => SpecialIcon(c, tt switch { 0 => 7, 1 => 9, _ => 8 }));
        }
        for (int i = 0; i < 5; i++)
        {
            var ii = i;
            // Shifted by one, so rewards 0 to 4 show ranks 1 to 5 and the lowest rank emblem is
            // not used here.
            yield return P($"Sprites/UI/InfiniteRewards/{i}", 128, 128, c => Rank(c, ii + 1));
        }
        // The size and the boss flag go together: MapBase assumes 96 px without the flag and 128
        // px with it, so a change here needs the same change there.
        yield return P("Sprites/UI/Map/Base", 96, 96, c => MapBase(c, Palette.Cyan, false));
        yield return P("Sprites/UI/Map/BossBase", 128, 128, c => MapBase(c, Palette.Danger, true));
        yield return P("Sprites/UI/Map/Dot", 24, 24, c => Ink.GlowDot(c, 12, 12, 12, Palette.StarBlue));
        yield return P("Sprites/UI/Map/Banner", 128, 64, MapBanner);
        yield return P("Sprites/UI/Switch/On", 128, 64, c => Switch(c, true));
        yield return P("Sprites/UI/Switch/Off", 128, 64, c => Switch(c, false));
        yield return P("Sprites/UI/Glow", 256, 256, c => Ink.GlowDot(c, 128, 128, 128, Palette.White, 0.9f));
        yield return P("Sprites/UI/Rays", 512, 512, Rays);
        yield return P("Sprites/UI/Portal", 512, 512, Portal);
        yield return P("Sprites/UI/CardBack", 360, 450, CardBack);
    }

    /// <summary>
    /// The plain style for small marks laid over a larger shape: width 4, a zero second value and a
    /// transparent colour. It is shared by many painters, so changing it alters icons all over this
    /// class.
    /// </summary>
    private static readonly Style Thin = new(4, 0, SKColors.Transparent);

    /// <summary>
    /// The inner lambda holds back Png.Render until the asset's content is requested. Many painters
    /// use fixed coordinates that suit the size passed here, so a new size usually means new
    /// coordinates as well.
    /// </summary>
    private static Asset P(string path, int w, int h, Action<SKCanvas> draw) => new(path, "png", () => Png.Render(w, h, draw));

    /// <summary>
    /// Builds the JSON by hand, one line per piece, for example "Sprites/UI/Panel": { "size": [128,
    /// 128], "border": [28, 28, 28, 28] }. The single Border value is repeated for the four sides.
    /// Paths are inserted without escaping, so they have to stay free of quotes and backslashes.
    /// </summary>
    public static string SlicesJson()
    {
        var lines = Sliced.Select(s => $"  \"{s.Path}\": {{ \"size\": [{s.W}, {s.H}], \"border\": [{s.Border}, {s.Border}, {s.Border}, {s.Border}] }}");
        // Join puts commas only between entries, which keeps the last one free of a trailing
        // comma, and the literal \n gives the same line ends on every platform.
        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }

    // ------------------------------------------------------------ icons

    private static void RoundIcon(SKCanvas c, float x, float y, float r, SKColor col, string glyph)
    {
        // The outline grows with the radius but not below 2.5 px: a radius of 28 gives 2.8, and
        // the floor takes over under 25.
        Ink.Cel(c, Ink.Circle(x, y, r), col, new Style(MathF.Max(2.5f, r * 0.1f), r * 0.08f, Palette.White));
        // The text is shifted 0.42 r below the centre because its y is a baseline, not a middle.
        // With r = 28 and y = 32 the glyph is 33.6 px high in font size and sits at about 43.8. An
        // empty string skips the text for icons that add their own mark.
        if (glyph.Length > 0) Ink.Text(c, glyph, x, y + r * 0.42f, r * 1.2f, Palette.White, r * 0.16f);
    }

    /// <summary>
    /// Draws on a 128 px square, picking the motif by the exact string. There is no default branch,
    /// so an unknown kind leaves the canvas as it was. Coins and gems go through Coin and Gem and
    /// differ only in colour and glyph.
    /// </summary>
    public static void EconomyIcon(SKCanvas c, string kind)
    {
        var s = new Style(5, 4, Palette.White);
        switch (kind)
        {
            case "gold":
                Coin(c, 64, 68, 46, Palette.Gold, Palette.GoldDark, "G");
                break;
            case "matter":
                {
                    Ink.GlowDot(c, 64, 64, 60, Palette.Cyan, 0.5f);
                    using var crystal = Ink.Poly(64, 10, 100, 46, 86, 112, 42, 112, 28, 46);
                    Ink.Cel(c, crystal, Palette.Hex("#3AB8FF"), s);
                    // The two facet lines run between points of the outline: from the top tip to
                    // the middle of the bottom edge, and across the widest corners. Moving a
                    // corner of the crystal means moving these too.
                    Ink.Line(c, 64, 10, 64, 112, Palette.A(Palette.White, 0.5f), 3);
                    Ink.Line(c, 28, 46, 100, 46, Palette.A(Palette.White, 0.5f), 3);
                    break;
                }
            case "gem":
                Gem(c, Palette.Gem, Palette.GemLight);
                break;
            case "orangeGem":
                Gem(c, Palette.OrangeGem, Palette.Hex("#FFD0A0"));
                break;
            case "DNA":
                {
                    Ink.GlowDot(c, 64, 64, 60, Palette.Green, 0.4f);
                    // Nine rungs, from y = 18 down to 110, whose half-width follows a sine. It is
                    // 0 at i = 0, about 29.6 at i = 2, and turns negative from i = 5 (about
                    // -10.5). The negative value swaps the two coloured ends, which is what makes
                    // the strands appear to cross.
                    for (int i = 0; i < 9; i++)
                    {
                        var y = 18 + i * 11.5f;
                        var w = 30 * MathF.Sin(i * 0.7f);
                        // The wide dark line under the narrow green one leaves 2 px of outline on
                        // both sides. The end discs come afterwards so they cover the line ends.
                        Ink.Line(c, 64 - w, y, 64 + w, y, Palette.Outline, 7);
                        Ink.Line(c, 64 - w, y, 64 + w, y, Palette.GreenDeep, 3);
                        Ink.FillPath(c, Ink.Circle(64 - w, y, 7), Palette.Green);
                        Ink.StrokePath(c, Ink.Circle(64 - w, y, 7), Palette.Outline, 3);
                        Ink.FillPath(c, Ink.Circle(64 + w, y, 7), Palette.Hex("#B8FF60"));
                        Ink.StrokePath(c, Ink.Circle(64 + w, y, 7), Palette.Outline, 3);
                    }
                    break;
                }
            case "experience":
                {
                    Ink.GlowDot(c, 64, 64, 62, Palette.Hex("#60FF90"), 0.5f);
                    Ink.Cel(c, Ink.Star(64, 66, 54, 24, 5), Palette.Hex("#60E080"), s);
                    Ink.Text(c, "XP", 64, 80, 36, Palette.White, 6);
                    break;
                }
            case "invocation":
                Coin(c, 64, 68, 46, Palette.Cyan, Palette.CyanDeep, "★");
                break;
            case "epicInvocation":
                Coin(c, 64, 68, 46, Palette.EpicPurpleLight, Palette.EpicPurpleDark, "★");
                break;
            case "bronzeSCoin":
                Coin(c, 64, 68, 46, Palette.Hex("#E09050"), Palette.Hex("#7A3A14"), "S");
                break;
            case "silverSCoin":
                Coin(c, 64, 68, 46, Palette.Hex("#E0E8F4"), Palette.Hex("#5A6480"), "S");
                break;
            case "goldSCoin":
                Coin(c, 64, 68, 46, Palette.Gold, Palette.GoldDark, "S");
                break;
            case "diamondSCoin":
                Coin(c, 64, 68, 46, Palette.GemCyan, Palette.Hex("#1A6A9A"), "◆");
                break;
            case "auto":
                {
                    Ink.Cel(c, Ink.Circle(64, 64, 50), Palette.CyanDeep, s);
                    // Three quarters of a circle of radius 34 around (64, 64), running clockwise
                    // from the top to the left side. The open quarter at the upper left is the gap
                    // in front of the arrow's tail.
                    using var arrows = Ink.Svg("M64 30 A 34 34 0 1 1 30 64");
                    Ink.StrokePath(c, arrows, Palette.Outline, 14);
                    Ink.StrokePath(c, arrows, Palette.White, 7);
                    // The arrowhead is centred on y = 30, where the arc starts, and points right.
                    // It is drawn last so that it hides the blunt end of the stroke.
                    Ink.Cel(c, Ink.Poly(52, 16, 76, 30, 52, 44), Palette.White, Thin);
                    break;
                }
            case "character":
                {
                    Ink.Cel(c, Ink.Circle(64, 64, 54), Palette.EpicPurple, s);
                    Ink.Cel(c, Ink.Circle(64, 50, 20), Palette.White, Thin);
                    Ink.Cel(c, Ink.Svg("M28 104 C 32 74, 96 74, 100 104 Z"), Palette.White, Thin);
                    break;
                }
            case "slot":
                {
                    Ink.Cel(c, Ink.Rect(18, 18, 92, 92, 18), Palette.GlassLight, new Style(5, 4, Palette.Cyan));
                    // Joining the bars before drawing gives the plus one continuous outline; drawn
                    // one after the other, the second bar's outline would cut through the first.
                    Ink.Cel(c, Ink.Union(Ink.Rect(56, 36, 16, 56, 5), Ink.Rect(36, 56, 56, 16, 5)), Palette.Green, Thin);
                    break;
                }
            case "energy":
                {
                    Ink.GlowDot(c, 64, 64, 60, Palette.Gold, 0.5f);
                    Ink.Cel(c, Ink.Poly(74, 8, 30, 72, 60, 72, 50, 120, 98, 52, 68, 52), Palette.Gold, s);
                    break;
                }
        }
    }

    /// <summary>
    /// Layers from back to front: glow, edge, face, inner ring, glyph. The callers in EconomyIcon
    /// all pass the same centre and radius, so coins stay aligned when icons are swapped.
    /// </summary>
    private static void Coin(SKCanvas c, float x, float y, float r, SKColor col, SKColor dark, string glyph)
    {
        Ink.GlowDot(c, x, y, r * 1.35f, col, 0.45f);
        // The same oval in the dark colour, 5 px lower, stays visible under the face as the coin's
        // thickness.
        Ink.Cel(c, Ink.Oval(x, y + 5, r, r * 0.96f), dark, new Style(5, 0, SKColors.Transparent));
        Ink.Cel(c, Ink.Oval(x, y, r, r * 0.96f), col, new Style(5, 4, Palette.White));
        Ink.StrokePath(c, Ink.Circle(x, y, r * 0.74f), Palette.A(dark, 0.8f), 4);
        Ink.Text(c, glyph, x, y + r * 0.36f, r, Palette.Light(col, 0.6f), 6, SKTextAlign.Center, dark);
    }

    /// <summary>
    /// Coordinates are fixed for a 128 px icon. The inner points (48, 54) and (80, 54) belong to
    /// both the light top facet and the lines down to the tip at (64, 114), so they have to move
    /// together.
    /// </summary>
    private static void Gem(SKCanvas c, SKColor col, SKColor light)
    {
        Ink.GlowDot(c, 64, 64, 62, col, 0.55f);
        using var gem = Ink.Poly(34, 28, 94, 28, 116, 54, 64, 114, 12, 54);
        Ink.Cel(c, gem, col, new Style(5, 4, Palette.White));
        Ink.FillPath(c, Ink.Poly(34, 28, 94, 28, 80, 54, 48, 54), Palette.A(light, 0.9f));
        Ink.Line(c, 12, 54, 116, 54, Palette.A(Palette.Outline, 0.6f), 3);
        Ink.Line(c, 48, 54, 64, 114, Palette.A(Palette.Outline, 0.4f), 2);
        Ink.Line(c, 80, 54, 64, 114, Palette.A(Palette.Outline, 0.4f), 2);
        Ink.FillPath(c, Ink.Star(42, 38, 9, 2, 4, 0), Palette.White);
    }

    /// <summary>Element motif in a round badge of its colour.</summary>
    public static void ElementIcon(SKCanvas c, int e)
    {
        // The index is used on both colour tables before the switch, so it has to be valid for
        // them; the default branch below stands for element 4 and does not rescue an out-of-range
        // value.
        var col = Palette.Element[e];
        var s = new Style(5, 0, SKColors.Transparent);
        Ink.GlowDot(c, 64, 64, 64, col, 0.5f);
        using var badge = Ink.Circle(64, 64, 52);
        Ink.LinearFill(c, badge, new SKPoint(30, 20), new SKPoint(100, 110), Palette.Light(col, 0.25f), Palette.ElementDark[e]);
        Ink.StrokePath(c, badge, Palette.Outline, 6);
        Ink.StrokePath(c, Ink.Circle(64, 64, 46), Palette.A(Palette.White, 0.5f), 2.5f);
        var w = Palette.White;
        switch (e)
        {
            case 0:
                Ink.Cel(c, Ink.Svg("M64 20 C 80 44, 96 56, 92 80 C 90 98, 78 108, 64 108 C 50 108, 36 98, 36 80 C 36 64, 46 56, 50 44 C 54 56, 58 62, 64 64 C 62 50, 60 36, 64 20 Z"), w, s);
                // The inner shape uses the badge's own colour, so it reads as a hole in the white
                // shape around it.
                Ink.FillPath(c, Ink.Svg("M64 72 C 72 82, 76 88, 74 96 C 72 102, 68 104, 64 104 C 58 104, 54 100, 54 94 C 54 86, 60 80, 64 72 Z"), col);
                break;
            case 1:
                // The same hexagon is stroked twice, 12 px dark and then 7 px white, which leaves
                // a 2.5 px dark border on either side. The spokes below use the same trick.
                Ink.StrokePath(c, Ink.RegularPolygon(64, 64, 34, 6, 0), Palette.Outline, 12);
                Ink.StrokePath(c, Ink.RegularPolygon(64, 64, 34, 6, 0), w, 7);
                Ink.Cel(c, Ink.Circle(64, 64, 10), w, s);
                // The angles are thirds of a turn in radians. The spokes run from radius 12 to 30,
                // between the centre disc of radius 10 and the hexagon of radius 34.
                foreach (var a in new[] { 0f, 2.09f, 4.19f })
                {
                    Ink.Line(c, 64 + 12 * MathF.Cos(a), 64 + 12 * MathF.Sin(a), 64 + 30 * MathF.Cos(a), 64 + 30 * MathF.Sin(a), Palette.Outline, 7);
                    Ink.Line(c, 64 + 12 * MathF.Cos(a), 64 + 12 * MathF.Sin(a), 64 + 30 * MathF.Cos(a), 64 + 30 * MathF.Sin(a), w, 3.5f);
                }
                break;
            case 2:
                Ink.Cel(c, Ink.Poly(40, 96, 84, 26, 94, 26, 94, 36, 50, 106), w, s);
                // The mirror image of the previous shape about x = 64 (40 becomes 88, 84 becomes
                // 44), drawn over it so the two cross.
                Ink.Cel(c, Ink.Poly(88, 96, 44, 26, 34, 26, 34, 36, 78, 106), w, s);
                Ink.Cel(c, Ink.Poly(40, 78, 64, 94, 88, 78, 88, 90, 64, 106, 40, 90), col, s);
                break;
            case 3:
                for (int i = 0; i < 8; i++)
                {
                    // Eight triangles 45 degrees apart, with bases at radius 18 and tips at 42. A
                    // base spans 0.6 rad of the 0.785 rad step, so gaps remain between them. The
                    // disc drawn afterwards sits inside the ring of bases.
                    var a = i * MathF.PI / 4;
                    Ink.Cel(c, Ink.Poly(64 + 18 * MathF.Cos(a - 0.3f), 64 + 18 * MathF.Sin(a - 0.3f), 64 + 42 * MathF.Cos(a), 64 + 42 * MathF.Sin(a), 64 + 18 * MathF.Cos(a + 0.3f), 64 + 18 * MathF.Sin(a + 0.3f)), w, new Style(3, 0, SKColors.Transparent));
                }
                Ink.Cel(c, Ink.Circle(64, 64, 16), w, s);
                break;
            default:
                // Three arcs with shrinking radii (40, 28, 14) joined end to end form the spiral.
                // Keeping it as one path lets both strokes follow it without seams.
                using (var sw = Ink.Svg("M64 24 A 40 40 0 1 1 26 76 A 28 28 0 1 0 64 40 A 14 14 0 1 1 52 62"))
                {
                    Ink.StrokePath(c, sw, Palette.Outline, 13);
                    Ink.StrokePath(c, sw, w, 7);
                }
                Ink.Line(c, 84, 30, 76, 50, Palette.Outline, 6);
                Ink.Line(c, 84, 30, 76, 50, w, 2.5f);
                break;
        }
    }

    /// <summary>
    /// The tab string is a name from MenuTabs. Everything without a case, Gallery included, gets
    /// the picture with hills and a sun.
    /// </summary>
    private static void MenuIcon(SKCanvas c, string tab)
    {
        var s = new Style(5, 4, Palette.Cyan);
        switch (tab)
        {
            case "Summon":
                Ink.GlowDot(c, 64, 64, 60, Palette.EpicPurple, 0.6f);
                Ink.StrokePath(c, Ink.Circle(64, 64, 44), Palette.Outline, 12);
                Ink.StrokePath(c, Ink.Circle(64, 64, 44), Palette.EpicPurpleLight, 6);
                Ink.Cel(c, Ink.Star(64, 64, 30, 12, 4, -90), Palette.White, s);
                break;
            case "Sectors":
                Ink.Cel(c, Ink.Circle(64, 64, 42), Palette.Hex("#3A6CFF"), s);
                // The planet is already painted, so the whole ring lies in front of it; the dark
                // stroke under the gold one keeps the ring readable against the blue.
                Ink.StrokePath(c, Ink.Oval(64, 66, 60, 16), Palette.Outline, 9);
                Ink.StrokePath(c, Ink.Oval(64, 66, 60, 16), Palette.Gold, 4);
                break;
            case "Campaign":
                Ink.Cel(c, Ink.Rect(38, 20, 8, 92, 3), Palette.HullLight, s);
                Ink.Cel(c, Ink.Svg("M46 24 L 104 36 L 84 52 L 104 68 L 46 74 Z"), Palette.Danger, s);
                break;
            case "Heroes":
                // Head, then hair, then shoulders: the hair has to come after the head to cover
                // its upper part.
                Ink.Cel(c, Ink.Circle(64, 46, 24), Palette.SkinLight, s);
                Ink.Cel(c, Ink.Svg("M40 42 C 40 10, 90 10, 88 42 C 80 30, 50 30, 40 42 Z"), Palette.Hex("#FF6A1F"), s);
                Ink.Cel(c, Ink.Svg("M24 114 C 28 78, 100 78, 104 114 Z"), Palette.Cyan, s);
                break;
            default:
                Ink.Cel(c, Ink.Rect(20, 28, 88, 72, 10), Palette.GoldLight, s);
                Ink.Cel(c, Ink.Poly(30, 90, 56, 58, 72, 76, 84, 64, 98, 90), Palette.Hex("#3A9A60"), Thin);
                Ink.Cel(c, Ink.Circle(86, 46, 9), Palette.Gold, Thin);
                break;
        }
    }

    private static void SideIcon(SKCanvas c, string name)
    {
        // The name is matched twice, here for the disc's colour and below for the motif. A new
        // button needs an entry in both; with only one it would mix its own look with the Settings
        // fallback.
        var col = name switch
        {
            "Crisis" => Palette.Danger, "Special" => Palette.EpicPurple, "Inbox" => Palette.CyanDeep, "Profile" => Palette.Hex("#3A6CFF"),
            "Shop" => Palette.Gold, "Daily" => Palette.Green, "Idle" => Palette.Hex("#FF8A1E"), "PlayedTime" => Palette.Cyan, _ => Palette.Disabled,
        };
        Ink.GlowDot(c, 64, 64, 62, col, 0.45f);
        Ink.Cel(c, Ink.Circle(64, 64, 50), col, new Style(5, 4, Palette.White));
        var w = Palette.White;
        switch (name)
        {
            case "Crisis":
                Ink.Cel(c, Ink.Poly(64, 26, 102, 96, 26, 96), Palette.GoldLight, Thin);
                Ink.Text(c, "!", 64, 90, 50, Palette.Outline);
                break;
            case "Special":
                Ink.Cel(c, Ink.Star(64, 64, 34, 14, 5), w, Thin);
                break;
            case "Inbox":
                Ink.Cel(c, Ink.Rect(32, 40, 64, 48, 6), w, Thin);
                Ink.StrokePath(c, Ink.Svg("M34 44 L 64 68 L 94 44"), Palette.Outline, 4);
                break;
            case "Profile":
                Ink.Cel(c, Ink.Circle(64, 50, 16), w, Thin);
                Ink.Cel(c, Ink.Svg("M36 96 C 38 70, 90 70, 92 96 Z"), w, Thin);
                break;
            case "Shop":
                Ink.Cel(c, Ink.Svg("M36 50 L 92 50 L 86 96 L 42 96 Z"), w, Thin);
                Ink.StrokePath(c, Ink.Svg("M50 52 C 50 30, 78 30, 78 52"), Palette.Outline, 5);
                break;
            case "Daily":
                Ink.Cel(c, Ink.Rect(34, 38, 60, 56, 8), w, Thin);
                // The digit takes the disc's colour, so it follows any change made to the colour
                // table above.
                Ink.Text(c, "1", 64, 86, 36, col);
                break;
            case "Idle":
            // Both names share the clock drawing and are told apart only by the disc's colour.
            case "PlayedTime":
                Ink.Cel(c, Ink.Circle(64, 64, 32), w, Thin);
                Ink.Line(c, 64, 64, 64, 42, Palette.Outline, 5);
                Ink.Line(c, 64, 64, 80, 72, Palette.Outline, 5);
                break;
            default:
                Ink.Cel(c, Ink.Star(64, 64, 34, 26, 8), w, Thin);
                Ink.Cel(c, Ink.Circle(64, 64, 12), col, Thin);
                break;
        }
    }

    /// <summary>Special attack buttons by type: beam, heal, shield, air strike, bomb, revive, invincible, attack, speed, armour.</summary>
    public static void SpecialIcon(SKCanvas c, int type)
    {
        // The two fallbacks in this method differ: here the default colour belongs to type 9,
        // while in the motif switch the default is type 8. Any number outside 0 to 9 would mix the
        // two, giving type 9's colour with type 8's chevrons.
        var col = type switch
        {
            0 => Palette.Cyan, 1 => Palette.Green, 2 => Palette.StarBlue, 3 => Palette.OrangeGem, 4 => Palette.Danger,
            5 => Palette.GoldLight, 6 => Palette.DamageInvincible, 7 => Palette.Element[2], 8 => Palette.Element[1], _ => Palette.Element[3],
        };
        Ink.GlowDot(c, 64, 64, 64, col, 0.5f);
        using var disc = Ink.Circle(64, 64, 52);
        Ink.LinearFill(c, disc, new SKPoint(20, 20), new SKPoint(108, 108), Palette.Light(col, 0.2f), Palette.Shade(col, 0.6f));
        Ink.StrokePath(c, disc, Palette.Outline, 6);
        var w = Palette.White;
        switch (type)
        {
            case 0:
                Ink.Glow(c, Ink.Rect(20, 54, 88, 20, 10), Palette.White, 6);
                Ink.Cel(c, Ink.Rect(20, 56, 88, 16, 8), w, Thin);
                break;
            case 1:
                Ink.Cel(c, Ink.Union(Ink.Rect(54, 26, 20, 76, 6), Ink.Rect(26, 54, 76, 20, 6)), w, Thin);
                break;
            case 2:
            case 9:
                Ink.Cel(c, Ink.Svg("M64 24 L 98 36 C 98 70, 86 92, 64 106 C 42 92, 30 70, 30 36 Z"), w, Thin);
                // Type 9 is the shield of type 2 with an upward arrow in the disc's colour on top;
                // the disc colours differ as well.
                if (type == 9) Ink.Cel(c, Ink.Poly(64, 42, 82, 62, 70, 62, 70, 86, 58, 86, 58, 62, 46, 62), col, Thin);
                break;
            case 3:
                // Three identical downward arrows at 20 px steps; the first has its tip at (40,
                // 106) and the last at (80, 106). The inserted numbers are integers, so no
                // culture-specific decimal separator can get into the SVG path.
                for (int i = 0; i < 3; i++) Ink.Cel(c, Ink.Svg($"M{40 + i * 20} 24 L {50 + i * 20} 24 L {46 + i * 20} 90 L {52 + i * 20} 90 L {40 + i * 20} 106 L {34 + i * 20} 90 L {40 + i * 20} 90 Z"), w, Thin);
                break;
            case 4:
                Ink.Cel(c, Ink.Circle(64, 72, 28), Palette.HullDark, Thin);
                Ink.Line(c, 76, 46, 88, 28, Palette.Outline, 6);
                Ink.GlowDot(c, 90, 26, 14, Palette.Danger);
                break;
            case 5:
                Ink.Cel(c, Ink.Svg("M64 22 C 78 40, 96 50, 96 72 C 96 92, 80 106, 64 106 C 48 106, 32 92, 32 72 C 32 50, 50 40, 64 22 Z"), w, Thin);
                Ink.Cel(c, Ink.Union(Ink.Rect(58, 56, 12, 38, 4), Ink.Rect(46, 68, 36, 12, 4)), Palette.Danger, Thin);
                break;
            case 6:
                Ink.Cel(c, Ink.Star(64, 66, 42, 18), w, Thin);
                break;
            case 7:
                Ink.Cel(c, Ink.Poly(40, 96, 84, 28, 96, 28, 96, 40, 50, 106), w, Thin);
                Ink.Cel(c, Ink.Rect(34, 84, 28, 8, 3), Palette.Gold, Thin);
                break;
            default:
                // Two chevrons, the second shifted 30 px to the right. The fourth point, 12 px in
                // from the left edge, makes the notch.
                for (int i = 0; i < 2; i++) Ink.Cel(c, Ink.Poly(30 + i * 30, 34, 62 + i * 30, 64, 30 + i * 30, 94, 42 + i * 30, 64), w, Thin);
                break;
        }
    }

    private static void MapBase(SKCanvas c, SKColor col, bool boss)
    {
        // Has to equal the asset's pixel size, since all the positions below are fractions of it.
        // The hexagon's radius of 0.3, for instance, is 28.8 px for a normal base and 38.4 px for
        // a boss.
        var size = boss ? 128f : 96f;
        var m = size / 2;
        Ink.GlowDot(c, m, m, m, col, 0.45f);
        // The flat oval sits 0.12 of the size below the middle and is painted first, so the
        // hexagon appears to stand on it.
        Ink.Cel(c, Ink.Oval(m, m + size * 0.12f, size * 0.42f, size * 0.2f), Palette.HullDark, new Style(4, 0, SKColors.Transparent));
        Ink.Cel(c, Ink.RegularPolygon(m, m - size * 0.02f, size * 0.3f, 6, 0), col, new Style(4, 3, Palette.White));
        Ink.FillPath(c, Ink.RegularPolygon(m, m - size * 0.02f, size * 0.14f, 6, 0), Palette.A(Palette.White, 0.8f));
        if (boss) Ink.Cel(c, Ink.Star(m, m - size * 0.02f, size * 0.12f, size * 0.05f), Palette.GoldLight, Thin);
    }

    private static void MapBanner(SKCanvas c)
    {
        // Both ends are notched 12 px inward at mid-height, giving a ribbon. The word is part of
        // the picture, so it does not change with the interface language.
        Ink.Cel(c, Ink.Svg("M6 10 L 122 10 L 110 32 L 122 54 L 6 54 L 18 32 Z"), Palette.Danger, new Style(4, 3, Palette.GoldLight));
        Ink.Text(c, "BOSS", 64, 42, 26, Palette.White, 5);
    }

    private static void Switch(SKCanvas c, bool on)
    {
        using var track = Ink.Rect(4, 8, 120, 48, 24);
        Ink.LinearFill(c, track, new SKPoint(0, 8), new SKPoint(0, 56), on ? Palette.Green : Palette.Disabled, on ? Palette.GreenDeep : Palette.DisabledDark);
        Ink.StrokePath(c, track, Palette.Outline, 4);
        // The knob's two positions mirror each other about x = 64. Either way its fill stops 8 px
        // short of the track's end: 116 against 124 when on, 12 against 4 when off.
        Ink.Cel(c, Ink.Circle(on ? 96 : 32, 32, 20), Palette.White, Thin);
    }

    private static void Badge(SKCanvas c)
    {
        Ink.GlowDot(c, 16, 16, 16, Palette.Danger);
        // The solid disc has radius 9 while the glow reaches 16, the edge of the 32 px picture, so
        // a soft halo remains around it.
        Ink.FillPath(c, Ink.Circle(16, 16, 9), Palette.Danger);
        Ink.StrokePath(c, Ink.Circle(16, 16, 9), Palette.White, 2.5f);
    }

    private static void Lock(SKCanvas c)
    {
        Ink.StrokePath(c, Ink.Svg("M20 30 L 20 20 C 20 6, 44 6, 44 20 L 44 30"), Palette.Outline, 10);
        Ink.StrokePath(c, Ink.Svg("M20 30 L 20 20 C 20 6, 44 6, 44 20 L 44 30"), Palette.HullLight, 5);
        // Painted after the shackle so that it hides the two open ends, which stop at y = 30, just
        // inside the body's top edge at 28.
        Ink.Cel(c, Ink.Rect(12, 28, 40, 30, 6), Palette.Gold, Thin);
        Ink.FillPath(c, Ink.Circle(32, 42, 5), Palette.Outline);
    }

    private static void Check(SKCanvas c)
    {
        Ink.Cel(c, Ink.Circle(32, 32, 28), Palette.Green, Thin);
        Ink.StrokePath(c, Ink.Svg("M18 32 L 28 42 L 46 22"), Palette.Outline, 10);
        Ink.StrokePath(c, Ink.Svg("M18 32 L 28 42 L 46 22"), Palette.White, 5);
    }

    private static void Arrow(SKCanvas c, SKColor col, bool up)
    {
        c.Save();
        // The arrow is drawn pointing up, with its tip at y = 6. The negative vertical scale
        // around (32, 32) flips it in place, sending the tip to 58. Save and Restore keep the flip
        // from affecting later drawing.
        if (!up) c.Scale(1, -1, 32, 32);
        Ink.Cel(c, Ink.Poly(32, 6, 58, 34, 42, 34, 42, 58, 22, 58, 22, 34, 6, 34), col, Thin);
        c.Restore();
    }

    private static void StarIcon(SKCanvas c, SKColor col, SKColor dark)
    {
        // Callers choose the body colour and a darker companion, which goes into the star's style.
        // The small white sparkle is drawn last and does not change with the colours.
        Ink.GlowDot(c, 32, 32, 32, col, 0.4f);
        Ink.Cel(c, Ink.Star(32, 34, 28, 12), col, new Style(4, 3, dark));
        Ink.FillPath(c, Ink.Star(26, 26, 6, 1.5f, 4, 0), Palette.A(Palette.White, 0.9f));
    }

    // ------------------------------------------------------------ frames, chests, ranks

    /// <summary>Portrait frames: 0/1 Rare (1–5 and 6–10 stars), 2/3 Epic, 4 Vip.</summary>
    public static void Frame(SKCanvas c, int i)
    {
        // Indices 0 and 1 give rarity 0, 2 and 3 give rarity 1, and 4 gives rarity 2. Within the
        // first two pairs the odd index is the high-star variant, so 1 and 3 get the extra red
        // line.
        var rarity = i < 2 ? 0 : i < 4 ? 1 : 2;
        var high = i % 2 == 1 && i < 4;
        var (col, light, dark) = rarity switch
        {
            0 => (Palette.RareSteel, Palette.RareSteelLight, Palette.RareSteelDark),
            1 => (Palette.EpicPurple, Palette.EpicPurpleLight, Palette.EpicPurpleDark),
            _ => (Palette.Gold, Palette.GoldLight, Palette.GoldDark),
        };
        using var outer = Ink.Rect(6, 6, 244, 244, 26);
        using var inner = Ink.Rect(22, 22, 212, 212, 16);
        // Subtracting the inner rectangle leaves a 16 px band, so the middle stays unpainted and a
        // portrait behind the frame can show through.
        using var ring = Ink.Minus(outer, inner);
        Ink.LinearFill(c, ring, new SKPoint(0, 0), new SKPoint(256, 256), light, col, dark);
        Ink.StrokePath(c, outer, Palette.Outline, 5);
        Ink.StrokePath(c, inner, Palette.Outline, 4);
        Ink.StrokePath(c, Ink.Rect(13, 13, 230, 230, 20), Palette.A(Palette.White, 0.45f), 2);
        if (high)
        {
            // Higher star tiers get a red inner line.
            Ink.StrokePath(c, Ink.Rect(26, 26, 204, 204, 14), Palette.StarRed, 4);
        }
        // The decorations add up: rarity 1 gets the corner studs, while rarity 2 gets them plus
        // the side gems and the glow.
        if (rarity >= 1)
        {
            foreach (var (x, y) in new[] { (18f, 18f), (238f, 18f), (18f, 238f), (238f, 238f) })
            {
                Ink.Cel(c, Ink.RegularPolygon(x, y, 17, 4), Palette.Gold, new Style(4, 0, SKColors.Transparent));
                Ink.FillPath(c, Ink.RegularPolygon(x, y, 7, 4), Palette.GoldLight);
            }
        }
        if (rarity == 2)
        {
            foreach (var (x, y) in new[] { (128f, 14f), (128f, 242f), (14f, 128f), (242f, 128f) })
            {
                Ink.GlowDot(c, x, y, 22, Palette.Gem);
                Ink.Cel(c, Ink.RegularPolygon(x, y, 12, 4), Palette.Gem, new Style(3.5f, 0, SKColors.Transparent));
            }
            // Comes last, so it brightens the finished ring instead of being covered by its fill.
            Ink.Glow(c, ring, Palette.GoldLight, 6, 0.35f);
        }
    }

    private static void Chest(SKCanvas c, int tier, bool open)
    {
        var (col, trim) = tier switch
        {
            0 => (Palette.Hex("#9A5A2A"), Palette.Hex("#C8C8D8")),
            1 => (Palette.RareSteel, Palette.HullLight),
            2 => (Palette.EpicPurple, Palette.Gold),
            3 => (Palette.Danger, Palette.Gold),
            _ => (Palette.Gold, Palette.Gem),
        };
        var s = new Style(5, 4, Palette.White);
        // Painted before the body and lid, so the light appears to come from behind them.
        if (open) Ink.GlowDot(c, 96, 80, 90, Palette.GoldLight);
        Ink.Cel(c, Ink.Rect(28, 88, 136, 76, 10), col, s);
        Ink.Cel(c, Ink.Rect(28, 118, 136, 12, 3), trim, Thin);
        // The open lid is a slanted panel rising from the body's top edge at y = 88. The closed
        // lid is a dome whose base at 92 overlaps that edge, so no gap shows between them.
        if (open) Ink.Cel(c, Ink.Svg("M28 88 L 40 30 L 176 30 L 164 88 Z"), Palette.Shade(col, 0.2f), s);
        else Ink.Cel(c, Ink.Svg("M28 92 C 28 48, 164 48, 164 92 Z"), col, s);
        // Closed, the clasp covers y 80 to 110 and bridges the seam with the lid. Open, it drops
        // to 100 and stays on the body.
        Ink.Cel(c, Ink.Rect(84, open ? 100 : 80, 24, 30, 5), trim, Thin);
        // Tier 0 shows one star and tier 4 shows five; the last is centred at x = 152, still
        // within the body's width.
        for (int i = 0; i <= tier; i++) Ink.FillPath(c, Ink.Star(40 + i * 28, 176, 9, 4), Palette.GoldLight);
    }

    /// <summary>
    /// Index 5 takes the default colour. Ranks 0, 1 and 2 are told apart by their chevron count as
    /// well, whereas 3, 4 and 5 share one shape and differ only in colour.
    /// </summary>
    private static void Rank(SKCanvas c, int i)
    {
        var col = i switch { 0 => Palette.Hex("#C87A40"), 1 => Palette.HullLight, 2 => Palette.Gold, 3 => Palette.GemCyan, 4 => Palette.EpicPurpleLight, _ => Palette.Danger };
        var s = new Style(5, 4, Palette.White);
        Ink.GlowDot(c, 64, 64, 62, col, 0.45f);
        Ink.Cel(c, Ink.Svg("M64 10 L 110 30 L 104 82 L 64 118 L 24 82 L 18 30 Z"), col, s);
        Ink.Cel(c, Ink.Svg("M64 26 L 94 40 L 90 76 L 64 100 L 38 76 L 34 40 Z"), Palette.Shade(col, 0.25f), Thin);
        // Min caps the chevrons: rank 0 has one, rank 1 two, and from rank 2 on there are three.
        // Each sits 14 px below the one before.
        for (int k = 0; k <= Math.Min(i, 2); k++) Ink.Cel(c, Ink.Poly(40, 50 + k * 14, 64, 62 + k * 14, 88, 50 + k * 14, 88, 58 + k * 14, 64, 70 + k * 14, 40, 58 + k * 14), Palette.White, new Style(2.5f, 0, SKColors.Transparent));
        // From rank 3 the chevron count no longer grows, and this star marks the step up instead.
        if (i >= 3) Ink.Cel(c, Ink.Star(64, 20, 12, 5), Palette.GoldLight, Thin);
    }

    // ------------------------------------------------------------ stretchable pieces

    private static void SlicedPiece(SKCanvas c, string path, int w, int h)
    {
        // Cuts off the common prefix, so "Sprites/UI/Bars/Health" becomes "Bars/Health". The
        // entries in Sliced therefore have to start with exactly that prefix.
        var name = path["Sprites/UI/".Length..];
        switch (name)
        {
            case "Panel": GlassPanel(c, w, h, Palette.Glass, Palette.Cyan); break;
            case "PanelLight": GlassPanel(c, w, h, Palette.A(Palette.GlassLight, 0.92f), Palette.StarBlue); break;
            case "PanelDark": GlassPanel(c, w, h, Palette.A(Palette.SpaceDeep, 0.95f), Palette.EpicPurple); break;
            case "Tabs/Selected": Button(c, w, h, Palette.Cyan, Palette.CyanDeep, false); break;
            case "Tabs/Unselected": GlassPanel(c, w, h, Palette.A(Palette.GlassLight, 0.85f), Palette.A(Palette.Cyan, 0.5f)); break;
            case "MenuBar/Bar": GlassPanel(c, w, h, Palette.Glass, Palette.Cyan); break;
            case "MenuBar/Selected":
                Ink.GlowDot(c, w / 2f, h * 0.4f, w * 0.5f, Palette.Cyan, 0.5f);
                Button(c, w, h, Palette.Light(Palette.CyanDeep, 0.2f), Palette.Hex("#162A70"), false);
                break;
            case "MenuBar/Unselected": GlassPanel(c, w, h, Palette.A(Palette.SpaceDeep, 0.6f), Palette.A(Palette.Cyan, 0.25f)); break;
            case "Bars/Back": Bar(c, w, h, Palette.A(Palette.SpaceDeep, 0.9f), Palette.SpaceDeep); break;
            case "Bars/Fill": Bar(c, w, h, Palette.White, Palette.Hex("#B8C0D8")); break;
            case "Bars/Health": Bar(c, w, h, Palette.Green, Palette.GreenDeep); break;
            case "Bars/Experience": Bar(c, w, h, Palette.Cyan, Palette.CyanDeep); break;
            case "Bars/Enemy": Bar(c, w, h, Palette.Red, Palette.DangerDeep); break;
            case "LoadBar/Back": GlassTrack(c, w, h); break;
            case "LoadBar/Fill": Bar(c, w, h, Palette.Cyan, Palette.EpicPurple); break;
            // The remaining names are taken to be buttons, and their first eight characters are
            // dropped as "Buttons/". A new piece of another kind needs its own case above, or it
            // would be cut and drawn as a button.
            default:
                {
                    var kind = name["Buttons/".Length..];
                    var pressed = kind.EndsWith("Pressed", StringComparison.Ordinal);
                    var disabled = kind.EndsWith("Disabled", StringComparison.Ordinal);
                    // The start of the name selects the family and its end the state:
                    // "DangerPressed" gives the danger colours, darkened. Names matching neither
                    // prefix, such as "Primary", use cyan.
                    var (top, bottom) = kind.StartsWith("Premium", StringComparison.Ordinal) ? (Palette.GoldLight, Palette.Hex("#E08A10"))
                        : kind.StartsWith("Danger", StringComparison.Ordinal) ? (Palette.Danger, Palette.DangerDeep)
                        : (Palette.Cyan, Palette.CyanDeep);
                    // Grey replaces the family colours altogether, so the three disabled buttons
                    // come out alike.
                    if (disabled) (top, bottom) = (Palette.Disabled, Palette.DisabledDark);
                    if (pressed) (top, bottom) = (Palette.Shade(top, 0.2f), Palette.Shade(bottom, 0.2f));
                    Button(c, w, h, top, bottom, pressed);
                    break;
                }
        }
    }

    private static void GlassPanel(SKCanvas c, int w, int h, SKColor fill, SKColor edge)
    {
        // The curve ends 23 px from the edge (3 inset plus 20 radius). That lies within the
        // smallest border given to a piece drawn here, 24 for the unselected tab, so stretching
        // the middle leaves the corners undistorted.
        using var r = Ink.Rect(3, 3, w - 6, h - 6, 20);
        Ink.FillPath(c, r, fill);
        using var sheen = Ink.Rect(5, 5, w - 10, h * 0.35f, 18);
        Ink.LinearFill(c, sheen, new SKPoint(0, 5), new SKPoint(0, h * 0.4f), Palette.A(Palette.White, 0.1f), Palette.A(Palette.White, 0));
        // The edge is stroked after the sheen, so its colour is not washed out by the white.
        Ink.StrokePath(c, r, edge, 2.5f);
    }

    private static void Button(SKCanvas c, int w, int h, SKColor top, SKColor bottom, bool pressed)
    {
        // Pressing moves the face down 4 px while the shadow stays put. At a height of 80 the face
        // ends at 68 over a shadow ending at 76, and at 72 when pressed, so the visible lip
        // shrinks from 8 to 4 px. The picture size is unchanged, so swapping states does not
        // disturb the layout.
        var dy = pressed ? 4 : 0;
        using var shadow = Ink.Rect(4, 10, w - 8, h - 14, 22);
        Ink.FillPath(c, shadow, Palette.A(Palette.Outline, 0.8f));
        using var face = Ink.Rect(4, 4 + dy, w - 8, h - 16, 22);
        Ink.LinearFill(c, face, new SKPoint(0, 4 + dy), new SKPoint(0, h - 12 + dy), top, bottom);
        using var shine = Ink.Rect(14, 9 + dy, w - 28, (h - 16) * 0.35f, 12);
        Ink.FillPath(c, shine, Palette.A(Palette.White, 0.28f));
        Ink.StrokePath(c, face, Palette.Outline, 3.5f);
    }

    /// <summary>The load bar's empty track: dark glass with a cyan edge, so it reads as a gauge over the art, not a shelf.</summary>
    private static void GlassTrack(SKCanvas c, int w, int h)
    {
        // The radius is half the inner height, which makes round caps: a height of 40 gives 18,
        // and with the 2 px inset the cap ends at 20, exactly the border listed for the load bar.
        // Changing the height means changing that border too.
        using var r = Ink.Rect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        // Both stops are partly transparent, so whatever lies behind the track remains visible
        // through it.
        Ink.LinearFill(c, r, new SKPoint(0, 2), new SKPoint(0, h - 2), Palette.A(Palette.Mix(Palette.SpaceDeep, Palette.Cyan, 0.18f), 0.45f), Palette.A(Palette.SpaceDeep, 0.6f));
        Ink.FillPath(c, Ink.Rect(8, 5, w - 16, (h - 10) * 0.3f, 3), Palette.A(Palette.White, 0.12f));
        Ink.StrokePath(c, r, Palette.A(Palette.Cyan, 0.85f), 2f);
    }

    private static void Bar(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        // The same inset and cap rule as GlassTrack, so the load bar's fill matches its track's
        // outline. The 24 px bars get a radius of 10, and their caps end at 12, their listed
        // border.
        using var r = Ink.Rect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        Ink.LinearFill(c, r, new SKPoint(0, 2), new SKPoint(0, h - 2), top, bottom);
        Ink.FillPath(c, Ink.Rect(6, 4, w - 12, (h - 8) * 0.35f, 3), Palette.A(Palette.White, 0.3f));
        Ink.StrokePath(c, r, Palette.Outline, 2.5f);
    }

    // ------------------------------------------------------------ logo and window icon

    public static void Logo(SKCanvas c)
    {
        Ink.GlowDot(c, 512, 190, 420, Palette.EpicPurple, 0.45f);
        using var swoosh = Ink.Svg("M120 250 C 320 330, 700 330, 920 200 C 700 290, 340 290, 120 250 Z");
        Ink.Glow(c, swoosh, Palette.Cyan, 10);
        Ink.FillPath(c, swoosh, Palette.Cyan);
        // The word is drawn twice: here with a wide outline, then below with a gradient fill over
        // it. Text, position, font size and alignment have to stay the same in both calls, or the
        // fill would slip out of its outline.
        Ink.Text(c, "NEBULA", 512, 200, 170, Palette.White, 22, SKTextAlign.Center, Palette.Outline);
        using (var p = new SKPaint { IsAntialias = true })
        using (var font = new SKFont(Ink.Bold, 170))
        {
            // The gradient runs down the letters, from y = 60 to just below the baseline at 200,
            // with the three colours evenly spaced. Clamp extends the end colours beyond that
            // range.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(0, 210), new[] { Palette.White, Palette.StarBlue, Palette.Cyan }, SKShaderTileMode.Clamp);
            c.DrawText("NEBULA", 512, 200, SKTextAlign.Center, font, p);
        }
        Ink.Text(c, "VANGUARD", 512, 318, 92, Palette.GoldLight, 16, SKTextAlign.Center, Palette.Outline);
        using (var p = new SKPaint { IsAntialias = true })
        using (var font = new SKFont(Ink.Bold, 92))
        {
            // Follows the smaller word: the range of 250 to 320 brackets letters of size 92 on a
            // baseline at 318, so moving the text means moving these points.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 250), new SKPoint(0, 320), new[] { Palette.GoldLight, Palette.Gold, Palette.Hex("#E08A10") }, SKShaderTileMode.Clamp);
            c.DrawText("VANGUARD", 512, 318, SKTextAlign.Center, font, p);
        }
        Ink.FillPath(c, Ink.Star(120, 90, 30, 6, 4, 0), Palette.White);
        Ink.GlowDot(c, 120, 90, 40, Palette.Cyan);
        Ink.FillPath(c, Ink.Star(900, 300, 22, 5, 4, 0), Palette.White);
        Ink.GlowDot(c, 900, 300, 30, Palette.Gold);
    }

    private static void WindowIcon(SKCanvas c)
    {
        using var plate = Ink.Rect(8, 8, 240, 240, 56);
        Ink.LinearFill(c, plate, new SKPoint(0, 0), new SKPoint(256, 256), Palette.SpaceViolet, Palette.SpaceDeep);
        Ink.GlowDot(c, 128, 128, 120, Palette.EpicPurple, 0.7f);
        Ink.StrokePath(c, Ink.Oval(128, 140, 110, 30), Palette.A(Palette.Cyan, 0.9f), 8);
        // Drawn over the ring, so the star appears in front of it; the plate's border is stroked
        // afterwards to keep a clean edge.
        Ink.Cel(c, Ink.Star(128, 120, 84, 30, 4, -90), Palette.White, new Style(7, 6, Palette.Cyan));
        Ink.StrokePath(c, plate, Palette.Cyan, 6);
        _ = Roster.All.Length;
    }

    private static void Rays(SKCanvas c)
    {
        for (int i = 0; i < 18; i++)
        {
            var a = i * MathF.PI / 9;
            // Eighteen wedges 20 degrees apart, each about 8 degrees wide, starting at the centre
            // of the 512 px picture.
            using var ray = Ink.Poly(256, 256, 256 + MathF.Cos(a - 0.07f) * 360, 256 + MathF.Sin(a - 0.07f) * 360, 256 + MathF.Cos(a + 0.07f) * 360, 256 + MathF.Sin(a + 0.07f) * 360);
            using var p = new SKPaint { IsAntialias = true };
            // The white fades to nothing at radius 256, where the picture's nearest edges are. The
            // wedges are 360 long, so their ends and the square border never show as a hard cut.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256, new[] { Palette.A(Palette.White, 0.8f), Palette.A(Palette.White, 0) }, SKShaderTileMode.Clamp);
            c.DrawPath(ray, p);
        }
    }

    /// <summary>The back of a summon card: deep violet with the portal's rings and a gold edge.</summary>
    private static void CardBack(SKCanvas c)
    {
        using var card = Ink.Rect(6, 6, 348, 438, 26);
        Ink.LinearFill(c, card, new SKPoint(0, 0), new SKPoint(360, 450), Palette.EpicPurple, Palette.Mix(Palette.EpicPurple, Palette.SpaceDeep, 0.7f));
        c.Save();
        c.ClipPath(card);
        for (int i = 0; i < 6; i++)
        {
            // The horizontal radii shrink from 150 to 40, with the vertical ones 1.1 times larger
            // to suit the tall card. Colours alternate, and the stroke thins from 5 to 2.5 px
            // towards the middle.
            var r = 150 - i * 22;
            Ink.StrokePath(c, Ink.Oval(180, 225, r, r * 1.1f), Palette.A(i % 2 == 0 ? Palette.Cyan : Palette.EpicPurpleLight, 0.55f), 5 - i * 0.5f);
        }
        Ink.GlowDot(c, 180, 225, 90, Palette.White, 0.6f);
        Ink.Cel(c, Ink.Star(180, 225, 40, 16), Palette.GoldLight, Thin);
        c.Restore();
        // Stroked after Restore because the clip would cut away the outer half of the 8 px line.
        // That half reaches 4 px beyond the card, which is inset by 6, so it still fits the
        // picture.
        Ink.StrokePath(c, card, Palette.GoldLight, 8);
        using var inner = Ink.Rect(22, 22, 316, 406, 16);
        Ink.StrokePath(c, inner, Palette.A(Palette.GoldLight, 0.6f), 3);
    }

    private static void Portal(SKCanvas c)
    {
        Ink.GlowDot(c, 256, 256, 250, Palette.EpicPurple, 0.8f);
        for (int i = 0; i < 5; i++)
        {
            // Five nested rings, slightly flattened, from radius 200 down to 64, thinning from 8
            // to 4 px as they go in.
            var r = 200 - i * 34;
            Ink.StrokePath(c, Ink.Oval(256, 256, r, r * 0.92f), Palette.A(i % 2 == 0 ? Palette.Cyan : Palette.EpicPurpleLight, 0.8f), 8 - i);
        }
        Ink.GlowDot(c, 256, 256, 120, Palette.White, 0.7f);
        var rng = Rng.For("portal");
        for (int i = 0; i < 30; i++)
        {
            // A random angle and distance place each spark around the centre. The largest distance
            // plus the largest radius is 230, below the 256 px to the edge, so no spark is cut
            // off.
            var a = rng.Range(0, MathF.PI * 2);
            var d = rng.Range(60, 220);
            Ink.GlowDot(c, 256 + MathF.Cos(a) * d, 256 + MathF.Sin(a) * d, rng.Range(4, 10), Palette.StarBlue);
        }
    }
}
