/*
 * Base for a figure that trails a moving target and shoots on a timer. Start takes a health bar
 * and launches a coroutine that waits, looks for the nearest enemy and calls Shoot if canAttack is
 * set. Update does the following separately, so movement goes on whether or not shooting is
 * allowed.
 */
using System.Collections;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Battle.Hud;

namespace Nebula.Game.Battle;

/// <summary>
/// A simpler shooter: fires its bullet at the nearest enemy every 1 / <see cref="attackSpeed"/> seconds, but only
/// once something has allowed it (<see cref="SetAttackState"/>).
/// </summary>
public abstract class CharacterCombat : Behaviour
{
    internal GameObject? bulletPrefab;
    internal Transform? targetEnemy;
    internal HpBarInstance? playerHpBar;
    internal PlayerHpBarsManager? playerHpBarsManager;
    internal bool canAttack;
    internal Transform? followTarget;
    internal float speed;
    internal float height;
    internal SpriteRenderer? spriteRenderer;
    internal float attackSpeed = 1f;
    internal Sprite? projectile;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        canAttack = false;
    }

    public void SetFollowTarget(Transform fllwTarget, float spd, float hght)
    {
        followTarget = fllwTarget;
        speed = spd;
        height = hght;
        // Higher figures are drawn further back: height 0.5 gives order 2, height 1 gives 1. This
        // needs the renderer cached in Awake.
        if (spriteRenderer != null) spriteRenderer.sortingOrder = (int)(3 - (hght + hght));
    }

    protected override void Start()
    {
        playerHpBarsManager ??= FindObjectOfType<PlayerHpBarsManager>();
        var bar = playerHpBarsManager?.GetPlayerHpBar();
        playerHpBar = bar?.GetComponent<HpBarInstance>();
        StartCoroutine(CrShoot());
    }

    private IEnumerator CrShoot()
    {
        while (true)
        {
            // The rate is read again on each round, so a change counts from the next wait: 2 waits
            // 0.5 s, while zero or less waits 1 s instead of dividing by it.
            yield return new WaitForSeconds(attackSpeed > 0 ? 1f / attackSpeed : 1f);
            targetEnemy = GetNearestEnemy();
            if (targetEnemy != null && canAttack) Shoot();
        }
    }

    /// <summary>Every enemy counts here, dead or not, with no range limit.</summary>
    public Transform? GetNearestEnemy()
    {
        var p = transform.position;
        // Half the view width is the starting best, so an enemy that far away or further is not
        // picked and the result can be null.
        var best = CombatCharacterController.HalfViewWidth();
        Transform? target = null;
        var active = CombatEnemyController.Active;
        for (var i = 0; i < active.Count; i++)
        {
            var e = active[i];
            var q = e.transform.position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
            if (d < best) { best = d; target = e.transform; }
        }
        return target;
    }

    public void SetAttackState(bool state) => canAttack = state;

    public virtual void Shoot()
    {
        if (bulletPrefab == null) return;
        var bullet = Instantiate(bulletPrefab, transform.position, Vector3.Zero);
        var sr = bullet.GetComponentInChildren<SpriteRenderer>();
        if (sr != null && projectile != null) sr.sprite = projectile;
    }

    protected override void Update()
    {
        if (followTarget == null) return;
        var goal = followTarget.position + Vector3.UnitY * (height * 0.5f);
        var p = transform.position;
        // The clamp stops a long frame from overshooting the goal; 0.02 s at speed 5 covers a
        // tenth of the gap.
        transform.position = p + (goal - p) * Math.Clamp(Time.deltaTime * speed, 0f, 1f);
    }
}
