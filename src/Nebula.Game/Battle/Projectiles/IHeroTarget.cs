/*
 * Type that enemy bullets and lasers look up before dealing damage.
 */
namespace Nebula.Game.Battle.Projectiles;

public interface IHeroTarget : IHitTarget { }
