using Nebula.Server.Hosting;

namespace Nebula.Server.Tests.Infrastructure;

/// <summary>One running server on its own fresh store, shared by the tests of one class.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    protected abstract StoreKind Kind { get; }

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    public RunningServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    private TestStorePlace _place = null!;
    private int _names;

    public async Task InitializeAsync()
    {
        // Skipped PostgreSQL classes still get their fixture built; leave it empty then.
        if (Kind == StoreKind.Postgres && PostgresEnv.ShouldSkip) return;
        _place = new TestStorePlace(Kind);
        var o = _place.Options(Clock);
        Configure(o);
        Server = await GameServerHost.StartAsync(o);
        Http = GameClient.NewHttp(Server.BaseUrl);
    }

    protected virtual void Configure(ServerOptions o)
    {
    }

    /// <summary>A new account with a unique nickname of at most 11 characters, optionally with a pushed record.</summary>
    public async Task<Player> NewPlayerWithRecord(string prefix = "p", string? heroes = null)
    {
        var p = await NewPlayer(prefix);
        var record = heroes == null ? GameClient.Record(p.Id, p.Nickname) : GameClient.Record(p.Id, p.Nickname, heroes: heroes);
        var r = await p.Post("/KVR/update_user", GameClient.PushFields(p, record));
        Assert.True(r.Ok, r.ToString());
        return p;
    }

    /// <summary>A new account with a unique nickname of at most 11 characters.</summary>
    public Task<Player> NewPlayer(string prefix = "p") =>
        GameClient.Register(Http, prefix + Interlocked.Increment(ref _names).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public async Task DisposeAsync()
    {
        Http?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        if (_place != null) await _place.DisposeAsync();
    }
}

public sealed class SqliteServerFixture : ServerFixture
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

public sealed class PostgresServerFixture : ServerFixture
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/// <summary>A server that lets a player attack as often as the test likes, for load on one boss.</summary>
public sealed class SqliteStormFixture : ServerFixture
{
    protected override StoreKind Kind => StoreKind.Sqlite;
    protected override void Configure(ServerOptions o) => o.CrisisAttackSpacing = TimeSpan.Zero;
}

public sealed class PostgresStormFixture : ServerFixture
{
    protected override StoreKind Kind => StoreKind.Postgres;
    protected override void Configure(ServerOptions o) => o.CrisisAttackSpacing = TimeSpan.Zero;
}
