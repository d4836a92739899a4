using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Results;

/// <summary>
/// The results screen drawn by the headless host with the real content: a won boss stage with its
/// hero unlock during a double-experience event, and a lost stage. The pictures stay in TestResults/screenshots.
/// </summary>
public sealed class ResultsScreenshotTests
{
    [Theory]
    [InlineData("results-win.png", true, 1, 10)]
    [InlineData("results-loss.png", false, 2, 6)]
    public void The_results_screen_draws_in_the_window(string file, bool won, int world, int stage)
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return; // no checkout: no content to draw
        var outDir = Path.Combine(root, "TestResults", "screenshots");
        Directory.CreateDirectory(outDir);
        var shot = Path.Combine(outDir, file);
        File.Delete(shot);

        var data = Directory.CreateTempSubdirectory("nebula-results-shot-").FullName;
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, RenderEvery = 0, Random = new SeededRandom(3) });
        var context = host.Context;
        try
        {
            GameScenes.RegisterAll(context.World.Registry);
            var d = SaveDataController.GetSaveData();
            d.campaignInfo = true;
            d.currentWorld = world;
            d.currentStage = stage;
            d.userLevel = 24;
            d.doubleExp = won;
            SaveDataController.SaveToFile();
            PlayerPrefs.SetInt(BattleController.BattleResultKey, won ? 1 : 0);
            PlayerPrefs.SetFloat(BattleController.LoseProgressKey, 0.35f);

            SceneManager.LoadSceneNow(SceneNames.BattleResults);
            var result = host.RunScript($"""
                    wait 3.6
                    screenshot {shot}
                    """, "results");
            Assert.True(result.Success, result.Message);
            Assert.True(new FileInfo(shot).Length > 10_000);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
