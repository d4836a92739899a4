using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// The shared crisis boss, played by several games at once: each player's game is the app itself in its own process
/// and data folder, headless, driven by a UI script, against one real game server in this process.
/// </summary>
public sealed class CrisisEventTests : IAsyncLifetime
{
    /// <summary>The automatic team of three heroes at level 40 deals about 29,000 to 32,000 to the first boss: one attack cannot bring it down, two do.</summary>
    public const int BossHitPoints = 48_000;

    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-crisis-").FullName;
    private readonly int _port = FreePort();
    private readonly ServerClock _clock = new(new DateTimeOffset(2026, 12, 24, 13, 0, 0, TimeSpan.Zero));
    private RunningServer _server = null!;

    private string Url => $"http://127.0.0.1:{_port}";

    public async Task InitializeAsync() => _server = await StartServer();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private Task<RunningServer> StartServer() => GameServerHost.StartAsync(new ServerOptions
    {
        DataDir = Path.Combine(_dir, "server"), Urls = Url, RateLimitPerSecond = 0, RegistrationsPerHour = 0, Clock = _clock,
    });

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    [Fact]
    public async Task Two_players_share_one_boss_and_a_third_ones_attack_waits_out_the_servers_fall()
    {
        // The current crisis: it opened before every seeded boss.
        var boss = await _server.Store.CreateBossAsync(0, BossHitPoints, 0, Now + 86_400_000, Now);
        var alpha = await NewPlayer("Alpha");
        var bravo = await NewPlayer("Bravo");

        // Both fight it at once.
        var fights = await Task.WhenAll(Run(alpha, Fight(), 180), Run(bravo, Fight(), 180));
        foreach (var f in fights) Assert.True(f.ExitCode == 0, f.ToString());

        var after = (await _server.Store.GetBossAsync(boss))!;
        var ranking = await _server.Store.GetBossRankingAsync(boss, 10);
        var told = string.Join("\n=====\n", fights.Select(f => f.ToString()));
        Assert.True(ranking.Count == 2, told);
        Assert.All(ranking, e => Assert.True(e.Damage > 0, e.ToString()));
        // The shared health fell by exactly what the two were credited, and the ranking orders them.
        Assert.Equal(BossHitPoints - after.CurrentHp, ranking.Sum(e => e.Damage));
        Assert.True(ranking[0].Damage >= ranking[1].Damage);
        Assert.True(after.CurrentHp == 0, told);
        // Exactly one attack took the last hit points, and only that player was paid the kill.
        var killer = after.Killer!.Value;
        Assert.Contains(killer, new long[] { alpha.Id, bravo.Id });
        foreach (var p in new[] { alpha, bravo })
        {
            var d = Record(p);
            var kills = p.Id == killer ? 1 : 0;
            Assert.Equal(kills, d.a_defeatedBosses);
            Assert.Equal(p.EpicBefore + kills * CrisisRewards.KillEpicSummons, d.epicSummonCoins);
            Assert.Equal(new[] { (int)boss }, d.claimableCrisisBosses);
            Assert.Empty(Pending(p));
        }

        // Each claims its reward by place at the next lobby, once however often the lobby opens.
        foreach (var p in new[] { alpha, bravo })
        {
            var before = Record(p);
            var r = await Run(p, Lobby(reward: true), 90);
            Assert.True(r.ExitCode == 0, r.ToString());
            var place = ranking.First(e => e.PlayerId == p.Id).Place;
            var reward = CrisisRewards.ForPlace(place)!;
            var d = Record(p);
            Assert.Empty(d.claimableCrisisBosses);
            Assert.Equal(before.epicSummonCoins + reward._amount, d.epicSummonCoins);
            // The server's copy holds it too.
            var copy = SaveDataController.FromJson((await _server.Store.GetLatestRecordAsync(p.Id))!)!;
            Assert.Equal(d.epicSummonCoins, copy.epicSummonCoins);
        }

        // A third player's battle: the server goes down while it is fought.
        var second = await _server.Store.CreateBossAsync(1, BossHitPoints * 10, 1, Now + 86_400_000, Now);
        var charlie = await NewPlayer("Charlie");
        var output = new StringBuilder();
        // In a window, so the battle runs in real time while the server goes.
        var fight = Start(charlie.DataDir, Fight(queued: true), output, window: true);
        Assert.True(await Until(() => output.ToString().Contains("IN-BATTLE", StringComparison.Ordinal), 120), output.ToString());
        await _server.DisposeAsync();
        Assert.True(await Exit(fight, 120), output.ToString());
        Assert.True(fight.ExitCode == 0, output.ToString());
        var waiting = Assert.Single(Pending(charlie));
        Assert.True(waiting.causedDamage > 0);

        // Back up: the next start sends it, once.
        _server = await StartServer();
        var back = await Run(charlie, Lobby(), 90);
        Assert.True(back.ExitCode == 0, back.ToString());
        Assert.Empty(Pending(charlie));
        var hit = (await _server.Store.GetBossAsync(second))!;
        Assert.Equal(BossHitPoints * 10 - waiting.causedDamage, hit.CurrentHp);
        Assert.Equal(1, hit.Hits);
        Assert.Equal(waiting.causedDamage, (await _server.Store.GetPlayerBossRankAsync(second, charlie.Id))!.Damage);
    }

    // ----- the players -----

    private sealed record Player(string Name, string DataDir, long Id, int EpicBefore);

    /// <summary>Signs a new player in through the game, then gives it the squad of a player some way into the game.</summary>
    private async Task<Player> NewPlayer(string name)
    {
        var dir = Path.Combine(_dir, name);
        var signIn = await Run(dir, $"""
            wait 0.5
            type PortalSignIn/Panel/Nickname {name}
            click PortalSignIn/Panel/OK
            wait-scene Intro 60
            wait 0.6
            click Canvas/Skip
            wait-scene NameEntry
            wait 0.6
            click Canvas/Panel/ConfirmButton
            wait-scene Campaign 60
            wait 1
            """, 120);
        Assert.True(signIn.ExitCode == 0, signIn.ToString());
        var path = Path.Combine(dir, SaveDataController.FileName);
        var d = SaveFile.TryRead(path, out var error) ?? throw new InvalidOperationException(error);
        d.characters.Clear();
        foreach (var so in new[] { 0, 1, 2, 3, 4 }) d.characters.Add(new Character(so) { level = 40 });
        d.campaignInfo = true;
        // Level 5 (automatic control from level 3) with the experience it takes: the server checks the two agree.
        d.userLevel = 5;
        d.currentExperience = 0;
        d.totalExperience = Enumerable.Range(1, 4).Sum(UserLevelGameData.GetRequiredExp);
        d.energy = 15;
        d.saveCounter += 1;
        SaveFile.Write(path, SaveFile.Encode(d));
        return new Player(name, dir, d.QuorviID, d.epicSummonCoins);
    }

    private static SaveData Record(Player p) =>
        SaveFile.TryRead(Path.Combine(p.DataDir, SaveDataController.FileName), out var error) ?? throw new InvalidOperationException(error);

    private static List<CrisisAttack> Pending(Player p)
    {
        var file = Path.Combine(p.DataDir, CrisisAttackQueue.FileName);
        return File.Exists(file) ? System.Text.Json.JsonSerializer.Deserialize<List<CrisisAttack>>(File.ReadAllText(file))! : new List<CrisisAttack>();
    }

    /// <summary>From the lobby to the crisis, the automatic team into battle in automatic control, to the results.</summary>
    private static string Fight(bool queued = false) => $"""
        wait-scene Campaign 60
        wait 1.5
        click Daily/Panel/Window/CloseButton
        wait 0.5
        click Menu/Bar/RightSide/Crisis
        wait-scene CrisisSelector 30
        wait 3
        expect-text Canvas/Boss/StateBox/State ACTIVE
        click Canvas/AutoButton
        click Canvas/BattleButton
        wait-scene Battle_Crisis 30
        wait 1.5
        click Combat/AutoSwitch
        expect-text Combat/AutoSwitch/Text "Auto: ON"
        log IN-BATTLE
        wait-scene BattleResults_Crisis 120
        wait 4
        {(queued ? $"expect-text MainPanel/Note \"{CrisisResultsManager.QueuedNote}\"" : "log RESULTS")}
        """;

    /// <summary>
    /// The lobby, then another of its screens: the daily panel opens with the lobby and starts the claim, whose window
    /// is closed by its OK, then the panel by its close button.
    /// </summary>
    private static string Lobby(bool reward = false) => $"""
        wait-scene Campaign 60
        wait 3
        {(reward ? "click CrisisReward/Holder/Window/OkButton\n        wait 0.5" : "")}
        click Daily/Panel/Window/CloseButton
        wait 0.5
        click Menu/Bar/BottomBar/SummonSlot/SummonButton
        wait-scene Summon 30
        wait 3
        """;

    // ----- the app as a child process -----

    private sealed record Result(int ExitCode, string Output)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}";
    }

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Nebula.App.dll");

    private Process Start(string dataDir, string script, StringBuilder output, bool window = false)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppDll, "--server", Url, "--data-dir", dataDir, "--script", file }) psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("--headless");
        psi.Environment["SDL_VIDEODRIVER"] = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private Task<Result> Run(Player p, string script, int timeoutSeconds) => Run(p.DataDir, script, timeoutSeconds);

    private async Task<Result> Run(string dataDir, string script, int timeoutSeconds)
    {
        var output = new StringBuilder();
        using var process = Start(dataDir, script, output);
        var exited = await Exit(process, timeoutSeconds);
        lock (output) return new Result(exited ? process.ExitCode : -1, output.ToString());
    }

    private static async Task<bool> Exit(Process process, int timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await process.WaitForExitAsync(cts.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return false;
        }
    }

    private static async Task<bool> Until(Func<bool> condition, int timeoutSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(timeoutSeconds))
        {
            if (condition()) return true;
            await Task.Delay(20);
        }
        return condition();
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The server's clock: a fixed day inside a crisis window, going on with real time.</summary>
    private sealed class ServerClock(DateTimeOffset start) : TimeProvider
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();

        public override DateTimeOffset GetUtcNow() => start + _since.Elapsed;
    }
}
