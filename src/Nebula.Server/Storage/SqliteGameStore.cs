using System.Data.Common;
using System.Diagnostics;
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Nebula.Server.Storage;

/// <summary>
/// SQLite in one file, WAL journal. All writes go through one connection that commits them in batches
/// (each request in its own savepoint, so one failing request never takes another with it); a request is
/// answered only after its batch committed. WAL with synchronous=NORMAL keeps every committed transaction
/// across a killed process; only a power cut can lose the last ones.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private const int MaxBatch = 256;

    private readonly string _readConnection;
    private readonly SqliteConnection _writer;
    private readonly ConcurrentQueue<WriteItem> _queue = new();
    // The writer sleeps on its own event, set by the request that finds it asleep: a wake-up that went through the
    // thread pool waited behind every request queued there, and the queue grew while the writer idled.
    private readonly ManualResetEventSlim _wake = new(false, 0);
    private int _asleep;
    private volatile bool _closed;
    private readonly Thread _writerThread;

    public override string Kind => "sqlite";
    protected override string AutoId => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string BlobType => "BLOB";
    protected override string Least => "MIN";
    protected override string Greatest => "MAX";

    public string FilePath { get; }

    public SqliteGameStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        PrepareFile(FilePath);
        var b = new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = true, DefaultTimeout = 30 };
        _writer = new SqliteConnection(b.ToString());
        try
        {
            _writer.Open();
            CheckIntegrity(_writer, FilePath);
        }
        catch (Exception e)
        {
            // Nothing of a refused file may stay in the pool for the next try.
            SqliteConnection.ClearPool(_writer);
            _writer.Dispose();
            if (e is SqliteException) throw new StoreStartException($"{FilePath} cannot be opened as a database: {e.Message}", e);
            throw;
        }
        Pragma(_writer, "PRAGMA journal_mode=WAL");
        Pragma(_writer, "PRAGMA synchronous=NORMAL");
        Pragma(_writer, "PRAGMA busy_timeout=10000");
        Pragma(_writer, "PRAGMA cache_size=-65536");
        // Checkpoints run beside the writer instead of inside its commits (below).
        Pragma(_writer, "PRAGMA wal_autocheckpoint=0");
        Pragma(_writer, $"PRAGMA journal_size_limit={LogLimitBytes}");
        b.Mode = SqliteOpenMode.ReadWrite;
        _readConnection = b.ToString();
        // A thread of its own: on the busy thread pool the one writer would wait behind every request it serves.
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite writer" };
        _writerThread.Start();
        _checkpointLoop = Task.Run(CheckpointLoopAsync);
    }

    // The log starts over only when a checkpoint has copied all of it and no reader still reads from it. Checkpoints
    // run beside the writer, so that copying pages and flushing them never hold up a commit; but beside a busy writer
    // a checkpoint never catches up, and the log grew without bound under load. So once the log passes the limit the
    // writer finishes the job itself between two batches: a RESTART checkpoint copies what is left and waits (briefly,
    // writes queue meanwhile) for readers on older snapshots, the next batch starts the log over, and
    // journal_size_limit cuts the file back to the limit. The file outgrows the limit only when the log does, so a
    // look at its size every few milliseconds tells when.
    public const long LogLimitBytes = 16 * 1024 * 1024;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan SizeCheckInterval = TimeSpan.FromMilliseconds(2);
    private static readonly TimeSpan ReaderWait = TimeSpan.FromMilliseconds(250);
    private const int ReaderPollMs = 5;
    private static readonly TimeSpan RestartRetry = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A new file is created readable by its owner only (SQLite gives its journal files the same mode). An empty file
    /// where a database was is refused: opening it would start an empty world over every account.
    /// </summary>
    private static void PrepareFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var _ = new FileStream(path, opts);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance created it first.
            }
            return;
        }
        var wal = new FileInfo(path + "-wal");
        if (info.Length == 0 && !(wal.Exists && wal.Length > 0))
            throw new StoreStartException($"{path} is empty: the database was lost. Restore it from a backup, or delete the file to start a new, empty world");
    }

    /// <summary>SQLite's quick check: damaged pages are found at start instead of by a later write.</summary>
    private static void CheckIntegrity(SqliteConnection c, string path)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        var result = cmd.ExecuteScalar() as string;
        if (result != "ok") throw new StoreStartException($"{path} is damaged ({result}); restore it from a backup");
    }

    private readonly Task _checkpointLoop;
    private readonly CancellationTokenSource _closing = new();
    private long _lastSizeCheck = Stopwatch.GetTimestamp();
    private long _nextRestart;
    private readonly Dictionary<string, SqliteCommand> _writerCommands = new(StringComparer.Ordinal);

    private async Task CheckpointLoopAsync()
    {
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                await Task.Delay(CheckpointInterval, _closing.Token).ConfigureAwait(false);
                try
                {
                    await using var c = new SqliteConnection(_readConnection);
                    c.Open();
                    Checkpoint(c, "PASSIVE");
                }
                catch (SqliteException)
                {
                    // A busy database is checkpointed on the next round.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>On the writer thread between batches: starts the log over once it has passed the limit.</summary>
    private void RestartLogIfLong()
    {
        var now = Stopwatch.GetTimestamp();
        if (now < _nextRestart || Stopwatch.GetElapsedTime(_lastSizeCheck, now) < SizeCheckInterval) return;
        _lastSizeCheck = now;
        if (new FileInfo(FilePath + "-wal") is not { Exists: true, Length: > LogLimitBytes }) return;
        try
        {
            // Tries of a few milliseconds each: a single long wait would keep waiting on a reader's slot even after
            // that reader moved on to the newest snapshot and reuses the slot, and so could starve.
            Pragma(_writer, $"PRAGMA busy_timeout={ReaderPollMs}");
            try
            {
                var busy = true;
                while (busy && Stopwatch.GetElapsedTime(now) < ReaderWait) busy = Checkpoint(_writer, "RESTART");
                // A reader that holds its snapshot longer than the wait leaves the log as it is; the next try
                // comes a second later so that a stuck reader cannot stall every write.
                if (busy) _nextRestart = Stopwatch.GetTimestamp() + (long)(RestartRetry.TotalSeconds * Stopwatch.Frequency);
            }
            finally
            {
                Pragma(_writer, "PRAGMA busy_timeout=10000");
            }
        }
        catch (SqliteException)
        {
            // A failed checkpoint loses nothing; the next round tries again.
        }
    }

    /// <summary>True when the checkpoint could not finish: the log is in use by another checkpoint or a reader.</summary>
    private static bool Checkpoint(SqliteConnection c, string mode)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
        using var r = cmd.ExecuteReader();
        return r.Read() && r.GetInt64(0) != 0;
    }

    // The writer runs one request at a time, so its prepared commands can be reused without locking.
    protected override DbCommand RentCommand(DbConnection c, DbTransaction? t, string sql)
    {
        if (!ReferenceEquals(c, _writer)) return base.RentCommand(c, t, sql);
        if (!_writerCommands.TryGetValue(sql, out var cmd))
        {
            cmd = _writer.CreateCommand();
            cmd.CommandText = sql;
            _writerCommands[sql] = cmd;
        }
        return cmd;
    }

    protected override void ReturnCommand(DbCommand cmd)
    {
        if (!ReferenceEquals(cmd.Connection, _writer)) cmd.Dispose();
    }

    private static void Pragma(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var c = new SqliteConnection(_readConnection);
        c.Open();
        Pragma(c, "PRAGMA busy_timeout=10000");
        return await work(c);
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (_closed) throw new ObjectDisposedException(nameof(SqliteGameStore));
        var item = new WriteItem<T>(work);
        _queue.Enqueue(item);
        if (Volatile.Read(ref _asleep) != 0 && Interlocked.Exchange(ref _asleep, 0) != 0) _wake.Set();
        if (_closed && !_writerThread.IsAlive) RefuseLateWrites();
        return item.Task;
    }

    /// <summary>Blocks the writer until a write is queued; false once the store closes with nothing left to write.</summary>
    private bool WaitForWrites()
    {
        while (_queue.IsEmpty)
        {
            if (_closed) return false;
            _wake.Reset();
            // Announced before the queue is looked at again, so a write queued in between always sets the event.
            Interlocked.Exchange(ref _asleep, 1);
            if (_queue.IsEmpty && !_closed) _wake.Wait();
            Interlocked.Exchange(ref _asleep, 0);
        }
        return true;
    }

    /// <summary>A write that slipped in while the store closed is refused, never left waiting.</summary>
    private void RefuseLateWrites()
    {
        while (_queue.TryDequeue(out var late)) late.Finish(new ObjectDisposedException(nameof(SqliteGameStore)));
    }

    private void WriterLoop()
    {
        // Every request runs in its own savepoint: these statements are prepared once and run straight through SQLite,
        // without the command API's cost on every call.
        using var savepoint = new RawStatement(_writer, "SAVEPOINT w");
        using var release = new RawStatement(_writer, "RELEASE w");
        using var rollback = new RawStatement(_writer, "ROLLBACK TO w");
        var batch = new List<WriteItem>(MaxBatch);
        while (WaitForWrites())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var item)) batch.Add(item);
            try
            {
                using var tx = _writer.BeginTransaction();
                foreach (var item in batch)
                {
                    savepoint.Run();
                    try
                    {
                        // SQLite commands complete synchronously, so this never blocks on anything but the database.
                        item.RunAsync(_writer, tx).GetAwaiter().GetResult();
                        release.Run();
                    }
                    catch (Exception e)
                    {
                        rollback.Run();
                        release.Run();
                        item.Error = e;
                    }
                }
                tx.Commit();
                foreach (var item in batch) item.Finish(null);
            }
            catch (Exception e)
            {
                foreach (var item in batch) item.Finish(e);
            }
            RestartLogIfLong();
        }
    }

    // Every player's hit goes through the writer, so its statements are prepared once and run straight through
    // SQLite: through the command API each call cost about as much again as SQLite's own work.
    private HitStatements? _hit;

    private sealed class HitStatements(SqliteConnection c, string hitSql) : IDisposable
    {
        public readonly RawStatement Hit = new(c, hitSql), Mark = new(c, MarkAttackSql), Credit = new(c, CreditSql);

        public void Dispose()
        {
            Hit.Dispose();
            Mark.Dispose();
            Credit.Dispose();
        }
    }

    // Writes run only on the writer's connection, so this is the only connection a hit is applied on.
    protected override Task<HitResult> ApplyHitAsync(DbConnection c, DbTransaction t, long bossId, long playerId, int damage, long now, long spacingMs)
    {
        var s = _hit ??= new HitStatements(_writer, GuardedHitSql);
        var hit = s.Hit;
        hit.Bind("@d", damage).Bind("@n", now).Bind("@p", playerId).Bind("@i", bossId).Bind("@sp", spacingMs);
        bool took;
        long hp = 0, applied = 0, seq = 0;
        try
        {
            took = hit.Step();
            if (took)
            {
                (hp, applied, seq) = (hit.Long(0), hit.Long(1), hit.Long(2));
                // To its end, never past it: a step after the end would run the update again.
                while (hit.Step()) { }
            }
        }
        finally
        {
            hit.Reset();
        }
        if (!took) return MissedHitAsync(c, t, bossId, playerId, damage, now, spacingMs);
        s.Mark.Bind("@n", now).Bind("@p", playerId).Run();
        s.Credit.Bind("@b", bossId).Bind("@p", playerId).Bind("@d", applied).Bind("@s", seq).Run();
        return Task.FromResult(new HitResult(hp == 0 ? HitOutcome.Killed : HitOutcome.Applied, hp, applied));
    }

    /// <summary>A statement prepared once for the writer's connection, with integer parameters.</summary>
    private sealed class RawStatement : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SQLitePCL.sqlite3_stmt _stmt;
        private readonly Dictionary<string, int> _parameters = new(StringComparer.Ordinal);

        public RawStatement(SqliteConnection c, string sql)
        {
            _connection = c;
            SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_prepare_v2(c.Handle, sql, out _stmt), c.Handle);
        }

        public RawStatement Bind(string name, long value)
        {
            if (!_parameters.TryGetValue(name, out var index))
            {
                index = SQLitePCL.raw.sqlite3_bind_parameter_index(_stmt, name);
                if (index == 0) throw new ArgumentException($"no parameter {name}", nameof(name));
                _parameters[name] = index;
            }
            Check(SQLitePCL.raw.sqlite3_bind_int64(_stmt, index, value));
            return this;
        }

        /// <summary>True while the statement yields a row.</summary>
        public bool Step()
        {
            var rc = SQLitePCL.raw.sqlite3_step(_stmt);
            if (rc == SQLitePCL.raw.SQLITE_ROW) return true;
            if (rc != SQLitePCL.raw.SQLITE_DONE) Check(rc);
            return false;
        }

        public long Long(int column) => SQLitePCL.raw.sqlite3_column_int64(_stmt, column);

        public void Reset() => SQLitePCL.raw.sqlite3_reset(_stmt);

        /// <summary>Runs a statement without results to its end.</summary>
        public void Run()
        {
            try
            {
                while (Step()) { }
            }
            finally
            {
                Reset();
            }
        }

        private void Check(int rc) => SqliteException.ThrowExceptionForRC(rc, _connection.Handle);

        public void Dispose() => _stmt.Dispose();
    }

    public override async ValueTask DisposeAsync()
    {
        _closed = true;
        _wake.Set();
        await Task.Run(_writerThread.Join).ConfigureAwait(false);
        RefuseLateWrites();
        _hit?.Dispose();
        _closing.Cancel();
        await _checkpointLoop.ConfigureAwait(false);
        foreach (var cmd in _writerCommands.Values) cmd.Dispose();
        try
        {
            Pragma(_writer, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // Another process still reads; the journal is folded in on a later start.
        }
        SqliteConnection.ClearPool(_writer);
        await _writer.DisposeAsync();
    }

    private abstract class WriteItem
    {
        public Exception? Error;
        public abstract Task RunAsync(SqliteConnection c, SqliteTransaction t);
        /// <summary>Answers the caller once the batch is settled; <paramref name="batchError"/> set when nothing of it was kept.</summary>
        public abstract void Finish(Exception? batchError);
    }

    private sealed class WriteItem<T>(Func<DbConnection, DbTransaction, Task<T>> work) : WriteItem
    {
        private readonly TaskCompletionSource<T> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _tcs.Task;

        public override async Task RunAsync(SqliteConnection c, SqliteTransaction t) => _result = await work(c, t).ConfigureAwait(false);

        public override void Finish(Exception? batchError)
        {
            var e = Error ?? batchError;
            if (e != null) _tcs.TrySetException(e);
            else _tcs.TrySetResult(_result!);
        }
    }
}
