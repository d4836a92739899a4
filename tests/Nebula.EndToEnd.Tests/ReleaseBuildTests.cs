using System.Diagnostics;
using System.Text;
using Nebula.Engine;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// The release folder under test: NEBULA_RELEASE_DIR names one already built (./release leaves
/// dist/nebula-vanguard-linux-x64), else ./release builds one into a temporary folder, once for the class.
/// </summary>
public sealed class ReleaseFolder : IDisposable
{
    public const string Variable = "NEBULA_RELEASE_DIR";
    private readonly string? _temp;

    public ReleaseFolder()
    {
        var repo = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory);
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            // A relative name is read from the checkout's root, where ./release and ./test run.
            Folder = Path.GetFullPath(given, repo ?? Directory.GetCurrentDirectory());
            if (!File.Exists(Path.Combine(Folder, "Nebula.App"))) throw new InvalidOperationException($"{Variable}: no release build in {Folder}");
            return;
        }
        if (repo == null) throw new InvalidOperationException($"no checkout above the tests to build a release from; set {Variable}");
        _temp = Directory.CreateTempSubdirectory("nebula-release-").FullName;
        // The test runner's MSBuild settings would steer the build inside ./release.
        var env = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .Select(e => ((string)e.Key, (string?)e.Value ?? ""))
            .Where(e => !e.Item1.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) && !e.Item1.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(e => e.Item1, e => e.Item2);
        // At a low priority: the window tests running beside it play in real time.
        var built = ChildProcess.Run("nice", new[] { "-n", "10", "bash", Path.Combine(repo, "release"), "--out", _temp, "--no-archive", "linux-x64" },
            repo, env, TimeSpan.FromMinutes(10));
        if (built.ExitCode != 0) throw new InvalidOperationException("./release failed:\n" + built.Output);
        Folder = Path.Combine(_temp, "nebula-vanguard-linux-x64");
    }

    public string Folder { get; }

    public void Dispose()
    {
        if (_temp != null) Directory.Delete(_temp, recursive: true);
    }
}

public sealed class ReleaseBuildTests : IClassFixture<ReleaseFolder>, IDisposable
{
    private readonly ReleaseFolder _release;
    private readonly string _place = Directory.CreateTempSubdirectory("nebula-player-").FullName;

    public ReleaseBuildTests(ReleaseFolder release) => _release = release;

    public void Dispose() => Directory.Delete(_place, recursive: true);

    [Fact]
    public void ACopyOfTheReleaseFolderWinsABattleWithNoCheckoutAboveAndNoDotnetOnThePath()
    {
        if (!OperatingSystem.IsLinux()) return; // the folder under test is the linux-x64 one

        // What a player does: unpack it somewhere of their own and start it.
        var game = Path.Combine(_place, "game");
        CopyTree(_release.Folder, game);
        Assert.Null(ContentLocator.FindRepositoryRoot(game));
        var home = Path.Combine(_place, "home");
        var bin = Directory.CreateDirectory(Path.Combine(_place, "bin")).FullName;
        var env = new Dictionary<string, string>
        {
            ["PATH"] = bin, ["HOME"] = home,
            ["SDL_VIDEODRIVER"] = "offscreen", ["SDL_AUDIODRIVER"] = "dummy", ["ALSOFT_DRIVERS"] = "null",
        };

        var run = ChildProcess.Run(Path.Combine(game, "Nebula.App"), new[] { "--headless", "--battle", "0", "1" }, _place, env,
            TimeSpan.FromMinutes(5));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches(@"(?m)^won time-left=", run.Output);
        // It played its own copy of the content and kept its data in the standard per-user place.
        Assert.Contains("content " + Path.Combine(game, "content"), run.Output);
        // (--battle plays in a profile of its own inside the data folder.)
        var data = Path.Combine(home, ".local", "share", "NebulaVanguard", "developer-battle");
        Assert.True(File.Exists(Path.Combine(data, "SaveData.json")), run.Output);
        Assert.True(File.Exists(Path.Combine(data, "nebula.db")), run.Output);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // File.Copy keeps the file mode, so the launcher stays executable.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>Runs a program to its end with stdout and stderr together; a given environment replaces the whole inherited one.</summary>
internal static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string file, IEnumerable<string> args, string workingDir, IDictionary<string, string>? env, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output + "\n(timed out)");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString());
    }
}
