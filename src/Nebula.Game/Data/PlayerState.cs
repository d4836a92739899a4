using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// The player's state for one run: the one record in memory, the operations on it, its save file and the change
/// events that screens listen to. Every change is written before the operation returns, except inside
/// <see cref="Batch(Action)"/>, where the outermost batch writes once at its end. <see cref="Changed"/> is raised
/// after the write with what changed. The static facades (<see cref="SaveDataController"/> and the narrow ones)
/// forward here.
/// </summary>
public sealed partial class PlayerState
{
    private static readonly ContextStatic<PlayerState> Slot = new(static () => new PlayerState());

    /// <summary>The state of the current game context.</summary>
    public static PlayerState Current => Slot.Value;

    private SaveData? _data;
    /// <summary>Set when an unreadable save could not be moved aside: it must not be overwritten.</summary>
    private bool _writesSuspended;
    /// <summary>A coalesced write is waiting (<see cref="SaveSoon"/>).</summary>
    private bool _writeSoon;
    private long _lastWrite;
    /// <summary>The outermost batch under way writes without the flush to disk (<see cref="FrequentBatch"/>).</summary>
    private bool _frequent;
    /// <summary>The file on disk was replaced without the flush; <see cref="FlushToDisk"/> follows shortly.</summary>
    private bool _flushDue;
    /// <summary>Unscaled game time (real time on the desktop) of the last and of the first unflushed write.</summary>
    private double _lastUnflushed, _firstUnflushed;
    /// <summary>Changes in memory that wait for the next write.</summary>
    private PlayerChange _unwritten;
    private int _batchDepth;
    private PlayerChange _batched;

    /// <summary>Raised after each write (or each outermost batch) with the parts of the record that changed.</summary>
    public GameEvent<PlayerChange> Changed { get; } = new();

    /// <summary>True once <see cref="Initialize"/> has made a record in this run.</summary>
    public bool Loaded { get; internal set; }

    /// <summary>The live record, loaded (or made) on first use and held from then on.</summary>
    public SaveData Data => _data ?? Load();

    /// <summary>The record if one is loaded, without loading it.</summary>
    public SaveData? LoadedData => _data;

    /// <summary>True while a batch runs: changes wait for its end.</summary>
    public bool InBatch => _batchDepth > 0;

    public static string FilePath => Path.Combine(GameContext.Current.DataFolder, SaveDataController.FileName);

    public static string BackupPath => FilePath + SaveFile.BackupSuffix;

    private static DevLog Log => GameContext.Current.Log;

    // ----- loading, creation, replacement -----

    /// <summary>Loads the record when none is held yet; once held, the disk is not looked at again.</summary>
    public void EnsureLoaded()
    {
        if (_data == null) Load();
    }

    private SaveData Load()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            Initialize();
            return _data!;
        }
        var data = SaveFile.TryRead(path, out var error);
        if (data != null) return _data = data;
        Recover(path, error);
        return _data!;
    }

    /// <summary>An unreadable save is kept aside under a time stamp; the backup is used when it reads, else a new record starts.</summary>
    private void Recover(string path, string? error)
    {
        var now = GameContext.Current.Clock.UtcNow;
        Log.Error($"Save file unreadable ({error}); keeping it aside");
        string? aside = null;
        try
        {
            aside = AtomicFile.MoveAside(path, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable save aside: {e.Message}; not writing over it");
        }
        if (aside == null && File.Exists(path)) _writesSuspended = true;
        else if (aside != null) Log.Warning($"Unreadable save kept as {Path.GetFileName(aside)}");

        var backupPath = BackupPath;
        if (File.Exists(backupPath))
        {
            var backup = SaveFile.TryRead(backupPath, out var backupError);
            if (backup != null)
            {
                Log.Warning("Save restored from its backup");
                _data = backup;
                Commit(PlayerChange.Record);
                return;
            }
            Log.Error($"Save backup unreadable too ({backupError})");
            try { AtomicFile.MoveAside(backupPath, now); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not move the backup aside: {e.Message}"); }
        }
        Initialize();
    }

    /// <summary>A new default record for a new player (id −1 until the sign-in sets it), written at once.</summary>
    public void Initialize()
    {
        _data = new SaveData { QuorviID = -1 };
        Commit(PlayerChange.Record);
        Loaded = true;
    }

    /// <summary>Makes a record (a pulled server copy) the current one and writes it.</summary>
    public void SetSaveData(SaveData target)
    {
        if (target == null) return;
        _data = target.Normalize();
        Commit(PlayerChange.Record);
    }

    /// <summary>Starts over with a new default record (id 0) when another account signs in.</summary>
    public void RestoreData()
    {
        _data = new SaveData();
        Commit(PlayerChange.Record);
    }

    /// <summary>
    /// After a log-out deleted the save file: nothing more is written this run (the closing game would otherwise
    /// put the record back), and pushes stop with it.
    /// </summary>
    public void Forget()
    {
        _writeSoon = false;
        _unwritten = PlayerChange.None;
        _forgotten = true;
    }

    private bool _forgotten;

    /// <summary>True once the record was forgotten by a log-out.</summary>
    public bool Forgotten => _forgotten;

    // ----- writing -----

    /// <summary>Writes the record after its holder changed fields directly; listeners hear that anything may have changed.</summary>
    public void Save()
    {
        if (_data == null) return;
        Commit(PlayerChange.Record);
    }

    /// <summary>A change that writes now, or at the end of the running batch.</summary>
    private void Commit(PlayerChange change)
    {
        if (_batchDepth > 0)
        {
            _batched |= change;
            return;
        }
        change |= _unwritten;
        _unwritten = PlayerChange.None;
        Write();
        Raise(change);
    }

    /// <summary>A change that rides on the next write (the caller's next saving operation).</summary>
    private void Defer(PlayerChange change)
    {
        if (_batchDepth > 0) _batched |= change;
        else _unwritten |= change;
    }

    /// <summary>
    /// Writes soon rather than now: at most once per <see cref="SaveDataController.CoalesceWindow"/>, before a scene
    /// change, and with any other save. For counters that change on every hit of a battle, where a flushed write per
    /// hit would cost more than the battle itself; a crash loses at most a second of those counters.
    /// </summary>
    private void SaveSoon(PlayerChange change)
    {
        if (_batchDepth > 0)
        {
            _batched |= change;
            return;
        }
        _unwritten |= change;
        if (_writeSoon) return;
        _writeSoon = true;
        var world = GameContext.Current.World;
        if (world.GetSystem<PendingSaveSystem>() == null) world.AddSystem(new PendingSaveSystem());
    }

    /// <summary>Writes a change waiting from a coalesced save at once (leaving the game, a scene change, tests).</summary>
    public void FlushPendingSave()
    {
        if (!_writeSoon || _batchDepth > 0) return;
        var change = _unwritten;
        _unwritten = PlayerChange.None;
        Write();
        Raise(change);
    }

    /// <summary>Writes the whole record. A failed write is logged; the game goes on with the record in memory.</summary>
    private void Write()
    {
        var data = _data;
        if (data == null) return;
        if (_forgotten) return;
        if (_writesSuspended)
        {
            Log.Error("Save not written: the unreadable save file could not be moved aside");
            return;
        }
        _writeSoon = false;
        _lastWrite = Stopwatch.GetTimestamp();
        data.saveCounter = Sat.Add(data.saveCounter, 1);
        var durable = !_frequent;
        try
        {
            // A quick write leaves the backup alone: it stays the last durable copy until the flush.
            SaveFile.Write(FilePath, SaveFile.Encode(data), durable, backup: durable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file: {e.Message}");
            return;
        }
        if (durable)
        {
            _flushDue = false;
            return;
        }
        var world = GameContext.Current.World;
        _lastUnflushed = world.Time.unscaledTimeAsDouble;
        if (!_flushDue) _firstUnflushed = _lastUnflushed;
        _flushDue = true;
        if (world.GetSystem<PendingSaveSystem>() == null) world.AddSystem(new PendingSaveSystem());
    }

    /// <summary>A write without the flush waits this long for the next one before it is flushed, and never longer than <see cref="FlushAtMost"/>.</summary>
    public static readonly TimeSpan FlushAfter = TimeSpan.FromSeconds(0.3);
    public static readonly TimeSpan FlushAtMost = TimeSpan.FromSeconds(1);

    /// <summary>True while the file on disk was replaced without the flush to disk.</summary>
    internal bool FlushDue => _flushDue;

    /// <summary>
    /// Makes the last quick write durable, with its backup (it already survives the process; this is for a power
    /// cut): the same record written the careful way.
    /// </summary>
    public void FlushToDisk()
    {
        if (!_flushDue) return;
        _flushDue = false;
        var data = _data;
        if (data == null || _writesSuspended) return;
        try
        {
            SaveFile.Write(FilePath, SaveFile.Encode(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file: {e.Message}");
        }
    }

    /// <summary>
    /// A batch a player may repeat several times a second (holding the upgrade button). Its write replaces the file
    /// at once, so a process killed right after keeps it, but leaves the backup and the flush to disk, the parts
    /// that can stall a frame on a busy disk, until the repeats pause (at most <see cref="FlushAtMost"/> later, and
    /// before a scene change or quitting); until then a power cut falls back on the backup from before the repeats.
    /// </summary>
    public void FrequentBatch(Action action)
    {
        if (_batchDepth > 0)
        {
            action();
            return;
        }
        _frequent = true;
        try
        {
            Batch(action);
        }
        finally
        {
            _frequent = false;
        }
    }

    private void Raise(PlayerChange change)
    {
        if (change != PlayerChange.None) Changed.Raise(change);
    }

    private sealed class PendingSaveSystem : WorldSystem
    {
        public override void EndOfFrame(World world)
        {
            var s = Current;
            if (s._writeSoon && Stopwatch.GetElapsedTime(s._lastWrite) >= SaveDataController.CoalesceWindow) s.FlushPendingSave();
            var now = world.Time.unscaledTimeAsDouble;
            if (s._flushDue && (now - s._lastUnflushed >= FlushAfter.TotalSeconds || now - s._firstUnflushed >= FlushAtMost.TotalSeconds))
                s.FlushToDisk();
        }

        public override void BeforeSceneReplace(World world)
        {
            Current.FlushPendingSave();
            Current.FlushToDisk();
        }
    }

    // ----- batches -----

    /// <summary>
    /// Runs several changes as one: the outermost batch writes the file once at its end (nothing when nothing
    /// changed) and raises <see cref="Changed"/> once with the union of the changes. When the action throws, the
    /// record is put back as it was before this batch, nothing is written, and the exception goes on.
    /// </summary>
    public void Batch(Action action)
    {
        Batch(() =>
        {
            action();
            return 0;
        });
    }

    /// <inheritdoc cref="Batch(Action)"/>
    public T Batch<T>(Func<T> action)
    {
        var before = Snapshot.Take(Data);
        var batchedBefore = _batched;
        var unwrittenBefore = _unwritten;
        T result;
        _batchDepth++;
        try
        {
            result = action();
        }
        catch
        {
            _batchDepth--;
            _data = before.Restore();
            _batched = batchedBefore;
            _unwritten = unwrittenBefore;
            throw;
        }
        _batchDepth--;
        if (_batchDepth == 0 && _batched != PlayerChange.None)
        {
            var change = _batched;
            _batched = PlayerChange.None;
            Commit(change);
        }
        return result;
    }

    /// <summary>The record as it was, to put back into the same object so that every holder of it sees the rollback.</summary>
    private readonly struct Snapshot
    {
        private static readonly FieldInfo[] Fields = typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance);

        private readonly SaveData _live;
        private readonly byte[] _json;

        private Snapshot(SaveData live, byte[] json)
        {
            _live = live;
            _json = json;
        }

        public static Snapshot Take(SaveData live) => new(live, JsonSerializer.SerializeToUtf8Bytes(live, SaveFile.JsonOptions));

        public SaveData Restore()
        {
            var before = JsonSerializer.Deserialize<SaveData>(_json, SaveFile.JsonOptions)!;
            foreach (var f in Fields)
            {
                var old = f.GetValue(before);
                var now = f.GetValue(_live);
                // Lists and arrays are refilled in place: screens hold the live collections.
                if (now is Array a && old is Array o && a.Length == o.Length) Array.Copy(o, a, a.Length);
                else if (now is IList list && !list.IsFixedSize && old is IList oldList)
                {
                    list.Clear();
                    foreach (var item in oldList) list.Add(item);
                }
                else f.SetValue(_live, old);
            }
            return _live;
        }
    }
}
