using System.Collections;
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Battle.Specials;

namespace Nebula.Game.Battle.Bosses;

/// <summary>
/// The single opponent of a crisis battle, with the health every player shares: it flies in, bobs up and down
/// without a pause, fires bursts of volleys at the nearest hero, and takes the heroes' damage, which counts towards
/// this player's attack. Heroes aim only at it.
/// </summary>
public abstract class BossCombatController : Behaviour, IBossTarget
{
    public const string TargetPointName = "Boss_TargetPoint";
    public const float EntrySeconds = 0.5f;
    /// <summary>The bob's ends lie this far above and below the target point.</summary>
    public const float BobReach = 2f;
    public const string HitSound = "SFX_014_Nave_golpiada";

    internal CharacterSO? bossSO;
    internal DamageTextInstance? _dmgText;
    internal Vector3 _upPos;
    internal Vector3 _downPos;
    internal Transform? _targetPos;
    internal Animator? _animator;
    internal int _currentHp;
    internal int _totalHp;
    internal BattleController? _battleController;
    internal CrisisBattleManager? _crisisBattleManager;
    internal bool _isDead;
    internal bool _attackDone;
    internal Coroutine? _crMove;
    /// <summary>Where the volleys leave, in order.</summary>
    internal Transform?[] _shootPoints = Array.Empty<Transform?>();
    internal CombatCharacterController? _target;
    private FullCharacter? _shown;

    private sealed class Registry { public BossCombatController? Boss; }

    private static readonly ContextStatic<Registry> RSlot = new(static () => new Registry());

    /// <summary>The boss in the scene, or null: heroes aim at it every frame, so it is not searched for.</summary>
    public static BossCombatController? Current
    {
        get
        {
            var b = RSlot.ValueOrNull?.Boss;
            return b != null ? b : null;
        }
    }

    protected override void Awake() => RSlot.Value.Boss = this;

    protected override void OnDestroy()
    {
        var r = RSlot.Value;
        if (ReferenceEquals(r.Boss, this)) r.Boss = null;
    }

    public bool IsDead => _isDead;
    public int CurrentHp => _currentHp;
    public int TotalHp => _totalHp;
    /// <summary>Volleys fired so far (a volley during a special attack counts, bullets or not).</summary>
    public int Volleys { get; private set; }

    /// <summary>The shared health from the crisis manager.</summary>
    public void Init(int currentHp, int totalHp)
    {
        _currentHp = currentHp;
        _totalHp = totalHp;
    }

    protected override void Start()
    {
        _battleController = FindObjectOfType<BattleController>();
        _crisisBattleManager = FindObjectOfType<CrisisBattleManager>();
        _animator = GetComponent<Animator>();
        _targetPos = GameObject.Find(TargetPointName)?.transform;
        var at = _targetPos?.position ?? transform.position;
        _upPos = new Vector3(at.X, at.Y + BobReach, 0);
        _downPos = new Vector3(at.X, at.Y - BobReach, 0);
        StartCoroutine(CrEntry());
    }

    private IEnumerator CrEntry()
    {
        var from = transform.position;
        var elapsed = 0f;
        while (elapsed < EntrySeconds)
        {
            var goal = _targetPos?.position ?? from;
            transform.position = Vector3.Lerp(from, goal, Math.Clamp(elapsed / EntrySeconds, 0f, 1f));
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (_targetPos != null) transform.position = _targetPos.position;
        if (_isDead) yield break;
        _crMove = StartCoroutine(CrMove());
        StartCoroutine(CrAttack());
        OnArrived();
    }

    /// <summary>The boss is in place: its own cycle (shields, lasers) may begin.</summary>
    protected virtual void OnArrived() { }

    /// <summary>Swings between the two ends of the bob, the first swing going down, each in 0.5 to 1.5 s.</summary>
    private IEnumerator CrMove()
    {
        var random = GameContext.Current.Random;
        while (!BattleController.PhaseEnded)
        {
            var goal = transform.position == _downPos ? _upPos : _downPos;
            var from = transform.position;
            var duration = random.Range(0.5f, 1.5f);
            var elapsed = 0f;
            while (elapsed < duration)
            {
                transform.position = Vector3.Lerp(from, goal, elapsed / duration);
                yield return null;
                elapsed += Time.deltaTime;
            }
            transform.position = goal;
        }
    }

    /// <summary>Bursts: a pause of 1 to 4 s, then as many attacks as its whole seconds, each waiting for its firing frame.</summary>
    private IEnumerator CrAttack()
    {
        var random = GameContext.Current.Random;
        while (!BattleController.PhaseEnded && !_isDead)
        {
            var w = random.Range(1f, 4f);
            yield return new WaitForSeconds(w);
            for (var i = 0; i < (int)MathF.Floor(w); i++)
            {
                if (BattleController.PhaseEnded || _isDead) yield break;
                _attackDone = false;
                if (_animator != null && _animator.HasParameter("Attack")) _animator.SetTrigger("Attack");
                else AttackCallback(); // a template without its animation still fights
                while (!_attackDone && !BattleController.PhaseEnded && !_isDead) yield return null;
            }
        }
    }

    /// <summary>The attack animation's firing frame.</summary>
    public void AttackCallback()
    {
        Attack();
        Volleys++;
        _attackDone = true;
    }

    /// <summary>One volley.</summary>
    public abstract void Attack();

    /// <summary>A shot from each shoot point at the nearest hero; none while a special attack holds the battle still.</summary>
    protected void FireVolley()
    {
        _target = GetNearestPlayerCharacter();
        var so = bossSO;
        if (so == null || _isDead) return;
        var template = string.IsNullOrEmpty(so._bullet) ? null : Resources.Load<GameObject>(so._bullet);
        if (template == null) return;
        var random = GameContext.Current.Random;
        var bullets = BulletsRoot.Find();
        foreach (var point in _shootPoints)
        {
            if (_target == null || SpecialAttacksManager.UsingSpecial) return;
            var origin = (point != null ? point : transform).position;
            var bullet = Instantiate(template, origin, Vector3.Zero, bullets?.transform);
            var aimAt = (_target.Figure ?? _target.transform).position + Vector3.UnitY * random.Range(-0.25f, 0.25f);
            bullet.GetComponent<BulletInstance>()?.Init(aimAt, so.attack, so._bulletSpeed, true, so.element);
            Destroy(bullet, BulletInstance.LifeSeconds);
        }
    }

    /// <summary>The nearest living hero, however far; the earlier of two at the same distance.</summary>
    public CombatCharacterController? GetNearestPlayerCharacter()
    {
        var p = transform.position;
        return NearestHero(new Vector2(p.X, p.Y), CombatEnemyController.Heroes);
    }

    public static CombatCharacterController? NearestHero(Vector2 from, IReadOnlyList<CombatCharacterController> heroes)
    {
        CombatCharacterController? best = null;
        var bestDistance = 100f;
        foreach (var h in heroes)
        {
            if (h == null || !h.isActiveAndEnabled || h.IsDead) continue;
            var q = h.transform.position;
            var d = Vector2.Distance(from, new Vector2(q.X, q.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = h;
            }
        }
        return best;
    }

    /// <summary>A hit by a hero's bullet or the super attack's beam, through the boss's armour and the element table.</summary>
    public void ReceiveDamage(float damage, CharacterSO.Element element)
    {
        var so = bossSO;
        if (so == null) return;
        var armor = Math.Clamp(so.armor, 0, CombatCharacterController.MaxArmor);
        var m = _battleController?.GetDamageByElement(element, so.element) ?? 1f;
        var d = (int)BattleController.ApplyArmor(damage, m, armor);
        if (_isDead || BattleController.PhaseEnded) return;
        if (_crisisBattleManager != null) _crisisBattleManager.CausedDamage += d;
        GameEvents.PlayVezoSFX.Raise(HitSound);
        _dmgText?.ReceiveDamage(d.ToString(CultureInfo.InvariantCulture), BattleController.StyleOf(m));
        SaveDataController.AddDamage(d);
        _currentHp -= d;
        if (_currentHp <= 0) Die();
        _shown ??= new FullCharacter(so, 1);
        GameEvents.HitEnemy.Raise(new GameEvents.EnemyDamageData(_shown, _currentHp));
    }

    /// <summary>
    /// The boss falls on this screen. Whether this attack really brought it down is the server's to say when the
    /// damage is posted: with many players fighting, this copy of its health is behind.
    /// </summary>
    private void Die()
    {
        _isDead = true;
        _currentHp = 0;
        _animator?.SetBool("Dead", true);
        if (_crMove != null)
        {
            StopCoroutine(_crMove);
            _crMove = null;
        }
        OnDeath();
        StartCoroutine(CrFall());
        _crisisBattleManager?.EndBattle();
    }

    /// <summary>Its own cycle stops with it.</summary>
    protected virtual void OnDeath() { }

    /// <summary>Explosions across the hull while it sinks and dims.</summary>
    private IEnumerator CrFall()
    {
        var random = GameContext.Current.Random;
        var box = GetComponent<BoxCollider2D>();
        var half = box != null ? box.size * 0.4f : new Vector2(2, 1.5f);
        for (var i = 0; i < 9; i++)
        {
            var p = transform.position + new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), 0);
            BattleFx.Explosion(p, i == 8 ? 2.2f : random.Range(0.8f, 1.4f));
            GameEvents.PlayVezoSFX.Raise(i % 3 == 0 ? "SFX_012_Explosion(solo)" : "SFX_010_Explosion");
            yield return new WaitForSeconds(0.16f);
        }
    }
}
