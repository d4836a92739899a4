using Nebula.Game.Economy;

namespace Nebula.Game.Crisis;

/// <summary>What a place in a crisis ranking pays, and what the boss's fall pays the one who brought it down.</summary>
public static class CrisisRewards
{
    /// <summary>Epic summons for the attack that takes the boss's last hit points.</summary>
    public const int KillEpicSummons = 3;

    /// <summary>Places 1 to 100 pay summons; any other place (0 or less, above 100) nothing.</summary>
    public static RewardElement? ForPlace(int place) => place switch
    {
        1 => new RewardElement(Reward.epicInvocation, 3),
        2 or 3 => new RewardElement(Reward.epicInvocation, 2),
        >= 4 and <= 10 => new RewardElement(Reward.epicInvocation, 1),
        >= 11 and <= 25 => new RewardElement(Reward.invocation, 3),
        >= 26 and <= 100 => new RewardElement(Reward.invocation, 1),
        _ => null,
    };
}
