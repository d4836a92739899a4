/*
 * Sends requests over HTTP to a running server and checks that bad ones get a 4xx while the stored
 * data stays as it was. A table holds one acceptable request for each endpoint, and the tests
 * derive bad ones by altering the token or a single field. SetUp stores the players, record,
 * reward, boss and purchase those requests refer to, and Digest sums up that state before and
 * after. Two sealed classes at the end run the tests on SQLite and on Postgres.
 */
using System.Globalization;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>Requests that must be refused with a 4xx and leave every stored thing as it was.</summary>
public abstract class RefusalTests<TFixture>(TFixture f) where TFixture : ServerFixture
{
    /// <summary>
    /// Fields is a function because ids, nicknames and the boss id exist only once SetUp has run.
    /// Numeric must repeat the field names in exactly the same case, since the field test looks
    /// them up case-sensitively.
    /// </summary>
    private sealed record Endpoint(string Path, Func<Ctx, (string Name, string Value)[]> Fields, string[] Numeric);

    private sealed record Ctx(Player P, Player Other, string Boss);

    /// <summary>
    /// Each row must be a request the server accepts for player P, or a refusal could come from the
    /// row and not from the change under test.
    /// </summary>
    private static readonly Endpoint[] PlayerEndpoints =
    [
        new("/KVR/getuser", c => [("quorviid", c.P.IdText)], ["quorviid"]),
        new("/KVR/update_user", c => GameClient.PushFields(c.P, GameClient.Record(c.P.Id, c.P.Nickname, gold: 999)), ["quorviid", "totalpoints"]),
        new("/KVR/get_user_ranking.php", c => [("username", c.P.Nickname)], []),
        new("/KVR/get_rewards.php", c => [("QuorviID", c.P.IdText), ("Username", c.P.Nickname)], ["QuorviID"]),
        new("/KVR/claim_reward.php", c => [("QuorviID", c.P.IdText), ("Username", c.P.Nickname)], ["QuorviID"]),
        new("/KVR/get_crisis_ranking.php", c => [("QuorviID", c.P.IdText), ("BossPrimaryID", c.Boss)], ["QuorviID", "BossPrimaryID"]),
        new("/KVR/get_my_ranking.php", c => [("QuorviID", c.P.IdText), ("BossPrimaryID", c.Boss)], ["QuorviID", "BossPrimaryID"]),
        new("/KVR/add_crisis_attack.php", c => [("quorviID", c.P.IdText), ("bossPrimaryID", c.Boss), ("causedDamage", "10")], ["quorviID", "bossPrimaryID", "causedDamage"]),
        new("/KVR/addpurchase.php", c => [("userQuorviID", c.P.IdText), ("goldAmount", "100")], ["userQuorviID", "goldAmount"]),
    ];

    /// <summary>
    /// Names no player, so the 401 test leaves it out and the other table tests append it.
    /// </summary>
    private static readonly Endpoint FullRanking = new("/KVR/get_full_crisis_ranking.php", c => [("BossPrimaryID", c.Boss)], ["BossPrimaryID"]);

    private async Task<Ctx> SetUp()
    {
        var p = await f.NewPlayer("ref");
        var other = await f.NewPlayer("ref");
        Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: 5)))).Ok);
        await f.Server.Store.AddCommunityRewardAsync(p.Id, """{"_rewards":[],"_newLevel":false}""", 0);
        var boss = await f.Server.Store.CreateBossAsync(2, 5000, 0, long.MaxValue / 2, 0);
        // A paid purchase of 100 for the purchase log to name.
        var payment = await f.Server.Store.CreatePaymentAsync(new Storage.Payment(Guid.NewGuid().ToString("N")[..24], p.Id, "Gem1", "Gems", 100, 1, "",
            Nebula.Contracts.PaymentStatus.Pending, 0, 0));
        await f.Server.Store.CompletePaymentAsync(payment.Id, Nebula.Contracts.PaymentStatus.Succeeded, 0);
        return new Ctx(p, other, boss.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Everything a refused request could have touched.</summary>
    private async Task<string> Digest(Ctx c)
    {
        var s = f.Server.Store;
        var boss = await s.GetBossAsync(long.Parse(c.Boss));
        var ranking = await s.GetBossRankingAsync(boss!.Id, 10);
        // Null results become fixed marks, "-" for no record and -1 for no pending reward, so two
        // digests compare as text. An attack that got through would show in the boss's hit points,
        // its hits or the ranking.
        return string.Join("|",
            (await s.ListVersionsAsync(c.P.Id)).Count, await s.GetLatestRecordAsync(c.P.Id) ?? "-",
            (await s.ListVersionsAsync(c.Other.Id)).Count,
            boss.CurrentHp, boss.Hits, string.Join(",", ranking.Select(r => r.PlayerId + ":" + r.Damage)),
            await s.CountPurchasesAsync(c.P.Id), await s.CountPurchasesAsync(c.Other.Id),
            (await s.GetPendingCommunityRewardAsync(c.P.Id))?.Id ?? -1);
    }

    /// <summary>
    /// The requests run in table order on the same context, so later ones see what earlier ones
    /// stored. A row that stops being acceptable is named here by its path.
    /// </summary>
    [StoreFact]
    public async Task Valid_requests_of_the_table_are_accepted()
    {
        // The refusal tables below change one thing at a time from these.
        var c = await SetUp();
        foreach (var e in PlayerEndpoints.Append(FullRanking))
        {
            var r = await c.P.Post(e.Path, e.Fields(c));
            Assert.True(r.Ok, $"{e.Path}: {r}");
        }
    }

    [StoreFact]
    public async Task Requests_without_a_valid_token_or_for_another_player_get_401()
    {
        var c = await SetUp();
        var before = await Digest(c);
        // Changes the second-to-last character for certain: an ending such as "Ax" becomes "BB",
        // any other becomes "AA". A fixed replacement could by chance equal the real ending and
        // leave the token valid.
        var tampered = c.P.Token[..^2] + (c.P.Token[^2] == 'A' ? "BB" : "AA");
        // Swaps the readable player id and keeps the rest, which was issued for P.
        var forged = c.P.Token.Replace($"v1.{c.P.Id}.", $"v1.{c.Other.Id}.", StringComparison.Ordinal);
        foreach (var e in PlayerEndpoints)
        {
            var fields = e.Fields(c);
            foreach (var (label, token) in new[] { ("no token", (string?)null), ("tampered", tampered), ("forged player", forged), ("garbage", "abc") })
            {
                var r = await GameClient.Send(f.Http, HttpMethod.Post, e.Path, token, fields);
                Assert.True(r.Code == 401, $"{e.Path} {label}: {r}");
            }
            // The token is fine but a field names someone else.
            foreach (var (name, value) in fields)
            {
                // Endpoints spell these fields differently (quorviid, QuorviID, userQuorviID), so
                // case is ignored and ids are found by part of the name. Fields such as
                // BossPrimaryID or goldAmount give null and are skipped.
                string? swapped = name.Equals("username", StringComparison.OrdinalIgnoreCase) ? c.Other.Nickname
                    : name.Contains("quorviid", StringComparison.OrdinalIgnoreCase) ? c.Other.IdText : null;
                if (swapped == null) continue;
                var r = await c.P.Post(e.Path, fields.Select(x => x.Name == name ? (name, swapped) : x).ToArray());
                Assert.True(r.Code == 401, $"{e.Path} {name}={swapped}: {r}");
            }
        }
        // A record naming another player inside the document.
        var foreignRecord = GameClient.PushFields(c.P, GameClient.Record(c.Other.Id, c.P.Nickname));
        Assert.Equal(401, (await c.P.Post("/KVR/update_user", foreignRecord)).Code);
        // One comparison covers all the refusals above; a mismatch shows that something was
        // stored, not which request did it.
        Assert.Equal(before, await Digest(c));
    }

    [StoreFact]
    public async Task Missing_empty_non_numeric_and_huge_fields_get_4xx_and_change_nothing()
    {
        var c = await SetUp();
        var before = await Digest(c);
        var hugeText = new string('x', 20 * 1024);
        foreach (var e in PlayerEndpoints.Append(FullRanking))
        {
            var fields = e.Fields(c);
            foreach (var (name, _) in fields)
            {
                // "twice" repeats the field with the same value: a duplicate is refused even when
                // both copies agree.
                var cases = new List<(string Label, (string, string)[] Fields)>
                {
                    ("missing", fields.Where(x => x.Name != name).ToArray()),
                    ("empty", Replace(fields, name, "")),
                    ("twice", fields.Append(fields.First(x => x.Name == name)).ToArray()),
                };
                // "12ab" and "1.5" catch a parser that stops at the first odd character. The long
                // row of nines exceeds even a 64-bit integer, while 3000000000 fits one but lies
                // above the int limit of 2147483647.
                if (e.Numeric.Contains(name))
                {
                    cases.Add(("non-numeric", Replace(fields, name, "12ab")));
                    cases.Add(("decimal point", Replace(fields, name, "1.5")));
                    cases.Add(("huge", Replace(fields, name, "99999999999999999999999")));
                    cases.Add(("beyond int", Replace(fields, name, "3000000000")));
                }
                else if (name != "currentuserdata")
                {
                    cases.Add(("huge", Replace(fields, name, hugeText)));
                }
                foreach (var (label, sent) in cases)
                {
                    if (label == "empty" && name == "customname") continue; // a player may not have chosen a name yet
                    if (label == "beyond int" && name.Contains("quorviid", StringComparison.OrdinalIgnoreCase)) continue; // ids are 64-bit
                    var r = await c.P.Post(e.Path, sent);
                    Assert.True(r.Code is >= 400 and < 500, $"{e.Path} {name} {label}: {r}");
                }
            }
        }
        Assert.Equal(before, await Digest(c));
    }

    [StoreFact]
    public async Task Records_that_are_not_a_player_record_are_refused()
    {
        var c = await SetUp();
        var before = await Digest(c);
        var good = GameClient.Record(c.P.Id, c.P.Nickname);
        // Most rows edit the valid text by Replace, which relies on the exact spelling
        // GameClient.Record writes. If that changes, the text stays valid, is accepted, and the
        // row fails instead of passing unnoticed. "heroes not a list" needs two edits to remain
        // well-formed JSON.
        var cases = new (string Label, string Record)[]
        {
            ("not JSON", "{\"gold\":"),
            ("an array", "[1,2,3]"),
            ("a string", "\"hello\""),
            ("gold missing", good.Replace("\"gold\":0,", "")),
            ("gold as text", good.Replace("\"gold\":0", "\"gold\":\"0\"")),
            ("gold beyond int", good.Replace("\"gold\":0", "\"gold\":3000000000")),
            ("gold fractional", good.Replace("\"gold\":0", "\"gold\":1.5")),
            ("flag as number", good.Replace("\"campaignInfo\":false", "\"campaignInfo\":0")),
            ("hero without level", good.Replace("\"level\":3,", "")),
            ("heroes not a list", good.Replace("\"characters\":[", "\"characters\":{\"a\":[").Replace("}],\"crisisUsedChars", "}]},\"crisisUsedChars")),
            ("id twice", good.Replace("{\"gold\"", $"{{\"QuorviID\":{c.P.Id},\"gold\"")),
            ("too deep", "{\"gold\":0,\"x\":" + new string('[', 40) + new string(']', 40) + "}"),
        };
        foreach (var (label, record) in cases)
        {
            var r = await c.P.Post("/KVR/update_user", GameClient.PushFields(c.P, record));
            Assert.True(r.Code == 400, $"{label}: {r}");
        }
        var tooBig = GameClient.Record(c.P.Id, c.P.Nickname, bytes: 1100 * 1024);
        Assert.Equal(413, (await c.P.Post("/KVR/update_user", GameClient.PushFields(c.P, tooBig))).Code);
        // Must come before the 64 KB push, which is accepted and adds a version.
        Assert.Equal(before, await Digest(c));

        // 64 KB fits.
        var big = GameClient.Record(c.P.Id, c.P.Nickname, bytes: 64 * 1024);
        Assert.Equal(200, (await c.P.Post("/KVR/update_user", GameClient.PushFields(c.P, big))).Code);
    }

    /// <summary>
    /// Carries P's valid token, so the 415 is due to the JSON content type and not to the sender.
    /// </summary>
    [StoreFact]
    public async Task Bodies_that_are_not_forms_are_refused()
    {
        var c = await SetUp();
        using var req = new HttpRequestMessage(HttpMethod.Post, "KVR/getuser")
        {
            Content = new StringContent("{\"quorviid\":1}", System.Text.Encoding.UTF8, "application/json"),
        };
        req.Headers.Authorization = new("Bearer", c.P.Token);
        using var res = await f.Http.SendAsync(req);
        Assert.Equal(415, (int)res.StatusCode);
    }

    private static (string, string)[] Replace((string Name, string Value)[] fields, string name, string value) =>
        fields.Select(x => x.Name == name ? (x.Name, value) : x).ToArray();
}

/// <summary>
/// xUnit shares one fixture among the tests of a class, so they use the same server and store; that
/// is why each calls SetUp for its own players and boss.
/// </summary>
public sealed class SqliteRefusalTests(SqliteServerFixture f) : RefusalTests<SqliteServerFixture>(f), IClassFixture<SqliteServerFixture>;
public sealed class PostgresRefusalTests(PostgresServerFixture f) : RefusalTests<PostgresServerFixture>(f), IClassFixture<PostgresServerFixture>;
