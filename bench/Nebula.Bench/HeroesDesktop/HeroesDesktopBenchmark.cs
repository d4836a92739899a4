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
    private const string Button = Panel + "/Content/Details/Upgrade/UpgradeButton";

    public int Run(string[] args)
    {
        var roster = BenchTools.Option(args, "--roster", 60);
        var idleFrames = BenchTools.Option(args, "--frames", 300);
        if (Array.IndexOf(args, "--child") >= 0)
        {
            var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
            if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
            var r = RunScreen(roster, idleFrames, fonts);
            if (r == null) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RESULT {r.Value.idle:0.000} {r.Value.idleP99:0.000} {r.Value.hold:0.000} {r.Value.holdP99:0.000} {r.Value.upgradeFrame:0.000} {r.Value.upgrades} {r.Value.seconds:0.00} {r.Value.onDisk}"));
            return 0;
        }

        var rounds = BenchTools.Option(args, "--rounds", 3);
        Console.WriteLine($"heroes-desktop: {roster} heroes, {idleFrames} idle frames, then the button held from level 1 to 100; 1920x1080 target, vsync and frame cap off");
        double[]? best = null;
        for (var round = 0; round < rounds; round++)
        {
            var r = BenchTools.RunChild(new[] { Name, "--child", "--roster", Num(roster), "--frames", Num(idleFrames) }, Name);
            if (r == null) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: idle {r[0]:0.00} ms (p99 {r[1]:0.00}), holding {r[2]:0.00} ms (p99 {r[3]:0.00}), frames with an upgrade {r[4]:0.00} ms; {r[5]:0} upgrades in {r[6]:0.0} s, level on disk {r[7]:0}"));
            if (best == null || r[2] < best[2]) best = r;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  idle hero panel      : {best![0],8:0.00} ms/frame (p99 {best[1]:0.00})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  holding the button   : {best[2],8:0.00} ms/frame (p99 {best[3]:0.00})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames that upgrade  : {best[4],8:0.00} ms/frame (each writes the save)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio holding/idle   : {best[2] / best[0]:0.00}x, upgrade frame/idle {best[4] / best[0]:0.00}x (best of {rounds} by holding)"));
        return 0;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static (double idle, double idleP99, double hold, double holdP99, double upgradeFrame, int upgrades, double seconds, int onDisk)?
        RunScreen(int rosterSize, int idleFrames, FontFiles fonts)
    {
        var dir = Directory.CreateTempSubdirectory("nebula-bench-heroes-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        var idle = new List<double>();
        var hold = new List<double>();
        var upgradeFrames = new List<double>();
        var frame = new Stopwatch();
        var holdClock = new Stopwatch();
        var phase = 0;
        var settle = 0;
        var upgradesAtHold = 0;
        var lastUpgrades = 0;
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
                d.gold = d.matter = 100_000_000;
                d.DNA = 1_000_000;
                d.charactersCapacity = rosterSize + 10;
                d.characters.Clear();
                // The hero to raise sorts first in the grid (highest definition); the rest fill the roster.
                d.characters.Add(new Character(20));
                for (var i = 1; i < rosterSize; i++) d.characters.Add(new Character(i % 20) { level = 1 + i % 60, stars = 3 + i % 3 });
                SaveDataController.SaveToFile();
                SceneManager.LoadSceneNow(Nebula.Game.Shell.SceneNames.Heroes);
            };
            host.BeforeStep += dt =>
            {
                var elapsed = frame.Elapsed.TotalMilliseconds;
                frame.Restart();
                var world = ctx.World;
                var upgrades = SaveDataController.GetSaveData().a_totalUpgrades;
                switch (phase)
                {
                    case 0:
                        // Opened, settled, then the first card's panel.
                        if (++settle == 60 && HostQueries.Find(world, "Canvas/Centre/HeroesCardsController/Grid/Viewport/Content/Card0", false) is { } card)
                            Click(host, world, card, steps);
                        if (settle > 120 && HostQueries.Find(world, Panel, false) != null)
                        {
                            upgrader = HostQueries.Find(world, Panel + "/Content", false)!.GetComponent<HeroesUpgrader>();
                            phase = 1;
                        }
                        break;
                    case 1:
                        idle.Add(elapsed);
                        if (idle.Count < idleFrames) break;
                        phase = 2;
                        upgradesAtHold = lastUpgrades = upgrades;
                        holdClock.Start();
                        Press(host, world, steps);
                        break;
                    case 2:
                        hold.Add(elapsed);
                        if (upgrades != lastUpgrades) upgradeFrames.Add(elapsed);
                        lastUpgrades = upgrades;
                        if (upgrader == null || upgrader._currentLevel >= SaveData.maxCharacterLevel)
                        {
                            holdClock.Stop();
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
                        onDisk = SaveFile.TryRead(SaveDataController.FilePath, out _)?.characters[0].level;
                        lastUpgrades = upgrades - upgradesAtHold;
                        host.RequestExit();
                        phase = 4;
                        break;
                }
                if (steps.Count > 0) steps.Dequeue()(host.Scripted);
            };
            host.Run();
        }
        finally
        {
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        if (idle.Count == 0 || hold.Count == 0 || onDisk == null) return null;
        return (idle.Average(), P99(idle), hold.Average(), P99(hold), upgradeFrames.Count == 0 ? double.NaN : upgradeFrames.Average(),
            lastUpgrades, holdClock.Elapsed.TotalSeconds, onDisk.Value);

        void Press(DesktopHost host, Nebula.Engine.World world, Queue<Action<ScriptedInput>> queue)
        {
            var target = HostQueries.Find(world, Button, false)!;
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

    private static double P99(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];
    }
}
