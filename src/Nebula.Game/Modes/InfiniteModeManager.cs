using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Modes;

/// <summary>
/// The endless wave mode's manager as the battle sees it: the category, the power-ups bought before the run, the
/// count of a wave's destroyed enemies and the end of a run. The waves themselves are made by the mode.
/// </summary>
public class InfiniteModeManager : Behaviour
{
    /// <summary>One wave: the enemies it brings, in order.</summary>
    public sealed class Wave
    {
        public List<PhaseSO.EnemySpawn> enemySpawn = new();
    }

    private sealed class State
    {
        public bool[] PowerUps = new bool[3];
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>0: more damage to enemies, 1: double hero armour, 2: double movement.</summary>
    public static bool[] PowerUps { get => S.PowerUps; set => S.PowerUps = value ?? new bool[3]; }

    /// <summary>0 to 3; heroes take 2, 4, 8 or 16 times the damage.</summary>
    internal int _category;

    public int GetCategory() => Math.Clamp(_category, 0, 3);

    public static bool PowerUp(int index) => (uint)index < (uint)PowerUps.Length && PowerUps[index];

    public virtual void OnKilledEnemy() { }

    public virtual void EndRun() { }
}
