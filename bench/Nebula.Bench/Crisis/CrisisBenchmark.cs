/*
 * Measures crisis battles in two ways: headless, where simulated time is compared with wall time
 * for three bosses, and in a real window, where frame time is compared with the bare MonoGame
 * loop. Run goes through the headless part first, because its slowest boss becomes the one passed
 * to the window part unless --boss is given. The window part starts child processes, each of which
 * comes back into Run with --child, calls Window and prints a RESULT line that the parent reads.
 * Headless steps its host itself, while Window works from the host's Ready and BeforeStep events.
 */
using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Engine.Testing;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Crisis;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Bench.Crisis;

/// <summary>
/// The crisis battle at its busiest: five heroes at level 40 in automatic control (specials fire as they charge)
/// against each boss, Boss2 raising its shields and Boss3 firing its lasers. Headless, every 33 s battle simulated as
/// fast as the machine allows, as a multiple of real time (with and without the draw list); then the busiest boss in
/// the window at 1920×1080, vsync off, against the bare MonoGame loop of the desktop benchmark (goal at most 1.25×).
/// Options: --rounds N battles per boss (default 5), --frames N window frames (default 300), --window-rounds N
/// (default 3), --only headless|window, --boss B the boss of the window run (default: the slowest headless one, or 2).
/// </summary>
public sealed class CrisisBenchmark : IBenchmark
{
    public string Name => "crisis";
    public string Description => "crisis battles: each boss headless (x real time), the busiest in the window vs the bare loop";

    public int Run(string[] args)
    {
        var childAt = Array.IndexOf(args, "--child");
        if (childAt >= 0)
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            var (ms, bullets, fx) = Window(BenchTools.Option(args, "--boss", 2), BenchTools.Option(args, "--frames", 300), fonts);
            // The parent reads these by position: battle[0] is ms, [1] bullets and [2] effects.
            // The invariant culture keeps the decimal point that RunChild parses.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {ms:0.000} {bullets} {fx}"));
            return 0;
        }
        // Only the parent checks for the generated art, before any battle or child process is
        // started.
        if (ContentLocator.FindContentFolder(AppContext.BaseDirectory) is not { } content || !File.Exists(Path.Combine(content, "manifest.txt")))
        {
            Console.Error.WriteLine("the generated art is missing (build src/Nebula.App or run ./test once)");
            return 1;
        }
        var rounds = BenchTools.Option(args, "--rounds", 5);
        var only = BenchTools.Text(args, "--only");
        // Remembers that the boss was named on the command line, so the headless results below do
        // not replace it.
        var forced = Array.IndexOf(args, "--boss") >= 0;
        // Boss numbers start at 0, so zero is accepted. The default of 2 stands when the headless
        // part is skipped and no boss is named.
        var busiest = BenchTools.Option(args, "--boss", 2, zeroAllowed: true);
        if (only != "window")
        {
            // Untimed battles first: the runtime optimises the hot code over the first seconds.
            for (var i = 0; i < 6; i++) Headless(i % 3, render: false, seed: 900 + i);
            Console.WriteLine($"crisis: five heroes at level 40, automatic control, median of {rounds} battles of 33 game s per boss");
            Console.WriteLine($"{"boss",-22} {"simulate only",16} {"ms/frame",9} {"+ draw list",14} {"ms/frame",9}  in the air at the busiest");
            // Any positive frame time beats this start value, so the first boss takes the lead and
            // later ones must be strictly slower to replace it.
            var worst = 0.0;
            for (var boss = 0; boss < 3; boss++)
            {
                // The seed depends on the boss and the round (boss 2, round 3 gives 203), and the
                // draw-list series below reuses it, so both series start from the same seeds and
                // differ in rendering.
                var sim = Enumerable.Range(0, rounds).Select(r => Headless(boss, false, 100 * boss + r)).OrderBy(x => x.speed).ToList();
                var draw = Enumerable.Range(0, rounds).Select(r => Headless(boss, true, 100 * boss + r)).OrderBy(x => x.speed).ToList();
                // Sorted by speed, the middle battle supplies the whole row, so its speed, ms and
                // counts belong together. Five rounds take index 2; an even count takes the faster
                // of the two middle ones.
                var s = sim[rounds / 2];
                var d = draw[rounds / 2];
                Console.WriteLine($"{BossName(boss),-22} {s.speed,15:N0}x {s.ms,9:0.000} {d.speed,13:N0}x {d.ms,9:0.000}  {s.bullets} bullets, {s.effects} effects");
                // Bosses are ranked by frame time with the draw list, the figure closer to what
                // the window run has to do.
                if (d.ms > worst && !forced) { worst = d.ms; busiest = boss; }
            }
        }
        if (only == "headless") return 0;

        var frames = BenchTools.Option(args, "--frames", 300);
        var windowRounds = BenchTools.Option(args, "--window-rounds", 3);
        Console.WriteLine();
        Console.WriteLine($"crisis in the window: {BossName(busiest)}, {frames} frames from the boss's arrival, 1920x1080 target, vsync off");
        double bestBare = double.MaxValue, bestBattle = double.MaxValue;
        for (var r = 0; r < windowRounds; r++)
        {
            // The bare side is the desktop benchmark's own child mode, run with the same number of
            // frames so that the two means cover equal samples.
            var bare = BenchTools.RunChild(new[] { "desktop", "--child", "bare", "--frames", frames.ToString(CultureInfo.InvariantCulture) }, "desktop bare");
            var battle = BenchTools.RunChild(new[] { Name, "--child", "--boss", busiest.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) }, "crisis window");
            // A failed child ends the whole benchmark, as no ratio can be formed from one side;
            // RunChild has already printed which run failed.
            if (bare == null || battle == null) return 1;
            Console.WriteLine($"  round {r + 1}: bare {bare[0]:0.00} ms, crisis {battle[0]:0.00} ms ({battle[1]:0} bullets, {battle[2]:0} effects)");
            // The lowest time of each side is kept separately, so the ratio may pair figures from
            // different rounds.
            bestBare = Math.Min(bestBare, bare[0]);
            bestBattle = Math.Min(bestBattle, battle[0]);
        }
        Console.WriteLine($"  bare MonoGame loop : {bestBare,8:0.00} ms/frame  {1000 / bestBare,7:0.0} fps (best of {windowRounds})");
        Console.WriteLine($"  crisis, busiest    : {bestBattle,8:0.00} ms/frame  {1000 / bestBattle,7:0.0} fps (best of {windowRounds})");
        Console.WriteLine($"  ratio crisis/bare frame time: {bestBattle / bestBare:0.00}x (goal at most 1.25x)");
        return 0;
    }

    private static string BossName(int boss) => boss switch { 0 => "Boss1 (volleys)", 1 => "Boss2 (shields)", _ => "Boss3 (lasers)" };

    /// <summary>One practice crisis battle from the boss's arrival to its end; only those frames are timed.</summary>
    private static (double speed, double ms, int bullets, int effects) Headless(int boss, bool render, int seed)
    {
        // The two series differ only in RenderEvery: 1 when the draw list is wanted, 0 when only
        // the simulation is timed.
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(seed), RenderEvery = render ? 1 : 0 });
        // The scenes must be registered before LoadScene can find the battle by its name.
        GameScenes.RegisterAll(host.Scenes);
        if (CrisisLaunch.Prepare(boss, null, auto: true, out var error) == null) throw new InvalidOperationException(error);
        host.LoadScene(SceneNames.BattleCrisis);
        // Loading, the wait for the boss and the extra 0.6 s all run before the stopwatch starts,
        // so none of them counts in the result.
        host.RunUntil(() => EngineObject.FindObjectOfType<BossCombatController>() != null, 10);
        host.StepSeconds(0.6f);
        var start = host.ElapsedSeconds;
        var frames = 0;
        int bullets = 0, effects = 0;
        var sw = Stopwatch.StartNew();
        // Ends with the battle, or after 60 simulated seconds so that a battle which never
        // finishes cannot hang the benchmark.
        while (!BattleController.PhaseEnded && host.ElapsedSeconds - start < 60)
        {
            host.StepFrame();
            // Searching for objects costs time inside the measured span, so it is done once in 120
            // frames. The maximum is therefore that of the samples, and a short peak between two
            // of them goes unseen.
            if (++frames % 120 == 0)
            {
                bullets = Math.Max(bullets, EngineObject.FindObjectsOfType<BulletInstance>().Count);
                effects = Math.Max(effects, EngineObject.FindObjectsOfType<ParticleSystem>().Count);
            }
        }
        sw.Stop();
        // Speed is game time over wall time: 33 game seconds simulated in 0.5 s give 66x. Max
        // keeps the frame time finite when the battle was over before the first step.
        return ((host.ElapsedSeconds - start) / sw.Elapsed.TotalSeconds, sw.Elapsed.TotalMilliseconds / Math.Max(1, frames), bullets, effects);
    }

    /// <summary>
    /// Plays one battle in a desktop window and returns the mean frame time with the highest
    /// sampled counts. The host owns the loop, so the callbacks hand their findings back through
    /// the locals declared here.
    /// </summary>
    private static (double ms, int bullets, int effects) Window(int boss, int frames, FontFiles fonts)
    {
        var dir = Directory.CreateTempSubdirectory("nebula-bench-crisis-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, Http = new FakeHttp(), InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        var sw = new Stopwatch();
        // Set only once all frames have been timed; an early end of the battle or a failed start
        // leaves it null, and NaN is returned.
        double? result = null;
        var measured = 0;
        int bullets = 0, effects = 0;
        try
        {
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, Fonts = fonts });
            // The game is started and the battle prepared before the scene is loaded. If either
            // step gives no scene, the host is asked to exit.
            host.Ready += h =>
            {
                new GameBootstrap().Start(ctx, new GameStartInfo(dir, null, false, _ => null));
                var scene = CrisisLaunch.Prepare(boss, null, auto: true, out var error);
                if (scene == null || SceneManager.LoadSceneNow(scene) == null)
                {
                    Console.Error.WriteLine(error ?? "no crisis battle scene");
                    h.RequestExit();
                }
            };
            // Declared outside the handler so that the arrival time lasts from one step to the
            // next.
            double? arrived = null;
            host.BeforeStep += _ =>
            {
                if (BattleController.PhaseEnded) { host.RequestExit(); return; }
                if (!sw.IsRunning)
                {
                    if (EngineObject.FindObjectOfType<BossCombatController>() == null) return;
                    // Keeps the time of the first step that finds the boss. The wait below is 1.5
                    // game seconds from then.
                    arrived ??= Time.timeAsDouble;
                    // Measured from a second after the boss is in place: bursts, cycles and specials under way.
                    if (Time.timeAsDouble - arrived < 1.5) return;
                    // Returning right after the start makes the next step number one, so `frames`
                    // steps span exactly that many whole frames.
                    sw.Start();
                    return;
                }
                measured++;
                // With 300 frames the samples fall on steps 60, 120, 180, 240 and 300; with fewer
                // than 60 frames both counts stay zero.
                if (measured % 60 == 0)
                {
                    bullets = Math.Max(bullets, EngineObject.FindObjectsOfType<BulletInstance>().Count);
                    effects = Math.Max(effects, EngineObject.FindObjectsOfType<ParticleSystem>().Count);
                }
                if (measured < frames) return;
                sw.Stop();
                result = sw.Elapsed.TotalMilliseconds / frames;
                host.RequestExit();
            };
            host.Run();
        }
        finally
        {
            // By now the host has been disposed with the try block. The context is closed before
            // its data folder is removed, and a folder that cannot be deleted does not spoil the
            // measurement.
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return (result ?? double.NaN, bullets, effects);
    }
}
