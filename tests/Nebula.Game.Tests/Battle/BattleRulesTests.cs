/*
 * Checks the rules around a battle: element multipliers, automatic control, winning and losing,
 * the clock, pausing, and how enemies are placed and scaled. Tests of the running battle open a
 * BattleHost, drive its controller directly and read the outcome from PlayerPrefs and the recorded
 * scene names. The others call static functions of BattleController and SpawnController with plain
 * numbers, without opening the scene.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Tests.Battle;

/// <summary>The battle controller's and spawner's rules with numbers.</summary>
public sealed class BattleRulesTests
{
    private static ElementTableSO.DamageElements Row(CharacterSO.Element a, CharacterSO.Element b, float m) =>
        new() { elementCaused = a, elementReceived = b, damageMultiplier = m };

    [Fact]
    public void The_element_table_takes_the_last_matching_row_and_one_for_a_missing_pair()
    {
        // Tech against Chaos is listed twice, and the later 0.5 beats the 2. Chaos against Tech
        // has no row: the direction matters, so the reversed pair counts as missing and gives 1.
        var table = new[]
        {
            Row(CharacterSO.Element.Tech, CharacterSO.Element.Chaos, 2f),
            Row(CharacterSO.Element.Order, CharacterSO.Element.Chaos, 0.5f),
            Row(CharacterSO.Element.Tech, CharacterSO.Element.Chaos, 0.5f),
        };
        Assert.Equal(0.5f, BattleController.DamageByElement(table, CharacterSO.Element.Tech, CharacterSO.Element.Chaos));
        Assert.Equal(1f, BattleController.DamageByElement(table, CharacterSO.Element.Chaos, CharacterSO.Element.Tech));
        Assert.Equal(1f, BattleController.DamageByElement(Array.Empty<ElementTableSO.DamageElements>(), CharacterSO.Element.Tech, CharacterSO.Element.Chaos));
    }

    [Theory]
    [InlineData(2, false, BattleController.AutoOffLabel, true)]
    [InlineData(3, true, BattleController.AutoOnLabel, false)]
    public void A_stored_automatic_control_comes_back_only_from_player_level_3(int playerLevel, bool automatic, string label, bool advised)
    {
        using var b = new BattleHost(record: d => d.userLevel = playerLevel);
        // The preference has to be stored before Open, because the scene restores it while
        // starting.
        PlayerPrefs.SetInt(BattleController.AutoKey, 1);
        b.Open();
        Assert.Equal(automatic, BattleController.IsAutomatic);
        Assert.Equal(label, b.Controller._autoText!.text);
        Assert.Equal(!automatic, b.Controller._joystick!.activeSelf);
        Assert.Equal(advised, b.Advice.Contains(BattleController.AutoLevelAdvice));
        // A refused restore leaves the stored wish at 1; only this battle runs with manual
        // control.
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.AutoKey, 0));
    }

    [Fact]
    public void Losing_with_7_of_20_destroyed_stores_the_lose_progress_and_a_second_end_is_ignored()
    {
        using var b = new BattleHost().Open();
        var c = b.Controller;
        c.EnemyAmount = 20;
        c.KilledEnemies = 7;
        // The party has three heroes, so the third call ends the battle as lost.
        c.KillChar();
        c.KillChar();
        c.KillChar();
        // 7 of 20 is 0.35, and half of that is stored: 0.175.
        Assert.Equal(0.175f, PlayerPrefs.GetFloat(BattleController.LoseProgressKey, -1), 5);
        Assert.Equal(0, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        // The first end stands: the result stays 0 and the results scene is requested only once.
        c.EndBattle(true);
        Assert.Equal(0, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        Assert.Single(b.Scenes, SceneNames.BattleResults);
    }

    [Fact]
    public void Destroying_the_last_enemy_wins_even_when_the_clock_runs_out_in_the_same_frame()
    {
        using var b = new BattleHost().Open();
        var c = b.Controller;
        c.EnemyAmount = 20;
        c.KilledEnemies = 19;
        // The twentieth kill reaches EnemyAmount and wins at once, so the lost end that follows
        // changes nothing and stores no lose progress.
        c.KillEnemy();
        c.EndBattle(false);
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        Assert.False(PlayerPrefs.HasKey(BattleController.LoseProgressKey));
    }

    [Fact]
    public void The_clock_waits_for_the_spawner_and_stands_still_during_a_special()
    {
        using var b = new BattleHost().Open();
        var c = b.Controller;
        b.Host.StepSeconds(1f);
        // After one second the clock still shows its full time; it starts at some point within the
        // next 1.5 seconds.
        Assert.Equal(BattleScene_Seconds, c.GetRemainingTime());
        b.Host.StepSeconds(1.5f);
        var before = c.GetRemainingTime();
        Assert.True(before < BattleScene_Seconds);
        // The flag is static, so it is set back below before the clock is expected to run again.
        SpecialAttacksManager.UsingSpecial = true;
        b.Host.StepSeconds(2f);
        Assert.Equal(before, c.GetRemainingTime());
        SpecialAttacksManager.UsingSpecial = false;
        b.Host.StepSeconds(1f);
        // The two seconds of the special are not made up for: only the last second is taken off,
        // give or take 0.05 for frame rounding.
        Assert.InRange(c.GetRemainingTime(), before - 1.05f, before - 0.95f);
    }

    private const float BattleScene_Seconds = Nebula.Game.Scenes.BattleScene.BattleSeconds;

    [Fact]
    public void Leaving_from_the_pause_panel_restores_the_time_scale_and_stores_a_loss_without_progress()
    {
        using var b = new BattleHost().Open();
        var pause = EngineObject.FindObjectOfType<PauseBattleController>()!;
        pause.Pause();
        Assert.Equal(0f, Time.timeScale);
        pause.LeaveBattle();
        // A time scale left at 0 would freeze whatever runs after the battle.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(BattleController.PhaseEnded);
        Assert.Equal(0, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        // Unlike a defeat in battle, leaving stores the result 0 but no progress, and it leads to
        // the campaign instead of the results.
        Assert.False(PlayerPrefs.HasKey(BattleController.LoseProgressKey));
        Assert.Contains(SceneNames.Campaign, b.Scenes);
    }

    [Fact]
    public void Spawn_points_never_repeat_twice_in_a_row()
    {
        using var b = new BattleHost().Open();
        var spawner = EngineObject.FindObjectOfType<SpawnController>()!;
        // With four points a draw is multiplied by 4 and rounded down. 0.1 gives 0; then 0.1 and
        // 0.1 repeat 0 and are drawn again until 0.6 gives 2; the next 0.6 repeats 2, so 0.9 gives
        // 3; the last 0.1 gives 0. All seven values are used.
        b.Host.Context.Random = new ScriptedRandom(0.1, 0.1, 0.1, 0.6, 0.6, 0.9, 0.1);
        // Clears any point the opened battle has already used, so that the first draw cannot be
        // rejected.
        spawner._lastSpawnPoint = -1;
        var picks = Enumerable.Range(0, 4).Select(_ => spawner.NextSpawnPoint()).ToArray();
        Assert.Equal(new[] { 0, 2, 3, 0 }, picks);
    }

    [Theory]
    [InlineData(5, 12, 10, false, 17)]
    [InlineData(5, 12, 10, true, 5)]
    [InlineData(5, -1, 10, false, 5)]
    public void An_enemy_level_adds_the_servers_level_for_the_stage_outside_the_infinite_mode(int baseLevel, int server, int index, bool infinite, int level)
    {
        // The stage index counts from 1, so the server's 12 for index 10 sits at list position 9:
        // 5 + 12 = 17. A negative server value stands for no list at all, which leaves the base
        // level.
        List<int>? list = server < 0 ? null : Enumerable.Repeat(0, 100).Select((_, i) => i == index - 1 ? server : 0).ToList();
        Assert.Equal(level, SpawnController.EnemyLevel(baseLevel, list, index, infinite));
    }

    [Fact]
    public void A_replay_lifts_the_level_into_70_to_100_and_adds_attack_and_health_by_the_tables()
    {
        using var f = new GameFixture();
        var so = new CharacterSO { attack = 40, healthPoints = 300 };
        var e = new FullCharacter(so, 17);
        SpawnController.ApplyReplayScaling(e, 2);
        // Level 17 is raised to 70, and below 120 is cut to 100. The extra health of 600 and 900
        // is two and three times the definition's 300.
        Assert.Equal((70, 88, 600), (e.GetLevel(), e.extraAttack, e.extraHp));
        var high = new FullCharacter(so, 120);
        SpawnController.ApplyReplayScaling(high, 5);
        Assert.Equal((100, 130, 900), (high.GetLevel(), high.extraAttack, high.extraHp));
    }

    /// <summary>
    /// The limit is exclusive: 80 stays plain and 81 is super. The isSuper flag works at any level
    /// index, but isCharacter overrides both.
    /// </summary>
    [Theory]
    [InlineData(81, false, false, true)]
    [InlineData(80, false, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(90, true, true, false)]
    public void Ships_look_super_past_level_index_80_or_when_asked_and_hero_figures_never(int levelIndex, bool isCharacter, bool isSuper, bool super)
    {
        var spawn = new PhaseSO.EnemySpawn { isCharacter = isCharacter, isSuper = isSuper };
        Assert.Equal(super, SpawnController.IsDrawnSuper(spawn, levelIndex));
    }

    /// <summary>
    /// The number is appended to "Ship0" without padding, so index 9 gives "Ship010" and not
    /// "Ship10".
    /// </summary>
    [Theory]
    [InlineData(0, "Prefabs/Starships/Ship01")]
    [InlineData(9, "Prefabs/Starships/Ship010")]
    public void A_ship_flies_the_template_of_its_definition_number_plus_one(int charIndex, string path) =>
        Assert.Equal(path, SpawnController.ShipTemplatePath(charIndex));
}
