using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Lobby;

/// <summary>
/// The lobby in the real window (offscreen driver): the campaign, then the summon tab after the curtain.
/// The pictures stay in TestResults/screenshots at the repository root for a look.
/// </summary>
public sealed class LobbyScreenshotTests
{
    [Fact]
    public void The_lobby_draws_in_the_window_and_a_tab_change_lands_on_the_summon_screen()
    {
        var fonts = FontLocator.Find(null);
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (fonts == null || root == null) return; // no fonts or no checkout: nothing to draw with
        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        var outDir = Path.Combine(root, "TestResults", "screenshots");
        Directory.CreateDirectory(outDir);
        var campaign = Path.Combine(outDir, "lobby-campaign.png");
        var summon = Path.Combine(outDir, "lobby-summon.png");
        var curtain = Path.Combine(outDir, "lobby-curtain.png");
        foreach (var f in new[] { campaign, summon, curtain }) File.Delete(f);

        var data = Directory.CreateTempSubdirectory("nebula-lobby-shot-").FullName;
        var context = GameContext.Create(new GameContextOptions { DataFolder = data, LogToConsole = false });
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

            using var host = new DesktopHost(context, new DesktopHostOptions { Fonts = fonts, VSync = false, ExitAfterSeconds = 30 });
            host.Ready += h =>
            {
                SceneManager.LoadSceneNow(SceneNames.Campaign);
                h.RunScript($"""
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
            };
            host.Run();
            Assert.True(host.ScriptResult?.Success, host.ScriptResult?.Message);
            Assert.True(new FileInfo(campaign).Length > 10_000);
            Assert.True(new FileInfo(summon).Length > 10_000);
        }
        finally
        {
            context.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
