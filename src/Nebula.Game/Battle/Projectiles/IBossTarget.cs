/*
 * Lets player bullets and the beam find a boss by type.
 */
namespace Nebula.Game.Battle.Projectiles;

public interface IBossTarget : IHitTarget { }
