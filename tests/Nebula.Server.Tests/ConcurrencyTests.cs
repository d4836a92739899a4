/*
 * Fires many requests at one server at the same time, then reads the store directly and checks
 * that the totals match what the replies promised. One test has all clients hit the same boss, the
 * other has one player push many records at once. Clients note the outcome of each hit in
 * thread-safe counters, because the replies are the only evidence of what the server accepted. The
 * sealed classes at the end run the same tests over SQLite and PostgreSQL, each with its own
 * fixture.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

public abstract class ConcurrencyTests<TFixture>(TFixture f) where TFixture : ServerFixture
{
    private const int Clients = 64;

    [StoreFact]
    public async Task Sixty_four_clients_on_one_boss_lose_no_damage_and_kill_it_once()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => f.NewPlayerWithRecord("hit")));
        // One boss that outlives the storm and one that dies in the middle of it.
        foreach (var (total, dies) in new[] { (10_000_000L, false), (300_000L, true) })
        {
            // The storm is at most 64 × 15 hits of up to 999, or 959,040 damage, so ten million HP
            // survives it. The expected total is near 527,000, well past 300,000.
            var boss = await f.Server.Store.CreateBossAsync(0, total, 0, long.MaxValue / 2, 0);
            var accepted = new ConcurrentBag<int>();
            var killReplies = 0;
            var refused = 0;
            await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
            {
                // Seeding with the player's index gives each client the same series of damages on
                // every run; only the interleaving differs.
                var rng = new Random(i);
                for (var k = 0; k < 15; k++)
                {
                    var d = rng.Next(100, 1000);
                    var r = await p.Post("/KVR/add_crisis_attack.php", ("quorviID", p.IdText), ("bossPrimaryID", boss.ToString(CultureInfo.InvariantCulture)),
                        ("causedDamage", d.ToString(CultureInfo.InvariantCulture)));
                    if (r.Ok)
                    {
                        accepted.Add(d);
                        if (r.Text == "OK 0") Interlocked.Increment(ref killReplies);
                    }
                    else
                    {
                        Assert.True(r.Code == 409, r.ToString());
                        Interlocked.Increment(ref refused);
                    }
                }
            })));

            var after = (await f.Server.Store.GetBossAsync(boss))!;
            var sum = accepted.Sum(d => (long)d);
            // HP stops at zero, so the accepted damage may exceed what the boss had.
            Assert.Equal(Math.Max(0, total - sum), after.CurrentHp);
            Assert.Equal(accepted.Count, after.Hits);
            var credited = (await f.Server.Store.GetBossRankingAsync(boss, 1000)).Sum(r => r.Damage);
            // Credit is capped at the HP that was left: with 300 left, a hit of 500 adds 300 to
            // the ranking. The credited sum therefore equals the HP lost, even for the boss that
            // dies.
            Assert.Equal(total - after.CurrentHp, credited);
            if (dies)
            {
                Assert.Equal(1, killReplies);
                Assert.NotNull(after.Killer);
                Assert.True(refused > 0, "hits after the kill are refused");
                // Only the killing hit may overshoot.
                Assert.True(sum - accepted.Min() < total + 1000);
            }
            else
            {
                Assert.Equal(0, killReplies);
                Assert.Equal(0, refused);
            }
        }
    }

    [StoreFact]
    public async Task Concurrent_pushes_of_one_player_keep_every_version()
    {
        var p = await f.NewPlayer("push");
        // Stays below the twenty versions the server keeps per player, so no push may be missing
        // from the list.
        const int pushes = 16;
        var replies = await Task.WhenAll(Enumerable.Range(1, pushes).Select(gold => Task.Run(() =>
            p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: gold, totalExperience: gold, bytes: 8 * 1024))))));
        Assert.All(replies, r => Assert.True(r.Ok, r.ToString()));

        var versions = await f.Server.Store.ListVersionsAsync(p.Id);
        Assert.Equal(pushes, versions.Count);
        var golds = new List<int>();
        foreach (var v in versions)
        {
            using var doc = JsonDocument.Parse((await f.Server.Store.GetVersionDataAsync(p.Id, v.Id))!);
            golds.Add(doc.RootElement.GetProperty("gold").GetInt32());
        }
        // The pushes arrive in no fixed order, so the values are sorted before comparing; a lost
        // or doubled push still shows.
        Assert.Equal(Enumerable.Range(1, pushes), golds.Order());

        // The record served and the ranking row both follow the newest version.
        using var latest = JsonDocument.Parse((await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
        var newest = versions.MaxBy(v => v.Id)!;
        // Each push sent the same number as gold and as total experience, which lets the points of
        // the newest version be compared with the gold in the served record.
        Assert.Equal(newest.TotalPoints, latest.RootElement.GetProperty("gold").GetInt32());
    }
}

public sealed class SqliteConcurrencyTests(SqliteStormFixture f) : ConcurrencyTests<SqliteStormFixture>(f), IClassFixture<SqliteStormFixture>;
public sealed class PostgresConcurrencyTests(PostgresStormFixture f) : ConcurrencyTests<PostgresStormFixture>(f), IClassFixture<PostgresStormFixture>;
