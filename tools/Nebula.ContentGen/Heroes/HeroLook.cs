/*
 * Holds the data that tells heroes apart: the sets of shapes to choose from, a record that
 * combines them with colours and build, and the fixed roster. The enums have no drawing in them;
 * HeroPainter switches on their values, so a new value shows nothing special until a case is added
 * there. HeroArt walks the roster and makes altered copies of a record with "with" for its
 * illustrations, which leaves the roster entries untouched.
 */
using Nebula.ContentGen.Core;
using SkiaSharp;

namespace Nebula.ContentGen.Heroes;

/// <summary>
/// Used twice by the painter: BackHair draws the mass behind the head and FrontHair the fringe.
/// None draws neither, which suits heads hidden by a helmet or hood.
/// </summary>
public enum HairStyle { None, Flame, Short, Spiky, HighPonytail, Long, VeryLong, TwinTails, Bob }
/// <summary>
/// Most values add shapes over the face and hair, but ClosedHelmet replaces the whole head. The
/// three hoods and KnightHelm also have a piece in the back layer, so changing one of them touches
/// two layers.
/// </summary>
public enum Headgear { None, Visor, CatHood, Halo, FlameCrown, AntennaHelmet, HalfMask, LeafHood, BirdHelm, Glasses, Horns, Headphones, TallCrown, ClosedHelmet, StarCrown, KnightHelm, DarkHood, Headband }
/// <summary>
/// Painted first of everything, so body, head and weapon cover it. The value does not affect the
/// pose.
/// </summary>
public enum BackItem { None, Cape, ShortCape, FireWings, GoldWings, LeafCloak, Jetpack, TentacleCape, RobotTail, SunDisc }
/// <summary>
/// Decides more than the held object: the pose is looked up by it, ShootPoint takes its reach from
/// it, and the back hand may get a matching item. Drone and Lantern float beside the hero and leave
/// the front hand empty.
/// </summary>
public enum Weapon { TwinPistols, Drone, GreatSword, RayStaff, VoidHands, Gauntlets, Katana, RayShield, Daggers, HexShield, Bow, Claws, Lantern, VoidOrb, Tablet, Spear, Sceptre, Scythe, ArmCannon, FlameHands }
/// <summary>
/// Besides the torso this selects sleeve, boot and glove colours, the belt or sash, and whether the
/// front sleeve has a cuff.
/// </summary>
public enum Outfit { Jacket, Plate, Robe, Dress, Coat, Mech, Suit, Gown, Bronze, Hoodie }

/// <summary>Everything that makes one hero look like themselves.</summary>
public sealed record HeroLook(
    int Index, string Name, int Element, int Rarity,
    SKColor Skin, SKColor Hair, SKColor Eyes, HairStyle HairStyle,
    Headgear Headgear, BackItem Back, Weapon Weapon, Outfit Outfit,
    SKColor Main, SKColor Trim, SKColor Accent,
    float Scale = 1f, bool Broad = false, bool GlowEyes = false, bool Chevrons = false)
{
    /// <summary>
    /// Element is used as an array index, so a value outside the palette's range throws here.
    /// </summary>
    public SKColor ElementColor => Palette.Element[Element];
}

/// <summary>
/// The entries stand in Index order, 0 to 20. Index goes into asset paths and random keys, and the
/// painter tests it for one cape colour, so renumbering a hero renames files and changes pictures.
/// In each entry the first three colours are skin, hair and eyes, and the last three main, trim and
/// accent.
/// </summary>
public static class Roster
{
    /// <summary>
    /// Short name that keeps the table below readable.
    /// </summary>
    private static SKColor H(string s) => Palette.Hex(s);

    // Element: Elemental 0, Tech 1, Marcial 2, Order 3, Chaos 4. Rarity: Rare 0, Epic 1, Vip 2.
    public static readonly HeroLook[] All =
    {
        new(0, "Kira Vale", 0, 0, Palette.SkinWarm, H("#FF6A1F"), H("#3AA0FF"), HairStyle.Flame, Headgear.None, BackItem.None,
            Weapon.TwinPistols, Outfit.Jacket, H("#6B3E2A"), H("#FFB347"), H("#2A2A3A")),
        new(1, "Jax Orion", 1, 0, Palette.SkinLight, H("#24306A"), H("#2FE0FF"), HairStyle.Short, Headgear.Visor, BackItem.None,
            Weapon.Drone, Outfit.Jacket, H("#28407A"), H("#E8F4FF"), H("#2FE0FF")),
        new(2, "Rook Maddox", 2, 0, Palette.SkinTan, H("#2A1A18"), H("#FFB040"), HairStyle.Short, Headgear.Headband, BackItem.None,
            Weapon.GreatSword, Outfit.Plate, H("#C8203C"), H("#FFD0A0"), H("#5A5E70"), Broad: true),
        new(3, "Seraphine", 3, 1, Palette.SkinLight, H("#FFE08A"), H("#FFB020"), HairStyle.Long, Headgear.Halo, BackItem.Cape,
            Weapon.RayStaff, Outfit.Robe, H("#FFFFFF"), H("#FFC83A"), H("#FFF0C0")),
        new(4, "Nyx", 4, 0, Palette.SkinPale, H("#6A2AB0"), H("#D070FF"), HairStyle.Bob, Headgear.CatHood, BackItem.None,
            Weapon.VoidHands, Outfit.Hoodie, H("#4A2080"), H("#B04BFF"), H("#1E1038")),
        new(5, "Bolt", 1, 0, Palette.SkinWarm, H("#FFB030"), H("#2FE0FF"), HairStyle.None, Headgear.AntennaHelmet, BackItem.None,
            Weapon.Gauntlets, Outfit.Mech, H("#F0F4FF"), H("#2FA8FF"), H("#FFB030"), Scale: 0.86f),
        new(6, "Ignis", 0, 1, Palette.SkinWarm, H("#E8281E"), H("#FFD040"), HairStyle.Long, Headgear.FlameCrown, BackItem.FireWings,
            Weapon.FlameHands, Outfit.Dress, H("#D8202A"), H("#FFB020"), H("#FF7A2F")),
        new(7, "Hana Steel", 2, 0, Palette.SkinLight, H("#1C1626"), H("#FF4A6A"), HairStyle.HighPonytail, Headgear.None, BackItem.None,
            Weapon.Katana, Outfit.Coat, H("#2C2A3E"), H("#FF3B5C"), H("#E8E8F4"), Chevrons: true),
        new(8, "Aurelius", 3, 1, Palette.SkinWarm, H("#C89030"), H("#3A80FF"), HairStyle.None, Headgear.KnightHelm, BackItem.Cape,
            Weapon.RayShield, Outfit.Plate, H("#F4F0E0"), H("#FFC83A"), H("#3050C0"), Broad: true),
        new(9, "Vex", 4, 0, Palette.SkinPale, H("#241634"), H("#FF4AE0"), HairStyle.Spiky, Headgear.HalfMask, BackItem.None,
            Weapon.Daggers, Outfit.Jacket, H("#2A1C40"), H("#B04BFF"), H("#6A6A80")),
        new(10, "Cyra Nova", 1, 1, Palette.SkinLight, H("#2FE0FF"), H("#1C6BFF"), HairStyle.TwinTails, Headgear.None, BackItem.None,
            Weapon.HexShield, Outfit.Suit, H("#F4F8FF"), H("#2FE0FF"), H("#1C3A7A")),
        new(11, "Fern", 0, 0, Palette.SkinWarm, H("#8A5A2A"), H("#40C060"), HairStyle.Bob, Headgear.LeafHood, BackItem.LeafCloak,
            Weapon.Bow, Outfit.Jacket, H("#3C9A48"), H("#FF8A2F"), H("#7A4A24")),
        new(12, "Talon", 2, 1, Palette.SkinTan, H("#3A2A2A"), H("#FFD040"), HairStyle.Short, Headgear.BirdHelm, BackItem.ShortCape,
            Weapon.Claws, Outfit.Plate, H("#8A1A30"), H("#FF3B5C"), H("#C8C0B0")),
        new(13, "Lumen", 3, 0, Palette.SkinLight, H("#B07A40"), H("#8A5A20"), HairStyle.Bob, Headgear.Glasses, BackItem.None,
            Weapon.Lantern, Outfit.Coat, H("#F4E8D0"), H("#FFC83A"), H("#6A4A90")),
        new(14, "Oblivia", 4, 1, Palette.SkinPale, H("#3A1A5A"), H("#FF50F0"), HairStyle.Long, Headgear.Horns, BackItem.None,
            Weapon.VoidOrb, Outfit.Gown, H("#3A1458"), H("#B04BFF"), H("#140A24")),
        new(15, "Pixel", 1, 0, Palette.SkinLight, H("#FF6AB8"), H("#2FE0FF"), HairStyle.Bob, Headgear.Headphones, BackItem.RobotTail,
            Weapon.Tablet, Outfit.Hoodie, H("#1E3A5A"), H("#2FE0FF"), H("#FF6AB8")),
        new(16, "Solara", 0, 1, Palette.SkinTan, H("#8A2A18"), H("#FF5A1A"), HairStyle.Long, Headgear.None, BackItem.SunDisc,
            Weapon.Spear, Outfit.Bronze, H("#C87A30"), H("#FFD84A"), H("#8A3A18")),
        new(17, "Empress Aurora", 3, 2, Palette.SkinLight, H("#F4F4FF"), H("#C07AFF"), HairStyle.VeryLong, Headgear.TallCrown, BackItem.GoldWings,
            Weapon.Sceptre, Outfit.Gown, H("#FFFFFF"), H("#FFC83A"), H("#FFE8A0")),
        new(18, "Grim Sable", 2, 1, Palette.SkinPale, H("#1A1018"), H("#FF2030"), HairStyle.None, Headgear.DarkHood, BackItem.Cape,
            Weapon.Scythe, Outfit.Plate, H("#26181E"), H("#D0102A"), H("#4A3A44"), Broad: true, GlowEyes: true),
        new(19, "Abyssa", 4, 2, Palette.SkinPale, H("#8A3AE0"), H("#FFD84A"), HairStyle.VeryLong, Headgear.StarCrown, BackItem.TentacleCape,
            Weapon.VoidHands, Outfit.Gown, H("#2A1048"), H("#D080FF"), H("#FFD84A")),
        new(20, "Zero", 1, 1, Palette.SkinLight, H("#E0E8F4"), H("#2FE0FF"), HairStyle.None, Headgear.ClosedHelmet, BackItem.Jetpack,
            Weapon.ArmCannon, Outfit.Mech, H("#E8EEF8"), H("#2FE0FF"), H("#3A4460")),
    };
}
