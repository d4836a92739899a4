using Nebula.Game.Data;

namespace Nebula.Game.Battle.Specials;

/// <summary>How strong each special is, from the power P of the hero whose special it is.</summary>
public static class SpecialFormulas
{
    /// <summary>Seconds the timed effects (heal, bonuses) stay on a figure.</summary>
    public const float EffectSeconds = 8f;
    public const float AnnounceSeconds = 1.5f;

    public static float SuperDamage(int power, int attack) => Math.Clamp(power / 75f, 0f, 8f) * attack;
    public static float Heal(int power) => power / 15f + 100f;
    public static float AirAttackDamage(int power) => power * 1.3f;
    public static float BombDamage(int power) => power * 2f;
    public static float RevivePercent(int power) => Math.Clamp(power / 2000f, 0f, 0.5f) + 0.3f;
    public static float InvincibleSeconds(int power) => Math.Clamp(power / 180f + 0.5f, 3f, 6f);
    public static float MoreDamage(int power) => power / 15f;
    public static float MoreArmor(int power) => power / 10f;

    /// <summary>Cut in the receiving hero's time between attacks: at most half of it.</summary>
    public static float AttackSpeedReduction(int power, float timeBetweenAttacks)
    {
        var h = timeBetweenAttacks / 2f;
        return Math.Min(power / 800f * h, h);
    }

    /// <summary>How long the battle keeps holding still after the effect.</summary>
    public static float HoldAfter(SpecialSO.Type type) => type == SpecialSO.Type.SuperAttack ? 1f : 0.25f;

    /// <summary>The sound of each effect; the bomb has none of its own (its explosion sounds later).</summary>
    public static string? Sound(SpecialSO.Type type) => type switch
    {
        SpecialSO.Type.SuperAttack => "SFX_001_Laser",
        SpecialSO.Type.Heal => "SFX_007_Curacion",
        SpecialSO.Type.Shield => "SFX_003_M_Escudo",
        SpecialSO.Type.AirAttack => "SFX_013_Ataque_Aereo",
        SpecialSO.Type.Revive => "SFX_002_Revivir",
        SpecialSO.Type.Invincible => "SFX_006_M_Invencible",
        SpecialSO.Type.MoreAttack => "SFX_004_M_Fuerza",
        SpecialSO.Type.MoreAttackSpeed => "SFX_005_M_Ligereza",
        SpecialSO.Type.MoreArmor => "SFX_003_M_Escudo",
        _ => null,
    };
}
