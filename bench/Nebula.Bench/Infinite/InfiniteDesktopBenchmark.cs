/*
 * Compares two figures by starting child processes: the parent part of Run alternates a bare-loop
 * child and a deep-run child each round, keeps the lowest frame time of each and prints their
 * ratio. The deep-run child is this same class started with --child, which goes to RunDeep and
 * reports on one RESULT line. RunDeep works through two host callbacks: Ready fills the save
 * record and loads the battle, then BeforeStep waits for the crowd, counts frames and asks the
 * host to exit. The callbacks share the stopwatch, the frame counter and the result as captured
 * locals.
 */
using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Data;
using Nebula.Game.Modes;

namespace Nebula.Bench.Infinite;

/// <summary>
/// A deep Infinite run in the window: "Battle_Infinite" from wave 110 of the Cadet category (a crowd of ships, then
/// waves of up to 5) against a level-100 squad in automatic control, drawn through the desktop host at 1920×1080
/// with vsync off, timed from the moment the crowd is on the field; against the bare MonoGame loop of the
/// desktop benchmark. Each side runs in its own child process. Goal: at most 1.25× the bare loop's frame time.
/// Options: --frames N (default 300), --rounds N (default 3), --category C, --wave W.
/// </summary>
public sealed class InfiniteDesktopBenchmark : IBenchmark
{
    public string Name => "infinite-desktop";
    public string Description => "frame time of a deep Infinite run (wave 110+) in the window vs the bare MonoGame loop";

    public int Run(string[] args)
    {
        var frames = BenchTools.Option(args, "--frames", 300);
        // Out-of-range categories are pulled to the nearest end, so 7 becomes 3.
        var category = Math.Clamp(BenchTools.Option(args, "--category", 0, zeroAllowed: true), 0, 3);
        var wave = BenchTools.Option(args, "--wave", 110, zeroAllowed: true);
        // The child measures once and leaves before the round loop. Its exit code is 3 without
        // fonts, 1 without a measurement and 0 otherwise.
        if (args.Contains("--child"))
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            var (ms, alive, bullets) = RunDeep(category, wave, frames, fonts);
            // The invariant culture keeps the decimal point whatever the machine's locale. The
            // order of the three values matters, because the parent reads them by index.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {ms:0.000} {alive} {bullets}"));
            return double.IsNaN(ms) ? 1 : 0;
        }

        Console.WriteLine($"infinite-desktop: {SpecialsSelectorManager.CategoryName(category)} from wave {wave}, {frames} frames from the moment the wave is on the field, 1920x1080 target, vsync off");
        var rounds = BenchTools.Option(args, "--rounds", 3);
        // Starting at the largest double lets the first round replace both values. The two
        // minimums are kept apart, so the final ratio may pair a bare figure from one round with a
        // deep figure from another.
        double bestBare = double.MaxValue, bestDeep = double.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var bare = BenchTools.RunChild(new[] { "desktop", "--child", "bare", "--frames", frames.ToString(CultureInfo.InvariantCulture) }, "desktop bare");
            var deep = BenchTools.RunChild(new[] { Name, "--child", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--category", category.ToString(CultureInfo.InvariantCulture), "--wave", wave.ToString(CultureInfo.InvariantCulture) }, Name);
            // One failed child ends the whole run, since a round with only one side has no ratio.
            if (bare == null || deep == null) return 1;
            Console.WriteLine($"  round {r + 1}: bare {bare[0]:0.00} ms, deep run {deep[0]:0.00} ms ({deep[1]:0} ships alive, {deep[2]:0} bullets in the air)");
            bestBare = Math.Min(bestBare, bare[0]);
            bestDeep = Math.Min(bestDeep, deep[0]);
        }
        // Frames per second is 1000 divided by the milliseconds per frame: 4 ms gives 250 fps.
        Console.WriteLine($"  bare MonoGame loop : {bestBare,8:0.00} ms/frame  {1000 / bestBare,7:0.0} fps (best of {rounds})");
        Console.WriteLine($"  deep Infinite run  : {bestDeep,8:0.00} ms/frame  {1000 / bestDeep,7:0.0} fps (best of {rounds})");
        Console.WriteLine($"  ratio deep run/bare frame time: {bestDeep / bestBare:0.00}x (goal: at most 1.25x)");
        return 0;
    }

    /// <summary>
    /// Returns the mean milliseconds per frame with the ship and bullet counts sampled on the way;
    /// the time is NaN when the run ended before enough frames were counted.
    /// </summary>
    private static (double ms, int alive, int bullets) RunDeep(int category, int wave, int frames, FontFiles fonts)
    {
        var dir = Directory.CreateTempSubdirectory("nebula-bench-infinite-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        var sw = new Stopwatch();
        // Stays null until the last frame is counted, which is how an early exit is told from a
        // measurement.
        double? result = null;
        var measured = 0;
        var alive = 0;
        var bullets = 0;
        try
        {
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, Fonts = fonts });
            host.Ready += h =>
            {
                var bootstrap = new Nebula.Game.Shell.GameBootstrap();
                bootstrap.Start(ctx, new GameStartInfo(dir, null, false, _ => null));
                var d = SaveDataController.GetSaveData();
                // Emptying the list first puts the three new heroes at positions 0 to 2, the
                // numbers passed to Prepare below.
                d.characters.Clear();
                foreach (var so in new[] { 5, 9, 13 }) d.characters.Add(new Character(so) { level = 100, stars = 3 });
                var scene = InfiniteLaunch.Prepare(category, new[] { 0, 1, 2 }, auto: true, out var error, wave);
                if (scene == null || SceneManager.LoadSceneNow(scene) == null)
                {
                    Console.Error.WriteLine(error ?? "no Infinite scene");
                    h.RequestExit();
                }
            };
            host.BeforeStep += _ =>
            {
                // A battle that ends too early leaves the result null, so the child exits with 1
                // instead of reporting a mean over fewer frames.
                if (BattleController.PhaseEnded) { host.RequestExit(); return; }
                if (!sw.IsRunning)
                {
                    if (ctx.World.ActiveScene.name != "Battle_Infinite") return;
                    // The wave on the field: most of its ships past the right edge's entry.
                    var onField = CombatEnemyController.Active.Count(e => !e.IsDead && e.transform.position.X < 9.5f);
                    if (onField < 6) return;
                    // The starting call returns without counting, so each later call closes one
                    // full frame. With 300 frames the clock stops on the 300th call after this
                    // one, having covered 300 intervals.
                    sw.Start();
                    return;
                }
                measured++;
                // Sampled once, a third of the way in: at frame 100 of 300. The scan itself falls
                // inside the timed span.
                if (measured == frames / 3)
                {
                    alive = CombatEnemyController.Active.Count(e => !e.IsDead);
                    bullets = EngineObject.FindObjectsOfType<BulletInstance>().Count;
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
            // Runs after the host has been disposed at the end of the try block, and before the
            // context's data folder is deleted.
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return (result ?? double.NaN, alive, bullets);
    }
}
