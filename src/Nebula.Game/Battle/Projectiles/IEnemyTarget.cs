/*
 * Type by which the bomb and air attack collect their victims.
 */
namespace Nebula.Game.Battle.Projectiles;

public interface IEnemyTarget : IHitTarget { }
