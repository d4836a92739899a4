using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Online.Inbox;

namespace Nebula.Game.Shell.Profile;

/// <summary>
/// Log-out: the record is pushed first, and the device's copy is deleted only once the server holds it; when it
/// cannot get there the player is told plainly that the latest progress will be lost and must confirm again.
/// Then the save file and every setting go, the portal logs out, and the game closes.
/// </summary>
public sealed class LogOutPanel : Behaviour
{
    public const float PushTimeout = 8f;
    public const string SavingText = "Saving your progress to the server...";
    public const string SafeText = "Your progress is safe on the server. Log out and close the game?";
    public const string UnsavedText = "Your latest progress could not reach the server. If you log out now, it will be lost.";

    internal GameObject? _panel;
    internal Text? _body;
    internal Button? _confirm;
    internal Text? _confirmLabel;
    internal GameObject? _spinner;
    private bool _safe;
    private Coroutine? _check;

    /// <summary>The log-out button: opens the panel and makes sure the record is on the server.</summary>
    public void Open()
    {
        GameEvents.PlayUISFX.Raise("UI_Tap");
        if (_panel != null) _panel.SetActive(true);
        if (_check != null) StopCoroutine(_check);
        _check = StartCoroutine(CrCheck());
    }

    public void Close()
    {
        if (_check != null) StopCoroutine(_check);
        if (_panel != null) _panel.SetActive(false);
    }

    private IEnumerator CrCheck()
    {
        _safe = false;
        SetState(SavingText, null);
        var db = DBManager.cDBManager;
        if (db != null && db)
        {
            yield return CommunityClaims.CrSendPending();
            db.DirectSaveData();
            var waited = 0f;
            // One frame for the push to start, then until it ends or takes too long.
            yield return null;
            while (db != null && db && db.IsSaving && waited < PushTimeout)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
        }
        _safe = IsSafe(db);
        SetState(_safe ? SafeText : UnsavedText, _safe ? "Log out" : "Log out anyway");
    }

    /// <summary>The server has this exact record and every claim made here.</summary>
    public static bool IsSafe(DBManager? db) =>
        db != null && db && !db.IsSaving && !GamePlatform.Offline && db.SyncConfirmed && db.LastSaveData != null
        && SaveDataController.CompareSaveData(db.LastSaveData) && CommunityClaims.Pending().Count == 0;

    private void SetState(string body, string? confirm)
    {
        if (_spinner != null) _spinner.SetActive(confirm == null);
        if (_body != null) _body.text = body;
        if (_confirm != null)
        {
            _confirm.gameObject.SetActive(confirm != null);
            _confirm.interactable = confirm != null;
        }
        if (_confirmLabel != null && confirm != null) _confirmLabel.text = confirm;
    }

    public void Confirm()
    {
        if (_confirm == null || !_confirm.interactable) return;
        _confirm.interactable = false;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        LogOut();
    }

    /// <summary>Deletes the save file and every setting, logs out of the portal and closes the game.</summary>
    public static void LogOut()
    {
        var path = System.IO.Path.Combine(Application.persistentDataPath, ProfileController._userDataFileName);
        try
        {
            SaveDataController.FlushPendingSave();
            foreach (var f in new[] { path, SaveDataController.BackupPath })
                if (System.IO.File.Exists(f)) System.IO.File.Delete(f);
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The save file could not be deleted: {e.GetType().Name}");
        }
        // Rewards paid here whose claim the server has not acknowledged: when the server holds the record they were
        // paid into, they stay remembered so the next start does not pay them again; when that record is lost, the
        // server's offer stands and pays them into the record pulled back.
        var pending = PlayerPrefs.GetString(CommunityClaims.PendingKey, "");
        var db = DBManager.cDBManager;
        var paidRecordKept = db != null && db && db.LastSaveData != null && SaveDataController.CompareSaveData(db.LastSaveData);
        PlayerPrefs.DeleteAll();
        if (pending.Length > 0 && paidRecordKept) PlayerPrefs.SetString(CommunityClaims.PendingKey, pending);
        PlayerState.Current.Forget();
        GamePlatform.SignIn?.LogOut();
        Application.Quit();
    }
}
