using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Bench.Battle;

/// <summary>
/// The real "Battle" scene on the headless host: a 20-enemy stage (four hordes of five campaign ships) against a
/// squad of three, simulated at 60 steps per game second as fast as the machine allows. Reports game seconds
/// simulated per wall-clock second (goal: 1,000× real time), with and without building the draw list each frame.
/// A battle lasts well under a tenth of a wall second, so each round chains battles until it has simulated
/// --seconds game seconds, and untimed battles run first until their speed stops rising: the runtime compiles its
/// optimised code in the background over the first seconds, and the figure is the steady speed, not those passes
/// (the process's first battle is printed too).
/// Options: --seconds N game seconds per round (default 120), --rounds N (default 5), --level L squad level
/// (default 20), --warmup-seconds N least untimed time (default 3), --only sim|draw one of the two rows,
/// --cold N fresh processes for the first-battle figure (default 3, 0: none), --release DIR the release build
/// to time (default dist/nebula-vanguard-linux-x64 when it exists).
/// A process's first battle is timed in fresh child processes: inside this process the runtime has long compiled
/// the code by the time the rounds run. The release build (ReadyToRun) is timed by its own headless
/// "--battle 1 4", which logs how long the battle's frames took.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    public string Name => "battle";
    public string Description => "Headless battle simulation speed of a 20-enemy stage (game s per wall s)";

    public int Run(string[] args)
    {
        var seconds = BenchTools.Option(args, "--seconds", 120);
        var rounds = BenchTools.Option(args, "--rounds", 5);
        var level = BenchTools.Option(args, "--level", 20);
        var warmup = BenchTools.Option(args, "--warmup-seconds", 3, zeroAllowed: true);
        var only = BenchTools.Text(args, "--only");
        if (args.Contains("--first")) return First(level);
        if (ContentLocator.FindContentFolder(AppContext.BaseDirectory) is not { } content || !File.Exists(Path.Combine(content, "manifest.txt")))
        {
            Console.Error.WriteLine("the generated art is missing (build src/Nebula.App or run ./test once): without it no shot ever hits");
            return 1;
        }
        var modes = only switch
        {
            "sim" => new[] { false },
            "draw" => new[] { true },
            null => new[] { false, true },
            _ => null,
        };
        if (modes == null)
        {
            Console.Error.WriteLine("--only takes sim or draw");
            return 2;
        }
        Console.WriteLine($"20-enemy stage, squad level {level}, {seconds} game s a round, median of {rounds}, after untimed battles");
        Cold(level, BenchTools.Option(args, "--cold", 3, zeroAllowed: true), BenchTools.Text(args, "--release"));
        var warm = Stopwatch.StartNew();
        var seed = 1000;
        var cold = Battle(level, modes[0], seed++);
        // Untimed battles until the speed stops rising: the runtime optimises the hot code in the background over the
        // first seconds. At least --warmup-seconds, at most a minute.
        var speeds = new List<double>();
        while (warm.Elapsed.TotalSeconds < 60 && (warm.Elapsed.TotalSeconds < warmup || !Settled(speeds)))
            foreach (var render in modes)
            {
                var b = Battle(level, render, seed++);
                if (render == modes[0]) speeds.Add(b.game / b.wall);
            }
        Console.WriteLine($"this process's first battle (after the cold figures above warmed nothing): {cold.game / cold.wall:N0} game s/wall s over {cold.frames:N0} frames; " +
                          $"settled after {warm.Elapsed.TotalSeconds:0.0} s of {seed - 1001} untimed battles");
        Console.WriteLine();
        Console.WriteLine($"{"run",-34} {"game s/wall s",14} {"ms/frame",10} {"game s/cpu s",13}  note");
        foreach (var render in modes)
        {
            var results = new List<(double speed, double ms, double cpu, string note)>();
            for (var r = 0; r < rounds; r++) results.Add(Round(seconds, level, render, r * 100));
            var mid = results.OrderBy(x => x.speed).ElementAt(results.Count / 2);
            var cpu = results.Select(x => x.cpu).OrderBy(x => x).ElementAt(results.Count / 2);
            var (slowest, fastest) = (results.Min(x => x.speed), results.Max(x => x.speed));
            Console.WriteLine($"{(render ? "simulate + draw list every frame" : "simulate only"),-34} {mid.speed,14:N0} {mid.ms,10:0.000} {(cpu > 0 ? cpu.ToString("N0") : "-"),13}  {mid.note}; rounds {slowest:N0}-{fastest:N0}");
        }
        return 0;
    }

    /// <summary>Battles one after another until <paramref name="seconds"/> game seconds are simulated.</summary>
    private static (double speed, double ms, double cpu, string note) Round(int seconds, int level, bool render, int seed)
    {
        double game = 0, wall = 0, cpu = 0;
        int frames = 0, battles = 0, destroyed = 0, ended = 0;
        long allocated = 0;
        while (game < seconds)
        {
            var b = Battle(level, render, seed + battles++);
            game += b.game;
            wall += b.wall;
            cpu += b.cpu;
            frames += b.frames;
            destroyed += b.destroyed;
            allocated += b.allocated;
            if (b.ended) ended++;
        }
        return (game / wall, wall * 1000 / Math.Max(1, frames), cpu > 0 ? game / cpu : 0, $"{battles} battles ({ended} ended), {frames:N0} frames, {destroyed} destroyed, {allocated / 1024.0 / Math.Max(1, frames):0.0} KB allocated a frame");
    }

    private static PhaseSO Stage()
    {
        var enemies = new List<PhaseSO.EnemySpawn>();
        for (var i = 0; i < 20; i++)
        {
            var so = Definitions.Load<CharacterSO>("ScriptableObjects/Enemies/" + (i % 13));
            enemies.Add(new PhaseSO.EnemySpawn { enemyName = so?.charName ?? "Ship", enemySO = so, level = 2 + i % 3, isSuper = i % 7 == 6 });
        }
        return new PhaseSO { enemies = enemies.ToArray(), splits = new[] { 5, 5, 5, 5 } };
    }

    /// <summary>One battle from its first frames to its end (or two game minutes); only the frames after the load are timed.</summary>
    internal static (double game, double wall, double cpu, int frames, int destroyed, bool ended, long allocated) Battle(int level, bool render, int seed)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(seed), RenderEvery = render ? 1 : 0 });
        GameScenes.RegisterAll(host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.currentWorld = 1;
        d.currentStage = 4;
        d.characters.Clear();
        foreach (var so in new[] { 0, 1, 2 }) d.characters.Add(new Character(so) { level = level });
        SaveDataController.SaveToFile();
        for (var i = 0; i < 3; i++) PlayerPrefs.SetInt(BattleController.SlotKeyPrefix + i, i);
        host.Context.Resources.Register(PhaseSO.PathOf(1, 4), Stage());
        host.LoadScene(SceneNames.Battle);
        host.StepSeconds(0.5f); // templates built, first frames run

        var start = host.ElapsedSeconds;
        var frames = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpu = BenchTools.ThreadCpuSeconds();
        var sw = Stopwatch.StartNew();
        while (host.ElapsedSeconds - start < 120 && !BattleController.PhaseEnded)
        {
            host.StepFrame();
            frames++;
        }
        sw.Stop();
        var cpuUsed = cpu is { } c0 && BenchTools.ThreadCpuSeconds() is { } c1 ? c1 - c0 : 0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var c = EngineObject.FindObjectOfType<BattleController>();
        return (host.ElapsedSeconds - start, sw.Elapsed.TotalSeconds, cpuUsed, frames, c?.GetKilledEnemies() ?? 0, BattleController.PhaseEnded, allocated);
    }

    /// <summary>Child mode: one battle at the very start of the process, its speed on the "RESULT" line.</summary>
    private static int First(int level)
    {
        var b = Battle(level, false, 1000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {b.game / b.wall} {b.frames}"));
        return 0;
    }

    /// <summary>The first battle of fresh processes: this benchmark's own (compiled as it runs) and the release build's.</summary>
    private static void Cold(int level, int runs, string? releaseDir)
    {
        if (runs == 0) return;
        var own = new List<double>();
        for (var i = 0; i < runs; i++)
            if (BenchTools.RunChild(new[] { "battle", "--first", "--level", level.ToString(CultureInfo.InvariantCulture) }, "first battle") is { Length: > 0 } r)
                own.Add(r[0]);
        if (own.Count > 0)
            Console.WriteLine($"a fresh process's first battle, this build (code compiled as it runs): median {Median(own):N0} game s/wall s (runs {string.Join(", ", own.Select(x => x.ToString("N0")))})");

        var repo = ContentLocator.FindRepositoryRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
        var dir = releaseDir ?? Path.Combine(repo, "dist", "nebula-vanguard-linux-x64");
        var app = Path.Combine(dir, OperatingSystem.IsWindows() ? "Nebula.App.exe" : "Nebula.App");
        if (!File.Exists(app))
        {
            Console.WriteLine($"  (no release build at {dir}: ./release makes one; its first battle is not timed)");
            return;
        }
        var release = new List<double>();
        for (var i = 0; i < runs; i++)
            if (ReleaseFirstBattle(app) is { } speed) release.Add(speed);
        if (release.Count > 0)
            Console.WriteLine($"a fresh process's first battle, release build (ReadyToRun), world 1 stage 4: median {Median(release):N0} game s/wall s (runs {string.Join(", ", release.Select(x => x.ToString("N0")))})");
        else Console.Error.WriteLine("  the release build's battle did not report its time");
    }

    private static readonly Regex Stepped = new(@"battle stepped ([0-9.]+) game s in ([0-9.]+) wall s", RegexOptions.CultureInvariant);

    /// <summary>Runs the release build's headless battle in a fresh data folder; game seconds per wall second of its frames.</summary>
    private static double? ReleaseFirstBattle(string app)
    {
        var data = Directory.CreateTempSubdirectory("nebula-cold-").FullName;
        try
        {
            var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--data-dir", data, "--battle", "1", "4" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(120_000)) { p.Kill(true); return null; }
            _ = err.Result;
            var m = Stepped.Match(output);
            if (p.ExitCode != 0 || !m.Success) return null;
            var wall = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            return wall > 0 ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / wall : null;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> xs) => xs.OrderBy(x => x).ElementAt(xs.Count / 2);

    /// <summary>The median of the last ten battles is no more than 5 % above the median of the ten before.</summary>
    private static bool Settled(List<double> speeds)
    {
        if (speeds.Count < 20) return false;
        static double Median(IEnumerable<double> xs) => xs.OrderBy(x => x).ElementAt(5);
        return Median(speeds.TakeLast(10)) <= 1.05 * Median(speeds.SkipLast(10).TakeLast(10));
    }

}
