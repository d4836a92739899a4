/*
 * Start moves the object to a fixed spot and launches a coroutine that waits, damages each living
 * enemy once, then destroys the object.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Effects;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The air attack: strikes every enemy still standing 0.3 s after it appears.</summary>
public class AirAttackInstance : Behaviour
{
    public const float StrikeDelay = 0.3f;
    public static readonly Vector3 Position = new(2.5f, 0, 0);

    /// <summary>
    /// Read only when the strike lands, so the spawner can set both fields after creation.
    /// </summary>
    internal float Damage;
    internal CharacterSO.Element Element;

    protected override void Start()
    {
        transform.position = Position;
        StartCoroutine(CrStrike());
    }

    private IEnumerator CrStrike()
    {
        yield return new WaitForSeconds(StrikeDelay);
        foreach (var enemy in FindObjectsOfType<IEnemyTarget>())
        {
            if (enemy.IsDead) continue;
            enemy.ReceiveDamage(Damage, Element);
            // A target that is not a component has no position, so it takes damage without a
            // blast.
            if (enemy is Component c) BattleFx.Explosion(c.transform.position, 0.7f);
        }
        Destroy(gameObject);
    }
}
