using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// A new player's first loop, by clicks from an empty data folder against the real server: the introduction, the
/// three tutorial summons, stage 1 won and the BATTLE button on stage 2, stage 2 won with the first level-up and its
/// reward claimed, every step's record on the server.
/// </summary>
public class CampaignLoopTests
{
    /// <summary>Both ways off the results: home to the campaign, or on to the next stage's selection and back.</summary>
    [Theory]
    [InlineData("HomeButton")]
    [InlineData("NextButton")]
    public async Task FirstLoopFromAnEmptyFolderAdvancesAndPushesTheRecord(string leaveResultsBy)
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
        // Three heroes bring the first daily reward's panel, on every lobby opening until it is claimed.
        ClickWhenShown(host, "LobbyRewards/Daily/Panel/Window/ClaimButton");
        ClickWhenShown(host, "Rewards/RewardPanel/Window/CloseButton");
        Assert.Equal(new[] { 0, 1, 2 }, SaveDataController.GetSaveData().characters.Select(c => c.characterIndexSO));
        var before = Snapshot(SaveDataController.GetSaveData());

        WinStage(game, 1, leaveResultsBy);
        var after = Snapshot(SaveDataController.GetSaveData());
        Assert.Equal((2, 3), (after.stage, after.heroes));
        Assert.True(after.gold > before.gold && after.exp > before.exp, $"{before} -> {after}");
        await AssertPushed(game, id);

        // Stage 2's experience fills the first level: the level-up panel, its claim, then the reward panel.
        WinStage(game, 2, "HomeButton");
        var coins = SaveDataController.GetSaveData().summonCoin;
        ClickWhenShown(host, "LevelUpPanel/Window/ClaimButton");
        ClickWhenShown(host, "Rewards/RewardPanel/Window/CloseButton");
        Assert.True(host.RunUntil(() => !MenuController.IsCountingExperience(), 10), "the lobby still waits after the reward");
        var d = SaveDataController.GetSaveData();
        Assert.Equal((3, 2), (d.currentStage, d.userLevel));
        // A level-up reward always holds summon coins.
        Assert.True(d.summonCoin > coins, $"summon coins {coins} -> {d.summonCoin}");
        await AssertPushed(game, id);

        ClickWhenShown(host, "Menu/Bar/BattleButton");
        game.Run("""
            wait-scene BattleSelector
            expect-text Canvas/Stage "Stage 3"
            """);
    }

    /// <summary>From the campaign: the BATTLE button, the stage's selection filled by Auto, the battle won, results left.</summary>
    private static void WinStage(GameHarness game, int stage, string leaveResultsBy)
    {
        var host = game.Host;
        ClickWhenShown(host, "Menu/Bar/BattleButton");
        game.Run($"""
            wait-scene BattleSelector
            expect-text Canvas/Stage "Stage {stage}"
            """);
        ClickWhenShown(host, "Canvas/AutoButton");
        ClickWhenShown(host, "Canvas/BattleButton");
        game.Run("wait-scene Battle");
        // Automatic control opens at player level 3; a first-day player gets it here the way the switch sets it.
        BattleController.IsAutomatic = true;
        Assert.True(host.RunUntil(() => host.ActiveSceneName == SceneNames.BattleResults, 180), $"stage {stage} never ended");
        Assert.True(host.RunUntil(() => host.TryFind("ResultPanel/State") is { } s
            && s.GetComponent<Nebula.Engine.UI.Text>()!.text.Contains("COMPLETED", StringComparison.Ordinal), 10), $"stage {stage} not won");
        ClickWhenShown(host, "ResultPanel/" + leaveResultsBy);
        if (leaveResultsBy == "NextButton")
        {
            game.Run($"""
                wait-scene BattleSelector
                expect-text Canvas/Stage "Stage {stage + 1}"
                """);
            ClickWhenShown(host, "Canvas/BackButton");
        }
        game.Run("wait-scene Campaign");
        // The bar counts the battle's experience in; the lobby waits for it (or for a level-up to be claimed).
        host.StepSeconds(0.5f);
        Assert.True(host.RunUntil(() => !MenuController.IsCountingExperience()
            || host.TryFind("LevelUp/LevelUpPanel") is { activeInHierarchy: true }, 15), "the experience bar never finished");
    }

    /// <summary>The server ends up holding the record the game has (pushes go out in the background).</summary>
    private static async Task AssertPushed(GameHarness game, int id)
    {
        var local = Snapshot(SaveDataController.GetSaveData());
        SaveData? stored = null;
        for (var i = 0; i < 50 && (stored == null || Snapshot(stored) != local); i++)
        {
            game.Host.StepSeconds(0.3f);
            stored = SaveFile.TryFromJson(await game.Server!.Store.GetLatestRecordAsync(id));
        }
        Assert.True(stored != null && Snapshot(stored) == local, $"server has {(stored == null ? "nothing" : Snapshot(stored))}, the game {local}");
    }

    /// <summary>The progress a record carries; experience still waiting for the bar counts as earned.</summary>
    private static (int stage, int heroes, int gold, int exp, int level, int coins) Snapshot(SaveData d) =>
        (d.currentStage, d.characters.Count, d.gold, d.totalExperience + d.experienceToAdd, d.userLevel, d.summonCoin);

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
