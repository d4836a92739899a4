using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>
/// A straight-flying shot. The direction is fixed at launch: it does not home in and flies on past its goal until
/// one of its sub-projectiles (<see cref="SingleBullet"/>) hits something or its 5 s run out.
/// </summary>
public class BulletInstance : Behaviour
{
    public const float LifeSeconds = 5f;

    internal bool _initialized;
    internal float _damage;
    internal float _velocity;
    internal Vector3 _initialPos;
    internal Vector3 _targetPos;
    internal CharacterSO.Element _element;

    public void Init(Vector3 target, float dmg, float velocity, bool enemyBullet, CharacterSO.Element element)
    {
        GameEvents.PlayVezoSFX.Raise("SFX_011_Disparo" + GameContext.Current.Random.Range(1, 3));
        _initialized = true;
        _damage = dmg;
        _targetPos = target;
        _element = element;
        _initialPos = transform.position;
        SetLayerRecursively(gameObject, enemyBullet ? BattleLayers.Enemies : BattleLayers.Heroes);
        foreach (var sb in GetComponentsInChildren<SingleBullet>(includeInactive: true)) sb.EnemyBullet = enemyBullet;
        _velocity = velocity;
        Destroy(gameObject, LifeSeconds);
        Fly(0f); // face the flight line from the first drawn frame
        BattleFx.MuzzleFlash(_initialPos, FlashColor);
    }

    private static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) SetLayerRecursively(t.GetChild(i).gameObject, layer);
    }

    protected override void Update()
    {
        if (!_initialized || PauseBattleController.IsPaused) return;
        Fly(Time.deltaTime);
    }

    private void Fly(float dt)
    {
        var dir = _targetPos - _initialPos;
        dir.Z = 0;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        var e = transform.localEulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
        transform.position += dir * _velocity * dt;
    }

    /// <summary>Hero shots glow in their element's colour, enemy shots in red.</summary>
    public Color FlashColor => gameObject.layer == BattleLayers.Enemies
        ? Color.FromHtml("#FF5A5A")
        : Color.Lerp(BattleFx.ElementColor((int)_element), Color.white, 0.35f);

    public void ShootCallback(IEnemyTarget enemy) => Hit(enemy);

    public void ShootCallback(IHeroTarget character) => Hit(character);

    public void ShootCallback(IBossTarget boss) => Hit(boss);

    private void Hit(IHitTarget target)
    {
        target.ReceiveDamage(_damage, _element);
        // A bullet of several sub-projectiles lives on until its last one is gone.
        if (LiveChildren() == 0) Destroy(gameObject);
    }

    /// <summary>Children not already on their way out (a spent sub-projectile is destroyed at the end of the frame).</summary>
    private int LiveChildren()
    {
        var n = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            var sb = c.GetComponent<SingleBullet>();
            if (sb != null && sb.spent) continue;
            n++;
        }
        return n;
    }
}
