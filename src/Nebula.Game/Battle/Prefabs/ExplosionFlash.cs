using Nebula.Engine;

namespace Nebula.Game.Battle.Prefabs;

/// <summary>The bright ring of an explosion, started when the debris template is copied into the scene.</summary>
public class ExplosionFlash : Behaviour
{
    protected override void Start() => Nebula.Game.Effects.BattleFx.Explosion(transform.position);
}
