using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>
/// The Infinite screens in the window: a boss wave of a deep developer run, its results, the special modes with the
/// higher categories locked, a power-up bought and a new run's wave with its clock and the bought power-up lit.
/// </summary>
public sealed class InfiniteWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-infinite-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    [Fact]
    public void Boss_wave_results_locked_category_and_a_wave_with_a_power_up()
    {
        string Shot(string name) => Path.Combine(Screens, "infinite-" + name + ".png");
        var shots = new[] { "boss-wave", "results", "categories", "selector", "wave" };
        foreach (var s in shots) File.Delete(Shot(s));
        var boss = Path.Combine(_dir, "boss.txt");
        File.WriteAllText(boss, $"""
            wait-scene Battle_Infinite 30
            wait 4
            screenshot {Shot("boss-wave")}
            """);
        var r = AppProcess.Run(new[] { "--infinite", "3", "--wave", "25", "--auto", "--script", boss, "--data-dir", Path.Combine(_dir, "data") },
            timeoutSeconds: 90);
        Assert.True(r.ExitCode == 0, r.ToString());

        var script = Path.Combine(_dir, "infinite.txt");
        File.WriteAllText(script, $"""
            wait-scene Battle_Infinite 30
            wait-scene BattleResults_Infinite 150
            wait 3.5
            screenshot {Shot("results")}
            click ResultPanel/SpecialModesButton
            wait-scene SpecialsSelector 15
            wait 1
            click Modes/Window/Mode0
            wait 0.6
            screenshot {Shot("categories")}
            click Categories/Window/Category0
            wait 0.5
            click Canvas/PowerUps/PowerUp2
            wait 0.4
            screenshot {Shot("selector")}
            click Canvas/BattleButton
            wait-scene Battle_Infinite 15
            wait 7
            screenshot {Shot("wave")}
            """);
        // Voyager's crowd of wave 110 at level 100: the squad falls there or the wave's clock runs out, soon either way.
        r = AppProcess.Run(new[] { "--infinite", "3", "--wave", "110", "--auto", "--script", script, "--data-dir", Path.Combine(_dir, "data") },
            timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());

        foreach (var name in shots)
        {
            var (w, h, px) = PngFile.Read(Shot(name));
            Assert.Equal((1920, 1080), (w, h));
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 300, $"{name} has only {colours.Count} colours");
        }
    }
}
