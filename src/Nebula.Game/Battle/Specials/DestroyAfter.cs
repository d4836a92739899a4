using Nebula.Engine;

namespace Nebula.Game.Battle.Specials;

/// <summary>Removes its object after a while (templates cannot be handed a timed destroy).</summary>
public class DestroyAfter : Behaviour
{
    internal float seconds = 1f;

    protected override void Start() => Destroy(gameObject, seconds);
}
