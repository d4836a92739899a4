using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// Owner of the one in-memory player record and its save file. Every operation that changes the record writes
/// the whole file before it returns (the few that leave it to the caller's next save say so).
/// State lives in the current <see cref="GameContext"/>, so a new context starts with nothing loaded.
/// </summary>
public static partial class SaveDataController
{
    public const string FileName = "SaveData.json";

    /// <summary>World names by <see cref="SaveData.currentWorld"/>.</summary>
    public static readonly IReadOnlyList<string> PlanetNames = new[]
    {
        "Aetheron-Prime", "Technoxis-3000", "Celestium Prime-1", "Nebulastris-05", "Cosmaraissance-Alpha",
        "Quantumara-7X", "Lumispheria-3001", "Syntharis-IX", "Novacora-9", "Infinitara-X",
    };

    private sealed class State
    {
        public SaveData? Data;
        public bool Loaded;
        public List<int>? EnemyLevels;
        /// <summary>Set when an unreadable save could not be moved aside: it must not be overwritten.</summary>
        public bool WritesSuspended;
        /// <summary>A change waits for the next coalesced write.</summary>
        public bool Pending;
        public long LastWrite;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    private static DevLog Log => GameContext.Current.Log;

    /// <summary>True once <see cref="Initialize"/> has made a record in this run.</summary>
    public static bool Loaded
    {
        get => S.Loaded;
        internal set => S.Loaded = value;
    }

    /// <summary>Enemy level per campaign stage (index = level index − 1); null until the boot fills it.</summary>
    public static List<int>? enemyLevels
    {
        get => S.EnemyLevels;
        set => S.EnemyLevels = value;
    }

    public static string FilePath => Path.Combine(GameContext.Current.DataFolder, FileName);

    public static string BackupPath => FilePath + SaveFile.BackupSuffix;

    // ----- loading, creation, replacement -----

    /// <summary>Loads the save file, or makes a new record when there is none.</summary>
    public static void CheckInitialized()
    {
        var s = S;
        var path = FilePath;
        if (!File.Exists(path))
        {
            if (s.Data != null)
            {
                // The file went away under a running game: keep the progress in memory and put the file back.
                Log.Warning("Save file missing while a record is loaded; writing it again");
                SaveToFile();
                return;
            }
            Initialize();
            return;
        }
        if (s.Data != null) return;

        var data = SaveFile.TryRead(path, out var error);
        if (data != null)
        {
            s.Data = data;
            return;
        }
        Recover(path, error);
    }

    /// <summary>An unreadable save is kept aside under a time stamp; the backup is used when it reads, else a new record starts.</summary>
    private static void Recover(string path, string? error)
    {
        var s = S;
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
        if (aside == null && File.Exists(path)) s.WritesSuspended = true;
        else if (aside != null) Log.Warning($"Unreadable save kept as {Path.GetFileName(aside)}");

        var backupPath = BackupPath;
        if (File.Exists(backupPath))
        {
            var backup = SaveFile.TryRead(backupPath, out var backupError);
            if (backup != null)
            {
                Log.Warning("Save restored from its backup");
                s.Data = backup;
                SaveToFile();
                return;
            }
            Log.Error($"Save backup unreadable too ({backupError})");
            try { AtomicFile.MoveAside(backupPath, now); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Could not move the backup aside: {e.Message}"); }
        }
        Initialize();
    }

    public static SaveData GetSaveData()
    {
        CheckInitialized();
        return S.Data!;
    }

    /// <summary>A new default record for a new player (id −1 until the sign-in sets it), written at once.</summary>
    public static void Initialize()
    {
        var s = S;
        s.Data = new SaveData { QuorviID = -1 };
        SaveToFile();
        s.Loaded = true;
    }

    public static bool SaveDataExists() => File.Exists(FilePath);

    /// <summary>Writes the whole record. A failed write is logged; the game goes on with the record in memory.</summary>
    public static void SaveToFile()
    {
        var s = S;
        if (s.Data == null) return;
        if (s.WritesSuspended)
        {
            Log.Error("Save not written: the unreadable save file could not be moved aside");
            return;
        }
        s.Pending = false;
        s.LastWrite = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            SaveFile.Write(FilePath, SaveFile.Encode(s.Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file: {e.Message}");
        }
    }

    /// <summary>Longest real time a coalesced change waits before it is written.</summary>
    public static readonly TimeSpan CoalesceWindow = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Writes the record soon rather than now: at most once per <see cref="CoalesceWindow"/>, before a scene change,
    /// and with any other save. For counters that change on every hit of a battle, where a flushed write per hit
    /// would cost more than the battle itself; a crash loses at most a second of those counters.
    /// </summary>
    public static void SaveSoon()
    {
        var s = S;
        if (s.Data == null) return;
        s.Pending = true;
        var world = GameContext.Current.World;
        if (world.GetSystem<PendingSaveSystem>() == null) world.AddSystem(new PendingSaveSystem());
    }

    /// <summary>Writes a change waiting from <see cref="SaveSoon"/> at once (leaving the game, tests).</summary>
    public static void FlushPendingSave()
    {
        if (GameContext.CurrentOrNull != null && S.Pending) SaveToFile();
    }

    private sealed class PendingSaveSystem : WorldSystem
    {
        public override void EndOfFrame(World world)
        {
            var s = S;
            if (s.Pending && System.Diagnostics.Stopwatch.GetElapsedTime(s.LastWrite) >= CoalesceWindow) SaveToFile();
        }

        public override void BeforeSceneReplace(World world) => FlushPendingSave();
    }

    /// <summary>Makes a record (a pulled server copy) the current one and writes it.</summary>
    public static void SetSaveData(SaveData target)
    {
        if (target == null) return;
        S.Data = target.Normalize();
        SaveToFile();
    }

    /// <summary>Starts over with a new default record (id 0) when another account signs in.</summary>
    public static void RestoreData()
    {
        S.Data = new SaveData();
        SaveToFile();
    }

    /// <summary>
    /// Whether the snapshot still matches the live record in what the sync cares about: the two introduction
    /// flags, the four currencies, the hero count and each hero's level.
    /// </summary>
    public static bool CompareSaveData(SaveData other)
    {
        if (other == null) return false;
        var d = GetSaveData();
        if (other.campaignInfo != d.campaignInfo || other.summonInfo != d.summonInfo) return false;
        if (other.matter != d.matter || other.gold != d.gold || other.DNA != d.DNA || other.gems != d.gems) return false;
        var a = other.characters;
        var b = d.characters;
        if (a == null || b == null) return a == b;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i]?.level != b[i]?.level) return false;
        return true;
    }

    public static string EncryptDecrypt(string text) => SaveFile.EncryptDecrypt(text);

    /// <summary>The record's JSON form as pushed to the server (not scrambled).</summary>
    public static string ToJson(SaveData data) => SaveFile.ToJson(data);

    /// <summary>Reads a record JSON (a pulled server copy); null when it is not a record.</summary>
    public static SaveData? FromJson(string? json) => SaveFile.TryFromJson(json);

    private static SaveData D => GetSaveData();

    // Battle counters run on every hit: with the record in memory they skip the file check, and the coalesced write
    // that follows puts a removed file back anyway.
    private static SaveData Counting => S.Data ?? GetSaveData();

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
