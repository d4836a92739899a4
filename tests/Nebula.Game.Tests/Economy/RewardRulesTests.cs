using Nebula.Engine;
using Nebula.Game.Economy;

namespace Nebula.Game.Tests.Economy;

/// <summary>The numbers of the daily ladder, the VIP standing, the played-time ladder and the idle clock.</summary>
public class RewardRulesTests
{
    private static readonly int[] Vip = { 1, 5, 10, 20, 35, 50, 75, 100, 150, 200, 300, 500 };

    [Fact]
    public void Daily_table_with_and_without_pack_bonuses()
    {
        using var f = new GameFixture();
        var random = new SeededRandom(3);
        // Day 1 with the large pack (3 a day): the hours' gold and matter, the pack's tier M, 3 summons.
        var day1 = DailyLadder.Rewards(0, 3, random)._rewards;
        Assert.Equal(new[] { Reward.gold, Reward.matter, Reward.gold, Reward.matter, Reward.DNA, Reward.invocation }, day1.Select(e => e._reward));
        Assert.Equal(new[] { 50000, 60000, 40, 3 }, day1.Skip(2).Select(e => e._amount));
        // Day 2 with the small pack: tier S and the day's summon plus the pack's.
        var day2 = DailyLadder.Rewards(1, 1, random)._rewards;
        Assert.Equal(new[] { 25000, 30000, 20, 2 }, day2.Skip(2).Select(e => e._amount));
        for (var i = 0; i < 30; i++)
        {
            // Day 7 with no pack: 15 hours with DNA, 100 to 200 orange gems, 2 to 4 summons.
            var day7 = DailyLadder.Rewards(6, 0, random)._rewards;
            Assert.Equal(new[] { Reward.gold, Reward.matter, Reward.DNA, Reward.orangeGem, Reward.invocation }, day7.Select(e => e._reward));
            Assert.Contains(day7[3]._amount, new[] { 100, 150, 200 });
            Assert.InRange(day7[4]._amount, 2, 4);
        }
        // A pack of four a day adds an epic summon at the end.
        Assert.Equal(Reward.epicInvocation, DailyLadder.Rewards(2, 4, random)._rewards[^1]._reward);
        Assert.Equal(new[] { 3, 4, 6, 8, 10, 12, 15 }, DailyLadder.Hours);
    }

    [Theory]
    // last claim, claims made, server day → claimed today, missed a day
    [InlineData("2026-03-16", 1, "2026-03-16", true, false)]   // claimed today
    [InlineData("2026-03-16", 0, "2026-03-16", false, false)]  // a new record's day, nothing claimed yet
    [InlineData("2026-03-15", 2, "2026-03-16", false, false)]  // yesterday: the ladder goes on
    [InlineData("2026-03-14", 2, "2026-03-17", false, true)]   // Monday and Tuesday, none on Wednesday, Thursday: start again
    [InlineData(null, 0, "2026-03-16", false, true)]
    public void Daily_claimed_and_missed_days(string? last, int amount, string server, bool claimed, bool missed)
    {
        var lastDate = last == null ? (DateTime?)null : DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        var serverDate = DateTime.Parse(server, System.Globalization.CultureInfo.InvariantCulture).AddHours(13);
        Assert.Equal(claimed, DailyLadder.ClaimedOn(serverDate, lastDate, amount));
        Assert.Equal(missed, DailyLadder.Missed(serverDate, lastDate));
    }

    [Theory]
    // bought gems → spent points, VIP level (first chest not reached), shown points, bar fill
    [InlineData(0, 0, 0, 0, 0.03f)]
    [InlineData(100, 1, 1, 16, 0.08f)]        // 16.5 rounds to the even 16
    [InlineData(300, 3, 1, 50, 0.12f)]        // 49.5 rounds to 50
    [InlineData(1440, 14, 3, 231, 0.272f)]
    [InlineData(50000, 500, -1, 8250, 1f)]    // every chest reached
    public void Vip_level_fill_and_points(int bought, int spent, int level, int shown, float fill)
    {
        Assert.Equal(spent, VipRewardsManager.SpentPoints(bought));
        Assert.Equal(level, VipRewardsManager.VipLevel(spent, Vip));
        Assert.Equal(shown, VipRewardsManager.DisplayPoints(spent));
        Assert.Equal(fill, VipRewardsManager.Fill(spent, level, Vip), 3);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(25, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    [InlineData(60, 4)]
    [InlineData(89, 4)]
    [InlineData(90, 5)]
    [InlineData(120, 6)]
    [InlineData(150, 6)]
    public void Played_time_thresholds(int minutes, int trim) => Assert.Equal(trim, TimePlayedRewardsCanvas.GetTrim(minutes));

    [Fact]
    public void Played_time_rewards_by_threshold()
    {
        string Of(int t) => string.Join(",", TimePlayedRewardsCanvas.GetTargetReward(t).Select(r => $"{r.reward}:{r.amount}"));
        Assert.Equal("gold:25000,matter:30000", Of(0));
        Assert.Equal("gold:50000,DNA:20", Of(2));
        Assert.Equal("gold:50000,matter:60000,invocation:3", Of(4));
        Assert.Equal("matter:60000,invocation:4,epicInvocation:2", Of(5));
        Assert.Equal("orangeGem:50", Of(6));
    }

    [Theory]
    // idle seconds → counter text, marks
    [InlineData(30, "00:00:30", 0)]
    [InlineData(600, "00:10:00", 0)]
    [InlineData(2 * 3600 + 59 * 60, "02:59:00", 0)]
    [InlineData(3 * 3600, "03:00:00", 1)]
    [InlineData(20 * 3600, "16:00:00", 5)]      // capped at 16 hours
    [InlineData(-3600, "00:00:00", 0)]          // a claim time ahead of the server never counts below 0
    public void Idle_time_is_clamped_and_marked(int secondsAway, string text, int marks)
    {
        var last = new DateTime(2026, 3, 14, 9, 0, 0);
        var t = IdleTime.Seconds(last.AddSeconds(secondsAway), last);
        Assert.InRange(t, 0, IdleTime.Cap);
        Assert.Equal(text, IdleTime.Text(t));
        Assert.Equal(marks, IdleTime.Marks(t / 3600f));
    }
}
