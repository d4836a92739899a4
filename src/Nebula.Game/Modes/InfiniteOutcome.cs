using Nebula.Engine;
using Nebula.Game.Battle.Results;

namespace Nebula.Game.Modes;

/// <summary>
/// How an Infinite run ended, handed from the battle to its results screen. The run also writes the waves under
/// "LastRunWave" (and the category stays under "InfiniteCategory") for a results screen opened without a run.
/// </summary>
/// <param name="Category">The category played, 0 to 3.</param>
/// <param name="Waves">Waves cleared.</param>
/// <param name="NewRecord">The run raised the category's record.</param>
public sealed record InfiniteOutcome(int Category, int Waves, bool NewRecord = false)
{
    private sealed class State
    {
        public InfiniteOutcome? Last;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    public static InfiniteOutcome? Last => SSlot.Value.Last;

    /// <summary>Set by the run as it ends, before its scene change; the results screen pushes once it has paid.</summary>
    public static void Set(InfiniteOutcome outcome)
    {
        SSlot.Value.Last = outcome;
        BattleOutcome.HoldNextPush();
    }

    /// <summary>Taken by the results screen so a later visit without a run reads the settings.</summary>
    public static InfiniteOutcome? Take()
    {
        var s = SSlot.Value;
        var last = s.Last;
        s.Last = null;
        return last;
    }

    public static InfiniteOutcome FromSettings() =>
        new(Math.Clamp(PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0), 0, 3), Math.Max(0, PlayerPrefs.GetInt(InfiniteModeManager.LastRunWaveKey, 0)));
}
