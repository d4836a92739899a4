using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>
/// A campaign battle in the window, opened directly: the opening, the fight with bullets and damage numbers, the pause
/// panel, and leaving from it (which only reaches the lobby when normal time came back).
/// </summary>
public sealed class BattleWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-battle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Where the screens land for people to look at: "screens/" beside the test assembly.</summary>
    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    [Fact]
    public void Battle_opens_fights_pauses_and_leaves_for_the_lobby()
    {
        string Shot(string name) => Path.Combine(Screens, "battle-" + name + ".png");
        var shots = new[] { "opening", "fight-1", "fight-2", "fight-3", "pause", "resumed" };
        foreach (var s in shots) File.Delete(Shot(s));
        var script = Path.Combine(_dir, "battle.txt");
        File.WriteAllText(script, $"""
            wait-scene Battle 30
            wait 1.2
            screenshot {Shot("opening")}
            wait 5.3
            screenshot {Shot("fight-1")}
            wait 0.35
            screenshot {Shot("fight-2")}
            wait 0.35
            screenshot {Shot("fight-3")}
            click Combat/PauseButton
            wait 0.5
            screenshot {Shot("pause")}
            click Pause/Panel/Window/Resume
            wait 0.6
            screenshot {Shot("resumed")}
            click Combat/PauseButton
            wait 0.3
            click Pause/Panel/Window/Leave
            wait-scene Campaign 15
            """);
        var r = AppProcess.Run(new[] { "--battle", "0", "20", "--script", script, "--data-dir", Path.Combine(_dir, "data") },
            timeoutSeconds: 150);
        Assert.True(r.ExitCode == 0, r.ToString());

        var pictures = shots.ToDictionary(s => s, s => PngFile.Read(Shot(s)));
        foreach (var (name, (w, h, px)) in pictures)
        {
            Assert.Equal((1920, 1080), (w, h));
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 500, $"{name} has only {colours.Count} colours");
        }
        // The pause panel dims the field: the paused screen is darker than the fight around it.
        Assert.True(Brightness(pictures["pause"].Item3) < 0.8 * Brightness(pictures["fight-3"].Item3));
        Assert.True(Brightness(pictures["resumed"].Item3) > 0.9 * Brightness(pictures["fight-3"].Item3));
    }

    private static double Brightness(byte[] px)
    {
        double sum = 0;
        var n = 0;
        for (var i = 0; i < px.Length; i += 4 * 31, n++) sum += px[i] + px[i + 1] + px[i + 2];
        return sum / n;
    }
}
