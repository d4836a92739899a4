/*
 * Keeps the game's lasting state in SQL tables: settings in a key/value meta table, accounts,
 * versioned player records, boss battles, inbox, codes, rewards and payments. Public methods hand
 * their work to ReadAsync or WriteAsync, which a derived store implements; inside, ExecAsync,
 * ScalarAsync and QueryAsync rent a command, bind its values and give it back. InitializeAsync
 * builds or upgrades the tables, so it has to finish before other calls. Saving a record also
 * refreshes the player's row in players, and the boss hits later read their damage bound and
 * attack spacing from that row. Times come in from the caller as milliseconds.
 */
using System.Data.Common;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Nebula.Server.Storage;

/// <summary>
/// The store in plain SQL shared by SQLite and PostgreSQL. Every value reaches the database as a parameter;
/// the only text spliced into SQL is the dialect's fixed function names.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    public abstract string Kind { get; }

    /// <summary>Runs <paramref name="work"/> inside one transaction that commits when it returns.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    /// <summary>
    /// The work gets a connection but no transaction, so the read methods below pass null for it to
    /// the helpers. Whether several statements in one read see the same state is up to the derived
    /// store.
    /// </summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct);

    /// <summary>Column type of an auto-numbered primary key.</summary>
    protected abstract string AutoId { get; }
    /// <summary>
    /// Name of the two-argument function that picks the smaller value within a row. GuardedHitSql
    /// uses it to cap the damage applied at the hit points left.
    /// </summary>
    protected abstract string Least { get; }
    /// <summary>
    /// Column type of record_versions.packed. The provider must return its values as byte[],
    /// because UnpackBytes casts to that and reports anything else as a damaged store.
    /// </summary>
    protected abstract string BlobType { get; }
    /// <summary>
    /// Name of the two-argument function that picks the larger value within a row. GuardedHitSql
    /// uses it to stop current_hp at 0.
    /// </summary>
    protected abstract string Greatest { get; }

    /// <summary>Serialises schema changes between instances that share one database.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction t) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    // ---- helpers ----

    /// <summary>A command for <paramref name="sql"/>; a store may hand out a cached, already prepared one.</summary>
    protected virtual DbCommand RentCommand(DbConnection c, DbTransaction? t, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Counterpart of RentCommand, called from finally blocks, so a command comes back after a
    /// failed statement too. A store that overrides RentCommand to cache commands has to override
    /// this as well, since the base version disposes them.
    /// </summary>
    protected virtual void ReturnCommand(DbCommand cmd) => cmd.Dispose();

    private DbCommand Cmd(DbConnection c, DbTransaction? t, string sql, (string Name, object? Value)[] ps)
    {
        var cmd = RentCommand(c, t, sql);
        // Set on every rental, because a cached command may still hold the transaction of its
        // previous use.
        cmd.Transaction = t;
        var list = cmd.Parameters;
        // Parameters are rebuilt just when the names or their order differ from the last use. A
        // fresh command has none, so it takes this branch whenever there is something to bind.
        if (!SameNames(list, ps))
        {
            list.Clear();
            foreach (var (name, _) in ps)
            {
                var p = cmd.CreateParameter();
                // Named as in the statement: SQLite otherwise looks each one up again under every prefix it knows.
                p.ParameterName = "@" + name;
                list.Add(p);
            }
        }
        // A reused command keeps its parameters; only their values change.
        for (var i = 0; i < ps.Length; i++) list[i].Value = ps[i].Value ?? DBNull.Value;
        return cmd;
    }

    private static bool SameNames(DbParameterCollection list, (string Name, object? Value)[] ps)
    {
        if (list.Count != ps.Length) return false;
        for (var i = 0; i < ps.Length; i++)
        {
            var name = list[i].ParameterName;
            // The extra 1 is the leading "@". Checking the length first also guarantees that there
            // is a first character for AsSpan(1) to skip.
            if (name.Length != ps[i].Name.Length + 1 || !name.AsSpan(1).SequenceEqual(ps[i].Name)) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the number of rows the statement changed. Many callers take their answer from it: 0
    /// after ON CONFLICT DO NOTHING means the row was already there, and 0 after an UPDATE means
    /// that no row matched.
    /// </summary>
    protected async Task<int> ExecAsync(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] ps)
    {
        var cmd = Cmd(c, t, sql, ps);
        try { return await cmd.ExecuteNonQueryAsync(); }
        finally { ReturnCommand(cmd); }
    }

    protected async Task<object?> ScalarAsync(DbConnection c, DbTransaction? t, string sql, params (string, object?)[] ps)
    {
        var cmd = Cmd(c, t, sql, ps);
        try
        {
            var v = await cmd.ExecuteScalarAsync();
            // No row and a row holding SQL NULL both come back as null. That is why MAX(id) over
            // an empty inbox can be handled with a plain ?? in GetNewestInboxIdAsync.
            return v is DBNull ? null : v;
        }
        finally { ReturnCommand(cmd); }
    }

    /// <summary>
    /// Reads the whole result into a list before returning. The map function runs once per row, in
    /// result order, while the reader stands on that row, so it must copy out what it needs and not
    /// keep the reader.
    /// </summary>
    protected async Task<List<T>> QueryAsync<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> map, params (string, object?)[] ps)
    {
        var cmd = Cmd(c, t, sql, ps);
        try
        {
            // Scoped to the try block, so the reader is closed before the finally clause returns
            // the command. A cached command handed back with an open reader could not be run
            // again.
            await using var r = await cmd.ExecuteReaderAsync();
            var list = new List<T>();
            while (await r.ReadAsync()) list.Add(map(r));
            return list;
        }
        finally { ReturnCommand(cmd); }
    }

    private static long? NLong(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);

    // ---- schema ----

    private IReadOnlyList<string[]> Migrations() =>
    [
        [
            $"CREATE TABLE accounts (id {AutoId}, nickname TEXT NOT NULL, secret_hash TEXT NOT NULL, session_epoch BIGINT NOT NULL DEFAULT 0, created_at BIGINT NOT NULL)",
            "CREATE TABLE players (player_id BIGINT PRIMARY KEY, username TEXT NOT NULL, custom_name TEXT NOT NULL, total_points BIGINT NOT NULL, latest_version BIGINT NOT NULL, updated_at BIGINT NOT NULL)",
            "CREATE INDEX players_points ON players (total_points)",
            $"CREATE TABLE record_versions (id {AutoId}, player_id BIGINT NOT NULL, created_at BIGINT NOT NULL, total_points BIGINT NOT NULL, data TEXT NOT NULL, public_data TEXT NOT NULL)",
            "CREATE INDEX record_versions_player ON record_versions (player_id, id)",
            $"CREATE TABLE bosses (id {AutoId}, boss_index BIGINT NOT NULL, total_hp BIGINT NOT NULL, current_hp BIGINT NOT NULL, starts_at BIGINT NOT NULL, ends_at BIGINT NOT NULL, hits BIGINT NOT NULL DEFAULT 0, last_applied BIGINT NOT NULL DEFAULT 0, defeated_at BIGINT, killer BIGINT, created_at BIGINT NOT NULL)",
            "CREATE TABLE crisis_damage (boss_id BIGINT NOT NULL, player_id BIGINT NOT NULL, damage BIGINT NOT NULL, seq BIGINT NOT NULL, PRIMARY KEY (boss_id, player_id))",
            "CREATE INDEX crisis_damage_rank ON crisis_damage (boss_id, damage, seq)",
            $"CREATE TABLE inbox (id {AutoId}, title TEXT NOT NULL, content TEXT NOT NULL, created_at BIGINT NOT NULL)",
            $"CREATE TABLE promo_codes (id {AutoId}, code TEXT NOT NULL UNIQUE, reward TEXT NOT NULL, active BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            $"CREATE TABLE community_rewards (id {AutoId}, player_id BIGINT, reward TEXT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE community_claims (reward_id BIGINT NOT NULL, player_id BIGINT NOT NULL, claimed_at BIGINT NOT NULL, PRIMARY KEY (reward_id, player_id))",
            $"CREATE TABLE purchases (id {AutoId}, player_id BIGINT NOT NULL, amount BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE INDEX purchases_player ON purchases (player_id)",
            "CREATE TABLE payments (id TEXT PRIMARY KEY, player_id BIGINT NOT NULL, item_id TEXT NOT NULL, item_name TEXT NOT NULL, unit_price BIGINT NOT NULL, quantity BIGINT NOT NULL, message TEXT NOT NULL, status TEXT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL)",
        ],
        // The anonymous copy for get_all_users is made when asked instead of on every push.
        ["ALTER TABLE record_versions DROP COLUMN public_data"],
        [$"ALTER TABLE record_versions ADD COLUMN packed {BlobType}"],
        // What the server keeps beside each player's newest record: the listing's two numbers, the save counter,
        // the crisis damage bound and the last attack; purchases name the payment they log.
        [
            "ALTER TABLE players ADD COLUMN current_stage BIGINT",
            "ALTER TABLE players ADD COLUMN current_world BIGINT",
            "ALTER TABLE players ADD COLUMN save_counter BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE players ADD COLUMN crisis_cap BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE players ADD COLUMN last_attack_at BIGINT",
            "ALTER TABLE purchases ADD COLUMN payment_id TEXT",
            "CREATE UNIQUE INDEX purchases_payment ON purchases (payment_id)",
        ],
        // A promo code is claimed once per player, whichever device asks.
        ["CREATE TABLE promo_claims (player_id BIGINT NOT NULL, code TEXT NOT NULL, claimed_at BIGINT NOT NULL, PRIMARY KEY (player_id, code))"],
        // Attacks sent with an id, so one that arrives again is answered as it was the first time.
        ["CREATE TABLE IF NOT EXISTS crisis_attacks (player_id BIGINT NOT NULL, attack_id TEXT NOT NULL, boss_id BIGINT NOT NULL, remaining BIGINT NOT NULL, applied BIGINT NOT NULL, killed BIGINT NOT NULL, created_at BIGINT NOT NULL, PRIMARY KEY (player_id, attack_id))"],
    ];

    /// <summary>Schema version from which the players rows carry what <see cref="BackfillPlayersAsync"/> fills in.</summary>
    private const int PlayerFactsVersion = 4;

    /// <summary>
    /// Brings the database to the newest schema in one write: steps, backfill, version number and
    /// seed commit together, so a failure part way leaves the old version in place and the next
    /// start tries again. On an up-to-date database no step runs.
    /// </summary>
    public async Task InitializeAsync(ServerDefaults defaults, long now, CancellationToken ct = default)
    {
        await WriteAsync(async (c, t) =>
        {
            // Taken before the version is read. Otherwise two instances starting together could
            // read the same version and both run the same steps.
            await LockForMigrationAsync(c, t);
            // The version lives in meta itself, so this table is created outside the numbered
            // steps and has to exist before the next query.
            await ExecAsync(c, t, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)");
            var current = await ScalarAsync(c, t, "SELECT value FROM meta WHERE key = @k", ("k", "schema_version"));
            // A missing row counts as version 0, an empty database. NumberStyles.None refuses
            // signs and blanks, so "-1" is reported as damage and the version used as an index
            // below cannot be negative.
            if (!int.TryParse(current as string ?? "0", System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
                throw new StoreDamagedException("meta row 'schema_version'");
            // The position in the list is the version: steps[i] leads from version i to i + 1. New
            // steps therefore go at the end; inserting, removing or reordering one would change
            // what the numbers in existing databases mean.
            var steps = Migrations();
            // A database that a server with more steps has upgraded is refused, since this code
            // does not know what those steps changed.
            if (version > steps.Count) throw new InvalidOperationException($"database schema {version} is newer than this server ({steps.Count})");
            // With six steps and a stored version of 3, this runs steps[3], steps[4] and steps[5].
            // With a stored version of 6 it runs none.
            for (var i = version; i < steps.Count; i++)
                foreach (var sql in steps[i]) await ExecAsync(c, t, sql);
            // Runs after all the steps, because it reads the packed column and writes columns that
            // the fourth step adds. Version 0 is left out as it has no players yet, and from
            // version 4 on InsertVersionAsync has been filling these columns.
            if (version is > 0 and < PlayerFactsVersion) await BackfillPlayersAsync(c, t);
            await SetMetaAsync(c, t, "schema_version", steps.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Defaults go into a new database alone, so a restart does not undo settings, codes or
            // bosses changed since.
            if (version == 0) await SeedAsync(c, t, defaults, now);
            return 0;
        }, ct);
    }

    /// <summary>
    /// Runs inside the write of InitializeAsync and uses plain inserts for the codes. A code listed
    /// twice in the defaults breaks the UNIQUE constraint and fails the whole initialisation.
    /// </summary>
    private async Task SeedAsync(DbConnection c, DbTransaction t, ServerDefaults d, long now)
    {
        await SetMetaAsync(c, t, "version", d.Version);
        await SetMetaAsync(c, t, "enemy_levels", string.Join(',', d.EnemyLevels));
        await SetMetaAsync(c, t, "events", JsonSerializer.Serialize(new EventsRow(d.Events.DoubleExp, d.Events.DoubleGold, d.Events.DoubleMatter, d.Events.WeekGirl)));
        foreach (var p in d.PromoCodes)
            await ExecAsync(c, t, "INSERT INTO promo_codes (code, reward, active, created_at) VALUES (@c, @r, 1, @n)",
                ("c", p.Code), ("r", Records.RewardDataValidator.Compact(p.Reward)), ("n", now));
        foreach (var b in d.Bosses)
        {
            // One day is 86,400,000 ms. The product is taken before the cast, so part of a day
            // counts: an offset of 0.5 starts the boss 43,200,000 ms after now. The end is
            // measured from the start, not from now.
            var start = now + (long)(b.StartOffsetDays * 86_400_000);
            var end = start + (long)(b.DurationDays * 86_400_000);
            await InsertBossAsync(c, t, b.BossIndex, b.TotalHp, start, end, now);
        }
        foreach (var m in d.Inbox)
            await ExecAsync(c, t, "INSERT INTO inbox (title, content, created_at) VALUES (@a, @b, @n)", ("a", m.Title), ("b", m.Content), ("n", now));
    }

    /// <summary>Takes the new player columns from each newest record; one that cannot be read stays out of the listing.</summary>
    private async Task BackfillPlayersAsync(DbConnection c, DbTransaction t)
    {
        // The result is read to the end before the first UPDATE, so no reader is open on the
        // connection by then. The rows keep just the check's outcome; the record texts are not
        // collected.
        var rows = await QueryAsync(c, t,
            "SELECT p.player_id, v.id, v.data, v.packed FROM players p JOIN record_versions v ON v.id = p.latest_version", r =>
            {
                try
                {
                    return (Player: r.GetInt64(0), Check: Records.SaveDataValidator.Check(Unpack(r, 2, "")));
                }
                catch (StoreDamagedException)
                {
                    // One unreadable record must not stop the upgrade, so the damage is turned
                    // into a missing check and handled below like a record that failed it.
                    return (Player: r.GetInt64(0), Check: (Records.SaveDataValidator.Result?)null);
                }
            });
        foreach (var (player, check) in rows)
        {
            // An unreadable or refused record gets a null stage and world, counter 0 and cap 0.
            // With cap 0 any hit above 0 damage is answered OverCap until a good record is pushed.
            var ok = check is { Ok: true };
            await ExecAsync(c, t, "UPDATE players SET current_stage = @s, current_world = @w, save_counter = @c, crisis_cap = @k WHERE player_id = @p",
                ("s", ok ? (long?)check!.CurrentStage : null), ("w", ok ? (long?)check!.CurrentWorld : null), ("c", ok ? (long)check!.SaveCounter : 0L),
                ("k", ok ? check!.CrisisDamageCap : 0L), ("p", player));
        }
    }

    /// <summary>
    /// Inserts or overwrites one setting within the caller's transaction. Code already inside a
    /// write uses this overload; the one that takes a token opens a write of its own.
    /// </summary>
    private Task<int> SetMetaAsync(DbConnection c, DbTransaction t, string key, string value) =>
        ExecAsync(c, t, "INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("k", key), ("v", value));

    private Task<string?> GetMetaAsync(string key, CancellationToken ct) =>
        ReadAsync(async c => (string?)await ScalarAsync(c, null, "SELECT value FROM meta WHERE key = @k", ("k", key)), ct);

    private Task SetMetaAsync(string key, string value, CancellationToken ct) => WriteAsync((c, t) => SetMetaAsync(c, t, key, value), ct);

    // ---- version, levels, events ----

    public async Task<string> GetVersionAsync(CancellationToken ct = default) => await GetMetaAsync("version", ct) ?? "1.0";

    public Task SetVersionAsync(string version, CancellationToken ct = default) => SetMetaAsync("version", version, ct);

    /// <summary>
    /// Levels are stored as comma-separated text and come back in the same order: "-1,5" gives [-1,
    /// 5]. A missing row and an empty text both give an empty list, the latter being what
    /// SetEnemyLevelsAsync stores for no levels. A part that is not a 32-bit integer is reported as
    /// damage.
    /// </summary>
    public async Task<IReadOnlyList<int>> GetEnemyLevelsAsync(CancellationToken ct = default)
    {
        var text = await GetMetaAsync("enemy_levels", ct);
        if (string.IsNullOrEmpty(text)) return [];
        var levels = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var level))
                throw new StoreDamagedException("meta row 'enemy_levels'");
            levels.Add(level);
        }
        return levels;
    }

    public Task SetEnemyLevelsAsync(IReadOnlyList<int> levels, CancellationToken ct = default) =>
        SetMetaAsync("enemy_levels", string.Join(',', levels), ct);

    public async Task<EventsRow> GetEventsAsync(CancellationToken ct = default)
    {
        var text = await GetMetaAsync("events", ct);
        // No row is a normal state with all bonuses off, unlike a row that cannot be read, which
        // throws below.
        if (text == null) return new EventsRow(false, false, false, -1);
        try
        {
            // The JSON text "null" parses without an error but yields no object, so it is treated
            // as damage too.
            return JsonSerializer.Deserialize<EventsRow>(text) ?? throw new StoreDamagedException("meta row 'events'");
        }
        catch (JsonException e)
        {
            throw new StoreDamagedException("meta row 'events'", e);
        }
    }

    /// <summary>
    /// The member names of EventsRow become the JSON keys. Renaming a member would make rows
    /// already stored read as that member's default value, without an error.
    /// </summary>
    public Task SetEventsAsync(EventsRow events, CancellationToken ct = default) =>
        SetMetaAsync("events", JsonSerializer.Serialize(events), ct);

    // ---- accounts ----

    private static Account MapAccount(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4));

    /// <summary>
    /// The database assigns the id and RETURNING brings it back within the same statement. The
    /// other fields of the result are the arguments, with the session epoch starting at 0.
    /// </summary>
    public Task<Account> CreateAccountAsync(string nickname, string secretHash, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            var id = Convert.ToInt64(await ScalarAsync(c, t,
                "INSERT INTO accounts (nickname, secret_hash, session_epoch, created_at) VALUES (@n, @h, 0, @c) RETURNING id",
                ("n", nickname), ("h", secretHash), ("c", now)));
            return new Account(id, nickname, secretHash, 0, now);
        }, ct);

    public Task<Account?> GetAccountAsync(long id, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null,
            "SELECT id, nickname, secret_hash, session_epoch, created_at FROM accounts WHERE id = @i", MapAccount, ("i", id))).FirstOrDefault(), ct);

    /// <summary>
    /// The increment happens inside the UPDATE, so two concurrent calls get two different epochs,
    /// say 4 and 5, and none is lost. An unknown account updates no row and gives -1, which a real
    /// epoch cannot be since it starts at 0 and grows.
    /// </summary>
    public Task<long> BumpSessionEpochAsync(long id, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => Convert.ToInt64(await ScalarAsync(c, t,
            "UPDATE accounts SET session_epoch = session_epoch + 1 WHERE id = @i RETURNING session_epoch", ("i", id)) ?? -1L), ct);

    /// <summary>
    /// The first caller's fingerprint is stored, and later callers get that one back whatever they
    /// pass. If "x" is stored, a call with "y" returns "x", so a caller finds a mismatch by
    /// comparing the result with its own value.
    /// </summary>
    public Task<string> AgreeOnTokenKeyAsync(string fingerprint, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            // Comes before the SELECT so that a row is sure to exist, which is what the
            // null-forgiving cast below relies on. DO NOTHING leaves an earlier fingerprint as it
            // is.
            await ExecAsync(c, t, "INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO NOTHING", ("k", TokenKeyMeta), ("v", fingerprint));
            return (string)(await ScalarAsync(c, t, "SELECT value FROM meta WHERE key = @k", ("k", TokenKeyMeta)))!;
        }, ct);

    /// <summary>
    /// After this the next AgreeOnTokenKeyAsync call stores its own fingerprint. Deleting when
    /// there is no row is not an error.
    /// </summary>
    public Task ForgetTokenKeyAsync(CancellationToken ct = default) =>
        WriteAsync((c, t) => ExecAsync(c, t, "DELETE FROM meta WHERE key = @k", ("k", TokenKeyMeta)), ct);

    private const string TokenKeyMeta = "token_key_fingerprint";

    // ---- records ----

    // Records are kept deflated: a 64 KB record of heroes shrinks many times over, and the squeezing runs on the
    // request's thread, not inside the write transaction.
    private const string RecordData = "data, packed";

    private static byte[] Pack(ReadOnlySpan<byte> utf8)
    {
        // The squeezed bytes go through one buffer per thread: a new one for every push was most of what a push
        // allocated, and so of the collections. A buffer grown by a rare large record is not kept.
        var ms = t_packBuffer ??= new MemoryStream(64 * 1024);
        // Setting the length to 0 also moves the position back to the start but keeps the
        // capacity, so this record overwrites the last one without a new allocation.
        ms.SetLength(0);
        // Disposing the deflate stream writes its final block, so that has to happen before
        // ToArray, or the bytes would be cut short. leaveOpen keeps the buffer usable afterwards.
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(utf8);
        // Makes a copy, so the result does not change when this thread packs its next record.
        var packed = ms.ToArray();
        // Looks at the capacity, which grows by doubling, not at this record's size. Output of 300
        // KB takes the buffer from 64 to 128, 256 and then 512 KB, so it is dropped; one of
        // exactly 256 KB is kept.
        if (ms.Capacity > MaxKeptPackBuffer) t_packBuffer = null;
        return packed;
    }

    /// <summary>
    /// Has no initializer, because one on a thread-static field runs for a single thread; Pack
    /// creates the buffer on first use instead. Pack must stay synchronous, since after an await it
    /// could continue on another thread while using this one's buffer.
    /// </summary>
    [ThreadStatic] private static MemoryStream? t_packBuffer;
    private const int MaxKeptPackBuffer = 256 * 1024;

    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would silently put replacement characters into
    /// the player's record.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A stored record as UTF-8; the data column comes right before the packed one and, when
    /// <paramref name="what"/> is not empty, the version id right before both.
    /// </summary>
    private static byte[] UnpackBytes(DbDataReader r, int dataColumn, string what)
    {
        try
        {
            // A null packed column marks a row whose record is plain text in data: the step that
            // adds packed does not convert existing rows. Rows written by InsertVersionAsync have
            // an empty data column, so packed has to be looked at first.
            if (r.IsDBNull(dataColumn + 1)) return Encoding.UTF8.GetBytes(r.GetString(dataColumn));
            using var z = new DeflateStream(new MemoryStream((byte[])r.GetValue(dataColumn + 1)), CompressionMode.Decompress);
            using var ms = new MemoryStream();
            z.CopyTo(ms);
            return ms.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidCastException or IOException)
        {
            // Broken deflate data or a wrong column type becomes one exception type that names the
            // row, so callers such as BackfillPlayersAsync have a single case to catch.
            throw new StoreDamagedException(RowName(r, dataColumn, what), e);
        }
    }

    /// <summary>
    /// Builds the text for the damage report, for example "the record of player 7 (version 42)".
    /// With an empty what, the column before the data is not taken for a version id, and the text
    /// is just "a stored record".
    /// </summary>
    private static string RowName(DbDataReader r, int dataColumn, string what) =>
        what.Length > 0 && dataColumn > 0 && !r.IsDBNull(dataColumn - 1) ? $"{what} (version {r.GetValue(dataColumn - 1)})" : what.Length > 0 ? what : "a stored record";

    private static string Unpack(DbDataReader r, int dataColumn, string what)
    {
        var bytes = UnpackBytes(r, dataColumn, what);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new StoreDamagedException(RowName(r, dataColumn, what), e);
        }
    }

    /// <summary>
    /// Takes the highest version id instead of following players.latest_version. The id is selected
    /// first so that a damage report can name the version. A player without versions gives null.
    /// </summary>
    public Task<string?> GetLatestRecordAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null,
            $"SELECT id, {RecordData} FROM record_versions WHERE player_id = @p ORDER BY id DESC LIMIT 1", r => Unpack(r, 1, $"the record of player {playerId}"),
            ("p", playerId))).FirstOrDefault(), ct);

    /// <summary>
    /// Stores the record as a new version and returns its id, or throws StaleRecordException when
    /// the player's row already holds a higher save counter. Packing and checking come before
    /// WriteAsync, so the transaction is not held open for them.
    /// </summary>
    public Task<long> SaveRecordAsync(RecordPush push, int keep, CancellationToken ct = default)
    {
        var packed = Pack(push.Utf8.Span);
        var check = push.Checked ?? Records.SaveDataValidator.Check(push.Utf8.Span);
        return WriteAsync((c, t) => InsertVersionAsync(c, t, push, check, packed, keep, enforceCounter: true), ct);
    }

    /// <summary>
    /// Shared by saving and restoring, in three steps within the caller's transaction: add the
    /// version, update the player's row if this version is newer, then drop the oldest versions.
    /// </summary>
    private async Task<long> InsertVersionAsync(DbConnection c, DbTransaction t, RecordPush push, Records.SaveDataValidator.Result check, byte[] packed,
        int keep, bool enforceCounter)
    {
        // A record that fails the check is still stored as a version. Its summary then has no
        // stage or world and a cap of 0, so it adds nothing the check did not confirm.
        var ok = check.Ok;
        // A failed check counts as counter 0. With enforceCounter, such a push is therefore
        // refused as stale once the player's row holds a counter above 0.
        long counter = ok ? check.SaveCounter : 0;
        var id = Convert.ToInt64(await ScalarAsync(c, t,
            "INSERT INTO record_versions (player_id, created_at, total_points, data, packed) VALUES (@p, @n, @tp, '', @d) RETURNING id",
            ("p", push.PlayerId), ("n", push.Now), ("tp", push.TotalPoints), ("d", packed)));
        // Concurrent pushes may commit out of order; the newest version id always wins the summary row. The condition is
        // read on the row as the last committed push left it (the update waits for its lock).
        var summary = await ExecAsync(c, t,
            "INSERT INTO players (player_id, username, custom_name, total_points, latest_version, updated_at, current_stage, current_world, save_counter, crisis_cap) " +
            "VALUES (@p, @u, @cn, @tp, @v, @n, @st, @w, @sc, @k) " +
            "ON CONFLICT (player_id) DO UPDATE SET username = excluded.username, custom_name = excluded.custom_name, total_points = excluded.total_points, " +
            "latest_version = excluded.latest_version, updated_at = excluded.updated_at, current_stage = excluded.current_stage, " +
            "current_world = excluded.current_world, save_counter = excluded.save_counter, crisis_cap = excluded.crisis_cap " +
            "WHERE players.latest_version < excluded.latest_version" + (enforceCounter ? " AND players.save_counter <= excluded.save_counter" : ""),
            ("p", push.PlayerId), ("u", push.Username), ("cn", push.CustomName), ("tp", push.TotalPoints), ("v", id), ("n", push.Now),
            ("st", ok ? (long?)check.CurrentStage : null), ("w", ok ? (long?)check.CurrentWorld : null), ("sc", counter), ("k", ok ? check.CrisisDamageCap : 0L));
        // No changed row has two possible causes: a newer version already owns the summary, which
        // is fine and leaves this one as history, or the stored counter is higher, which is an
        // error. The query below tells them apart.
        if (summary == 0 && enforceCounter)
        {
            // A backup restored on a device must not overwrite what a newer save already stored; throwing undoes the
            // version inserted above with the rest of this write.
            var stored = await ScalarAsync(c, t, "SELECT save_counter FROM players WHERE player_id = @p", ("p", push.PlayerId));
            // A stored counter of 12 refuses a push with 10 and reports both numbers. A push with
            // 12 again is accepted, since the condition above allows equal counters.
            if (stored != null && Convert.ToInt64(stored) > counter) throw new StaleRecordException(Convert.ToInt64(stored), counter);
        }
        // The subquery finds the newest version beyond those to keep. With ids 9, 7, 5, 4, 2 and
        // keep 3 it yields 4, so 4 and 2 go. With three versions or fewer it yields NULL, which
        // matches nothing. Math.Max keeps at least the version just added.
        await ExecAsync(c, t,
            "DELETE FROM record_versions WHERE player_id = @p AND id <= (SELECT id FROM record_versions WHERE player_id = @p ORDER BY id DESC LIMIT 1 OFFSET @k)",
            ("p", push.PlayerId), ("k", (long)Math.Max(1, keep)));
        return id;
    }

    public Task<int?> GetUserRankingAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            var points = await ScalarAsync(c, null, "SELECT total_points FROM players WHERE player_id = @p", ("p", playerId));
            if (points == null) return (int?)null;
            // Counts just the players with more points, so equals share a place: with 50, 40, 40
            // and 30 points the places are 1, 2, 2 and 4.
            var above = Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM players WHERE total_points > @tp", ("tp", Convert.ToInt64(points))));
            return (int)Math.Min(int.MaxValue, above + 1);
        }, ct);

    /// <summary>
    /// Lists the most recently updated players first, with the id settling equal times. A negative
    /// max becomes 0 and gives an empty list; passed on as it is, it would mean no limit in SQLite
    /// and an error in PostgreSQL.
    /// </summary>
    public Task<IReadOnlyList<ListedPlayer>> GetListingAsync(int max, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<ListedPlayer>>(async c => await QueryAsync(c, null,
            "SELECT player_id, current_stage, current_world FROM players ORDER BY updated_at DESC, player_id LIMIT @m",
            r => new ListedPlayer(r.GetInt64(0), SmallInt(r, 1), SmallInt(r, 2)), ("m", (long)Math.Max(0, max))), ct);

    /// <summary>A 32-bit value, or null when the column is empty or holds something else.</summary>
    private static int? SmallInt(DbDataReader r, int i)
    {
        if (r.IsDBNull(i)) return null;
        // Tests the runtime type, because SQLite does not force a column's values to its declared
        // type. A text or a number such as 3,000,000,000 gives null instead of failing the whole
        // listing.
        return r.GetValue(i) is long v and >= int.MinValue and <= int.MaxValue ? (int)v : r.GetValue(i) is int n ? n : null;
    }

    /// <summary>
    /// The size is that of the stored form: the deflated length or, where packed is null, the
    /// length of the text in characters. The records themselves are not unpacked.
    /// </summary>
    public Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RecordVersion>>(async c => await QueryAsync(c, null,
            "SELECT id, player_id, created_at, total_points, COALESCE(LENGTH(packed), LENGTH(data)) FROM record_versions WHERE player_id = @p ORDER BY id DESC",
            r => new RecordVersion(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), (int)r.GetInt64(4)), ("p", playerId)), ct);

    /// <summary>
    /// Both ids must match, so asking for a version that belongs to another player gives null, just
    /// like one that does not exist.
    /// </summary>
    public Task<string?> GetVersionDataAsync(long playerId, long versionId, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null,
            $"SELECT id, {RecordData} FROM record_versions WHERE player_id = @p AND id = @v", r => Unpack(r, 1, $"the record of player {playerId}"),
            ("p", playerId), ("v", versionId))).FirstOrDefault(), ct);

    /// <summary>
    /// Does not rewind: it stores a copy of the old version as the newest one and returns the new
    /// id, or null if the player has no such version. Pruning runs as after a save, so the version
    /// copied from may itself be dropped.
    /// </summary>
    public Task<long?> RestoreVersionAsync(long playerId, long versionId, int keep, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            // RecordData stands for two columns, which puts total_points at index 3. Adding a
            // column before it would shift the indexes used in the map function.
            var row = (await QueryAsync(c, t, $"SELECT id, {RecordData}, total_points FROM record_versions WHERE player_id = @p AND id = @v",
                r => (Data: Unpack(r, 1, $"the record of player {playerId}"), Points: r.GetInt64(3)), ("p", playerId), ("v", versionId))).FirstOrDefault();
            // With no row, FirstOrDefault gives a default tuple whose Data is null. A row that was
            // found has non-null text, since Unpack returns a string or throws.
            if (row.Data == null) return (long?)null;
            // record_versions has no name columns, so the names for the summary row are taken from
            // the record itself.
            var names = Records.SaveDataValidator.Names(row.Data);
            var push = new RecordPush(playerId, names.UserName, names.CustomName, row.Points, row.Data, now);
            // The operator's choice wins over the save counter: the restored version's counter becomes the stored one.
            return await InsertVersionAsync(c, t, push, Records.SaveDataValidator.Check(push.Utf8.Span), Pack(push.Utf8.Span), keep, enforceCounter: false);
        }, ct);

    // ---- crisis ----

    protected const string BossColumns = "id, boss_index, total_hp, current_hp, starts_at, ends_at, hits, defeated_at, killer";

    /// <summary>
    /// Reads by position, so the order here has to follow BossColumns. The last two, defeated_at
    /// and killer, are null until the boss falls.
    /// </summary>
    private static Boss MapBoss(DbDataReader r) =>
        new(r.GetInt64(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), NLong(r, 7), NLong(r, 8));

    /// <summary>
    /// The window includes its start and excludes its end: a boss from 100 to 200 is open at 100
    /// and closed at 200. If no window is open, both queries find nothing and the result is null.
    /// </summary>
    public Task<Boss?> GetCurrentBossAsync(long now, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            // The first living boss whose window is open; once all open ones are down, the last one defeated.
            var alive = await QueryAsync(c, null,
                $"SELECT {BossColumns} FROM bosses WHERE starts_at <= @n AND ends_at > @n AND current_hp > 0 ORDER BY starts_at, id LIMIT 1", MapBoss, ("n", now));
            if (alive.Count > 0) return alive[0];
            var dead = await QueryAsync(c, null,
                $"SELECT {BossColumns} FROM bosses WHERE starts_at <= @n AND ends_at > @n ORDER BY defeated_at DESC, id DESC LIMIT 1", MapBoss, ("n", now));
            return dead.FirstOrDefault();
        }, ct);

    public Task<Boss?> GetBossAsync(long id, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null, $"SELECT {BossColumns} FROM bosses WHERE id = @i", MapBoss, ("i", id))).FirstOrDefault(), ct);

    /// <summary>The player may attack now with this damage: within the squad's bound and a battle after the last attack.</summary>
    protected const string AttackAllowed =
        "player_id = @p AND crisis_cap >= @d AND (last_attack_at IS NULL OR last_attack_at <= @n - @sp)";

    // One guarded statement: the hit points never go below 0 and only the hit that reaches 0 sees current_hp <= damage.
    // Every SET expression reads the values from before the update.
    protected string GuardedHitSql => _hitSql ??=
        $"UPDATE bosses SET last_applied = {Least}(current_hp, @d), current_hp = {Greatest}(current_hp - @d, 0), hits = hits + 1, " +
        "defeated_at = CASE WHEN current_hp <= @d THEN @n ELSE defeated_at END, killer = CASE WHEN current_hp <= @d THEN @p ELSE killer END " +
        $"WHERE id = @i AND current_hp > 0 AND starts_at <= @n AND ends_at > @n AND EXISTS (SELECT 1 FROM players WHERE {AttackAllowed}) " +
        "RETURNING current_hp, last_applied, hits";

    /// <summary>
    /// Filled on first use because the text depends on the function names of the derived store. Two
    /// threads that get here together build equal strings, so it does not matter whose is kept.
    /// </summary>
    private string? _hitSql;

    protected const string MarkAttackSql = "UPDATE players SET last_attack_at = @n WHERE player_id = @p";

    /// <summary>
    /// Adds to the player's total on a boss; seq holds the boss's hit number at the last gain and
    /// breaks ties in the ranking. A total of 100 at seq 3 plus 50 at seq 8 becomes 150 at seq 8; a
    /// later hit of 0 leaves seq at 8.
    /// </summary>
    protected const string CreditSql =
        "INSERT INTO crisis_damage (boss_id, player_id, damage, seq) VALUES (@b, @p, @d, @s) " +
        "ON CONFLICT (boss_id, player_id) DO UPDATE SET damage = crisis_damage.damage + excluded.damage, " +
        "seq = CASE WHEN excluded.damage > 0 THEN excluded.seq ELSE crisis_damage.seq END";

    /// <summary>
    /// Each call is a new attack, so a repeated request is judged again by the spacing rule.
    /// HitBossOnceAsync is the variant that recognises a repeat by its id.
    /// </summary>
    public virtual Task<HitResult> HitBossAsync(long bossId, long playerId, int damage, long now, long spacingMs, CancellationToken ct = default) =>
        WriteAsync((c, t) => ApplyHitAsync(c, t, bossId, playerId, damage, now, spacingMs), ct);

    /// <summary>One attack inside the caller's write: the guarded update, the attacker's mark and the credit.</summary>
    protected virtual async Task<HitResult> ApplyHitAsync(DbConnection c, DbTransaction t, long bossId, long playerId, int damage, long now, long spacingMs)
    {
        // The check and the change are one statement, so concurrent hits cannot both take the same
        // hit points. With 30 left and damage 50 the row returned has Hp 0 and Applied 30; with
        // 100 left, Hp 50 and Applied 50.
        var rows = await QueryAsync(c, t, GuardedHitSql, r => (Hp: r.GetInt64(0), Applied: r.GetInt64(1), Seq: r.GetInt64(2)),
            ("d", (long)damage), ("n", now), ("p", playerId), ("i", bossId), ("sp", spacingMs));
        // No row means that one of the guards failed and nothing changed, so neither the attack
        // time nor the credit may be written.
        if (rows.Count == 0) return await MissedHitAsync(c, t, bossId, playerId, damage, now, spacingMs);
        var hit = rows[0];
        await ExecAsync(c, t, MarkAttackSql, ("n", now), ("p", playerId));
        // Credits what was taken off the boss, not the damage sent: the killing blow of 50 on 30
        // hit points counts as 30 in the ranking.
        await ExecAsync(c, t, CreditSql, ("b", bossId), ("p", playerId), ("d", hit.Applied), ("s", hit.Seq));
        // The guard demands current_hp above 0 before the update, so a result of 0 means that this
        // very hit brought the boss down.
        return new HitResult(hit.Hp == 0 ? HitOutcome.Killed : HitOutcome.Applied, hit.Hp, hit.Applied);
    }

    public Task<HitResult> HitBossOnceAsync(long bossId, long playerId, string attackId, int damage, long now, long spacingMs, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            // The id is taken first: a second delivery of the same attack waits here for the first one's transaction
            // and then finds what it was answered, whatever the other checks would say now.
            var taken = await ExecAsync(c, t,
                "INSERT INTO crisis_attacks (player_id, attack_id, boss_id, remaining, applied, killed, created_at) " +
                "VALUES (@p, @a, @b, 0, 0, 0, @n) ON CONFLICT (player_id, attack_id) DO NOTHING",
                ("p", playerId), ("a", attackId), ("b", bossId), ("n", now));
            // The id is known, so nothing is hit again. Ids count per player, and the stored
            // answer is returned even if this call names another boss.
            if (taken == 0)
            {
                var stored = (await QueryAsync(c, t, "SELECT remaining, applied, killed FROM crisis_attacks WHERE player_id = @p AND attack_id = @a",
                    r => (Hp: r.GetInt64(0), Applied: r.GetInt64(1), Killed: r.GetInt64(2) != 0), ("p", playerId), ("a", attackId))).First();
                // Two outcomes are enough here, because the rows of refused attacks are deleted
                // below. The hit points are those left after the first delivery, not the current
                // ones.
                return new HitResult(stored.Killed ? HitOutcome.Killed : HitOutcome.Applied, stored.Hp, stored.Applied);
            }
            // Runs in the same transaction as the insert above, so the id and the effect of the
            // attack commit or vanish together.
            var hit = await ApplyHitAsync(c, t, bossId, playerId, damage, now, spacingMs);
            if (hit.Outcome is HitOutcome.Applied or HitOutcome.Killed)
                await ExecAsync(c, t, "UPDATE crisis_attacks SET remaining = @r, applied = @d, killed = @k WHERE player_id = @p AND attack_id = @a",
                    ("r", hit.RemainingHp), ("d", hit.Applied), ("k", hit.Outcome == HitOutcome.Killed ? 1L : 0L), ("p", playerId), ("a", attackId));
            // A refused attack keeps no id: sent again it is judged again (a battle too soon may pass later).
            else await ExecAsync(c, t, "DELETE FROM crisis_attacks WHERE player_id = @p AND attack_id = @a", ("p", playerId), ("a", attackId));
            return hit;
        }, ct);

    /// <summary>Why a guarded hit changed nothing.</summary>
    protected async Task<HitResult> MissedHitAsync(DbConnection c, DbTransaction? t, long bossId, long playerId, int damage, long now, long spacingMs)
    {
        // The reasons are tried in a fixed order and the first that holds is the answer. A hit
        // that is both over the cap and aimed at a closed boss is answered OverCap.
        var boss = (await QueryAsync(c, t, $"SELECT {BossColumns} FROM bosses WHERE id = @i", MapBoss, ("i", bossId))).FirstOrDefault();
        if (boss == null) return new HitResult(HitOutcome.NoSuchBoss, 0, 0);
        var cap = await ScalarAsync(c, t, "SELECT crisis_cap FROM players WHERE player_id = @p", ("p", playerId));
        // A player without a row has no stored record and therefore no cap, so this is answered
        // like a cap that is too low.
        if (cap == null || Convert.ToInt64(cap) < damage) return new HitResult(HitOutcome.OverCap, boss.CurrentHp, 0);
        // Uses the same condition as the guard, and the cap has just passed, so what can fail here
        // is the spacing. With a spacing of 60,000 and a last attack at 100,000, a hit at 159,999
        // is too soon and one at 160,000 is not.
        if (await ScalarAsync(c, t, $"SELECT 1 FROM players WHERE {AttackAllowed}", ("p", playerId), ("d", (long)damage), ("n", now), ("sp", spacingMs)) == null)
            return new HitResult(HitOutcome.TooSoon, boss.CurrentHp, 0);
        // The player's side was fine, so the boss is what refused the hit: it has no hit points
        // left, or now lies outside its window.
        return new HitResult(boss.CurrentHp <= 0 ? HitOutcome.Defeated : HitOutcome.Closed, boss.CurrentHp, 0);
    }

    /// <summary>
    /// Picks the custom name, then the account's nickname, then an empty text, and so is not NULL
    /// even when both joins find nothing. It needs the aliases pl and a in the query it is spliced
    /// into.
    /// </summary>
    private const string RankName = "COALESCE(NULLIF(pl.custom_name, ''), a.nickname, '')";

    public Task<IReadOnlyList<RankEntry>> GetBossRankingAsync(long bossId, int limit, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<RankEntry>>(async c =>
        {
            // Counts up as QueryAsync maps the rows in order, so places run 1, 2, 3 without
            // sharing, even at equal damage.
            var place = 0;
            return await QueryAsync(c, null,
                $"SELECT d.player_id, {RankName}, d.damage FROM crisis_damage d LEFT JOIN players pl ON pl.player_id = d.player_id " +
                "LEFT JOIN accounts a ON a.id = d.player_id WHERE d.boss_id = @b ORDER BY d.damage DESC, d.seq ASC, d.player_id LIMIT @l",
                r => new RankEntry(++place, r.GetInt64(0), r.GetString(1), r.GetInt64(2)), ("b", bossId), ("l", (long)Math.Max(0, limit)));
        }, ct);

    public Task<RankEntry?> GetPlayerBossRankAsync(long bossId, long playerId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            var own = (await QueryAsync(c, null,
                $"SELECT d.damage, d.seq, {RankName} FROM crisis_damage d LEFT JOIN players pl ON pl.player_id = d.player_id " +
                "LEFT JOIN accounts a ON a.id = d.player_id WHERE d.boss_id = @b AND d.player_id = @p",
                r => (Damage: r.GetInt64(0), Seq: r.GetInt64(1), Name: r.GetString(2)), ("b", bossId), ("p", playerId))).FirstOrDefault();
            // RankName cannot be NULL, so a null name means the default tuple: this player has no
            // damage entry for the boss.
            if (own.Name == null) return null;
            // Repeats the sort order of GetBossRankingAsync as a condition, so the two must be
            // changed together. With (100, seq 2), (100, seq 5) and (80, seq 1), the player at seq
            // 5 has one ahead and gets place 2.
            var ahead = Convert.ToInt64(await ScalarAsync(c, null,
                "SELECT COUNT(*) FROM crisis_damage WHERE boss_id = @b AND (damage > @d OR (damage = @d AND (seq < @s OR (seq = @s AND player_id < @p))))",
                ("b", bossId), ("d", own.Damage), ("s", own.Seq), ("p", playerId)));
            return new RankEntry((int)Math.Min(int.MaxValue, ahead + 1), playerId, own.Name, own.Damage);
        }, ct);

    private async Task<long> InsertBossAsync(DbConnection c, DbTransaction t, int index, long hp, long start, long end, long now) =>
        Convert.ToInt64(await ScalarAsync(c, t,
            "INSERT INTO bosses (boss_index, total_hp, current_hp, starts_at, ends_at, hits, last_applied, created_at) VALUES (@x, @h, @h, @s, @e, 0, 0, @n) RETURNING id",
            ("x", (long)index), ("h", hp), ("s", start), ("e", end), ("n", now)));

    public Task<long> CreateBossAsync(int bossIndex, long totalHp, long startsAt, long endsAt, long now, CancellationToken ct = default) =>
        WriteAsync((c, t) => InsertBossAsync(c, t, bossIndex, totalHp, startsAt, endsAt, now), ct);

    public Task<IReadOnlyList<Boss>> ListBossesAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<Boss>>(async c => await QueryAsync(c, null, $"SELECT {BossColumns} FROM bosses ORDER BY starts_at, id", MapBoss), ct);

    /// <summary>
    /// Moves just the window. Hit points, hits and credited damage stay, so a defeated boss is
    /// still defeated in its new window. An unknown id gives false.
    /// </summary>
    public Task<bool> ScheduleBossAsync(long id, long startsAt, long endsAt, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => await ExecAsync(c, t, "UPDATE bosses SET starts_at = @s, ends_at = @e WHERE id = @i",
            ("s", startsAt), ("e", endsAt), ("i", id)) == 1, ct);

    // ---- inbox, codes, community rewards, purchases ----

    public Task<long> AddInboxMessageAsync(string title, string content, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => Convert.ToInt64(await ScalarAsync(c, t,
            "INSERT INTO inbox (title, content, created_at) VALUES (@a, @b, @n) RETURNING id", ("a", title), ("b", content), ("n", now))), ct);

    public Task<IReadOnlyList<InboxMessage>> GetInboxAsync(int max, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<InboxMessage>>(async c => await QueryAsync(c, null,
            "SELECT id, title, content, created_at FROM inbox ORDER BY id DESC LIMIT @m",
            r => new InboxMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3)), ("m", (long)Math.Max(0, max))), ct);

    /// <summary>
    /// MAX over an empty table is NULL, which ScalarAsync turns into null and this into 0.
    /// </summary>
    public Task<long> GetNewestInboxIdAsync(CancellationToken ct = default) =>
        ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT MAX(id) FROM inbox") ?? 0L), ct);

    /// <summary>
    /// Adding a code that exists replaces its reward and date, switches it on again and returns its
    /// old id. Claims are stored under the code's text and are not touched, so players who had
    /// claimed it stay marked as claimed.
    /// </summary>
    public Task<long> AddPromoCodeAsync(string code, string reward, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => Convert.ToInt64(await ScalarAsync(c, t,
            "INSERT INTO promo_codes (code, reward, active, created_at) VALUES (@c, @r, 1, @n) " +
            "ON CONFLICT (code) DO UPDATE SET reward = excluded.reward, active = 1, created_at = excluded.created_at RETURNING id",
            ("c", code), ("r", reward), ("n", now))), ct);

    /// <summary>
    /// Returns whether the code exists, not whether its state changed: setting an active code
    /// active still gives true.
    /// </summary>
    public Task<bool> SetPromoCodeActiveAsync(string code, bool active, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => await ExecAsync(c, t, "UPDATE promo_codes SET active = @a WHERE code = @c", ("a", active ? 1L : 0L), ("c", code)) == 1, ct);

    /// <summary>
    /// active holds 0 or 1, so a bound of 1 lists the active codes and a bound of 0 lists them all.
    /// Codes seeded together share a created_at, and the id then keeps them in the order of the
    /// defaults.
    /// </summary>
    public Task<IReadOnlyList<PromoCode>> GetPromoCodesAsync(bool activeOnly, int max, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<PromoCode>>(async c => await QueryAsync(c, null,
            "SELECT id, code, reward, active, created_at FROM promo_codes WHERE active >= @a ORDER BY created_at DESC, id ASC LIMIT @m",
            r => new PromoCode(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.GetInt64(4)),
            ("a", activeOnly ? 1L : 0L), ("m", (long)Math.Max(0, max))), ct);

    public Task<long> AddCommunityRewardAsync(long? playerId, string reward, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => Convert.ToInt64(await ScalarAsync(c, t,
            "INSERT INTO community_rewards (player_id, reward, created_at) VALUES (@p, @r, @n) RETURNING id",
            ("p", playerId ?? 0L), ("r", reward), ("n", now))), ct);

    // player_id 0 marks a reward for everyone (no player has id 0).
    private const string PendingReward =
        "SELECT r.id, r.player_id, r.reward, r.created_at FROM community_rewards r WHERE (r.player_id = @p OR r.player_id = 0) " +
        "AND NOT EXISTS (SELECT 1 FROM community_claims k WHERE k.reward_id = r.id AND k.player_id = @p) ORDER BY r.id LIMIT 1";

    /// <summary>
    /// Turns the stored 0 back into null, the reverse of what AddCommunityRewardAsync does, so
    /// callers see null for a reward meant for everyone.
    /// </summary>
    private static CommunityReward MapReward(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1) == 0 ? null : r.GetInt64(1), r.GetString(2), r.GetInt64(3));

    /// <summary>
    /// Returns the oldest reward the player has not claimed and marks nothing, so it gives the same
    /// one until that is claimed.
    /// </summary>
    public Task<CommunityReward?> GetPendingCommunityRewardAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null, PendingReward, MapReward, ("p", playerId))).FirstOrDefault(), ct);

    /// <summary>
    /// Claims whichever reward is oldest at that moment: with 3 and 5 pending, the first call takes
    /// 3 and the next takes 5. It gives false when nothing is pending or another claim of the same
    /// reward got in first.
    /// </summary>
    public Task<bool> ClaimCommunityRewardAsync(long playerId, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            var pending = (await QueryAsync(c, t, PendingReward, MapReward, ("p", playerId))).FirstOrDefault();
            if (pending == null) return false;
            return await ExecAsync(c, t, "INSERT INTO community_claims (reward_id, player_id, claimed_at) VALUES (@r, @p, @n) ON CONFLICT DO NOTHING",
                ("r", pending.Id), ("p", playerId), ("n", now)) == 1;
        }, ct);

    // A payment is logged at most once: the unique payment_id turns a second, concurrent log of it into no row.
    private const string SettledPayment =
        "INSERT INTO purchases (player_id, amount, created_at, payment_id) SELECT @p, @a, @n, y.id FROM payments y " +
        "WHERE y.player_id = @p AND y.status = 'succeeded' AND y.unit_price = @a {0}" +
        "AND NOT EXISTS (SELECT 1 FROM purchases u WHERE u.payment_id = y.id) ORDER BY y.updated_at, y.id LIMIT 1 " +
        "ON CONFLICT (payment_id) DO NOTHING";

    /// <summary>
    /// Claims one named reward, so a repeated request cannot move on to the next one as in the
    /// overload without an id. A reward meant for another player is answered NotFound, like one
    /// that does not exist.
    /// </summary>
    public Task<ClaimOutcome> ClaimCommunityRewardAsync(long playerId, long rewardId, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            var reward = (await QueryAsync(c, t,
                "SELECT r.id, r.player_id, r.reward, r.created_at FROM community_rewards r WHERE r.id = @r AND (r.player_id = @p OR r.player_id = 0)",
                MapReward, ("r", rewardId), ("p", playerId))).FirstOrDefault();
            if (reward == null) return ClaimOutcome.NotFound;
            // The primary key (reward_id, player_id) decides between concurrent claims: one
            // inserts a row and gets Claimed, the other changes 0 rows and gets AlreadyClaimed.
            var added = await ExecAsync(c, t, "INSERT INTO community_claims (reward_id, player_id, claimed_at) VALUES (@r, @p, @n) ON CONFLICT DO NOTHING",
                ("r", rewardId), ("p", playerId), ("n", now));
            return added == 1 ? ClaimOutcome.Claimed : ClaimOutcome.AlreadyClaimed;
        }, ct);

    /// <summary>
    /// Works on promo_claims alone and does not look the code up in promo_codes, so its answers are
    /// Claimed and AlreadyClaimed, without NotFound.
    /// </summary>
    public Task<ClaimOutcome> ClaimPromoCodeAsync(long playerId, string code, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            var added = await ExecAsync(c, t, "INSERT INTO promo_claims (player_id, code, claimed_at) VALUES (@p, @c, @n) ON CONFLICT DO NOTHING",
                ("p", playerId), ("c", code), ("n", now));
            return added == 1 ? ClaimOutcome.Claimed : ClaimOutcome.AlreadyClaimed;
        }, ct);

    /// <summary>
    /// Logs a purchase against a succeeded payment of this player whose unit price equals amount;
    /// the quantity plays no part. Without an id the earliest completed payment not yet logged is
    /// used: with two such payments of 500, two calls give true and a third false. Format fills in
    /// constant text alone, while the id itself stays a parameter.
    /// </summary>
    public Task<bool> AddPurchaseAsync(long playerId, long amount, string? paymentId, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) => paymentId == null
            ? await ExecAsync(c, t, string.Format(System.Globalization.CultureInfo.InvariantCulture, SettledPayment, ""), ("p", playerId), ("a", amount), ("n", now)) == 1
            : await ExecAsync(c, t, string.Format(System.Globalization.CultureInfo.InvariantCulture, SettledPayment, "AND y.id = @y "),
                ("p", playerId), ("a", amount), ("n", now), ("y", paymentId)) == 1, ct);

    public Task<long> CountPurchasesAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM purchases WHERE player_id = @p", ("p", playerId))), ct);

    // ---- portal payments ----

    private const string PaymentColumns = "id, player_id, item_id, item_name, unit_price, quantity, message, status, created_at, updated_at";

    /// <summary>
    /// Reads by position, so PaymentColumns, this method and the VALUES list in CreatePaymentAsync
    /// have to keep the same order.
    /// </summary>
    private static Payment MapPayment(DbDataReader r) =>
        new(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), (int)r.GetInt64(5), r.GetString(6), r.GetString(7), r.GetInt64(8), r.GetInt64(9));

    public Task<Payment> CreatePaymentAsync(Payment p, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            await ExecAsync(c, t,
                $"INSERT INTO payments ({PaymentColumns}) VALUES (@i, @p, @ii, @in, @u, @q, @m, @s, @c, @c)",
                ("i", p.Id), ("p", p.PlayerId), ("ii", p.ItemId), ("in", p.ItemName), ("u", p.UnitPrice), ("q", (long)p.Quantity),
                ("m", p.Message), ("s", p.Status), ("c", p.CreatedAt));
            return p;
        }, ct);

    public Task<Payment?> GetPaymentAsync(string id, CancellationToken ct = default) =>
        ReadAsync(async c => (await QueryAsync(c, null, $"SELECT {PaymentColumns} FROM payments WHERE id = @i", MapPayment, ("i", id))).FirstOrDefault(), ct);

    /// <summary>
    /// The first completion wins: after "succeeded", a later call with another status changes
    /// nothing and returns the payment as succeeded. The caller therefore has to read the status
    /// from the result. An unknown id gives null.
    /// </summary>
    public Task<Payment?> CompletePaymentAsync(string id, string status, long now, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            // updated_at becomes the completion time, by which AddPurchaseAsync orders payments
            // when it is given no id.
            await ExecAsync(c, t, "UPDATE payments SET status = @s, updated_at = @n WHERE id = @i AND status = 'pending'", ("s", status), ("n", now), ("i", id));
            return (await QueryAsync(c, t, $"SELECT {PaymentColumns} FROM payments WHERE id = @i", MapPayment, ("i", id))).FirstOrDefault();
        }, ct);
}
