using Nebula.Engine;

namespace Nebula.Game.Battle;

/// <summary>
/// The special attacks of the party. While <see cref="UsingSpecial"/> is set (the announcement and the short hold
/// after the effect) the battle clock, party movement, enemy fire and the pause button hold still.
/// </summary>
public class SpecialAttacksManager : Behaviour
{
    private sealed class State
    {
        public bool UsingSpecial;
    }

    private static State S => GameContext.Current.GetStatic("Nebula.Game.Battle.SpecialAttacksManager", static () => new State());

    public static bool UsingSpecial { get => S.UsingSpecial; set => S.UsingSpecial = value; }

    public const int SpecialFromLevel = 11;

    public CombatCharacterController?[] _combatChars = Array.Empty<CombatCharacterController?>();
    /// <summary>The special button of each party slot.</summary>
    public GameObject?[] _specials = Array.Empty<GameObject?>();
    public BattleController? _battleController;
    public int _lastUsed;

    protected override void Awake() => UsingSpecial = false;

    /// <summary>Only heroes above level 10 bring a special; the other buttons stay hidden for the whole battle.</summary>
    protected override void Start()
    {
        UsingSpecial = false;
        _battleController ??= FindObjectOfType<BattleController>();
        var party = _battleController?.GetCharacters();
        for (var i = 0; i < _specials.Length; i++)
            _specials[i]?.SetActive(party != null && i < party.Count && party[i].GetLevel() >= SpecialFromLevel);
    }

    /// <summary>Where the hero of the special in progress fires from (the bomb starts there).</summary>
    public Transform? GetLastCharacterShootOrigin() =>
        (uint)_lastUsed < (uint)_combatChars.Length ? _combatChars[_lastUsed]?.GetShootOrigin() : null;
}
