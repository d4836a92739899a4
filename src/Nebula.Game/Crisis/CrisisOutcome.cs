using Nebula.Engine;

namespace Nebula.Game.Crisis;

/// <summary>
/// How a crisis battle ended, handed from the battle to its results screen: the damage dealt, the boss as the crisis
/// screen saw it before the battle, and what the server answered (or that it has not yet).
/// </summary>
/// <param name="CausedDamage">The damage the heroes dealt.</param>
/// <param name="Boss">The boss as read on the crisis screen before the battle.</param>
/// <param name="Attack">The attack as sent (null in a practice battle).</param>
/// <param name="Reply">The server's answer so far.</param>
/// <param name="KillPaid">This battle's attack was settled as the kill and its summons paid.</param>
public sealed record CrisisOutcome(int CausedDamage, BossData Boss, CrisisAttack? Attack, CrisisAttackReply Reply, bool KillPaid)
{
    public const string CausedDamageKey = "CausedDamage";

    private sealed class State { public CrisisOutcome? Last; }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    /// <summary>The last crisis battle of this run, or null.</summary>
    public static CrisisOutcome? Last => SSlot.Value.Last;

    public static void Set(CrisisOutcome outcome)
    {
        SSlot.Value.Last = outcome;
        PlayerPrefs.SetInt(CausedDamageKey, outcome.CausedDamage);
    }

    /// <summary>For a results screen opened without a battle of this run: the stored damage, nothing confirmed.</summary>
    public static CrisisOutcome FromSettings() =>
        new(PlayerPrefs.GetInt(CausedDamageKey, 0), CrisisSelectorManager.Boss, null, CrisisAttackReply.Waiting, false);

    public static CrisisOutcome Current => Last ?? FromSettings();

    /// <summary>The hit points the boss had on the server just before this attack: what it left plus what it took.</summary>
    public int HitPointsBefore =>
        Reply.Status == CrisisAttackStatus.Recorded && Reply.Remaining >= 0 && Reply.Applied >= 0
            ? (int)Math.Min(int.MaxValue, (long)Reply.Remaining + Reply.Applied)
            : Boss.currentHP;

    /// <summary>What the bar ends on: the server's hit points left once it answered, else the screen's copy less the damage (never below 1 while unconfirmed).</summary>
    public int HitPointsAfter => Reply.Status switch
    {
        CrisisAttackStatus.Recorded when Reply.Remaining >= 0 => Reply.Remaining,
        CrisisAttackStatus.AlreadyDefeated => 0,
        _ => Math.Max(Boss.currentHP - CausedDamage, Math.Min(Boss.currentHP, 1)),
    };

    /// <summary>The boss fell to this attack, as the server says.</summary>
    public bool Defeated => Reply.Status == CrisisAttackStatus.Recorded && Reply.Killed;
}
