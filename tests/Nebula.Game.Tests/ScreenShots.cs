using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Scenes;

namespace Nebula.Game.Tests;

/// <summary>
/// Draws a real screen with the real content on the headless host's software painter (a real window per test would
/// need a process of its own) and keeps the pictures in TestResults/screenshots at the repository root for a look.
/// </summary>
public static class ScreenShots
{
    /// <summary>
    /// Sets up the record, opens the scene and runs the script, in which "{name}" stands for the picture file of each
    /// name; every picture must come out. Nothing happens outside a checkout (no content to draw).
    /// </summary>
    public static void Take(string scene, Action<SaveData> setup, string script, params string[] names)
    {
        var root = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return;
        var outDir = Directory.CreateDirectory(Path.Combine(root, "TestResults", "screenshots")).FullName;
        var files = names.ToDictionary(n => n, n => Path.Combine(outDir, n + ".png"));
        foreach (var f in files.Values) File.Delete(f);

        var data = Directory.CreateTempSubdirectory("nebula-shot-").FullName;
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data, RenderEvery = 0 });
            GameScenes.RegisterAll(host.Context.World.Registry);
            // Today's daily reward is taken unless the setup says otherwise: its panel would cover the screen.
            SaveDataController.GetSaveData().dailyAmount = 1;
            setup(SaveDataController.GetSaveData());
            SaveDataController.SaveToFile();
            SceneManager.LoadSceneNow(scene);
            var text = files.Aggregate(script, (s, kv) => s.Replace("{" + kv.Key + "}", kv.Value, StringComparison.Ordinal));
            var result = host.RunScript(text, scene);
            Assert.True(result.Success, result.Message);
            foreach (var (name, file) in files) Assert.True(new FileInfo(file).Length > 10_000, $"{name} came out empty");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    public static void AddHeroes(SaveData d, params (int so, int level, int stars)[] heroes)
    {
        foreach (var (so, level, stars) in heroes) d.characters.Add(new Character(so) { level = level, stars = stars });
    }
}
