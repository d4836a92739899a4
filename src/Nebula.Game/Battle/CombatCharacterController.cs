/*
 * Runs one hero from set-up to death and revival. Assigning FullCharacter loads the stats and
 * hooks Shoot to the figure's animation event. Update then trails the anchor, refreshes the target
 * and starts the attack animation, whose firing frame comes back through Shoot and sends a pooled
 * bullet. ReceiveDamage lowers the health and ends in Die, which Revive undoes step by step. Awake
 * and OnDestroy add the hero to and remove it from the list held by CombatEnemyController.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Effects;
using Nebula.Game.Battle.Prefabs;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle;

/// <summary>
/// A hero in battle, on its party slot: follows the party anchor, aims at the nearest enemy in range, attacks on its
/// own rhythm (the bullet leaves at the attack animation's firing frame), takes damage through armour and the element
/// table, dies, and can be healed and revived. The special attacks grant its four timed bonuses.
/// </summary>
public class CombatCharacterController : Behaviour, IHeroTarget
{
    public const float BonusSeconds = 5f;
    public const int MaxArmor = 175;
    /// <summary>
    /// Multiplies incoming damage in infinite mode, indexed by the manager's category, which must
    /// therefore be 0 to 3.
    /// </summary>
    public static readonly float[] InfiniteDamageFactor = { 2, 4, 8, 16 };

    internal FullCharacter? _fullCharacter;
    internal GameObject? _bulletPrefab;
    internal Animator? _heroAnimator;
    internal HpBarInstance? playerHpBar;
    internal DamageTextInstance? _dmgTextInstace;
    internal InfiniteModeManager? _infiniteModeManager;
    internal BattleController? _battleController;
    internal Transform? _shootOrigin;
    internal Transform? _targetEnemy;
    internal Transform? _followTarget;
    internal float _height;
    internal float _attackRange;
    /// <summary>
    /// Seconds since the last attack began; it starts at zero, so the first attack also waits out
    /// the interval.
    /// </summary>
    internal float _timeSinceLastAttack;
    internal float _currentHealth;
    internal float _speedPowerUp = 1f;
    internal float _extraDamage;
    internal float _extraArmor;
    /// <summary>
    /// Seconds taken off the time between attacks while the bonus lasts.
    /// </summary>
    internal float _cdReduction;
    internal bool _invincible;
    internal int LayerIndex;
    internal Coroutine? _invincibleCr;
    internal bool _infinite;
    internal bool _crisis;
    /// <summary>
    /// Kept so that SetUp and OnDestroy can unhook Shoot from the same figure it was hooked to.
    /// </summary>
    private CharacterAnimatorController? _figureEvents;

    public bool IsDead { get; set; }

    public FullCharacter? FullCharacter
    {
        get => _fullCharacter;
        set
        {
            _fullCharacter = value;
            if (value != null) SetUp(value);
        }
    }

    public float CurrentHealth => _currentHealth;

    /// <summary>How far above the followed anchor the hero stands.</summary>
    public float FollowHeight => _height * 0.5f;

    /// <summary>
    /// The goal lies half of height above the target, so a height of 2 puts the hero 1 unit up.
    /// </summary>
    public void SetFollowTarget(Transform followTarget, float height)
    {
        _followTarget = followTarget;
        _height = height;
    }

    private void SetUp(FullCharacter c)
    {
        // Assigning a character, even the same one again, refills the health.
        _currentHealth = c.GetHP();
        _heroAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        var tba = c.GetTimeBetweenAttacks();
        // Speeds the animation up to fit short intervals: 0.5 s between attacks plays it at 2x,
        // while 1 s or longer keeps normal speed.
        _heroAnimator?.SetFloat("AttackAnimationSpeedMultiplier", tba >= 1f ? 1f : 1f / tba);
        // Unhooks before hooking again; otherwise a second set-up on the same figure would fire
        // two bullets per attack.
        if (_figureEvents != null) _figureEvents.Shoot -= Shoot;
        _figureEvents = GetComponentInChildren<CharacterAnimatorController>(includeInactive: true);
        if (_figureEvents != null) _figureEvents.Shoot += Shoot;
        _attackRange = c.GetAttackRange();
        _bulletPrefab = c.GetBullet();
        _shootOrigin = _figureEvents?.GetShootPoint() ?? transform;
    }

    protected override void Awake() => CombatEnemyController.AddHero(this);

    protected override void Start()
    {
        _crisis = FindObjectOfType<CrisisBattleManager>() != null;
        if (playerHpBar != null) playerHpBar.Init(Figure is { } figure ? BattleFigures.BarTarget(figure) : transform);
        _battleController = FindObjectOfType<BattleController>();
        _infiniteModeManager = FindObjectOfType<InfiniteModeManager>();
        _infinite = _infiniteModeManager != null;
        // The power-up doubles how fast the hero closes on its anchor, not how fast it attacks.
        _speedPowerUp = _infinite && InfiniteModeManager.PowerUp(2) ? 2f : 1f;
    }

    /// <summary>The hero's figure: the slot's second child (the first holds the damage numbers).</summary>
    public Transform? Figure => transform.childCount > 1 ? transform.GetChild(1) : transform.childCount > 0 ? transform.GetChild(0) : null;

    protected override void Update()
    {
        if (IsDead || BattleController.PhaseEnded || _fullCharacter == null) return;
        var dt = Time.deltaTime;
        if (_followTarget != null)
        {
            var goal = _followTarget.position + Vector3.UnitY * (_height * 0.5f);
            // Share of the remaining gap covered this frame, held to 1 so a slow frame can't carry
            // the hero past its goal.
            var t = Math.Clamp(dt * _fullCharacter.GetMoveSpeed() * _speedPowerUp, 0f, 1f);
            var p = transform.position;
            transform.position = p + (goal - p) * t;
        }
        _targetEnemy = GetNearestEnemy();
        // The timer also runs without a target, so a hero that has waited long enough attacks as
        // soon as an enemy comes into range.
        _timeSinceLastAttack += dt;
        // With 1.5 s between attacks and a reduction of 0.5, the next attack starts once more than
        // 1 s has passed.
        if (_targetEnemy != null && _timeSinceLastAttack > _fullCharacter.GetTimeBetweenAttacks() - _cdReduction)
        {
            // Starts the animation only; the bullet leaves later, when the figure raises its shot
            // event.
            _heroAnimator?.SetTrigger("Fight");
            _timeSinceLastAttack = 0;
        }
    }

    public Transform? GetNearestEnemy()
    {
        if (_crisis)
        {
            // In a crisis battle the current boss is the target at whatever distance; without one
            // the normal search runs.
            var boss = BossCombatController.Current;
            if (boss != null) return boss.transform;
        }
        return NearestEnemy(new Vector2(transform.position.X, transform.position.Y), _attackRange, HalfViewWidth())?.transform;
    }

    /// <summary>The first living enemy strictly closest and strictly within range; none when nobody is in range.</summary>
    public static CombatEnemyController? NearestEnemy(Vector2 from, float range, float best)
    {
        CombatEnemyController? target = null;
        var active = CombatEnemyController.Active;
        for (var i = 0; i < active.Count; i++) // by index: a foreach over the interface would box its enumerator each frame
        {
            var e = active[i];
            if (e.IsDead) continue;
            var p = e.transform.position;
            var d = Vector2.Distance(from, new Vector2(p.X, p.Y));
            // The starting best acts as a second limit beside range: with range 12 and best 9.6,
            // an enemy 10 units away is skipped. On equal distances the earlier one in the list
            // stays.
            if (d < best && d < range)
            {
                best = d;
                target = e;
            }
        }
        return target;
    }

    /// <summary>
    /// Frame starts at -1 so that the first call measures the camera instead of returning the zero
    /// width.
    /// </summary>
    private sealed class ViewCache { public int Frame = -1; public float HalfWidth; }

    /// <summary>Half the visible width of the main camera (orthographic half-height × aspect ratio), read once a frame.</summary>
    private static readonly ContextStatic<ViewCache> ViewCacheSlot = new(static () => new ViewCache());

    public static float HalfViewWidth()
    {
        var c = ViewCacheSlot.Value;
        var frame = Time.frameCount;
        if (c.Frame == frame) return c.HalfWidth;
        var cam = Camera.main;
        c.Frame = frame;
        // Half-height 5 at aspect 1.6 gives 8; without a camera 9.6 is used and kept for the rest
        // of the frame.
        return c.HalfWidth = cam == null ? 9.6f : cam.orthographicSize * cam.aspect;
    }

    public Transform GetShootOrigin() => _shootOrigin != null ? _shootOrigin : transform;

    /// <summary>The figure's shot event: a bullet towards the target's current position.</summary>
    public void Shoot()
    {
        // The target is refreshed each frame, so it may have gone between the start of the
        // animation and its firing frame; then no bullet leaves.
        if (_targetEnemy == null || _fullCharacter == null || _bulletPrefab == null) return;
        var origin = GetShootOrigin().position;
        var bullets = BulletsRoot.Find();
        // The bullet comes from the prefab's pool and may have been used before, so Init must set
        // it up for this shot.
        var bullet = ObjectPool.Of(_bulletPrefab).Take(origin, Vector3.Zero, bullets?.transform);
        var bi = bullet.GetComponent<BulletInstance>();
        // The bonus is added before the cast, which drops the fraction: 100 plus 12.7 hits for
        // 112.
        bi?.Init(_targetEnemy.position, (int)(_fullCharacter.GetAttack() + _extraDamage), _fullCharacter.GetBulletSpeed(), false, _fullCharacter.GetElement());
    }

    public void ReceiveDamage(float damage, CharacterSO.Element element)
    {
        if (IsDead || BattleController.PhaseEnded || _fullCharacter == null) return;
        // Checked before any damage is worked out, so an invincible hero shows the text but loses
        // no health and doesn't flash.
        if (_invincible)
        {
            _dmgTextInstace?.ReceiveDamage(DamageTextInstance.Invincible, DamageTextInstance.DamageType.High);
            return;
        }
        var d = damage;
        if (_infinite && _infiniteModeManager != null) d *= InfiniteDamageFactor[_infiniteModeManager.GetCategory()];
        // Without a battle controller the element factor is a neutral 1.
        var m = _battleController?.GetDamageByElement(element, _fullCharacter.GetElement()) ?? 1f;
        var a = _infinite && InfiniteModeManager.PowerUp(1) ? 2 : 1;
        // The power-up doubles the hero's own armour but not the bonus: 2 × 80 + 30 makes 190,
        // which is cut to 175.
        var armor = Math.Clamp((int)_extraArmor + a * _fullCharacter.GetArmor(), 0, MaxArmor);
        d = BattleController.ApplyArmor(d, m, armor);
        _dmgTextInstace?.ReceiveDamage(d.ToString(CultureInfo.InvariantCulture), BattleController.StyleOf(m));
        _currentHealth -= d;
        playerHpBar?.RefreshCurrentHP(_currentHealth / _fullCharacter.GetHP());
        // A blow that takes a fifth of the hero's health or more, or the last one, shakes the screen.
        if (d >= _fullCharacter.GetHP() * 0.2f || _currentHealth <= 0) CameraShake.Kick(0.14f, 0.22f);
        if (_currentHealth > 0)
        {
            FigureFlash.Flash(Figure);
            return;
        }
        Die();
    }

    private void Die()
    {
        // Set first, because this flag is what stops further damage, healing and the work in
        // Update.
        IsDead = true;
        GameEvents.PlayVezoSFX.Raise("SFX_009_Abatido" + GameContext.Current.Random.Range(1, 4).ToString(CultureInfo.InvariantCulture));
        _heroAnimator?.SetTrigger("Die");
        var figure = Figure;
        var body = figure?.GetComponentInChildren<CapsuleCollider2D>(includeInactive: true);
        // The body's collider stays off until Revive turns it on again.
        if (body != null) body.enabled = false;
        figure?.GetComponentInChildren<CharacterSpritesManager>(includeInactive: true)?.Die();
        playerHpBar?.gameObject.SetActive(false);
        _battleController?.KillChar();
        SetSpritesLayer("Default", showPlatform: false, white: false);
    }

    private void SetSpritesLayer(string layer, bool showPlatform, bool white)
    {
        // Inactive children are included because Die hides the platform, and Revive must still
        // find it to show it again.
        foreach (var sr in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            sr.sortingLayerName = layer;
            if (white) sr.color = Color.white;
            if (sr.gameObject.name == "ChibiPlatform") sr.gameObject.SetActive(showPlatform);
        }
    }

    public void OnHeal(float extraHealth)
    {
        if (IsDead || _fullCharacter == null) return;
        // The heal loses its fraction and stops at full health: 90 plus 25.8 adds 25, and with a
        // maximum of 100 ends at 100.
        _currentHealth = Math.Min(_currentHealth + (int)extraHealth, _fullCharacter.GetHP());
        playerHpBar?.RefreshCurrentHP(_currentHealth / _fullCharacter.GetHP());
    }

    public void Revive(float hpPercent)
    {
        if (_fullCharacter == null) return;
        IsDead = false;
        _heroAnimator?.Play("CharacterIdle", -1, 0f);
        var figure = Figure;
        var body = figure?.GetComponentInChildren<CapsuleCollider2D>(includeInactive: true);
        if (body != null) body.enabled = true;
        figure?.GetComponentInChildren<CharacterSpritesManager>(includeInactive: true)?.Revive();
        playerHpBar?.gameObject.SetActive(true);
        // hpPercent is a fraction, not a number out of 100: 0.5 of 301 gives 150 after the cast.
        _currentHealth = (int)(_fullCharacter.GetHP() * hpPercent);
        playerHpBar?.RefreshCurrentHP(_currentHealth / _fullCharacter.GetHP());
        _battleController?.ReviveChar();
        // Puts the sprites back on the hero's own sorting layer, such as Hero2 for index 2, after
        // Die moved them to Default.
        SetSpritesLayer("Hero" + LayerIndex.ToString(CultureInfo.InvariantCulture), showPlatform: true, white: true);
        // A second of protection, so the hero can't be struck down at the moment it returns.
        OnInvincible(1f);
    }

    public void OnInvincible(float invincibleTime)
    {
        // Stops the earlier timer, which would otherwise end the new protection too soon. The
        // latest call decides the length, even if it is shorter.
        if (_invincibleCr != null) StopCoroutine(_invincibleCr);
        _invincibleCr = StartCoroutine(CrInvincible(invincibleTime));
    }

    private IEnumerator CrInvincible(float t)
    {
        _invincible = true;
        yield return new WaitForSeconds(t);
        _invincible = false;
        // Clears the handle so a later call doesn't try to stop a coroutine that has finished.
        _invincibleCr = null;
    }

    public void OnMoreDamage(float extraDmg)
    {
        // Replaces the current bonus rather than adding to it; Shoot reads it when the bullet
        // leaves, not when the attack starts.
        _extraDamage = extraDmg;
        StartCoroutine(CrReset(() => _extraDamage = 0));
    }

    public void OnMoreAttackSpeed(float reducedCD)
    {
        _cdReduction = reducedCD;
        StartCoroutine(CrReset(() => _cdReduction = 0));
    }

    public void OnMoreArmor(float extraArmor)
    {
        // Kept with its fraction here; ReceiveDamage cuts it to a whole number before adding the
        // hero's armour.
        _extraArmor = extraArmor;
        StartCoroutine(CrReset(() => _extraArmor = 0));
    }

    // Each bonus call has its own timer; whichever ends first clears the value.
    private static IEnumerator CrReset(Action reset)
    {
        yield return new WaitForSeconds(BonusSeconds);
        reset();
    }

    protected override void OnDestroy()
    {
        CombatEnemyController.RemoveHero(this);
        // Unhooks the handler so a figure that outlives this component can't call Shoot on it.
        if (_figureEvents != null) _figureEvents.Shoot -= Shoot;
    }
}
