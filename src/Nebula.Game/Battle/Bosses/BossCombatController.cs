using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Bosses;

/// <summary>The single opponent of a crisis battle; heroes aim only at it.</summary>
public abstract class BossCombatController : Behaviour
{
    internal CharacterSO? bossSO;
    internal bool _isDead;

    public bool IsDead => _isDead;

    public abstract void ReceiveDamage(float damage, CharacterSO.Element element);
}
