using System.Globalization;
using System.Security.Cryptography;
using Nebula.Server.Storage;

namespace Nebula.Server.Tests.Infrastructure;

/// <summary>Three standalone servers started at once over one new PostgreSQL database, with the default limits.</summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    public const int Nodes = 3;

    public TestStorePlace Place { get; private set; } = null!;
    public IReadOnlyList<ServerProcess> Servers { get; private set; } = [];
    public IReadOnlyList<HttpClient> Http { get; private set; } = [];
    /// <summary>The shared database seen directly, for setting up bosses and reading what was stored.</summary>
    public IGameStore Store { get; private set; } = null!;
    public Dictionary<string, string> Environment { get; } = new()
    {
        ["NEBULA_TOKEN_KEY"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
    };
    private int _names;

    public async Task InitializeAsync()
    {
        if (PostgresEnv.ShouldSkip) return;
        Place = new TestStorePlace(StoreKind.Postgres);
        // The connection string goes by the environment, where a password would stay out of the process list.
        Environment["NEBULA_POSTGRES"] = Place.Postgres!;
        Servers = await Task.WhenAll(Enumerable.Range(0, Nodes).Select(_ => StartAsync(Environment)));
        Http = Servers.Select(s => GameClient.NewHttp(s.Url)).ToList();
        Store = new PostgresGameStore(Place.Postgres!);
        SeededBosses = (await Store.ListBossesAsync()).Count;
    }

    /// <summary>Bosses in the database right after the servers started: the defaults have three.</summary>
    public int SeededBosses { get; private set; }

    public Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment) =>
        ServerProcess.StartAsync(["--defaults", Path.Combine(Place.DataDir, "no-defaults")], environment);

    /// <summary>A new account registered through server <paramref name="node"/>, its client talking to that server.</summary>
    public Task<Player> NewPlayer(int node, string prefix) =>
        GameClient.Register(Http[node % Nodes], prefix + Interlocked.Increment(ref _names).ToString(CultureInfo.InvariantCulture));

    public async Task DisposeAsync()
    {
        foreach (var h in Http) h.Dispose();
        foreach (var s in Servers) await s.DisposeAsync();
        if (Store != null) await Store.DisposeAsync();
        if (Place != null) await Place.DisposeAsync();
    }
}
