/*
 * Checks how a server answers when a limit is reached or its storage fails, over real HTTP. Each
 * test adjusts the options before starting its server, since both limits and the store wrapper are
 * passed in there. FailingStore sits between the server and its real store, and a flag in the test
 * switches its failures on and off while the server runs.
 */
using System.Reflection;
using Microsoft.Data.Sqlite;
using Nebula.Server.Hosting;
using Nebula.Server.Storage;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>Rate limits and storage failures, each on a server of its own.</summary>
public sealed class LimitsTests
{
    [Fact]
    public async Task A_player_over_the_rate_limit_gets_429_and_others_do_not()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var o = place.Options();
        // At 0.01 a second, one more request takes 100 seconds to earn, so in practice only the
        // burst of 4 counts: six pushes give four 200s and two 429s.
        o.RateLimitPerSecond = 0.01;
        o.RateLimitBurst = 4;
        o.RegistrationsPerHour = 1;
        await using var server = await GameServerHost.StartAsync(o);
        using var http = GameClient.NewHttp(server.BaseUrl);
        // Registering and signing in are unsigned: they count against the address, not the player.
        var p = await GameClient.Register(http, "a");
        var codes = new List<int>();
        for (var i = 0; i < 6; i++) codes.Add((await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname, gold: i)))).Code);
        Assert.Equal([200, 200, 200, 200, 429, 429], codes);
        // Four stored versions show that the refused pushes saved nothing.
        Assert.Equal(4, (await server.Store.ListVersionsAsync(p.Id)).Count);

        // Another player is not held back by the first one's limit.
        var account = await server.Store.CreateAccountAsync("b", "00", 0);
        // The address has used up its one registration, so this account is made in the store
        // directly and its token comes from the server's own issuer.
        var other = new Player(http, account.Id, "b", "", server.Tokens.Issue(account.Id, 0).Token);
        Assert.Equal(200, (await other.Post("/KVR/getuser", ("quorviid", other.IdText))).Code);

        // A second account from the same address within the hour is refused.
        Assert.Equal(429, (await GameClient.Send(http, HttpMethod.Post, "portal/register", null, [("nickname", "c")])).Code);
    }

    [Fact]
    public async Task A_failing_store_never_looks_like_success_or_like_no_record()
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var o = place.Options();
        var broken = false;
        // The lambda captures the variable, not its value, so later changes to broken reach the
        // running server.
        o.WrapStore = real => FailingStore.Wrap(real, () => broken);
        await using var server = await GameServerHost.StartAsync(o);
        using var http = GameClient.NewHttp(server.BaseUrl);
        var p = await GameClient.Register(http, "fail");

        broken = true;
        var pull = await p.Post("/KVR/getuser", ("quorviid", p.IdText));
        Assert.Equal(503, pull.Code);
        // "Error" is the reply for a player without a record, as the last assertion shows once the
        // store works again; an outage must not be mistaken for it.
        Assert.DoesNotContain("Error", pull.Text);
        Assert.Equal(503, (await p.Post("/KVR/update_user", GameClient.PushFields(p, GameClient.Record(p.Id, p.Nickname)))).Code);
        Assert.Equal(503, (await p.Get("/KVR/get_version.php")).Code);

        broken = false;
        Assert.Contains("Error", (await p.Post("/KVR/getuser", ("quorviid", p.IdText))).Text);
    }

    /// <summary>Passes every call to the real store, except record and version calls while broken.</summary>
    public class FailingStore : DispatchProxy
    {
        private IGameStore _real = null!;
        private Func<bool> _broken = null!;

        public static IGameStore Wrap(IGameStore real, Func<bool> broken)
        {
            // Create builds an object that both implements IGameStore and derives from
            // FailingStore, hence the cast. It takes no constructor arguments, so the fields are
            // filled in afterwards.
            var proxy = Create<IGameStore, FailingStore>();
            var f = (FailingStore)(object)proxy;
            f._real = real;
            f._broken = broken;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // Only these three methods fail, and they throw at the call itself rather than through
            // a returned task. Other calls, such as those for accounts, still reach the real
            // store.
            if (_broken() && method!.Name is "GetLatestRecordAsync" or "SaveRecordAsync" or "GetVersionAsync")
                throw new SqliteException("disk I/O error", 10);
            try
            {
                return method!.Invoke(_real, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps whatever the target throws directly; unwrapping it lets the
                // server see the same exception type as without the proxy. Failures inside a
                // returned task pass through untouched.
                throw e.InnerException;
            }
        }
    }
}
