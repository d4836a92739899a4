using System.Diagnostics;
using Nebula.Engine;

namespace Nebula.Bench.Boot;

/// <summary>
/// Time from process start to the lobby taking input, in the window with the embedded server, for a returning
/// player (the account exists, so no sign-in dialog). The boot's own load bar runs three seconds; the figure that
/// matters is the whole time against those three seconds. Both the build of the checkout and the release build
/// (self-contained, ReadyToRun: what a player runs) are timed when the release build exists.
/// Options: a number of starts (default 3), --release DIR (default dist/nebula-vanguard-linux-x64).
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    public const double LoadBarSeconds = 3.0;
    public string Name => "boot";
    public string Description => "process start to an interactive lobby (window, embedded server) vs the 3 s load bar";

    public int Run(string[] args)
    {
        var repo = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
        var app = FindApp(repo);
        if (app == null)
        {
            Console.Error.WriteLine("build the app first: dotnet build -c Release src/Nebula.App");
            return 1;
        }
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3;
        var releaseDir = BenchTools.Text(args, "--release") ?? Path.Combine(repo, "dist", "nebula-vanguard-linux-x64");
        var release = Path.Combine(releaseDir, OperatingSystem.IsWindows() ? "Nebula.App.exe" : "Nebula.App");
        Console.WriteLine($"boot: {runs} returning-player starts, window (driver {Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "default"}), embedded server; load bar alone {LoadBarSeconds:0.00} s");
        // Alternated, so both builds meet the same load of the machine.
        var builds = new List<(string label, string[] command, List<double> times)> { ("checkout build (dotnet, JIT)", new[] { "dotnet", app }, new List<double>()) };
        if (File.Exists(release)) builds.Add(("release build (ReadyToRun)", new[] { release }, new List<double>()));
        else Console.WriteLine($"  (no release build at {releaseDir}: ./release makes one)");
        var data = Directory.CreateTempSubdirectory("nebula-boot-").FullName;
        try
        {
            var signIn = Write(data, "signin.txt", "wait 0.5\ntype PortalSignIn/Panel/Nickname Bench\nclick PortalSignIn/Panel/OK\nwait-scene Campaign 60\n");
            // The lobby is interactive once its scene runs and the fade-in has let go of the pointer.
            var ready = Write(data, "ready.txt", "wait-scene Campaign 60\nlog LOBBY-READY\n");
            foreach (var (label, command, _) in builds)
                if (Launch(command, Path.Combine(data, label[..3]), signIn, out _) != 0) { Console.Error.WriteLine($"the first start of the {label} did not reach the lobby"); return 1; }
            for (var i = 0; i < runs; i++)
                foreach (var (label, command, times) in builds)
                {
                    if (Launch(command, Path.Combine(data, label[..3]), ready, out var seconds) != 0 || seconds is not { } s) { Console.Error.WriteLine($"a boot of the {label} failed"); return 1; }
                    times.Add(s);
                }
            foreach (var (label, _, times) in builds)
            {
                times.Sort();
                var median = times[times.Count / 2];
                Console.WriteLine($"  {label}: process start to interactive lobby median {median:0.00} s = {median / LoadBarSeconds:0.00}x the load bar (runs: {string.Join(", ", times.Select(t => t.ToString("0.00")))})");
            }
            Console.WriteLine("  goal: at most 1.15x in the release build");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string? FindApp(string repo)
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(repo, "src", "Nebula.App", "bin", config, "net10.0", "Nebula.App.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    private static string Write(string dir, string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the app with a script; the seconds from start to the "LOBBY-READY" log line, if it appeared.</summary>
    private static int Launch(string[] command, string data, string script, out double? seconds)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1).Concat(new[] { "--data-dir", Path.Combine(data, "game"), "--script", script })) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        var clock = Stopwatch.StartNew();
        double? at = null;
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains("LOBBY-READY", StringComparison.Ordinal) && at == null) at = clock.Elapsed.TotalSeconds;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000)) { p.Kill(true); seconds = null; return -1; }
        p.WaitForExit();
        seconds = at;
        return p.ExitCode;
    }
}
