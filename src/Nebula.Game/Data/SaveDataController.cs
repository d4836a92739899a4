using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// The static face of the player record that the screens use. The record, its file and the operations live in the
/// current context's <see cref="PlayerState"/>; these members forward to it.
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

    /// <summary>Longest real time a coalesced change (battle counters) waits before it is written.</summary>
    public static readonly TimeSpan CoalesceWindow = TimeSpan.FromSeconds(1);

    private sealed class Levels
    {
        public List<int>? EnemyLevels;
    }

    private static readonly ContextStatic<Levels> LevelsSlot = new(static () => new Levels());

    private static PlayerState P => PlayerState.Current;

    /// <summary>True once <see cref="Initialize"/> has made a record in this run.</summary>
    public static bool Loaded => P.Loaded;

    /// <summary>Enemy level per campaign stage (index = level index − 1); null until the boot fills it.</summary>
    public static List<int>? enemyLevels
    {
        get => LevelsSlot.Value.EnemyLevels;
        set => LevelsSlot.Value.EnemyLevels = value;
    }

    public static string FilePath => PlayerState.FilePath;

    public static string BackupPath => PlayerState.BackupPath;

    /// <summary>Raised after each write with the parts of the record that changed.</summary>
    public static GameEvent<PlayerChange> Changed => P.Changed;

    // ----- loading, creation, replacement -----

    /// <summary>Loads the save file, or makes a new record when there is none; nothing once a record is held.</summary>
    public static void CheckInitialized() => P.EnsureLoaded();

    /// <summary>The live record; callers that change its fields directly call <see cref="SaveToFile"/> after.</summary>
    public static SaveData GetSaveData() => P.Data;

    public static void Initialize() => P.Initialize();

    public static bool SaveDataExists() => File.Exists(FilePath);

    /// <summary>Writes the whole record (now, or at the end of the running batch).</summary>
    public static void SaveToFile() => P.Save();

    /// <summary>Writes a change waiting for the coalesced save at once (leaving the game, tests).</summary>
    public static void FlushPendingSave()
    {
        if (GameContext.CurrentOrNull == null) return;
        P.FlushPendingSave();
        P.FlushToDisk();
    }

    /// <summary>Several changes as one write; see <see cref="PlayerState.Batch(Action)"/>.</summary>
    public static void Batch(Action action) => P.Batch(action);

    /// <summary>A batch a player may repeat several times a second; see <see cref="PlayerState.FrequentBatch"/>.</summary>
    public static void FrequentBatch(Action action) => P.FrequentBatch(action);

    public static void SetSaveData(SaveData target) => P.SetSaveData(target);

    public static void RestoreData() => P.RestoreData();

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
}
