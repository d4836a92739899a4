using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Online;

/// <summary>A screen element that shows the player's ranking and redraws itself when a new one arrives.</summary>
public interface IUserRankingObserver
{
    void Refresh();
}

/// <summary>
/// Keeps the server copy of the player record current: pushes the record when the game asks for a save, pulls the
/// server copy for a changed account, creates the server record when there is none and fetches the ranking after
/// every push. One instance lives for the whole run.
/// <para>
/// A pull that could not be confirmed (no reply, a refusal, or a reply that is not a record) leaves the sync
/// unconfirmed: the local record may be a fresh one that must never overwrite the player's server copy, so no push
/// is sent until a later pull succeeds. The unconfirmed account is remembered in the settings, so a restart tries
/// the pull again instead of pushing.
/// </para>
/// </summary>
public sealed class DBManager : PersistentSingleton<DBManager>
{
    /// <summary>Settings key holding the QuorviID whose server copy has not been confirmed yet.</summary>
    public const string UnconfirmedKey = "SyncUnconfirmedID";

    /// <summary>The one instance of this run, or null.</summary>
    public static DBManager? cDBManager => Instance;

    /// <summary>
    /// Raised when a pull found no server record and the local one was pushed to create it; the campaign's
    /// featured-hero banner listens, since a brand-new player should not get it at once.
    /// </summary>
    private static readonly ContextStatic<GameEvent> ServerRecordCreatedSlot = new(static () => new GameEvent());
    public static GameEvent ServerRecordCreated => ServerRecordCreatedSlot.Value;

    internal SaveData? _lastSaveData;
    private Coroutine? _crSave;
    private Coroutine? _crConfirm;

    /// <summary>True from the start of a push until the ranking fetch after it has ended (and while a confirming pull runs).</summary>
    public bool IsSaving { get; private set; }

    /// <summary>False while the server copy of the current account has not been seen; pushes wait for a good pull.</summary>
    public bool SyncConfirmed => !IsUnconfirmed(SaveDataController.GetSaveData().QuorviID);

    /// <summary>The copy last pushed or pulled; null until the first push, pull or file load.</summary>
    public SaveData? LastSaveData => _lastSaveData;

    private static DevLog Log => GameContext.Current.Log;
    private static SettingsStore Prefs => GameContext.Current.Prefs;

    protected override void Awake()
    {
        if (!KeepFirstInstance()) return;
        IsSaving = false;
        GameEvents.SaveOnDB.AddListener(TrySaveDataOnDB, this);
        GameEvents.DirectSaveOnDB.AddListener(DirectSaveData, this);
    }

    protected override void Start()
    {
        if (cDBManager == this) StartCoroutine(CrLoadUserRanking());
    }

    // ----- save requests -----

    /// <summary>Pushes the record at once (summons, purchases, level-ups, a new name, leaving the game).</summary>
    public void DirectSaveData()
    {
        if (!SyncConfirmed)
        {
            ConfirmBeforeSaving();
            return;
        }
        StartPush();
    }

    /// <summary>On every scene change: pushes the record when it differs from the copy last pushed or pulled.</summary>
    public void TrySaveDataOnDB()
    {
        var current = SaveDataController.GetSaveData();
        _lastSaveData ??= new SaveData(current);
        if (!SyncConfirmed)
        {
            ConfirmBeforeSaving();
            return;
        }
        if (SaveDataController.CompareSaveData(_lastSaveData)) return;
        StartPush();
    }

    /// <summary>Called by the boot when it keeps the local record.</summary>
    public void OnLoadFromFile() => _lastSaveData = new SaveData(SaveDataController.GetSaveData());

    /// <summary>Starts a ranking fetch (for a button).</summary>
    public void RefreshRanking() => StartCoroutine(CrLoadUserRanking());

    private void StartPush()
    {
        if (!IsLive) return;
        // A newer push replaces the running one; its reply is never read and IsSaving stays true.
        if (_crSave != null) StopCoroutine(_crSave);
        _crSave = StartCoroutine(CrSaveDataOnDB());
    }

    private bool IsLive => this != null && gameObject.activeInHierarchy;

    /// <summary>While unconfirmed a save request asks the server for its copy first; only "no record" lets the local one go up.</summary>
    private void ConfirmBeforeSaving()
    {
        if (!IsLive) return;
        if (_crConfirm is { IsDone: false }) return;
        _crConfirm = StartCoroutine(CrConfirmPull());
    }

    private IEnumerator CrConfirmPull()
    {
        IsSaving = true;
        yield return CrGetUserdata();
        // The "no record" branch pushed and waited; a push that is out still holds IsSaving.
        if (_crSave == null || _crSave.IsDone) IsSaving = false;
    }

    // ----- routines -----

    /// <summary>The push: the whole record to "update_user", then the ranking.</summary>
    public IEnumerator CrSaveDataOnDB()
    {
        IsSaving = true;
        var data = SaveDataController.GetSaveData();
        var op = ServerApi.UpdateUser(SaveDataController.GetUsername(), data.QuorviID, SaveDataController.ToJson(data),
            data.customName, SaveDataController.GetTotalExp());
        yield return op;
        // A failed push leaves the last pushed copy as it was, so the next save request sends the changes again.
        if (!op.Succeeded) Debug.LogError("Error al guardar datos del jugador");
        else _lastSaveData = new SaveData(SaveDataController.GetSaveData());
        if (SaveDataController.GetSaveData().QuorviID == 0) Debug.Log("No tenemos el ID");
        yield return CrLoadUserRanking();
        IsSaving = false;
    }

    /// <summary>The pull of the server copy, run and awaited by the boot for a changed account.</summary>
    public IEnumerator CrGetUserdata()
    {
        var id = SaveDataController.GetSaveData().QuorviID;
        var op = ServerApi.GetUser(id);
        yield return op;
        if (!op.Succeeded)
        {
            Debug.LogError("Error al recibir datos del jugador");
            MarkUnconfirmed(id);
            yield break;
        }
        if (op.Text.Contains("Error", StringComparison.Ordinal))
        {
            Debug.Log("No existe, lo creamos");
            MarkConfirmed();
            StartPush();
            yield return new WaitWhile(() => IsSaving && _crSave is { IsDone: false });
            ServerRecordCreated.Raise();
            yield break;
        }
        var pulled = SaveDataController.FromJson(op.Text);
        if (pulled == null)
        {
            Log.Error("The server copy of the player record could not be read; not sending the local one over it");
            MarkUnconfirmed(id);
            yield break;
        }
        MarkConfirmed();
        SaveDataController.SetSaveData(pulled);
        _lastSaveData = new SaveData(SaveDataController.GetSaveData());
    }

    /// <summary>The player's ranking position by total experience.</summary>
    public IEnumerator CrLoadUserRanking()
    {
        var op = ServerApi.GetUserRanking(SaveDataController.GetUsername());
        yield return op;
        if (!op.Succeeded)
        {
            Debug.LogError("Error al cargar ranking");
            yield break;
        }
        if (!int.TryParse(op.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ranking))
        {
            Log.Warning("Ranking reply is not a number; keeping the stored one");
            yield break;
        }
        SaveDataController.SetUserRanking(ranking);
        FindObjectOfType<IUserRankingObserver>()?.Refresh();
    }

    // ----- confirmation state -----

    private static bool IsUnconfirmed(int quorviId) =>
        Prefs.HasKey(UnconfirmedKey) && Prefs.GetInt(UnconfirmedKey) == quorviId;

    private static void MarkUnconfirmed(int quorviId) => Prefs.SetInt(UnconfirmedKey, quorviId);

    private static void MarkConfirmed()
    {
        if (Prefs.HasKey(UnconfirmedKey)) Prefs.DeleteKey(UnconfirmedKey);
    }
}
