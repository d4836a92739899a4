using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>A boss laser: one hit per contact; a hero standing in it is hit again only after leaving and re-entering.</summary>
public class LaserInstance : Behaviour, ITriggerHandler2D
{
    internal float _damage;
    internal CharacterSO.Element _element;

    public void OnTriggerEnter2D(Collider2D other)
    {
        // A hero's shield bubble is not the hero: only the body takes the burn.
        if (other.gameObject.layer != BattleLayers.Heroes || other.CompareTag(BattleLayers.ShieldTag)) return;
        if (other.transform.root.GetComponent<IHeroTarget>() is { } hero) hero.ReceiveDamage(_damage, _element);
    }
}
