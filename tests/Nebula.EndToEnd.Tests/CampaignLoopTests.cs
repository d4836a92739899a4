using System.Text.Json;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// A new player's first loop, by clicks from an empty data folder against the real server: the introduction, the
/// three tutorial summons, stage 1 won, the level-up claimed and the campaign moved on to stage 2.
/// </summary>
public class CampaignLoopTests
{
    /// <summary>Both ways off the results: home to the campaign, or on to the next stage's selection and back.</summary>
    [Theory]
    [InlineData("HomeButton")]
    [InlineData("NextButton")]
    public async Task FirstLoopWinsStageOneAndPushesTheAdvancedRecord(string leaveResultsBy)
    {
        using var game = await GameHarness.Start();
        var host = game.Host;
        game.FirstSignIn("Nova");
        var id = SaveDataController.GetSaveData().QuorviID;

        ClickWhileShown(host, "Info/Holder/Window/ContinueButton");
        ClickWhenShown(host, "Menu/Bar/BottomBar/SummonSlot/SummonButton");
        game.Run("wait-scene Summon");
        for (var i = 0; i < 3; i++)
        {
            ClickWhenShown(host, "InvocationController/Buttons/SingleButton");
            ClickWhenShown(host, "Reveal/CharacterPanel/Info/CloseButton");
            Assert.Equal(i + 1, SaveDataController.GetSaveData().characters.Count);
        }
        // The third reveal closes onto the campaign, not back onto the summon tab.
        game.Run("wait-scene Campaign");
        Assert.Equal(new[] { 0, 1, 2 }, SaveDataController.GetSaveData().characters.Select(c => c.characterIndexSO));
        var before = Snapshot(SaveDataController.GetSaveData());

        ClickWhenShown(host, "Menu/Bar/BattleButton");
        game.Run("""
            wait-scene BattleSelector
            expect-text Canvas/Stage "Stage 1"
            """);
        ClickWhenShown(host, "Canvas/AutoButton");
        ClickWhenShown(host, "Canvas/BattleButton");
        game.Run("wait-scene Battle");
        // Automatic control opens at player level 3; a first-day player gets it here the way the switch sets it.
        BattleController.IsAutomatic = true;
        Assert.True(host.RunUntil(() => host.ActiveSceneName == SceneNames.BattleResults, 180), "the battle never ended");
        Assert.True(host.RunUntil(() => host.TryFind("ResultPanel/State") is { } s
            && s.GetComponent<Nebula.Engine.UI.Text>()!.text.Contains("COMPLETED", StringComparison.Ordinal), 10), "stage 1 not won");
        ClickWhenShown(host, "ResultPanel/" + leaveResultsBy);
        if (leaveResultsBy == "NextButton")
        {
            game.Run("""
                wait-scene BattleSelector
                expect-text Canvas/Stage "Stage 2"
                """);
            ClickWhenShown(host, "Canvas/BackButton");
        }
        game.Run("wait-scene Campaign");

        // The bar fills with the battle's experience; a level-up on the way is claimed before the next stage.
        host.StepSeconds(4);
        if (host.TryFind("LevelUp/LevelUpPanel") is { activeInHierarchy: true })
            ClickWhenShown(host, "LevelUpPanel/Window/ClaimButton");
        var after = Snapshot(SaveDataController.GetSaveData());
        Assert.Equal((2, 3), (after.stage, after.heroes));
        Assert.True(after.gold > before.gold && after.exp > before.exp, $"{before} -> {after}");

        // The server holds the advanced record (pushes go out in the background: give them a moment).
        SaveData? stored = null;
        Assert.True(host.RunUntil(() =>
        {
            stored = SaveFile.TryFromJson(game.Server!.Store.GetLatestRecordAsync(id).GetAwaiter().GetResult());
            return stored != null && Snapshot(stored) == after;
        }, 15), $"server has {(stored == null ? "nothing" : Snapshot(stored))}, the game {after}");

        ClickWhenShown(host, "Menu/Bar/BattleButton");
        game.Run("""
            wait-scene BattleSelector
            expect-text Canvas/Stage "Stage 2"
            """);
    }

    /// <summary>The progress a record carries; experience still waiting for the bar counts as earned.</summary>
    private static (int stage, int heroes, int gold, int exp) Snapshot(SaveData d) =>
        (d.currentStage, d.characters.Count, d.gold, d.totalExperience + d.experienceToAdd);

    /// <summary>Waits for the control to take touches (shown, settled, nothing over it), then clicks it.</summary>
    private static void ClickWhenShown(HeadlessHost host, string path, float timeout = 10)
    {
        bool Reachable() => host.TryFind(path) is { activeInHierarchy: true } go
            && host.TargetPoint(go) is { } p && HostQueries.CoveredBy(host.World, go, p) == null;
        // A screen takes touches once it has settled in: reachable for half a second on end.
        var settled = 0;
        Assert.True(host.RunUntil(() => Reachable() ? ++settled >= 30 : (settled = 0) > 0, timeout),
            $"{path} never reachable in {host.ActiveSceneName}");
        host.Click(path);
    }

    /// <summary>Clicks through a run of pages behind one button until it goes away.</summary>
    private static void ClickWhileShown(HeadlessHost host, string path, int limit = 10)
    {
        ClickWhenShown(host, path);
        for (var i = 1; i < limit && host.RunUntil(() => host.TryFind(path) is not { activeInHierarchy: true }, 1) == false; i++)
            ClickWhenShown(host, path);
        Assert.False(host.TryFind(path) is { activeInHierarchy: true }, $"{path} is still shown");
    }
}
