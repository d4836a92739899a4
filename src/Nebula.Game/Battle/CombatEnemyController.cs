/*
 * Drives one battle enemy from its entry to its destruction, and holds the lists of enemies and
 * heroes that targeting reads. Assigning FullCharacter loads the stats through SetUp, and Update
 * stays idle until that has happened. Start runs CrEntry, which finds the scene objects, asks for
 * a health bar and permits firing after a delay. Update then moves the enemy and picks _target,
 * and the figure's Shoot event sends a pooled bullet at it. Hits enter through ReceiveDamage,
 * which lowers _currentHealth and ends in either a red flash or Destruction.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Modes;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Prefabs;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Battle;

/// <summary>
/// An enemy of a campaign or Infinite battle: a starship that flies in from the right, or a hero figure used as an
/// enemy (no box collider). It glides to the middle, drifts between random points, fires at the nearest hero in
/// range, takes damage through armour and the element table, flashes red when hit and reports its destruction.
/// </summary>
public class CombatEnemyController : Behaviour, IEnemyTarget
{
    /// <summary>
    /// Counted from CrEntry, as the firing delay is. In Infinite mode firing opens at 0.25 s, so
    /// the enemy can shoot while still shielded; elsewhere it opens at 1 s, after the shield has
    /// gone.
    /// </summary>
    public const float ShieldSeconds = 0.75f;
    /// <summary>
    /// Lies just right of the entry target at X 2, so the glide alone crosses it even when the move
    /// speed is zero.
    /// </summary>
    public const float ArrivalX = 2.1f;

    private sealed class Registry
    {
        public readonly List<CombatEnemyController> Enemies = new();
        public readonly List<CombatCharacterController> Heroes = new();
    }

    private static readonly ContextStatic<Registry> RSlot = new(static () => new Registry());

    private static Registry R => RSlot.Value;

    /// <summary>Every enemy in the scene, dead or not, in the order they appeared.</summary>
    public static IReadOnlyList<CombatEnemyController> Active => R.Enemies;

    /// <summary>Every hero combatant of the scene, in slot order.</summary>
    public static IReadOnlyList<CombatCharacterController> Heroes => R.Heroes;

    /// <summary>
    /// The Contains check keeps a hero that registers twice from being listed twice. List order is
    /// call order, and it settles ties in NearestHero.
    /// </summary>
    internal static void AddHero(CombatCharacterController h)
    {
        if (!R.Heroes.Contains(h)) R.Heroes.Add(h);
    }

    internal static void RemoveHero(CombatCharacterController h) => R.Heroes.Remove(h);

    internal GameObject? _dieParticles;
    internal Vector2 DmgOffset;
    internal float _timeBetweenAttacks;
    internal float _projectileSpeed;
    internal float _attackRange;
    internal Animator? _animator;
    internal FullCharacter? _fullCharacter;
    internal GameObject? _bulletPrefab;
    internal Transform? _shootOrigin;
    /// <summary>
    /// Refreshed by each full Update and null when no hero is in range, so Shoot has to test it
    /// again.
    /// </summary>
    internal CombatCharacterController? _target;
    internal HpBarInstance? _enemyHPBar;
    internal EnemyHpBarsManager? _enemiesHPBarManager;
    internal BattleController? _battleController;
    internal DamageTextInstance? _dmgText;
    /// <summary>The band the drift keeps to, so ships stay clear of the top and bottom of the screen (scene data).</summary>
    internal float _driftMinY = float.NegativeInfinity;
    internal float _driftMaxY = float.PositiveInfinity;
    internal BoxCollider2D? _collider;
    internal Vector3 _targetPosition;
    internal float _currentHealth;
    internal float _timeSinceLastAttack;
    internal bool _floating;
    /// <summary>
    /// Set in CrEntry when no box collider is found. It selects the timed "Fight" trigger in
    /// Update, silences the ship hit sound and picks the death branch in Destruction.
    /// </summary>
    internal bool _isCharacter;
    internal bool _canAttack;
    internal bool _invincible;
    internal List<SpriteRenderer> _sprites = new();
    internal Coroutine? _crHit;
    /// <summary>
    /// Read from the first sprite but written to the whole list after a flash, so the sprites of
    /// one enemy end up sharing this colour.
    /// </summary>
    internal Color _startColor = Color.white;
    internal bool _infinite;
    /// <summary>
    /// Remembered so that Shoot can be unsubscribed from the same object it was attached to.
    /// </summary>
    private CharacterAnimatorController? _figureEvents;
    private bool _registered;

    public bool IsDead { get; set; }

    public FullCharacter? FullCharacter
    {
        get => _fullCharacter;
        set
        {
            // Null clears the character without running SetUp: the old stats and the event
            // subscription stay, while Update, Shoot and ReceiveDamage return early.
            _fullCharacter = value;
            if (value != null) SetUp(value);
        }
    }

    public float CurrentHealth => _currentHealth;

    protected override void Awake()
    {
        _enemiesHPBarManager = FindObjectOfType<EnemyHpBarsManager>();
        _infinite = FindObjectOfType<InfiniteModeManager>() != null;
        if (!_registered) { R.Enemies.Add(this); _registered = true; }
    }

    protected override void OnDestroy()
    {
        // A destroyed enemy stays listed until this point, so readers of Active must check IsDead
        // themselves.
        R.Enemies.Remove(this);
        if (_figureEvents != null) _figureEvents.Shoot -= Shoot;
    }

    /// <summary>
    /// The figure must already be a child, because the animator and the shot events are looked up
    /// below this object. The stats are copied here, so later changes to the character need another
    /// SetUp, or RefreshHp for health.
    /// </summary>
    private void SetUp(FullCharacter c)
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        // Unsubscribing first lets SetUp run again without one shot event firing two bullets.
        if (_figureEvents != null) _figureEvents.Shoot -= Shoot;
        _figureEvents = GetComponentInChildren<CharacterAnimatorController>(includeInactive: true);
        if (_figureEvents != null) _figureEvents.Shoot += Shoot;
        _attackRange = c.GetAttackRange();
        _projectileSpeed = c.GetBulletSpeed();
        _timeBetweenAttacks = c.GetTimeBetweenAttacks();
        _bulletPrefab = c.GetBullet();
        _shootOrigin = _figureEvents?.GetShootPoint() ?? transform;
        _currentHealth = c.GetHP();
    }

    /// <summary>Full health again, after the replay scaling raised it.</summary>
    public void RefreshHp()
    {
        if (_fullCharacter != null) _currentHealth = _fullCharacter.GetHP();
    }

    public void SetDamageText(DamageTextInstance? dmgText)
    {
        _dmgText = dmgText;
        if (dmgText == null) return;
        // Both cases mirror the text on X and take its size from Y: a Y scale of 0.5 gives (-0.5,
        // 0.5, 0.5).
        if (_fullCharacter?.GetName() == "Starhunter" || transform.localScale.X == -1f)
            dmgText.transform.localScale = new Vector3(-1, 1, 1) * MathF.Abs(dmgText.transform.localScale.Y);
    }

    protected override void Start() => StartCoroutine(CrEntry());

    private IEnumerator CrEntry()
    {
        StartCoroutine(CrShield());
        _floating = false;
        _battleController = FindObjectOfType<BattleController>();
        _collider = GetComponent<BoxCollider2D>() ?? GetComponentInChildren<BoxCollider2D>();
        // Keeps the enemy's own height, so the entry glide is level until Floating chooses other
        // points.
        _targetPosition = new Vector3(2, transform.position.Y, 0);
        // No manager or no free bar leaves _enemyHPBar null, and the enemy fights on without one.
        var bar = _enemiesHPBarManager?.GetAvailableBar();
        _enemyHPBar = bar?.GetComponent<HpBarInstance>();
        _enemyHPBar?.Init(BattleFigures.BarTarget(transform));
        if (_collider == null) _isCharacter = true;
        _sprites = new List<SpriteRenderer>(GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        if (_sprites.Count > 0) _startColor = _sprites[0].color;
        yield return new WaitForSeconds(_infinite ? 0.25f : 1f);
        _canAttack = true;
    }

    private IEnumerator CrShield()
    {
        _invincible = true;
        yield return new WaitForSeconds(ShieldSeconds);
        _invincible = false;
    }

    protected override void Update()
    {
        if (IsDead || BattleController.PhaseEnded || _fullCharacter == null) return;
        var dt = Time.deltaTime;
        var p = transform.position;
        // Covers a share of the remaining distance each frame: at dt 0.02 that is 1%, so 10 units
        // away moves 0.1. The clamp stops a frame longer than two seconds from overshooting.
        p += (_targetPosition - p) * Math.Clamp(dt * 0.5f, 0f, 1f);
        if (!_floating)
        {
            p.X -= _fullCharacter.GetMoveSpeed() * dt;
            if (p.X < ArrivalX)
            {
                // Set before the coroutine starts and not cleared by Update, so the drift begins
                // once and the constant leftward push ends.
                _floating = true;
                StartCoroutine(Floating());
            }
        }
        transform.position = p;
        _target = NearestHero(new Vector2(p.X, p.Y), _attackRange, CombatCharacterController.HalfViewWidth());
        // Enemies with a box collider stop here; their shots depend on Shoot being called without
        // this timer.
        if (!_isCharacter) return;
        _timeSinceLastAttack += dt;
        // The timer keeps running without a target, so a hero who comes into range after a long
        // wait is attacked at once.
        if (_target != null && _timeBetweenAttacks < _timeSinceLastAttack)
        {
            _animator?.SetTrigger("Fight");
            _timeSinceLastAttack = 0;
        }
    }

    /// <summary>The first living hero strictly closest and strictly within range.</summary>
    public static CombatCharacterController? NearestHero(Vector2 from, float range, float best)
    {
        CombatCharacterController? target = null;
        foreach (var h in R.Heroes)
        {
            if (!h.isActiveAndEnabled) continue;
            if (h.IsDead) continue;
            var q = h.transform.position;
            var d = Vector2.Distance(from, new Vector2(q.X, q.Y));
            // The caller's best is a second limit besides range. With best 9, range 6 and heroes
            // at 5, 5 and 4, the first is taken, the equal second is passed over and the third
            // wins.
            if (d < best && d < range)
            {
                best = d;
                target = h;
            }
        }
        return target;
    }

    /// <summary>The drift: a new point near the middle every one to three and a half seconds.</summary>
    public IEnumerator Floating()
    {
        var random = GameContext.Current.Random;
        // The loop has no exit of its own. After death it may still write _targetPosition, but
        // Update no longer reads it.
        while (true)
        {
            // Height steps from the current position, whereas X is drawn afresh between 2 and 8.
            // The infinite default limits leave Y unclamped.
            var y = transform.position.Y + random.Range(-0.75f, 0.75f);
            _targetPosition = new Vector3(random.Range(2f, 8f), Math.Clamp(y, _driftMinY, _driftMaxY), 0);
            yield return new WaitForSeconds(random.Range(1f, 3.5f));
        }
    }

    /// <summary>The figure's shot event.</summary>
    public void Shoot()
    {
        // The event comes from the animation, some time after the trigger, so the target, a
        // running special, death and the phase end are checked again here.
        if (_target == null || !_canAttack || SpecialAttacksManager.UsingSpecial || IsDead || BattleController.PhaseEnded) return;
        if (_bulletPrefab == null || _fullCharacter == null) return;
        var origin = (_shootOrigin != null ? _shootOrigin : transform).position;
        var bullets = BulletsRoot.Find();
        var bullet = ObjectPool.Of(_bulletPrefab).Take(origin, Vector3.Zero, bullets?.transform);
        var aimAt = _target.Figure ?? _target.transform;
        var aim = aimAt.position + Vector3.UnitY * GameContext.Current.Random.Range(-0.25f, 0.25f);
        bullet.GetComponent<BulletInstance>()?.Init(aim, _fullCharacter.GetAttack(), _projectileSpeed, true, _fullCharacter.GetElement());
    }

    public void ReceiveDamage(float damage, CharacterSO.Element element)
    {
        if (_invincible || _fullCharacter == null) return;
        // Applied before armour: 100 damage enters the armour step as 150.
        if (_infinite && InfiniteModeManager.PowerUp(0)) damage *= 1.5f;
        var armor = Math.Clamp(_fullCharacter.GetArmor(), 0, CombatCharacterController.MaxArmor);
        var m = _battleController?.GetDamageByElement(element, _fullCharacter.GetElement()) ?? 1f;
        var d = BattleController.ApplyArmor(damage, m, armor);
        // Several hits can land in one frame. This stops a later one from counting the damage and
        // the kill twice.
        if (IsDead || BattleController.PhaseEnded) return;
        if (!_isCharacter) GameEvents.PlayVezoSFX.Raise("SFX_014_Nave_golpiada");
        _dmgText?.ReceiveDamage(d.ToString(CultureInfo.InvariantCulture), BattleController.StyleOf(m));
        // The cast drops any fraction, so 12.7 is recorded as 12 while health loses the full 12.7.
        SaveDataController.AddDamage((int)d);
        _currentHealth -= d;
        GameEvents.HitEnemy.Raise(new GameEvents.EnemyDamageData(_fullCharacter, _currentHealth));
        _enemyHPBar?.RefreshCurrentHP(_currentHealth / _fullCharacter.GetHP());
        // Exactly zero counts as destroyed. The event and the bar above receive the raw value,
        // which can be negative.
        if (_currentHealth > 0)
        {
            RedSpritesFeedBack();
            return;
        }
        Destruction();
    }

    private void Destruction()
    {
        // Set first, so that Update, Shoot and further damage stop before the rest of the
        // teardown.
        IsDead = true;
        // Detached with its world position kept, so the last number is not destroyed along with
        // the ship.
        if (_dmgText != null) _dmgText.transform.SetParent(null, true);
        SaveDataController.AddDefeatedEnemie();
        if (_crHit != null) { StopCoroutine(_crHit); _crHit = null; }
        if (_isCharacter)
        {
            _animator?.SetTrigger("Die");
            var capsule = GetComponentInChildren<CapsuleCollider2D>(includeInactive: true);
            if (capsule != null) capsule.enabled = false;
            // One random shift for the whole figure keeps its parts in order: with 10, orders 3
            // and 5 become -7 and -5.
            var k = GameContext.Current.Random.Range(8, 18);
            foreach (var sr in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                sr.sortingLayerName = "Default";
                sr.sortingOrder -= k;
                if (sr.gameObject.name == "ChibiPlatform") sr.gameObject.SetActive(false);
            }
            GetComponentInChildren<CharacterSpritesManager>(includeInactive: true)?.Die();
        }
        else
        {
            // A ship is removed after three seconds, leaving time for its "Dead" animation; the
            // figure branch schedules no removal.
            Destroy(gameObject, 3f);
            GameEvents.PlayVezoSFX.Raise("SFX_010_Explosion");
            var random = GameContext.Current.Random;
            var at = transform.position + new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), 0);
            if (_dieParticles != null)
            {
                var fx = Instantiate(_dieParticles, at, Vector3.Zero);
                Destroy(fx, 2f);
            }
            _animator?.SetBool("Dead", true);
            if (_collider != null) _collider.enabled = false;
        }
        if (_enemyHPBar != null)
        {
            // Hidden before it goes back to the manager, then forgotten so that this enemy no
            // longer touches a bar another may hold.
            _enemyHPBar.gameObject.SetActive(false);
            _enemiesHPBarManager?.EndUsingBar(_enemyHPBar.gameObject);
            _enemyHPBar = null;
        }
        _battleController?.KillEnemy();
    }

    /// <summary>The hit flash: from pure red back to the start colour over half a second.</summary>
    public void RedSpritesFeedBack()
    {
        // A new hit restarts the fade; two running at once would write competing colours.
        if (_crHit != null) StopCoroutine(_crHit);
        _crHit = StartCoroutine(CrRedFlash());
    }

    private IEnumerator CrRedFlash()
    {
        var t = 0f;
        while (t < 0.5f)
        {
            var c = Color.Lerp(Color.red, _startColor, t / 0.5f);
            foreach (var s in _sprites)
                if (s != null) s.color = c;
            yield return null;
            t += Time.deltaTime;
        }
        // The loop ends before the ratio reaches 1, so the exact start colour is written here.
        RestoreWhite();
        _crHit = null;
    }

    /// <summary>
    /// Despite the name, this restores _startColor, which need not be white.
    /// </summary>
    public void RestoreWhite()
    {
        foreach (var s in _sprites)
            if (s != null) s.color = _startColor;
    }
}
