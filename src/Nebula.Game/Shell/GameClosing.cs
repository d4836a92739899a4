using Nebula.Game.Online;

namespace Nebula.Game.Shell;

/// <summary>
/// Leaving the game from outside it (the window closed, SIGTERM, Ctrl+C): the record goes to the server as when the
/// player leaves through the lobby, and the window waits for that push within its grace time.
/// </summary>
public static class GameClosing
{
    public static void Begin() => GameEvents.DirectSaveOnDB.Raise();

    /// <summary>True once no push is out (or there is no sync at all).</summary>
    public static bool Done() => DBManager.cDBManager is not { } db || db == null || !db.IsSaving;
}
