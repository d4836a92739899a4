using Nebula.Engine;
using Nebula.Game.Effects;

namespace Nebula.Game.Battle.Projectiles;

/// <summary>One sub-projectile of a bullet: its trigger decides what a contact does, by the other body's layer.</summary>
public class SingleBullet : Behaviour, ITriggerHandler2D
{
    internal BulletInstance? _bulletInstance;
    internal bool _enemyBullet;
    /// <summary>Set once this sub-projectile has hit; it is destroyed at the end of the frame.</summary>
    internal bool spent;

    public bool EnemyBullet { get => _enemyBullet; set => _enemyBullet = value; }

    // Shots are pooled: a copy taken again flies unspent.
    protected override void OnEnable() => spent = false;

    protected override void Awake()
    {
        if (_bulletInstance == null) _bulletInstance = transform.parent?.GetComponent<BulletInstance>() ?? GetComponent<BulletInstance>();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (spent || _bulletInstance == null) return;
        var layer = other.gameObject.layer;
        var root = other.transform.root.gameObject;
        if (_enemyBullet)
        {
            if (layer != BattleLayers.Heroes) return;
            var shield = other.CompareTag(BattleLayers.ShieldTag);
            var hero = shield ? null : root.GetComponent<IHeroTarget>();
            Spend();
            if (shield) Destroy(other.gameObject); // the shield takes the shot instead of the hero
            else if (hero != null) _bulletInstance.ShootCallback(hero);
            return;
        }
        switch (layer)
        {
            case BattleLayers.Enemies:
                var enemy = root.GetComponentInChildren<IEnemyTarget>();
                Spend();
                if (enemy != null) _bulletInstance.ShootCallback(enemy);
                break;
            case BattleLayers.Bosses:
                var boss = root.GetComponentInChildren<IBossTarget>();
                Spend();
                if (boss != null) _bulletInstance.ShootCallback(boss);
                break;
            case BattleLayers.BossShields:
                other.gameObject.SetActive(false);
                Spend();
                break;
        }
    }

    private void Spend()
    {
        spent = true;
        if (_bulletInstance != null) BattleFx.HitSpark(transform.position, _bulletInstance.FlashColor);
        // For a one-piece bullet this is the bullet itself.
        Destroy(gameObject);
    }
}
