/*
 * Checks the crisis's parsing, clock and reward functions by direct calls, without a host, scene
 * or save. The cases follow the data of a crisis: the boss reply, the opening windows and timers,
 * the ranking replies, the reward for a place and the server's answer to an attack. Bad input is
 * expected to come back as null, or as a queued status, rather than as an exception. The Day
 * windows are the one value shared between cases.
 */
using Nebula.Game.Crisis;
using Nebula.Game.Economy;

namespace Nebula.Game.Tests.Crisis;

/// <summary>The crisis's pure rules: the boss reply, the windows and countdowns, the ranking replies, the rewards by place.</summary>
public sealed class CrisisRulesTests
{
    /// <summary>
    /// A reply counts when it has exactly four integers, a known boss index and a total above zero.
    /// Current hit points of 0 are accepted, and 99999999999 is refused because it does not fit an
    /// int.
    /// </summary>
    [Theory]
    [InlineData("12,1,5000,10000", 12, 1, 5000, 10000)]
    [InlineData("3,0,0,20000000", 3, 0, 0, 20000000)] // defeated: still a crisis
    [InlineData("NONE", null, 0, 0, 0)]
    [InlineData("", null, 0, 0, 0)]
    [InlineData("1,2,3", null, 0, 0, 0)]
    [InlineData("1,2,3,4,5", null, 0, 0, 0)]
    [InlineData("a,1,5,10", null, 0, 0, 0)]
    [InlineData("1,7,5,10", null, 0, 0, 0)] // a boss the game has no tables for
    [InlineData("1,1,5,0", null, 0, 0, 0)] // no total: no bar to fill
    [InlineData("1,1,99999999999,10", null, 0, 0, 0)]
    public void The_boss_reply_is_four_integers_or_no_crisis(string reply, int? id, int index, int current, int total)
    {
        // The 3 limits the boss index: 0 and 1 pass in the rows above, while 7 is refused.
        var b = BossData.Parse(reply, 3);
        if (id == null)
        {
            Assert.Null(b);
            return;
        }
        Assert.Equal((id.Value, index, current, total), (b!.primaryID, b.bossIndex, b.currentHP, b.totalHP));
    }

    [Fact]
    public void Hit_points_are_grouped_in_threes_with_dots() =>
        Assert.Equal(("10.000.000", "5.000", "0"), (CrisisClock.HitPoints(10000000), CrisisClock.HitPoints(5000), CrisisClock.HitPoints(0)));

    /// <summary>
    /// Two windows a day in whole hours, 12 to 14 and 19 to 23. The closing hour is outside:
    /// 13:59:59 is open with one second left, 14:00:00 is closed.
    /// </summary>
    private static readonly CrisisClock.Windows Day = new(12, 14, 19, 23);

    /// <summary>
    /// From 10:15:20 to 12:00 is 1:44:40, or 6280 seconds. From 23:30 the count crosses midnight to
    /// 12:00, 12.5 hours or 45000 seconds, under the other title; at 00:00 the same window is
    /// already today's and the title is NextRound again.
    /// </summary>
    [Theory]
    // Within a window: the seconds until it closes, to the second.
    [InlineData("12:30:00", true, 5400, null)]
    [InlineData("13:30:00", true, 1800, null)]
    [InlineData("13:59:59", true, 1, null)]
    [InlineData("22:00:00", true, 3600, null)]
    // Outside: the next window to open today, else tomorrow's first.
    [InlineData("10:15:20", false, 6280, CrisisClock.NextRound)]
    [InlineData("14:00:00", false, 18000, CrisisClock.NextRound)]
    [InlineData("16:00:00", false, 10800, CrisisClock.NextRound)]
    [InlineData("23:30:00", false, 45000, CrisisClock.NextBoss)]
    [InlineData("00:00:00", false, 43200, CrisisClock.NextRound)]
    public void Windows_and_countdowns(string time, bool available, int seconds, string? title)
    {
        // Parsed with the invariant culture so that the machine's regional settings cannot change
        // the date.
        var now = DateTime.Parse("2026-12-24 " + time, System.Globalization.CultureInfo.InvariantCulture);
        var (open, remaining) = CrisisClock.CheckAvailable(now, Day);
        Assert.Equal(available, open);
        // Open rows have no title and end here; the next opening is asked for only while the
        // crisis is closed.
        if (available)
        {
            Assert.Equal(seconds, remaining);
            return;
        }
        var (t, next) = CrisisClock.NextOpening(now, Day);
        Assert.Equal((title, (float)seconds), (t, next));
    }

    /// <summary>
    /// 6340 is 3600 + 45 * 60 + 40, hence 1:45:40. Hours run on past 24, so 100000 reads 27:46:40,
    /// and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(5400, "1:30:00")]
    [InlineData(6340, "1:45:40")]
    [InlineData(0, "0:00:00")]
    [InlineData(-5, "0:00:00")]
    [InlineData(100000, "27:46:40")]
    public void Countdowns_read_hours_minutes_seconds(int t, string text) => Assert.Equal(text, CrisisClock.FormatTime(t));

    /// <summary>
    /// The part after the colon is hundredths, so 29.5 reads 29:50. 4.07 has no exact float form,
    /// and its row would catch a conversion that slips to 04:06.
    /// </summary>
    [Theory]
    [InlineData(30f, "<mspace=0.6em>30:00</mspace>")]
    [InlineData(29.5f, "<mspace=0.6em>29:50</mspace>")]
    [InlineData(4.07f, "<mspace=0.6em>04:07</mspace>")]
    [InlineData(0f, "<mspace=0.6em>00:00</mspace>")]
    public void The_battle_timer_reads_seconds_and_hundredths(float left, string text) => Assert.Equal(text, CrisisClock.TimerText(left));

    [Fact]
    public void The_timer_turns_from_white_to_red()
    {
        Assert.Equal(Nebula.Engine.Color.white, CrisisClock.TimerColor(30, 30));
        Assert.Equal(Nebula.Engine.Color.red, CrisisClock.TimerColor(0, 30));
        // Red stays at 1 while green and blue follow the share of time left: 15 of 30 gives 0.5.
        var half = CrisisClock.TimerColor(15, 30);
        Assert.Equal((1f, 0.5f, 0.5f), (half.r, half.g, half.b));
    }

    /// <summary>
    /// Entries are split by "?", and the last holds the player's place and score. A name found in
    /// the top three wins over that entry: "nova" in second gives 2 although the last entry says 5.
    /// Place 9999 shows as "-".
    /// </summary>
    [Theory]
    // The top three, then the player's own place and score.
    [InlineData("Ana,900?Bo,500?Cy,100?7,40", "7", "40")]
    [InlineData("Ana,900?Bo,500?Cy,100?9999,0", "-", "0")]
    // The player is in the top three under the user name or the shown name: that place.
    [InlineData("Ana,900?nova,500?Cy,100?5,500", "2", "500")]
    [InlineData("Nova,900?Bo,500?Cy,100?8,900", "1", "900")]
    // Fewer than three have fought: empty places name nobody.
    [InlineData(",?,?,?9999,0", "-", "0")]
    [InlineData("Ana,900?,?,?2,10", "2", "10")]
    public void The_crisis_ranking_gives_the_top_three_and_the_players_place(string reply, string rank, string score)
    {
        var board = CrisisRanking.ParseCrisisRanking(reply, "nova", "Nova")!;
        // Top holds three entries even when fewer have fought, so the empty places are kept and
        // not dropped.
        Assert.Equal(3, board.Top.Count);
        Assert.Equal((rank, score), (board.RankText, board.ScoreText));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Error: no such boss")]
    public void A_ranking_reply_that_failed_or_says_Error_changes_nothing(string? reply) =>
        Assert.Null(CrisisRanking.ParseCrisisRanking(reply, "nova", "Nova"));

    [Fact]
    public void The_full_ranking_reads_until_an_entry_without_a_comma()
    {
        var (all, complete) = CrisisRanking.ParseFull("Ana,900?Bo,500");
        Assert.True(complete);
        Assert.Equal(new[] { ("Ana", "900"), ("Bo", "500") }, all.Select(e => (e.name, e.score)));
        // Reading stops at "broken": Ana is kept, Cy after it is not read, and the flag comes back
        // false so that a partial list can be told from a whole one.
        var (part, whole) = CrisisRanking.ParseFull("Ana,900?broken?Cy,1");
        Assert.False(whole);
        Assert.Single(part);
    }

    /// <summary>
    /// 9999 is returned as an ordinary number; it is ForPlace that pays nothing for it. A last
    /// entry without a number gives null, which is different from a place without a reward.
    /// </summary>
    [Theory]
    [InlineData("Ana,900?Bo,500?Cy,100?1,900", 1)]
    [InlineData("Ana,900?Bo,500?Cy,100?30,5", 30)]
    [InlineData("Ana,900?Bo,500?Cy,100?9999,0", 9999)]
    [InlineData("Ana,900?Bo,500?Cy,100?,", null)]
    [InlineData("Error", null)]
    public void The_claim_reads_the_place_from_the_last_entry(string reply, int? place) => Assert.Equal(place, CrisisRanking.ParsePlace(reply));

    /// <summary>
    /// The bands are 1, 2 to 3, 4 to 10, 11 to 25 and 26 to 100, tested at their edges. Past 100,
    /// at zero and below there is no reward.
    /// </summary>
    [Theory]
    [InlineData(1, Reward.epicInvocation, 3)]
    [InlineData(2, Reward.epicInvocation, 2)]
    [InlineData(3, Reward.epicInvocation, 2)]
    [InlineData(4, Reward.epicInvocation, 1)]
    [InlineData(10, Reward.epicInvocation, 1)]
    [InlineData(11, Reward.invocation, 3)]
    [InlineData(25, Reward.invocation, 3)]
    [InlineData(26, Reward.invocation, 1)]
    [InlineData(30, Reward.invocation, 1)]
    [InlineData(100, Reward.invocation, 1)]
    [InlineData(101, null, 0)]
    [InlineData(9999, null, 0)]
    [InlineData(0, null, 0)]
    [InlineData(-3, null, 0)]
    public void Places_pay_summons(int place, Reward? kind, int amount)
    {
        var r = CrisisRewards.ForPlace(place);
        // No reward is a null result, which reads here as no kind and an amount of 0.
        Assert.Equal((kind, amount), (r?._reward, r?._amount ?? 0));
    }

    /// <summary>
    /// -1 stands for a number the reply did not give, as in "OK 4000", which has no applied damage.
    /// The two 409 rows differ by their text alone: a defeated boss is known to have 0 left, a
    /// closed one leaves the number unknown. A 200 counts as recorded only if its text has the OK
    /// form, so a foreign page stays queued.
    /// </summary>
    [Theory]
    [InlineData(200, "OK 4000 1000 HIT", CrisisAttackStatus.Recorded, 4000, 1000, false)]
    [InlineData(200, "OK 0 250 KILL", CrisisAttackStatus.Recorded, 0, 250, true)]
    [InlineData(200, "OK 4000", CrisisAttackStatus.Recorded, 4000, -1, false)]
    [InlineData(409, "boss already defeated", CrisisAttackStatus.AlreadyDefeated, 0, -1, false)]
    [InlineData(409, "boss not open now", CrisisAttackStatus.Closed, -1, -1, false)]
    [InlineData(400, "causedDamage is more than the stored squad can deal in one battle", CrisisAttackStatus.Refused, -1, -1, false)]
    [InlineData(404, "no such boss", CrisisAttackStatus.Refused, -1, -1, false)]
    // Try again later: no reply, a battle too soon after the last, the sign-in to renew, a failing server, a page that is not the server's.
    [InlineData(0, "", CrisisAttackStatus.Queued, -1, -1, false)]
    [InlineData(429, "one attack per battle", CrisisAttackStatus.Queued, -1, -1, false)]
    [InlineData(401, "sign-in needed", CrisisAttackStatus.Queued, -1, -1, false)]
    [InlineData(503, "storage unavailable", CrisisAttackStatus.Queued, -1, -1, false)]
    [InlineData(200, "<html>Welcome to the hotel wifi</html>", CrisisAttackStatus.Queued, -1, -1, false)]
    public void The_attack_reply(int status, string text, CrisisAttackStatus kind, int remaining, int applied, bool killed)
    {
        var r = CrisisAttackReply.From(status, text, status is >= 200 and < 300);
        Assert.Equal((kind, remaining, applied, killed), (r.Status, r.Remaining, r.Applied, r.Killed));
        // Queued is the one status that is not final, and it is what keeps an attack waiting for
        // another try.
        Assert.Equal(kind != CrisisAttackStatus.Queued, r.Final);
    }
}
