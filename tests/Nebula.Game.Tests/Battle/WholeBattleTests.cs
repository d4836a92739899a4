/*
 * Plays two battles from opening to result, one won by destroying every enemy and one lost when
 * time runs out. Each opens the scene through BattleHost and lets RunToEnd step it. The outcome is
 * then read from PlayerPrefs, the controller's counters and the list of scenes, where the results
 * scene must appear after a win or a loss.
 */
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Battle;

/// <summary>Whole battles on the headless host: the real scene, figures, ships, bullets and clock.</summary>
public sealed class WholeBattleTests
{
    [Fact]
    public void Three_starter_heroes_win_the_first_stage_before_the_clock_runs_out()
    {
        using var b = new BattleHost().Open();
        Assert.True(b.RunToEnd(), "the battle did not end");
        var c = b.Controller;
        Assert.Equal(1, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        Assert.True(c.GetRemainingTime() > 0);
        Assert.Equal(3, c.GetKilledEnemies());
        Assert.Contains(SceneNames.BattleResults, b.Scenes);
    }

    [Fact]
    public void A_hopeless_party_loses_by_the_clock_with_the_destroyed_share_halved()
    {
        // Two weak ships, then eight that nothing at level 1 can break and that never hurt anyone.
        var weak = new CharacterSO { charName = "Drone", healthPoints = 60, attack = 0, timeBetweenAttacks = 9, attackRange = 1, moveSpeed = 1.5f, _bullet = "Prefabs/Bullets/Ships/1" };
        var wall = new CharacterSO { charName = "Bulwark", healthPoints = 1_000_000, armor = 175, attack = 0, timeBetweenAttacks = 9, attackRange = 1, moveSpeed = 1.5f, _bullet = "Prefabs/Bullets/Ships/1" };
        using var b = new BattleHost();
        b.Host.Context.Resources.Register(PhaseSO.PathOf(0, 1), HordeTests.Stage(10, new[] { 2, 8 }, i => i < 2 ? weak : wall));
        b.Open();
        Assert.True(b.RunToEnd(), "the battle did not end");
        Assert.Equal(0, PlayerPrefs.GetInt(BattleController.BattleResultKey, -1));
        // A remaining time below zero shows that the clock ended the battle; the enemies deal no
        // damage, so the party cannot have fallen.
        Assert.True(b.Controller.GetRemainingTime() < 0);
        Assert.Equal(2, b.Controller.GetKilledEnemies());
        // Two of ten enemies destroyed is a share of 0.2, and a loss stores half of it, 0.1.
        Assert.Equal(0.1f, PlayerPrefs.GetFloat(BattleController.LoseProgressKey, -1), 5);
        Assert.Contains(SceneNames.BattleResults, b.Scenes);
    }
}
