using System.Diagnostics;
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Game.Battle;
using Nebula.Game.Shell;

namespace Nebula.Bench.Memory;

/// <summary>
/// The game's memory. In a child process with the window (textures on the device, which is main memory under
/// software OpenGL): the process's peak working set in the lobby, in the busiest campaign battle (world 2 stage 20)
/// and after every registered screen was opened once. Then a leak check on the headless host: 20 battles of that stage
/// one after another in one game, back to the lobby after each, the managed heap after a full collection and the
/// resident set measured after every battle (goal: no growth from one battle to the next).
/// Options: --battles N (default 20), --battle-frames N window frames of the battle (default 600).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    public const double GoalMb = 400;
    private const int World = 2, Stage = 20;

    public string Name => "memory";
    public string Description => "peak working set in the lobby, the busiest battle and after every screen (window); 20-battle leak check";

    public int Run(string[] args)
    {
        var frames = BenchTools.Option(args, "--battle-frames", 600);
        if (args.Contains("--child")) return Child(frames);
        Console.WriteLine($"memory: window child process (driver {Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "default"}), world {World} stage {Stage}; goal at most {GoalMb:N0} MB");
        var peaks = BenchTools.RunChild(new[] { Name, "--child", "--battle-frames", frames.ToString(CultureInfo.InvariantCulture) }, "memory window");
        if (peaks is not { Length: >= 4 }) return 1;
        Console.WriteLine($"  peak working set in the lobby             : {peaks[0],7:N0} MB");
        Console.WriteLine($"  peak working set in the battle            : {peaks[1],7:N0} MB ({frames} frames from its start)");
        Console.WriteLine($"  peak working set after every screen ({peaks[3]:0} of them): {peaks[2],7:N0} MB");
        Console.WriteLine($"  goal {(peaks.Take(3).Max() <= GoalMb ? "met" : "not met")}: at most {GoalMb:N0} MB");
        return LeakCheck(BenchTools.Option(args, "--battles", 20));
    }

    private static double PeakMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static double ResidentMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The window run: lobby, battle, then every screen; the three peaks on the "RESULT" line.</summary>
    private static int Child(int battleFrames)
    {
        var fonts = FontLocator.Find(Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable));
        if (fonts == null) { Console.Error.WriteLine(FontLocator.MissingMessage); return 3; }
        var dir = Directory.CreateTempSubdirectory("nebula-bench-memory-").FullName;
        var ctx = GameContext.Create(new GameContextOptions { DataFolder = dir, InMemorySettings = true, LogToConsole = false, Random = new SeededRandom(5) });
        double lobby = 0, battle = 0, screens = 0;
        var visited = 0;
        try
        {
            using var host = new DesktopHost(ctx, new DesktopHostOptions { VSync = false, Fonts = fonts });
            var steps = Plan(battleFrames).GetEnumerator();
            host.Ready += _ =>
            {
                new GameBootstrap().Start(ctx, new GameStartInfo(dir, null, false, _ => null));
                SceneManager.LoadSceneNow(SceneNames.Campaign);
            };
            host.BeforeStep += _ =>
            {
                if (!steps.MoveNext()) { host.RequestExit(); return; }
                switch (steps.Current)
                {
                    case "lobby": lobby = PeakMb(); break;
                    case "battle": battle = PeakMb(); break;
                    case "screens": screens = PeakMb(); break;
                    case "visited": visited++; break;
                }
            };
            host.Run();
        }
        finally
        {
            ctx.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {lobby:0.0} {battle:0.0} {screens:0.0} {visited}"));
        return 0;
    }

    /// <summary>What each window frame does, one step a frame; the named steps read the peak.</summary>
    private static IEnumerable<string> Plan(int battleFrames)
    {
        for (var i = 0; i < 120; i++) yield return "";
        yield return "lobby";
        var scene = BattleLaunch.Prepare(World, Stage, null, auto: false, out var error);
        if (scene == null) { Console.Error.WriteLine(error); yield break; }
        SceneManager.LoadSceneNow(scene);
        for (var i = 0; i < battleFrames && !BattleController.PhaseEnded; i++) yield return "";
        yield return "battle";
        foreach (var name in GameContext.Current.World.Registry.Names.OrderBy(n => n, StringComparer.Ordinal).ToList())
        {
            if (SceneManager.LoadSceneNow(name) == null) continue;
            for (var i = 0; i < 30; i++) yield return "";
            yield return "visited";
        }
        SceneManager.LoadSceneNow(SceneNames.Campaign);
        for (var i = 0; i < 30; i++) yield return "";
        yield return "screens";
    }

    /// <summary>Battle after battle in one headless game; the heap and resident set after each, and their growth.</summary>
    private static int LeakCheck(int battles)
    {
        var dir = Directory.CreateTempSubdirectory("nebula-bench-leak-").FullName;
        var heap = new List<double>();
        var resident = new List<double>();
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = dir, InMemorySettings = true, Random = new SeededRandom(7), RenderEvery = 1 });
            new GameBootstrap().Start(host.Context, new GameStartInfo(dir, null, true, _ => null));
            host.LoadScene(SceneNames.Campaign);
            host.StepSeconds(1);
            for (var b = 0; b < battles; b++)
            {
                var scene = BattleLaunch.Prepare(World, Stage, null, auto: false, out var error);
                if (scene == null) { Console.Error.WriteLine(error); return 1; }
                host.LoadScene(scene);
                host.RunUntil(() => BattleController.PhaseEnded, 150);
                host.StepSeconds(1);
                host.LoadScene(SceneNames.Campaign);
                host.StepSeconds(1);
                heap.Add(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
                resident.Add(ResidentMb());
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        // The first battles fill caches (templates, art, compiled code); growth is read over the second half.
        var half = battles / 2;
        double Slope(List<double> xs) => half < 2 ? 0 : (xs[^1] - xs[half]) / (battles - 1 - half);
        Console.WriteLine($"  leak check, {battles} battles headless, back to the lobby after each (heap after a full collection / resident set):");
        Console.WriteLine($"    after battle 1: {heap[0]:0.0} / {resident[0]:N0} MB; battle {half + 1}: {heap[half]:0.0} / {resident[half]:N0} MB; battle {battles}: {heap[^1]:0.0} / {resident[^1]:N0} MB");
        Console.WriteLine($"    growth per battle over the second half: heap {Slope(heap) * 1024:0} KB, resident {Slope(resident) * 1024:0} KB");
        Console.WriteLine($"    heap per battle: {string.Join(" ", heap.Select(h => h.ToString("0.0", CultureInfo.InvariantCulture)))}");
        return 0;
    }
}
