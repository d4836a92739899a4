/*
 * Plays specials in a headless battle and checks what the player sees, what is spent and what
 * reaches the heroes, the ships and a boss. Each test builds a SpecialsHost with its own specials
 * per slot, lets charges fill by stepping simulated time, then presses a button directly or
 * through UseAndAnnounce, which returns once the card has closed. After the card comes a hold that
 * depends on the special, and presses made before it ends are ignored, so the waits between two
 * uses matter. The pause, in-use and automatic flags are static and shared by the whole battle.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using static Nebula.Game.Tests.Specials.SpecialsHost;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Tests.Specials;

/// <summary>Specials in a running battle: buttons, charging, the card and its holds, the effects, automatic use.</summary>
public sealed class SpecialBattleTests
{
    /// <summary>
    /// A reload of 10,000 s outlasts the simulated time of these tests, so a slot holding this
    /// special never gains a charge and cannot disturb the slot under test, not even under
    /// automatic control.
    /// </summary>
    private static readonly SpecialSO Idle = Special(SpecialSO.Type.MoreArmor, 1, 10_000f);

    /// <summary>
    /// SpecialsHost builds its stage with four ships, so a count of four means the last one has
    /// joined the field and can be hit.
    /// </summary>
    private static bool AllEnemiesIn(SpecialsHost s) => CombatEnemyController.Active.Count == 4;

    [Fact]
    public void Only_heroes_above_level_ten_get_a_button_and_a_revival_brings_back_only_those()
    {
        // Level 10 is the edge case: hero 1 sits exactly on it and gets no button, while level 11
        // is enough. Only slot 0 has a special that can charge during the test.
        using var s = new SpecialsHost(new[] { 11, 10, 11 }, Special(SpecialSO.Type.Revive, 1, 1f), Idle, Idle);
        Assert.True(s.Button(0).gameObject.activeSelf);
        Assert.False(s.Button(1).gameObject.activeSelf);
        Assert.True(s.Button(2).gameObject.activeSelf);
        Assert.Equal("0/1", s.Button(0)._amountText!.text);
        Assert.True(s.Button(0)._amountText!.gameObject.activeInHierarchy);

        // Damage and the later health check need each hero's FullCharacter, which is not there at
        // once, so the test waits for it before striking.
        Assert.True(s.Host.RunUntil(() => s.Hero(2).FullCharacter != null && s.Hero(1).FullCharacter != null, 5f));
        s.Host.StepSeconds(0.5f);
        // A billion points of damage kills in one blow whatever the health or armour, leaving hero
        // 0 as the only one standing.
        foreach (var i in new[] { 1, 2 }) s.Hero(i).ReceiveDamage(1e9f, CharacterSO.Element.Tech);
        s.Host.Step();
        Assert.True(s.Hero(1).IsDead && s.Hero(2).IsDead);
        Assert.False(s.Button(2).gameObject.activeSelf);
        Assert.Equal(1, s.Battle.Controller.RemainingChars);

        s.ChargeUp(0);
        s.UseAndAnnounce(0);
        Assert.Contains("SFX_002_Revivir", s.Sounds);
        // The percentage comes from the power of the hero who revives, but is applied to the
        // revived hero's own maximum health, and the fraction is cut off by the cast. A power of
        // 300 gives 0.45, so a maximum of 101 would come back with 45.
        var percent = SpecialFormulas.RevivePercent(s.Hero(0).FullCharacter!.GetPower());
        foreach (var i in new[] { 1, 2 })
        {
            var hero = s.Hero(i);
            Assert.False(hero.IsDead);
            Assert.Equal((int)(hero.FullCharacter!.GetHP() * percent), hero.CurrentHealth);
            Assert.NotNull(hero.Figure!.Find("ReviveFx"));
        }
        Assert.Equal(3, s.Battle.Controller.RemainingChars);
        // Hero 1 is alive again but still level 10, so a revival must not simply switch every
        // button on.
        Assert.False(s.Button(1).gameObject.activeSelf);
        Assert.True(s.Button(2).gameObject.activeSelf);
    }

    [Fact]
    public void Two_charges_of_ten_seconds_fill_one_by_one_and_a_use_restarts_a_full_stock()
    {
        // With 10 s per charge the stock reads 0/2 at 9.9 s, 1/2 at 10.1 s and 2/2 at 20.1 s.
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.MoreArmor, 2, 10f), Idle, Idle);
        var b = s.Button(0);
        s.Host.StepSeconds(9.9f);
        Assert.Equal("0/2", b._amountText!.text);
        Assert.False(b._button!.interactable);
        s.Host.StepSeconds(0.2f);
        Assert.Equal("1/2", b._amountText.text);
        Assert.True(b._button.interactable);
        // The 0.1 s past the first charge already counts towards the second: 0.1 / 10 = 0.01,
        // which also shows that the bar restarted.
        Assert.True(b.Charge < 0.05f);
        s.Host.StepSeconds(10f);
        Assert.Equal("2/2", b._amountText.text);
        // A full stock pins the bar at 1, and the five seconds that follow must not build up a
        // hidden third charge.
        Assert.Equal(1f, b.Charge);
        s.Host.StepSeconds(5f);
        Assert.Equal("2/2", b._amountText.text);
        Assert.Equal(1f, b.Charge);

        b._button.onClick.Invoke();
        Assert.Equal("1/2", b._amountText.text);
        Assert.Equal(0f, b.Charge);
        // No charging while the card is up or during the hold after it.
        s.Host.StepSeconds(1.6f);
        // The card takes about 1.5 s and the hold of this special 0.25 s, so at 1.6 s the hold is
        // still on and nothing has charged.
        Assert.True(b.Charge < 0.01f);
        s.Host.StepSeconds(5f);
        // Of the 6.6 s since the press about 1.75 s went to card and hold, leaving some 4.85 s of
        // charging, or 0.485 of a 10 s reload.
        Assert.InRange(b.Charge, 0.45f, 0.55f);
    }

    [Fact]
    public void Pressing_an_uncharged_special_says_how_far_it_has_charged_and_spends_nothing()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.MoreArmor, 1, 10f), Idle, Idle);
        var b = s.Button(0);
        // 4.25 s of a 10 s reload is 42.5 %, which the message shows as 42.
        s.Host.StepSeconds(4.25f);
        s.Host.Click(b._button!.transform.GetPath());
        Assert.Equal(string.Format(SpecialInstance.NotChargedFormat, 42), s.Battle.Advice.Last());
        Assert.Equal("0/1", b._amountText!.text);
        Assert.False(SpecialAttacksManager.UsingSpecial);

        // Together with the first wait this makes 10.25 s, just past the full charge, so the
        // refused press must not have set the charging back.
        s.Host.StepSeconds(6f);
        var advised = s.Battle.Advice.Count;
        s.Host.Click(b._button.transform.GetPath()); // charged: it fires, and says nothing of charging
        Assert.Equal(advised, s.Battle.Advice.Count);
        Assert.Equal("0/1", b._amountText.text);
    }

    [Fact]
    public void The_card_holds_the_battle_ignores_presses_and_the_beam_hits_the_last_enemy_in_line()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.SuperAttack, 2, 1f), Idle, Idle);
        // Two charges are needed so that the second press below has something to spend; with an
        // empty stock its refusal would prove nothing about the card.
        Assert.True(s.Host.RunUntil(() => AllEnemiesIn(s) && s.Button(0).AvaiableUses == 2, 10f));
        var enemies = EngineObject.FindObjectsOfType<CombatEnemyController>().ToList();
        Assert.Same(enemies[^1].transform, s.Manager.GetFirstEnemy());
        // The flag is set by hand to show that a dead ship is passed over for the one before it,
        // and cleared again because this ship is the beam's target.
        enemies[^1].IsDead = true;
        Assert.Same(enemies[^2].transform, s.Manager.GetFirstEnemy());
        enemies[^1].IsDead = false;
        var target = enemies[^1];
        var health = target.CurrentHealth;
        var clock = s.Battle.Controller.GetRemainingTime();
        var uses = SaveDataController.GetSpecialsUsed();

        var pressed = s.Host.ElapsedSeconds;
        s.Button(0)._button!.onClick.Invoke();
        // The prefix leaves out unrelated battle sounds. At the moment of the press only the alert
        // may be heard; the laser belongs to the end of the card.
        Assert.Equal(new[] { "SFX_008_Alerta" }, s.Sounds.Where(x => x.StartsWith("SFX_00", StringComparison.Ordinal)));
        Assert.True(SpecialAttacksManager.UsingSpecial && PauseBattleController.IsPaused);
        Assert.True(s.Card._holder!.activeSelf);
        Assert.Equal("Test SuperAttack", s.Card._specialNameText!.text);
        // The hero's own pictures (slot 0 holds hero 0) on a band of the special's colour.
        Assert.Same(Resources.Load<Sprite>("Sprites/Chibis/0"), s.Card._chibiPic!.sprite);
        Assert.Same(Resources.Load<Sprite>("Sprites/BigDraws/0/0"), s.Card._bigPic!.sprite);
        Assert.True(s.Card._chibiPic.enabled && s.Card._bigPic.enabled);
        var band = s.Card._mainBG!.color;
        // The test special's colour #FF7A1A is 255, 122 and 26 in decimal, hence the fractions.
        Assert.Equal((1f, 122 / 255f, 26 / 255f), (band.r, band.g, band.b));
        // At 0.7 s the card is about halfway, so both ways in, the button and the manager's own
        // method, are tried while a special is in use.
        s.Host.StepSeconds(0.7f);
        s.Button(0)._button!.onClick.Invoke(); // ignored: nothing is spent
        s.Manager.UseSpecialAttack(0);
        Assert.Equal(1, s.Button(0).AvaiableUses);
        Assert.Equal(clock, s.Battle.Controller.GetRemainingTime());

        Assert.True(s.Host.RunUntil(() => !PauseBattleController.IsPaused, 2f));
        // The card should last about 1.5 s from the press; the few hundredths either side allow
        // for whole frames.
        Assert.InRange(s.Host.ElapsedSeconds - pressed, 1.48, 1.54);
        Assert.False(s.Card._holder.activeSelf);
        Assert.Contains("SFX_001_Laser", s.Sounds);
        Assert.Equal(uses + 1, SaveDataController.GetSpecialsUsed());
        // One second of hold after the beam: still frozen at 0.9 s, free at 1.1 s; the hit lands at 0.75 s.
        s.Host.StepSeconds(0.9f);
        Assert.True(SpecialAttacksManager.UsingSpecial);
        Assert.True(target.CurrentHealth < health, "the beam did not hit");
        Assert.Equal(clock, s.Battle.Controller.GetRemainingTime());
        s.Host.StepSeconds(0.2f);
        Assert.False(SpecialAttacksManager.UsingSpecial);
        // The clock counts down, so a smaller value shows that the battle runs again once the hold
        // is over.
        Assert.True(s.Battle.Controller.GetRemainingTime() < clock);
    }

    [Fact]
    public void A_beam_with_no_target_spends_the_charge_and_shows_the_card_but_hits_nothing()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.SuperAttack, 1, 1f), Idle, Idle);
        Assert.True(s.Host.RunUntil(() => AllEnemiesIn(s) && s.Button(0).AvaiableUses == 1, 10f));
        var enemies = EngineObject.FindObjectsOfType<CombatEnemyController>().ToList();
        // Only the flag changes, not the health, so the health values taken below remain a fair
        // measure of whether the beam struck.
        foreach (var e in enemies) e.IsDead = true;
        Assert.Null(s.Manager.GetFirstEnemy());
        var health = enemies.Select(e => e.CurrentHealth).ToList();
        s.Button(0)._button!.onClick.Invoke();
        Assert.Equal(0, s.Button(0).AvaiableUses);
        Assert.True(s.Card._holder!.activeSelf);
        // Three seconds cover the card of about 1.5 s and the one-second hold, and so also the
        // moment 0.75 s after the card when a hit would land.
        s.Host.StepSeconds(3f);
        Assert.Equal(health, enemies.Select(e => e.CurrentHealth).ToList());
        Assert.False(s.Manager._lineShoot!._lineRenderer!.enabled);
    }

    /// <summary>
    /// BossCombatController needs a concrete Attack. An empty one keeps the boss passive, so
    /// changes in health come from the specials alone.
    /// </summary>
    private sealed class TestBoss : BossCombatController
    {
        public override void Attack() { }
    }

    [Fact]
    public void With_every_ship_down_the_beam_takes_the_boss_and_area_attacks_leave_the_boss_alone()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.AirAttack, 1, 1f), Special(SpecialSO.Type.Bomb, 1, 1f), Idle);
        Assert.True(s.Host.RunUntil(() => AllEnemiesIn(s) && s.Button(1).AvaiableUses == 1, 10f));
        var bossGo = new GameObject("Boss");
        bossGo.transform.position = new System.Numerics.Vector3(4f, 0f, 0f);
        var boss = bossGo.AddComponent<TestBoss>();
        boss.bossSO = new CharacterSO { charName = "Boss" };
        boss.Init(1000, 1000);
        var enemies = CombatEnemyController.Active.ToList();
        // As long as one ship lives the boss is not chosen; it becomes the target only once the
        // four ships are marked dead.
        Assert.NotSame(boss.transform, s.Manager.GetFirstEnemy());
        foreach (var e in enemies) e.IsDead = true;
        Assert.Same(boss.transform, s.Manager.GetFirstEnemy());
        // The ships are brought back so that the area attacks have something to hit, otherwise an
        // unharmed boss could merely mean that nothing went off.
        foreach (var e in enemies) e.IsDead = false;
        var before = enemies.Sum(e => e.CurrentHealth);

        s.UseAndAnnounce(0);
        // The air attack holds for 0.25 s after its card, and a press during that time would be
        // ignored, so the bomb has to wait.
        s.Host.StepSeconds(0.6f);
        s.UseAndAnnounce(1);
        s.Host.StepSeconds(BombInstance.FuseSeconds + 0.3f);
        Assert.True(enemies.Sum(e => e.CurrentHealth) < before, "the ships were not hit");
        Assert.Equal(1000, boss.CurrentHp);
    }

    [Fact]
    public void Leaving_the_battle_while_the_card_is_up_frees_the_game()
    {
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.MoreArmor, 1, 1f), Idle, Idle);
        s.ChargeUp(0);
        s.Button(0)._button!.onClick.Invoke();
        // Half a second is well inside the card's 1.5 s, so both flags are set when the card is
        // destroyed.
        s.Host.StepSeconds(0.5f);
        EngineObject.Destroy(s.Card.gameObject);
        s.Host.Step();
        // Both flags are static and would outlive the scene: if either stayed set, the next battle
        // would begin frozen.
        Assert.False(SpecialAttacksManager.UsingSpecial || PauseBattleController.IsPaused);
    }

    [Theory]
    [InlineData(SpecialSO.Type.Heal, "SFX_007_Curacion")]
    [InlineData(SpecialSO.Type.Shield, "SFX_003_M_Escudo")]
    [InlineData(SpecialSO.Type.Invincible, "SFX_006_M_Invencible")]
    [InlineData(SpecialSO.Type.MoreAttack, "SFX_004_M_Fuerza")]
    [InlineData(SpecialSO.Type.MoreAttackSpeed, "SFX_005_M_Ligereza")]
    [InlineData(SpecialSO.Type.MoreArmor, "SFX_003_M_Escudo")]
    public void Party_effects_reach_every_hero_with_their_sound_and_figure_effect(SpecialSO.Type type, string sound)
    {
        // The special sits in slot 1, so its strength must come from hero 1 and not simply from
        // the first hero.
        using var s = new SpecialsHost(null, Idle, Special(type, 1, 1f), Idle);
        s.ChargeUp(1);
        s.Host.StepSeconds(0.5f);
        var heroes = Enumerable.Range(0, 3).Select(s.Hero).ToArray();
        // Health is lowered to leave room for healing; at full health the heal would be hidden by
        // the cap.
        foreach (var h in heroes) h._currentHealth = 10;
        var p = heroes[1].FullCharacter!.GetPower();
        s.UseAndAnnounce(1);
        Assert.Contains(sound, s.Sounds);
        foreach (var h in heroes)
        {
            var fc = h.FullCharacter!;
            switch (type)
            {
                case SpecialSO.Type.Heal:
                    // The heal is cut to a whole number and stops at the hero's maximum. With a
                    // power of 300 it is 120, so 10 becomes 130 unless the maximum is lower.
                    Assert.Equal(Math.Min(10 + (int)SpecialFormulas.Heal(p), fc.GetHP()), h.CurrentHealth);
                    Assert.NotNull(h.Figure!.Find("HealFx"));
                    break;
                case SpecialSO.Type.Shield:
                    var bubbles = h.Figure!.Find("Shields")!.GetComponentsInChildren<CircleCollider2D>();
                    Assert.Equal(SpecialTemplates.ShieldLayers, bubbles.Length);
                    // The bubbles must be triggers carrying the shield tag on the heroes' layer,
                    // since tag and layer are what other battle code can tell them apart by.
                    Assert.All(bubbles, c => Assert.True(c.isTrigger && c.CompareTag(BattleLayers.ShieldTag) && c.gameObject.layer == BattleLayers.Heroes));
                    break;
                case SpecialSO.Type.Invincible:
                    Assert.True(h._invincible);
                    Assert.True(h.Figure!.Find("InvincibleFx")!.GetComponentsInChildren<ParticleSystem>().All(ps => ps.isEmitting));
                    break;
                case SpecialSO.Type.MoreAttack:
                    Assert.Equal(SpecialFormulas.MoreDamage(p), h._extraDamage, 3);
                    break;
                case SpecialSO.Type.MoreAttackSpeed:
                    Assert.Equal(SpecialFormulas.AttackSpeedReduction(p, fc.GetTimeBetweenAttacks()), h._cdReduction, 4);
                    break;
                case SpecialSO.Type.MoreArmor:
                    Assert.Equal(SpecialFormulas.MoreArmor(p), h._extraArmor, 3);
                    Assert.NotNull(h.Figure!.Find("ArmorFx"));
                    break;
            }
        }

        var t = SpecialFormulas.InvincibleSeconds(p);
        // Invincibility depends on power while the other bonuses last a fixed time, so the wait
        // takes the longer of the two and one set of checks fits every type.
        s.Host.StepSeconds(Math.Max(t, CombatCharacterController.BonusSeconds) + 0.2f);
        foreach (var h in heroes)
        {
            // The checks run for every type, so they also catch a bonus that the special under
            // test had no business setting.
            Assert.Equal(0f, h._extraDamage + h._extraArmor + h._cdReduction);
            Assert.False(h._invincible);
            if (type == SpecialSO.Type.Invincible)
            {
                // The effect stays on the figure with its particles stopped.
                var fx = h.Figure!.Find("InvincibleFx")!;
                Assert.All(fx.GetComponentsInChildren<ParticleSystem>(), ps => Assert.False(ps.isEmitting));
            }
        }
        // Invincibility is left out because its effect stays on the figure, and shields because
        // they are not one of the timed effects.
        if (type != SpecialSO.Type.Invincible && type != SpecialSO.Type.Shield)
        {
            // Timed effects leave the figure after 8 s.
            s.Host.StepSeconds(8f - CombatCharacterController.BonusSeconds);
            Assert.All(heroes, h => Assert.Equal(0, FxCount(h)));
        }
    }

    /// <summary>
    /// Counts only direct children of the figure whose names end in "Fx", so the "Shields" child is
    /// not counted.
    /// </summary>
    private static int FxCount(CombatCharacterController h)
    {
        var f = h.Figure!;
        var n = 0;
        for (var i = 0; i < f.childCount; i++)
            if (f.GetChild(i).name.EndsWith("Fx", StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Bomb_and_air_attack_carry_the_heros_power_and_element()
    {
        // The two specials sit in different slots, so power and element can be compared with the
        // hero of each slot.
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.Bomb, 1, 1f), Special(SpecialSO.Type.AirAttack, 1, 1f), Idle);
        Assert.True(s.Host.RunUntil(() => AllEnemiesIn(s) && s.Button(0).AvaiableUses == 1 && s.Button(1).AvaiableUses == 1, 10f));
        var enemies = CombatEnemyController.Active.ToList();
        var before = enemies.Sum(e => e.CurrentHealth);

        s.UseAndAnnounce(0);
        // The bomb can be found here because its fuse is still burning when the card closes.
        var bomb = EngineObject.FindObjectOfType<BombInstance>()!;
        var hero = s.Hero(0).FullCharacter!;
        Assert.Equal(SpecialFormulas.BombDamage(hero.GetPower()), bomb.Damage);
        Assert.Equal(hero.GetElement(), bomb.Element);
        Assert.Equal(s.Hero(0).GetShootOrigin().position, bomb.shootOrigin);
        // The air attack's sound must be missing now, so that finding it after the second use
        // shows that the strike played it.
        Assert.DoesNotContain(s.Sounds, x => x.StartsWith("SFX_013", StringComparison.Ordinal));
        s.Host.StepSeconds(BombInstance.FuseSeconds + 0.2f);
        Assert.Null(EngineObject.FindObjectOfType<BombInstance>());
        // The strike is measured against this sum and not the first one, otherwise the bomb's
        // damage would count as its own. The wait for the fuse also outlasts the bomb's hold, so
        // the next press is accepted.
        var afterBomb = enemies.Sum(e => e.CurrentHealth);
        Assert.True(afterBomb < before, "the bomb hurt nobody");

        s.UseAndAnnounce(1);
        var strike = EngineObject.FindObjectOfType<AirAttackInstance>()!;
        var second = s.Hero(1).FullCharacter!;
        Assert.Equal(SpecialFormulas.AirAttackDamage(second.GetPower()), strike.Damage, 3);
        Assert.Equal(second.GetElement(), strike.Element);
        Assert.Contains("SFX_013_Ataque_Aereo", s.Sounds);
        s.Host.StepSeconds(0.5f);
        Assert.True(enemies.Sum(e => e.CurrentHealth) < afterBomb, "the air attack hurt nobody");
    }

    [Fact]
    public void In_automatic_control_specials_fire_as_soon_as_charged_one_at_a_time()
    {
        // Slots 0 and 2 charge at the same pace and are ready together, which forces automatic
        // control to choose; slot 1 never charges.
        using var s = new SpecialsHost(null, Special(SpecialSO.Type.MoreArmor, 2, 3f), Idle, Special(SpecialSO.Type.MoreAttack, 1, 3f));
        BattleController.IsAutomatic = true;
        // One alert sounds per use, so counting them tells how many specials have been fired so
        // far.
        bool Alerted(int n) => s.Sounds.Count(x => x == SpecialAttacksManager.AlertSound) >= n;
        Assert.True(s.Host.RunUntil(() => Alerted(1), 5f));
        // Slot 0 can store two charges but fires at about 3 s, with the first one, and does not
        // wait for a full stock.
        Assert.InRange(s.Host.ElapsedSeconds, 2.9, 3.3);
        Assert.Equal(0, s.Manager._lastUsed);
        Assert.Equal(0, s.Button(0).AvaiableUses);
        // The other charge, ready in the same frame, waits until the card and the hold are over.
        s.Host.StepSeconds(SpecialFormulas.AnnounceSeconds + 0.2f);
        // 0.2 s after the card is still within the 0.25 s hold, so the special counts as in use
        // although the card is gone.
        Assert.True(SpecialAttacksManager.UsingSpecial);
        Assert.False(Alerted(2));
        Assert.True(s.Host.RunUntil(() => Alerted(2), 5f));
        // Slot 0 used its charge and needs another 3 s, during which card and hold add nothing, so
        // slot 2 comes next.
        Assert.Equal(2, s.Manager._lastUsed);
        Assert.Equal(0, s.Button(2).AvaiableUses);
        Assert.True(s.Host.RunUntil(() => !SpecialAttacksManager.UsingSpecial, 5f));
        // Both bonuses must be present at once: the first has to be still running when the second
        // is applied.
        Assert.All(Enumerable.Range(0, 3).Select(s.Hero), h => Assert.True(h._extraDamage > 0 && h._extraArmor > 0));
    }
}
