using System.Diagnostics;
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
/// (default 20), --warmup-seconds N least untimed time (default 3), --only sim|draw one of the two rows.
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
        Console.WriteLine($"the process's first battle (code not yet optimised): {cold.game / cold.wall:N0} game s/wall s over {cold.frames:N0} frames; " +
                          $"settled after {warm.Elapsed.TotalSeconds:0.0} s of {seed - 1001} untimed battles");
        Console.WriteLine();
        Console.WriteLine($"{"run",-34} {"game s/wall s",14} {"ms/frame",10}  note");
        foreach (var render in modes)
        {
            var results = new List<(double speed, double ms, string note)>();
            for (var r = 0; r < rounds; r++) results.Add(Round(seconds, level, render, r * 100));
            var mid = results.OrderBy(x => x.speed).ElementAt(results.Count / 2);
            var (slowest, fastest) = (results.Min(x => x.speed), results.Max(x => x.speed));
            Console.WriteLine($"{(render ? "simulate + draw list every frame" : "simulate only"),-34} {mid.speed,14:N0} {mid.ms,10:0.000}  {mid.note}; rounds {slowest:N0}-{fastest:N0}");
        }
        return 0;
    }

    /// <summary>Battles one after another until <paramref name="seconds"/> game seconds are simulated.</summary>
    private static (double speed, double ms, string note) Round(int seconds, int level, bool render, int seed)
    {
        double game = 0, wall = 0;
        int frames = 0, battles = 0, destroyed = 0, ended = 0;
        long allocated = 0;
        while (game < seconds)
        {
            var b = Battle(level, render, seed + battles++);
            game += b.game;
            wall += b.wall;
            frames += b.frames;
            destroyed += b.destroyed;
            allocated += b.allocated;
            if (b.ended) ended++;
        }
        return (game / wall, wall * 1000 / Math.Max(1, frames), $"{battles} battles ({ended} ended), {frames:N0} frames, {destroyed} destroyed, {allocated / 1024.0 / Math.Max(1, frames):0.0} KB allocated a frame");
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
    internal static (double game, double wall, int frames, int destroyed, bool ended, long allocated) Battle(int level, bool render, int seed)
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
        var sw = Stopwatch.StartNew();
        while (host.ElapsedSeconds - start < 120 && !BattleController.PhaseEnded)
        {
            host.StepFrame();
            frames++;
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var c = EngineObject.FindObjectOfType<BattleController>();
        return (host.ElapsedSeconds - start, sw.Elapsed.TotalSeconds, frames, c?.GetKilledEnemies() ?? 0, BattleController.PhaseEnded, allocated);
    }

    /// <summary>The median of the last ten battles is no more than 5 % above the median of the ten before.</summary>
    private static bool Settled(List<double> speeds)
    {
        if (speeds.Count < 20) return false;
        static double Median(IEnumerable<double> xs) => xs.OrderBy(x => x).ElementAt(5);
        return Median(speeds.TakeLast(10)) <= 1.05 * Median(speeds.SkipLast(10).TakeLast(10));
    }

}
