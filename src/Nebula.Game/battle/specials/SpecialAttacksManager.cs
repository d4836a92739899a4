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

    public CombatCharacterController?[] _combatChars = Array.Empty<CombatCharacterController?>();
    public int _lastUsed;

    protected override void Awake() => UsingSpecial = false;

    /// <summary>Where the hero of the special in progress fires from (the bomb starts there).</summary>
    public Transform? GetLastCharacterShootOrigin() =>
        (uint)_lastUsed < (uint)_combatChars.Length ? _combatChars[_lastUsed]?.GetShootOrigin() : null;
}
