/*
 * Runs the party's specials from button press to effect. Start pairs each button slot with its
 * hero and special and listens for GameEvents.UseSpecial. UseSpecialAttack spends a stored use,
 * remembers the slot in _lastUsed and hands over to the card, whose closing event leads to
 * OnSpecialUsed; without a card that method is called directly. OnSpecialUsed picks the effect by
 * the special's type, and CrHold then keeps the battle held a little longer. The effect methods
 * take the hero and power from _lastUsed, so it must be set before they run.
 */
using System.Collections;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Projectiles;

namespace Nebula.Game.Battle.Specials;

/// <summary>
/// The special attacks of the party. While <see cref="UsingSpecial"/> is set (the announcement and the short hold
/// after the effect) the battle clock, party movement, enemy fire, special charging and the pause button hold still.
/// </summary>
public class SpecialAttacksManager : Behaviour
{
    private sealed class State
    {
        public bool UsingSpecial;
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>
    /// Shared by all callers: SpecialAttackLoad sets it while the card is up and clears it at the
    /// end, then CrHold sets it again for the time after the effect.
    /// </summary>
    public static bool UsingSpecial { get => S.UsingSpecial; set => S.UsingSpecial = value; }

    public const int SpecialFromLevel = 11;
    public const string AlertSound = "SFX_008_Alerta";

    /// <summary>
    /// _specials, _combatChars, _specialSOs and _characters are all indexed by party slot, but
    /// their lengths can differ, so each lookup checks its own bounds.
    /// </summary>
    internal SpecialInstance?[] _specials = Array.Empty<SpecialInstance?>();
    internal BattleController? _battleController;
    internal SpecialAttackLoad? _specialLoader;
    internal CombatCharacterController?[] _combatChars = Array.Empty<CombatCharacterController?>();
    /// <summary>Figure effects: 0 heal, 1 armour, 2 attack, 3 attack speed, 4 invincibility.</summary>
    internal GameObject?[] _particlesPrefabs = Array.Empty<GameObject?>();
    internal GameObject? _bombPrefab;
    internal GameObject? _airAttackPrefab;
    internal GameObject? _shieldsPrefab;
    internal GameObject? _revivePrefab;
    internal LineShootInstance? _lineShoot;
    internal List<SpecialSO?> _specialSOs = new();
    internal List<FullCharacter> _characters = new();
    /// <summary>
    /// Slot of the special in progress. It has to survive the announcement, which is why
    /// UseSpecialAttack refuses a new press while UsingSpecial is set.
    /// </summary>
    internal int _lastUsed;
    internal GameObject? _fxParticles;

    /// <summary>
    /// The flag is static and can outlast a battle, so a new manager starts by clearing it.
    /// </summary>
    protected override void Awake() => UsingSpecial = false;

    /// <summary>Only heroes above level 10 bring a special; the other buttons stay hidden for the whole battle.</summary>
    protected override void Start()
    {
        UsingSpecial = false;
        _battleController ??= FindObjectOfType<BattleController>();
        _characters = _battleController?.GetCharacters() ?? new List<FullCharacter>();
        _specialSOs.Clear();
        for (var i = 0; i < _specials.Length; i++)
        {
            var hero = i < _characters.Count ? _characters[i] : null;
            var so = hero != null ? Definitions.Special(hero.GetSOIndex()) : null;
            // Added even when null, so that list positions keep matching the slots, and before
            // HasSpecial(i), which reads this entry.
            _specialSOs.Add(so);
            var button = _specials[i];
            if (button == null) continue;
            button._index = i;
            button._manager = this;
            var inPlay = HasSpecial(i);
            // HasSpecial is true only when the slot's special is not null, so the value can be
            // passed on here.
            if (inPlay) button.Init(so!);
            button.gameObject.SetActive(inPlay);
        }
        GameEvents.UseSpecial.AddListener(OnSpecialUsed, this);
    }

    /// <summary>
    /// The event outlives this object, so the listener has to be taken off with it.
    /// </summary>
    protected override void OnDestroy() => GameEvents.UseSpecial.RemoveListener(OnSpecialUsed);

    /// <summary>Whether slot i's hero brings its special into this battle.</summary>
    public bool HasSpecial(int i) =>
        i < _characters.Count && _characters[i].GetLevel() >= SpecialFromLevel && i < _specialSOs.Count && _specialSOs[i] != null;

    public void UseSpecialAttack(int specialIndex)
    {
        if (UsingSpecial || BattleController.PhaseEnded) return;
        // The unsigned cast checks both ends at once: -1 becomes 4294967295, which is beyond any
        // count.
        if ((uint)specialIndex >= (uint)_specialSOs.Count || _specialSOs[specialIndex] is not { } so) return;
        var button = specialIndex < _specials.Length ? _specials[specialIndex] : null;
        // A press with nothing stored (a stale click in the same frame as the last use) spends nothing.
        if (button == null || button.AvaiableUses <= 0) return;
        GameEvents.PlayVezoSFX.Raise(AlertSound);
        // Set before the card or the effect starts, since both paths end in OnSpecialUsed, which
        // reads it.
        _lastUsed = specialIndex;
        // CheckProgress runs while the use being spent is still counted; RefreshButton runs once
        // it is gone.
        button.CheckProgress();
        button.AvaiableUses -= 1;
        button.RefreshButton();
        if (_specialLoader != null) _specialLoader.Load(so);
        else
        {
            // No card in this scene: the effect follows at once.
            OnSpecialUsed();
        }
    }

    /// <summary>
    /// Reached through the event when the card closes, or straight from UseSpecialAttack. The use
    /// is counted and the sound played before the effect runs, so they happen even if the effect
    /// finds no target or prefab.
    /// </summary>
    public void OnSpecialUsed()
    {
        if ((uint)_lastUsed >= (uint)_specialSOs.Count || _specialSOs[_lastUsed] is not { } so) return;
        SaveDataController.AddSpecialsUse();
        if (SpecialFormulas.Sound(so.specialType) is { } sound) GameEvents.PlayVezoSFX.Raise(sound);
        switch (so.specialType)
        {
            case SpecialSO.Type.SuperAttack: SuperAttack(); break;
            case SpecialSO.Type.Heal: Heal(); break;
            case SpecialSO.Type.Shield: Shield(); break;
            case SpecialSO.Type.AirAttack: AirAttack(); break;
            case SpecialSO.Type.Bomb: Bomb(); break;
            case SpecialSO.Type.Revive: Revive(); break;
            case SpecialSO.Type.Invincible: Invincible(); break;
            case SpecialSO.Type.MoreAttack: MoreAttack(); break;
            case SpecialSO.Type.MoreAttackSpeed: MoreAttackSpeed(); break;
            case SpecialSO.Type.MoreArmor: MoreArmor(); break;
        }
        // Starts whichever effect ran, including one that returned early.
        StartCoroutine(CrHold(SpecialFormulas.HoldAfter(so.specialType)));
    }

    private static IEnumerator CrHold(float seconds)
    {
        // The card has already cleared the flag by now, so it is set afresh for this wait.
        UsingSpecial = true;
        yield return new WaitForSeconds(seconds);
        UsingSpecial = false;
    }

    private FullCharacter? User => (uint)_lastUsed < (uint)_characters.Count ? _characters[_lastUsed] : null;
    private CombatCharacterController? UserCombat => (uint)_lastUsed < (uint)_combatChars.Length ? _combatChars[_lastUsed] : null;
    /// <summary>
    /// Without a hero in the slot the power is 0, and the party-wide effects still run with the
    /// value the formulas give for it.
    /// </summary>
    private int Power => User?.GetPower() ?? 0;

    /// <summary>The slots' heroes that are in the battle (a slot never filled has no hero).</summary>
    private IEnumerable<CombatCharacterController> Heroes(bool livingOnly)
    {
        foreach (var c in _combatChars)
        {
            if (c == null || c.FullCharacter == null) continue;
            if (livingOnly && c.IsDead) continue;
            yield return c;
        }
    }

    public void SuperAttack()
    {
        var target = GetFirstEnemy();
        var hero = User;
        if (target == null || hero == null || _lineShoot == null) return;
        // Without a shoot origin for the hero, the beam starts at the target itself instead of
        // being dropped.
        var origin = UserCombat?.GetShootOrigin() ?? target;
        _lineShoot.Init(origin, target, SpecialFormulas.SuperDamage(hero.GetPower(), hero.GetAttack()), hero.GetElement());
    }

    public void Heal()
    {
        var amount = SpecialFormulas.Heal(Power);
        // Dead heroes are left out here and in Shield; bringing them back is left to Revive.
        foreach (var c in Heroes(livingOnly: true))
        {
            if (c.Figure is { } f) CreateFXParts(0, f, SpecialFormulas.EffectSeconds);
            c.OnHeal(amount);
        }
    }

    public void Shield()
    {
        if (_shieldsPrefab == null) return;
        // The prefab's local position is copied after parenting, so the shield keeps its authored
        // offset relative to the figure.
        foreach (var c in Heroes(livingOnly: true))
            if (c.Figure is { } f) Instantiate(_shieldsPrefab, f).transform.localPosition = _shieldsPrefab.transform.localPosition;
    }

    public void AirAttack()
    {
        var hero = User;
        // Checked before anything is created, so a missing hero leaves no strike without damage or
        // element in the scene.
        if (_airAttackPrefab == null || hero == null) return;
        var strike = Instantiate(_airAttackPrefab).GetComponent<AirAttackInstance>();
        if (strike == null) return;
        strike.Damage = SpecialFormulas.AirAttackDamage(hero.GetPower());
        strike.Element = hero.GetElement();
    }

    public void Bomb()
    {
        var hero = User;
        if (_bombPrefab == null || hero == null) return;
        var bomb = Instantiate(_bombPrefab).GetComponent<BombInstance>();
        if (bomb == null) return;
        bomb.Damage = SpecialFormulas.BombDamage(hero.GetPower());
        bomb.Element = hero.GetElement();
        // May be null when the slot has no combat character, so the bomb has to accept a missing
        // origin.
        bomb.shootOrigin = GetLastCharacterShootOrigin()?.position;
    }

    public void Revive()
    {
        var percent = SpecialFormulas.RevivePercent(Power);
        // Loops by index rather than through Heroes, because the slot number is also needed to
        // find the hero's button.
        for (var i = 0; i < _combatChars.Length; i++)
        {
            var c = _combatChars[i];
            if (c == null || c.FullCharacter == null || !c.IsDead) continue;
            c.Revive(percent);
            if (_revivePrefab != null && c.Figure is { } f)
                Instantiate(_revivePrefab, f).transform.localPosition = _revivePrefab.transform.localPosition;
            // Only a hero that brought a special gets the button back; HasSpecial keeps the
            // buttons of lower-level heroes hidden.
            if (i < _specials.Length && _specials[i] != null && HasSpecial(i)) _specials[i]!.gameObject.SetActive(true);
        }
    }

    public void Invincible()
    {
        var t = SpecialFormulas.InvincibleSeconds(Power);
        // Dead heroes are included, as in the three boosts below, so each controller is told
        // whatever its state.
        foreach (var c in Heroes(livingOnly: false))
        {
            // The power-based duration is passed on, so unless it equals EffectSeconds the
            // particles are stopped after it and the object is not destroyed.
            if (c.Figure is { } f) CreateFXParts(4, f, t);
            c.OnInvincible(t);
        }
    }

    public void MoreAttack()
    {
        var bonus = SpecialFormulas.MoreDamage(Power);
        foreach (var c in Heroes(livingOnly: false))
        {
            if (c.Figure is { } f) CreateFXParts(2, f, SpecialFormulas.EffectSeconds);
            c.OnMoreDamage(bonus);
        }
    }

    public void MoreAttackSpeed()
    {
        var p = Power;
        foreach (var c in Heroes(livingOnly: false))
        {
            if (c.Figure is { } f) CreateFXParts(3, f, SpecialFormulas.EffectSeconds);
            // Worked out per hero, because the reduction depends on that hero's own time between
            // attacks as well as on the user's power.
            c.OnMoreAttackSpeed(SpecialFormulas.AttackSpeedReduction(p, c.FullCharacter!.GetTimeBetweenAttacks()));
        }
    }

    public void MoreArmor()
    {
        var bonus = SpecialFormulas.MoreArmor(Power);
        foreach (var c in Heroes(livingOnly: false))
        {
            if (c.Figure is { } f) CreateFXParts(1, f, SpecialFormulas.EffectSeconds);
            c.OnMoreArmor(bonus);
        }
    }

    /// <summary>The beam's target: the last living enemy in scene order, else the boss, else none.</summary>
    public Transform? GetFirstEnemy()
    {
        Transform? target = null;
        foreach (var e in FindObjectsOfType<CombatEnemyController>())
            if (!e.IsDead) target = e.transform;
        if (target != null) return target;
        var boss = BossCombatController.Current;
        return boss != null ? boss.transform : null;
    }

    /// <summary>Where the hero of the special in progress fires from (the bomb starts there).</summary>
    public Transform? GetLastCharacterShootOrigin() =>
        (uint)_lastUsed < (uint)_combatChars.Length ? _combatChars[_lastUsed]?.GetShootOrigin() : null;

    public void CreateFXParts(int partsIndex, Transform target, float destroyTime)
    {
        // A missing prefab only skips the visuals; the callers still apply their effect to the
        // hero.
        if ((uint)partsIndex >= (uint)_particlesPrefabs.Length || _particlesPrefabs[partsIndex] is not { } prefab) return;
        var fx = Instantiate(prefab, target);
        fx.transform.localPosition = prefab.transform.localPosition;
        _fxParticles = fx;
        // The exact float comparison works because callers wanting a timed destroy pass this very
        // constant. Any other time takes the second branch, which stops the particles and leaves
        // the object on the figure.
        if (destroyTime == SpecialFormulas.EffectSeconds) Destroy(fx, destroyTime);
        else WaitForStop(destroyTime);
    }

    /// <summary>Stops the particles of the effect created last once <paramref name="waitTime"/> has passed; the object stays.</summary>
    public void WaitForStop(float waitTime)
    {
        // Each hero gets its own effect; remember this one rather than whatever is created last.
        var fx = _fxParticles;
        // CrStop gets the object as an argument, so later changes to _fxParticles do not affect a
        // wait already running.
        if (fx != null) StartCoroutine(CrStop(fx, waitTime));
    }

    private static IEnumerator CrStop(GameObject fx, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        // The effect is a child of the figure and can be destroyed with it during the wait.
        if (fx == null) yield break;
        // The loop already visits the child systems, so each one is stopped on its own.
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Stop(false);
    }
}
