using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nebula.Server;
using Nebula.Server.Hosting;
using Npgsql;

namespace Nebula.Bench.Server;

/// <summary>
/// Loopback load with 64 concurrent clients: a bare Kestrel endpoint returning a constant (the framework's
/// ceiling), crisis boss hits (accounting checked at the end) and 64 KB record pushes, on SQLite (with the largest
/// size of its write-ahead log) and, when a connection is given, on PostgreSQL: in this process, and as one, two
/// and three server processes over one database with the clients spread over them. Each figure and its reference
/// are measured in alternating slices of the same minute, so that a change in the machine's load moves both.
/// </summary>
public sealed class ServerBenchmark : IBenchmark
{
    public string Name => "server";
    public string Description => "game server: boss hits/s and 64 KB pushes/s vs a bare endpoint, SQLite log size, 1-3 PostgreSQL nodes [--seconds N] [--clients N] [--postgres CONN]";

    private int _clients = 64;
    private TimeSpan _duration = TimeSpan.FromSeconds(5);

    public int Run(string[] args)
    {
        // The standalone server runs with server GC (large records make the workstation GC pause often); the rest
        // of the suite keeps its own setting, so this run moves into a child process when needed.
        if (!GCSettings.IsServerGC || Environment.GetEnvironmentVariable("DOTNET_GCLOHThreshold") == null) return RunWithServerGc(args);
        string? postgres = Environment.GetEnvironmentVariable("NEBULA_TEST_POSTGRES");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": _duration = TimeSpan.FromSeconds(double.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--clients": _clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        return RunAsync(postgres).GetAwaiter().GetResult();
    }

    private int RunWithServerGc(string[] args)
    {
        var host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(ServerBenchmark).Assembly.Location);
        psi.ArgumentList.Add(Name);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_gcServer"] = "1";
        // As in the server's own runtime settings: records up to 1 MB stay in the young generation.
        psi.Environment["DOTNET_GCLOHThreshold"] = "100000";
        using var child = Process.Start(psi)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private sealed record Result(string Name, long Requests, double Seconds, double P50Ms, double P99Ms, double CpuMs)
    {
        public double PerSecond => Requests / Seconds;
        /// <summary>This process's processor time per request, clients included: less moved by the machine's load than the rates.</summary>
        public double CpuUsPerRequest => Requests == 0 ? 0 : CpuMs * 1000 / Requests;
    }

    private async Task<int> RunAsync(string? postgres)
    {
        Console.WriteLine($"{Environment.ProcessorCount} cores, {_clients} clients, {_duration.TotalSeconds:0} s per run in slices of {Slice.TotalSeconds:0.#} s, loopback, server GC {GCSettings.IsServerGC}");
        var results = new List<Result>();
        var ok = true;

        await using var bare = await StartBareAsync();
        using var bareHttp = NewHttp(bare.Url);
        var dir = Path.Combine(Path.GetTempPath(), "nebula-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            ok &= await RunStoreAsync("sqlite", new ServerOptions { DataDir = dir }, results, bareHttp);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        if (!string.IsNullOrEmpty(postgres))
        {
            var db = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await PgAsync(postgres, $"CREATE DATABASE {db}");
            var pgDir = Path.Combine(Path.GetTempPath(), "nebula-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                var cs = new NpgsqlConnectionStringBuilder(postgres) { Database = db, MaxPoolSize = Math.Max(_clients, 64) }.ConnectionString;
                ok &= await RunStoreAsync("postgres", new ServerOptions { DataDir = pgDir, PostgresConnection = cs }, results, bareHttp);
            }
            finally
            {
                NpgsqlConnection.ClearAllPools();
                await PgAsync(postgres, $"DROP DATABASE IF EXISTS {db} WITH (FORCE)");
                try { Directory.Delete(pgDir, true); } catch (IOException) { }
            }
            for (var nodes = 1; nodes <= 3; nodes++) ok &= await RunNodesAsync(postgres, nodes, results);
        }
        else
        {
            Console.WriteLine("(PostgreSQL skipped, with its 1, 2 and 3 node rows: give --postgres CONN or set NEBULA_TEST_POSTGRES)");
        }

        var ceiling = results.First(r => r.Name == BareGet).PerSecond;
        Console.WriteLine();
        Console.WriteLine($"{"run",-32} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"vs bare",8} {"cpu µs",7}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-32} {r.PerSecond,10:N0} {r.P50Ms,8:0.00} {r.P99Ms,8:0.00} {r.PerSecond / ceiling,8:0.000} {r.CpuUsPerRequest,7:0}");
        if (_largestLog is { } log)
        {
            // The store's limit, and what a few milliseconds of writes add before the log is started over.
            var bound = Nebula.Server.Storage.SqliteGameStore.LogLimitBytes + 4 * 1024 * 1024;
            Console.WriteLine($"sqlite write-ahead log: largest {Mb(log.Log)} (database {Mb(log.Database)} at the end)");
            Console.WriteLine($"goal sqlite log: <= {Mb(bound)} under load: {(log.Log <= bound ? "met" : "NOT met")}");
            ok &= log.Log <= bound;
        }
        foreach (var r in results.Where(r => r.Name.StartsWith("sqlite", StringComparison.Ordinal) && !r.Name.Contains("store-only", StringComparison.Ordinal)))
        {
            var goal = r.Name.Contains("hit", StringComparison.Ordinal) ? 10_000 : 3_000;
            var met = r.PerSecond >= goal && r.P99Ms < 50;
            Console.WriteLine($"goal {r.Name}: >= {goal:N0}/s and p99 < 50 ms: {(met ? "met" : "NOT met")}");
        }
        // The ratios compare figures measured in the same slices of time; they move with the machine's load less
        // than the figures do, but still move: read them over several runs.
        var hits = results.First(r => r.Name == "sqlite boss hits");
        var pushes = results.First(r => r.Name == "sqlite 64 KB pushes");
        var storePushes = results.First(r => r.Name == "sqlite store-only pushes");
        var barePost = results.First(r => r.Name == BarePost);
        Console.WriteLine($"goal sqlite hits >= 0.3x bare: {hits.PerSecond / ceiling:0.000}x the GET ({hits.PerSecond / barePost.PerSecond:0.000}x the same POST): {(hits.PerSecond >= 0.3 * ceiling ? "met" : "NOT met")}");
        var pushMet = pushes.PerSecond >= 0.8 * storePushes.PerSecond && pushes.P99Ms < 20;
        Console.WriteLine($"goal sqlite pushes >= 0.8x store-only with p99 < 20 ms: {pushes.PerSecond / storePushes.PerSecond:0.00}x, p99 {pushes.P99Ms:0.0} ms: {(pushMet ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private (long Log, long Database)? _largestLog;

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.0} MB";

    private async Task<bool> RunStoreAsync(string kind, ServerOptions o, List<Result> results, HttpClient bare)
    {
        o.RateLimitPerSecond = 0;
        o.RegistrationsPerHour = 0;
        // Every client hits as fast as it can, not once per battle.
        o.CrisisAttackSpacing = TimeSpan.Zero;
        o.DefaultsDir = Path.Combine(Path.GetTempPath(), "nebula-bench-no-defaults");
        await using var server = await GameServerHost.StartAsync(o);
        using var watch = server.Store is Nebula.Server.Storage.SqliteGameStore sqlite ? new LogWatch(sqlite.FilePath) : null;
        try
        {
            return await RunLoadsAsync(kind, server, results, bare);
        }
        finally
        {
            if (watch != null) _largestLog = (watch.Largest, new FileInfo(watch.Database).Length);
        }
    }

    /// <summary>Looks at the size of a SQLite write-ahead log every few milliseconds and keeps the largest.</summary>
    private sealed class LogWatch : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;
        private long _largest;

        public string Database { get; }
        public long Largest => Volatile.Read(ref _largest);

        public LogWatch(string database)
        {
            Database = database;
            var log = new FileInfo(database + "-wal");
            _loop = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    log.Refresh();
                    if (log.Exists && log.Length > _largest) Volatile.Write(ref _largest, log.Length);
                    try { await Task.Delay(5, _stop.Token); } catch (OperationCanceledException) { }
                }
            });
        }

        public void Dispose()
        {
            _stop.Cancel();
            _loop.GetAwaiter().GetResult();
            _stop.Dispose();
        }
    }

    private const string BareGet = "bare constant GET";
    private const string BarePost = "bare hit-shaped POST";

    private async Task<bool> RunLoadsAsync(string kind, RunningServer server, List<Result> results, HttpClient bare)
    {
        using var http = NewHttp(server.BaseUrl);
        var players = new List<(long Id, string Name, string Token)>();
        for (var i = 0; i < _clients; i++) players.Add(await RegisterAsync(http, "bench" + i));
        var bodies = players.Select(p => Form(
            ("username", p.Name), ("quorviid", p.Id.ToString(CultureInfo.InvariantCulture)),
            ("currentuserdata", Record(p.Id, p.Name, 64 * 1024)), ("customname", p.Name), ("totalpoints", Points))).ToArray();
        // The squads on the server bound each player's damage.
        for (var i = 0; i < _clients; i++)
            if (!await PostAsync(http, "KVR/update_user", players[i].Token, bodies[i])) throw new InvalidOperationException("a first push was refused");

        const long total = int.MaxValue;
        var boss = await server.Store.CreateBossAsync(0, total, 0, long.MaxValue / 2, 0);
        var accepted = new long[_clients];
        var bossText = boss.ToString(CultureInfo.InvariantCulture);
        byte[] HitBody(int w, int damage) => Form(("quorviID", players[w].Id.ToString(CultureInfo.InvariantCulture)), ("bossPrimaryID", bossText),
            ("causedDamage", damage.ToString(CultureInfo.InvariantCulture)));
        // The reference is measured beside the hits, with the same clients: a constant GET, and the hit's own request
        // (headers, token, form body) that a bare endpoint reads and answers with a constant.
        // The goal's reference is the one measured beside SQLite; beside another store it carries the store's name.
        var prefix = kind == "sqlite" ? "" : kind + " ";
        results.AddRange(await LoadAsync(_clients,
            (prefix + BareGet, async (_, _) =>
            {
                using var res = await bare.GetAsync("c");
                res.EnsureSuccessStatusCode();
                await res.Content.ReadAsByteArrayAsync();
                return true;
            }),
            (prefix + BarePost, (w, n) => PostAsync(bare, "p", players[w].Token, HitBody(w, 1 + (int)(n * 7919 % 1000)))),
            ($"{kind} boss hits", async (w, n) =>
            {
                var damage = 1 + (int)(n * 7919 % 1000);
                if (!await PostAsync(http, "KVR/add_crisis_attack.php", players[w].Token, HitBody(w, damage))) return false;
                accepted[w] += damage;
                return true;
            })));
        // The same hits straight into the store: on the server's clock like the endpoint's, so that each is a real hit
        // (an attack stamped before the player's last one would be refused as too soon, a cheaper path).
        var direct = new long[_clients];
        results.AddRange(await LoadAsync(_clients, ($"{kind} store-only hits", async (w, _) =>
        {
            var hit = await server.Store.HitBossAsync(boss, players[w].Id, 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 0);
            if (hit.Outcome is not (Nebula.Server.Storage.HitOutcome.Applied or Nebula.Server.Storage.HitOutcome.Killed)) return false;
            direct[w] += hit.Applied;
            return true;
        })));
        var after = await server.Store.GetBossAsync(boss);
        var expected = Math.Max(0, total - accepted.Sum() - direct.Sum());
        var exact = after!.CurrentHp == expected;
        Console.WriteLine($"{kind}: boss accounting {(exact ? "exact" : "WRONG")}: {after.CurrentHp} left, expected {expected} ({after.Hits} hits)");

        // The same writes straight into the store, without HTTP, beside the pushes: how much of the cost is storage.
        // Already checked, as the endpoint hands them on: the store's own cost. The same players, the same store and
        // its durability: each is answered once its batch committed.
        var records = players.Select(p => Encoding.UTF8.GetBytes(Record(p.Id, p.Name, 64 * 1024))).ToArray();
        var checks = records.Select(r => Nebula.Server.Records.SaveDataValidator.Check(r)).ToArray();
        results.AddRange(await LoadAsync(_clients,
            ($"{kind} 64 KB pushes", (w, _) => PostAsync(http, "KVR/update_user", players[w].Token, bodies[w])),
            ($"{kind} store-only pushes", async (w, _) =>
            {
                var p = players[w];
                await server.Store.SaveRecordAsync(new Nebula.Server.Storage.RecordPush(p.Id, p.Name, p.Name, 2000, records[w],
                    DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) { Checked = checks[w] }, 20);
                return true;
            })));
        return exact;
    }

    /// <summary>
    /// <paramref name="nodes"/> standalone server processes over one new database, sharing a token key, with the
    /// clients spread over them in turn: boss hits (accounting checked) and 64 KB pushes.
    /// </summary>
    private async Task<bool> RunNodesAsync(string postgres, int nodes, List<Result> results)
    {
        var label = $"postgres {nodes} node{(nodes == 1 ? "" : "s")}";
        var db = "bench_" + Guid.NewGuid().ToString("N")[..12];
        await PgAsync(postgres, $"CREATE DATABASE {db}");
        // Each node needs a connection for each request it serves at once; all of them stay under max_connections.
        var cs = new NpgsqlConnectionStringBuilder(postgres) { Database = db, MaxPoolSize = (_clients + nodes - 1) / nodes + 4 }.ConnectionString;
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var servers = new List<NodeProcess>();
        var https = new List<HttpClient>();
        try
        {
            var starting = Enumerable.Range(0, nodes).Select(_ => NodeProcess.StartAsync(cs, key)).ToList();
            try
            {
                servers.AddRange(await Task.WhenAll(starting));
            }
            catch
            {
                foreach (var t in starting.Where(t => t.IsCompletedSuccessfully)) t.Result.Dispose();
                throw;
            }
            https.AddRange(servers.Select(n => NewHttp(n.Url)));
            await using var store = new Nebula.Server.Storage.PostgresGameStore(cs);
            // Accounts straight into the database, with tokens signed by the shared key: the per-address
            // registration limit would refuse 64 new accounts from one loopback address.
            var tokens = new Nebula.Server.Security.TokenService(Nebula.Server.Security.TokenService.LoadOrCreateKey(key, null), TimeProvider.System, TimeSpan.FromDays(1));
            var players = new List<(long Id, string Name, string Token)>();
            for (var i = 0; i < _clients; i++)
            {
                var account = await store.CreateAccountAsync("bench" + i, "-", 0);
                players.Add((account.Id, account.Nickname, tokens.Issue(account.Id, account.SessionEpoch).Token));
            }

            // The squads on the server bound each player's damage: every player pushes its record first.
            var bodies = players.Select(p => Form(
                ("username", p.Name), ("quorviid", p.Id.ToString(CultureInfo.InvariantCulture)),
                ("currentuserdata", Record(p.Id, p.Name, 64 * 1024)), ("customname", p.Name), ("totalpoints", Points))).ToArray();
            for (var i = 0; i < _clients; i++)
                if (!await PostAsync(https[i % nodes], "KVR/update_user", players[i].Token, bodies[i])) throw new InvalidOperationException("a first push was refused");

            const long total = int.MaxValue;
            var boss = await store.CreateBossAsync(0, total, 0, long.MaxValue / 2, 0);
            var bossText = boss.ToString(CultureInfo.InvariantCulture);
            var accepted = new long[_clients];
            results.AddRange(await LoadAsync(_clients, ($"{label} hits", async (w, n) =>
            {
                var p = players[w];
                var damage = 1 + (int)(n * 7919 % 1000);
                var body = Form(("quorviID", p.Id.ToString(CultureInfo.InvariantCulture)), ("bossPrimaryID", bossText), ("causedDamage", damage.ToString(CultureInfo.InvariantCulture)));
                if (!await PostAsync(https[w % nodes], "KVR/add_crisis_attack.php", p.Token, body)) return false;
                accepted[w] += damage;
                return true;
            })));
            var after = await store.GetBossAsync(boss);
            var expected = Math.Max(0, total - accepted.Sum());
            var exact = after!.CurrentHp == expected;
            Console.WriteLine($"{label}: boss accounting {(exact ? "exact" : "WRONG")}: {after.CurrentHp} left, expected {expected} ({after.Hits} hits)");

            results.AddRange(await LoadAsync(_clients, ($"{label} 64 KB pushes", (w, _) => PostAsync(https[w % nodes], "KVR/update_user", players[w].Token, bodies[w]))));
            return exact;
        }
        finally
        {
            foreach (var h in https) h.Dispose();
            foreach (var n in servers) n.Dispose();
            NpgsqlConnection.ClearAllPools();
            await PgAsync(postgres, $"DROP DATABASE IF EXISTS {db} WITH (FORCE)");
        }
    }

    /// <summary>The standalone server as a child process on a free loopback port, over PostgreSQL; killed when disposed.</summary>
    private sealed class NodeProcess(Process process, string url) : IDisposable
    {
        public string Url { get; } = url;

        public static async Task<NodeProcess> StartAsync(string connection, string key)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Every client hits as fast as it can, not once per battle, as in this process.
            foreach (var a in new[] { typeof(GameServerHost).Assembly.Location, "--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--attack-spacing", "0",
                         "--defaults", Path.Combine(Path.GetTempPath(), "nebula-bench-no-defaults") })
                psi.ArgumentList.Add(a);
            psi.Environment["NEBULA_POSTGRES"] = connection;
            psi.Environment["NEBULA_TOKEN_KEY"] = key;
            var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                while (true)
                {
                    var line = await p.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line == null)
                    {
                        await p.WaitForExitAsync(timeout.Token);
                        throw new InvalidOperationException($"a server node exited before it listened: {await errors}");
                    }
                    const string marker = "listening on ";
                    var at = line.IndexOf(marker, StringComparison.Ordinal);
                    if (at < 0) continue;
                    _ = p.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    return new NodeProcess(p, line[(at + marker.Length)..].Split(' ')[0]);
                }
            }
            catch
            {
                new NodeProcess(p, "").Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }

    private static readonly TimeSpan Slice = TimeSpan.FromSeconds(1);

    /// <summary>
    /// One worker per client on each side in turn, a slice of time each, until every side had the measured time;
    /// a first round of slices warms up unmeasured. Sides measured together see the same load of the machine.
    /// </summary>
    private async Task<Result[]> LoadAsync(int workers, params (string Name, Func<int, long, Task<bool>> Request)[] sides)
    {
        var latencies = sides.Select(_ => new List<long>(1 << 16)).ToArray();
        var failures = new long[sides.Length];
        var seconds = new double[sides.Length];
        var cpu = new double[sides.Length];
        using var self = Process.GetCurrentProcess();
        var counters = new long[workers];
        var slices = Math.Max(1, (int)Math.Ceiling(_duration / Slice));
        for (var round = -1; round < slices; round++)
        {
            for (var side = 0; side < sides.Length; side++)
            {
                var measured = round >= 0;
                var (_, request) = sides[side];
                var mine = new List<long>[workers];
                var failed = 0L;
                var stop = false;
                var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
                {
                    var list = mine[w] = new List<long>(1024);
                    while (!Volatile.Read(ref stop))
                    {
                        var t0 = Stopwatch.GetTimestamp();
                        var ok = await request(w, counters[w]++);
                        var t1 = Stopwatch.GetTimestamp();
                        // A request still running when the slice ends is not counted.
                        if (Volatile.Read(ref stop)) break;
                        if (ok) list.Add(t1 - t0);
                        else Interlocked.Increment(ref failed);
                    }
                })).ToArray();
                self.Refresh();
                var cpu0 = self.TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                await Task.Delay(Slice);
                Volatile.Write(ref stop, true);
                var elapsed = sw.Elapsed.TotalSeconds;
                self.Refresh();
                var cpu1 = self.TotalProcessorTime;
                await Task.WhenAll(tasks);
                if (!measured) continue;
                seconds[side] += elapsed;
                cpu[side] += (cpu1 - cpu0).TotalMilliseconds;
                failures[side] += failed;
                foreach (var l in mine) latencies[side].AddRange(l);
            }
        }
        var results = new Result[sides.Length];
        for (var side = 0; side < sides.Length; side++)
        {
            var all = latencies[side].ToArray();
            Array.Sort(all);
            double Ms(double q) => all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, q * all.Length)] * 1000.0 / Stopwatch.Frequency;
            var name = sides[side].Name;
            if (failures[side] > 0) Console.WriteLine($"{name}: {failures[side]} requests failed");
            var r = results[side] = new Result(name, all.Length, seconds[side], Ms(0.50), Ms(0.99), cpu[side]);
            Console.WriteLine($"{name}: {r.PerSecond:N0}/s, p50 {r.P50Ms:0.00} ms, p99 {r.P99Ms:0.00} ms, {r.CpuUsPerRequest:0} µs processor time per request");
        }
        return results;
    }

    private static HttpClient NewHttp(string baseUrl) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 512, UseProxy = false })
    {
        BaseAddress = new Uri(baseUrl + "/"),
        Timeout = TimeSpan.FromSeconds(30),
    };

    private static byte[] Form(params (string Key, string Value)[] fields) =>
        Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));

    private static async Task<bool> PostAsync(HttpClient http, string path, string token, byte[] body)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await http.SendAsync(req);
        await res.Content.ReadAsByteArrayAsync();
        return res.IsSuccessStatusCode;
    }

    private static async Task<(long, string, string)> RegisterAsync(HttpClient http, string nickname)
    {
        using var reg = await http.PostAsync("portal/register", new FormUrlEncodedContent([KeyValuePair.Create("nickname", nickname)]));
        using var r = JsonDocument.Parse(await reg.EnsureSuccessStatusCode().Content.ReadAsStringAsync());
        var id = r.RootElement.GetProperty("id").GetString()!;
        var secret = r.RootElement.GetProperty("secret").GetString()!;
        using var sig = await http.PostAsync("portal/signin", new FormUrlEncodedContent([KeyValuePair.Create("id", id), KeyValuePair.Create("secret", secret)]));
        using var s = JsonDocument.Parse(await sig.EnsureSuccessStatusCode().Content.ReadAsStringAsync());
        return (long.Parse(id, CultureInfo.InvariantCulture), nickname, s.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>Total experience of the benchmark records, enough for their level 10.</summary>
    private const string Points = "2000";

    /// <summary>A player record grown to about <paramref name="bytes"/> with a long hero list, as a late-game record is.</summary>
    private static string Record(long id, string name, int bytes)
    {
        var sb = new StringBuilder();
        sb.Append($$"""{"gold":1000,"gems":100,"matter":0,"DNA":250,"userLevel":10,"totalExperience":{{Points}},"userName":"{{name}}","customName":"{{name}}","QuorviID":{{id}},"claimedCodes":[],"characters":[""");
        var first = true;
        while (sb.Length < bytes - 64)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("""{"characterIndexSO":7,"level":55,"stars":3}""");
        }
        return sb.Append("]}").ToString();
    }

    private sealed class Bare(WebApplication app, string url) : IAsyncDisposable
    {
        public string Url { get; } = url;
        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private static async Task<Bare> StartBareAsync()
    {
        var b = WebApplication.CreateSlimBuilder();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        b.Logging.ClearProviders();
        var app = b.Build();
        var ok = "OK"u8.ToArray();
        app.MapGet("/c", (RequestDelegate)(ctx =>
        {
            ctx.Response.ContentType = "text/plain";
            ctx.Response.ContentLength = ok.Length;
            return ctx.Response.Body.WriteAsync(ok).AsTask();
        }));
        // A request shaped like a hit: its body is read whole, then a constant answers.
        app.MapPost("/p", (RequestDelegate)(async ctx =>
        {
            var reader = ctx.Request.BodyReader;
            while (true)
            {
                var read = await reader.ReadAsync();
                reader.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted) break;
            }
            ctx.Response.ContentType = "text/plain";
            ctx.Response.ContentLength = ok.Length;
            await ctx.Response.Body.WriteAsync(ok);
        }));
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Bare(app, url.TrimEnd('/'));
    }

    private static async Task PgAsync(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
