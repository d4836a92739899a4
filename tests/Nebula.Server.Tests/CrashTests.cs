/*
 * Starts the server as a separate process, loads it with pushes from several players, kills it,
 * and opens its database directly to see what survived. Each player pushes records with rising
 * gold, so the gold value serves as a sequence number. The highest acknowledged number per player
 * is kept in memory and compared with the stored versions after the kill. The process must have
 * exited before the store is opened.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Nebula.Server.Storage;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>The standalone server killed with SIGKILL while players push: every acknowledged push is still there.</summary>
public abstract class CrashTests(StoreKind kind)
{
    [StoreFact]
    public async Task A_killed_server_keeps_every_acknowledged_push()
    {
        await using var place = new TestStorePlace(kind);
        var args = new List<string> { "--data-dir", place.DataDir, "--rate-limit", "0", "--defaults", Path.Combine(place.DataDir, "none") };
        if (place.Postgres != null) args.AddRange(["--postgres", place.Postgres]);
        await using var server = await ServerProcess.StartAsync(args);
        var child = server.Process;
        // Holds the last acknowledged gold by player id. It is written only after an OK reply, so
        // it can lag behind the database but not run ahead of it.
        var acked = new ConcurrentDictionary<long, int>();
        var players = new List<Player>();
        try
        {
            using var http = GameClient.NewHttp(server.Url);
            for (var i = 0; i < 8; i++) players.Add(await GameClient.Register(http, "crash" + i));
            using var stop = new CancellationTokenSource();
            var load = players.Select(p => Task.Run(async () =>
            {
                for (var gold = 1; !stop.IsCancellationRequested; gold++)
                {
                    try
                    {
                        var r = await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: gold, bytes: 16 * 1024)));
                        if (r.Ok) acked[p.Id] = gold;
                    }
                    catch (HttpRequestException)
                    {
                        return; // the server is gone
                    }
                    catch (TaskCanceledException)
                    {
                        return;
                    }
                }
            })).ToList();
            // Kill it in the middle of the load: once every player has had a few pushes acknowledged.
            var wait = Stopwatch.StartNew();
            while ((acked.Count < players.Count || acked.Values.Min() < 3) && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(50);
            // Lets the load run on, so the kill lands among pushes rather than right after the
            // condition was met.
            await Task.Delay(300);
            child.Kill();
            await child.WaitForExitAsync();
            // Most loops end through the exception of a broken connection; the flag ends one that
            // is between requests.
            stop.Cancel();
            await Task.WhenAll(load);
        }
        finally
        {
            // Reached with a live process only if something above threw before the kill.
            if (!child.HasExited) child.Kill();
        }

        Assert.Equal(players.Count, acked.Count);
        // The wait above also ends after 30 seconds, so its condition is checked again here.
        Assert.True(acked.Values.Min() >= 3, "the load ran long enough to matter");
        await using var store = kind == StoreKind.Sqlite
            ? (IGameStore)new SqliteGameStore(Path.Combine(place.DataDir, GameStoreFactory.SqliteFileName))
            : new PostgresGameStore(place.Postgres!);
        foreach (var p in players)
        {
            var versions = await store.ListVersionsAsync(p.Id);
            var golds = new HashSet<int>();
            foreach (var v in versions)
            {
                using var doc = JsonDocument.Parse((await store.GetVersionDataAsync(p.Id, v.Id))!);
                golds.Add(doc.RootElement.GetProperty("gold").GetInt32());
            }
            // Pushes of one player run one after another, so the kept versions are the newest ones.
            var last = acked[p.Id];
            var newestKept = golds.Max();
            // More may be stored than was acknowledged: a push can be committed and its reply lost
            // in the kill. Acknowledged 7 and stored 8 is fine, the reverse is a loss.
            Assert.True(newestKept >= last, $"player {p.Id}: acknowledged {last}, stored up to {newestKept}");
            // Older versions are dropped, so the check begins at the oldest that can remain. With
            // 20 versions and a newest of 25 it starts at 25 - 20 + 1 = 6.
            for (var g = Math.Max(1, newestKept - versions.Count + 1); g <= last; g++) Assert.Contains(g, golds);
        }
    }
}

public sealed class SqliteCrashTests() : CrashTests(StoreKind.Sqlite);
public sealed class PostgresCrashTests() : CrashTests(StoreKind.Postgres);
