/*
 * Starts game servers, drives them over HTTP and checks what they refuse, bound or survive.
 * HostileInputTests holds its facts once, and two sealed subclasses bind them to a SQLite and a
 * PostgreSQL fixture. xUnit shares that fixture, with its store and clock, among the tests of a
 * subclass, so tests register their own players and the one that moves the clock moves it back.
 * GameRulesTests calls the formulas directly. DamagedStorageTests and ListingCrowdTests start
 * servers on their own TestStorePlace, because they alter the database file or wrap the store.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Nebula.Server.Hosting;
using Nebula.Server.Records;
using Nebula.Server.Storage;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>What a hostile player can push or claim, refused before it reaches other players.</summary>
public abstract class HostileInputTests<TFixture>(TFixture f) where TFixture : ServerFixture
{
    /// <summary>
    /// Returns the reply whatever its code, so a test can assert a refusal. A null points or
    /// customName leaves the choice to PushFields; tests pass points to claim a value of their own.
    /// </summary>
    private Task<Reply> Push(Player p, string record, int? points = null, string? customName = null) =>
        p.Post("/KVR/update_user", GameClient.PushFields(p, record, points, customName));

    /// <summary>
    /// Only the shared HTTP client is real here. That is enough for the listing, which has to
    /// answer a caller without a registration.
    /// </summary>
    private static Player Anonymous(ServerFixture f) => new(f.Http, 0, "", "", null!);

    [StoreFact]
    public async Task The_listing_costs_a_few_bytes_per_player_whatever_they_push()
    {
        var p = await f.NewPlayer("big");
        Assert.True((await Push(p, GameClient.Record(p.Id, p.Nickname, bytes: 900 * 1024))).Ok);
        var reply = await Anonymous(f).Get("/KVR/get_all_users.php");
        Assert.Equal(200, reply.Code);
        // Entries are joined by '~', so the split gives the number of players, including those
        // that other tests left in the shared store. The bound scales with it: 3 entries allow 144
        // characters, far below the 900 KB pushed.
        var entries = reply.Text.Split('~');
        Assert.True(reply.Text.Length <= entries.Length * 48, $"{reply.Text.Length} bytes for {entries.Length} players");
        Assert.DoesNotContain("xxxx", reply.Text);
    }

    [StoreFact]
    public async Task Fields_the_record_does_not_declare_are_kept_for_the_player_within_a_bound()
    {
        var p = await f.NewPlayer("unk");
        var record = GameClient.Record(p.Id, p.Nickname);
        // Cuts the closing brace off the record, appends the extra fields and closes it again.
        // With(2, 100) adds future0 and future1, both holding 100 letters.
        string With(int fields, int size) =>
            record[..^1] + string.Concat(Enumerable.Range(0, fields).Select(i => $",\"future{i}\":\"{new string('y', size)}\"")) + "}";

        Assert.True((await Push(p, With(2, 100))).Ok);
        Assert.Contains("\"future1\"", (await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
        // The player gets the extra fields back, but they must not leak into what others download.
        Assert.DoesNotContain("future", (await Anonymous(f).Get("/KVR/get_all_users.php")).Text);

        // The first push goes one over the field count with one-letter values; the second has a
        // single field whose value alone is as long as the byte limit.
        Assert.Equal(400, (await Push(p, With(SaveDataValidator.MaxUnknownFields + 1, 1))).Code);
        Assert.Equal(400, (await Push(p, With(1, SaveDataValidator.MaxUnknownBytes))).Code);
        // The one version is the accepted push above, so the two refused ones stored nothing.
        Assert.Equal(1, (await f.Server.Store.ListVersionsAsync(p.Id)).Count);
    }

    /// <summary>
    /// The escapes below are valid JSON syntax, but half a surrogate pair has no UTF-8 form, so a
    /// record holding one could be stored and then fail when it is written to a reply.
    /// </summary>
    [StoreFact]
    public async Task Text_that_cannot_be_sent_back_is_refused_at_the_push()
    {
        var p = await f.NewPlayer("sur");
        var good = GameClient.Record(p.Id, p.Nickname);
        // The half pair is placed in a value, a key, a known field and a nested object, because a
        // check of top-level values alone would miss some of them. Two high halves in a row do not
        // make a pair either.
        var cases = new (string Label, string Record)[]
        {
            ("unknown field", good[..^1] + ",\"note\":\"\\ud800\"}"),
            ("userName", good.Replace($"\"userName\":\"{p.Nickname}\"", "\"userName\":\"a\\udc00b\"")),
            ("key", good[..^1] + ",\"\\ud800\":1}"),
            ("inside a hero", good.Replace("\"stars\":1", "\"stars\":1,\"x\":\"\\uDBFF\"")),
            ("high then high", good[..^1] + ",\"note\":\"\\ud800\\ud800\"}"),
        };
        foreach (var (label, record) in cases)
        {
            var r = await Push(p, record);
            Assert.True(r.Code == 400, $"{label}: {r}");
        }
        // This has to come before the valid push below, which adds a version.
        Assert.Empty(await f.Server.Store.ListVersionsAsync(p.Id));
        // A proper pair is text like any other.
        Assert.True((await Push(p, good[..^1] + ",\"note\":\"\\ud83d\\ude80\"}")).Ok);
        Assert.Equal(200, (await Anonymous(f).Get("/KVR/get_all_users.php")).Code);
    }

    [StoreFact]
    public async Task Records_the_game_cannot_produce_are_refused()
    {
        var p = await f.NewPlayer("num");
        var good = GameClient.Record(p.Id, p.Nickname);
        // The Replace calls match the exact text that GameClient.Record writes. If its field order
        // or defaults change, adapt them here, since a Replace without a match returns the good
        // record unchanged. Level n costs 25 * (n + 1) experience, so the bar of level 10 is full
        // at 275: the cases accept 274 and refuse 275.
        string Level(int level, int total, int current = 0) =>
            good.Replace("\"userLevel\":1,\"totalExperience\":0", $"\"userLevel\":{level},\"totalExperience\":{total},\"currentExperience\":{current}");
        // Levels 1..9 cost 50 + 75 + ... + 250 = 1350.
        var cases = new (string Label, string Record, int? Points, bool Ok)[]
        {
            ("level 10 paid for", Level(10, 1350), 1350, true),
            ("level 10 with experience dropped on the way", Level(10, 5000, 274), 5000, true),
            ("level 10 short of experience", Level(10, 1349), 1349, false),
            ("bar of level 10 already full", Level(10, 2000, 275), 2000, false),
            ("level 100 is never held", Level(100, int.MaxValue), int.MaxValue, false),
            ("level 0", Level(0, 0), 0, false),
            ("negative experience", Level(1, -5), 0, false),
            ("hero at level 101", good.Replace("\"level\":3", "\"level\":101"), null, false),
            ("hero at 999999", good.Replace("\"level\":3", "\"level\":999999"), null, false),
            ("hero with 7 stars", good.Replace("\"stars\":1", "\"stars\":7"), null, false),
            ("hero at the caps", good.Replace("\"level\":3,\"stars\":1", "\"level\":100,\"stars\":6"), null, true),
            ("hero written another way", good.Replace("{\"characterIndexSO\":1,\"level\":3,\"stars\":1}", "{ \"stars\" : 6, \"level\":100, \"characterIndexSO\":1, \"x\":[1]}"), null, true),
            ("hero written another way at level 101", good.Replace("{\"characterIndexSO\":1,\"level\":3,\"stars\":1}", "{\"level\":101,\"characterIndexSO\":1,\"stars\":3}"), null, false),
            ("second of two heroes at 7 stars", good.Replace("\"stars\":1}", "\"stars\":1},{\"characterIndexSO\":2,\"level\":1,\"stars\":7}"), null, false),
            ("hero level with a fraction", good.Replace("\"level\":3", "\"level\":3.0"), null, false),
            ("hero level with a leading zero", good.Replace("\"level\":3", "\"level\":03"), null, false),
            ("a field after the heroes of the wrong form", good.Replace("\"crisisUsedChars\":[", "\"maxStage\":\"x\",\"crisisUsedChars\":["), null, false),
            ("points not the record's", good, 2_147_483_647, false),
            ("points of an older record", good, 1, false),
        };
        foreach (var (label, record, points, ok) in cases)
        {
            var r = await Push(p, record, points);
            // A refusal must be exactly 400. A 500 also leaves Ok false, but it would mean that
            // the record broke the server rather than being checked.
            Assert.True(r.Ok == ok && (ok || r.Code == 400), $"{label}: {r}");
        }
    }

    /// <summary>
    /// Refused hits come first and must leave the boss untouched. The strong player's accepted hit
    /// right after them also shows that a refused hit does not start the wait between battles.
    /// </summary>
    [StoreFact]
    public async Task An_attack_is_bounded_by_the_stored_squad_and_comes_once_per_battle()
    {
        var boss = await f.Server.Store.CreateBossAsync(0, 20_000_000, 0, long.MaxValue / 2, 0);
        var id = boss.ToString(CultureInfo.InvariantCulture);
        // Six heroes, indexes 15 to 20, at the level and star caps. In a raw string opened with
        // two dollar signs, single braces are literal JSON and double braces interpolate.
        var strong = await f.NewPlayerWithRecord("atk", string.Join(',', Enumerable.Range(15, 6).Select(i => $$"""{"characterIndexSO":{{i}},"level":100,"stars":6}""")));
        var weak = await f.NewPlayerWithRecord("atk");
        var none = await f.NewPlayer("atk");
        Task<Reply> Hit(Player p, long damage) =>
            p.Post("/KVR/add_crisis_attack.php", ("quorviID", p.IdText), ("bossPrimaryID", id), ("causedDamage", damage.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal(400, (await Hit(strong, int.MaxValue)).Code);
        Assert.Equal(400, (await Hit(none, 1)).Code); // no squad on the server
        Assert.Equal(400, (await Hit(weak, 1_000_000)).Code);
        // Read before any accepted hit, so a single point of lost health would show that a refused
        // attack was applied.
        Assert.Equal(20_000_000, (await f.Server.Store.GetBossAsync(boss))!.CurrentHp);

        Assert.Equal(200, (await Hit(strong, 1_000_000)).Code); // a strong squad deals millions
        // Small damage does not help: the wait is per player, not per amount. The weak player's
        // hit just below passes because the strong player's wait does not apply to it.
        Assert.Equal(429, (await Hit(strong, 10)).Code);
        Assert.Equal(200, (await Hit(weak, 2_000)).Code);
        // Thirty seconds on the server's clock end the wait, with no real time spent.
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(200, (await Hit(strong, 10)).Code);
        // The clock belongs to the shared fixture, so it is set back for the tests that follow.
        f.Clock.Advance(TimeSpan.FromSeconds(-30));
        // The accepted hits add up to 1,000,000 + 2,000 + 10 = 1,002,010.
        Assert.Equal(20_000_000 - 1_002_010, (await f.Server.Store.GetBossAsync(boss))!.CurrentHp);
    }

    [StoreFact]
    public async Task An_older_save_does_not_overwrite_a_newer_one()
    {
        var p = await f.NewPlayer("ctr");
        // Hides the member of the same name, which is why the body and the last assertion say
        // this.Push. For a null counter the record is built with 0 and the field is then cut from
        // its text, so that the document lacks it altogether.
        async Task<int> Push(int gold, int? counter)
        {
            var record = GameClient.Record(p.Id, p.Nickname, gold: gold, saveCounter: counter ?? 0);
            if (counter == null) record = record.Replace(",\"saveCounter\":0", "");
            return (await this.Push(p, record)).Code;
        }
        // The stored counter is 5 after this push. A lower one is a conflict, an equal one is
        // accepted, and 9 raises it. Gold differs in every push so that the final read tells which
        // one was kept.
        Assert.Equal(200, await Push(1, 5));
        Assert.Equal(409, await Push(2, 4));
        Assert.Equal(409, await Push(3, null)); // a document without the counter reads it as 0
        Assert.Equal(200, await Push(4, 5));
        Assert.Equal(200, await Push(5, 9));
        // The accepted pushes are those with counters 5, 5 and 9; the two conflicts left no
        // version behind.
        Assert.Equal(3, (await f.Server.Store.ListVersionsAsync(p.Id)).Count);
        using var doc = JsonDocument.Parse((await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
        Assert.Equal(5, doc.RootElement.GetProperty("gold").GetInt32());

        // The first push of a player without the counter is fine.
        var q = await f.NewPlayer("ctr");
        Assert.True((await this.Push(q, GameClient.Record(q.Id, q.Nickname).Replace(",\"saveCounter\":0", ""))).Ok);
    }

    [StoreFact]
    public async Task Names_with_invisible_or_direction_characters_are_refused()
    {
        var p = await f.NewPlayer("nm");
        // Zero-width, direction-changing, byte-order, control and soft-hyphen characters can make
        // two different names look alike or reorder the text around them.
        foreach (var bad in new[] { "a\u200Bb", "\u202Eevil", "x\u2066y", "\uFEFFz", "bell\u0007", "q\u00ADr" })
        {
            // Names enter by two doors, registration and the custom name of a push, and both have
            // to refuse them. The messages serialize the name as JSON, which shows the invisible
            // characters as escapes.
            var reg = await GameClient.Send(f.Http, HttpMethod.Post, "portal/register", null, [("nickname", bad)]);
            Assert.True(reg.Code == 400, $"nickname {JsonSerializer.Serialize(bad)}: {reg}");
            var push = await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname), customName: bad));
            Assert.True(push.Code == 400, $"custom name {JsonSerializer.Serialize(bad)}: {push}");
        }
        // The rule must not turn into ASCII only: an accented letter, a space and an emoji, which
        // is two UTF-16 units, stay allowed.
        Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname), customName: "Émilie 🚀"))).Ok);
    }

    [StoreFact]
    public async Task The_authorization_scheme_is_matched_in_any_case()
    {
        var p = await f.NewPlayer("auth");
        foreach (var scheme in new[] { "bearer", "BEARER", "Bearer" })
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "portal/profile");
            // Added as raw text, so the scheme reaches the server in the case written here.
            req.Headers.TryAddWithoutValidation("Authorization", scheme + " " + p.Token);
            using var res = await f.Http.SendAsync(req);
            Assert.True(res.IsSuccessStatusCode, scheme);
        }
    }
}

/// <summary>
/// The fixture type appears twice: as the type argument of the inherited tests and in
/// IClassFixture, which makes xUnit create one instance and pass it to the constructor.
/// </summary>
public sealed class SqliteHostileInputTests(SqliteServerFixture f) : HostileInputTests<SqliteServerFixture>(f), IClassFixture<SqliteServerFixture>;
public sealed class PostgresHostileInputTests(PostgresServerFixture f) : HostileInputTests<PostgresServerFixture>(f), IClassFixture<PostgresServerFixture>;

/// <summary>Unit checks of the rules behind the bounds.</summary>
public sealed class GameRulesTests
{
    [Fact]
    public void The_growth_formula_is_the_games()
    {
        // The expected values are fixed numbers rather than a second copy of the formula, so a
        // change in its rounding shows up. Level 0 returns the start value unchanged, and halving
        // the start at level 1 halves the result, 110 to 55.
        var cases = new (int Start, int Level, int Stars, int Value)[]
        {
            (100, 1, 3, 110), (100, 2, 3, 121), (100, 10, 3, 238), (100, 50, 3, 1911), (100, 100, 3, 5752),
            (100, 1, 4, 137), (100, 100, 6, 11234), (50, 1, 3, 55), (100, 0, 3, 100),
        };
        foreach (var (start, level, stars, value) in cases) Assert.Equal(value, GameRules.Calcule(start, level, stars));
    }

    [Fact]
    public void The_damage_bound_grows_with_the_squad_and_counts_five_heroes()
    {
        // Builds a hero from definition index, level and stars, the three values the bound depends
        // on.
        GameRules.OwnedHero H(int index, int level, int stars) => new(index, level, stars);
        var one = GameRules.MaxCrisisDamage([H(0, 1, 3)]);
        var five = GameRules.MaxCrisisDamage(Enumerable.Repeat(H(0, 1, 3), 5).ToArray());
        var ten = GameRules.MaxCrisisDamage(Enumerable.Repeat(H(0, 1, 3), 10).ToArray());
        Assert.Equal(0, GameRules.MaxCrisisDamage([]));
        // The range leaves room for rounding up: if 10.2 became 11 for one hero, five would give
        // 51, which lies within 50 to 55.
        Assert.InRange(five, 5 * one - 5, 5 * one);
        // Heroes beyond the fifth add nothing, so a longer list cannot raise the bound.
        Assert.Equal(five, ten);
        Assert.True(GameRules.MaxCrisisDamage([H(0, 100, 6)]) > 10 * GameRules.MaxCrisisDamage([H(0, 10, 3)]));
        // Kira (attack 30, a shot every 0.8 s) at level 1 deals 33 a shot: 75 shots in the 30 s, doubled at most by
        // element and by the fastest attack speed; the bound must hold that battle with room to spare.
        Assert.InRange(one, 75 * 33 * 4, 75 * 33 * 4 * 3);
        // An unknown definition counts as the strongest of all.
        Assert.True(GameRules.MaxCrisisDamage([H(999, 50, 5)]) >= Enumerable.Range(0, 21).Max(i => GameRules.MaxCrisisDamage([H(i, 50, 5)])));
    }
}

/// <summary>Damaged storage: refused at start, or a 503 naming the row at run time.</summary>
public sealed class DamagedStorageTests
{
    /// <summary>
    /// Starts a server on a fresh SQLite place and stores one valid record, so that there is a row
    /// to damage. The caller owns what is returned and must dispose of it.
    /// </summary>
    private static async Task<(TestStorePlace Place, RunningServer Server, HttpClient Http, Player P)> Start()
    {
        var place = new TestStorePlace(StoreKind.Sqlite);
        var server = await GameServerHost.StartAsync(place.Options());
        var http = GameClient.NewHttp(server.BaseUrl);
        var p = await GameClient.Register(http, "dmg");
        Assert.True((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname)))).Ok);
        return (place, server, http, p);
    }

    private static SqliteConnection Open(TestStorePlace place)
    {
        // A second connection to the server's own database file. Pooling is off so that disposing
        // of it really closes the file instead of keeping a handle for reuse.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(place.DataDir, GameStoreFactory.SqliteFileName), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_damaged_row_is_a_503_and_not_the_clients_fault()
    {
        var (place, server, http, p) = await Start();
        // Disposal runs in reverse: the client, the server, then the place, which therefore
        // outlives the server that uses its database.
        await using (place)
        await using (server)
        using (http)
        {
            // The rows are changed under the running server, and the block closes this connection
            // before the first request. The damage is a blob that does not unpack, a list that is
            // not numeric and JSON cut off after its first brace.
            using (var c = Open(place))
            {
                Exec(c, $"UPDATE record_versions SET packed = x'00ff00ff00ff' WHERE player_id = {p.Id}");
                Exec(c, "UPDATE meta SET value = 'x,y' WHERE key = 'enemy_levels'");
                Exec(c, "UPDATE meta SET value = '{' WHERE key = 'events'");
            }
            foreach (var r in new[]
                     {
                         await p.Post("/KVR/getuser", ("quorviid", p.IdText)), await p.Get("/KVR/getenemylevels.php"), await p.Get("/KVR/getevents.php"),
                     })
            {
                // A 4xx would blame the request, although it is the stored data that cannot be
                // read.
                Assert.Equal(503, r.Code);
                Assert.NotEmpty(r.Text);
            }
            // Everyone else is served as before.
            Assert.Equal(200, (await p.Get("/KVR/get_all_users.php")).Code);
            // Neither this reply nor the listing may fail because of the damaged rows, even though
            // the same player asks.
            Assert.Equal(200, (await p.Get("/KVR/get_version.php")).Code);
        }
    }

    [Fact]
    public async Task A_record_stored_before_the_checks_that_cannot_be_read_stays_out_of_the_listing()
    {
        var (place, server, http, p) = await Start();
        await using (place)
        {
            var other = await GameClient.Register(http, "ok");
            Assert.True((await other.Post("/KVR/update_user", GameClient.PushFields(other, GameClient.Record(other.Id, other.Nickname)))).Ok);
            // The server is stopped before its schema is taken apart; a second one opens the file
            // further down.
            await server.DisposeAsync();
            http.Dispose();
            // The database as an older server left it: no listing columns yet, one record with a lone surrogate.
            using (var c = Open(place))
            {
                // The index goes before the column it covers, because SQLite refuses to drop a
                // column that an index still uses.
                Exec(c, "DROP INDEX purchases_payment");
                Exec(c, "DROP TABLE promo_claims");
                foreach (var col in new[] { "current_stage", "current_world", "save_counter", "crisis_cap", "last_attack_at" })
                    Exec(c, $"ALTER TABLE players DROP COLUMN {col}");
                Exec(c, "ALTER TABLE purchases DROP COLUMN payment_id");
                // With the old version number the next start treats the file as one to upgrade.
                Exec(c, "UPDATE meta SET value = '3' WHERE key = 'schema_version'");
                using var cmd = c.CreateCommand();
                // The record goes in as plain text with packed cleared, so it has not passed the
                // checks of a push. It is bound as a parameter because it is full of quotes.
                cmd.CommandText = $"UPDATE record_versions SET packed = NULL, data = @d WHERE player_id = {p.Id}";
                cmd.Parameters.AddWithValue("@d", GameClient.Record(p.Id, p.Nickname)[..^1] + ",\"note\":\"\\ud800\"}");
                cmd.ExecuteNonQuery();
            }
            await using var again = await GameServerHost.StartAsync(place.Options());
            using var http2 = GameClient.NewHttp(again.BaseUrl);
            var reply = await GameClient.Send(http2, HttpMethod.Get, "KVR/get_all_users.php", null, null);
            Assert.Equal(200, reply.Code);
            // Two players have a record. One entry means that the unreadable one was left out
            // without failing the listing or the upgrade.
            Assert.Single(reply.Text.Split('~'));
        }
    }

    [Fact]
    public async Task A_lost_or_damaged_database_is_refused_at_start()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var db = Path.Combine(place.DataDir, GameStoreFactory.SqliteFileName);
        // The block ends before the file is read, so the server has closed its database and the
        // copy is taken at rest.
        await using (var server = await GameServerHost.StartAsync(place.Options()))
        {
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
            var rng = new Random(5);
            // Fills the file so that its middle holds data. 1,500 random bytes become 2,000 Base64
            // characters, so 300 messages give about 600,000, well above the 163,840 bytes
            // asserted below.
            for (var i = 0; i < 300; i++)
                await server.Store.AddInboxMessageAsync("t" + i, Convert.ToBase64String(Enumerable.Range(0, 1500).Select(_ => (byte)rng.Next()).ToArray()), 0);
        }
        var good = await File.ReadAllBytesAsync(db);
        Assert.True(good.Length > 40 * 4096, $"{good.Length} bytes");

        var damaged = (byte[])good.Clone();
        // Dividing and multiplying by 4096 rounds the middle down to a multiple of it: a file of
        // 620,000 bytes is overwritten from 307,200 on, for 16,384 bytes. The start of the file
        // stays intact, so the damage has to be found further in.
        new Random(1).NextBytes(damaged.AsSpan(good.Length / 2 / 4096 * 4096, 4 * 4096));
        await File.WriteAllBytesAsync(db, damaged);
        var e = await Assert.ThrowsAsync<ServerStartException>(() => GameServerHost.StartAsync(place.Options()));
        Assert.Contains("damaged", e.Message);

        await File.WriteAllBytesAsync(db, []);
        e = await Assert.ThrowsAsync<ServerStartException>(() => GameServerHost.StartAsync(place.Options()));
        Assert.Contains("is empty", e.Message);
        Assert.Equal(0, new FileInfo(db).Length); // nothing seeded over it

        // With the saved bytes back the server starts, so the refusals came from the content of
        // the file and left nothing behind that blocks a later start.
        await File.WriteAllBytesAsync(db, good);
        await using var ok = await GameServerHost.StartAsync(place.Options());
    }

    [Fact]
    public async Task The_standalone_server_refuses_to_start_in_one_line()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var defaults = Path.Combine(place.DataDir, "defaults");
        Directory.CreateDirectory(defaults);
        var dll = typeof(GameServerHost).Assembly.Location;
        // Runs the built server as a real process, because the exit code and the error output
        // exist only there. Port 0 lets the system pick a free one.
        async Task<(int Code, string Err)> Run(string? key, params string[] args)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", place.DataDir }.Concat(args)) psi.ArgumentList.Add(a);
            // A child inherits the environment of the test run, so both variables are overwritten
            // to keep the machine's own settings out of the result.
            psi.Environment["NEBULA_TOKEN_KEY"] = key ?? "";
            psi.Environment["NEBULA_POSTGRES"] = "";
            using var child = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read while the child runs. If one were left until after the exit, a
            // full pipe could block the child and the wait would end in the timeout.
            var err = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await child.WaitForExitAsync(timeout.Token);
            await output;
            return (child.ExitCode, (await err).Trim());
        }

        File.WriteAllText(Path.Combine(defaults, "a.json"), "{ \"version\": ");
        // Calling Run starts the child, so both are under way once the list is built, and the loop
        // only collects their results.
        var cases = new List<(string Label, Task<(int, string)> Run)>
        {
            ("short key", Run("short", "--defaults", Path.Combine(place.DataDir, "none"))),
            ("bad defaults", Run(null, "--defaults", defaults)),
        };
        foreach (var (label, run) in cases)
        {
            var (code, err) = await run;
            Assert.True(code != 0, label);
            // One line with the fixed prefix and no stack frame, which .NET prints as three spaces
            // and "at".
            Assert.True(!err.Contains('\n') && !err.Contains("   at ") && err.StartsWith("Nebula.Server cannot start:"), $"{label}: {err}");
        }
        // Written after both earlier runs have ended; otherwise they could meet the empty database
        // and fail for that reason instead of their own.
        File.WriteAllBytes(Path.Combine(place.DataDir, GameStoreFactory.SqliteFileName), []);
        var (c2, e2) = await Run(null, "--defaults", Path.Combine(place.DataDir, "none"));
        Assert.True(c2 != 0 && !e2.Contains('\n') && e2.Contains("is empty"), e2);
    }
}

/// <summary>The listing under a crowd: many requests that find it stale together build it once.</summary>
public sealed class ListingCrowdTests
{
    [Fact]
    public async Task Concurrent_stale_requests_share_one_build()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var o = place.Options();
        var builds = 0;
        var gate = new TaskCompletionSource();
        // Counts and holds the store calls that read the listing's data. Other names get null and
        // pass straight through, so the server can start while the gate is closed.
        o.WrapStore = real => CountingStore.Wrap(real, name =>
        {
            if (!name.StartsWith("GetListing", StringComparison.Ordinal) && !name.StartsWith("GetLatestRecords", StringComparison.Ordinal)) return null;
            // Requests run on several threads, where a plain increment could lose a count and hide
            // a second build.
            Interlocked.Increment(ref builds);
            return gate.Task; // held until every request is in
        });
        await using var server = await GameServerHost.StartAsync(o);
        using var http = GameClient.NewHttp(server.BaseUrl);
        var replies = Enumerable.Range(0, 32).Select(_ => GameClient.Send(http, HttpMethod.Get, "KVR/get_all_users.php", null, null)).ToArray();
        // Gives the 32 requests time to arrive. The gate is still closed, so no build can finish
        // and serve late ones from a fresh listing.
        await Task.Delay(500);
        gate.SetResult();
        Assert.All(await Task.WhenAll(replies), r => Assert.Equal(200, r.Code));
        Assert.Equal(1, builds);
    }

    /// <summary>Passes every call to the real store; before the ones <c>hold</c> names, awaits the task it gives.</summary>
    public class CountingStore : DispatchProxy
    {
        private IGameStore _real = null!;
        private Func<string, Task?> _hold = null!;

        /// <summary>
        /// Create returns an object that implements IGameStore and derives from CountingStore,
        /// hence the cast by way of object. It takes no constructor arguments, so both fields are
        /// set here, before the proxy is handed out.
        /// </summary>
        public static IGameStore Wrap(IGameStore real, Func<string, Task?> hold)
        {
            var proxy = Create<IGameStore, CountingStore>();
            var f = (CountingStore)(object)proxy;
            f._real = real;
            f._hold = hold;
            return proxy;
        }

        /// <summary>
        /// Receives every call made on the proxy. The hold function is asked first, so a call is
        /// counted before it waits. A held method has to return Task&lt;T&gt;, because that is what
        /// After produces; one without a generic result goes through without waiting.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var wait = _hold(method!.Name);
            if (wait != null && method.ReturnType.IsGenericType)
            {
                // The same result type, after the wait.
                var later = typeof(CountingStore).GetMethod(nameof(After), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(method.ReturnType.GetGenericArguments()[0]);
                // T is known only at run time, so After is closed over it by reflection. The real
                // call is passed as a delegate, so that it starts after the wait and not before.
                return later.Invoke(null, [wait, (Func<object?>)(() => Call(method, args))]);
            }
            return Call(method, args);
        }

        private object? Call(MethodInfo method, object?[]? args)
        {
            try
            {
                return method.Invoke(_real, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what the store throws at once. Unwrapping it lets the server
                // catch the same exception types as without the proxy.
                throw e.InnerException;
            }
        }

        private static async Task<T> After<T>(Task wait, Func<object?> call)
        {
            await wait;
            // The call returns its task as an object; casting it back to Task<T> passes on its
            // result or its failure.
            return await (Task<T>)call()!;
        }
    }
}
