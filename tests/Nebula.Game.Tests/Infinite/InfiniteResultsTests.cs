/*
 * Plays the results scene against a wave count placed in PlayerPrefs and follows the staged reveal
 * by stepping time. The panel appears first, then the category line, then the rewards, and the
 * save is paid along the way. Payment can be triggered by the reveal or by leaving early through a
 * button, so several tests compare the gold before and after to prove it happens once. The last
 * test reaches the scene through a real battle instead and replays from there.
 */
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Infinite;

/// <summary>"BattleResults_Infinite": the staged reveal, the category line, the payment, the way on.</summary>
public sealed class InfiniteResultsTests
{
    private static InfiniteHost Results(int category, int waves, Action<SaveData>? record = null)
    {
        var h = new InfiniteHost(category: category, record: record);
        // Must come after the host is built and before the scene opens, since the results screen
        // takes its wave count from this key.
        PlayerPrefs.SetInt(InfiniteModeManager.LastRunWaveKey, waves);
        return h.Open(SceneNames.BattleResultsInfinite, 0.2f);
    }

    private static InfiniteResultsManager C(InfiniteHost h) => h.Host.Get<InfiniteResultsManager>("Canvas");

    [Fact]
    public void The_reveal_shows_the_panel_then_the_category_line_then_the_rewards()
    {
        using var h = Results(1, 64);
        var c = C(h);
        Assert.False(c._resultPanel!.activeSelf);
        var before = SaveDataController.GetSaveData().gold;
        // With the 0.2 seconds of opening this stands at 1.4 seconds: the panel is up but nothing
        // is paid. The next step, to 2.9 seconds, passes the end of the reveal.
        h.Host.StepSeconds(1.2f);
        Assert.True(c._resultPanel.activeSelf);
        Assert.Equal(before, SaveDataController.GetSaveData().gold);
        h.Host.StepSeconds(1.5f);
        Assert.True(c.Finished);
        Assert.Equal("Waves: <b>64</b><i><size=70%> <color=#FFFFFF>Category:</color=#FFFFFF></i><b> Lieutenant", c._categoryText!.text);
        Assert.Equal("Waves: 64 Category: Lieutenant", Engine.UI.RichText.Strip(c._categoryText.text));
        Assert.True(c.Paid.gold > 0 && c.Paid.matter > 0 && c.Paid.experience > 0);
        Assert.Equal(before + c.Paid.gold, SaveDataController.GetSaveData().gold);
        Assert.Equal("+ " + c.Paid.experience + " exp.", c._obtainedExpText!.text);
        Assert.True(c._rewards[0]!.gameObject.activeSelf && c._rewards[1]!.gameObject.activeSelf);
        // DNA depends on a draw, so its row is compared with the amount paid instead of being
        // expected outright.
        Assert.Equal(c.Paid.dna > 0, c._rewards[2]!.gameObject.activeSelf);
    }

    [Fact]
    public void Four_waves_pay_nothing_and_say_so()
    {
        using var h = Results(0, 4);
        // Comparing the whole save as JSON catches a change in any saved field, not just in the
        // currencies.
        var before = SaveFile.ToJson(SaveDataController.GetSaveData());
        h.Host.StepSeconds(3f);
        var c = C(h);
        Assert.True(c.Finished);
        Assert.Equal("+ 0 exp.", c._obtainedExpText!.text);
        Assert.All(c._rewards, r => Assert.False(r!.gameObject.activeSelf));
        Assert.Equal(before, SaveFile.ToJson(SaveDataController.GetSaveData()));
    }

    [Theory]
    [InlineData("CampaignButton", SceneNames.Campaign)]
    [InlineData("SpecialModesButton", SceneNames.SpecialsSelector)]
    [InlineData("ReplayButton", SceneNames.BattleInfinite)]
    public void Each_button_acts_once_and_pays_once(string button, string scene)
    {
        using var h = Results(0, 30);
        h.Host.StepSeconds(3f);
        var c = C(h);
        // Read after the reveal has paid, so neither the two clicks nor the direct GiveReward call
        // may move it. The second click must also stay silent and load nothing.
        var gold = SaveDataController.GetSaveData().gold;
        h.Host.Click("ResultPanel/" + button);
        h.Host.Click("ResultPanel/" + button);
        c.GiveReward();
        Assert.Equal(new[] { scene }, h.Scenes);
        Assert.Equal(new[] { "UI_Tap" }, h.UiSounds);
        Assert.Equal(gold, SaveDataController.GetSaveData().gold);
    }

    [Fact]
    public void Leaving_before_the_reveal_ends_still_pays_the_run_once()
    {
        using var h = Results(0, 30);
        var gold = SaveDataController.GetSaveData().gold;
        // At 1.3 seconds the panel's buttons can be clicked but the reveal has not paid yet, so
        // the click itself has to pay.
        h.Host.StepSeconds(1.1f);
        h.Host.Click("ResultPanel/CampaignButton");
        var paid = C(h).Paid.gold;
        Assert.True(paid > 0);
        Assert.Equal(gold + paid, SaveDataController.GetSaveData().gold);
        // Runs past the moment at which the reveal would have paid by itself, to show that it does
        // not pay a second time.
        h.Host.StepSeconds(2f);
        Assert.Equal(gold + paid, SaveDataController.GetSaveData().gold);
        Assert.Equal(new[] { SceneNames.Campaign }, h.Scenes);
    }

    [Fact]
    public void A_replay_keeps_the_category_party_and_power_ups_without_paying_again()
    {
        using var h = new InfiniteHost(category: 1, powerUps: new[] { true, false, true });
        // Taken before the first run, so a charge for the power-ups at the replay would show as a
        // difference.
        var gems = SaveDataController.GetSaveData().gems;
        h.Open(SceneNames.BattleInfinite, 3.5f);
        // Sets the cleared waves directly instead of playing them; 8 is above the four that pay
        // nothing.
        h.Manager._currentWave = 8;
        h.Battle.EndBattle(false);
        Assert.True(h.Host.RunUntil(() => h.Host.ActiveSceneName == SceneNames.BattleResultsInfinite, 5f));
        h.Host.StepSeconds(3f);
        h.Host.Click("ResultPanel/ReplayButton");
        Assert.True(h.Host.RunUntil(() => h.Host.ActiveSceneName == SceneNames.BattleInfinite, 5f));
        h.Host.Step(2);
        Assert.Equal(new[] { true, false, true }, InfiniteModeManager.PowerUps);
        Assert.Equal(1, h.Manager._category);
        Assert.Equal(gems, SaveDataController.GetSaveData().gems);
    }
}
