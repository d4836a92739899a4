using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>
/// Several server processes over one database, as a game with many players runs them: tokens, boss hits, pushes and
/// log-outs through different servers, and the rate limit, which each server keeps for itself.
/// </summary>
public sealed class PostgresClusterTests(ClusterFixture f) : IClassFixture<ClusterFixture>
{
    private const int Nodes = ClusterFixture.Nodes;

    private static Player On(Player p, HttpClient http, string? token = null) => new(http, p.Id, p.Nickname, p.Secret, token ?? p.Token);

    private static async Task<string> SignIn(HttpClient http, Player p)
    {
        var r = await GameClient.Send(http, HttpMethod.Post, "portal/signin", null, [("id", p.IdText), ("secret", p.Secret)]);
        Assert.True(r.Ok, r.ToString());
        return JsonSerializer.Deserialize<SessionDto>(r.Text)!.Token;
    }

    [StoreFact]
    public async Task Servers_started_together_seed_once_and_take_each_others_tokens()
    {
        Assert.Equal(3, f.SeededBosses);

        var p = await f.NewPlayer(0, "tok");
        var fromSecond = await SignIn(f.Http[1], p);
        for (var node = 0; node < Nodes; node++)
        {
            foreach (var token in new[] { p.Token, fromSecond })
            {
                var r = await On(p, f.Http[node], token).Get("/portal/profile");
                Assert.True(r.Ok, $"server {node}: {r}");
                Assert.Contains(p.IdText, r.Text);
            }
        }

        // A server given another key would turn the others' tokens away: it refuses to start instead.
        var otherKey = new Dictionary<string, string>(f.Environment) { ["NEBULA_TOKEN_KEY"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) };
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => f.StartAsync(otherKey));
        Assert.Contains("token key differs", e.Message);
    }

    [StoreFact]
    public async Task Boss_hits_through_all_servers_lose_no_damage_and_kill_once()
    {
        // A player attacks once a battle, with what its pushed squad can deal: many players, one hit each.
        const string squad = """{"characterIndexSO":15,"level":100,"stars":6},{"characterIndexSO":16,"level":100,"stars":6},{"characterIndexSO":17,"level":100,"stars":6}""";
        var players = await Task.WhenAll(Enumerable.Range(0, 60).Select(async i =>
        {
            var p = await f.NewPlayer(i, "hit");
            var pushed = await On(p, f.Http[i % Nodes]).Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, heroes: squad)));
            Assert.True(pushed.Ok, pushed.ToString());
            return p;
        }));
        const long total = 150_000;
        var boss = await f.Store.CreateBossAsync(0, total, 0, long.MaxValue / 2, 0);
        var bossText = boss.ToString(CultureInfo.InvariantCulture);
        var accepted = new ConcurrentBag<int>();
        var kills = 0;
        var refused = 0;
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            // Each player's hit goes to the next server, as a proxy without sticky sessions sends them.
            var d = new Random(i).Next(1_000, 5_000);
            var r = await On(p, f.Http[i % Nodes]).Post("/KVR/add_crisis_attack.php",
                ("quorviID", p.IdText), ("bossPrimaryID", bossText), ("causedDamage", d.ToString(CultureInfo.InvariantCulture)));
            if (r.Ok)
            {
                accepted.Add(d);
                if (r.Text == "OK 0") Interlocked.Increment(ref kills);
            }
            else
            {
                Assert.True(r.Code == 409, r.ToString());
                Interlocked.Increment(ref refused);
            }
        })));

        var after = (await f.Store.GetBossAsync(boss))!;
        Assert.Equal(0, after.CurrentHp);
        Assert.Equal(1, kills);
        Assert.True(refused > 0, "hits after the kill are refused");
        Assert.Equal(accepted.Count, after.Hits);
        Assert.Equal(total, (await f.Store.GetBossRankingAsync(boss, 100)).Sum(r => r.Damage));
        // Only the killing hit may overshoot.
        Assert.True(accepted.Sum() - accepted.Max() < total);
    }

    [StoreFact]
    public async Task Concurrent_pushes_of_one_player_through_different_servers_keep_every_version()
    {
        var p = await f.NewPlayer(0, "push");
        const int pushes = 15;
        var replies = await Task.WhenAll(Enumerable.Range(1, pushes).Select(gold => Task.Run(() =>
            On(p, f.Http[gold % Nodes]).Post("/KVR/update_user",
                GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: gold, bytes: 8 * 1024))))));
        Assert.All(replies, r => Assert.True(r.Ok, r.ToString()));

        var versions = await f.Store.ListVersionsAsync(p.Id);
        var golds = new List<int>();
        foreach (var v in versions)
        {
            using var doc = JsonDocument.Parse((await f.Store.GetVersionDataAsync(p.Id, v.Id))!);
            golds.Add(doc.RootElement.GetProperty("gold").GetInt32());
        }
        Assert.Equal(Enumerable.Range(1, pushes), golds.Order());

        // Every server serves the newest version.
        var newest = versions.MaxBy(v => v.Id)!;
        using var newestDoc = JsonDocument.Parse((await f.Store.GetVersionDataAsync(p.Id, newest.Id))!);
        var newestGold = newestDoc.RootElement.GetProperty("gold").GetInt32();
        for (var node = 0; node < Nodes; node++)
        {
            using var doc = JsonDocument.Parse((await On(p, f.Http[node]).Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
            Assert.Equal(newestGold, doc.RootElement.GetProperty("gold").GetInt32());
        }
    }

    [StoreFact]
    public async Task A_log_out_on_one_server_voids_the_token_on_the_others_within_five_seconds()
    {
        var p = await f.NewPlayer(0, "out");
        // The other servers have the account in their cache when the log-out happens.
        for (var node = 0; node < Nodes; node++) Assert.True((await On(p, f.Http[node]).Get("/portal/profile")).Ok);
        Assert.True((await On(p, f.Http[0]).Post("/portal/logout")).Ok);
        var loggedOut = Stopwatch.StartNew();
        Assert.Equal(401, (await On(p, f.Http[0]).Get("/portal/profile")).Code);

        // The account cache lasts 5 s: a request sent later than that after the log-out must be turned away.
        var lastTaken = new TimeSpan?[Nodes];
        var voided = new bool[Nodes];
        while (voided.Skip(1).Any(v => !v) && loggedOut.Elapsed < TimeSpan.FromSeconds(8))
        {
            for (var node = 1; node < Nodes; node++)
            {
                if (voided[node]) continue;
                var sent = loggedOut.Elapsed;
                if ((await On(p, f.Http[node]).Get("/portal/profile")).Code == 401) voided[node] = true;
                else lastTaken[node] = sent;
            }
            await Task.Delay(100);
        }
        for (var node = 1; node < Nodes; node++)
        {
            Assert.True(voided[node], $"server {node} still takes the token {loggedOut.Elapsed.TotalSeconds:0.0} s after the log-out");
            Assert.True(lastTaken[node] is not { } t || t < TimeSpan.FromSeconds(5), $"server {node} took the token {lastTaken[node]} after the log-out");
        }

        // Signing in again right after a log-out elsewhere: the new token is good everywhere at once, even where the
        // old account is still cached.
        var q = await f.NewPlayer(1, "again");
        for (var node = 0; node < Nodes; node++) Assert.True((await On(q, f.Http[node]).Get("/portal/profile")).Ok);
        Assert.True((await On(q, f.Http[1]).Post("/portal/logout")).Ok);
        var fresh = await SignIn(f.Http[1], q);
        for (var node = 0; node < Nodes; node++)
        {
            var r = await On(q, f.Http[node], fresh).Get("/portal/profile");
            Assert.True(r.Ok, $"server {node}: {r}");
        }
    }

    [StoreFact]
    public async Task The_rate_limit_holds_per_player_on_each_server()
    {
        var p = await f.NewPlayer(0, "rate");
        var first = On(p, f.Http[0]);
        // Well past the burst of 120 at once: the refill of 20 per second cannot make up the difference.
        var burst = Stopwatch.StartNew();
        var codes = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Task.Run(async () => (await first.Get("/portal/profile")).Code)));
        // What the bucket refilled while a loaded machine served the burst may pass too.
        var refilled = (int)Math.Ceiling(burst.Elapsed.TotalSeconds * 20);
        Assert.Equal([200, 429], codes.Distinct().Order());
        Assert.InRange(codes.Count(c => c == 200), 120, 160 + refilled);
        var again = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(async () => (await first.Get("/portal/profile")).Code)));
        Assert.Contains(429, again);

        // Each server counts for itself: the same player is served by the next one.
        Assert.Equal(200, (await On(p, f.Http[1]).Get("/portal/profile")).Code);
    }
}
