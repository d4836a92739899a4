using Nebula.Engine;

namespace Nebula.Game.Battle.Results;

/// <summary>
/// How a campaign battle ended, handed from the battle to its results screen. The battle also writes it into the
/// "BattleResult" and "LoseProgress" settings for what reads them later.
/// </summary>
/// <param name="Won">All enemies destroyed.</param>
/// <param name="LoseProgress">Half the destroyed share of the stage's enemies; what a loss pays.</param>
public sealed record BattleOutcome(bool Won, float LoseProgress)
{
    private sealed class State
    {
        public BattleOutcome? Last;
        public bool HoldPush;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    /// <summary>The share of the rewards paid: all of them for a win.</summary>
    public float Share => Won ? 1f : LoseProgress;

    /// <summary>The outcome of the last campaign battle of this run, or null.</summary>
    public static BattleOutcome? Last => SSlot.Value.Last;

    /// <summary>Set by the battle as it ends, before its scene change.</summary>
    public static void Set(BattleOutcome outcome)
    {
        var s = SSlot.Value;
        s.Last = outcome;
        // The scene change to the results would push the record before the rewards are in it; the results
        // screen pushes once it has paid.
        s.HoldPush = true;
    }

    /// <summary>
    /// Another mode's results screen pays and pushes by itself: the scene change that leaves its battle skips the
    /// push as a campaign battle's does.
    /// </summary>
    public static void HoldNextPush() => SSlot.Value.HoldPush = true;

    /// <summary>True once, for the scene change that leaves the battle; the sync skips its push then.</summary>
    public static bool TakePushHold()
    {
        var s = SSlot.Value;
        if (!s.HoldPush) return false;
        s.HoldPush = false;
        return true;
    }

    /// <summary>The outcome for a results screen opened without a battle of this run: the stored settings.</summary>
    public static BattleOutcome FromSettings() =>
        new(PlayerPrefs.GetInt(BattleController.BattleResultKey, 0) == 1, PlayerPrefs.GetFloat(BattleController.LoseProgressKey, 0f));

    /// <summary>The outcome the results screen shows: the last battle's, else the stored one.</summary>
    public static BattleOutcome Current => Last ?? FromSettings();
}
