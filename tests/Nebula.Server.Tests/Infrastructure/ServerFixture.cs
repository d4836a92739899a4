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
        Server = await GameServerHost.StartAsync(_place.Options(Clock));
        Http = GameClient.NewHttp(Server.BaseUrl);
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
