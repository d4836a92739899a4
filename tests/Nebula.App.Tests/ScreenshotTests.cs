using Nebula.Engine.Desktop;

namespace Nebula.App.Tests;

/// <summary>Screenshots in the window show the finished frame, not one the renderer is still drawing.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_screenshots_of_one_frame_are_the_same_picture()
    {
        // Script lines that take no time run in the same frame: each pair reads the same drawn frame twice, the
        // first straight after it was drawn, the second after the first was saved. A read-back that does not wait
        // for the software renderer shows unfinished tiles in the first (blocks of the clear colour).
        const int pairs = 40;
        var script = new System.Text.StringBuilder("wait 1\n");
        for (var i = 0; i < pairs; i++) script.Append($"screenshot {Shot(i, 'a')}\nscreenshot {Shot(i, 'b')}\nwait 0.05\n");
        var path = Path.Combine(_dir, "shots.txt");
        File.WriteAllText(path, script.ToString());
        var r = AppProcess.Run(new[] { "--script", path, "--data-dir", Path.Combine(_dir, "data") }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());

        var torn = new List<string>();
        for (var i = 0; i < pairs; i++)
        {
            var (_, _, a) = PngFile.Read(Shot(i, 'a'));
            var (_, _, b) = PngFile.Read(Shot(i, 'b'));
            var differ = 0;
            for (var k = 0; k < a.Length; k += 4)
                if (a[k] != b[k] || a[k + 1] != b[k + 1] || a[k + 2] != b[k + 2]) differ++;
            if (differ > 0) torn.Add($"pair {i}: {differ} pixels");
        }
        Assert.True(torn.Count == 0, "screenshots of one frame differ: " + string.Join(", ", torn));
    }

    private string Shot(int i, char which) => Path.Combine(_dir, $"shot-{i:00}{which}.png");
}
