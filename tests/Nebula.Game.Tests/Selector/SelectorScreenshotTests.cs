using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Selector;

/// <summary>
/// The stage selection drawn by the headless host with the real content: the party restored from the
/// stored keys, then a swap and the automatic choice. The pictures stay in TestResults/screenshots for a look.
/// </summary>
public sealed class SelectorScreenshotTests
{
    [Fact]
    public void The_stage_selection_draws_a_filled_party_in_the_window()
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return; // no checkout: no content to draw
        var outDir = Path.Combine(root, "TestResults", "screenshots");
        Directory.CreateDirectory(outDir);
        var restored = Path.Combine(outDir, "selector-party.png");
        var auto = Path.Combine(outDir, "selector-auto.png");
        foreach (var f in new[] { restored, auto }) File.Delete(f);

        var data = Directory.CreateTempSubdirectory("nebula-selector-shot-").FullName;
        // The headless host's software painter: a real window per test would need a process of its own.
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, RenderEvery = 0 });
        var context = host.Context;
        try
        {
            GameScenes.RegisterAll(context.World.Registry);
            var d = SaveDataController.GetSaveData();
            d.campaignInfo = true;
            d.currentWorld = 0;
            d.currentStage = 10;
            foreach (var (so, level, stars) in new[]
                     {
                         (5, 32, 4), (2, 18, 3), (9, 25, 6), (4, 12, 3), (4, 9, 3), (0, 7, 3), (13, 41, 5), (7, 3, 3),
                         (11, 15, 3), (16, 22, 7), (1, 5, 3), (19, 60, 10), (3, 14, 3), (8, 2, 1),
                     })
                d.characters.Add(new Character(so) { level = level, stars = stars });
            SaveDataController.SaveToFile();
            SaveDataController.enemyLevels = Enumerable.Range(1, 100).Select(i => 2 + i / 2).ToList();
            PlayerPrefs.SetInt("BattleCharID_0", 0);
            PlayerPrefs.SetInt("BattleCharID_1", 2);
            PlayerPrefs.SetInt("BattleCharID_2", 6);

            SceneManager.LoadSceneNow(SceneNames.BattleSelector);
            var result = host.RunScript($"""
                    wait 1
                    screenshot {restored}
                    click Canvas/AutoButton
                    wait 0.3
                    screenshot {auto}
                    """, "selector");
            Assert.True(result.Success, result.Message);
            Assert.True(new FileInfo(restored).Length > 10_000);
            Assert.True(new FileInfo(auto).Length > 10_000);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
