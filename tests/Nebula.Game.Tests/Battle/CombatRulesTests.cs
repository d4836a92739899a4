/*
 * Checks what a hit, a bonus or a revival does to heroes and enemies in an opened battle. Hero and
 * Enemy replace a combatant's stats with a Unit of known numbers, after which the tests call its
 * methods directly and step the host to let timers run out. Health is compared exactly, so the
 * expected values include the rounding to whole numbers. Defeats and kills are also followed into
 * the controller's counts, PlayerPrefs and the save data.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Tests.Battle;

/// <summary>Damage, invincibility, bonuses and revival on the real battle scene's combatants.</summary>
public sealed class CombatRulesTests
{
    /// <summary>
    /// Elemental is the default element, so hits by Elemental or Marcial count in full, Order
    /// doubles and Tech halves them. Keep this in mind when reading the damage numbers below.
    /// </summary>
    private static CharacterSO Unit(int armor, int hp = 1000, CharacterSO.Element element = CharacterSO.Element.Elemental, int attack = 10) =>
        new() { charName = "Test", armor = armor, healthPoints = hp, attack = attack, element = element, timeBetweenAttacks = 2, attackRange = 1, moveSpeed = 1 };

    /// <summary>A hero at level 0 has its definition's stats exactly (no growth, three stars).</summary>
    private static CombatCharacterController Hero(BattleHost b, CharacterSO so)
    {
        var hero = EngineObject.FindObjectsOfType<CombatCharacterController>()[0];
        // The tests rely on this assignment also setting the current health to the new
        // definition's health points.
        hero.FullCharacter = new FullCharacter(so, 0);
        return hero;
    }

    private static string LastNumber(CombatCharacterController h)
    {
        var t = h._dmgTextInstace!;
        // _currentIndex is the slot to be written next and the array is used as a ring, so the
        // latest text is one slot back. Adding the length first avoids a negative index: with five
        // slots, index 0 gives (0 + 4) % 5 = 4.
        var i = (t._currentIndex + t._dmgTexts.Length - 1) % t._dmgTexts.Length;
        return t._dmgTexts[i].text;
    }

    /// <summary>
    /// Armour takes off armour/200 of the damage, but at least an eighth gets through: 400 armour
    /// lets 12.5 of 100 pass. Halves round to the even number, so 12.5 becomes 12 and 13.5 becomes
    /// 14. In the infinite mode, category 0 doubles the damage (10 × 2 × 0.9 = 18) and category 3
    /// multiplies it by 16, while the power-up doubles armour 20 to 40.
    /// </summary>
    [Theory]
    // armour, extra armour, damage, attacker, infinite category, armour power-up, expected health lost
    [InlineData(50, 10.7f, 100f, CharacterSO.Element.Elemental, -1, false, 70f)]
    [InlineData(400, 0f, 100f, CharacterSO.Element.Elemental, -1, false, 12f)] // 12.5 to the even neighbour
    [InlineData(0, 0f, 27f, CharacterSO.Element.Order, -1, false, 54f)]         // strong element
    [InlineData(0, 0f, 27f, CharacterSO.Element.Tech, -1, false, 14f)]          // weak: 13.5 rounds up to 14
    [InlineData(20, 0f, 10f, CharacterSO.Element.Elemental, 3, true, 128f)]     // 160 × (1 − 40/200)
    [InlineData(20, 0f, 10f, CharacterSO.Element.Elemental, 0, false, 18f)]
    public void A_hit_on_a_hero_goes_through_armour_element_and_mode(int armor, float extraArmor, float damage, CharacterSO.Element attacker,
        int category, bool armorPowerUp, float lost)
    {
        using var b = new BattleHost().Open();
        // A negative category means an ordinary battle. Otherwise a manager is added by hand, and
        // the hero is pointed at it further down, because the scene was opened without one.
        if (category >= 0)
        {
            var m = new GameObject("Infinite").AddComponent<InfiniteModeManager>();
            m._category = category;
            InfiniteModeManager.PowerUps = new[] { false, armorPowerUp, false };
        }
        b.Host.Step();
        var hero = Hero(b, Unit(armor));
        hero._infinite = category >= 0;
        hero._infiniteModeManager = EngineObject.FindObjectOfType<InfiniteModeManager>();
        hero._extraArmor = extraArmor;
        hero.ReceiveDamage(damage, attacker);
        Assert.Equal(1000f - lost, hero.CurrentHealth);
        Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), LastNumber(hero));
    }

    [Fact]
    public void An_invincible_hero_shows_the_notice_and_keeps_its_health()
    {
        using var b = new BattleHost().Open();
        var hero = Hero(b, Unit(0));
        hero.OnInvincible(2f);
        hero.ReceiveDamage(100, CharacterSO.Element.Marcial);
        Assert.Equal(1000f, hero.CurrentHealth);
        Assert.Equal(DamageTextInstance.Invincible, LastNumber(hero));
        b.Host.StepSeconds(2.1f);
        hero.ReceiveDamage(100, CharacterSO.Element.Marcial);
        Assert.Equal(900f, hero.CurrentHealth);
    }

    [Fact]
    public void A_new_invincibility_replaces_the_running_one_and_the_last_call_decides_the_end()
    {
        using var b = new BattleHost().Open();
        var hero = Hero(b, Unit(0));
        hero.OnInvincible(3f);
        b.Host.StepSeconds(1f);
        // The first call would last until second 3 and the second ends at second 2. At 2.1 the
        // hero is vulnerable again, so a shorter call does cut a longer one.
        hero.OnInvincible(1f);
        b.Host.StepSeconds(1.1f);
        Assert.False(hero._invincible);
    }

    [Fact]
    public void Damage_bonuses_are_replaced_not_added_and_the_first_timer_to_end_clears_them()
    {
        using var b = new BattleHost().Open();
        var hero = Hero(b, Unit(0));
        hero.OnMoreDamage(10);
        Assert.Equal(10f, hero._extraDamage);
        b.Host.StepSeconds(3f);
        hero.OnMoreDamage(20);
        Assert.Equal(20f, hero._extraDamage);
        // 5.1 seconds after the first bonus its timer of 5 seconds ends and clears the second
        // bonus too, although that one is only 2.1 seconds old.
        b.Host.StepSeconds(2.1f);
        Assert.Equal(0f, hero._extraDamage);
        hero.OnMoreArmor(30);
        hero.OnMoreAttackSpeed(0.5f);
        b.Host.StepSeconds(5.1f);
        Assert.Equal((0f, 0f), (hero._extraArmor, hero._cdReduction));
    }

    [Fact]
    public void A_fallen_hero_revives_with_a_share_of_health_and_a_second_of_invincibility()
    {
        using var b = new BattleHost().Open();
        // The odd 1001 shows the rounding: 30 % is 300.3, and the hero comes back with 300.
        var hero = Hero(b, Unit(0, hp: 1001));
        hero.ReceiveDamage(5000, CharacterSO.Element.Tech);
        Assert.True(hero.IsDead);
        Assert.Equal(2, b.Controller.RemainingChars);
        // Healing does not bring back a fallen hero; only Revive does, and it also restores the
        // controller's count.
        hero.OnHeal(500);
        Assert.True(hero.CurrentHealth <= 0);

        hero.Revive(0.3f);
        Assert.False(hero.IsDead);
        Assert.Equal(300f, hero.CurrentHealth);
        Assert.Equal(3, b.Controller.RemainingChars);
        hero.ReceiveDamage(100, CharacterSO.Element.Tech);
        Assert.Equal(300f, hero.CurrentHealth);
        b.Host.StepSeconds(1.1f);
        // More than the missing health, with a fraction, still ends exactly at the maximum of
        // 1001.
        hero.OnHeal(2000.9f);
        Assert.Equal(1001f, hero.CurrentHealth);
    }

    [Fact]
    public void The_last_standing_hero_falling_ends_the_battle_as_lost_unless_one_was_revived()
    {
        using var b = new BattleHost().Open();
        var heroes = EngineObject.FindObjectsOfType<CombatCharacterController>();
        // With 10 health a Tech hit of 50, halved to 25, is enough to bring a hero down.
        foreach (var h in heroes) h.FullCharacter = new FullCharacter(Unit(0, hp: 10), 0);
        heroes[0].ReceiveDamage(50, CharacterSO.Element.Tech);
        heroes[1].ReceiveDamage(50, CharacterSO.Element.Tech);
        heroes[0].Revive(0.5f);
        // The count of standing heroes runs 3, 2, 1, back to 2 with the revival, and now 1, so the
        // battle goes on.
        heroes[2].ReceiveDamage(50, CharacterSO.Element.Tech);
        Assert.False(BattleController.PhaseEnded);
        // The revived hero is invincible for a second, and a hit before that would not count.
        b.Host.StepSeconds(1.1f);
        heroes[0].ReceiveDamage(50, CharacterSO.Element.Tech);
        Assert.True(BattleController.PhaseEnded);
        Assert.Equal(0, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
    }

    private static CombatEnemyController Enemy(BattleHost b, CharacterSO so)
    {
        var spawner = EngineObject.FindObjectOfType<SpawnController>()!;
        var e = spawner.CreateEnemy(new PhaseSO.EnemySpawn { enemyName = "Test", enemySO = so, level = 0 })!;
        // Far from the party so nobody fires at it meanwhile.
        e.transform.position = new Vector3(40, 0, 0);
        b.Host.Step();
        // Set after the step, so that a target chosen during that frame is replaced by the spot
        // where the enemy stands.
        e._targetPosition = e.transform.position;
        return e;
    }

    /// <summary>
    /// Enemies follow the same armour rule: 50 doubled against Marcial, times 1 − 30/200, is 85. In
    /// the last row 10 is halved against Elemental and raised by half through the power-up: 7.5,
    /// rounded to 8.
    /// </summary>
    [Theory]
    // armour, damage, attacker element, enemy element, infinite damage power-up, expected health lost
    [InlineData(30, 50f, CharacterSO.Element.Tech, CharacterSO.Element.Marcial, false, 85f)]
    [InlineData(250, 100f, CharacterSO.Element.Tech, CharacterSO.Element.Tech, false, 12f)]
    [InlineData(0, 10f, CharacterSO.Element.Tech, CharacterSO.Element.Elemental, true, 8f)] // 7.5 to the even 8
    public void A_hit_on_an_enemy_goes_through_armour_and_element(int armor, float damage, CharacterSO.Element attacker,
        CharacterSO.Element element, bool powerUp, float lost)
    {
        using var b = new BattleHost().Open();
        var e = Enemy(b, Unit(armor, element: element));
        if (powerUp)
        {
            e._infinite = true;
            InfiniteModeManager.PowerUps = new[] { true, false, false };
        }
        // A new enemy ignores hits at first; this wait gets past that time.
        b.Host.StepSeconds(0.8f);
        e.ReceiveDamage(damage, attacker);
        Assert.Equal(1000f - lost, e.CurrentHealth);
    }

    [Fact]
    public void An_enemy_ignores_hits_in_its_first_moments_and_is_destroyed_once()
    {
        using var b = new BattleHost().Open();
        var e = Enemy(b, Unit(0, hp: 100));
        e.ReceiveDamage(500, CharacterSO.Element.Tech);
        Assert.Equal(100f, e.CurrentHealth);
        b.Host.StepSeconds(0.8f);
        // Both counts are read before the hits, so only the increase is compared and earlier kills
        // do not matter.
        var killed = b.Controller.GetKilledEnemies();
        var defeated = SaveDataController.GetDefeatedEnemies();
        // Tech is halved against this Elemental enemy, so each hit takes 50: the first leaves 50,
        // the second brings the health to 0 and adds a single kill to both counts.
        e.ReceiveDamage(100, CharacterSO.Element.Tech);
        e.ReceiveDamage(100, CharacterSO.Element.Tech);
        Assert.True(e.IsDead);
        Assert.Equal(0f, e.CurrentHealth);
        Assert.Equal(killed + 1, b.Controller.GetKilledEnemies());
        Assert.Equal(defeated + 1, SaveDataController.GetDefeatedEnemies());
    }
}
