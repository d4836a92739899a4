using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Campaign;

/// <summary>
/// The home screen with its world map drawn by the headless host's software painter, then the level-up panel.
/// The pictures stay in TestResults/screenshots at the repository root for a look.
/// </summary>
public sealed class CampaignScreenshotTests
{
    [Fact]
    public void The_home_screen_draws_the_world_map_and_the_level_up_panel()
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return; // no checkout: no content to draw
        var outDir = Path.Combine(root, "TestResults", "screenshots");
        Directory.CreateDirectory(outDir);
        var home = Path.Combine(outDir, "campaign-home.png");
        var levelUp = Path.Combine(outDir, "campaign-level-up.png");
        foreach (var f in new[] { home, levelUp }) File.Delete(f);

        var data = Directory.CreateTempSubdirectory("nebula-campaign-shot-").FullName;
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, RenderEvery = 0 });
        var context = host.Context;
        try
        {
            GameScenes.RegisterAll(context.World.Registry);
            var d = SaveDataController.GetSaveData();
            d.campaignInfo = true;
            d.pimboCommunity = true;
            d.customName = "Nova";
            d.userRanking = 42;
            d.userLevel = 257;
            d.currentExperience = UserLevelGameData.GetRequiredExp(257) / 2;
            d.experienceToAdd = UserLevelGameData.GetRequiredExp(257);
            d.currentWorld = 2;
            d.currentStage = 12;
            d.replays = 2;
            d.doubleExp = true;
            d.weekGirl = 6;
            foreach (var (so, level, stars) in new[] { (5, 32, 4), (2, 18, 3), (9, 25, 3), (4, 12, 3) })
                d.characters.Add(new Character(so) { level = level, stars = stars });
            SaveDataController.SaveToFile();

            SceneManager.LoadSceneNow(SceneNames.Campaign);
            var result = host.RunScript($"""
                wait 0.5
                screenshot {home}
                wait 2
                screenshot {levelUp}
                """, "campaign");
            Assert.True(result.Success, result.Message);
            Assert.True(new FileInfo(home).Length > 10_000);
            Assert.True(new FileInfo(levelUp).Length > 10_000);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
