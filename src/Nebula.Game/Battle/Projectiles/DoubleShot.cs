namespace Nebula.Game.Battle.Projectiles;

/// <summary>A bullet template with two sub-projectiles; it behaves as any bullet.</summary>
public class DoubleShot : BulletInstance { }
