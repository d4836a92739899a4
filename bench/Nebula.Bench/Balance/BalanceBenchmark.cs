using System.Diagnostics;
using System.Globalization;
using Nebula.Game.Data;
using Nebula.Game.Modes;

namespace Nebula.Bench.Balance;

/// <summary>
/// Plays the campaign as a steady player would (see <see cref="CampaignRun"/>) once per seed and prints, per
/// world, the first-try and overall win rates, the average battle time left on a win, the tries beyond the
/// retry budget (grinding), the player level and party level reached, and the roster size; then the wall time.
/// Options: --seeds N runs (default 3, seeds 1..N), --worlds A-B (default 0-4), --retries N tries per stage
/// before it counts as grinding (default 3), --grind N further tries before the run gives up (default 30),
/// --stages N stages per world (default 20), --level-cap L buys upgrades only up to hero level L (1: none), --verbose prints every battle, --log shows the game's log.
/// Then the Infinite mode: at the end of each world, and after the campaign with the party raised to 60..100 (a
/// player who kept upgrading), --infinite-runs N runs per category (default 3; 0 skips it): the waves reached and the
/// share of runs that pay (5 waves or more).
/// Needs the generated art (the battle figures are built from it): build src/Nebula.App or run ./test once.
/// </summary>
public sealed class BalanceBenchmark : IBenchmark
{
    public string Name => "balance";
    public string Description => "Campaign played by a steady player: win rate, time left, player level per world";

    public int Run(string[] args)
    {
        var seeds = Option(args, "--seeds", 3);
        var retries = Option(args, "--retries", 3);
        var grind = Option(args, "--grind", 30);
        var stages = Math.Min(20, Option(args, "--stages", 20));
        var (from, to) = Worlds(args);
        var verbose = args.Contains("--verbose");
        var inv = CultureInfo.InvariantCulture;

        Console.WriteLine($"worlds {from}-{to}, {stages} stages each, {seeds} seed(s), retry budget {retries}, grind limit {grind}, hero level cap {Option(args, "--level-cap", SaveData.maxCharacterLevel)}");
        var sw = Stopwatch.StartNew();
        var all = new List<(int seed, CampaignRun.Summary summary, List<BattleRecord> battles, bool done)>();
        var infiniteRuns = Option(args, "--infinite-runs", 3);
        // Checkpoint (world number, or the party level after the campaign), category → waves of every run.
        var infinite = new SortedDictionary<int, (string label, List<int> party, List<int>[] cats)>();
        void Probe(CampaignRun run, int order, string label)
        {
            if (infiniteRuns == 0) return;
            if (!infinite.TryGetValue(order, out var row))
                infinite[order] = row = (label, new List<int>(), Enumerable.Range(0, 4).Select(_ => new List<int>()).ToArray());
            row.party.Add(InfiniteProbe.SquadLevel());
            for (var c = 0; c < 4; c++) row.cats[c].AddRange(InfiniteProbe.Runs(run.Host, c, infiniteRuns));
        }
        for (var seed = 1; seed <= seeds; seed++)
        {
            CampaignRun run;
            try { run = new CampaignRun(seed, args.Contains("--log")); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            using var _ = run;
            run.LevelCap = Option(args, "--level-cap", SaveData.maxCharacterLevel);
            run.AfterWorld = w => Probe(run, w, $"end of world {w}");
            var done = run.Play(from, to, retries, grind, stages, verbose
                ? r => Console.WriteLine(string.Create(inv, $"  seed {seed} {r.world}-{r.stage,-2} try {r.attempt,2} {(r.won ? "won " : "lost")} left {r.timeLeft,5:F1}s share {r.share:F2} player {r.playerLevel,3} party {r.squadLevel,3} roster {r.roster,2}"))
                : null);
            all.Add((seed, run.Summarize(), run.Battles.ToList(), done));
            if (done && to == 4)
                foreach (var level in new[] { 60, 70, 80, 90, 100 })
                {
                    InfiniteProbe.RaiseParty(level);
                    Probe(run, 10 + level, "after the campaign");
                }
            var s = all[^1].summary;
            Console.WriteLine(string.Create(inv, $"seed {seed}: {(done ? "campaign cleared" : $"stuck at {s.stuckAt}")}, {run.Battles.Count} battles, {s.summons} summons + {s.epicSummons} epic, {s.upgrades} upgrades ({s.goldSpent:N0} gold)"));
        }
        sw.Stop();

        Console.WriteLine();
        Console.WriteLine($"{"world",5} {"battles",8} {"1st try",8} {"win rate",9} {"time left",10} {"over budget",12} {"player lvl",11} {"party lvl",10} {"roster",7}");
        for (var w = from; w <= to; w++)
        {
            var rows = all.SelectMany(a => a.battles).Where(b => b.world == w).ToList();
            if (rows.Count == 0) continue;
            var stagesPlayed = rows.Select(b => (b.stage, b.attempt == 1)).Count(x => x.Item2);
            var firstTry = rows.Count(b => b.attempt == 1 && b.won) / (double)Math.Max(1, stagesPlayed);
            var winRate = rows.Count(b => b.won) / (double)rows.Count;
            var left = rows.Where(b => b.won).Select(b => (double)b.timeLeft).DefaultIfEmpty(0).Average();
            var over = rows.Count(b => b.attempt > retries);
            // The last battle of the world in each run: where the player stands when leaving it.
            var ends = all.Select(a => a.battles.LastOrDefault(b => b.world == w)).Where(b => b.roster > 0).ToList();
            Console.WriteLine(string.Create(inv,
                $"{w,5} {rows.Count,8} {firstTry,8:P0} {winRate,9:P0} {left,9:F1}s {over,12} {ends.Average(b => b.playerLevel),11:F1} {ends.Average(b => b.squadLevel),10:F1} {ends.Average(b => b.roster),7:F1}"));
        }
        // Where the curve is steepest: the stages lost most often, then those won with the least time left.
        var hardest = all.SelectMany(a => a.battles).GroupBy(b => (b.world, b.stage))
            .Select(g => (g.Key, losses: g.Count(b => !b.won), left: g.Where(b => b.won).Select(b => (double)b.timeLeft).DefaultIfEmpty(0).Average()))
            .OrderByDescending(x => x.losses).ThenBy(x => x.left).Take(5).ToList();
        Console.WriteLine();
        Console.WriteLine("hardest stages: " + string.Join(", ", hardest.Select(h =>
            string.Create(inv, $"{h.Key.world}-{h.Key.stage} ({h.losses} lost, {h.left:F0}s left)"))));
        if (infinite.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"Infinite, {infiniteRuns} run(s) per category and seed, no power-ups: median waves (range), share of runs that pay");
            Console.WriteLine($"{"checkpoint",-30} {"Cadet",16} {"Lieutenant",16} {"Captain",16} {"Voyager",16}");
            foreach (var (label, party, cats) in infinite.Values)
                Console.WriteLine($"{label + ", party " + party.Average().ToString("0", inv),-30} " + string.Join(" ", cats.Select(Cell)));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"wall time {sw.Elapsed.TotalSeconds:F1} s ({all.Sum(a => a.battles.Count)} battles)"));
        return all.All(a => a.done) ? 0 : 1;
    }

    /// <summary>"median (min-max) paying%".</summary>
    private static string Cell(List<int> waves)
    {
        if (waves.Count == 0) return $"{"-",16}";
        var sorted = waves.Order().ToList();
        var pays = waves.Count(w => w >= InfiniteRewards.MinWaves) * 100 / waves.Count;
        return $"{$"{sorted[sorted.Count / 2]} ({sorted[0]}-{sorted[^1]}) {pays}%",16}";
    }

    private static (int from, int to) Worlds(string[] args)
    {
        var i = Array.IndexOf(args, "--worlds");
        if (i < 0 || i + 1 >= args.Length) return (0, 4);
        var parts = args[i + 1].Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], out var one)) return (Math.Clamp(one, 0, 4), Math.Clamp(one, 0, 4));
        if (parts.Length == 2 && int.TryParse(parts[0], out var a) && int.TryParse(parts[1], out var b))
            return (Math.Clamp(Math.Min(a, b), 0, 4), Math.Clamp(Math.Max(a, b), 0, 4));
        return (0, 4);
    }

    private static int Option(string[] args, string name, int dflt)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v >= 0 ? v : dflt;
    }
}
