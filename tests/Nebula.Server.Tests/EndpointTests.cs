/*
 * Calls one running server over HTTP and compares status codes and reply texts with the exact
 * forms expected, using the store directly to prepare data or to see effects a reply does not
 * show. The tests of a concrete class share one fixture, and with it one database and one clock.
 * They therefore register their own players, and a test that moves the clock forward moves it back
 * by the same amount at its end. The sealed classes at the end run the whole set over SQLite and
 * PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>The reply forms the client parses, endpoint by endpoint.</summary>
public abstract class EndpointTests<TFixture>(TFixture f) where TFixture : ServerFixture
{
    [StoreFact]
    public async Task Public_replies_have_the_client_forms()
    {
        // Stands for a client that has not signed in: the endpoints below must answer without a
        // token.
        var anon = new Player(f.Http, 0, "", "", "");
        anon.Token = null!;

        var time = await anon.Get("/time.php");
        // An exact match works because the time comes from the fixture's clock, which moves only
        // when a test advances it. A test that left it shifted would break this line.
        Assert.Equal("12/24/2026 12:00:00", time.Text);

        Assert.Equal("1.0", (await anon.Get("/KVR/get_version.php")).Text);

        var levels = (await anon.Get("/KVR/getenemylevels.php")).Text.Split(',').Select(int.Parse).ToList();
        Assert.Equal(100, levels.Count);
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First <= p.Second), "levels rise gently");

        var events = (await anon.Get("/KVR/getevents.php")).Text.Split('?');
        // The fields are, in order, three YES/NO flags, a number, three promo codes, three rewards
        // and a last number of at least 1.
        Assert.Equal(11, events.Length);
        Assert.All(events[..3], e => Assert.Contains(e, new[] { "YES", "NO" }));
        Assert.True(int.TryParse(events[3], out _));
        Assert.Equal(["NEBULA100", "VANGUARD", "STARFALL"], events[4..7]);
        Assert.All(events[7..10], r => Assert.True(Records.RewardDataValidator.IsValid(r), r));
        Assert.True(int.Parse(events[10]) >= 1);

        var inbox = (await anon.Get("/KVR/get_inbox.php")).Text.Split('|');
        // Entries come in pairs joined by the same separator, so the number of pieces must be
        // even.
        Assert.True(inbox.Length >= 2 && inbox.Length % 2 == 0);

        var crisis = (await anon.Get("/KVR/get_current_crisis.php")).Text.Split(',');
        Assert.Equal(4, crisis.Length);
        var n = crisis.Select(long.Parse).ToArray();
        // The four numbers are boss id, boss index, current HP and total HP. Any living boss may
        // be the current one here, as other tests add their own, so only ranges are checked.
        Assert.True(n[0] > 0 && n[2] >= 0 && n[2] <= n[3] && n[3] <= int.MaxValue, string.Join(",", crisis));
        // Seeded bosses were created first and have the lowest ids; later ones come from other
        // tests.
        var seeded = (await f.Server.Store.ListBossesAsync()).OrderBy(b => b.Id).Take(3).ToList();
        Assert.Equal([0, 1, 2], seeded.Select(b => b.BossIndex));
        Assert.All(seeded, b => Assert.InRange(b.TotalHp, 10_000_000, 99_999_999));
    }

    [StoreFact]
    public async Task Getuser_says_Error_only_without_a_record_and_returns_the_last_push()
    {
        var p = await f.NewPlayer("rec");
        var missing = await p.Post("/KVR/getuser", ("quorviid", p.IdText));
        // A missing record is not an HTTP error: the status stays 200 and the text carries the
        // word Error. That word must therefore stay out of a real record's reply, as checked
        // further down.
        Assert.Equal(200, missing.Code);
        Assert.Contains("Error", missing.Text);

        for (var gold = 1; gold <= 3; gold++)
        {
            var push = await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: gold)));
            Assert.True(push.Ok, push.ToString());
        }
        var got = await p.Post("/KVR/getuser", ("quorviid", p.IdText));
        Assert.Equal(200, got.Code);
        Assert.DoesNotContain("Error", got.Text);
        using var doc = JsonDocument.Parse(got.Text);
        Assert.Equal(3, doc.RootElement.GetProperty("gold").GetInt32());
        Assert.Equal(p.Id, doc.RootElement.GetProperty("QuorviID").GetInt64());
        // A push adds a version instead of overwriting the last one, so three pushes leave three.
        Assert.Equal(3, (await f.Server.Store.ListVersionsAsync(p.Id)).Count);
    }

    [StoreFact]
    public async Task Only_the_last_twenty_versions_are_kept_and_one_can_be_restored()
    {
        var p = await f.NewPlayer("ver");
        for (var gold = 1; gold <= 23; gold++)
            Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: gold)))).Ok);
        var versions = await f.Server.Store.ListVersionsAsync(p.Id);
        Assert.Equal(20, versions.Count);
        // The list runs from newest to oldest. Of 23 pushes the first three were dropped, so the
        // last entry is the one with gold 4.
        var oldest = versions[^1];
        Assert.Contains("\"gold\":4", await f.Server.Store.GetVersionDataAsync(p.Id, oldest.Id));

        var restored = await f.Server.Store.RestoreVersionAsync(p.Id, oldest.Id, 20, 0);
        Assert.NotNull(restored);
        Assert.Contains("\"gold\":4", (await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
        // The version exists but belongs to another player id, so nothing is restored and the
        // result is null.
        Assert.Null(await f.Server.Store.RestoreVersionAsync(p.Id + 1000, oldest.Id, 20, 0));
    }

    [StoreFact]
    public async Task User_ranking_orders_by_total_points()
    {
        var players = new List<Player>();
        foreach (var points in new[] { 5_000_000, 9_000_000, 7_000_000 })
        {
            var p = await f.NewPlayer("rk");
            Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, totalExperience: points)))).Ok);
            players.Add(p);
        }
        // Other tests of the class push small point counts, so these three lead.
        var ranks = new List<int>();
        foreach (var p in players)
        {
            var r = await p.Post("/KVR/get_user_ranking.php", ("username", p.Nickname));
            Assert.Equal(200, r.Code);
            ranks.Add(int.Parse(r.Text, CultureInfo.InvariantCulture));
        }
        // In push order the points are 5, 9 and 7 million, which gives places 3, 1 and 2.
        Assert.Equal([3, 1, 2], ranks);

        var fresh = await f.NewPlayer("rk");
        // Registering alone does not enter a player in the ranking; it takes a pushed record.
        Assert.Equal(404, (await fresh.Post("/KVR/get_user_ranking.php", ("username", fresh.Nickname))).Code);
    }

    [StoreFact]
    public async Task All_users_are_the_campaign_places_only()
    {
        var p = await f.NewPlayer("all");
        // The custom name contains the tilde that separates records in this reply, so a name that
        // slipped into it would break the split below. The stage and world are changed to values
        // that can be recognised.
        var record = GameClient.Record(p.Id, p.Nickname, gold: 777, customName: "Tilde~Name").Replace("\"currentStage\":1,\"currentWorld\":0", "\"currentStage\":7,\"currentWorld\":3");
        Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, record, customName: "Tilde~Name"))).Ok);

        var reply = await new Player(f.Http, 0, "", "", null!).Get("/KVR/get_all_users.php");
        Assert.Equal(200, reply.Code);
        var records = reply.Text.Split('~');
        // What the statistics screen reads, in the record's own form; the client fills in the rest with its defaults.
        Assert.All(records, r => Assert.Matches("""^\{"currentStage":-?\d+,"currentWorld":-?\d+\}$""", r));
        Assert.Contains("""{"currentStage":7,"currentWorld":3}""", records);
        // The list can be read without a token, so it must not carry names.
        Assert.DoesNotContain(p.Nickname, reply.Text);
    }

    [StoreFact]
    public async Task Crisis_rankings_have_three_top_entries_then_the_players_own()
    {
        var boss = await f.Server.Store.CreateBossAsync(1, 1_000_000, 0, long.MaxValue / 2, 0);
        var id = boss.ToString(CultureInfo.InvariantCulture);
        var a = await f.NewPlayerWithRecord("cr");
        var b = await f.NewPlayerWithRecord("cr");
        var c = await f.NewPlayerWithRecord("cr");

        var outsider = await a.Post("/KVR/get_crisis_ranking.php", ("QuorviID", a.IdText), ("BossPrimaryID", id));
        // Before anyone has hit the boss, the three top places are still sent as empty name and
        // score pairs. The fourth entry is the player's own, with 9999 and 0 for someone without a
        // hit. The number of entries is thus the same with or without attackers.
        Assert.Equal(",?,?,?9999,0", outsider.Text);

        async Task Hit(Player p, int d) =>
            Assert.Equal(200, (await p.Post("/KVR/add_crisis_attack.php", ("quorviID", p.IdText), ("bossPrimaryID", id), ("causedDamage", d.ToString()))).Code);
        await Hit(a, 300);
        await Hit(b, 500);
        await Hit(c, 200);
        f.Clock.Advance(TimeSpan.FromSeconds(31)); // one attack per battle
        await Hit(c, 100); // c reaches 300 after a did: a stays ahead on the tie

        var full = await a.Post("/KVR/get_full_crisis_ranking.php", ("BossPrimaryID", id));
        // The score is the sum of a player's hits: c has 200 + 100. On equal damage the player who
        // got there first stands higher.
        Assert.Equal($"{b.Nickname},500?{a.Nickname},300?{c.Nickname},300", full.Text);

        var own = await c.Post("/KVR/get_crisis_ranking.php", ("QuorviID", c.IdText), ("BossPrimaryID", id));
        // The last entry has the player's own place and damage without a name, and comes even when
        // the player is already among the top three.
        Assert.Equal($"{b.Nickname},500?{a.Nickname},300?{c.Nickname},300?3,300", own.Text);
        var mine = await a.Post("/KVR/get_my_ranking.php", ("QuorviID", a.IdText), ("BossPrimaryID", id));
        Assert.EndsWith("?2,300", mine.Text);
        f.Clock.Advance(TimeSpan.FromSeconds(-31));

        Assert.Equal(404, (await a.Post("/KVR/get_full_crisis_ranking.php", ("BossPrimaryID", "999999"))).Code);
    }

    [StoreFact]
    public async Task A_boss_dies_once_and_the_next_one_takes_over()
    {
        var now = f.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Windows opening before every other boss of the class, so these two are the current crisis.
        var first = await f.Server.Store.CreateBossAsync(0, 1000, -2, now + 86_400_000, 0);
        // Opens one millisecond after the first boss, so it is next in line while both windows are
        // open. Both end a day from now.
        var second = await f.Server.Store.CreateBossAsync(1, 2000, -1, now + 86_400_000, 0);
        var p = await f.NewPlayerWithRecord("kill");
        var anon = new Player(f.Http, 0, "", "", null!);
        // Of the living bosses with an open window, the one that opened first is the current
        // crisis.
        Assert.Equal($"{first},0,1000,1000", (await anon.Get("/KVR/get_current_crisis.php")).Text);

        Task<Reply> Hit(long boss, int d) => p.Post("/KVR/add_crisis_attack.php", ("quorviID", p.IdText), ("bossPrimaryID", boss.ToString()), ("causedDamage", d.ToString()));
        Assert.Equal("OK 400", (await Hit(first, 600)).Text);
        f.Clock.Advance(TimeSpan.FromSeconds(31));
        // Only 400 HP is left, so the hit of 600 brings the boss to zero, not below.
        Assert.Equal("OK 0", (await Hit(first, 600)).Text);
        f.Clock.Advance(TimeSpan.FromSeconds(31));
        // The clock has passed the battle time, so it is the dead boss that causes the refusal.
        Assert.Equal(409, (await Hit(first, 1)).Code);
        var dead = await f.Server.Store.GetBossAsync(first);
        Assert.Equal(p.Id, dead!.Killer);
        // The two hits of 600 are credited as 600 + 400, the HP the boss really had.
        Assert.Equal(1000, (await f.Server.Store.GetPlayerBossRankAsync(first, p.Id))!.Damage);

        Assert.Equal($"{second},1,2000,2000", (await anon.Get("/KVR/get_current_crisis.php")).Text);
        Assert.Equal(404, (await Hit(987654, 1)).Code);

        f.Clock.Advance(TimeSpan.FromDays(2));
        // Two days on, the window of one day has closed: a boss with full HP is refused with the
        // same code as a dead one.
        Assert.Equal(409, (await Hit(second, 1)).Code);
        f.Clock.Advance(TimeSpan.FromDays(-2) - TimeSpan.FromSeconds(62)); // the other tests of the class read the clock
    }

    [StoreFact]
    public async Task An_attack_sent_again_with_its_id_counts_once()
    {
        var now = f.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // This boss opens earlier than those of the other tests and would be the current crisis
        // for them if it stayed alive; the killing attack below removes it.
        var boss = await f.Server.Store.CreateBossAsync(2, 1000, -3, now + 86_400_000, 0);
        var id = boss.ToString(CultureInfo.InvariantCulture);
        var p = await f.NewPlayerWithRecord("once");
        var q = await f.NewPlayerWithRecord("once");
        // The attack id is optional and decides the reply form. Without it the reply is OK and the
        // HP left; with it, the damage credited for this attack and HIT or KILL follow.
        Task<Reply> Hit(Player who, int d, string? attack) => attack == null
            ? who.Post("/KVR/add_crisis_attack.php", ("quorviID", who.IdText), ("bossPrimaryID", id), ("causedDamage", d.ToString()))
            : who.Post("/KVR/add_crisis_attack.php", ("quorviID", who.IdText), ("bossPrimaryID", id), ("causedDamage", d.ToString()), ("attackID", attack));
        // Adds up the clock steps, so the end of the test can take back exactly that much.
        var waited = TimeSpan.Zero;
        void NextBattle()
        {
            f.Clock.Advance(TimeSpan.FromSeconds(31));
            waited += TimeSpan.FromSeconds(31);
        }
        const string first = "0123456789abcdef0123456789abcdef";

        Assert.Equal("OK 700 300 HIT", (await Hit(p, 300, first)).Text);
        // The reply was lost and the device sends the attack again at once: the same answer, nothing counted twice,
        // and no refusal for attacking again within a battle.
        Assert.Equal("OK 700 300 HIT", (await Hit(p, 300, first)).Text);
        Assert.Equal(700, (await f.Server.Store.GetBossAsync(boss))!.CurrentHp);
        // Ids belong to their player: another player's attack with the same id is its own.
        Assert.Equal("OK 500 200 HIT", (await Hit(q, 200, first)).Text);
        NextBattle();
        // Without an id, as before.
        Assert.Equal("OK 400", (await Hit(p, 100, null)).Text);
        NextBattle();

        // The killing attack says so, again when it arrives twice; the next one finds the boss down.
        const string kill = "fedcba9876543210fedcba9876543210";
        // The boss has 1000 - 300 - 200 - 100 = 400 HP left, so 400 of the 900 is credited. The
        // repeated request gets the stored outcome, although the boss is dead by then.
        Assert.Equal("OK 0 400 KILL", (await Hit(q, 900, kill)).Text);
        Assert.Equal("OK 0 400 KILL", (await Hit(q, 900, kill)).Text);
        Assert.Equal(409, (await Hit(p, 10, "aaaaaaaaaaaaaaaabbbbbbbbbbbbbbbb")).Code);
        var dead = await f.Server.Store.GetBossAsync(boss);
        Assert.Equal((0L, q.Id), (dead!.CurrentHp, dead.Killer));
        // 300 + 100 for p, and 200 + 400 for q on the next line, together make the 1000 HP of the
        // boss. The repeated attacks added nothing.
        Assert.Equal(400, (await f.Server.Store.GetPlayerBossRankAsync(boss, p.Id))!.Damage);
        Assert.Equal(600, (await f.Server.Store.GetPlayerBossRankAsync(boss, q.Id))!.Damage);

        // An id that is present but malformed is rejected, even when empty; it is not treated as
        // an attack without an id. The last one is a single character over the permitted length.
        foreach (var bad in new[] { "", "short", "not an id with spaces!!", new string('a', 65) })
            Assert.Equal(400, (await Hit(p, 1, bad)).Code);
        f.Clock.Advance(-waited); // the other tests of the class read the clock
    }

    [StoreFact]
    public async Task Community_reward_is_offered_until_claimed()
    {
        var p = await f.NewPlayer("com");
        (string, string)[] fields = [("QuorviID", p.IdText), ("Username", p.Nickname)];
        // A plain 0 is the reply when no reward is waiting.
        Assert.Equal("0", (await p.Post("/KVR/get_rewards.php", fields)).Text);
        const string reward = """{"_rewards":[{"_reward":0,"_amount":1000,"_tier":0}],"_newLevel":false}""";
        var id = await f.Server.Store.AddCommunityRewardAsync(p.Id, reward, 0);
        // The reward comes with its id, so the claim can name it.
        Assert.Equal(reward[..^1] + ",\"_id\":" + id + "}", (await p.Post("/KVR/get_rewards.php", fields)).Text);
        Assert.Equal("OK", (await p.Post("/KVR/claim_reward.php", fields)).Text);
        Assert.Equal("0", (await p.Post("/KVR/get_rewards.php", fields)).Text);
        // A claim without a reward id takes what is on offer, so repeating it finds nothing. A
        // claim that names its reward behaves differently, as the next test shows.
        Assert.Equal("NONE", (await p.Post("/KVR/claim_reward.php", fields)).Text);
    }

    [StoreFact]
    public async Task A_named_community_claim_is_kept_once_and_may_be_sent_again()
    {
        // Only rewards for one player: one for everyone would show up in the other tests of the shared store.
        var p = await f.NewPlayer("cid");
        var other = await f.NewPlayer("cid");
        (string, string)[] Fields(Player who, long id) => [("QuorviID", who.IdText), ("Username", who.Nickname), ("RewardID", id.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        const string reward = """{"_rewards":[{"_reward":2,"_amount":5,"_tier":0}],"_newLevel":false}""";
        var first = await f.Server.Store.AddCommunityRewardAsync(p.Id, reward, 0);
        // A second, identical reward shows whether a repeated claim of the first one wrongly uses
        // up this one.
        var second = await f.Server.Store.AddCommunityRewardAsync(p.Id, reward, 0);

        Assert.Equal("NONE", (await other.Post("/KVR/claim_reward.php", Fields(other, first))).Text); // not theirs
        Assert.Equal("OK", (await p.Post("/KVR/claim_reward.php", Fields(p, first))).Text);
        Assert.Equal("OK", (await p.Post("/KVR/claim_reward.php", Fields(p, first))).Text); // the reply was lost: sent again
        // The second reward is still on offer, so the repeated claim above was matched by id.
        Assert.EndsWith("\"_id\":" + second + "}", (await p.Post("/KVR/get_rewards.php", [("QuorviID", p.IdText), ("Username", p.Nickname)])).Text);
        Assert.Equal("OK", (await p.Post("/KVR/claim_reward.php", Fields(p, second))).Text);
        Assert.Equal("0", (await p.Post("/KVR/get_rewards.php", [("QuorviID", p.IdText), ("Username", p.Nickname)])).Text);
        Assert.Equal(400, (await p.Post("/KVR/claim_reward.php", [("QuorviID", p.IdText), ("Username", p.Nickname), ("RewardID", "x")])).Code);
    }

    [StoreFact]
    public async Task A_promo_code_is_claimed_once_per_player_whatever_the_device()
    {
        var p = await f.NewPlayer("code");
        var other = await f.NewPlayer("code");
        // The newest code of the shared store, so it is among the three offered.
        await f.Server.Store.AddPromoCodeAsync("SPRING", """{"_rewards":[],"_newLevel":false}""", long.MaxValue / 2);
        (string, string)[] Fields(Player who, string code) => [("QuorviID", who.IdText), ("Code", code)];
        Assert.Equal("OK", (await p.Post("/KVR/claim_code.php", Fields(p, "SPRING"))).Text);
        Assert.Equal("CLAIMED", (await p.Post("/KVR/claim_code.php", Fields(p, "SPRING"))).Text); // the second device
        Assert.Equal("OK", (await other.Post("/KVR/claim_code.php", Fields(other, "SPRING"))).Text);
        // An unknown but well-formed code gives NONE with a success reply; a malformed one gives
        // 400.
        Assert.Equal("NONE", (await p.Post("/KVR/claim_code.php", Fields(p, "WINTER"))).Text);
        Assert.Equal(400, (await p.Post("/KVR/claim_code.php", Fields(p, "bad code!"))).Code);
        // Switching the code off also takes it out of the three offered, which the test of the
        // public replies expects to be the seeded ones.
        await f.Server.Store.SetPromoCodeActiveAsync("SPRING", false);
        // This player has claimed the code already, yet the reply is NONE: a code that is switched
        // off counts as unknown before earlier claims are looked at.
        Assert.Equal("NONE", (await other.Post("/KVR/claim_code.php", Fields(other, "SPRING"))).Text);
    }

    [StoreFact]
    public async Task A_purchase_is_logged_once_against_a_paid_payment_of_its_price()
    {
        var p = await f.NewPlayer("buy");
        var other = await f.NewPlayer("buy");
        // Creates a payment and settles it with the given result, returning its id. The reply is a
        // list, with the new payment as its first entry.
        async Task<string> Pay(Player who, string price, string result)
        {
            var created = await who.Post("/portal/payments", ("itemId", "Gem3"), ("itemName", "Gems"), ("unitPrice", price), ("quantity", "1"));
            var id = JsonSerializer.Deserialize<Nebula.Contracts.PaymentListDto>(created.Text)!.Payments[0].Id;
            Assert.Equal(200, (await who.Post($"/portal/payments/{id}/complete", ("result", result))).Code);
            return id;
        }
        // With a payment id the purchase is checked against that payment; without one the server
        // looks for a fitting payment of the player.
        Task<Reply> Log(Player who, string amount, string? payment = null) => payment == null
            ? who.Post("/KVR/addpurchase.php", ("userQuorviID", who.IdText), ("goldAmount", amount))
            : who.Post("/KVR/addpurchase.php", ("userQuorviID", who.IdText), ("goldAmount", amount), ("paymentId", payment));

        Assert.Equal(409, (await Log(p, "1950")).Code); // nothing paid
        await Pay(p, "1950", "cancelled");
        var othersPayment = await Pay(other, "1950", "succeeded");
        Assert.Equal(409, (await Log(p, "1950")).Code); // cancelled, or someone else's
        Assert.Equal(409, (await Log(p, "1950", othersPayment)).Code);
        var paid = await Pay(p, "1950", "succeeded");
        Assert.Equal(409, (await Log(p, "2147483647")).Code); // not the price paid
        // Logging uses up the payment, so the same purchase is refused afterwards, whether or not
        // the payment is named.
        Assert.Equal(200, (await Log(p, "1950")).Code);
        Assert.Equal(409, (await Log(p, "1950")).Code); // that payment is logged already
        Assert.Equal(409, (await Log(p, "1950", paid)).Code);
        Assert.Equal(1, await f.Server.Store.CountPurchasesAsync(p.Id));
        // The other player's payment is still usable: the failed attempts to log it under the
        // wrong account did not use it up.
        Assert.Equal(200, (await Log(other, "1950", othersPayment)).Code);
    }

    [StoreFact]
    public async Task Portal_profile_logout_and_payments()
    {
        var p = await f.NewPlayer("port");
        var profile = await p.Get("/portal/profile");
        var first = JsonSerializer.Deserialize<Nebula.Contracts.ProfileListDto>(profile.Text)!.Profiles[0];
        Assert.Equal(p.IdText, first.Id);
        Assert.Equal(p.Nickname, first.Nickname);

        var created = await p.Post("/portal/payments", ("itemId", "Pack1"), ("itemName", "Large pack"), ("unitPrice", "1950"), ("quantity", "1"), ("message", "Gem Pack. 5000 gems."));
        Assert.Equal(200, created.Code);
        var pay = JsonSerializer.Deserialize<Nebula.Contracts.PaymentListDto>(created.Text)!.Payments[0];
        var payId = pay.Id;
        Assert.Equal("pending", pay.Status);
        Assert.Equal(p.IdText, pay.UserId);
        Assert.Equal(1950, pay.UnitPrice);
        var other = await f.NewPlayer("port");
        // Someone else's payment is answered like one that does not exist, for reading and for
        // completing.
        Assert.Equal(404, (await other.Get($"/portal/payments/{payId}")).Code);
        Assert.Equal(404, (await other.Post($"/portal/payments/{payId}/complete", ("result", "succeeded"))).Code);
        Assert.Equal(400, (await p.Post($"/portal/payments/{payId}/complete", ("result", "paid"))).Code);
        Assert.Equal(200, (await p.Post($"/portal/payments/{payId}/complete", ("result", "succeeded"))).Code);
        // Completing again with the same result succeeds, so a client may resend after a lost
        // reply. A different result is a conflict and leaves the stored status as it was.
        Assert.Equal(200, (await p.Post($"/portal/payments/{payId}/complete", ("result", "succeeded"))).Code);
        Assert.Equal(409, (await p.Post($"/portal/payments/{payId}/complete", ("result", "cancelled"))).Code);
        Assert.Contains("\"succeeded\"", (await p.Get($"/portal/payments/{payId}")).Text);

        // Signing in again works; logging out voids the tokens issued before.
        var again = await GameClient.Send(f.Http, HttpMethod.Post, "portal/signin", null, [("id", p.IdText), ("secret", p.Secret)]);
        Assert.Equal(200, again.Code);
        Assert.Equal(401, (await GameClient.Send(f.Http, HttpMethod.Post, "portal/signin", null, [("id", p.IdText), ("secret", p.Secret + "x")])).Code);
        Assert.Equal(200, (await p.Post("/portal/logout")).Code);
        // p still holds the token from its registration, not the one from signing in again. The
        // portal and the game endpoints both refuse it.
        Assert.Equal(401, (await p.Get("/portal/profile")).Code);
        Assert.Equal(401, (await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Code);
    }

    [StoreFact]
    public async Task Nicknames_are_one_to_eleven_plain_characters()
    {
        // The names of 11 and 12 characters test the limit from both sides. Comma and question
        // mark separate fields and entries in the ranking replies, so a nickname containing them
        // would break the client's parsing.
        foreach (var (name, ok) in new[] { ("A", true), ("ElevenChars", true), ("TwelveChars!", false), ("", false), ("   ", false), ("a,b", false), ("a?b", false), ("tab\tname", false) })
        {
            var r = await GameClient.Send(f.Http, HttpMethod.Post, "portal/register", null, [("nickname", name)]);
            Assert.True(r.Ok == ok, $"'{name}': {r}");
        }
    }
}

/// <summary>
/// The fixture belongs to the class, so the tests over SQLite and those over PostgreSQL do not see
/// each other's players, bosses or clock.
/// </summary>
public sealed class SqliteEndpointTests(SqliteServerFixture f) : EndpointTests<SqliteServerFixture>(f), IClassFixture<SqliteServerFixture>;
public sealed class PostgresEndpointTests(PostgresServerFixture f) : EndpointTests<PostgresServerFixture>(f), IClassFixture<PostgresServerFixture>;
