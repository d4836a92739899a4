/*
 * Times seven variants of writing or encoding one save record and prints their medians side by
 * side. Run builds the record in a temporary data folder, calls the variants once untimed, then
 * goes through them in nine rounds, with Time giving one mean per variant and round. The cost of
 * each part is read by comparing variants that differ in one step, such as the same write with and
 * without the flush. The reward variants change the live record as they run, while the plain and
 * crash-safe writes reuse bytes encoded once at the start.
 */
using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Data;

namespace Nebula.Bench.Save;

/// <summary>
/// The crash-safe save of a 300-hero record against one plain write of the same bytes, with the parts
/// of the difference: serialising and scrambling, the backup copy and rename, and the flush to disk; and a battle's
/// rewards paid in one write against one write per amount.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save";
    public string Description => "SaveToFile of a 300-hero record vs one File.WriteAllBytes of the same bytes; a battle's rewards in one write vs five";

    public int Run(string[] args)
    {
        // Only a positive integer as the first argument is accepted; a missing, malformed, zero or
        // negative one falls back to 200.
        var iterations = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        var folder = Path.Combine(Path.GetTempPath(), "nebula-bench-save-" + Guid.NewGuid().ToString("N"));
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = folder, Http = new FakeHttp(), LogToConsole = false, InMemorySettings = true, ContentRoots = Array.Empty<string>() });
        try
        {
            var data = SaveDataController.GetSaveData();
            // The fixed seed gives the same heroes on each run, so figures from separate runs
            // describe the same record.
            var rng = new System.Random(7);
            // Upper bounds of Next are exclusive: indexes run from 0 to 20, levels from 1 to 100
            // and stars from 3 to 6.
            for (var i = 0; i < 300; i++)
                data.characters.Add(new Character(rng.Next(21)) { level = rng.Next(1, 101), stars = rng.Next(3, 7) });
            data.gold = 123456;
            SaveDataController.SaveToFile();

            // Encoded once, outside the timed calls, so that the plain and crash-safe variants
            // measure writing alone.
            var bytes = SaveFile.Encode(data);
            var plainPath = Path.Combine(folder, "plain.json");
            var noFlushPath = Path.Combine(folder, "noflush.json");

            // Warm up every path once before timing.
            SaveDataController.SaveToFile();
            File.WriteAllBytes(plainPath, bytes);
            SaveFile.Write(noFlushPath, bytes, durable: false);
            _ = SaveFile.Encode(data);

            // A battle's rewards: one write for all of them, against one write per amount as the facades do alone.
            var state = PlayerState.Current;
            // Credits the same five amounts of 1 as RewardEach, which leaves the number of writes
            // as the difference between the two.
            void RewardOnce() => state.CreditReward(1, 1, 1, 1, 1);
            void RewardEach()
            {
                EconomySaveDataController.AddOrangeGems(1);
                EconomySaveDataController.AddDNA(1);
                EconomySaveDataController.AddGold(1);
                EconomySaveDataController.AddMatter(1);
                SaveDataController.AddExperience(1);
            }
            RewardOnce();
            RewardEach();

            // Rounds interleave the variants so disk noise spreads over all of them; the median round counts.
            var variants = new (string name, Action run)[]
            {
                ("save", SaveDataController.SaveToFile),
                ("reward", RewardOnce),
                ("rewardEach", RewardEach),
                ("plain", () => File.WriteAllBytes(plainPath, bytes)),
                ("encode", () => SaveFile.Encode(data)),
                ("noflush", () => SaveFile.Write(noFlushPath, bytes, durable: false)),
                ("flush", () => SaveFile.Write(noFlushPath, bytes, durable: true)),
            };
            // An odd count gives the median a single middle sample.
            const int rounds = 9;
            // Integer division rounds down: 200 iterations make 22 per round. The lower limit of 1
            // keeps a small request from timing nothing, so 5 iterations still run once in each
            // round.
            var perRound = Math.Max(1, iterations / rounds);
            var samples = variants.ToDictionary(v => v.name, _ => new List<double>());
            for (var r = 0; r < rounds; r++)
                foreach (var (name, run) in variants)
                    samples[name].Add(Time(perRound, run));
            // With nine rounds this takes index 4 of the sorted means, the fifth of nine, so a few
            // rounds slowed by other disk work don't shift the figure.
            double Median(string name) => samples[name].Order().ElementAt(rounds / 2);
            var save = Median("save");
            var plain = Median("plain");
            var encode = Median("encode");
            var safeNoFlush = Median("noflush");
            var safeFlush = Median("flush");
            var reward = Median("reward");
            var rewardEach = Median("rewardEach");
            // Replaces the requested count with the one really run, for the report: 22 in each of
            // 9 rounds is 198, not 200.
            iterations = perRound * rounds;

            Console.WriteLine($"record: 300 heroes, {bytes.Length:N0} bytes on disk; {iterations} runs each");
            Console.WriteLine($"  SaveToFile (encode + temp + flush + backup + rename)   {save,9:F3} ms");
            Console.WriteLine($"  File.WriteAllBytes of the same bytes                   {plain,9:F3} ms");
            Console.WriteLine($"  ratio SaveToFile / WriteAllBytes                       {save / plain,9:F1} x");
            Console.WriteLine("  where the difference goes:");
            Console.WriteLine($"    encode (JSON + scramble + UTF-8)                     {encode,9:F3} ms");
            Console.WriteLine($"    crash-safe write without the flush                   {safeNoFlush,9:F3} ms  ({safeNoFlush / plain:F1} x plain)");
            Console.WriteLine($"    crash-safe write with the flush                      {safeFlush,9:F3} ms  ({safeFlush / plain:F1} x plain)");
            // Derived from two medians rather than timed, so disk noise goes into it from both
            // sides.
            Console.WriteLine($"    the flush to disk itself                             {safeFlush - safeNoFlush,9:F3} ms");
            Console.WriteLine("  a battle's rewards (gold, matter, DNA, orange gems, experience):");
            Console.WriteLine($"    paid in one batch, one write                         {reward,9:F3} ms");
            Console.WriteLine($"    one write per amount                                 {rewardEach,9:F3} ms  ({rewardEach / reward:F1} x)");
            return 0;
        }
        finally
        {
            // The context is closed before its data folder is removed. A folder that can't be
            // deleted because of an I/O error is left behind without failing the benchmark.
            ctx.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Mean milliseconds per call.</summary>
    private static double Time(int iterations, Action action)
    {
        // One stopwatch spans the whole batch, which spreads the timer's own cost over the calls.
        // The count must be above zero because it is the divisor; the caller's lower limit of 1
        // ensures that.
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) action();
        return sw.Elapsed.TotalMilliseconds / iterations;
    }
}
