using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Tests.Battle;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Tests.Specials;

/// <summary>
/// The first campaign stage with the three starter heroes above level ten: their own specials are used (by the
/// button, or by automatic control), the battle is won and ends on "BattleResults", which pays once and advances.
/// </summary>
public sealed class SpecialBattleToResultsTests
{
    /// <summary>
    /// The heroes' own specials, charging in a second: the first stage is over in a few seconds, long before a
    /// real charge of 18 s or more would be ready.
    /// </summary>
    private static void QuickCharges(BattleHost b)
    {
        var res = b.Host.Context.Resources;
        for (var i = 0; i < 3; i++)
        {
            var so = Definitions.Special(i)!;
            res.Register(SpecialSO.PathPrefix + i, new SpecialSO
            {
                specialName = so.specialName, specialType = so.specialType, description = so.description, icon = so.icon,
                maxUses = so.maxUses, reloadTime = 1f, loadEffectColor = so.loadEffectColor,
            });
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Specials_used_in_a_won_stage_reach_the_results_and_the_record(bool automatic, bool doubles)
    {
        using var b = new BattleHost(party: new[] { (0, 11), (1, 12), (2, 15) }, record: d =>
        {
            d.userLevel = 51; // economy progress 36: 2,210 gold, 1,060 matter, 13 DNA, 118 experience
            d.gold = d.matter = d.DNA = d.experienceToAdd = 0;
            d.a_specialsUsed = 4;
            d.doubleGold = d.doubleMatter = d.doubleExp = doubles;
        });
        QuickCharges(b);
        b.Open();
        var manager = EngineObject.FindObjectOfType<SpecialAttacksManager>()!;
        Assert.All(manager._specials, s => Assert.True(s!.gameObject.activeSelf));
        int Alerts() => b.Sounds.Count(x => x == SpecialAttacksManager.AlertSound);

        if (automatic)
        {
            b.Host.StepSeconds(0.6f); // the fade-in takes touches until it is over
            b.Host.Click(b.Controller._autoText!.transform.parent!.GetPath());
            Assert.True(BattleController.IsAutomatic);
            Assert.True(b.Host.RunUntil(() => Alerts() >= 2, 10f), "automatic control used no specials");
        }
        else
        {
            var button = manager._specials[0]!;
            Assert.True(b.Host.RunUntil(() => button.AvaiableUses > 0 && CombatEnemyController.Active.Count > 0, 10f));
            Assert.Equal(0, Alerts()); // nothing fires by itself in manual control
            b.Host.Click(button.transform.GetPath());
            Assert.Equal(1, Alerts());
            Assert.Equal(Definitions.Special(0)!.specialName, manager._specialLoader!._specialNameText!.text);
            Assert.True(b.Host.RunUntil(() => !PauseBattleController.IsPaused, 5f), "the card never closed");
            Assert.Contains("SFX_001_Laser", b.Sounds);
        }

        Assert.True(b.RunToEnd(60f), "the battle did not end");
        Assert.True(BattleResultsController.Won);
        Assert.True(b.Host.RunUntil(() => EngineObject.FindObjectOfType<BattleResultsController>()?.Finished == true, 15f),
            "the results screen did not finish");
        var results = EngineObject.FindObjectOfType<BattleResultsController>()!;
        var d = SaveDataController.GetSaveData();
        // Each use that got past its card is counted once; manual control adds none of its own.
        Assert.True(Alerts() >= (automatic ? 2 : 1));
        Assert.Equal(4 + Alerts(), d.a_specialsUsed);

        var f = doubles ? 2 : 1;
        (int gold, int matter, int dna, int exp) expected = (2210 * f, 1060 * f, 13, 118 * f);
        Assert.Equal(expected, (d.gold, d.matter, d.DNA, d.experienceToAdd));
        Assert.Equal($"+ {118 * f} exp.", results._obtainedExpText!.text);
        Assert.Equal((0, 2), (d.currentWorld, d.currentStage));

        // Staying on the screen or asking again pays nothing more.
        b.Host.StepSeconds(3f);
        results.GiveReward();
        Assert.Equal(expected, (d.gold, d.matter, d.DNA, d.experienceToAdd));
        Assert.Equal((0, 2), (d.currentWorld, d.currentStage));
    }
}
