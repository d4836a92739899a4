using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Battle;

/// <summary>The single opponent of a crisis battle; heroes aim only at it.</summary>
public abstract class BossCombatController : Behaviour
{
    public CharacterSO? bossSO;
    public bool _isDead;

    public bool IsDead => _isDead;

    public abstract void ReceiveDamage(float damage, CharacterSO.Element element);
}
