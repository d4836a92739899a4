/*
 * Runs the Infinite battle scene on the headless host and checks the manager's wave counter,
 * clock, display and end of run. Time is stepped past the opening, about three seconds, before a
 * test touches enemies. Waves are then cleared by damage, or the counter is set just below the
 * wanted wave and CompleteWave moves on to it. A run ends by timeout, by the party's defeat or by
 * EndBattle, and leaves its result in the save, in PlayerPrefs and in InfiniteOutcome.Last.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Infinite;

/// <summary>A run in the real "Battle_Infinite" scene: the opening, waves cleared, the clock, the end and the record.</summary>
public sealed class InfiniteRunTests
{
    [Fact]
    public void The_first_wave_comes_after_the_opening_and_its_clock_starts_then()
    {
        using var h = new InfiniteHost().Open();
        var m = h.Manager;
        Assert.Equal(100, m.Waves.Count);
        h.Host.StepSeconds(2.5f);
        Assert.Empty(CombatEnemyController.Active);
        Assert.Equal(30f, m.RemainingTime);
        Assert.Equal("00:30", m._remainingTimeText!.text);
        h.Host.StepSeconds(1.5f);
        Assert.Equal(m.Waves[0].enemySpawn.Count, CombatEnemyController.Active.Count);
        // By now 4.1 seconds have passed since loading. A clock that had started with the scene
        // would be near 26, so this range proves it waited for the ships.
        Assert.InRange(m.RemainingTime, 28.5f, 29.6f);
        // The counter shows waves cleared, not the one being fought, so it reads 0 during the
        // first wave.
        Assert.Equal("Wave 0", m._progressText!.text);
    }

    [Fact]
    public void Clearing_a_wave_brings_the_next_with_a_fresh_clock_and_shows_the_reward_level_past_5()
    {
        using var h = new InfiniteHost(party: new[] { (0, 60), (1, 60), (2, 60) }).Open();
        var m = h.Manager;
        h.Host.StepSeconds(3.2f);
        for (var wave = 1; wave <= 7; wave++)
        {
            // Lets the clock drop below 30, so the reset is visible, and takes the new ships past
            // the moments in which they cannot be hit.
            h.Host.StepSeconds(1f);
            Assert.True(m.RemainingTime < 30f);
            h.ClearWave();
            Assert.Equal(wave, m.CurrentWave);
            Assert.Equal("Wave " + wave, m._progressText!.text);
            // The kill count and the bar belong to a single wave; kills carried over would
            // complete the next one too early.
            Assert.Equal(0, h.Battle.KilledEnemies);
            Assert.Equal(0f, m._fillbar!.fillAmount);
            // The icon stays hidden through 5 cleared waves and shows from 6 on.
            Assert.Equal(wave > 5, m._rewardIcon!.gameObject.activeSelf);
            Assert.InRange(m.RemainingTime, 29.9f, 30f);
        }
        Assert.Same(m._rewardIcons[1], m._rewardIcon!.sprite);
        Assert.Empty(h.Scenes);
    }

    [Fact]
    public void The_bar_fills_with_each_enemy_of_the_wave()
    {
        using var h = new InfiniteHost().Open();
        var m = h.Manager;
        // Wave 10 brings six ships at once.
        m._currentWave = 9;
        // CompleteWave raises the counter from 9 to 10 and brings in the ships of that wave at
        // once.
        m.CompleteWave();
        Assert.Equal(6, CombatEnemyController.Active.Count);
        h.Host.StepSeconds(1.2f); // past the ships' first moments, in which they take no hits
        var ships = CombatEnemyController.Active.ToList();
        ships[0].ReceiveDamage(1_000_000, CharacterSO.Element.Chaos);
        ships[1].ReceiveDamage(1_000_000, CharacterSO.Element.Chaos);
        h.Host.Step(2);
        // Two of six ships destroyed fill a third of the bar, and with four left the wave counter
        // must not move.
        Assert.Equal(2f / 6f, m._fillbar!.fillAmount, 3);
        Assert.Equal(10, m.CurrentWave);
    }

    [Fact]
    public void The_clock_stops_during_a_special_and_after_the_end_and_a_timeout_ends_the_run()
    {
        using var h = new InfiniteHost().Open();
        var m = h.Manager;
        h.Host.StepSeconds(3.2f);
        // Ships the heroes cannot bring down: the wave outlasts its 30 seconds.
        foreach (var e in CombatEnemyController.Active) e.FullCharacter!.SetExtraHp(100_000_000);
        foreach (var e in CombatEnemyController.Active) e.RefreshHp();
        h.Host.StepSeconds(1f);
        var before = m.RemainingTime;
        // This flag is static and is set here without a real special. It has to be cleared again
        // below, or the clock would stay stopped and the timeout never come.
        SpecialAttacksManager.UsingSpecial = true;
        h.Host.StepSeconds(2f);
        Assert.Equal(before, m.RemainingTime);
        SpecialAttacksManager.UsingSpecial = false;
        h.Host.StepSeconds(1f);
        Assert.InRange(m.RemainingTime, before - 1.05f, before - 0.95f);

        // The limit of 40 seconds is longer than the 30 of the wave clock, so a run that fails to
        // time out makes the test fail instead of hanging.
        Assert.True(h.Host.RunUntil(() => BattleController.PhaseEnded, 40f));
        Assert.Equal(0f, m.RemainingTime);
        Assert.Equal("00:00", m._remainingTimeText!.text);
        Assert.Equal(new[] { SceneNames.BattleResultsInfinite }, h.Scenes);
        // The fallback of -1 tells a stored 0, a run without a cleared wave, from a key that was
        // not written.
        Assert.Equal(0, PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, -1));
        h.Host.Step(5);
        Assert.Equal(0f, m.RemainingTime);
    }

    [Theory]
    // Stored record, waves of the run: the record only rises.
    [InlineData(20, 12, 20, false)]
    [InlineData(12, 12, 12, false)]
    [InlineData(5, 12, 12, true)]
    public void The_end_of_a_run_writes_its_waves_and_raises_the_record_only_when_beaten(int stored, int waves, int after, bool newRecord)
    {
        using var h = new InfiniteHost(category: 2, record: d => d.infiniteCategories[2] = stored).Open();
        var m = h.Manager;
        m._currentWave = waves;
        h.Battle.EndBattle(false);
        Assert.Equal(after, SaveDataController.GetSaveData().infiniteCategories[2]);
        // Reads the save back from its file, which proves that the record was written out and that
        // the other categories kept their 0.
        Assert.Equal(new[] { 0, 0, after, 0 }, SaveFile.TryRead(Nebula.Game.Data.PlayerState.FilePath, out _)!.infiniteCategories);
        Assert.Equal(waves, PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, -1));
        // Equalling the record is not beating it: 12 against 12 leaves newRecord false.
        Assert.Equal(new InfiniteOutcome(2, waves, newRecord), InfiniteOutcome.Last);
        Assert.Equal(new[] { SceneNames.BattleResultsInfinite }, h.Scenes);
    }

    [Fact]
    public void A_defeat_ends_the_run_and_a_kill_after_the_end_brings_no_wave()
    {
        using var h = new InfiniteHost().Open();
        var m = h.Manager;
        h.Host.StepSeconds(3.5f);
        m._currentWave = 3;
        // The party has three heroes, so the third loss is the one that ends the battle.
        h.Battle.KillChar();
        h.Battle.KillChar();
        h.Battle.KillChar();
        Assert.True(BattleController.PhaseEnded);
        Assert.Equal(3, PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, -1));
        // Far more kills than a wave needs, so only the ended phase can keep OnKilledEnemy from
        // completing it.
        h.Battle.KilledEnemies = 100;
        m.OnKilledEnemy();
        Assert.Equal(3, m.CurrentWave);
    }

    [Fact]
    public void Bought_power_ups_are_lit_and_the_others_dimmed()
    {
        using var h = new InfiniteHost(powerUps: new[] { true, false, true }).Open();
        Assert.Equal(new[] { true, false, true }, InfiniteModeManager.PowerUps);
        var icons = h.Manager._powerUps;
        Assert.Equal(Color.white, icons[0]!.color);
        Assert.NotEqual(Color.white, icons[1]!.color);
        Assert.Equal(Color.white, icons[2]!.color);
    }

    [Fact]
    public void A_boss_wave_announces_itself()
    {
        using var h = new InfiniteHost().Open();
        var m = h.Manager;
        h.Host.StepSeconds(3.2f);
        // One below the boss wave: CompleteWave moves on to 25, which brings the Juggernaut.
        m._currentWave = 24;
        m.CompleteWave();
        h.Host.Step();
        Assert.True(m._bossBanner!.activeSelf);
        // Single also fails on a second match, so exactly one boss may be active.
        var boss = Assert.Single(CombatEnemyController.Active, e => e.FullCharacter!.GetCharacterSO().charName == "Juggernaut");
        Assert.Equal("Juggernaut", boss.FullCharacter!.GetCharacterSO().charName);
        h.Host.StepSeconds(2.5f);
        Assert.False(m._bossBanner.activeSelf);
    }
}
