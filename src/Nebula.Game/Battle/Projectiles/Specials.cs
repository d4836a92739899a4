using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Specials;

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

/// <summary>The super attack's beam: shown from the shooter to the target for 0.75 s, then it hits. One object is reused.</summary>
public class LineShootInstance : Behaviour
{
    public const float HitDelay = 0.75f;

    internal GameObject? _shootParticles;
    internal LineRenderer? _lineRenderer;
    internal Transform? _originTr;
    internal Transform? _targetTr;
    internal IEnemyTarget? _enemy;
    internal IBossTarget? _boss;
    internal float _damage;
    internal CharacterSO.Element _element;
    private Coroutine? _crShoot;

    protected override void Awake() => _lineRenderer ??= GetComponent<LineRenderer>();

    public void Init(Transform originTr, Transform targetEnemy, float damage, CharacterSO.Element element)
    {
        if (_lineRenderer != null) _lineRenderer.enabled = true;
        _originTr = originTr;
        _targetTr = targetEnemy;
        _damage = damage;
        _element = element;
        _enemy = targetEnemy.GetComponent<IEnemyTarget>();
        _boss = _enemy == null ? targetEnemy.GetComponent<IBossTarget>() : null;
        UpdateLine();
        if (_crShoot != null) StopCoroutine(_crShoot);
        _crShoot = StartCoroutine(CrShoot());
    }

    protected override void Update() => UpdateLine();

    private void UpdateLine()
    {
        if (_lineRenderer == null || _originTr == null || _targetTr == null) return;
        if (_lineRenderer.positionCount != 2) _lineRenderer.positionCount = 2;
        _lineRenderer.SetPosition(0, _originTr.position);
        _lineRenderer.SetPosition(1, _targetTr.position);
    }

    private IEnumerator CrShoot()
    {
        yield return new WaitForSeconds(HitDelay);
        if (_targetTr != null)
        {
            var fx = _shootParticles != null ? Instantiate(_shootParticles, _targetTr) : BattleFx.BeamHit(_targetTr.position);
            if (_shootParticles != null) fx.transform.localPosition = Vector3.Zero;
            else fx.transform.SetParent(_targetTr, true);
            Destroy(fx, 1f);
        }
        if (_enemy != null) _enemy.ReceiveDamage(_damage, _element);
        else _boss?.ReceiveDamage(_damage, _element);
        if (_lineRenderer != null) _lineRenderer.enabled = false;
        _crShoot = null;
    }
}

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

/// <summary>The air attack: strikes every enemy still standing 0.3 s after it appears.</summary>
public class AirAttackInstance : Behaviour
{
    public const float StrikeDelay = 0.3f;
    public static readonly Vector3 Position = new(2.5f, 0, 0);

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
            if (enemy is Component c) BattleFx.Explosion(c.transform.position, 0.7f);
        }
        Destroy(gameObject);
    }
}
