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
/// Options: --seconds N game seconds per round (default 60), --rounds N (default 3), --level L squad level (default 20),
/// --warmup N untimed whole battles first (default 8), so the figure is the steady speed, not the runtime's first
/// optimisation passes over a run that lasts a fraction of a second.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    public string Name => "battle";
    public string Description => "Headless battle simulation speed of a 20-enemy stage (game s per wall s)";

    public int Run(string[] args)
    {
        var seconds = BenchTools.Option(args, "--seconds", 60);
        var rounds = BenchTools.Option(args, "--rounds", 3);
        var level = BenchTools.Option(args, "--level", 20);
        var warmup = OptionOrZero(args, "--warmup", 8);
        if (ContentLocator.FindContentFolder(AppContext.BaseDirectory) is not { } content || !File.Exists(Path.Combine(content, "manifest.txt")))
        {
            Console.Error.WriteLine("the generated art is missing (build src/Nebula.App or run ./test once): without it no shot ever hits");
            return 1;
        }
        Console.WriteLine($"20-enemy stage, squad level {level}, {seconds} game s x {rounds} rounds (median) after {warmup} untimed battles");
        for (var w = 0; w < warmup; w++) Round(seconds, level, w % 2 == 1, 1000 + w);
        Console.WriteLine();
        Console.WriteLine($"{"run",-34} {"game s/wall s",14} {"ms/frame",10}  note");
        foreach (var render in new[] { false, true })
        {
            var results = new List<(double speed, double ms, string note)>();
            for (var r = 0; r < rounds; r++) results.Add(Round(seconds, level, render, r));
            var mid = results.OrderBy(x => x.speed).ElementAt(results.Count / 2);
            Console.WriteLine($"{(render ? "simulate + draw list every frame" : "simulate only"),-34} {mid.speed,14:N0} {mid.ms,10:0.000}  {mid.note}");
        }
        return 0;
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

    private static (double speed, double ms, string note) Round(int seconds, int level, bool render, int round)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { InMemorySettings = true, Random = new SeededRandom(100 + round), RenderEvery = render ? 1 : 0 });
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
        host.StepSeconds(0.5f); // warm up: templates built, first frames run

        var start = host.ElapsedSeconds;
        var frames = 0;
        var sw = Stopwatch.StartNew();
        while (host.ElapsedSeconds - start < seconds && !BattleController.PhaseEnded)
        {
            host.StepFrame();
            frames++;
        }
        sw.Stop();
        var game = host.ElapsedSeconds - start;
        var c = EngineObject.FindObjectOfType<BattleController>();
        var note = $"{frames:N0} frames, {c?.GetKilledEnemies() ?? 0} destroyed{(BattleController.PhaseEnded ? ", ended" : "")}";
        return (game / sw.Elapsed.TotalSeconds, sw.Elapsed.TotalMilliseconds / Math.Max(1, frames), note);
    }

    private static int OptionOrZero(string[] args, string name, int dflt)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= 0 ? v : dflt;
    }

}
