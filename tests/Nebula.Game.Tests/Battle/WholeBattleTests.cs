using Nebula.Engine;
using Nebula.Game.Battle;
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
}
