using Nebula.Game.Data;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>
/// What a projectile needs of a body it hits. The combatants implement the side they belong to: heroes
/// <see cref="IHeroTarget"/>, enemy ships and hero-like enemies <see cref="IEnemyTarget"/>, bosses
/// <see cref="IBossTarget"/>.
/// </summary>
public interface IHitTarget
{
    void ReceiveDamage(float damage, CharacterSO.Element element);
    bool IsDead { get; }
}
