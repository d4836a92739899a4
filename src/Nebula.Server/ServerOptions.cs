namespace Nebula.Server;

/// <summary>Everything a server instance needs; the standalone entry and the app's embedded default both fill it.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder for the SQLite file and the generated token key. Required unless a PostgreSQL connection is given.</summary>
    public string? DataDir { get; set; }

    /// <summary>Npgsql connection string; when set the records live in PostgreSQL instead of SQLite.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>
    /// Whether SIGTERM and Ctrl+C stop the server. A server inside the game leaves them to the game, which still
    /// has its last push to send before it stops the server itself.
    /// </summary>
    public bool StopOnSignals { get; set; } = true;

    /// <summary>Addresses to bind, e.g. "http://127.0.0.1:5080"; port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// Session token key (any text, at least 32 characters). When empty a key is generated and kept in the data folder.
    /// Servers that share one PostgreSQL database must all be given the same key: each accepts the others' tokens.
    /// </summary>
    public string? TokenKey { get; set; }

    /// <summary>
    /// Reverse proxies (addresses, or networks as "10.0.0.0/8") whose X-Forwarded-For header names the client.
    /// Without one the header is ignored, since any client could write it.
    /// </summary>
    public IList<string> TrustedProxies { get; set; } = [];

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Requests per second allowed per player (or per address when unsigned); 0 lifts the limit.</summary>
    public double RateLimitPerSecond { get; set; } = 20;

    /// <summary>Burst size of the per-player limit.</summary>
    public int RateLimitBurst { get; set; } = 120;

    /// <summary>Accounts one address may register per hour; 0 lifts the limit.</summary>
    public int RegistrationsPerHour { get; set; } = 30;

    /// <summary>At most this many records are returned by get_all_users.</summary>
    public int MaxUsersReturned { get; set; } = 1000;

    /// <summary>get_all_users never answers more than this, whatever <see cref="MaxUsersReturned"/> says.</summary>
    public int MaxListingBytes { get; set; } = 256 * 1024;

    /// <summary>A player's attacks on crisis bosses are at least one battle apart; benchmarks lift it with zero.</summary>
    public TimeSpan CrisisAttackSpacing { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Record versions kept per player.</summary>
    public int RecordVersionsKept { get; set; } = 20;

    /// <summary>Entries of the full crisis ranking.</summary>
    public int FullRankingSize { get; set; } = 100;

    /// <summary>Newest inbox messages returned.</summary>
    public int InboxSize { get; set; } = 5;

    public int MaxRecordBytes { get; set; } = 1024 * 1024;
    public int MaxSmallBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Folder with server default JSON files; null searches for content/ServerDefaults.</summary>
    public string? DefaultsDir { get; set; }

    /// <summary>Clock for windows, versions and tokens; tests pin it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Lets tests put a faulty store in front of the real one.</summary>
    internal Func<Storage.IGameStore, Storage.IGameStore>? WrapStore { get; set; }

    /// <summary>Writes request logs to the console; off for the embedded default and tests.</summary>
    public bool ConsoleLogging { get; set; }
}
