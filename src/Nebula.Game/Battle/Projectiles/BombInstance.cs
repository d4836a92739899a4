using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>The bomb: thrown from the hero who used the special, it explodes after 3 s and hurts every enemy by distance.</summary>
public class BombInstance : Behaviour
{
    public const float FuseSeconds = 3f;

    internal Transform? _bomb;
    internal float Damage;
    internal CharacterSO.Element Element;
    internal float _maxDist = 9f;
    /// <summary>Where the bomb leaves; left unset, the shoot point of the hero who used the special.</summary>
    internal Vector3? shootOrigin;

    protected override void Start()
    {
        _bomb = transform.childCount > 0 ? transform.GetChild(0) : transform;
        shootOrigin ??= FindObjectOfType<SpecialAttacksManager>()?.GetLastCharacterShootOrigin()?.position;
        if (shootOrigin is { } origin) _bomb.position = origin;
        var random = GameContext.Current.Random;
        var e = _bomb.localEulerAngles;
        _bomb.localEulerAngles = new Vector3(e.X, e.Y, random.Range(-20f, 20f));
        var strength = 0.5f;
        var hero = FindObjectOfType<IHeroTarget>() as Component;
        if (hero != null) strength = Vector2.Distance(Flat(_bomb.position), Flat(hero.transform.position)) / 10f;
        strength += random.Range(2.5f, 3.5f);
        var body = _bomb.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            var r = _bomb.right;
            body.AddForce(new Vector2(r.X, r.Y) * strength, ForceMode2D.Impulse);
        }
        StartCoroutine(CrFuse());
    }

    private IEnumerator CrFuse()
    {
        yield return new WaitForSeconds(FuseSeconds);
        Explosion();
    }

    /// <summary>Damage at a distance: full at the bomb, falling by a tenth a unit to a tenth at 9 units or more.</summary>
    public static float DamageAt(float damage, float distance, float maxDist = 9f) =>
        damage * (1f - Math.Min(distance, maxDist) / 10f);

    public void Explosion()
    {
        GameEvents.PlayVezoSFX.Raise("SFX_012_Explosion(solo)");
        var at = (_bomb ?? transform).position;
        foreach (var enemy in FindObjectsOfType<IEnemyTarget>())
        {
            if (enemy.IsDead || enemy is not Component c) continue;
            var dist = Vector2.Distance(Flat(at), Flat(c.transform.position));
            enemy.ReceiveDamage(DamageAt(Damage, dist, _maxDist), Element);
        }
        BattleFx.Explosion(at, 1.6f);
        Destroy(gameObject);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
