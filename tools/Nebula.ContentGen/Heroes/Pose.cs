/*
 * Maps a hero's weapon to the arm and weapon angles it is drawn with; head tilt, lean and face
 * keep their defaults until a caller overrides them.
 */
namespace Nebula.ContentGen.Heroes;

/// <summary>Angles in degrees (0 = arm hanging down, -90 = pointing forward); expression picks the face.</summary>
public sealed record Pose(float ArmFront, float WeaponAngle, float ArmBack, float HeadTilt = 0, float Lean = 0,
    Expression Face = Expression.Smile)
{
    /// <summary>
    /// Arguments are positional (front arm, weapon, back arm), so Daggers gives -62, 150, -30. A
    /// weapon with no line of its own gets the final relaxed pose, not an exception. KeyArt then
    /// swaps the face with a with-expression.
    /// </summary>
    public static Pose For(Weapon w) => w switch
    {
        Weapon.TwinPistols => new(-78, 0, -50),
        Weapon.Drone => new(-35, 0, 12),
        Weapon.GreatSword => new(-22, 32, 14),
        Weapon.RayStaff => new(-12, 6, 12),
        Weapon.VoidHands => new(-70, 0, -30),
        Weapon.FlameHands => new(-70, 0, -30),
        Weapon.Gauntlets => new(-55, 0, 10),
        Weapon.Katana => new(-38, 34, 12),
        Weapon.RayShield => new(-18, 0, 18),
        Weapon.Daggers => new(-62, 150, -30),
        Weapon.HexShield => new(-82, 0, 12),
        Weapon.Bow => new(-86, 0, -70),
        Weapon.Claws => new(-58, 0, 14),
        Weapon.Lantern => new(-115, 0, 12),
        Weapon.VoidOrb => new(-150, 0, 16),
        Weapon.Tablet => new(-42, -12, 12),
        Weapon.Spear => new(-30, 24, 12),
        Weapon.Sceptre => new(-42, 14, 12),
        Weapon.Scythe => new(-20, -4, 12),
        Weapon.ArmCannon => new(-86, 0, 12),
        _ => new(-30, 0, 12),
    };
}

public enum Expression { Smile, Determined, Joy, Shout }
