/*
 * Pins the reward arithmetic of RewardManager to fixed numbers: tier tables, hourly formulas and
 * the lists built from a span of time. Most formulas take the player's position from the shared
 * save record, so a test writes that record through Player before asking for amounts. The expected
 * values are literals rather than a second copy of the formula, so a change in rounding, clamping
 * or order shows up as a failure.
 */
using Nebula.Game.Data;
using Nebula.Game.Economy;

namespace Nebula.Game.Tests.Rewards;

public sealed class RewardFormulaTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every row starts with its own fixture and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes into the live record instead of a copy, which is how the static formulas come to see
    /// these values.
    /// </summary>
    private static SaveData Player(int world, int stage, int replays, int level)
    {
        var d = SaveDataController.GetSaveData();
        d.currentWorld = world;
        d.currentStage = stage;
        d.replays = replays;
        d.userLevel = level;
        return d;
    }

    [Theory]
    [InlineData(Reward.gold, new[] { 25000, 50000, 100000, 200000 })]
    [InlineData(Reward.matter, new[] { 30000, 60000, 90000, 120000 })]
    [InlineData(Reward.DNA, new[] { 20, 40, 80, 160 })]
    [InlineData(Reward.gem, new[] { 0, 0, 0, 0 })]
    [InlineData(Reward.experience, new[] { 0, 0, 0, 0 })]
    [InlineData(Reward.orangeGem, new[] { 0, 0, 0, 0 })]
    [InlineData(Reward.character, new[] { 0, 0, 0, 0 })]
    public void Tier_tables_by_kind(Reward kind, int[] byTier)
    {
        Assert.Equal(byTier, new[] { Tier.S, Tier.M, Tier.L, Tier.XL }.Select(t => RewardManager.GetRewardByTier(kind, t)));
        // A missing tier pays nothing, even for kinds whose table has amounts.
        Assert.Equal(0, RewardManager.GetRewardByTier(kind, Tier.NONE));
    }

    // Expected amounts worked out by hand in double precision, away from truncation edges.
    [Theory]
    // New player: base 10, P = 1 + 0 + 1.
    [InlineData(0, 1, 0, 1, 0, 2, 50, 20, 10, 11)]
    [InlineData(0, 1, 0, 1, 1, 2, 411, 308, 11, 11)]
    [InlineData(0, 1, 0, 1, 16, 2, 5829, 4643, 34, 20)]
    // World 2 stage 15: base 10 - 2 - 1 = 7, P = 55 + 20 + 1.
    [InlineData(2, 15, 0, 30, 1, 76, 2720, 2156, 21, 196)]
    [InlineData(2, 15, 0, 30, 5, 76, 13403, 10702, 65, 780)]
    [InlineData(2, 15, 0, 30, 16, 76, 42780, 34204, 188, 2385)]
    // Replays count 100 + 10 each; the base never falls below 4.
    [InlineData(4, 20, 3, 100, 5, 197, 22916, 18312, 105, 3122)]
    // Levels past 100 are clamped in both the progress and the experience.
    [InlineData(7, 5, 0, 200, 0, 246, 50, 20, 10, 142)]
    [InlineData(7, 5, 0, 200, 5, 246, 23877, 19082, 109, 3270)]
    // Stage 10 of a world lowers the base by one (10 - 1 - 1 = 8).
    [InlineData(1, 10, 0, 5, 5, 34, 10224, 8159, 52, 121)]
    public void Hour_formulas(int world, int stage, int replays, int level, int hours,
        int progress, int gold, int matter, int dna, int experience)
    {
        Player(world, stage, replays, level);
        // The progress column fits 20 × world + stage + 10 × replays + two thirds of the level,
        // held between 0 and 100, + 1. World 4, stage 20, 3 replays and level 100 give 100 + 30 +
        // 66 + 1 = 197; at level 200 the level's share is 133, held to 100, so world 7 stage 5
        // gives 145 + 100 + 1 = 246.
        Assert.Equal(progress, RewardManager.GetProgressForEconomy());
        Assert.Equal((gold, matter, dna, experience), (RewardManager.GetGoldRewardByHours(hours), RewardManager.GetMatterRewardByHours(hours),
            RewardManager.GetDNARewardByHours(hours), RewardManager.GetExperienceRewardByHours(hours)));
    }

    /// <summary>
    /// Progress and level come in as arguments here, so no player has to be written to the record
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, 11)]
    [InlineData(3, 76, 30, 511)]
    // No level clamp here.
    [InlineData(10, 250, 150, 9978)]
    public void Design_time_experience(int hours, int progress, int level, int expected) =>
        Assert.Equal(expected, RewardManager.EditorGetEpxReward(hours, progress, level));

    [Fact]
    public void Rewards_by_time_list_order_experience_and_dna()
    {
        Player(2, 15, 0, 30);
        // The amounts equal the five-hour row for the same player in Hour_formulas; what is new
        // here is their order, with experience ahead of DNA.
        var withExp = RewardManager.GetRewardsByTime(5f, isExperience: true, isLevel: false);
        Assert.Equal(new[] { (Reward.gold, 13403), (Reward.matter, 10702), (Reward.experience, 780), (Reward.DNA, 65) },
            withExp._rewards.Select(r => (r._reward, r._amount)));
        Assert.False(withExp._newLevel);
        Assert.All(withExp._rewards, r => Assert.Equal(Tier.S, r._tier));

        // 4.9 hours pays 4 whole hours and no DNA yet.
        var level = RewardManager.GetRewardsByTime(4.9f, isExperience: false, isLevel: true);
        Assert.Equal(new[] { Reward.gold, Reward.matter }, level._rewards.Select(r => r._reward));
        Assert.Equal(RewardManager.GetGoldRewardByHours(4), level._rewards[0]._amount);
        Assert.True(level._newLevel);

        // Ten minutes: the amounts of zero hours.
        var short_ = RewardManager.GetRewardsByTime(10f / 60, true, false);
        // Three entries only: gold, matter and experience, since DNA is left out of so short a
        // span.
        Assert.Equal(new[] { 50, 20, 50 }, short_._rewards.Select(r => r._amount));
    }

    [Theory]
    [InlineData(4, 5, 50)] // 99 clamped
    [InlineData(4, 1, 38)] // under the cap
    [InlineData(5, 5, 121)] // stage 10 of world 1 at level 5: no cap
    public void Low_levels_cap_time_experience_at_50(int level, int hours, int expected)
    {
        // Level 5 on stage 10 repeats a player from Hour_formulas, so its 121 is the plain hourly
        // amount, while level 4 has its 99 cut to 50.
        Player(1, level == 4 ? 9 : 10, 0, level);
        var exp = RewardManager.GetRewardsByTime(hours, true, false)._rewards.Single(r => r._reward == Reward.experience);
        Assert.Equal(expected, exp._amount);
    }

    [Fact]
    public void Odd_records_do_not_break_the_formulas()
    {
        // A broken record (negative position) must give numbers, not throw.
        Player(-3, -40, 0, -5);
        // The negative level adds nothing instead of subtracting: -60 - 40 + 0 + 1 = -99.
        Assert.Equal(-99, RewardManager.GetProgressForEconomy());
        Assert.Equal(10, RewardManager.GetEconomyBase());
        var data = RewardManager.GetRewardsByTime(6, true, false);
        Assert.Equal(4, data._rewards.Count);
        // Level -5 falls under the low-level cap, and the lower bound makes sure that experience
        // is not taken away.
        Assert.InRange(data._rewards.Single(r => r._reward == Reward.experience)._amount, 0, 50);
    }
}
