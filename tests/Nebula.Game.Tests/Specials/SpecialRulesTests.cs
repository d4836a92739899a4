/*
 * Checks the strength, duration, hold and sound rules in SpecialFormulas as plain calculations,
 * with no battle or host.
 */
using Nebula.Game.Data;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Tests.Specials;

public sealed class SpecialRulesTests
{
    /// <summary>
    /// The row with zero power shows the base values: a heal of 100, a revival at 0.3 and 3 s of
    /// invincibility remain, and the rest is zero. Invincibility is still 3 s at a power of 300, so
    /// that is its minimum.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float, float, float, float> Strengths => new()
    {
        // P, super factor, heal, air, bomb, revive, invincible s, damage bonus, armour bonus
        { 300, 4f, 120f, 390f, 600f, 0.45f, 3f, 20f, 30f },
        { 1200, 8f, 180f, 1560f, 2400f, 0.8f, 6f, 80f, 120f },
        { 0, 0f, 100f, 0f, 0f, 0.3f, 3f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void Strengths_follow_the_heros_power(int p, float superFactor, float heal, float air, float bomb, float revive,
        float invincible, float damage, float armor)
    {
        // The factor multiplies the damage passed in: at a power of 300 it is 4, so 50 becomes
        // 200.
        Assert.Equal(superFactor * 50, SpecialFormulas.SuperDamage(p, 50), 3);
        Assert.Equal(heal, SpecialFormulas.Heal(p), 3);
        Assert.Equal(air, SpecialFormulas.AirAttackDamage(p), 2);
        Assert.Equal(bomb, SpecialFormulas.BombDamage(p), 3);
        Assert.Equal(revive, SpecialFormulas.RevivePercent(p), 4);
        Assert.Equal(invincible, SpecialFormulas.InvincibleSeconds(p), 4);
        Assert.Equal(damage, SpecialFormulas.MoreDamage(p), 3);
        Assert.Equal(armor, SpecialFormulas.MoreArmor(p), 3);
    }

    /// <summary>
    /// The first and last rows sit on the limit, 2 / 2 = 1 and 0.6 / 2 = 0.3; the middle one stays
    /// below it with 0.5.
    /// </summary>
    [Theory]
    [InlineData(1600, 2f, 1f)]   // capped at half the rhythm
    [InlineData(400, 2f, 0.5f)]
    [InlineData(800, 0.6f, 0.3f)]
    public void Attack_speed_bonus_is_at_most_half_the_time_between_attacks(int p, float tba, float expected) =>
        Assert.Equal(expected, SpecialFormulas.AttackSpeedReduction(p, tba), 4);

    [Fact]
    public void Only_the_super_attack_holds_a_whole_second_and_only_the_bomb_is_silent()
    {
        // Walking the whole enum means that a newly added type is checked too, and fails unless it
        // has a sound and the short hold.
        foreach (var t in Enum.GetValues<SpecialSO.Type>())
        {
            Assert.Equal(t == SpecialSO.Type.SuperAttack ? 1f : 0.25f, SpecialFormulas.HoldAfter(t));
            Assert.Equal(t == SpecialSO.Type.Bomb, SpecialFormulas.Sound(t) == null);
        }
    }
}
