using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>The real game in the window, from a fresh data folder: the boot screen and the lobby as a player sees them.</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Where the screens land for people to look at: "screens/" beside the test assembly.</summary>
    private static string Screens => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screens")).FullName;

    [Fact]
    public void First_start_shows_the_boot_screen_then_the_lobby()
    {
        var boot = Path.Combine(Screens, "desktop-boot.png");
        var lobby = Path.Combine(Screens, "desktop-lobby.png");
        var script = Path.Combine(_dir, "first-start.txt");
        File.WriteAllText(script, $"""
            wait 0.5
            type PortalSignIn/Panel/Nickname Kira
            click PortalSignIn/Panel/OK
            wait 0.8
            screenshot {boot}
            wait-scene Intro 40
            wait 1.2
            click Canvas/Skip
            wait-scene NameEntry
            wait 1.2
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 40
            wait 1.5
            screenshot {lobby}
            """);
        var r = AppProcess.Run(new[] { "--script", script, "--data-dir", Path.Combine(_dir, "data") }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());

        foreach (var file in new[] { boot, lobby })
        {
            var (w, h, px) = PngFile.Read(file);
            Assert.Equal((1920, 1080), (w, h));
            // A finished screen, not an empty one: many distinct colours and a bright logo or bar somewhere.
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 500, $"{Path.GetFileName(file)} has only {colours.Count} colours");
        }
    }
}
