using Nebula.Engine;

namespace Nebula.Game.Economy;

/// <summary>What each day of the seven-day ladder pays, with the daily summons of a running pack.</summary>
public static class DailyLadder
{
    public const int Days = 7;

    /// <summary>Hours of gold and matter (and DNA from 5 hours on) of each day, day 1 first.</summary>
    public static readonly IReadOnlyList<int> Hours = Array.AsReadOnly(new[] { 3, 4, 6, 8, 10, 12, 15 });

    /// <summary>The day's own free summons (before a pack's).</summary>
    public static int Summons(int day, IRandomSource random) => day switch
    {
        0 => 0,
        3 => random.Range(1, 3),
        5 => random.Range(1, 4),
        6 => random.Range(2, 5),
        _ => 1,
    };

    /// <summary>
    /// The rewards of day <paramref name="day"/> (0 = day 1) when a pack adds <paramref name="packSummons"/> summons
    /// today: the hours' gold and matter (and DNA), day 7's orange gems, the pack's resources, the summons, and an
    /// epic summon for the largest pack.
    /// </summary>
    public static RewardData Rewards(int day, int packSummons, IRandomSource random)
    {
        day = Math.Clamp(day, 0, Days - 1);
        var list = RewardManager.GetRewardsByTime(Hours[day], false, false)._rewards;
        var summons = Summons(day, random);
        if (day == Days - 1) list.Add(new RewardElement(Reward.orangeGem, 50 * random.Range(2, 5)));
        if (packSummons > 0)
        {
            var tier = packSummons == 1 ? Tier.S : Tier.M;
            list.Add(new RewardElement(Reward.gold, RewardManager.GetRewardByTier(Reward.gold, tier)));
            list.Add(new RewardElement(Reward.matter, RewardManager.GetRewardByTier(Reward.matter, tier)));
            list.Add(new RewardElement(Reward.DNA, RewardManager.GetRewardByTier(Reward.DNA, tier)));
        }
        summons += Math.Max(0, packSummons);
        if (summons > 0) list.Add(new RewardElement(Reward.invocation, summons));
        if (packSummons == 4) list.Add(new RewardElement(Reward.epicInvocation, 1));
        return new RewardData(list, false);
    }

    /// <summary>Whether the day of <paramref name="serverDate"/> has been claimed: the stored day is that day and a claim counted.</summary>
    public static bool ClaimedOn(DateTime serverDate, DateTime? lastDate, int dailyAmount) =>
        lastDate != null && lastDate.Value.Date == serverDate.Date && dailyAmount > 0;

    /// <summary>A day went by without a claim: the stored day is neither today nor yesterday.</summary>
    public static bool Missed(DateTime serverDate, DateTime? lastDate) =>
        lastDate == null || (lastDate.Value.Date != serverDate.Date && lastDate.Value.Date.AddDays(1) != serverDate.Date);
}
