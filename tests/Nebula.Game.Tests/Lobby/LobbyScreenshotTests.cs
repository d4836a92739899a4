using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Lobby;

/// <summary>
/// The lobby drawn by the headless host: the campaign, then the summon tab after the curtain.
/// The pictures stay in TestResults/screenshots at the repository root for a look.
/// </summary>
public sealed class LobbyScreenshotTests
{
    [Fact]
    public void The_lobby_draws_in_the_window_and_a_tab_change_lands_on_the_summon_screen()
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return; // no checkout: no content to draw
        var outDir = Path.Combine(root, "TestResults", "screenshots");
        Directory.CreateDirectory(outDir);
        var campaign = Path.Combine(outDir, "lobby-campaign.png");
        var summon = Path.Combine(outDir, "lobby-summon.png");
        var curtain = Path.Combine(outDir, "lobby-curtain.png");
        foreach (var f in new[] { campaign, summon, curtain }) File.Delete(f);

        var data = Directory.CreateTempSubdirectory("nebula-lobby-shot-").FullName;
        // The headless host's software painter: a real window per test would need a process of its own.
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, RenderEvery = 0 });
        var context = host.Context;
        try
        {
            GameScenes.RegisterAll(context.World.Registry);
            var d = SaveDataController.GetSaveData();
            d.campaignInfo = true;
            d.customName = "Nova";
            d.userRanking = 128;
            d.userLevel = 14;
            d.currentExperience = 300;
            d.gold = 48250;
            d.matter = 12900;
            d.currentWorld = 1;
            d.currentStage = 7;
            foreach (var (so, level, stars) in new[] { (5, 32, 4), (2, 18, 3), (9, 25, 3), (4, 12, 3), (4, 9, 3), (4, 7, 3) })
                d.characters.Add(new Character(so) { level = level, stars = stars });
            SaveDataController.SaveToFile();

            SceneManager.LoadSceneNow(SceneNames.Campaign);
            var result = host.RunScript($"""
                    wait 1
                    screenshot {campaign}
                    click Menu/Bar/BottomBar/SummonSlot/SummonButton
                    wait 0.28
                    screenshot {curtain}
                    wait-scene Summon 5
                    wait 1.2
                    expect-scene Summon
                    screenshot {summon}
                    """, "lobby");
            Assert.True(result.Success, result.Message);
            Assert.True(new FileInfo(campaign).Length > 10_000);
            Assert.True(new FileInfo(summon).Length > 10_000);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
