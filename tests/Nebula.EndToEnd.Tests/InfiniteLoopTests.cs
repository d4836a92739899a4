using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// A level-10 player's first Infinite run, end to end against the real server: the lobby's Modes button, the
/// selector, a power-up bought, the run fought in automatic control, the results paid once, the record kept on disk
/// and on the server.
/// </summary>
public sealed class InfiniteLoopTests
{
    [Fact]
    public async Task A_run_from_the_lobby_pays_once_and_keeps_its_record_on_disk_and_on_the_server()
    {
        using var game = await GameHarness.Start();
        var host = game.Host;
        game.FirstSignIn("Vega");
        var id = SaveDataController.GetSaveData().QuorviID;

        // A player who has played a while: level 10, a squad, gems for a power-up.
        var d = SaveDataController.GetSaveData();
        d.campaignInfo = true;
        d.userLevel = 10;
        // The experience the nine levels below took, as the server checks.
        d.totalExperience = Enumerable.Range(1, 9).Sum(UserLevelGameData.GetRequiredExp);
        d.currentExperience = 0;
        d.gems = 300;
        foreach (var so in new[] { 0, 1, 2, 3 }) d.characters.Add(new Character(so) { level = 25, stars = 3 });
        SaveDataController.SaveToFile();
        PlayerPrefs.SetInt(BattleController.AutoKey, 1);
        GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
        host.StepSeconds(1.5f);
        // Three heroes bring the first daily reward's panel, on every lobby opening until it is claimed.
        ClickWhenShown(host, "LobbyRewards/Daily/Panel/Window/ClaimButton");
        ClickWhenShown(host, "Rewards/RewardPanel/Window/CloseButton");
        var gems = SaveDataController.GetSaveData().gems;

        game.Run("""
            wait-scene Campaign
            wait 1
            click Menu/Bar/RightSide/Special
            wait-scene SpecialsSelector
            wait 0.8
            click Modes/Window/Mode0
            wait 0.2
            click Categories/Window/Category0
            wait 0.2
            click Canvas/AutoButton
            click Canvas/PowerUps/PowerUp2
            expect-text Canvas/PowerUps/Total/Amount 100
            click Canvas/BattleButton
            wait-scene Battle_Infinite
            """);
        Assert.Equal(gems - 100, SaveDataController.GetSaveData().gems);
        Assert.True(BattleController.IsAutomatic);
        Assert.Equal(new[] { false, false, true }, InfiniteModeManager.PowerUps);

        var manager = EngineObject.FindObjectOfType<InfiniteModeManager>()!;
        Assert.True(host.RunUntil(() => manager.CurrentWave >= 5, 300), $"only {manager.CurrentWave} waves in 300 s");
        Assert.True(host.RunUntil(() => host.ActiveSceneName == SceneNames.BattleResultsInfinite, 3600), "the run never ended");
        var waves = PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, 0);
        Assert.True(waves >= 5, $"{waves} waves");

        var before = SaveDataController.GetSaveData();
        var gold = before.gold;
        var results = EngineObject.FindObjectOfType<InfiniteResultsManager>()!;
        Assert.True(host.RunUntil(() => results.Finished, 10));
        Assert.True(results.Paid.gold > 0);
        Assert.Equal(gold + results.Paid.gold, SaveDataController.GetSaveData().gold);
        game.Run($"""
            expect-text ResultPanel/ExpText "+ {results.Paid.experience} exp."
            click ResultPanel/CampaignButton
            click ResultPanel/CampaignButton
            wait-scene Campaign
            """);
        Assert.Equal(gold + results.Paid.gold, SaveDataController.GetSaveData().gold);

        Assert.Equal(waves, SaveFile.TryRead(PlayerState.FilePath, out _)!.infiniteCategories[0]);
        SaveData? stored = null;
        for (var i = 0; i < 50 && stored?.infiniteCategories[0] != waves; i++)
        {
            host.StepSeconds(0.3f);
            stored = SaveFile.TryFromJson(await game.Server!.Store.GetLatestRecordAsync(id));
        }
        Assert.True(waves == stored?.infiniteCategories[0], $"server {stored?.infiniteCategories[0]}, game {waves}; " +
            string.Join(" | ", host.LogLines.Recent.Where(l => l.Level != LogLevel.Info || l.Category == "db").TakeLast(8).Select(l => l.Message)));
        Assert.Equal(SaveDataController.GetSaveData().gold, stored!.gold);
    }

    /// <summary>Waits for the control to take touches (shown, settled, nothing over it), then clicks it.</summary>
    private static void ClickWhenShown(HeadlessHost host, string path, float timeout = 10)
    {
        bool Reachable() => host.TryFind(path) is { activeInHierarchy: true } go
            && host.TargetPoint(go) is { } p && HostQueries.CoveredBy(host.World, go, p) == null;
        var settled = 0;
        Assert.True(host.RunUntil(() => Reachable() ? ++settled >= 30 : (settled = 0) > 0, timeout),
            $"{path} never reachable in {host.ActiveSceneName}");
        host.Click(path);
    }
}
