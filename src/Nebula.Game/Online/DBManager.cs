using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Online;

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
/// <para>
/// The record carries a save counter raised on every write of the file. The server refuses (409) a push whose
/// counter is below its copy's: that copy is newer (another device, or this one restored an older backup), so it is
/// pulled and made current instead.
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

    /// <summary>HTTP status of a push refused because the server holds a newer copy.</summary>
    public const int NewerCopyStatus = 409;

    /// <summary>How the game server's reply to a push it stored begins.</summary>
    public const string AcceptedReply = "OK";

    internal SaveData? _lastSaveData;
    /// <summary>The copy the running push sends.</summary>
    private SaveData? _pushing;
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
        if (cDBManager == this) StartCoroutine(CrFirstRanking());
    }

    /// <summary>
    /// The ranking at creation waits for the boot to have the player's record in hand (loaded or pulled): asked
    /// straight away it went out before the sign-in, and the server refused it at every start. A brand-new
    /// player's first push fetches it after creating the server record; offline there is nothing to ask.
    /// </summary>
    private IEnumerator CrFirstRanking()
    {
        yield return new WaitUntil(() => _lastSaveData != null || _crSave != null);
        if (_crSave != null || GamePlatform.Offline) yield break;
        yield return CrLoadUserRanking();
    }

    // ----- save requests -----

    /// <summary>Pushes the record at once (summons, purchases, level-ups, a new name, leaving the game).</summary>
    public void DirectSaveData()
    {
        if (PlayerState.Current.Forgotten) return;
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
        // Logged out: the server keeps what it has.
        if (PlayerState.Current.Forgotten) return;
        var current = SaveDataController.GetSaveData();
        _lastSaveData ??= new SaveData(current);
        // Leaving a battle: its results screen pushes once the rewards are in the record.
        if (BattleOutcome.TakePushHold()) return;
        if (!SyncConfirmed)
        {
            ConfirmBeforeSaving();
            return;
        }
        // A push that is out already carries what it sends: the same record needs no second one.
        var sent = _crSave is { IsDone: false } && _pushing != null ? _pushing : _lastSaveData;
        if (SaveDataController.CompareSaveData(sent)) return;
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
        var sent = new SaveData(data);
        _pushing = sent;
        var op = ServerApi.UpdateUser(SaveDataController.GetUsername(), data.QuorviID, SaveDataController.ToJson(data),
            data.customName, SaveDataController.GetTotalExp());
        yield return op;
        _pushing = null;
        if (op.StatusCode == NewerCopyStatus)
        {
            GamePlatform.Offline = false;
            Log.Warning("The server holds a newer copy of the player record; taking it");
            yield return CrTakeNewerCopy();
        }
        else if (!op.Succeeded)
        {
            // The last pushed copy stays as it was, so the next save request sends the changes again.
            Debug.LogError("Error al guardar datos del jugador");
            GamePlatform.Offline = true;
        }
        else
        {
            // What was sent, not what the record holds now: a change made while the push was out still goes up.
            _lastSaveData = sent;
            // Only the game server's own acknowledgement counts as back online; a proxy or captive page answers
            // 200 with anything.
            GamePlatform.Offline = !op.Text.StartsWith(AcceptedReply, StringComparison.Ordinal);
        }
        if (SaveDataController.GetSaveData().QuorviID == 0) Debug.Log("No tenemos el ID");
        yield return CrLoadUserRanking();
        IsSaving = false;
    }

    /// <summary>After a refused push: the server's newer copy becomes the record, keeping this run's server events.</summary>
    private IEnumerator CrTakeNewerCopy()
    {
        var local = SaveDataController.GetSaveData();
        var op = ServerApi.GetUser(local.QuorviID);
        yield return op;
        var pulled = op.Succeeded && !op.Text.Contains("Error", StringComparison.Ordinal) ? SaveDataController.FromJson(op.Text) : null;
        if (pulled == null)
        {
            Log.Error("The server's newer copy of the player record could not be read; keeping the local one");
            yield break;
        }
        // The events were applied to this run's record at start; the copy keeps those of whoever pushed it.
        local = SaveDataController.GetSaveData();
        pulled.doubleExp = local.doubleExp;
        pulled.doubleGold = local.doubleGold;
        pulled.doubleMatter = local.doubleMatter;
        pulled.maxStage = local.maxStage;
        pulled.weekGirl = local.weekGirl;
        pulled.currentPromoCodes = local.currentPromoCodes;
        SaveDataController.SetSaveData(pulled);
        _lastSaveData = new SaveData(SaveDataController.GetSaveData());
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
