using System.Diagnostics;
using Nebula.Bench.Battle;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Scenes;
using Nebula.Game.Shell;

namespace Nebula.Bench.Infinite;

/// <summary>
/// A deep Infinite run on the headless host: "Battle_Infinite" from wave 101 of the Cadet category (past the first tier
/// step, in the section of the most ships: waves of up to 5, a crowd every tenth, the next wave arriving while the
/// last ships of the one before still explode) against a level-100 squad in automatic control, which lasts,
/// simulated at 60 steps per game second as fast as the machine allows, timed from the first wave's arrival.
/// Reports game seconds per wall second beside the campaign battle's (the "battle" benchmark's stage, same process,
/// same rounds); goal: at least the campaign's speed. Each round chains runs until --seconds game seconds are timed,
/// after untimed runs while the runtime optimises the code.
/// Options: --seconds N per round (default 120), --rounds N (default 5), --category C (default 0), --wave W (default
/// 101), --level L squad level (default 100), --warmup-seconds N (default 3), --no-reference (the deep run alone, to
/// profile it).
/// </summary>
public sealed class InfiniteBenchmark : IBenchmark
{
    public string Name => "infinite";
    public string Description => "Headless deep Infinite run (wave 101+) vs the campaign battle (game s per wall s)";

    public int Run(string[] args)
    {
        var seconds = BenchTools.Option(args, "--seconds", 120);
        var rounds = BenchTools.Option(args, "--rounds", 5);
        var category = Math.Clamp(BenchTools.Option(args, "--category", 0, zeroAllowed: true), 0, 3);
        var wave = BenchTools.Option(args, "--wave", 101, zeroAllowed: true);
        var level = BenchTools.Option(args, "--level", 100);
        var warmup = BenchTools.Option(args, "--warmup-seconds", 3, zeroAllowed: true);
        // For profiling: the deep run alone.
        var alone = args.Contains("--no-reference");
        if (ContentLocator.FindContentFolder(AppContext.BaseDirectory) is not { } content || !File.Exists(Path.Combine(content, "manifest.txt")))
        {
            Console.Error.WriteLine("the generated art is missing (build src/Nebula.App or run ./test once): without it no shot ever hits");
            return 1;
        }
        Console.WriteLine($"Infinite {SpecialsSelectorManager.CategoryName(category)} from wave {wave}, squad level {level}, against the 20-enemy campaign stage (squad level 20); {seconds} game s a round, median of {rounds}");
        var warm = Stopwatch.StartNew();
        var seed = 500;
        while (warm.Elapsed.TotalSeconds < warmup)
        {
            InfiniteRun(category, wave, level, seed++, 30);
            if (!alone) BattleBenchmark.Battle(20, false, seed++);
        }

        var deep = new List<(double speed, double ms, string note)>();
        var campaign = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            double game = 0, wall = 0, alive = 0;
            int frames = 0, runs = 0, cleared = 0, most = 0;
            long bytes = 0;
            while (game < seconds)
            {
                var x = InfiniteRun(category, wave, level, 1000 + r * 100 + runs++, seconds - game);
                game += x.game;
                wall += x.wall;
                frames += x.frames;
                alive += x.aliveSum;
                cleared += x.cleared;
                most = Math.Max(most, x.most);
                bytes += x.allocated;
            }
            deep.Add((game / wall, wall * 1000 / Math.Max(1, frames),
                $"{runs} runs, {cleared} waves cleared, {alive / Math.Max(1, frames):0.0} ships on the field on average, {most} at most, {bytes / 1024.0 / Math.Max(1, frames):0.0} KB allocated a frame"));
            double cg = 0, cw = 0;
            var b = 0;
            while (cg < seconds && !alone)
            {
                var c = BattleBenchmark.Battle(20, false, 2000 + r * 100 + b++);
                cg += c.game;
                cw += c.wall;
            }
            campaign.Add(alone ? double.NaN : cg / cw);
        }
        var mid = deep.OrderBy(x => x.speed).ElementAt(deep.Count / 2);
        var camp = campaign.Order().ElementAt(campaign.Count / 2);
        Console.WriteLine();
        Console.WriteLine($"{"run",-26} {"game s/wall s",14} {"ms/frame",10}  note");
        Console.WriteLine($"{"deep Infinite run",-26} {mid.speed,14:N0} {mid.ms,10:0.000}  {mid.note}; rounds {deep.Min(x => x.speed):N0}-{deep.Max(x => x.speed):N0}");
        Console.WriteLine($"{"campaign battle",-26} {camp,14:N0} {1000 / 60.0 / camp,10:0.000}  rounds {campaign.Min():N0}-{campaign.Max():N0}");
        Console.WriteLine($"ratio deep Infinite / campaign speed: {mid.speed / camp:0.00}x (goal: at least 1)");
        return 0;
    }

    /// <summary>One run from the given wave until it ends or <paramref name="limit"/> game seconds, timed from the first ships' arrival.</summary>
    private static (double game, double wall, int frames, double aliveSum, int most, int cleared, long allocated) InfiniteRun(int category, int wave, int level, int seed, double limit)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(seed), RenderEvery = 0 });
        GameScenes.RegisterAll(host.Scenes);
        var d = SaveDataController.GetSaveData();
        d.userLevel = 100;
        d.characters.Clear();
        foreach (var so in new[] { 0, 1, 2 }) d.characters.Add(new Character(so) { level = level, stars = 3 });
        SaveDataController.SaveToFile();
        var scene = InfiniteLaunch.Prepare(category, new[] { 0, 1, 2 }, auto: true, out _, wave);
        host.LoadScene(scene!);
        host.Step();
        // The opening: nothing to simulate but the clock.
        host.RunUntil(() => CombatEnemyController.Active.Count > 0 || BattleController.PhaseEnded, 10);
        var manager = EngineObject.FindObjectOfType<InfiniteModeManager>()!;
        var start = host.ElapsedSeconds;
        var frames = 0;
        double alive = 0;
        var most = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (host.ElapsedSeconds - start < limit && !BattleController.PhaseEnded)
        {
            host.StepFrame();
            frames++;
            var n = CombatEnemyController.Active.Count;
            alive += n;
            if (n > most) most = n;
        }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (host.ElapsedSeconds - start, sw.Elapsed.TotalSeconds, frames, alive, most, manager.CurrentWave - wave, allocated);
    }
}
