/*
 * Lists the battle effect sprites and draws them: shots, beams, bombs, shields, buff icons and
 * explosion frames. Assets yields one entry per picture, pairing an output path with a delegate; P
 * wraps the drawing in that delegate, so pixels are made through Png.Render only when it is
 * invoked. The private methods draw at fixed coordinates that match the canvas sizes given in
 * Assets, so size and drawing have to change together. Most build a picture from the outside in,
 * with a wide coloured glow first and a small bright core last.
 */
using Nebula.ContentGen.Core;
using Nebula.ContentGen.Enemies;
using Nebula.ContentGen.Heroes;
using SkiaSharp;

namespace Nebula.ContentGen.Effects;

/// <summary>Battle effects: additive glows meant to be drawn on top of the field.</summary>
public static class EffectArt
{
    /// <summary>
    /// Explosion divides by this count minus one to spread its frames from start to end, so it must
    /// stay at 2 or more.
    /// </summary>
    public const int ExplosionFrames = 8;

    public static IEnumerable<Asset> Assets()
    {
        const string root = "Sprites/Effects/";
        for (int e = 0; e < 5; e++)
        {
            // A for loop has one variable for all its passes, and the delegate may run after the
            // loop has moved on. Without this copy it could read 5 and index past the five element
            // colours. The path string is built at once, so it can use e directly.
            var ee = e;
            yield return P(root + $"Bullets/Hero{e}", 64, 32, c => Tracer(c, Palette.Element[ee], Palette.ElementLight[ee]));
        }
        // Each hero's shot follows the weapon: tracer, arrow, magic orb, plasma bolt or a blade's crescent.
        foreach (var h in Roster.All)
        {
            var hh = h;
            yield return P(root + $"Bullets/Heroes/{h.Index}", 64, 32, c => HeroShot(c, hh));
        }
        for (int d = 0; d < ShipArt.Designs; d++)
        {
            var dd = d;
            yield return P(root + $"Bullets/Ships/{d}", 48, 48, c => Orb(c, 24, 24, 14, ShipArt.Accent(dd)));
        }
        yield return P(root + "Bullets/Enemy", 48, 48, c => Orb(c, 24, 24, 14, Palette.Hex("#FF4A5A")));
        yield return P(root + "Bullets/Boss", 64, 64, c => Orb(c, 32, 32, 20, Palette.Hex("#FF2FD0")));
        yield return P(root + "Beam", 256, 64, Beam);
        yield return P(root + "BeamHit", 128, 128, c => Burst(c, 64, 64, 60, Palette.Cyan, 10));
        yield return P(root + "Bomb", 96, 96, c => Bomb(c, false));
        yield return P(root + "BombLit", 96, 96, c => Bomb(c, true));
        yield return P(root + "AirStrike", 64, 256, AirStreak);
        yield return P(root + "Shield", 192, 192, ShieldBubble);
        yield return P(root + "Heal", 64, 64, c => Plus(c, Palette.Green));
        yield return P(root + "Revive", 256, 256, c => Ring(c, Palette.GoldLight, Palette.Gold));
        yield return P(root + "Invincible", 256, 256, c => Ring(c, Palette.DamageInvincible, Palette.White));
        yield return P(root + "BuffAttack", 64, 64, c => Arrow(c, Palette.Element[2]));
        yield return P(root + "BuffSpeed", 64, 64, c => Arrow(c, Palette.Element[1]));
        yield return P(root + "BuffArmor", 64, 64, c => Arrow(c, Palette.Element[3]));
        yield return P(root + "Aura", 256, 256, c => Ink.GlowDot(c, 128, 128, 126, Palette.White, 0.9f));
        for (int f = 0; f < ExplosionFrames; f++)
        {
            // Copied for the same reason as above: the delegate needs its own frame number, not
            // the loop's final value.
            var ff = f;
            yield return P(root + $"Explosion/{f}", 192, 192, c => Explosion(c, ff));
        }
        yield return P(root + "HitSpark", 64, 64, c => Burst(c, 32, 32, 30, Palette.White, 8));
        yield return P(root + "MuzzleFlash", 64, 64, c => Burst(c, 32, 32, 28, Palette.GoldLight, 6));
        yield return P(root + "Particle", 32, 32, c => Ink.GlowDot(c, 16, 16, 16, Palette.White));
        // A zero rim width and transparent rim colour switch off the rim step in Cel, leaving
        // base, shadow, highlight and outline.
        yield return P(root + "Debris", 32, 32, c => Ink.Cel(c, Ink.Poly(4, 10, 20, 4, 28, 18, 12, 28), Palette.Hull, new Style(2.5f, 0, SKColors.Transparent)));
        yield return P(root + "Platform", 256, 96, Platform);
    }

    /// <summary>
    /// Rendering sits inside the lambda, so listing the assets costs no drawing, and each
    /// invocation renders afresh.
    /// </summary>
    private static Asset P(string path, int w, int h, Action<SKCanvas> draw) => new(path, "png", () => Png.Render(w, h, draw));

    /// <summary>
    /// The layers bunch up towards the right: the body spans x 4 to 58, the light oval 22 to 58 and
    /// the white core 36 to 56. That makes the right end the bright head and the left end the tail.
    /// </summary>
    private static void Tracer(SKCanvas c, SKColor col, SKColor light)
    {
        using var body = Ink.Svg("M4 16 C 20 8, 44 8, 58 16 C 44 24, 20 24, 4 16 Z");
        Ink.Glow(c, body, col, 5);
        Ink.FillPath(c, Ink.Oval(40, 16, 18, 6), light);
        Ink.FillPath(c, Ink.Oval(46, 16, 10, 3.5f), Palette.White);
    }

    /// <summary>
    /// The weapon picks the silhouette and the element picks the colours. Shapes are laid out for a
    /// 64 by 32 canvas with the head to the right. The element number must be a valid index into
    /// Palette.ElementLight.
    /// </summary>
    public static void HeroShot(SKCanvas c, HeroLook h)
    {
        var col = h.ElementColor;
        var light = Palette.ElementLight[h.Element];
        switch (h.Weapon)
        {
            case Weapon.Bow:
                Ink.Glow(c, Ink.Rect(4, 13, 48, 6, 3), col, 4);
                Ink.Line(c, 6, 16, 48, 16, Palette.Hex("#E8D8B0"), 3);
                Ink.FillPath(c, Ink.Poly(46, 9, 60, 16, 46, 23), light);
                Ink.FillPath(c, Ink.Poly(4, 10, 14, 16, 4, 22), col);
                break;
            case Weapon.VoidHands or Weapon.FlameHands or Weapon.VoidOrb or Weapon.Lantern or Weapon.RayStaff or Weapon.Sceptre:
                // The trail's tip ends at x 44, the centre of the orb drawn next, so the orb
                // covers the join.
                Ink.Glow(c, Ink.Svg("M6 16 C 20 10, 34 10, 44 16 C 34 22, 20 22, 6 16 Z"), col, 5, 0.7f);
                Orb(c, 44, 16, 12, col);
                break;
            case Weapon.ArmCannon or Weapon.HexShield or Weapon.Gauntlets:
                {
                    using var bolt = Ink.Rect(6, 10, 52, 12, 6);
                    Ink.Glow(c, bolt, col, 3);
                    Ink.FillPath(c, Ink.Rect(14, 11, 44, 10, 5), light);
                    Ink.FillPath(c, Ink.Rect(30, 13, 26, 6, 3), Palette.White);
                    break;
                }
            case Weapon.GreatSword or Weapon.Katana or Weapon.Daggers or Weapon.Claws or Weapon.Spear or Weapon.Scythe or Weapon.RayShield:
                {
                    using var slash = Ink.Svg("M30 2 C 52 6, 62 16, 58 30 C 54 20, 44 12, 30 8 Z");
                    Ink.Glow(c, slash, col, 5);
                    Ink.FillPath(c, slash, light);
                    // A thin white line inside the crescent follows its outer curve and reads as
                    // the sharp edge.
                    Ink.StrokePath(c, Ink.Svg("M36 6 C 50 10, 58 18, 57 26"), Palette.White, 2);
                    break;
                }
            // Weapons without a case of their own get the plain tracer, so a new weapon still
            // produces a shot.
            default:
                Tracer(c, col, light);
                break;
        }
    }

    /// <summary>
    /// The halo reaches 1.6 times r, so the sprite must be larger than the orb: r 14 glows out to
    /// 22.4 in a 48 pixel sprite, and r 20 reaches exactly 32, the edge of a 64 pixel one.
    /// </summary>
    private static void Orb(SKCanvas c, float x, float y, float r, SKColor col)
    {
        Ink.GlowDot(c, x, y, r * 1.6f, col);
        Ink.FillPath(c, Ink.Circle(x, y, r * 0.55f), Palette.Mix(col, Palette.White, 0.5f));
        Ink.FillPath(c, Ink.Circle(x, y, r * 0.3f), Palette.White);
    }

    /// <summary>
    /// Three bars of height 48, 24 and 10 share the centre line y 32. Changing one bar's height
    /// means moving its top as well, or the core slips off centre.
    /// </summary>
    private static void Beam(SKCanvas c)
    {
        using var outer = Ink.Rect(0, 8, 256, 48, 24);
        Ink.Glow(c, outer, Palette.Cyan, 10);
        Ink.FillPath(c, Ink.Rect(0, 20, 256, 24, 12), Palette.A(Palette.StarBlue, 0.95f));
        Ink.FillPath(c, Ink.Rect(0, 27, 256, 10, 5), Palette.White);
    }

    private static void Burst(SKCanvas c, float x, float y, float r, SKColor col, int rays)
    {
        Ink.GlowDot(c, x, y, r, col);
        for (int i = 0; i < rays; i++)
        {
            var a = i * MathF.PI * 2 / rays;
            // Long and short rays alternate, which comes out even only for an even ray count; an
            // odd one would leave two long rays side by side. With r 60 the tips lie at 60 and 36
            // and the bases at 9.
            var len = i % 2 == 0 ? r : r * 0.6f;
            using var ray = Ink.Poly(x + MathF.Cos(a - 0.2f) * r * 0.15f, y + MathF.Sin(a - 0.2f) * r * 0.15f, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len,
                x + MathF.Cos(a + 0.2f) * r * 0.15f, y + MathF.Sin(a + 0.2f) * r * 0.15f);
            Ink.FillPath(c, ray, Palette.A(Palette.White, 0.9f));
        }
    }

    /// <summary>
    /// Both versions share the same geometry and differ only in the lamp on top, so swapping one
    /// for the other doesn't make the bomb jump.
    /// </summary>
    private static void Bomb(SKCanvas c, bool lit)
    {
        var s = new Style(4, 3, Palette.Danger);
        Ink.Cel(c, Ink.Circle(48, 54, 30), Palette.HullDark, s);
        // Drawn after the body because the cap reaches down to y 30 while the body starts at 24;
        // the overlap hides the seam.
        Ink.Cel(c, Ink.Rect(38, 16, 20, 14, 4), Palette.Hull, s);
        Ink.Line(c, 20, 54, 76, 54, Palette.A(Palette.Danger, 0.8f), 4);
        if (lit) Ink.GlowDot(c, 48, 12, 20, Palette.Danger);
        Ink.FillPath(c, Ink.Circle(48, 12, 6), lit ? Palette.White : Palette.DangerDeep);
    }

    private static void AirStreak(SKCanvas c)
    {
        using var streak = Ink.Svg("M32 0 C 40 80, 42 180, 32 256 C 22 180, 24 80, 32 0 Z");
        Ink.Glow(c, streak, Palette.Hex("#FF9A3A"), 8);
        // The white core fills only the lower part, from y 120 down, so the streak is brightest
        // towards its bottom end.
        Ink.FillPath(c, Ink.Svg("M32 120 C 38 170, 38 220, 32 256 C 26 220, 26 170, 32 120 Z"), Palette.White);
    }

    private static void ShieldBubble(SKCanvas c)
    {
        using var bubble = Ink.Circle(96, 96, 88);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Opacity climbs from 5 % in the middle to 18 % at three quarters of the radius and 55
            // % at the rim, which keeps whatever is inside the bubble visible.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(96, 96), 88, new[] { Palette.A(Palette.Cyan, 0.05f), Palette.A(Palette.Cyan, 0.18f), Palette.A(Palette.StarBlue, 0.55f) }, new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bubble, p);
        }
        c.Save();
        // Cuts the hexagon grid off at the bubble's edge. It must be undone by Restore before the
        // rim is stroked, or the outer half of that stroke would be cut away too.
        c.ClipPath(bubble);
        // Every second row starts 14 to the right, half of the 28 pixel column step, so the cells
        // are staggered. Both loops run past 192 to cover the right and bottom edges.
        for (float y = 0; y < 200; y += 24)
        for (float x = (y / 24 % 2) * 14; x < 200; x += 28)
            Ink.StrokePath(c, Ink.RegularPolygon(x, y, 14, 6, 0), Palette.A(Palette.White, 0.22f), 1.5f);
        c.Restore();
        Ink.StrokePath(c, bubble, Palette.A(Palette.White, 0.8f), 3);
        Ink.FillPath(c, Ink.Oval(66, 50, 26, 12), Palette.A(Palette.White, 0.45f));
    }

    private static void Plus(SKCanvas c, SKColor col)
    {
        Ink.GlowDot(c, 32, 32, 30, col, 0.7f);
        // The bars are merged first so that Cel shades and outlines a single cross; drawn
        // separately, their outlines would cut through the middle.
        using var plus = Ink.Union(Ink.Rect(24, 8, 16, 48, 5), Ink.Rect(8, 24, 48, 16, 5));
        Ink.Cel(c, plus, col, new Style(3.5f, 0, SKColors.Transparent));
    }

    private static void Ring(SKCanvas c, SKColor col, SKColor core)
    {
        using var ring = Ink.Circle(128, 128, 100);
        // The same circle is drawn three times, ever narrower and brighter: a blurred 22, then 9,
        // then a 3 wide core.
        Ink.GlowStroke(c, ring, col, 22, 12, 0.7f);
        Ink.StrokePath(c, ring, Palette.A(col, 0.9f), 9);
        Ink.StrokePath(c, ring, Palette.A(core, 0.95f), 3);
        for (int i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            Ink.GlowDot(c, 128 + 100 * MathF.Cos(a), 128 + 100 * MathF.Sin(a), 16, col);
            // Four points with a small inner radius give a thin sparkle, and rotation 0 lines its
            // tips up with the axes.
            Ink.FillPath(c, Ink.Star(128 + 100 * MathF.Cos(a), 128 + 100 * MathF.Sin(a), 12, 3, 4, 0), Palette.White);
        }
    }

    private static void Arrow(SKCanvas c, SKColor col)
    {
        Ink.GlowDot(c, 32, 32, 30, col, 0.6f);
        Ink.Cel(c, Ink.Poly(32, 4, 58, 32, 42, 32, 42, 60, 22, 60, 22, 32, 6, 32), col, new Style(3.5f, 0, SKColors.Transparent));
    }

    private static void Explosion(SKCanvas c, int f)
    {
        // Runs from 0 on the first frame to 1 on the last; with 8 frames, frame 2 is 2/7, about
        // 0.29.
        var t = f / (float)(ExplosionFrames - 1);
        // The power below 1 holds brightness up early and drops it late. At t 1 it is zero, as are
        // the smoke and ring opacities, so the last frame has faded out completely.
        var fade = MathF.Pow(1 - t, 0.7f);
        // Seeding afresh with one key on every frame gives each spark the same angle and relative
        // distance throughout, so sparks fly straight outwards. Another draw taken before or
        // inside the spark loop would rearrange them.
        var rng = Rng.For("explosion-debris");

        // Smoke puffs linger after the flash.
        if (t > 0.25f)
        {
            for (int i = 0; i < 7; i++)
            {
                var a = i * MathF.PI * 2 / 7 + 0.4f;
                var d = 18 + 48 * t;
                using var puff = Ink.Circle(96 + MathF.Cos(a) * d, 96 + MathF.Sin(a) * d - 10 * t, 16 + 14 * t);
                // Smoke uses SoftGlow because additive light would turn its muted colour into
                // another bright flash.
                Ink.SoftGlow(c, puff, Palette.Hex("#8A6A80"), 8, 0.45f * (1 - t));
            }
        }

        // Fireball: white core through yellow and orange to a red edge.
        var r = 34 + 46 * MathF.Sqrt(t);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The second stop slides from 0.25 to 0.55 as the blast ages and stays below the fixed
            // 0.7, as gradient stops must be in rising order. The last colour has zero alpha, so
            // the fireball has no hard rim.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(96, 96), r,
                new[] { Palette.A(Palette.White, fade), Palette.A(Palette.GoldLight, fade), Palette.A(Palette.EngineHot, fade * 0.9f), Palette.A(Palette.Danger, 0) },
                new[] { 0f, 0.25f + 0.3f * t, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(96, 96, r, p);
        }

        // Shock ring and flying sparks.
        var ring = 20 + 72 * t;
        // The ring grows from radius 20 to 92 while its line thins from 8 to 1, so it stays within
        // the 96 pixels between centre and edge.
        Ink.StrokePath(c, Ink.Circle(96, 96, ring), Palette.A(Palette.White, 0.85f * (1 - t)), 7 * (1 - t) + 1);
        for (int i = 0; i < 8; i++)
        {
            var a = rng.Range(0, MathF.PI * 2);
            var d = ring * rng.Range(0.9f, 1.15f);
            Ink.GlowDot(c, 96 + MathF.Cos(a) * d, 96 + MathF.Sin(a) * d, 9 * fade + 2, Palette.Hex("#FFD080"), fade);
            Ink.FillPath(c, Ink.Circle(96 + MathF.Cos(a) * d, 96 + MathF.Sin(a) * d, 2.5f * fade + 0.5f), Palette.A(Palette.White, fade));
        }
    }

    private static void Platform(SKCanvas c)
    {
        Ink.GlowDot(c, 128, 48, 120, Palette.Cyan, 0.35f);
        using var disc = Ink.Oval(128, 48, 110, 30);
        // The gradient runs from y 18 to 78, the top and bottom of the disc; a different disc
        // height needs new end points.
        Ink.LinearFill(c, disc, new SKPoint(0, 18), new SKPoint(0, 78), Palette.GlassLight, Palette.SpaceDeep);
        Ink.StrokePath(c, disc, Palette.Cyan, 3);
        // The inner ring sits 2 pixels higher than the disc, which gives the flat oval a slight
        // sense of depth.
        Ink.StrokePath(c, Ink.Oval(128, 46, 80, 20), Palette.A(Palette.Cyan, 0.5f), 2);
    }
}
