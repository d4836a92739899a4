/*
 * Checks BattleLaunch.Prepare, which readies a battle without going through the menus. It returns
 * the scene to load, or null with an error, and leaves its results in the save record and the
 * PlayerPrefs slot keys, which the tests read back. Each test makes its own host first, with
 * settings held in memory.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Battle;

/// <summary>Setting a battle up directly: the record, the roster, the party keys and the enemy levels.</summary>
public sealed class LaunchTests
{
    private static HeadlessHost Host() => new(new HeadlessHostOptions { InMemorySettings = true, RenderEvery = 0 });

    [Fact]
    public void A_record_without_a_squad_gets_one_fit_for_the_stage_and_the_strongest_three_fight()
    {
        using var host = Host();
        var scene = BattleLaunch.Prepare(2, 10, null, auto: true, out var error);
        Assert.Null(error);
        Assert.Equal(SceneNames.Battle, scene);
        var d = SaveDataController.GetSaveData();
        Assert.Equal((2, 10), (d.currentWorld, d.currentStage));
        Assert.Equal(new[] { 0, 1, 2, 3 }, d.characters.Select(c => c.characterIndexSO));
        Assert.All(d.characters, c => Assert.Equal(28, c.level)); // 1 + 50 × 0.54
        var party = Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt(BattleController.SlotKeyPrefix + i, -1)).ToList();
        Assert.Equal(BattleLaunch.AutomaticParty(d.characters), party);
        Assert.Equal(3, party.Distinct().Count());
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.AutoKey, 0));
        Assert.True(d.userLevel >= 3);
        Assert.NotNull(SaveDataController.enemyLevels);
    }

    [Fact]
    public void An_existing_roster_is_kept_and_a_short_party_is_filled_with_the_strongest_other_hero()
    {
        using var host = Host();
        var d = SaveDataController.GetSaveData();
        // The heroes are added to the live record before Prepare runs, so it finds a roster of
        // four and adds none.
        d.characters.AddRange(new[] { new Character(5) { level = 40 }, new Character(7) { level = 2 }, new Character(9) { level = 3 }, new Character(1) });
        Assert.Equal(SceneNames.Battle, BattleLaunch.Prepare(0, 3, new[] { 3, 1 }, auto: false, out _));
        Assert.Equal(4, d.characters.Count);
        // Never the same hero twice.
        Assert.Equal(new[] { 3, 1, 0 }, Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt(BattleController.SlotKeyPrefix + i, -1)));
    }

    /// <summary>
    /// Worlds count from 0 but stages from 1, so stage 0 is refused just as stage 21 and world 9
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 21)]
    [InlineData(9, 1)]
    public void A_stage_that_does_not_exist_is_refused(int world, int stage)
    {
        using var host = Host();
        Assert.Null(BattleLaunch.Prepare(world, stage, null, false, out var error));
        Assert.NotNull(error);
    }
}
