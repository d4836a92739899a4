using Nebula.Engine;
using Nebula.Game.Battle;

namespace Nebula.Game.Crisis;

/// <summary>The crisis battle's manager as the battle sees it: the damage this player dealt, and the end of the battle.</summary>
public class CrisisBattleManager : Behaviour
{
    internal int CausedDamage;

    public virtual void EndBattle() => BattleController.PhaseEnded = true;
}
