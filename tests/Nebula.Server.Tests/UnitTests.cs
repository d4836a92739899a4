/*
 * Tests server parts without going through HTTP: the token service, the reward text check, the
 * loading of default values and the admin commands. The first three are called directly, with a
 * hand-moved clock or a temporary folder where they need time or files. The admin tests run whole
 * command lines through AdminCommand and then open the same SQLite store to see what changed.
 * xUnit builds a new AdminTests for each test, so each has its own store place.
 */
using System.Text;
using Nebula.Server.Admin;
using Nebula.Server.Records;
using Nebula.Server.Security;
using Nebula.Server.Storage;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

public sealed class TokenTests
{
    private static readonly byte[] Key = Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef");

    [Fact]
    public void Tokens_are_bound_to_player_epoch_key_and_time()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(50));
        var tokens = new TokenService(Key, clock, TimeSpan.FromHours(1));
        var (token, _) = tokens.Issue(42, 3);
        Assert.Equal(new TokenService.Claims(42, 3, clock.GetUtcNow().AddHours(1).ToUnixTimeSeconds()), tokens.Validate(token));

        var other = new TokenService(Encoding.ASCII.GetBytes("another key that is long enough!!"), clock, TimeSpan.FromHours(1));
        Assert.Null(other.Validate(token));
        // Apart from the empty text, each entry is one change to a good token. The replacements
        // rely on it starting with "v1.42.3."; if they matched nothing, the token would stay valid
        // and the test would fail.
        foreach (var bad in new[] { "", "v1.42.3", token.Replace("v1.42.", "v1.43."), token.Replace(".3.", ".4."), token + "x", "v2" + token[2..] })
            Assert.Null(tokens.Validate(bad));

        // The clock now stands exactly on the expiry second, and the token is already refused
        // there.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(tokens.Validate(token));
    }

    [Fact]
    public void The_generated_key_is_kept_private_and_reused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-key-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so the first call has to create it along with the
            // key; the second must read that key back.
            var first = TokenService.LoadOrCreateKey(null, dir);
            Assert.Equal(first, TokenService.LoadOrCreateKey(null, dir));
            Assert.Equal(32, first.Length);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, TokenService.KeyFileName)));
            // A configured key that is too short is an error even though the folder holds a good
            // one. With neither key nor folder there is nowhere to keep a key, so that throws too.
            Assert.Throws<ArgumentException>(() => TokenService.LoadOrCreateKey("short", dir));
            Assert.Throws<ArgumentException>(() => TokenService.LoadOrCreateKey(null, null));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public sealed class RecordCheckTests
{
    [Fact]
    public void Reward_texts_must_be_RewardData()
    {
        // An empty list and a missing _newLevel pass, but a _newLevel that is present must be a
        // boolean: false passes and 1 does not. Text that is not JSON must give false, not an
        // exception.
        var cases = new (string Text, bool Ok)[]
        {
            ("""{"_rewards":[{"_reward":2,"_amount":100,"_tier":0}],"_newLevel":false}""", true),
            ("""{"_rewards":[]}""", true),
            ("""{"_rewards":[{"_reward":15,"_amount":1}]}""", false),
            ("""{"_rewards":[{"_amount":1}]}""", false),
            ("""{"_rewards":[{"_reward":0,"_amount":1.5}]}""", false),
            ("""{"_rewards":{}}""", false),
            ("""{"_rewards":[],"_newLevel":1}""", false),
            ("[]", false),
            ("", false),
            ("{", false),
        };
        foreach (var (text, ok) in cases) Assert.True(RewardDataValidator.IsValid(text) == ok, text);
    }
}

public sealed class DefaultsTests
{
    [Fact]
    public void Files_in_the_defaults_folder_replace_built_in_values()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nebula-defaults-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(100, ServerDefaults.Load(dir).EnemyLevels.Count);
            File.WriteAllText(Path.Combine(dir, "a.json"), """{ "enemyLevels": [3, 4, 5], "version": "1.4" }""");
            File.WriteAllText(Path.Combine(dir, "b.json"), """
                { "promoCodes": [ { "code": "ONLY", "reward": { "_rewards": [], "_newLevel": false } } ],
                  "bosses": [ { "bossIndex": 2, "totalHp": 12000000 } ] }
                """);
            // Values from both files end up in one result. Single shows that a list from a file
            // takes the place of the built-in one instead of being added to it.
            var d = ServerDefaults.Load(dir);
            Assert.Equal([3, 4, 5], d.EnemyLevels);
            Assert.Equal("1.4", d.Version);
            Assert.Equal("ONLY", Assert.Single(d.PromoCodes).Code);
            Assert.Equal(12_000_000, Assert.Single(d.Bosses).TotalHp);
            // Neither file mentions events, so the built-in value stays.
            Assert.Equal(4, d.Events.WeekGirl);

            // One bad value makes the whole load fail, even with two good files beside it.
            File.WriteAllText(Path.Combine(dir, "c.json"), """{ "version": "one" }""");
            Assert.Throws<InvalidDataException>(() => ServerDefaults.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public sealed class AdminTests : IAsyncLifetime
{
    private readonly TestStorePlace _place = new(StoreKind.Sqlite);

    /// <summary>
    /// Runs one command line in-process and catches its output. The options put in front point it
    /// at this test's store and at a defaults folder the tests do not create, so built-in values
    /// apply.
    /// </summary>
    private async Task<(int Code, string Out, string Err)> Admin(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = await AdminCommand.RunAsync(["--data-dir", _place.DataDir, "--defaults", Path.Combine(_place.DataDir, "none"), .. args], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public async Task Commands_change_what_the_server_serves()
    {
        Assert.Equal(0, (await Admin("version", "set", "1.7")).Code);
        Assert.Equal(0, (await Admin("events", "set", "--double-gold", "yes", "--week-girl", "9")).Code);
        Assert.Equal(0, (await Admin("enemy-levels", "set", "5,6,7")).Code);
        Assert.Equal(0, (await Admin("boss", "create", "--index", "2", "--hp", "30000000", "--start", "2026-12-24T18:00:00Z", "--days", "2")).Code);
        Assert.Equal(0, (await Admin("inbox", "add", "--title", "News", "--content", "Hello")).Code);
        Assert.Equal(0, (await Admin("promo", "add", "--code", "XMAS", "--reward", """{"_rewards":[{"_reward":2,"_amount":50,"_tier":0}],"_newLevel":false}""")).Code);
        Assert.Equal(0, (await Admin("community", "add", "--player", "5", "--reward", """{"_rewards":[],"_newLevel":false}""")).Code);

        // Opened without InitializeAsync: the commands above have already prepared the database.
        await using var store = GameStoreFactory.Create(_place.Options());
        Assert.Equal("1.7", await store.GetVersionAsync());
        Assert.Equal(new EventsRow(false, true, false, 9), await store.GetEventsAsync());
        Assert.Equal([5, 6, 7], await store.GetEnemyLevelsAsync());
        // Picked by its hit points because the seeded bosses are in the list as well.
        var boss = (await store.ListBossesAsync()).Single(b => b.TotalHp == 30_000_000);
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 18, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), boss.StartsAt);
        // Two days are 2 * 86400000 = 172800000 milliseconds.
        Assert.Equal(boss.StartsAt + 2 * 86_400_000L, boss.EndsAt);
        Assert.Equal("News", (await store.GetInboxAsync(1))[0].Title);
        Assert.Equal("XMAS", (await store.GetPromoCodesAsync(true, 1))[0].Code);
        Assert.NotNull(await store.GetPendingCommunityRewardAsync(5));
        Assert.Null(await store.GetPendingCommunityRewardAsync(6));
    }

    [Fact]
    public async Task Versions_are_listed_and_restored()
    {
        await using (var store = GameStoreFactory.Create(_place.Options()))
        {
            await store.InitializeAsync(new ServerDefaults(), 0);
            foreach (var gold in new[] { 10, 20 })
                await store.SaveRecordAsync(new RecordPush(8, "u", "c", 0, GameClient.Record(8, "u", gold: gold), 0), 20);
        }
        var list = await Admin("record", "versions", "--player", "8");
        // Takes the second word of each output line as the version id, which ties the test to that
        // print format.
        var ids = list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToList();
        Assert.Equal(2, ids.Count);
        // The list runs from newest to oldest, so the last id is the push with gold 10; restoring
        // it makes it the latest record again.
        Assert.Equal(0, (await Admin("record", "restore", "--player", "8", "--version", ids[^1])).Code);
        await using (var store = GameStoreFactory.Create(_place.Options()))
            Assert.Contains("\"gold\":10", await store.GetLatestRecordAsync(8));
    }

    [Fact]
    public async Task Bad_commands_explain_themselves_and_change_nothing()
    {
        // new[] on the first row gives the compiler the element type that the bracketed rows need.
        // Some rows fail on their text, such as 99999999999, which is above the int limit; others
        // are well formed but name a boss or version that does not exist.
        var cases = new[]
        {
            new[] { "version", "set", "1.2.3" },
            ["version", "set", "a.b"],
            ["events", "set", "--double-exp", "maybe"],
            ["enemy-levels", "set", "1,x,3"],
            ["boss", "create", "--index", "1"],
            ["boss", "create", "--index", "1", "--hp", "99999999999"],
            ["boss", "create", "--index", "1", "--hp", "10", "--start", "tomorrow"],
            ["boss", "schedule", "--id", "999", "--start", "now", "--end", "2099-01-01"],
            ["inbox", "add", "--title", "a|b", "--content", "c"],
            ["promo", "add", "--code", "bad code", "--reward", "{}"],
            ["promo", "add", "--code", "OK", "--reward", "{\"_rewards\":5}"],
            ["record", "restore", "--player", "1", "--version", "12345"],
            ["frobnicate"],
        };
        foreach (var args in cases)
        {
            var (code, _, err) = await Admin(args);
            Assert.True(code == 2 && err.Length > 0, string.Join(' ', args));
        }
        await using var store = GameStoreFactory.Create(_place.Options());
        Assert.Equal("1.0", await store.GetVersionAsync());
        // The reward is what is wrong in that row, so this checks that the code was not saved
        // before the reward was looked at.
        Assert.DoesNotContain(await store.GetPromoCodesAsync(false, 100), p => p.Code == "OK");

        var help = new StringWriter();
        Assert.Equal(0, await AdminCommand.RunAsync(["--help"], help, TextWriter.Null));
        Assert.Contains("record restore", help.ToString());
    }

    [Fact]
    public async Task A_reopened_store_keeps_its_data_and_is_not_seeded_again()
    {
        await using (var store = GameStoreFactory.Create(_place.Options()))
        {
            await store.InitializeAsync(new ServerDefaults(), 0);
            await store.SetVersionAsync("2.3");
        }
        // The first store was disposed at the end of its block, so this one reads what was kept. A
        // second seeding would put the built-in version back or add the three default bosses
        // again, giving six.
        await using (var store = GameStoreFactory.Create(_place.Options()))
        {
            await store.InitializeAsync(new ServerDefaults(), 0);
            Assert.Equal("2.3", await store.GetVersionAsync());
            Assert.Equal(3, (await store.ListBossesAsync()).Count);
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await _place.DisposeAsync();
}
