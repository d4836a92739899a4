/*
 * Builds a hero from vector shapes chosen by the look's enums and placed by the pose. Each layer
 * method calls Begin, which scales and leans the canvas about the feet, paints in fixed design
 * coordinates from far to near, and restores the canvas. Nothing is carried from one layer to the
 * next except the readonly look, pose and style, so a layer can be painted alone and still line up
 * with the others. Arms and weapons are drawn around a local origin at the shoulder or hand, which
 * lets the pose turn them with a plain rotation. ToFrame repeats the scaling for code that needs
 * coordinates instead of pixels.
 */
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Heroes;

/// <summary>
/// Draws one hero as four layers in a 320×320 frame (feet at y 306, facing right):
/// back (capes, wings, back hair), body (legs, torso, back arm), head (face, hair, headgear) and
/// weapon (front arm and what it holds). The layers share the frame so the game can stack them.
/// </summary>
public sealed class HeroPainter
{
    public const int Size = 320;
    public const float GroundY = 306;
    /// <summary>
    /// The head tilt turns about this point in both BackHair and DrawHead, and it is exported as
    /// the head's pivot. Using different points would pull the hair off the head.
    /// </summary>
    public static readonly SKPoint NeckPivot = new(160, 170);
    /// <summary>
    /// Origin of the front arm. Broad heroes have it moved 4.8 to the right in DrawWeapon, and
    /// HeroArt.ShootPoint repeats that sum.
    /// </summary>
    public static readonly SKPoint FrontShoulder = new(186, 188);
    public static readonly SKPoint BackShoulder = new(133, 188);
    /// <summary>
    /// Not needed for painting; HeroArt.PartsJson exports it as the turning point of the back
    /// layer.
    /// </summary>
    public static readonly SKPoint BackPivot = new(160, 196);
    /// <summary>
    /// Distance from shoulder to hand. The sleeve rectangles start 8 above the shoulder, which is
    /// why they are ArmLength + 8 long and end exactly at the hand.
    /// </summary>
    public const float ArmLength = 46;

    private readonly HeroLook _h;
    private readonly Pose _pose;
    private readonly Style _s;
    private readonly float _t; // seconds of "animation" for flames/particles, fixed per picture

    /// <summary>
    /// outlineWidth is in design units and is scaled with the drawing: the default 5 comes out as
    /// 4.5 pixels for a hero of scale 1 in the 320 frame. Callers that enlarge the figure pass a
    /// smaller width so that the lines do not grow heavy.
    /// </summary>
    public HeroPainter(HeroLook look, Pose pose, float outlineWidth = 5f, float flicker = 0)
    {
        _h = look;
        _pose = pose;
        _s = new Style(outlineWidth, outlineWidth * 0.9f, look.ElementColor);
        _t = flicker;
    }

    public Style Style => _s;

    /// <summary>
    /// The order is the depth order. Each layer starts from the caller's transform and puts it
    /// back, so the calls do not affect one another.
    /// </summary>
    public void DrawAll(SKCanvas c)
    {
        DrawBack(c);
        DrawBody(c);
        DrawHead(c);
        DrawWeapon(c);
    }

    /// <summary>Design space is a little larger than the frame: crowns, horns and blades need the margin.</summary>
    public const float FrameScale = 0.9f;

    /// <summary>
    /// Used by both Begin and ToFrame, so drawn pixels and exported points agree. A hero with Scale
    /// 0.86 gets 0.9 * 0.86 = 0.774.
    /// </summary>
    public static float ScaleOf(HeroLook h) => FrameScale * h.Scale;

    /// <summary>Where a point of the design lands in the 320×320 frame.</summary>
    public static SKPoint ToFrame(HeroLook h, SKPoint p)
    {
        // The same scaling as in Begin, with (160, 306) as the point that stays put. For scale 1
        // the neck at y 170 lands at 306 - 136 * 0.9 = 183.6. The pose's lean is not included.
        var k = ScaleOf(h);
        return new SKPoint(160 + (p.X - 160) * k, GroundY + (p.Y - GroundY) * k);
    }

    /// <summary>
    /// Leaves one Save open, which the calling layer must close with Restore. Scale and lean both
    /// use the point between the feet, so neither lifts the hero off the ground.
    /// </summary>
    private void Begin(SKCanvas c)
    {
        c.Save();
        var k = ScaleOf(_h);
        c.Scale(k, k, 160, GroundY);
        if (_pose.Lean != 0) c.RotateDegrees(_pose.Lean, 160, GroundY);
    }

    /// <summary>
    /// The standard way to paint a solid part: Ink.Cel with this painter's style, so that all
    /// layers share one outline width. Flat, below, is for markings that lie inside an outlined
    /// part and need no edge of their own.
    /// </summary>
    private void S(SKCanvas c, SKPath p, SKColor col, float depth = -1) => Ink.Cel(c, p, col, _s, depth);
    private void SNoRim(SKCanvas c, SKPath p, SKColor col, float depth = -1) => Ink.Cel(c, p, col, _s, depth, true, SKColors.Transparent);
    private void Flat(SKCanvas c, SKPath p, SKColor col) => Ink.FillPath(c, p, col);
    /// <summary>
    /// Fill first, then stroke: the line is centred on the edge, so the fill would otherwise hide
    /// its inner half.
    /// </summary>
    private void Lined(SKCanvas c, SKPath p, SKColor col)
    {
        Ink.FillPath(c, p, col);
        Ink.StrokePath(c, p, Palette.Outline, _s.OutlineWidth);
    }

    private SKColor El => _h.ElementColor;
    private SKColor ElLight => Palette.ElementLight[_h.Element];

    // ---------------------------------------------------------------- back layer

    public void DrawBack(SKCanvas c)
    {
        // The back item goes first and the hair over it, both under the same Begin. A hero with
        // BackItem.None matches no case and gets only the hair.
        Begin(c);
        switch (_h.Back)
        {
            case BackItem.Cape:
                S(c, Ink.Svg("M128 184 C 100 230, 92 270, 84 304 L 236 304 C 226 270, 220 230, 192 184 Z"), _h.Back == BackItem.Cape && _h.Index == 18 ? _h.Trim : Palette.Light(_h.Trim, 0.1f));
                // The narrower second shape is the lining; the strip of the first that stays
                // visible around it reads as a trim border.
                S(c, Ink.Svg("M134 190 C 112 236, 106 270, 102 300 L 218 300 C 214 270, 208 236, 186 190 Z"), Palette.Shade(_h.Main, 0.15f), 6);
                break;
            case BackItem.ShortCape:
                S(c, Ink.Svg("M126 182 C 104 210, 98 240, 92 262 L 128 254 L 150 266 L 172 254 L 206 262 C 204 236, 200 206, 192 182 Z"), _h.Trim);
                break;
            case BackItem.FireWings:
                Wings(c, true, _h.Trim, El);
                break;
            case BackItem.GoldWings:
                Wings(c, false, Palette.Gold, Palette.GoldLight);
                break;
            case BackItem.LeafCloak:
                // Seven leaves from x 112 to 208, alternately at y 236 and 254, fan out from -30
                // to 30 degrees. The cloak painted after the loop covers their middles, so only
                // the parts beyond its edge show.
                for (int i = 0; i < 7; i++)
                {
                    var x = 112 + i * 16f;
                    var leaf = Leaf(x, 236 + (i % 2) * 18, 20, 46, (i - 3) * 10);
                    S(c, leaf, i % 2 == 0 ? _h.Main : Palette.Shade(_h.Main, 0.2f));
                }
                S(c, Ink.Svg("M124 182 C 108 220, 108 250, 110 270 L 210 270 C 212 250, 212 220, 196 182 Z"), Palette.Shade(_h.Main, 0.1f));
                break;
            case BackItem.Jetpack:
                S(c, Ink.Rect(96, 176, 52, 80, 14), _h.Accent);
                S(c, Ink.Rect(88, 196, 24, 66, 10), _h.Main);
                S(c, Ink.Rect(120, 196, 24, 66, 10), _h.Main);
                foreach (var x in new[] { 100f, 132f })
                {
                    // The tip at y 318 is below the ground line but still inside the frame: 306 +
                    // 12 * 0.9 = 316.8 for a hero of scale 1.
                    using var flame = Ink.Svg($"M{x - 10} 262 C {x - 12} 290, {x} 312, {x} 318 C {x} 312, {x + 12} 290, {x + 10} 262 Z");
                    Ink.Glow(c, flame, El, 8, 0.9f);
                    Ink.FillPath(c, flame, Palette.A(ElLight, 0.95f));
                }
                break;
            case BackItem.TentacleCape:
                S(c, Ink.Svg("M128 184 C 104 230, 96 262, 92 290 L 228 290 C 224 262, 216 230, 192 184 Z"), _h.Main);
                for (int i = 0; i < 5; i++)
                {
                    // sway alternates between -14 and 14, so neighbouring tentacles bend opposite
                    // ways. They begin at y 270, above the cape's hem at 290, which leaves no gap
                    // between cape and tentacle.
                    float x = 92 + i * 34, sway = (i % 2 == 0 ? -1 : 1) * 14;
                    using var t = Ink.Svg($"M{x - 12} 270 C {x - 14 + sway} 296, {x + sway * 2} 304, {x + sway * 2.2f} 316 C {x + 6 + sway} 300, {x + 14} 292, {x + 14} 270 Z");
                    S(c, t, Palette.Mix(_h.Main, El, 0.3f));
                    Ink.FillPath(c, Ink.Circle(x + sway * 0.8f, 292, 3.5f), Palette.A(ElLight, 0.9f));
                }
                break;
            case BackItem.RobotTail:
                using (var tail = Ink.Svg("M140 262 C 96 262, 70 240, 64 206 C 60 188, 76 180, 84 196 C 88 222, 110 244, 142 246 Z"))
                {
                    S(c, tail, Palette.HullLight);
                    for (int i = 0; i < 4; i++) Ink.Line(c, 80 + i * 14, 214 + i * 10, 90 + i * 14, 206 + i * 12, Palette.Outline, 3);
                }
                Ink.GlowDot(c, 70, 192, 14, El);
                S(c, Ink.Circle(70, 192, 7), El);
                break;
            case BackItem.SunDisc:
                Ink.GlowDot(c, 150, 96, 110, El, 0.6f);
                // Sixteen rays, pi / 8 apart, make a full circle. Their bases lie at radius 70,
                // under the disc of radius 78 painted next, so only the points out to 104 are
                // seen.
                for (int i = 0; i < 16; i++)
                {
                    var a = i * MathF.PI / 8;
                    using var ray = Ink.Poly(150 + 70 * MathF.Cos(a - 0.08f), 96 + 70 * MathF.Sin(a - 0.08f),
                        150 + 104 * MathF.Cos(a), 96 + 104 * MathF.Sin(a), 150 + 70 * MathF.Cos(a + 0.08f), 96 + 70 * MathF.Sin(a + 0.08f));
                    Ink.FillPath(c, ray, Palette.A(Palette.Gold, 0.9f));
                }
                S(c, Ink.Circle(150, 96, 78), Palette.Gold);
                Ink.StrokePath(c, Ink.Circle(150, 96, 64), Palette.A(Palette.GoldDark, 0.6f), 4);
                break;
        }

        BackHair(c);
        c.Restore();
    }

    /// <summary>
    /// Draws one wing twice, the second time mirrored about x = 160 and set 8 lower at the root, so
    /// the pair does not look like an exact copy. main and light are the two ends of the feather
    /// colours.
    /// </summary>
    private void Wings(SKCanvas c, bool fiery, SKColor main, SKColor light)
    {
        for (int side = 0; side < 2; side++)
        {
            c.Save();
            if (side == 1) { c.Scale(-1, 1, 160, 0); }
            float o = side == 0 ? 0 : 8;
            for (int f = 0; f < 4; f++)
            {
                // Each feather overlaps the one before and points higher: with fiery set the tip
                // moves from (34, 110) for f = 0 to (52, 80) for f = 3.
                using var feather = Ink.Svg(fiery
                    ? $"M150 {194 + o} C {120 - f * 10} {150 - f * 22}, {70 - f * 8} {120 - f * 20}, {34 + f * 6} {110 - f * 10} C {64 + f * 6} {150 - f * 6}, {92} {200 + f * 8}, 150 {214 + o} Z"
                    : $"M150 {196 + o} C {118 - f * 12} {160 - f * 26}, {74 - f * 12} {128 - f * 22}, {30 + f * 8} {118 - f * 14} C {56 + f * 4} {170 - f * 4}, {96} {208 + f * 8}, 150 {216 + o} Z");
                // f / 4 gives 0, 0.25, 0.5 and 0.75, so the last feather still keeps a quarter of
                // the main colour.
                var col = Palette.Mix(main, light, f / 4f);
                if (fiery) Ink.Glow(c, feather, El, 10, 0.35f);
                S(c, feather, col, 10);
            }
            c.Restore();
        }
    }

    /// <summary>
    /// Returns a new path that the caller owns. w is the width of the curve's control points, and
    /// the leaf itself reaches three quarters of it: w = 20 gives a leaf 15 wide.
    /// </summary>
    private static SKPath Leaf(float cx, float cy, float w, float h, float rot)
    {
        var p = Ink.Svg($"M0 {-h / 2} C {w / 2} {-h / 4}, {w / 2} {h / 4}, 0 {h / 2} C {-w / 2} {h / 4}, {-w / 2} {-h / 4}, 0 {-h / 2} Z");
        // Rotation comes before translation, so the leaf turns about its own middle. The other
        // order would swing it around the canvas origin.
        var m = SKMatrix.CreateRotationDegrees(rot).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        var r = Ink.Transformed(p, m);
        p.Dispose();
        return r;
    }

    /// <summary>
    /// Belongs to the back layer but must follow the head, so it repeats the tilt that DrawHead
    /// applies, with the same pivot.
    /// </summary>
    private void BackHair(SKCanvas c)
    {
        var hair = _h.Hair;
        c.Save();
        if (_pose.HeadTilt != 0) c.RotateDegrees(_pose.HeadTilt, NeckPivot.X, NeckPivot.Y);
        // Tails and curtains are painted before the oval behind the skull, which then hides their
        // roots. HairStyle.None has no case, so nothing is drawn here, yet the headgear switch
        // further down still runs.
        switch (_h.HairStyle)
        {
            case HairStyle.Flame:
                {
                    using var tail = Ink.Svg("M112 86 C 80 84, 52 68, 30 34 C 56 48, 62 54, 70 50 C 56 34, 58 22, 62 12 C 74 38, 88 48, 100 48 C 92 34, 96 24, 104 16 C 108 40, 120 54, 138 64 Z");
                    Ink.Glow(c, tail, El, 12, 0.45f);
                    S(c, tail, hair);
                    using var tip = Ink.Svg("M70 50 C 60 40, 60 30, 62 20 C 70 36, 80 44, 92 46 Z");
                    Flat(c, tip, Palette.A(Palette.Hex("#FFD040"), 0.9f));
                    S(c, Ink.Oval(160, 100, 70, 62), hair);
                    break;
                }
            case HairStyle.Short:
            case HairStyle.Spiky:
                S(c, Ink.Oval(158, 100, 69, 62), hair);
                break;
            case HairStyle.HighPonytail:
                {
                    using var tail = Ink.Svg("M118 50 C 70 40, 54 90, 62 150 C 66 190, 82 214, 96 228 C 90 200, 92 170, 104 140 C 112 116, 120 90, 132 66 Z");
                    S(c, tail, hair);
                    S(c, Ink.Oval(158, 100, 69, 62), hair);
                    // The hair tie comes after the oval, otherwise the oval would cover part of
                    // it.
                    S(c, Ink.Rect(116, 44, 22, 18, 6), _h.Trim);
                    break;
                }
            case HairStyle.Long:
                {
                    using var curtain = Ink.Svg("M96 100 C 88 160, 92 220, 104 262 C 130 270, 190 270, 218 262 C 230 220, 234 160, 226 100 Z");
                    S(c, curtain, hair);
                    S(c, Ink.Oval(160, 100, 70, 62), hair);
                    break;
                }
            case HairStyle.VeryLong:
                {
                    using var curtain = Ink.Svg("M96 96 C 80 170, 76 240, 70 300 C 90 294, 100 306, 116 298 C 130 306, 146 300, 160 306 C 176 300, 192 306, 206 298 C 222 306, 236 296, 252 300 C 246 240, 240 170, 226 96 Z");
                    S(c, curtain, hair);
                    S(c, Ink.Oval(160, 100, 72, 64), hair);
                    break;
                }
            case HairStyle.TwinTails:
                {
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // side is -1 or 1 and multiplies every horizontal offset, so the right
                        // tail at x 224 is the mirror image of the left one at x 96.
                        var x = 160 + side * 64;
                        using var tail = Ink.Svg($"M{x} 70 C {x + side * 40} 96, {x + side * 44} 180, {x + side * 30} 262 C {x + side * 24} 286, {x + side * 6} 298, {x - side * 4} 296 C {x + side * 10} 250, {x + side * 8} 170, {x - side * 10} 104 Z");
                        S(c, tail, hair);
                        S(c, Ink.Rect(x - 10, 62, 20, 20, 6), _h.Accent);
                    }
                    S(c, Ink.Oval(160, 100, 69, 62), hair);
                    break;
                }
            case HairStyle.Bob:
                {
                    using var bob = Ink.Svg("M94 100 C 88 140, 92 166, 104 178 L 216 178 C 228 166, 232 140, 226 100 Z");
                    S(c, bob, hair);
                    S(c, Ink.Oval(160, 100, 69, 62), hair);
                    break;
                }
        }

        // Hoods and the knight plume hang behind the head as well.
        switch (_h.Headgear)
        {
            case Headgear.CatHood:
            case Headgear.LeafHood:
            case Headgear.DarkHood:
                // The closed rear of the hood, painted over the back hair so that the hair appears
                // tucked inside. Gear draws the front rim with the same HoodColor, and the face
                // comes between the two.
                S(c, Ink.Svg("M92 130 C 84 60, 120 30, 160 30 C 206 30, 238 64, 230 132 C 236 170, 226 186, 214 196 L 106 196 C 92 184, 86 166, 92 130 Z"), HoodColor());
                break;
            case Headgear.KnightHelm:
                {
                    using var plume = Ink.Svg("M150 46 C 120 10, 80 6, 50 26 C 70 30, 76 40, 70 56 C 90 44, 104 50, 112 64 C 120 54, 134 50, 150 56 Z");
                    S(c, plume, Palette.Hex("#D8283C"));
                    break;
                }
        }
        c.Restore();
    }

    /// <summary>
    /// Both callers have already checked for one of the three hoods, so the last arm stands for
    /// DarkHood. A new hood would take this dark colour unless it is given an arm.
    /// </summary>
    private SKColor HoodColor() => _h.Headgear switch
    {
        Headgear.CatHood => _h.Main,
        Headgear.LeafHood => _h.Main,
        _ => Palette.Hex("#1C1220"),
    };

    // ---------------------------------------------------------------- body layer

    public void DrawBody(SKCanvas c)
    {
        // Works from far to near: back arm, legs, skirt or coat tails, torso, outfit details,
        // waist, then scarf and neck. The neck reaches up to y 160, and the face in the next layer
        // extends down to 168, so the two overlap without a gap.
        Begin(c);
        var main = _h.Main;
        var trim = _h.Trim;
        float broad = _h.Broad ? 10 : 0;

        // Back arm first: it sits behind the torso.
        c.Save();
        // From here the shoulder is the origin and the arm hangs along positive y, so rotating by
        // ArmBack swings it. A broad torso grows by 10 on each side, but the arm moves only 6,
        // which keeps it tucked behind the edge.
        c.Translate(BackShoulder.X - broad * 0.6f, BackShoulder.Y);
        c.RotateDegrees(_pose.ArmBack);
        // Slightly darker than the front sleeve, so the far arm reads as farther away.
        S(c, Ink.Rect(-9, -8, 18, ArmLength + 8, 9), Palette.Shade(SleeveColor(), 0.12f));
        DrawBackHand(c);
        c.Restore();

        // Legs and boots.
        var legColor = _h.Outfit is Outfit.Mech ? main : _h.Accent;
        // A slight stride: the back leg angles back, the front leg forward, so the figure leans into the fight.
        foreach (var (x, dx, tilt) in new[] { (136f, 0f, 7f), (164f, 4f, -6f) })
        {
            c.Save();
            // The turn is about the hip. Positive angles are clockwise with y pointing down, so 7
            // degrees carries the back foot, 60 below the hip, about 7 to the left, and -6 degrees
            // brings the front foot about 6 to the right.
            c.RotateDegrees(tilt, x + 11, 246);
            // x < 150 is true just for the back leg at 136, which is shaded like the back arm.
            S(c, Ink.Rect(x, 244, 22, 50, 8), x < 150 ? Palette.Shade(legColor, 0.12f) : legColor);
            using var boot = Ink.Svg($"M{x - 2} 280 L {x + 22} 280 C {x + 30 + dx} 284, {x + 34 + dx} 296, {x + 32 + dx} 306 L {x - 3} 306 Z");
            S(c, boot, BootColor());
            c.Restore();
        }

        // Torso by outfit.
        using var torso = Ink.Svg($"M{128 - broad} 180 C {140} 172, {180} 172, {192 + broad} 180 L {186 + broad * 0.5f} 236 L 190 256 L 130 256 L {134 - broad * 0.5f} 236 Z");
        // Handles what must lie under the torso: skirts and coat tails go first, so the torso
        // covers their upper edge. Details that lie on top of the torso are left to the second
        // switch.
        switch (_h.Outfit)
        {
            case Outfit.Dress:
            case Outfit.Gown:
            case Outfit.Robe:
                {
                    // The hem curve dips 6 lower in the middle, so a robe reaches 308 and covers
                    // the boots there, while a dress or gown stops at 300 and shows the tips.
                    var hem = _h.Outfit == Outfit.Robe ? 302 : 294;
                    using var skirt = Ink.Svg($"M136 226 C 120 250, 106 276, 96 {hem} C 130 {hem + 8}, 190 {hem + 8}, 224 {hem} C 214 276, 200 250, 184 226 Z");
                    S(c, skirt, main);
                    // The lower edge repeats the skirt's hem curve. If one is changed the other
                    // must follow, or the band leaves the skirt.
                    using var band = Ink.Svg($"M100 {hem - 10} C 130 {hem - 2}, 190 {hem - 2}, 220 {hem - 10} L 224 {hem} C 190 {hem + 8}, 130 {hem + 8}, 96 {hem} Z");
                    Flat(c, band, trim);
                    S(c, torso, main);
                    using var bodice = Ink.Svg("M146 180 L 174 180 L 168 232 L 152 232 Z");
                    Flat(c, bodice, trim);
                    break;
                }
            case Outfit.Coat:
                {
                    using var tails = Ink.Svg("M132 230 C 122 254, 116 270, 112 288 L 150 280 L 160 252 L 170 280 L 208 288 C 204 270, 198 254, 188 230 Z");
                    S(c, tails, main);
                    S(c, torso, main);
                    using var inner = Ink.Svg("M152 178 L 168 178 L 164 240 L 156 240 Z");
                    Flat(c, inner, _h.Accent);
                    break;
                }
            default:
                S(c, torso, main);
                break;
        }

        // Surface details, painted over the finished torso. Dress, Gown, Robe and Coat have no
        // case because their front panels were drawn with the torso.
        switch (_h.Outfit)
        {
            case Outfit.Jacket:
            case Outfit.Hoodie:
                {
                    using var shirt = Ink.Svg("M150 178 L 170 178 L 166 232 L 154 232 Z");
                    Flat(c, shirt, trim);
                    Ink.Line(c, 150, 180, 146, 236, Palette.Outline, 3);
                    Ink.Line(c, 170, 180, 174, 236, Palette.Outline, 3);
                    if (_h.Outfit == Outfit.Hoodie)
                    {
                        S(c, Ink.Rect(146, 214, 30, 16, 5), Palette.Shade(main, 0.15f), 4);
                    }
                    break;
                }
            case Outfit.Plate:
            case Outfit.Bronze:
                {
                    using var plate = Ink.Svg("M140 186 C 150 182, 170 182, 180 186 L 176 226 C 168 232, 152 232, 144 226 Z");
                    S(c, plate, Palette.Light(main, 0.15f));
                    // Shoulder pad radius. On a broad hero the pads also move 10 outward with the
                    // torso, to x 118 and 202.
                    var r = _h.Broad ? 22 : 16;
                    S(c, Ink.Oval(128 - broad, 186, r, r * 0.8f), trim == Palette.White ? main : Palette.Mix(main, trim, 0.3f));
                    S(c, Ink.Oval(192 + broad, 186, r, r * 0.8f), Palette.Mix(main, trim, 0.3f));
                    if (_h.Outfit == Outfit.Bronze)
                    {
                        using var skirt = Ink.Svg("M132 236 L 188 236 L 198 270 L 122 270 Z");
                        S(c, skirt, Palette.Shade(main, 0.1f));
                        // The pleats spread downwards: the first runs from x 132 to 128 and the
                        // last from 188 to 192, following the flare of the skirt.
                        for (int i = 0; i < 5; i++) Ink.Line(c, 132 + i * 14, 240, 128 + i * 16, 268, Palette.Outline, 3);
                    }
                    break;
                }
            case Outfit.Mech:
                {
                    S(c, Ink.Rect(140, 190, 40, 34, 8), _h.Accent);
                    // Glow first, lamp second, so the light surrounds the lamp and does not wash
                    // over it. The other lamps follow the same order.
                    Ink.GlowDot(c, 160, 206, 16, El);
                    S(c, Ink.Circle(160, 206, 7), El, 2);
                    S(c, Ink.Oval(126, 186, 18, 15), main);
                    S(c, Ink.Oval(194, 186, 18, 15), main);
                    break;
                }
            case Outfit.Suit:
                {
                    using var stripe = Ink.Svg("M146 180 L 156 180 L 168 256 L 158 256 Z");
                    Flat(c, stripe, trim);
                    Ink.GlowDot(c, 172, 196, 10, El, 0.8f);
                    break;
                }
        }

        // Belt.
        if (_h.Outfit is not (Outfit.Dress or Outfit.Gown or Outfit.Robe))
        {
            S(c, Ink.Rect(130, 232, 60, 12, 4), Palette.Shade(_h.Accent, 0.2f), 3);
            // The buckle is one unit higher and two taller than the belt, so it overlaps both
            // edges and reads as lying on top.
            S(c, Ink.Rect(153, 231, 14, 14, 3), Palette.Gold, 3);
        }
        else
        {
            // The sash starts at y 226, exactly where the skirt begins, and hides the seam between
            // skirt and torso.
            S(c, Ink.Rect(138, 226, 44, 9, 4), trim, 3);
        }

        if (_h.Chevrons)
        {
            // Two rows of marks. The right one mirrors the left about x = 160, so both point
            // towards the middle.
            foreach (var y in new[] { 196f, 212f })
            {
                using var chev = Ink.Poly(132, y, 146, y + 8, 132, y + 16, 132, y + 10, 140, y + 8, 132, y + 6);
                Flat(c, chev, trim);
                using var chev2 = Ink.Poly(188, y, 174, y + 8, 188, y + 16, 188, y + 10, 180, y + 8, 188, y + 6);
                Flat(c, chev2, trim);
            }
        }

        // Scarf for Lumen; collar for the gowns.
        if (_h.Weapon == Weapon.Lantern)
        {
            // The test is on the weapon, not on the hero, so whoever carries the Lantern wears the
            // scarf.
            S(c, Ink.Svg("M132 176 C 150 186, 172 186, 190 176 L 192 190 C 170 200, 150 200, 130 190 Z"), _h.Trim, 4);
            S(c, Ink.Svg("M176 186 L 198 234 L 184 238 L 168 192 Z"), _h.Trim, 4);
        }

        // Neck.
        S(c, Ink.Rect(150, 160, 20, 22, 6), Palette.Shade(_h.Skin, 0.18f), 3);
        c.Restore();
    }

    /// <summary>
    /// Shared by both arms so that they match. Suit is the one outfit whose sleeves take the
    /// accent; the others use the main colour.
    /// </summary>
    private SKColor SleeveColor() => _h.Outfit switch
    {
        Outfit.Plate or Outfit.Bronze or Outfit.Mech => _h.Main,
        Outfit.Suit => _h.Accent,
        _ => _h.Main,
    };

    /// <summary>
    /// Armour blends main and trim, long garments use the trim so the shoe matches the hem, and
    /// ordinary clothes get a fixed dark colour.
    /// </summary>
    private SKColor BootColor() => _h.Outfit switch
    {
        Outfit.Plate or Outfit.Bronze => Palette.Mix(_h.Main, _h.Trim, 0.25f),
        Outfit.Mech => _h.Accent,
        Outfit.Dress or Outfit.Gown or Outfit.Robe => _h.Trim,
        _ => Palette.Hex("#2A2238"),
    };

    /// <summary>
    /// Expects the canvas at the back shoulder, already turned by ArmBack. It moves on to the hand
    /// and changes the transform without saving, which is fine because DrawBody restores right
    /// after the call. Weapons without a case leave a plain hand.
    /// </summary>
    private void DrawBackHand(SKCanvas c)
    {
        c.Translate(0, ArmLength);
        switch (_h.Weapon)
        {
            case Weapon.TwinPistols:
                // Undoing the arm's rotation keeps the pistol level whatever the arm does.
                c.RotateDegrees(-_pose.ArmBack);
                Pistol(c, 0.85f);
                break;
            case Weapon.Daggers:
                // The dagger is modelled pointing up. Turning it 150 degrees clockwise makes it
                // point down and a little forward.
                c.RotateDegrees(-_pose.ArmBack + 150);
                Dagger(c);
                break;
            case Weapon.VoidHands:
            case Weapon.FlameHands:
                MagicBall(c, 16);
                break;
            case Weapon.Gauntlets:
                Fist(c, 0.85f);
                // The fist is the hand, so this leaves before the small hand circle is drawn over
                // it.
                return;
            case Weapon.RayShield:
                // With the arm's rotation cancelled, the sword stands upright and tips 10 degrees
                // backwards.
                c.RotateDegrees(-_pose.ArmBack - 10);
                ShortSword(c);
                break;
        }
        S(c, Ink.Circle(0, 0, 9), Glove(), 3);
    }

    /// <summary>
    /// Metal outfits get a gauntlet blended from main and trim; everyone else shows bare skin.
    /// </summary>
    private SKColor Glove() => _h.Outfit is Outfit.Plate or Outfit.Mech or Outfit.Bronze ? Palette.Mix(_h.Main, _h.Trim, 0.3f) : _h.Skin;

    // ---------------------------------------------------------------- head layer

    public void DrawHead(SKCanvas c)
    {
        // Begin opens one Save and the tilt a second, so each way out of this method needs two
        // Restores. Eyes come before hair and headgear, which lets a fringe, mask or visor cover
        // them.
        Begin(c);
        c.Save();
        if (_pose.HeadTilt != 0) c.RotateDegrees(_pose.HeadTilt, NeckPivot.X, NeckPivot.Y);

        // The helmet hides everything, so face, eyes and hair are skipped. This is also why Gear
        // has no case for it.
        if (_h.Headgear == Headgear.ClosedHelmet)
        {
            ClosedHelmet(c);
            c.Restore();
            c.Restore();
            return;
        }

        // Face.
        using var face = Ink.Union(Ink.Oval(160, 110, 61, 57), Ink.Oval(168, 136, 44, 32));
        // The second oval sits lower and 8 to the right of the first and forms the cheek and jaw
        // of a head turned to the right.
        S(c, face, _h.Skin, 14);
        Eyes(c);
        FrontHair(c);
        Gear(c);
        c.Restore();
        c.Restore();
    }

    /// <summary>
    /// Draws eyes, brows, blush and mouth from the pose's expression. Joy is tested before
    /// GlowEyes, so a glowing hero who is joyful gets closed, arched eyes.
    /// </summary>
    private void Eyes(SKCanvas c)
    {
        var glow = _h.GlowEyes;
        // The midpoint is 166, not 160, because the face looks right. Glasses in Gear use the same
        // x positions and the same height of 122, so they must move along with the eyes.
        float[] xs = { 146, 186 };
        float[] widths = { 9.5f, 11f };
        var ey = 122f;
        if (_pose.Face == Expression.Joy)
        {
            for (int i = 0; i < 2; i++)
            {
                // A quadratic curve passes halfway to its control point, so the arch peaks at y
                // 117 although the control lies at 110.
                using var arc = Ink.Svg($"M{xs[i] - widths[i]} {ey + 2} Q {xs[i]} {ey - 12}, {xs[i] + widths[i]} {ey + 2}");
                Ink.StrokePath(c, arc, Palette.Outline, 4.5f);
            }
        }
        else
        {
            for (int i = 0; i < 2; i++)
            {
                float x = xs[i], w = widths[i];
                if (glow)
                {
                    // A slanted slit with no iris or lash; the continue below skips the normal
                    // eye.
                    using var slit = Ink.Svg($"M{x - w} {ey - 2} L {x + w} {ey - 6} L {x + w * 0.8f} {ey + 4} L {x - w} {ey + 3} Z");
                    Ink.Glow(c, slit, El, 8);
                    Ink.FillPath(c, slit, Palette.Hex("#FF4050"));
                    Ink.FillPath(c, Ink.Circle(x + 2, ey - 1, 2.5f), Palette.White);
                    continue;
                }
                Ink.FillPath(c, Ink.Oval(x, ey, w, 14), Palette.White);
                using var iris = Ink.Oval(x + 1.5f, ey + 1, w * 0.78f, 12);
                // Runs from dark at the top to light at the bottom. The two points are canvas
                // positions, y 110 and 134, so they must follow ey.
                Ink.LinearFill(c, iris, new SKPoint(0, ey - 12), new SKPoint(0, ey + 12), Palette.Shade(_h.Eyes, 0.45f), _h.Eyes, Palette.Light(_h.Eyes, 0.35f));
                Ink.FillPath(c, Ink.Oval(x + 2, ey + 2, w * 0.36f, 6), Palette.Outline);
                Ink.FillPath(c, Ink.Circle(x - 2, ey - 5, 3.6f), Palette.White);
                Ink.FillPath(c, Ink.Circle(x + 4, ey + 6, 1.8f), Palette.A(Palette.White, 0.85f));
                // Upper lash line: the thickest line of the face.
                using var lash = Ink.Svg($"M{x - w - 2} {ey - 8} Q {x} {ey - 19}, {x + w + 2} {ey - 10}");
                Ink.StrokePath(c, lash, Palette.Outline, 4.5f);
            }
        }

        // Brows.
        var browTilt = _pose.Face == Expression.Determined || glow ? 5f : -1f;
        // A positive tilt lowers the inner ends and raises the outer ones, giving a frown: with 5
        // the left brow runs from y 98.5 to 106. With -1 it is nearly level, 100.3 to 100. Glowing
        // eyes get the frown with every expression.
        Ink.Line(c, 137, 100 - browTilt * 0.3f, 154, 101 + browTilt, Palette.Shade(_h.Hair, 0.3f), 3.5f);
        Ink.Line(c, 176, 101 + browTilt, 196, 98 - browTilt * 0.3f, Palette.Shade(_h.Hair, 0.3f), 3.5f);

        // Blush and mouth.
        Ink.FillPath(c, Ink.Oval(138, 140, 9, 4), Palette.A(Palette.Blush, 0.45f));
        Ink.FillPath(c, Ink.Oval(198, 140, 9, 4), Palette.A(Palette.Blush, 0.45f));
        // Only Shout and Determined have a mouth of their own. Smile, Joy and the rest share the
        // curved line in the default.
        switch (_pose.Face)
        {
            case Expression.Shout:
                {
                    using var m = Ink.Svg("M164 144 Q 172 142, 180 144 Q 178 158, 172 158 Q 166 158, 164 144 Z");
                    Ink.FillPath(c, m, Palette.Hex("#7A1A2A"));
                    Ink.StrokePath(c, m, Palette.Outline, 2.5f);
                    break;
                }
            case Expression.Determined:
                Ink.Line(c, 164, 150, 178, 148, Palette.Outline, 3f);
                break;
            default:
                {
                    using var m = Ink.Svg("M163 146 Q 171 154, 180 145");
                    Ink.StrokePath(c, m, Palette.Outline, 3f);
                    break;
                }
        }
    }

    /// <summary>
    /// Cuts the fringe out of a rounded cap of hair: a zigzag polygon marks the lower edge, and
    /// intersecting it with the cap gives the visible shape. Headgear that encloses the head gets a
    /// reduced version without side locks or shine.
    /// </summary>
    private void FrontHair(SKCanvas c)
    {
        if (_h.HairStyle == HairStyle.None) return;
        var hair = _h.Hair;
        var hooded = _h.Headgear is Headgear.CatHood or Headgear.LeafHood or Headgear.DarkHood or Headgear.KnightHelm or Headgear.AntennaHelmet;
        // Fringe shape by style: number of locks, how high and low their tips sit, a sideways sweep, a centre part.
        var (spikes, shallow, deep, sweep, parted) = _h.HairStyle switch
        {
            HairStyle.Spiky => (7, 70f, 104f, 0f, false),
            HairStyle.Flame => (6, 78f, 100f, 0f, false),
            HairStyle.Bob or HairStyle.TwinTails => (10, 90f, 100f, 0f, false),
            HairStyle.HighPonytail => (5, 70f, 102f, 12f, false),
            HairStyle.Long or HairStyle.VeryLong => (6, 84f, 104f, 0f, true),
            _ => (7, 80f, 98f, 4f, false),
        };

        // A cap of hair cut by a jagged fringe line.
        var xy = new List<float> { 86, 128 };
        // Gives spikes + 1 points from x 92 to 228, switching between the shallow and deep
        // heights. Spiky with 7 spikes starts at y 70 + 30 = 100 to meet the temple, then goes
        // 104, 70, 104 and so on. sweep tilts the line: 12 raises the left end by 12 and lowers
        // the right by 12.
        for (int i = 0; i <= spikes; i++)
        {
            var u = i / (float)spikes;
            var x = 92 + u * 136f;
            var y = (i % 2 == 0 ? shallow + (i == 0 ? 30 : 0) : deep + (i == spikes - 1 ? 6 : 0)) + sweep * (u - 0.5f) * 2;
            // Lifts the middle to form a parting and fades to nothing at both ends. For Long with
            // 6 spikes, point 3 is at the centre and rises the full 26, from 104 to 78, while
            // point 2 rises about 11.6.
            if (parted) y -= 26 * (1 - MathF.Abs(2 * u - 1)) * (1 - MathF.Abs(2 * u - 1));
            xy.Add(x); xy.Add(y);
        }
        // Three corners close the polygon over the top of the head, so it covers everything above
        // the zigzag.
        xy.AddRange(new float[] { 232, 128, 232, 10, 86, 10 });
        using var cut = Ink.Poly(xy.ToArray());
        // The plain cap has the size of the oval behind Long and Flame hair, so front and back
        // meet. Spiky joins a star to it, whose points stick out around the head.
        using var cap = _h.HairStyle == HairStyle.Spiky
            ? Ink.Union(Ink.Oval(160, 100, 70, 62), Ink.Star(158, 84, 92, 60, 9, -100))
            : Ink.Oval(160, 100, 70, 62);
        using var fringe = Ink.Intersect(cap, cut);
        if (!hooded)
        {
            S(c, fringe, hair, 16);
            // Strands running from the crown to each lock tip give the fringe its flow.
            c.Save();
            // Keeps the strands inside the hair, so their ends need not be exact. The clip lasts
            // until the Restore after the loop.
            c.ClipPath(fringe, SKClipOperation.Intersect, true);
            // i counts point pairs in xy, where pair 0 is the left corner and the last three are
            // the closing corners. With 7 spikes there are 12 pairs, so i takes 1, 3, 5 and 7,
            // which are fringe points 0, 2, 4 and 6.
            for (int i = 1; i < xy.Count / 2 - 4; i += 2)
            {
                float tx = xy[2 * i], ty = xy[2 * i + 1];
                using var strand = Ink.Svg($"M{160 + (tx - 160) * 0.25f} 44 Q {160 + (tx - 160) * 0.8f} {ty * 0.55f + 20}, {tx} {ty - 4}");
                Ink.StrokePath(c, strand, Palette.A(Palette.Shade(hair, 0.45f), 0.8f), 2.5f);
            }
            c.Restore();
            // The strands were painted over the inner half of the outline, so it is drawn again.
            Ink.StrokePath(c, fringe, Palette.Outline, _s.OutlineWidth);
        }
        else
        {
            // Only the hair inside a window from (100, 60) to (220, 120) is kept, so nothing
            // sticks out past the hood or helmet.
            using var small = Ink.Intersect(fringe, Ink.Rect(100, 60, 120, 60));
            S(c, small, hair, 10);
        }

        // Side locks in front of the ears.
        if (!hooded && _h.HairStyle is not HairStyle.Spiky)
        {
            using var lockL = Ink.Svg("M96 96 C 92 130, 96 156, 104 170 C 110 150, 110 126, 112 104 Z");
            S(c, lockL, Palette.Shade(hair, 0.1f), 6);
            using var lockR = Ink.Svg("M224 96 C 230 130, 226 156, 218 170 C 212 150, 212 126, 210 104 Z");
            S(c, lockR, hair, 6);
        }

        // Hair shine: a short bright arc on the lit side.
        if (!hooded)
        {
            using var shine = Ink.Svg("M118 62 Q 140 48, 166 50");
            Ink.StrokePath(c, shine, Palette.A(Palette.White, 0.55f), 4);
        }
    }

    /// <summary>
    /// Painted last in the head layer, over face and hair, and already tilted with the head. None
    /// has no case and draws nothing.
    /// </summary>
    private void Gear(SKCanvas c)
    {
        switch (_h.Headgear)
        {
            case Headgear.Visor:
                {
                    using var visor = Ink.Svg("M112 108 C 140 100, 196 98, 224 106 L 222 126 C 196 122, 140 124, 114 130 Z");
                    Ink.Glow(c, visor, El, 8, 0.7f);
                    // The glass is partly transparent, so the eyes painted earlier stay visible
                    // through it.
                    Ink.FillPath(c, visor, Palette.A(El, 0.72f));
                    Ink.StrokePath(c, visor, Palette.Outline, _s.OutlineWidth * 0.8f);
                    Ink.Line(c, 124, 112, 210, 108, Palette.A(Palette.White, 0.7f), 2.5f);
                    S(c, Ink.Rect(222, 102, 12, 24, 4), Palette.HullLight, 3);
                    break;
                }
            case Headgear.Headband:
                {
                    using var band = Ink.Svg("M98 84 C 130 70, 190 70, 224 84 L 224 96 C 190 84, 130 84, 98 96 Z");
                    // The colour is fixed to element 2 and does not follow the hero's own element.
                    S(c, band, Palette.Element[2], 4);
                    using var tailB = Ink.Svg("M100 90 C 82 96, 70 110, 62 126 C 78 118, 88 112, 102 98 Z");
                    S(c, tailB, Palette.Element[2], 4);
                    break;
                }
            case Headgear.Halo:
                {
                    using var halo = Ink.Oval(158, 30, 46, 11);
                    Ink.Glow(c, halo, El, 10);
                    // Three strokes on one oval, each narrower than the last, build the ring. Gold
                    // at 6.5 over outline at 11 leaves a dark edge of 2.25 on each side.
                    Ink.StrokePath(c, halo, Palette.Outline, 11);
                    Ink.StrokePath(c, halo, Palette.Gold, 6.5f);
                    Ink.StrokePath(c, halo, Palette.GoldLight, 2.5f);
                    break;
                }
            case Headgear.FlameCrown:
                for (int i = 0; i < 5; i++)
                {
                    // Heights are 32, 44, 56, 44 and 32, so the middle flame is the tallest. The
                    // gold band painted afterwards runs from y 56 to 68 and hides the flat feet at
                    // 62.
                    float x = 116 + i * 22, hgt = i == 2 ? 56 : (i % 2 == 1 ? 44 : 32);
                    using var fl = Ink.Svg($"M{x - 12} 62 C {x - 12} {50 - hgt * 0.4f}, {x - 2} {60 - hgt}, {x + 2} {56 - hgt} C {x + 4} {52 - hgt * 0.6f}, {x + 14} {58 - hgt * 0.5f}, {x + 12} 62 Z");
                    Ink.Glow(c, fl, El, 10, 0.6f);
                    S(c, fl, Palette.Mix(El, Palette.Hex("#FFD040"), i % 2 * 0.5f), 6);
                }
                S(c, Ink.Rect(108, 56, 104, 12, 5), Palette.Gold, 4);
                break;
            case Headgear.AntennaHelmet:
                {
                    // The helmet is an oval with the face opening cut away. The opening reaches y
                    // 180, past the oval's lower edge, so the chin stays free.
                    using var shell = Ink.Minus(Ink.Oval(160, 96, 72, 64), Ink.Svg("M100 96 C 120 90, 200 88, 222 96 L 226 180 L 96 180 Z"));
                    S(c, shell, _h.Main, 14);
                    S(c, Ink.Rect(96, 88, 132, 14, 6), _h.Trim, 4);
                    Ink.Line(c, 176, 36, 196, 4, Palette.Outline, 7);
                    Ink.Line(c, 176, 36, 196, 4, Palette.HullLight, 3);
                    Ink.GlowDot(c, 198, 2, 16, El);
                    S(c, Ink.Circle(198, 2, 7), El, 2);
                    S(c, Ink.Circle(226, 112, 14), _h.Trim, 4);
                    break;
                }
            case Headgear.CatHood:
            case Headgear.LeafHood:
            case Headgear.DarkHood:
                {
                    var col = HoodColor();
                    // Cutting the face opening out of the hood leaves a rim. The opening ends at y
                    // 176 and the hood at 168, so the rim is open below the chin.
                    using var rim = Ink.Minus(Ink.Svg("M92 130 C 84 60, 120 30, 160 30 C 206 30, 238 64, 230 132 C 232 150, 228 160, 222 168 L 98 168 C 92 160, 90 150, 92 130 Z"),
                        Ink.Svg("M108 132 C 104 90, 126 66, 162 66 C 198 66, 220 90, 216 134 L 214 176 L 108 176 Z"));
                    S(c, rim, col, 10);
                    if (_h.Headgear == Headgear.CatHood)
                    {
                        S(c, Ink.Poly(104, 56, 96, 4, 138, 36), col, 8);
                        S(c, Ink.Poly(184, 36, 226, 6, 220, 60), col, 8);
                        Ink.FillPath(c, Ink.Poly(108, 46, 104, 20, 124, 36), Palette.A(El, 0.8f));
                        Ink.FillPath(c, Ink.Poly(198, 34, 218, 20, 214, 46), Palette.A(El, 0.8f));
                    }
                    else if (_h.Headgear == Headgear.LeafHood)
                    {
                        using var leaf = Leaf(150, 26, 26, 50, -30);
                        S(c, leaf, Palette.Light(col, 0.15f), 6);
                        Ink.Line(c, 140, 40, 160, 12, Palette.Shade(col, 0.4f), 2.5f);
                    }
                    else
                    {
                        // Sharp hood point and a red trim.
                        S(c, Ink.Poly(130, 40, 160, 0, 190, 40), col, 6);
                        Ink.StrokePath(c, Ink.Svg("M108 150 C 104 96, 126 70, 162 70 C 198 70, 220 96, 216 150"), Palette.A(_h.Trim, 0.9f), 3);
                    }
                    break;
                }
            case Headgear.HalfMask:
                {
                    // Covers the front half of the face, including the eye at x 186. The glowing
                    // slot painted on it takes the place of that eye.
                    using var mask = Ink.Svg("M160 88 C 190 84, 226 96, 226 126 C 224 146, 206 156, 184 156 C 172 150, 164 138, 160 128 Z");
                    S(c, mask, Palette.Hex("#E8E4F0"), 8);
                    using var crack = Ink.Svg("M190 90 L 196 106 L 188 116 L 200 130 L 194 146");
                    Ink.Glow(c, crack, El, 5);
                    Ink.StrokePath(c, crack, El, 3);
                    using var slot = Ink.Svg("M176 118 L 200 114 L 198 124 L 178 126 Z");
                    Ink.Glow(c, slot, El, 6);
                    Ink.FillPath(c, slot, Palette.Hex("#FF50E0"));
                    break;
                }
            case Headgear.BirdHelm:
                {
                    // Removing everything below y 112 leaves a cap that ends near the top of the
                    // eyes. The bright slit lies on the cap itself, between y 100 and 108.
                    using var shell = Ink.Minus(Ink.Oval(160, 92, 72, 62), Ink.Rect(96, 112, 140, 80));
                    S(c, shell, _h.Main, 14);
                    using var beak = Ink.Svg("M190 80 C 220 78, 250 92, 266 116 C 240 110, 220 112, 200 114 Z");
                    S(c, beak, Palette.Gold, 8);
                    using var crest = Ink.Svg("M120 44 C 100 20, 80 20, 60 30 C 84 36, 90 48, 96 60 C 104 48, 112 48, 120 44 Z");
                    S(c, crest, _h.Trim, 8);
                    using var slit = Ink.Rect(150, 100, 60, 8, 4);
                    Ink.Glow(c, slit, El, 6);
                    Ink.FillPath(c, slit, Palette.Hex("#FFD040"));
                    break;
                }
            case Headgear.Glasses:
                foreach (var x in new[] { 146f, 186f })
                {
                    Ink.FillPath(c, Ink.Circle(x, 122, 16), Palette.A(Palette.White, 0.16f));
                    Ink.StrokePath(c, Ink.Circle(x, 122, 16), Palette.Outline, 5);
                    Ink.StrokePath(c, Ink.Circle(x, 122, 16), Palette.Gold, 2);
                }
                Ink.Line(c, 162, 120, 170, 120, Palette.Outline, 4);
                break;
            case Headgear.Horns:
                {
                    using var hornL = Ink.Svg("M108 64 C 84 40, 76 10, 90 -10 C 96 14, 110 30, 128 46 Z");
                    using var hornR = Ink.Svg("M206 52 C 224 30, 236 4, 228 -14 C 246 8, 246 40, 222 70 Z");
                    S(c, hornL, Palette.Hex("#2A1A3A"), 8);
                    S(c, hornR, Palette.Hex("#2A1A3A"), 8);
                    Ink.Line(c, 96, 20, 104, 30, Palette.A(El, 0.8f), 3);
                    Ink.Line(c, 232, 20, 226, 34, Palette.A(El, 0.8f), 3);
                    break;
                }
            case Headgear.Headphones:
                {
                    using var band = Ink.Svg("M96 104 C 92 40, 228 40, 224 104");
                    // The band is an open curve, so it is stroked and not filled: 16 dark under 9
                    // coloured leaves a 3.5 edge on each side. The ear cups then cover its ends.
                    Ink.StrokePath(c, band, Palette.Outline, 16);
                    Ink.StrokePath(c, band, _h.Accent, 9);
                    S(c, Ink.Oval(96, 116, 18, 24), _h.Main, 8);
                    S(c, Ink.Oval(226, 116, 18, 24), _h.Main, 8);
                    Ink.GlowDot(c, 228, 116, 14, El);
                    Ink.FillPath(c, Ink.Circle(228, 116, 6), El);
                    break;
                }
            case Headgear.TallCrown:
                {
                    // The points reach y -14, above the design's top edge. FrameScale brings them
                    // back into the picture: 306 - 320 * 0.9 = 18 for a hero of scale 1.
                    using var crown = Ink.Svg("M116 58 L 110 8 L 132 30 L 146 -14 L 160 24 L 174 -14 L 188 30 L 210 8 L 204 58 Z");
                    Ink.Glow(c, crown, Palette.Gold, 10, 0.5f);
                    S(c, crown, Palette.Gold, 10);
                    foreach (var (x, y) in new[] { (146f, 0f), (174f, 0f), (160f, 44f) })
                    {
                        Ink.FillPath(c, Ink.RegularPolygon(x, y, 6, 4), Palette.Gem);
                        Ink.StrokePath(c, Ink.RegularPolygon(x, y, 6, 4), Palette.Outline, 2);
                    }
                    break;
                }
            case Headgear.StarCrown:
                for (int i = 0; i < 5; i++)
                {
                    // Angles go from -160 to -20 degrees in steps of 35, an arc over the head.
                    // Star 2 is at -90, straight above at (160, 26), and is the large one.
                    var a = (-160 + i * 35) * MathF.PI / 180;
                    float x = 160 + 76 * MathF.Cos(a), y = 96 + 70 * MathF.Sin(a), r = i == 2 ? 18 : 12;
                    Ink.GlowDot(c, x, y, r * 2, Palette.Gold, 0.6f);
                    S(c, Ink.Star(x, y, r, r * 0.45f), Palette.Gold, 4);
                }
                break;
            case Headgear.KnightHelm:
                {
                    using var shell = Ink.Minus(Ink.Oval(160, 100, 74, 68),
                        Ink.Svg("M118 96 C 140 90, 196 90, 214 96 L 218 190 L 112 190 Z"));
                    S(c, shell, _h.Main, 14);
                    using var ridge = Ink.Svg("M156 34 L 166 34 L 168 96 L 154 96 Z");
                    Flat(c, ridge, _h.Trim);
                    // The cheek plates come after the shell and overlap the sides of its opening,
                    // which narrows the view of the face.
                    S(c, Ink.Svg("M96 120 C 100 150, 110 166, 122 172 L 118 100 Z"), _h.Main, 6);
                    S(c, Ink.Svg("M226 120 C 222 150, 212 166, 200 172 L 206 100 Z"), _h.Main, 6);
                    break;
                }
        }
    }

    /// <summary>
    /// Stands in for face, eyes, hair and headgear together. It uses the same offset second oval as
    /// the face, so the helmet also looks to the right.
    /// </summary>
    private void ClosedHelmet(SKCanvas c)
    {
        using var shell = Ink.Union(Ink.Oval(160, 106, 66, 62), Ink.Oval(166, 136, 48, 34));
        S(c, shell, _h.Main, 16);
        using var visor = Ink.Svg("M114 106 C 140 92, 206 92, 226 108 C 228 132, 214 146, 190 148 C 160 150, 124 140, 114 106 Z");
        Ink.LinearFill(c, visor, new SKPoint(0, 94), new SKPoint(0, 148), Palette.Hex("#14183A"), Palette.Hex("#243A7A"));
        Ink.StrokePath(c, visor, Palette.Outline, _s.OutlineWidth);
        using var glowLine = Ink.Svg("M130 118 C 160 110, 200 110, 218 120");
        Ink.Glow(c, glowLine, El, 6);
        Ink.StrokePath(c, glowLine, El, 4);
        Ink.FillPath(c, Ink.Oval(140, 104, 12, 5), Palette.A(Palette.White, 0.5f));
        S(c, Ink.Rect(92, 104, 16, 34, 6), _h.Trim, 4);
        using var fin = Ink.Svg("M150 44 L 170 44 L 164 18 Z");
        S(c, fin, _h.Trim, 4);
    }

    // ---------------------------------------------------------------- weapon layer

    public void DrawWeapon(SKCanvas c)
    {
        // Paints the front arm and its weapon, the nearest layer. Two Saves are open below, one
        // from Begin and one for the arm, so each early return has to restore twice.
        Begin(c);
        float broad = _h.Broad ? 8 : 0;

        // Floating companions do not follow the arm.
        if (_h.Weapon == Weapon.Drone) Drone(c, 236, 150);
        // Drawn before the arm's transform is set, so companions keep a fixed place in the design
        // and follow only the scale and the lean.
        if (_h.Weapon == Weapon.Lantern) LanternDrone(c, 236, 46);

        c.Save();
        // Moves the origin to the front shoulder; ArmFront then swings everything drawn after it.
        c.Translate(FrontShoulder.X + broad * 0.6f, FrontShoulder.Y);
        c.RotateDegrees(_pose.ArmFront);
        // The cannon takes the place of sleeve, hand and weapon. It is drawn in the arm's own
        // direction, with no rotation undone.
        if (_h.Weapon == Weapon.ArmCannon)
        {
            ArmCannon(c);
            c.Restore();
            c.Restore();
            return;
        }
        if (_h.Weapon == Weapon.RayShield)
        {
            S(c, Ink.Rect(-9, -8, 18, ArmLength + 8, 9), SleeveColor());
            c.Translate(0, ArmLength);
            // The shield stays upright however the arm is turned, and WeaponAngle is not used. It
            // also covers the hand, so none is drawn.
            c.RotateDegrees(-_pose.ArmFront);
            RayShield(c);
            c.Restore();
            c.Restore();
            return;
        }
        S(c, Ink.Rect(-9.5f, -8, 19, ArmLength + 8, 9.5f), SleeveColor());
        // The cuff spans 34 to 43 along the arm, just above the hand at 46.
        if (_h.Outfit is Outfit.Jacket or Outfit.Coat or Outfit.Hoodie)
            S(c, Ink.Rect(-10.5f, ArmLength - 12, 21, 9, 4), _h.Trim, 3);
        c.Translate(0, ArmLength);
        // Cancels the arm's turn before adding WeaponAngle, so that angle is measured against the
        // figure and not the arm. With ArmFront -60 and WeaponAngle 20 the weapon ends up turned
        // by 20, not by -40.
        c.RotateDegrees(-_pose.ArmFront + _pose.WeaponAngle);
        switch (_h.Weapon)
        {
            case Weapon.TwinPistols: Pistol(c, 1f); break;
            case Weapon.GreatSword: GreatSword(c); break;
            case Weapon.RayStaff: RayStaff(c); break;
            case Weapon.VoidHands: MagicBall(c, 22); break;
            case Weapon.FlameHands: MagicBall(c, 24); break;
            // The fist already is the hand, so both Saves are closed here and the hand circle
            // below is skipped.
            case Weapon.Gauntlets: Fist(c, 1.15f); c.Restore(); c.Restore(); return;
            case Weapon.Katana: Katana(c); break;
            case Weapon.Daggers: Dagger(c); break;
            case Weapon.HexShield: HexShield(c); break;
            case Weapon.Bow: Bow(c); break;
            case Weapon.Claws: Claws(c); break;
            // The lantern itself floats above, so the hand holds only its light. Drone has no case
            // and leaves a bare hand.
            case Weapon.Lantern: Ink.GlowDot(c, 0, -14, 26, El, 0.8f); break;
            case Weapon.VoidOrb: VoidOrb(c); break;
            case Weapon.Tablet: Tablet(c); break;
            case Weapon.Spear: Spear(c); break;
            case Weapon.Sceptre: Sceptre(c); break;
            case Weapon.Scythe: Scythe(c); break;
        }
        // The hand goes over the grip so that it seems to hold it. HexShield and Tablet are
        // excluded because they draw their own hand.
        if (_h.Weapon != Weapon.HexShield && _h.Weapon != Weapon.Tablet)
            S(c, Ink.Circle(0, 0, 10), Glove(), 3);
        c.Restore();
        c.Restore();
    }

    /// <summary>
    /// The origin is the gripping hand and the barrel points along positive x. The muzzle glow at
    /// (44, -4) is the offset ShootPoint uses for this weapon, so moving the muzzle means changing
    /// both. k shrinks the pistol in the far hand.
    /// </summary>
    private void Pistol(SKCanvas c, float k)
    {
        c.Save();
        c.Scale(k, k);
        S(c, Ink.Rect(-4, -12, 44, 16, 5), Palette.Hex("#3A3A50"), 5);
        S(c, Ink.Rect(-6, -2, 14, 22, 4), Palette.Hex("#2A2232"), 4);
        Ink.FillPath(c, Ink.Rect(6, -9, 26, 4, 2), Palette.A(El, 0.95f));
        Ink.GlowDot(c, 44, -4, 10, El, 0.9f);
        c.Restore();
    }

    /// <summary>
    /// Upright weapons share this layout: the hand is at (0, 0), the blade goes up along negative
    /// y, and the grip passes through the origin. Here the tip is 176 above the hand and the pommel
    /// 22 below.
    /// </summary>
    private void GreatSword(SKCanvas c)
    {
        using var blade = Ink.Svg("M-13 -30 L -13 -150 L 0 -176 L 13 -150 L 13 -30 Z");
        Ink.Glow(c, blade, El, 10, 0.4f);
        S(c, blade, Palette.Hex("#D8DCEC"), 9);
        Ink.FillPath(c, Ink.Rect(-3, -150, 6, 116, 3), Palette.A(El, 0.85f));
        S(c, Ink.Rect(-30, -34, 60, 12, 5), Palette.Gold, 4);
        S(c, Ink.Rect(-6, -22, 12, 40, 4), Palette.Hex("#3A2028"), 3);
        S(c, Ink.Circle(0, 22, 8), Palette.Gold, 3);
    }

    /// <summary>
    /// Has no grip of its own. The guard ends 8 above the origin, and the hand circle of radius 9
    /// drawn afterwards closes the gap.
    /// </summary>
    private void ShortSword(SKCanvas c)
    {
        using var blade = Ink.Svg("M-6 -14 L -6 -66 L 0 -78 L 6 -66 L 6 -14 Z");
        S(c, blade, Palette.Hex("#E8ECF8"), 4);
        S(c, Ink.Rect(-16, -16, 32, 8, 4), Palette.Gold, 3);
    }

    private void RayStaff(SKCanvas c)
    {
        S(c, Ink.Rect(-5, -150, 10, 230, 5), Palette.Hex("#F4F0E0"), 4);
        c.Save();
        c.Translate(0, -162);
        for (int i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // The base corners sit 1.4 radians to either side at radius 4, which gives a thin
            // spike. It reaches 40, so its point stays visible outside the ring of radius 26
            // painted over it.
            using var ray = Ink.Poly(4 * MathF.Cos(a + 1.4f), 4 * MathF.Sin(a + 1.4f), 40 * MathF.Cos(a), 40 * MathF.Sin(a), 4 * MathF.Cos(a - 1.4f), 4 * MathF.Sin(a - 1.4f));
            Ink.FillPath(c, ray, Palette.A(Palette.GoldLight, 0.85f));
        }
        Ink.GlowDot(c, 0, 0, 40, El);
        S(c, Ink.Circle(0, 0, 16), Palette.Gold, 5);
        Ink.StrokePath(c, Ink.Circle(0, 0, 26), Palette.Outline, 7);
        Ink.StrokePath(c, Ink.Circle(0, 0, 26), Palette.Gold, 3.5f);
        c.Restore();
    }

    /// <summary>
    /// Shared by FlameHands, which gets a flame, and VoidHands, which gets swirls. The centre is
    /// lifted by 0.6 r, 13.2 for the front hand's radius of 22, so the ball rests on the palm.
    /// </summary>
    private void MagicBall(SKCanvas c, float r)
    {
        c.Save();
        c.Translate(0, -r * 0.6f);
        Ink.GlowDot(c, 0, 0, r * 2.4f, El);
        if (_h.Weapon == Weapon.FlameHands)
        {
            using var fl = Ink.Svg($"M{-r} 0 C {-r} {-r}, 0 {-r * 1.2f}, {r * 0.2f} {-r * 2.2f} C {r * 0.5f} {-r}, {r} {-r * 0.8f}, {r} 0 C {r} {r}, {-r} {r}, {-r} 0 Z");
            Ink.FillPath(c, fl, Palette.A(El, 0.9f));
            using var core = Ink.Oval(0, r * 0.1f, r * 0.5f, r * 0.6f);
            Ink.FillPath(c, core, Palette.Hex("#FFF0A0"));
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                // The three swirls have radii r, 0.75 r and 0.5 r and thinner lines as they
                // shrink. Each pass turns the canvas by another 120 degrees, which spreads them
                // around and comes back to the start after three.
                var rr = r * (1 - i * 0.25f);
                using var swirl = Ink.Svg($"M{-rr} 0 A {rr} {rr} 0 0 1 {rr} 0 A {rr * 0.6f} {rr * 0.6f} 0 0 1 {-rr * 0.2f} 0");
                Ink.StrokePath(c, swirl, Palette.A(i == 0 ? El : ElLight, 0.9f), 3.5f - i);
                c.RotateDegrees(120);
            }
            Ink.FillPath(c, Ink.Circle(0, 0, r * 0.35f), Palette.Hex("#1A0830"));
        }
        c.Restore();
    }

    /// <summary>
    /// Called with 0.85 for the far hand and 1.15 for the near one, which gives the pair depth. The
    /// cuff is painted after the block, so it overlaps the wrist.
    /// </summary>
    private void Fist(SKCanvas c, float k)
    {
        c.Save();
        c.Scale(k, k);
        S(c, Ink.Rect(-20, -12, 40, 40, 12), _h.Trim, 8);
        S(c, Ink.Rect(-22, -16, 44, 12, 5), _h.Main, 3);
        for (int i = 0; i < 3; i++) Ink.Line(c, -12 + i * 12, 18, -12 + i * 12, 26, Palette.Outline, 3);
        Ink.GlowDot(c, 0, 6, 12, El, 0.8f);
        c.Restore();
    }

    private void Katana(SKCanvas c)
    {
        using var blade = Ink.Svg("M-5 -26 C -6 -80, 0 -130, 12 -166 C 8 -130, 6 -80, 6 -26 Z");
        S(c, blade, Palette.Hex("#EEF0FA"), 3);
        // A thin line along the blade carries the element colour, so the steel itself stays
        // neutral.
        Ink.StrokePath(c, Ink.Svg("M2 -30 C 2 -80, 6 -130, 10 -160"), Palette.A(El, 0.8f), 2);
        S(c, Ink.Oval(0, -24, 14, 5), Palette.Gold, 2);
        S(c, Ink.Rect(-5, -22, 10, 44, 4), Palette.Hex("#2A1A2A"), 3);
        // Four slanted lines, 10 apart, make the wrapping of the grip. They use the colour of
        // element 2 whatever the hero's element is.
        for (int i = 0; i < 4; i++) Ink.Line(c, -5, -16 + i * 10, 5, -10 + i * 10, Palette.Element[2], 2);
    }

    /// <summary>
    /// Used for both hands; the blade points up here and the callers turn it.
    /// </summary>
    private void Dagger(SKCanvas c)
    {
        using var blade = Ink.Svg("M-6 -14 C -8 -40, -2 -60, 4 -70 C 8 -56, 8 -36, 6 -14 Z");
        Ink.Glow(c, blade, El, 6, 0.5f);
        S(c, blade, Palette.Hex("#C8C8E0"), 3);
        S(c, Ink.Rect(-12, -16, 24, 7, 3), El, 2);
    }

    private void HexShield(SKCanvas c)
    {
        c.Save();
        // The shield's centre is ahead of the hand, so the pane stands in front of the hero. The
        // low alpha keeps the body visible through it.
        c.Translate(24, -6);
        using var hex = Ink.RegularPolygon(0, 0, 56, 6, 0);
        Ink.Glow(c, hex, El, 14, 0.6f);
        Ink.FillPath(c, hex, Palette.A(El, 0.28f));
        Ink.StrokePath(c, hex, Palette.A(Palette.White, 0.9f), 4);
        for (int i = 0; i < 6; i++)
        {
            // Six small cells sit 28 from the centre at 30, 90, 150 degrees and so on, around the
            // one in the middle.
            var a = i * MathF.PI / 3;
            using var cell = Ink.RegularPolygon(28 * MathF.Cos(a + MathF.PI / 6), 28 * MathF.Sin(a + MathF.PI / 6), 14, 6, 0);
            Ink.StrokePath(c, cell, Palette.A(ElLight, 0.7f), 2);
        }
        Ink.StrokePath(c, Ink.RegularPolygon(0, 0, 14, 6, 0), Palette.A(ElLight, 0.9f), 2.5f);
        c.Restore();
        // Painted after the Restore, at the real hand position, so the hand lies on top of the
        // pane.
        S(c, Ink.Circle(0, 0, 10), Glove(), 3);
    }

    private void Bow(SKCanvas c)
    {
        using var bow = Ink.Svg("M-6 -92 C 40 -60, 40 60, -6 92 L -12 84 C 26 56, 26 -56, -12 -84 Z");
        S(c, bow, Palette.Hex("#8A5A2A"), 6);
        Ink.Line(c, -9, -88, -9, 88, Palette.A(Palette.White, 0.85f), 2);
        // The leaves at both tips are turned by opposite angles, so the bow is symmetrical above
        // and below the hand.
        Ink.FillPath(c, Leaf(-6, -92, 10, 22, 30), _h.Main);
        Ink.FillPath(c, Leaf(-6, 92, 10, 22, -30), _h.Main);
        // Arrow nocked, glowing with the element.
        Ink.Line(c, -30, 0, 60, 0, Palette.Outline, 6);
        // Narrow over wide: the 6-wide dark line below this one leaves a 1.5 edge around the
        // shaft.
        Ink.Line(c, -30, 0, 60, 0, Palette.Hex("#E8D8B0"), 3);
        using var head = Ink.Poly(60, -7, 76, 0, 60, 7);
        Ink.GlowDot(c, 68, 0, 14, El);
        Lined(c, head, El);
    }

    private void Claws(SKCanvas c)
    {
        for (int i = -1; i <= 1; i++)
        {
            // i of -1, 0 and 1 spreads the claws: roots are 8 apart, tips 14 apart, and the tips
            // lie forward at x 4, 18 and 32.
            using var claw = Ink.Svg($"M{i * 8 - 3} 6 C {i * 10 - 2} 30, {i * 12 + 6} 50, {i * 14 + 18} 60 C {i * 12 + 8} 40, {i * 10 + 6} 24, {i * 8 + 4} 6 Z");
            Ink.Glow(c, claw, El, 5, 0.6f);
            S(c, claw, Palette.Hex("#E0E4F0"), 3);
        }
        // The hand plate comes last and covers the claws' roots, which start at y 6, inside it.
        S(c, Ink.Rect(-14, -10, 28, 22, 6), _h.Main, 4);
    }

    /// <summary>
    /// x and y are the drone's centre in design coordinates, since it is drawn outside the arm's
    /// transform. The lens sits 6 to the right, the way the hero faces.
    /// </summary>
    private void Drone(SKCanvas c, float x, float y)
    {
        Ink.GlowDot(c, x, y + 22, 18, El, 0.6f);
        S(c, Ink.Oval(x, y, 22, 15), Palette.HullLight, 8);
        S(c, Ink.Rect(x - 34, y - 4, 16, 6, 3), Palette.Hull, 2);
        S(c, Ink.Rect(x + 18, y - 4, 16, 6, 3), Palette.Hull, 2);
        Ink.GlowDot(c, x + 6, y, 12, El);
        Ink.FillPath(c, Ink.Circle(x + 6, y, 6), El);
        Ink.FillPath(c, Ink.Circle(x + 4, y - 2, 2), Palette.White);
    }

    /// <summary>
    /// Like the drone, placed by its centre and independent of the arm. The caps are wider than the
    /// glass and overlap its ends.
    /// </summary>
    private void LanternDrone(SKCanvas c, float x, float y)
    {
        Ink.GlowDot(c, x, y, 46, El, 0.85f);
        S(c, Ink.Rect(x - 16, y - 24, 32, 8, 4), Palette.GoldDark, 3);
        S(c, Ink.Rect(x - 12, y - 18, 24, 34, 8), Palette.A(Palette.GoldLight, 0.95f), 4);
        S(c, Ink.Rect(x - 16, y + 14, 32, 8, 4), Palette.GoldDark, 3);
        Ink.FillPath(c, Ink.Oval(x, y - 1, 6, 9), Palette.White);
        S(c, Ink.Rect(x - 34, y - 8, 16, 5, 2), Palette.Gold, 2);
        S(c, Ink.Rect(x + 18, y - 8, 16, 5, 2), Palette.Gold, 2);
    }

    private void VoidOrb(SKCanvas c)
    {
        c.Save();
        // The orb floats 84 above the hand and 26 ahead of it, with nothing joining the two.
        c.Translate(26, -84);
        Ink.GlowDot(c, 0, 0, 70, El);
        using var orb = Ink.Circle(0, 0, 30);
        Ink.LinearFill(c, orb, new SKPoint(-30, -30), new SKPoint(30, 30), Palette.Hex("#E2B8FF"), El, Palette.Hex("#1A0830"));
        Ink.StrokePath(c, orb, Palette.Outline, _s.OutlineWidth);
        using var swirl = Ink.Svg("M-20 0 A 20 20 0 0 1 20 0 A 12 12 0 0 1 -4 0 A 6 6 0 0 1 6 0");
        Ink.StrokePath(c, swirl, Palette.A(Palette.White, 0.8f), 3);
        for (int i = 0; i < 5; i++)
        {
            // 1.26 radians is very nearly a fifth of a turn, so the five sparks are evenly spaced
            // at radius 44.
            var a = i * 1.26f;
            Ink.FillPath(c, Ink.Circle(44 * MathF.Cos(a), 44 * MathF.Sin(a), 3.5f), Palette.A(Palette.Hex("#E2B8FF"), 0.9f));
        }
        c.Restore();
    }

    private void Tablet(SKCanvas c)
    {
        c.Save();
        c.Translate(8, -18);
        S(c, Ink.Rect(-20, -30, 44, 60, 8), Palette.Hex("#2A3050"), 4);
        using var screen = Ink.Rect(-14, -24, 32, 48, 4);
        Ink.Glow(c, screen, El, 8, 0.6f);
        Ink.FillPath(c, screen, Palette.A(El, 0.85f));
        // Text lines end at x 6 and 14 in turn, so the screen looks written on.
        for (int i = 0; i < 4; i++) Ink.Line(c, -10, -16 + i * 10, 6 + (i % 2) * 8, -16 + i * 10, Palette.A(Palette.White, 0.8f), 2);
        c.Restore();
        // The hand is drawn here, off the origin, so that it grips the tablet's lower left part.
        S(c, Ink.Circle(-2, 6, 10), Glove(), 3);
    }

    private void Spear(SKCanvas c)
    {
        // The shaft runs from 150 above the hand to 100 below it. The head overlaps its top by 2,
        // and the collar covers the joint.
        S(c, Ink.Rect(-5, -150, 10, 250, 5), Palette.Hex("#8A4A20"), 4);
        using var head = Ink.Svg("M0 -206 C 16 -180, 16 -160, 10 -148 L -10 -148 C -16 -160, -16 -180, 0 -206 Z");
        Ink.Glow(c, head, El, 10, 0.6f);
        S(c, head, Palette.Gold, 8);
        S(c, Ink.Rect(-14, -152, 28, 10, 4), Palette.GoldDark, 3);
        using var ribbon = Ink.Svg("M-6 -140 C -30 -130, -40 -110, -36 -90 C -26 -108, -16 -120, -4 -126 Z");
        Ink.FillPath(c, ribbon, El);
    }

    private void Sceptre(SKCanvas c)
    {
        S(c, Ink.Rect(-5, -100, 10, 136, 5), Palette.Gold, 4);
        Ink.GlowDot(c, 0, -118, 40, Palette.Gem, 0.8f);
        S(c, Ink.RegularPolygon(0, -118, 18, 4), Palette.GemLight, 6);
        // The right wing repeats these numbers with the sign of x reversed, so edit both together.
        using var wingL = Ink.Svg("M-6 -104 C -28 -116, -38 -132, -36 -146 C -26 -130, -16 -122, -4 -118 Z");
        using var wingR = Ink.Svg("M6 -104 C 28 -116, 38 -132, 36 -146 C 26 -130, 16 -122, 4 -118 Z");
        S(c, wingL, Palette.Gold, 4);
        S(c, wingR, Palette.Gold, 4);
    }

    private void Scythe(SKCanvas c)
    {
        S(c, Ink.Rect(-5, -170, 10, 260, 5), Palette.Hex("#2A1A22"), 4);
        using var blade = Ink.Svg("M0 -170 C 40 -196, 88 -184, 112 -140 C 84 -160, 46 -162, 4 -148 Z");
        Ink.Glow(c, blade, El, 10, 0.7f);
        S(c, blade, Palette.Hex("#C8C8D8"), 8);
        Ink.StrokePath(c, Ink.Svg("M10 -160 C 46 -172, 80 -164, 104 -142"), Palette.A(El, 0.9f), 3);
        // The knob hides the point where blade and shaft meet.
        S(c, Ink.Circle(0, -170, 9), _h.Trim, 3);
    }

    private void RayShield(SKCanvas c)
    {
        c.Save();
        c.Translate(10, -10);
        for (int i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // The ray bases lie at radius 40, under the disc of radius 46 painted next, and the
            // points come out to 64. Twelve steps of pi / 6 complete the ring.
            using var ray = Ink.Poly(40 * MathF.Cos(a - 0.12f), 40 * MathF.Sin(a - 0.12f), 64 * MathF.Cos(a), 64 * MathF.Sin(a), 40 * MathF.Cos(a + 0.12f), 40 * MathF.Sin(a + 0.12f));
            Ink.FillPath(c, ray, Palette.A(Palette.GoldLight, 0.9f));
        }
        S(c, Ink.Circle(0, 0, 46), Palette.Gold, 12);
        Ink.StrokePath(c, Ink.Circle(0, 0, 34), Palette.GoldDark, 3);
        Ink.GlowDot(c, 0, 0, 26, El);
        S(c, Ink.Star(0, 0, 18, 8, 8), Palette.White, 4);
        c.Restore();
    }

    /// <summary>
    /// The origin is the shoulder, not the hand, and the barrel lies along positive y, so it points
    /// wherever ArmFront turns it. The sections overlap from y -8 to 80, and the muzzle light is at
    /// the far end.
    /// </summary>
    private void ArmCannon(SKCanvas c)
    {
        S(c, Ink.Rect(-15, -8, 30, 70, 12), _h.Main, 10);
        S(c, Ink.Rect(-18, 30, 36, 20, 6), _h.Trim, 4);
        S(c, Ink.Rect(-12, 58, 24, 22, 5), Palette.Hex("#3A4460"), 4);
        Ink.GlowDot(c, 0, 84, 22, El);
        Ink.FillPath(c, Ink.Oval(0, 80, 9, 4), Palette.White);
    }
}
