/*
 * Holds the named colours and the small colour calculations that drawing code applies to them. The
 * fields are parsed once, when the class is first used, and arrays are picked from by index. Mix
 * is the base of the calculations: Shade and Light call it with a dark or white target, while A
 * swaps only the opacity and HueShift goes through HSL. The methods return new values, so a base
 * colour can be reused for shadow, rim and glow without being altered.
 */
using SkiaSharp;

namespace Nebula.ContentGen.Core;

/// <summary>Every colour the generator draws with. Keep new colours here so the game stays one look.</summary>
public static class Palette
{
    /// <summary>
    /// Six digits give a fully opaque colour. Parse throws on malformed text, and for a field in
    /// this class that surfaces as a type initialisation error on first use of Palette, not at the
    /// drawing that wanted the colour.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    // Space
    public static readonly SKColor SpaceDeep = Hex("#0B1030");
    public static readonly SKColor SpaceViolet = Hex("#2A1450");
    public static readonly SKColor SpaceBlue = Hex("#13245A");
    public static readonly SKColor StarWhite = Hex("#F4F6FF");
    public static readonly SKColor StarBlue = Hex("#9FD8FF");
    public static readonly SKColor StarPink = Hex("#FFB8F0");

    // Ink
    public static readonly SKColor Outline = Hex("#1A1030");
    public static readonly SKColor OutlineSoft = Hex("#2E2250");
    public static readonly SKColor White = Hex("#FFFFFF");
    public static readonly SKColor Black = Hex("#000000");

    // Elements: Elemental, Tech, Marcial, Order, Chaos
    public static readonly SKColor[] Element =
    {
        Hex("#FF7A2F"), Hex("#2FE0FF"), Hex("#FF3B5C"), Hex("#FFD84A"), Hex("#B04BFF"),
    };
    /// <summary>
    /// Shares its index order with Element and ElementLight, so one element number picks a matching
    /// dark, base and light tone. A new element needs an entry at the same position in all three.
    /// </summary>
    public static readonly SKColor[] ElementDark =
    {
        Hex("#7A2A0C"), Hex("#0A4F6E"), Hex("#6E0A22"), Hex("#7A5A08"), Hex("#3C1070"),
    };
    public static readonly SKColor[] ElementLight =
    {
        Hex("#FFD09A"), Hex("#B8F6FF"), Hex("#FFB0BE"), Hex("#FFF4B8"), Hex("#E2B8FF"),
    };

    // Rarity: Rare, Epic, Vip
    public static readonly SKColor RareSteel = Hex("#5B86B8");
    public static readonly SKColor RareSteelLight = Hex("#A8C8EE");
    public static readonly SKColor RareSteelDark = Hex("#23385A");
    public static readonly SKColor EpicPurple = Hex("#8A3CE0");
    public static readonly SKColor EpicPurpleLight = Hex("#C89AFF");
    public static readonly SKColor EpicPurpleDark = Hex("#371460");
    public static readonly SKColor Gold = Hex("#FFC83A");
    public static readonly SKColor GoldLight = Hex("#FFF0A0");
    public static readonly SKColor GoldDark = Hex("#A0600A");
    public static readonly SKColor Gem = Hex("#FF3FA8");
    public static readonly SKColor GemLight = Hex("#FFB0E0");
    public static readonly SKColor GemCyan = Hex("#40F0FF");
    public static readonly SKColor OrangeGem = Hex("#FF8A1E");
    public static readonly SKColor StarSilver = Hex("#F2E6B0");
    public static readonly SKColor StarRed = Hex("#FF3448");

    // Interface
    public static readonly SKColor Glass = new(0x10, 0x18, 0x40, 0xD9); // navy, 85 % opaque
    public static readonly SKColor GlassLight = Hex("#1E2C66");
    public static readonly SKColor Cyan = Hex("#2FE0FF");
    public static readonly SKColor CyanDeep = Hex("#1C6BFF");
    public static readonly SKColor Danger = Hex("#FF3B4A");
    public static readonly SKColor DangerDeep = Hex("#A8102A");
    public static readonly SKColor Disabled = Hex("#5A6180");
    public static readonly SKColor DisabledDark = Hex("#30354C");
    public static readonly SKColor Green = Hex("#46F08A");
    public static readonly SKColor GreenDeep = Hex("#12985A");
    public static readonly SKColor Red = Hex("#FF4040");

    // Damage numbers
    public static readonly SKColor DamageNormal = Hex("#FFFFFF");
    public static readonly SKColor DamageHigh = Hex("#FF6A2A");
    public static readonly SKColor DamageLow = Hex("#8FA4C8");
    public static readonly SKColor DamageInvincible = Hex("#FFD84A");

    // Ships
    public static readonly SKColor HullLight = Hex("#C6CCE0");
    public static readonly SKColor Hull = Hex("#7C85A8");
    public static readonly SKColor HullDark = Hex("#3A4064");
    public static readonly SKColor Engine = Hex("#7FE8FF");
    public static readonly SKColor EngineHot = Hex("#FF9A3A");
    public static readonly SKColor SuperRim = Hex("#FF2FD0");
    public static readonly SKColor[] ShipAccent =
    {
        Hex("#FF4A5A"), Hex("#3AD0FF"), Hex("#9CFF3A"), Hex("#FFB02A"), Hex("#C04BFF"),
        Hex("#FF6AD0"), Hex("#2AFFC0"), Hex("#FFE04A"), Hex("#6A8CFF"), Hex("#FF7A2F"),
        Hex("#40FF70"), Hex("#FF3A8A"), Hex("#4AE0E0"),
    };

    // Skin and hair
    public static readonly SKColor SkinLight = Hex("#FFE2CC");
    public static readonly SKColor SkinWarm = Hex("#F6C8A4");
    public static readonly SKColor SkinTan = Hex("#D89A70");
    public static readonly SKColor SkinPale = Hex("#F2E6F4");
    public static readonly SKColor Blush = Hex("#FF8AA0");

    // Worlds (lobby hue and battle backdrop)
    public static readonly SKColor[] World =
    {
        Hex("#3A6CFF"), Hex("#FF6A3A"), Hex("#2AD08A"), Hex("#C04BFF"), Hex("#FF3A6A"),
    };

    /// <summary>
    /// Moves every channel, alpha included, from a towards b: t of 0 gives a and 1 gives b. Going
    /// from 124 to 255 at 0.5 gives 189.5, stored as 190.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Keeps each result between the two inputs, so the casts to byte below can't overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Raising the amount deepens the shadow. At the default 0.32, opaque white becomes 189, 181,
    /// 204, which keeps more blue than green.
    /// </summary>
    public static SKColor Shade(SKColor c, float amount = 0.32f)
    {
        // Shadows lean violet rather than grey so the cel shading stays lively.
        var dark = new SKColor(0x30, 0x18, 0x60, c.Alpha);
        // The dark target copies the alpha of c, so mixing leaves opacity unchanged and a
        // translucent part gets an equally translucent shadow.
        return Mix(c, dark, amount);
    }

    /// <summary>
    /// The white target also borrows the alpha of c, so only the hue channels brighten; black at
    /// the default amount becomes 89, 89, 89.
    /// </summary>
    public static SKColor Light(SKColor c, float amount = 0.35f) => Mix(c, new SKColor(255, 255, 255, c.Alpha), amount);

    /// <summary>
    /// Replaces the alpha instead of scaling it, so a colour that was already translucent loses its
    /// old value. Input is clamped to 0 to 1 before conversion, and 0.5 is stored as 128.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0f, 1f) * 255));

    /// <summary>Rotates the hue; used for the outfit variants of later illustrations.</summary>
    public static SKColor HueShift(SKColor c, float degrees)
    {
        // HSL has no alpha, so it is passed back separately when the colour is rebuilt.
        c.ToHsl(out var h, out var s, out var l);
        h = (h + degrees) % 360f;
        // The remainder keeps the sign of a negative sum: hue 10 shifted by -30 gives -20, which
        // becomes 340 here.
        if (h < 0) h += 360f;
        return SKColor.FromHsl(h, s, l, c.Alpha);
    }
}
