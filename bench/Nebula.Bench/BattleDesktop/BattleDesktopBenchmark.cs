/*
 * Times a crowded battle scene in the desktop window and sets its frame time beside that of a
 * plain MonoGame loop. Without --child, Run starts one child process per measurement and keeps the
 * lowest time of each side; with --child it plays the battle in RunBattle and prints a RESULT line
 * for the parent to parse. RunBattle is driven by host events: Ready loads the scene, then
 * BeforeStep waits for the crowd, times the frames and asks the host to exit, so its locals are
 * the state those callbacks share.
 */
using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Engine.Testing;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Bench;

/// <summary>
/// The busiest moment of a campaign battle in the window: a 20-enemy stage once its hordes are in, with bars,
/// bullets, damage numbers and explosions, drawn through the desktop host at 1920×1080 with vsync off; against the bare
/// MonoGame loop of the desktop benchmark. Each side runs in its own child process.
/// </summary>
public sealed class BattleDesktopBenchmark : IBenchmark
{
    public string Name => "battle-desktop";
    public string Description => "frame time of a 20-enemy battle at its busiest in the window vs the bare MonoGame loop";

    public int Run(string[] args)
    {
        var frames = Arg(args, "--frames", 300);
        var world = Arg(args, "--world", 2);
        var stage = Arg(args, "--stage", 20);
        var childAt = Array.IndexOf(args, "--child");
        if (childAt >= 0)
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            // No RESULT line is printed on this path, so RunChild in the parent yields null and
            // the parent's Run ends with 1.
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            var (ms, alive, bullets) = RunBattle(world, stage, frames, fonts);
            // RunChild splits this line on spaces and parses it with the invariant culture, so the
            // order is a contract: the parent reads battle[0] as ms, [1] as enemies alive and [2]
            // as bullets.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {ms:0.000} {alive} {bullets}"));
            return 0;
        }

        Console.WriteLine($"battle-desktop: world {world} stage {stage}, {frames} frames from the moment a full horde is on the field, 1920x1080 target, vsync off");
        var rounds = Arg(args, "--rounds", 3);
        double bestBare = double.MaxValue, bestBattle = double.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            // The bare loop is measured again in each round, right before the battle, so that both
            // sides meet similar machine load.
            var bare = Child(new[] { "desktop", "--child", "bare", "--frames", frames.ToString(CultureInfo.InvariantCulture) });
            var battle = Child(new[] { Name, "--child", "battle", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--world", world.ToString(CultureInfo.InvariantCulture), "--stage", stage.ToString(CultureInfo.InvariantCulture) });
            if (bare == null || battle == null) return 1;
            Console.WriteLine($"  round {r + 1}: bare {bare[0]:0.00} ms, battle {battle[0]:0.00} ms ({battle[1]:0} enemies alive, {battle[2]:0} bullets in the air)");
            bestBare = Math.Min(bestBare, bare[0]);
            bestBattle = Math.Min(bestBattle, battle[0]);
        }
        // Frames per second are 1000 divided by the milliseconds per frame: 8 ms gives 125.0 fps.
        Console.WriteLine($"  bare MonoGame loop : {bestBare,8:0.00} ms/frame  {1000 / bestBare,7:0.0} fps (best of {rounds})");
        Console.WriteLine($"  battle, busiest    : {bestBattle,8:0.00} ms/frame  {1000 / bestBattle,7:0.0} fps (best of {rounds})");
        Console.WriteLine($"  ratio battle/bare frame time: {bestBattle / bestBare:0.00}x");
        return 0;
    }

    private static (double ms, int alive, int bullets) RunBattle(int world, int stage, int frames, FontFiles fonts)
    {
        var dir = Directory.CreateTempSubdirectory("nebula-bench-battle-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, Http = new FakeHttp(), InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        var sw = new Stopwatch();
        // Stays null until all frames are timed, which is how the end of the method tells a
        // finished run from one cut short.
        double? result = null;
        var measured = 0;
        double? openedAt = null;
        var alive = 0;
        var bullets = 0;
        try
        {
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, Fonts = fonts });
            host.Ready += h =>
            {
                var bootstrap = new Nebula.Game.Shell.GameBootstrap();
                bootstrap.Start(ctx, new GameStartInfo(dir, null, false, _ => null));
                var scene = BattleLaunch.Prepare(world, stage, null, auto: false, out var error);
                if (scene == null || SceneManager.LoadSceneNow(scene) == null)
                {
                    Console.Error.WriteLine(error ?? "no battle scene");
                    h.RequestExit();
                }
            };
            host.BeforeStep += _ =>
            {
                // Checked first on each step: a battle that ends early closes the window and
                // leaves the result null.
                if (BattleController.PhaseEnded) { host.RequestExit(); return; }
                if (!sw.IsRunning)
                {
                    if (ctx.World.ActiveScene.name != "Battle") return;
                    // Only the first step inside the battle scene sets this, so the 10 s limit
                    // counts game time from the scene's opening.
                    openedAt ??= Time.timeAsDouble;
                    // The busiest moment: a full horde on the field (or, failing that, 10 s in).
                    var onField = EngineObject.FindObjectsOfType<CombatEnemyController>().Count(e => !e.IsDead && e.transform.position.X < 9.5f);
                    if (onField < 4 && Time.timeAsDouble - openedAt < 10.0) return;
                    // Started in this hook and stopped in the same hook exactly `frames` calls
                    // later, so the span holds whole frames, drawing included.
                    sw.Start();
                    return;
                }
                measured++;
                // The crowd is counted once, halfway through (step 150 of 300), because the
                // searches are themselves part of the timed span.
                if (measured == frames / 2)
                {
                    alive = EngineObject.FindObjectsOfType<CombatEnemyController>().Count(e => !e.IsDead);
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
            // The host was disposed on leaving the try block, so the context closes after it, and
            // the data folder is deleted last.
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        // NaN stands for a battle that ended before its frames were all measured.
        return (result ?? double.NaN, alive, bullets);
    }

    private static int Arg(string[] args, string name, int dflt)
    {
        // A missing name, a missing or unreadable value and a negative number all give the
        // default; zero is accepted.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= 0 ? v : dflt;
    }

    /// <summary>
    /// The label for error messages joins the benchmark name and the word after --child, such as
    /// "desktop bare", so callers must pass at least three arguments.
    /// </summary>
    private static double[]? Child(string[] args) => BenchTools.RunChild(args, $"{args[0]} {args[2]}");
}
