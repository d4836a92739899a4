/*
 * Gives each test its own storage and a clock it can control. TestStorePlace creates a unique temp
 * folder for either kind and, for Postgres, a new database as well; Options points a server at
 * them, and DisposeAsync removes both, so the server should be disposed first.
 */
using Npgsql;

namespace Nebula.Server.Tests.Infrastructure;

public enum StoreKind { Sqlite, Postgres }

/// <summary>A fresh, empty place for one store: a temp folder, or a new database on the test cluster.</summary>
public sealed class TestStorePlace : IAsyncDisposable
{
    public string DataDir { get; }
    public string? Postgres { get; }
    private readonly string? _dbName;

    public TestStorePlace(StoreKind kind)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "nebula-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // For Sqlite, Postgres and _dbName stay null, which tells DisposeAsync that there is no
        // database to drop.
        if (kind != StoreKind.Postgres) return;
        var admin = PostgresEnv.Required;
        // The letter prefix and lowercase hex digits make a name that needs no quoting in the
        // statements below, where an identifier cannot be a parameter.
        _dbName = "t_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE DATABASE {_dbName}";
            cmd.ExecuteNonQuery();
        }
        Postgres = new NpgsqlConnectionStringBuilder(admin) { Database = _dbName, MaxPoolSize = 16 }.ConnectionString;
    }

    public ServerOptions Options(TimeProvider? clock = null) => new()
    {
        DataDir = DataDir,
        PostgresConnection = Postgres,
        RateLimitPerSecond = 0,
        RegistrationsPerHour = 0,
        DefaultsDir = Path.Combine(DataDir, "no-defaults"),
        Clock = clock ?? TimeProvider.System,
    };

    public async ValueTask DisposeAsync()
    {
        if (_dbName != null)
        {
            // Idle pooled connections still count as sessions on the database, so they are closed
            // first; FORCE ends those that remain.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(PostgresEnv.Required);
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"DROP DATABASE IF EXISTS {_dbName} WITH (FORCE)";
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
    public void Set(DateTimeOffset at) => _now = at;
}
