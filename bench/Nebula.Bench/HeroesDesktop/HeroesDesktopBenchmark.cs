/*
 * Measures the hero panel idle and during a held upgrade, in a real window. Run is both parent and
 * child: the parent starts one child process per round and keeps the round with the fastest
 * upgrading frames, and the child calls RunScreen and prints nine numbers on a RESULT line.
 * RunScreen prepares a save in a temporary folder, then drives the window from the BeforeStep
 * callback, a small state machine that samples times, queues scripted input and finally reads the
 * save back. StepTimer supplies the update part of each frame, and its value is read one step
 * later.
 */
using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Upgrade;

namespace Nebula.Bench;

/// <summary>
/// The hero screen in the window while the upgrade button is held through a hero's 99 upgrades (level 1 to 100, a
/// tap at each evolution as a player gives it), every upgrade written to the save; against the same screen idle.
/// Frame times are whole frames (update, draw and present), vsync and the frame cap off. Runs in a child process.
/// </summary>
public sealed class HeroesDesktopBenchmark : IBenchmark
{
    public string Name => "heroes-desktop";
    public string Description => "frame time of the hero panel while holding the upgrade button through 99 upgrades vs idle, in the window";

    private const string Panel = "Canvas/Centre/HeroesCardsController/HeroPanel";
    /// <summary>
    /// Both paths must match the object hierarchy of the scene: the run waits in its first phase
    /// until Panel is found, and Press looks the button up by this one.
    /// </summary>
    private const string Button = Panel + "/Content/Details/Upgrade/UpgradeButton";

    public int Run(string[] args)
    {
        var roster = BenchTools.Option(args, "--roster", 60);
        var idleFrames = BenchTools.Option(args, "--frames", 300);
        // The child exits with 3 when no fonts are found and with 1 when the run gave no complete
        // result.
        if (Array.IndexOf(args, "--child") >= 0)
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            var r = RunScreen(roster, idleFrames, fonts);
            if (r == null) return 1;
            // The parent reads these by position, so their order must stay that of the array
            // RunScreen returns. The invariant culture keeps the decimal point the same on both
            // sides.
            Console.WriteLine("RESULT " + string.Join(' ', r.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))));
            return 0;
        }

        var rounds = BenchTools.Option(args, "--rounds", 3);
        Console.WriteLine($"heroes-desktop: {roster} heroes, {idleFrames} idle frames, then the button held from level 1 to 100; 1920x1080 target, vsync and frame cap off");
        double[]? best = null;
        for (var round = 0; round < rounds; round++)
        {
            var r = BenchTools.RunChild(new[] { Name, "--child", "--roster", Num(roster), "--frames", Num(idleFrames) }, Name);
            if (r == null) return 1;
            Console.WriteLine(F($"  round {round + 1}: frame idle {r[0]:0.00} / holding {r[1]:0.00} ms; update idle {r[2]:0.000} / holding {r[3]:0.000} / upgrading {r[4]:0.000} ms (p99 {r[5]:0.000}); {r[6]:0} upgrades in {r[7]:0.0} s, level on disk {r[8]:0}"));
            // Index 4 is the median update of the frames that upgraded; all figures in the summary
            // come from that one round, not from the best of each column.
            if (best == null || r[4] < best[4]) best = r;
        }
        Console.WriteLine(F($"  whole frame (median)           : idle {best![0],7:0.00} ms, holding {best[1],7:0.00} ms = {best[1] / best[0]:0.00}x"));
        Console.WriteLine(F($"  update of a frame (median)     : idle {best[2],7:0.000} ms, holding {best[3],7:0.000} ms"));
        Console.WriteLine(F($"  update of a frame that upgrades: {best[4],7:0.000} ms (p99 {best[5]:0.000}), the write and all it sets off included = {best[4] / best[2]:0.00}x idle"));
        Console.WriteLine($"  best of {rounds} by the upgrading frames; the level read back from the file after the last upgrade: {best[8]:0}");
        return 0;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString delays the formatting, so the numbers inside use a decimal point
    /// whatever the machine's locale.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ends the timing of a frame's update: the last system of the frame's end.</summary>
    private sealed class StepTimer : WorldSystem
    {
        /// <summary>
        /// Restarted in BeforeStep and read in EndOfFrame, so LastMs covers the update without the
        /// drawing and presenting.
        /// </summary>
        public readonly Stopwatch Clock = new();
        public double LastMs;
        public override int Order => int.MaxValue;
        public override void EndOfFrame(Nebula.Engine.World world) => LastMs = Clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Median frame idle and holding; median update idle, holding, upgrading; p99 upgrading; upgrades; seconds; level on disk.</summary>
    private static double[]? RunScreen(int rosterSize, int idleFrames, FontFiles fonts)
    {
        // A folder of its own gives each run a fresh save and is deleted at the end.
        var dir = Directory.CreateTempSubdirectory("nebula-bench-heroes-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        var idle = new List<double>();
        var hold = new List<double>();
        var idleStep = new List<double>();
        var holdStep = new List<double>();
        var upgradeSteps = new List<double>();
        var timer = new StepTimer();
        var frame = new Stopwatch();
        var holdClock = new Stopwatch();
        // 0 opens the panel, 1 samples idle frames, 2 samples the hold, 3 reads the save and asks
        // to exit, 4 does nothing while the window closes.
        var phase = 0;
        var settle = 0;
        var upgradesAtHold = 0;
        var lastUpgrades = 0;
        // Pending input, played one action per step, so a press and its release fall in different
        // frames.
        var steps = new Queue<Action<ScriptedInput>>();
        int? onDisk = null;
        try
        {
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, MaxFps = 1000, Fonts = fonts });
            HeroesUpgrader? upgrader = null;
            host.Ready += h =>
            {
                var bootstrap = new Nebula.Game.Shell.GameBootstrap();
                bootstrap.Start(ctx, new GameStartInfo(dir, null, false, _ => null));
                var d = SaveDataController.GetSaveData();
                d.campaignInfo = d.summonInfo = d.heroesInfo = d.fusionInfo = d.galleryInfo = true;
                d.lastDailyDatetime = SaveDates.ToLongDate(ctx.Clock.UtcNow);
                d.dailyAmount = 1;
                // Phase 2 ends when the hero reaches the maximum level, so these balances have to
                // cover whatever the upgrades cost on the way.
                d.gold = d.matter = 100_000_000;
                d.DNA = 1_000_000;
                d.charactersCapacity = rosterSize + 10;
                d.characters.Clear();
                // The hero to raise sorts first in the grid (highest definition); the rest fill the roster.
                d.characters.Add(new Character(20));
                // Definitions 0 to 19 stay below the raised hero's 20, with levels 1 to 60 and 3
                // to 5 stars: i = 61 gives definition 1, level 2, 4 stars.
                for (var i = 1; i < rosterSize; i++) d.characters.Add(new Character(i % 20) { level = 1 + i % 60, stars = 3 + i % 3 });
                // The prepared roster is written before the scene that shows it is loaded.
                SaveDataController.SaveToFile();
                SceneManager.LoadSceneNow(Nebula.Game.Shell.SceneNames.Heroes);
            };
            host.BeforeStep += dt =>
            {
                // The time between two calls of this callback is one whole frame, presenting
                // included. The first call reads zero because the stopwatch has not started yet.
                var elapsed = frame.Elapsed.TotalMilliseconds;
                frame.Restart();
                // The update just measured belongs to the frame before this one.
                var step = timer.LastMs;
                timer.Clock.Restart();
                // Checked on each step, so the timer joins the world on the first step that finds
                // it missing.
                if (ctx.World.GetSystem<StepTimer>() == null) ctx.World.AddSystem(timer);
                var world = ctx.World;
                var upgrades = SaveDataController.GetSaveData().a_totalUpgrades;
                switch (phase)
                {
                    case 0:
                        // Opened, settled, then the first card's panel.
                        if (++settle == 60 && HostQueries.Find(world, "Canvas/Centre/HeroesCardsController/Grid/Viewport/Content/Card0", false) is { } card)
                            Click(host, world, card, steps);
                        // The card is clicked on step 60; waiting past step 120 leaves the panel
                        // time to open before idle sampling begins.
                        if (settle > 120 && HostQueries.Find(world, Panel, false) != null)
                        {
                            upgrader = HostQueries.Find(world, Panel + "/Content", false)!.GetComponent<HeroesUpgrader>();
                            phase = 1;
                        }
                        break;
                    case 1:
                        idle.Add(elapsed);
                        idleStep.Add(step);
                        // The step that takes the last idle sample falls through to start the hold
                        // at once.
                        if (idle.Count < idleFrames) break;
                        phase = 2;
                        // One value is kept to count the upgrades of the whole hold, the other to
                        // notice a change from step to step.
                        upgradesAtHold = lastUpgrades = upgrades;
                        holdClock.Start();
                        Press(host, world, steps);
                        break;
                    case 2:
                        hold.Add(elapsed);
                        holdStep.Add(step);
                        // The counter is read before this step's update, so a change since the
                        // last call was made by the update that step has just timed.
                        if (upgrades != lastUpgrades) upgradeSteps.Add(step);
                        lastUpgrades = upgrades;
                        if (upgrader == null || upgrader._currentLevel >= SaveData.maxCharacterLevel)
                        {
                            holdClock.Stop();
                            // The release is queued, and phase 3 waits for the queue to empty
                            // before reading the file.
                            steps.Enqueue(s => s.Release());
                            phase = 3;
                            break;
                        }
                        // The hold stops in front of an evolution: let go, tap it, hold again.
                        if (steps.Count == 0 && upgrader._evolution && upgrader._clickingCr == null && upgrader._held)
                        {
                            steps.Enqueue(s => s.Release());
                            steps.Enqueue(s => s.Press());
                            steps.Enqueue(s => s.Release());
                            steps.Enqueue(s => s.Press());
                        }
                        break;
                    case 3:
                        if (steps.Count > 0) break;
                        // Read from the file, not from memory, to show that the last upgrade
                        // reached the disk. Index 0 is the hero added first; a failed read leaves
                        // null, which voids the run.
                        onDisk = SaveFile.TryRead(SaveDataController.FilePath, out _)?.characters[0].level;
                        // From here the variable holds the number of upgrades made during the
                        // hold, which is what the result reports.
                        lastUpgrades = upgrades - upgradesAtHold;
                        host.RequestExit();
                        phase = 4;
                        break;
                }
                // Runs after the switch, so the first action queued in this step is played in this
                // step.
                if (steps.Count > 0) steps.Dequeue()(host.Scripted);
            };
            host.Run();
        }
        finally
        {
            // The host is disposed on leaving the try block, so the order is host, context, then
            // folder.
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        // An empty series would make Median index an empty list, so an incomplete run returns null
        // and the child exits with 1.
        if (idle.Count == 0 || hold.Count == 0 || upgradeSteps.Count == 0 || onDisk == null) return null;
        return new[]
        {
            Median(idle), Median(hold), Median(idleStep), Median(holdStep), Median(upgradeSteps), P99(upgradeSteps),
            lastUpgrades, holdClock.Elapsed.TotalSeconds, onDisk.Value,
        };

        void Press(DesktopHost host, Nebula.Engine.World world, Queue<Action<ScriptedInput>> queue)
        {
            var target = HostQueries.Find(world, Button, false)!;
            // The point is worked out when the press is queued, not when it is played. No release
            // is queued, which is what makes it a hold.
            var p = HostQueries.TargetPoint(world, target)!.Value;
            queue.Enqueue(s => { s.MoveTo(p); s.Press(); });
        }
    }

    private static void Click(DesktopHost host, Nebula.Engine.World world, GameObject target, Queue<Action<ScriptedInput>> steps)
    {
        var p = HostQueries.TargetPoint(world, target)!.Value;
        steps.Enqueue(s => { s.MoveTo(p); s.Press(); });
        steps.Enqueue(s => s.Release());
    }

    /// <summary>
    /// Needs at least one value. For an even count it takes the upper of the two middle values: of
    /// 4, the third smallest.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static double P99(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // With 99 upgrades the index is (int)98.01 = 98, the slowest of them; it takes more than
        // 100 samples before the slowest one is left out.
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];
    }
}
