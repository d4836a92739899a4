using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Nebula.Server.Storage;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>The SQLite write-ahead log under a sustained write load.</summary>
public sealed class JournalTests
{
    [Fact]
    public async Task The_log_stays_bounded_while_a_reader_keeps_holding_snapshots()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var path = Path.Combine(place.DataDir, GameStoreFactory.SqliteFileName);
        await using var store = new SqliteGameStore(path);
        await store.InitializeAsync(new ServerDefaults(), 0);

        // A reader that is always inside a read transaction: the log can only start over while it waits between two.
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(async () =>
        {
            await using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly }.ToString());
            c.Open();
            var snapshots = 0;
            while (!stop.IsCancellationRequested)
            {
                await using var tx = c.BeginTransaction(deferred: true);
                await using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "SELECT COUNT(*) FROM record_versions";
                cmd.ExecuteScalar();
                await Task.Delay(20);
                tx.Commit();
                snapshots++;
            }
            return snapshots;
        });

        // Records that do not deflate, so that every push writes pages of its own: about six times the limit in all.
        const int writers = 8, pushesEach = 800, recordBytes = 16 * 1024;
        var largest = 0L;
        var written = 0L;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(1, writers).Select(player => Task.Run(async () =>
        {
            var rng = new Random(player);
            var noise = new byte[recordBytes * 3 / 4];
            for (var i = 0; i < pushesEach && clock.Elapsed < TimeSpan.FromSeconds(60); i++)
            {
                rng.NextBytes(noise);
                var data = Convert.ToBase64String(noise);
                await store.SaveRecordAsync(new RecordPush(player, "w", "w", i, data, i), 20);
                Interlocked.Add(ref written, data.Length);
                var size = new FileInfo(path + "-wal").Length;
                InterlockedMax(ref largest, size);
            }
        })));
        stop.Cancel();
        var snapshots = await reader;

        Assert.True(written > 5 * SqliteGameStore.LogLimitBytes, $"only {written} bytes were written");
        Assert.True(snapshots > 10, $"the reader held only {snapshots} snapshots");
        // The limit, and what a few milliseconds of writes add before the log is started over.
        Assert.True(largest < SqliteGameStore.LogLimitBytes + 4 * 1024 * 1024,
            $"the log reached {largest / 1024 / 1024} MB ({written / 1024 / 1024} MB written, {snapshots} reader snapshots)");
    }

    private static void InterlockedMax(ref long target, long value)
    {
        for (var seen = Volatile.Read(ref target); value > seen; seen = Volatile.Read(ref target))
            if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
    }
}
