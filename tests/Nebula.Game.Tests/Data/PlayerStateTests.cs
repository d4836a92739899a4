/*
 * Checks the rules of the player record: experience and levels, energy, daily summons, crisis
 * bosses, unlocks, statistics and date texts. A GameFixture supplies the environment and a
 * controllable clock; tests then set fields directly on D or call SaveDataController, and read
 * results from memory or through OnDisk. Setting a field on D changes memory only, so a value seen
 * by OnDisk got there through a controller operation. The Writers table runs many small setters
 * through one shared test of immediate saving.
 */
using System.Globalization;
using Nebula.Game.Data;

namespace Nebula.Game.Tests.Data;

public class PlayerStateTests
{
    /// <summary>
    /// Returns the live record, so assigning to its fields prepares a starting state without going
    /// through the controller's rules.
    /// </summary>
    private static SaveData D => SaveDataController.GetSaveData();

    private static SaveData OnDisk() => SaveFile.TryRead(SaveDataController.FilePath, out _)!;

    /// <summary>
    /// Levels 101 and 102 share one cost, and beyond that the growth is linear: level 105 costs
    /// 23761 + 3 × 1000 = 26761.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(78, 14415)]
    [InlineData(81, 15169)]
    [InlineData(100, 23286)]
    [InlineData(101, 23761)]
    [InlineData(102, 23761)]
    [InlineData(105, 26761)]
    public void RequiredExperience(int level, int expected) => Assert.Equal(expected, UserLevelGameData.GetRequiredExp(level));

    [Fact]
    public void ExperienceTableRisesThroughTheChosenLevels()
    {
        var t = UserLevelGameData.RequiredExperiencePerLevel;
        Assert.Equal(102, t.Count);
        // The table holds indexes 0 to 101. Starting at 2 compares level 2 with level 1 and leaves
        // the entry at index 0 out of the check.
        for (var level = 2; level < t.Count; level++) Assert.True(t[level] > t[level - 1], $"level {level}");
    }

    /// <summary>
    /// Totals are cumulative and reaching the exact sum is enough: level 1 costs 50 and level 2
    /// costs 75, so 124 is still level 2 and 125 is level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 2)]
    [InlineData(124, 2)]
    [InlineData(125, 3)]
    [InlineData(250, 4)]
    public void LevelByTotalExperience(int total, int level)
    {
        using var f = new GameFixture();
        D.totalExperience = total;
        Assert.Equal(level, SaveDataController.GetLevelByTotalExp());
    }

    [Fact]
    public void LevelWalkPassesTheHundredthLevelWithoutPayingForIt()
    {
        using var f = new GameFixture();
        // The costs of levels 1 to 99 add up to the total at which level 100 begins.
        var sum = Enumerable.Range(1, 99).Sum(UserLevelGameData.GetRequiredExp);
        // Level 101 starts 23286 past that sum and level 102 at 23761 past it. The two costs are
        // not added together, which would have put level 102 at 47047.
        foreach (var (extra, level) in new[] { (0, 100), (23285, 100), (23286, 101), (23760, 101), (23761, 102) })
        {
            D.totalExperience = sum + extra;
            Assert.Equal(level, SaveDataController.GetLevelByTotalExp());
        }
    }

    [Fact]
    public void ConsumingExperienceGainsAtMostOneLevelAndNeverHoldsLevel100()
    {
        using var f = new GameFixture();
        SaveDataController.AddExperience(500);
        SaveDataController.ConsumeExperience(200);
        // Level 1 needs 50, yet consuming 200 gives one level only and resets the current bar to
        // 0, so the surplus of 150 does not carry over. The total still takes the full 200, and
        // 300 keeps waiting.
        Assert.Equal((2, 0, 200, 300), (D.userLevel, D.currentExperience, D.totalExperience, D.experienceToAdd));
        SaveDataController.ConsumeExperience(400);
        // Consuming 400 with only 300 waiting leaves 0 there rather than -100, while the total
        // grows by the whole 400.
        Assert.Equal((3, 0, 600, 0), (D.userLevel, D.currentExperience, D.totalExperience, D.experienceToAdd));
        SaveDataController.ConsumeExperience(10);
        Assert.Equal((3, 10), (D.userLevel, D.currentExperience));

        D.userLevel = 99;
        D.currentExperience = 22000;
        // 22000 + 815 completes level 99, and the player lands on 101, so 100 is never a stored
        // level.
        SaveDataController.ConsumeExperience(815);
        Assert.Equal(101, D.userLevel);
        Assert.Equal(101, OnDisk().userLevel);
    }

    [Fact]
    public void DoubleExperienceDoublesWhatWaits()
    {
        using var f = new GameFixture();
        SaveDataController.SetDoubleExp(true);
        SaveDataController.AddExperience(30);
        // Doubling is applied when experience is added, not when it is read: 30 becomes 60, and
        // the next 30 after switching it off brings the sum to 90.
        Assert.Equal(60, SaveDataController.GetExpToAdd());
        SaveDataController.SetDoubleExp(false);
        SaveDataController.AddExperience(30);
        Assert.Equal(90, OnDisk().experienceToAdd);
    }

    /// <summary>
    /// With 3 regular and 4 extra energy, a cost of 5 takes all 3 and then 2 extra. When the sum is
    /// too small, as with 3 + 1 against 5, nothing is deducted. A cost of zero succeeds and changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5, true, 0, 2)]
    [InlineData(3, 1, 5, false, 3, 1)]
    [InlineData(10, 4, 5, true, 5, 4)]
    [InlineData(0, 5, 5, true, 0, 0)]
    [InlineData(2, 0, 0, true, 2, 0)]
    public void EnergyIsSpentRegularFirst(int energy, int extra, int cost, bool ok, int energyAfter, int extraAfter)
    {
        using var f = new GameFixture();
        D.energy = energy;
        D.extraEnergy = extra;
        Assert.Equal(energy + extra, SaveDataController.GetTotalEnergy());
        Assert.Equal(ok, SaveDataController.TrySpendEnergy(cost));
        Assert.Equal((energyAfter, extraAfter), (D.energy, D.extraEnergy));
    }

    /// <summary>
    /// At 15 or more the call returns false and leaves the value alone, so 20 is not cut down to
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(15, false, 15)]
    [InlineData(20, false, 20)]
    [InlineData(14, true, 15)]
    [InlineData(0, true, 15)]
    public void RestoringEnergyFillsUpTo15(int energy, bool restored, int after)
    {
        using var f = new GameFixture();
        D.energy = energy;
        Assert.Equal(restored, SaveDataController.RestoreEnergy());
        Assert.Equal(after, D.energy);
    }

    [Fact]
    public void DailySummonsPackGrantsOncePerDayThenEnds()
    {
        using var f = new GameFixture();
        SaveDataController.SetDailyExtraSummons(2);
        SaveDataController.RestoreDailySummons(15);
        // Each call uses up one day of the pack, without the clock moving. The sixteenth call
        // grants nothing and also resets the extra amount to 0, with the day marks all left true.
        for (var day = 0; day < 15; day++) Assert.Equal(2, SaveDataController.CheckDailySummon());
        Assert.Equal(0, SaveDataController.CheckDailySummon());
        Assert.Equal(0, SaveDataController.GetDailyExtraSummons());
        Assert.Equal(0, SaveDataController.CheckDailySummon());
        Assert.All(OnDisk().dailySummonsCheck, Assert.True);
    }

    [Fact]
    public void CrisisQueueAndRests()
    {
        using var f = new GameFixture();
        // An empty queue answers -1, and claiming from it must do no harm.
        Assert.Equal(-1, SaveDataController.GetClaimableIndex());
        SaveDataController.ClaimCrisis();
        SaveDataController.AddClaimableIndex(4);
        SaveDataController.AddClaimableIndex(9);
        // A boss already in the queue is not added again, so the order stays 4, 9; claiming then
        // removes the front one.
        SaveDataController.AddClaimableIndex(4);
        Assert.Equal(new[] { 4, 9 }, OnDisk().claimableCrisisBosses);
        SaveDataController.ClaimCrisis();
        Assert.Equal(9, SaveDataController.GetClaimableIndex());

        SaveDataController.AddCrisisUsedChar(new CrisisUsedCharacter(2, "1"));
        // The same hero may rest twice. Removing by hero takes out just the earlier entry, which
        // is why the one with "2" remains.
        SaveDataController.AddCrisisUsedChar(new CrisisUsedCharacter(2, "2"));
        Assert.True(SaveDataController.IsCrisisCharUnderCD(2));
        Assert.False(SaveDataController.IsCrisisCharUnderCD(3));
        SaveDataController.RemoveCrisisUsedChar(2);
        Assert.Equal("2", Assert.Single(SaveDataController.GetUsedCrisisChars()).convertedDateTime);
        // Removing a hero that is not resting is a no-op; the restore after it empties the list.
        SaveDataController.RemoveCrisisUsedChar(7);
        SaveDataController.RestoreCrisisUsedChars();
        Assert.Empty(OnDisk().crisisUsedChars);
    }

    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(0, 9, 4)]
    [InlineData(0, 10, 5)]
    [InlineData(2, 5, 8)]
    [InlineData(4, 20, 14)]
    [InlineData(5, 1, 13)]
    [InlineData(9, 20, 21)]
    public void UnlocksFollowTheCampaignPosition(int world, int stage, int unlocked)
    {
        using var f = new GameFixture();
        D.currentWorld = world;
        D.currentStage = stage;
        SaveDataController.CheckUnlockedChars();
        // Unlocks fill from index 0 without gaps, so the expected array of 21 flags is true below
        // the count and false from there on.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => i < unlocked), D.unlockedCharacters);
        Assert.Equal(unlocked, SaveDataController.GetUnlockedAmount());
    }

    [Fact]
    public void UnlocksAreNeverTakenBack()
    {
        using var f = new GameFixture();
        SaveDataController.UnlockCharacter(18);
        D.currentWorld = 4;
        D.currentStage = 20;
        SaveDataController.CheckUnlockedChars();
        // World 4, stage 20 unlocks indexes 0 to 13, and hero 18 was unlocked separately, which
        // makes 14 + 1 = 15.
        Assert.Equal(15, SaveDataController.GetUnlockedAmount());
        AddCampaignReplayKeepsUnlocks();

        static void AddCampaignReplayKeepsUnlocks()
        {
            SaveDataController.AddCampaignReplay();
            SaveDataController.CheckUnlockedChars();
            // A replay puts the campaign back at world 0, stage 1, a position worth only 4
            // unlocks, yet the 15 must remain.
            Assert.Equal((0, 1, 1), (D.currentWorld, D.currentStage, D.replays));
            Assert.Equal(15, OnDisk().unlockedCharacters.Count(u => u));
        }
    }

    [Fact]
    public void IndexesOutsideTheirArraysAreIgnored()
    {
        using var f = new GameFixture();
        // These indexes lie just outside the arrays: 21 flags for heroes, 12 for VIP rewards and 4
        // infinite categories. Each call is dropped without an exception, and the four heroes
        // unlocked in a new record stay as they are.
        SaveDataController.UnlockCharacter(21);
        SaveDataController.UnlockCharacter(-1);
        SaveDataController.ClaimVipReward(12);
        SaveDataController.SetInfiniteRecord(4, 10);
        Assert.Equal(4, SaveDataController.GetUnlockedAmount());
        Assert.DoesNotContain(true, SaveDataController.GetClaimedVipRewards());
        Assert.True(f.Context.Log.Contains("UnlockCharacter"));
    }

    [Fact]
    public void InfiniteRecordKeepsTheBest()
    {
        using var f = new GameFixture();
        SaveDataController.SetInfiniteRecord(2, 12);
        // The lower score of 7 arrives after 12 and must not replace it.
        SaveDataController.SetInfiniteRecord(2, 7);
        Assert.Equal(new[] { 0, 0, 12, 0 }, OnDisk().infiniteCategories);
    }

    [Fact]
    public void NamesAndCodes()
    {
        using var f = new GameFixture();
        SaveDataController.SetUsername("nova");
        SaveDataController.SetUsername("nova2");
        // The first name given is kept as the custom name, while the username follows the latest
        // change.
        Assert.Equal(("nova2", "nova"), (SaveDataController.GetUsername(), SaveDataController.GetCustomName()));

        Assert.True(SaveDataController.CanClaimPromoCode("A1"));
        SaveDataController.ClaimCode("A1");
        // Claiming a code twice stores it once.
        SaveDataController.ClaimCode("A1");
        Assert.False(SaveDataController.CanClaimPromoCode("A1"));
        Assert.Equal(new[] { "A1" }, OnDisk().claimedCodes);
    }

    [Fact]
    public void SummonStatisticsCountEpics()
    {
        using var f = new GameFixture();
        SaveDataController.AddSummonedChar(false);
        SaveDataController.AddSummonedChar(true);
        // The flag marks an epic: both calls raise the total, and only the second raises the epic
        // count.
        Assert.Equal((2, 1), (SaveDataController.GetSummonedChars(), SaveDataController.GetSummonedEpics()));
    }

    /// <summary>
    /// Each row holds a label, the operation, a reader for the saved field and the expected value.
    /// The operations are lambdas, so they run inside the test once its fixture exists. Some
    /// expected values include the starting amount: 3 - 1 = 2 free summons and 15 + 5 = 20
    /// capacity.
    /// </summary>
    public static TheoryData<string, Action, Func<SaveData, object>, object> Writers => new()
    {
        { "quorvi id", () => SaveDataController.SetQuorviID(77), d => d.QuorviID, 77 },
        { "ranking", () => SaveDataController.SetUserRanking(12), d => d.userRanking, 12 },
        { "extra energy", () => SaveDataController.AddExtraEnergy(4), d => d.extraEnergy, 4 },
        { "daily amount", () => SaveDataController.SetDailyAmount(3), d => d.dailyAmount, 3 },
        { "played mins", () => SaveDataController.SetPlayedMins(25), d => d.dailyMinutesPlayed, 25 },
        { "free summons", () => SaveDataController.AddFreeSummons(-1), d => d.summonCoin, 2 },
        { "epic summons", () => SaveDataController.AddEpicSummons(3), d => d.epicSummonCoins, 3 },
        { "bronze", () => SaveDataController.AddBronzeSCoins(2), d => d.bronzeSCoins, 2 },
        { "silver", () => SaveDataController.AddSilverSCoins(2), d => d.silverSCoins, 2 },
        { "gold coins", () => SaveDataController.AddGoldSCoins(2), d => d.goldSCoins, 2 },
        { "diamond", () => SaveDataController.AddDiamondSCoins(2), d => d.diamondSCoins, 2 },
        { "vip claim", () => SaveDataController.ClaimVipReward(11), d => d.claimedVipRewards[11], true },
        { "bought gems", () => { SaveDataController.SetBoughtGems(10); SaveDataController.AddBoughtGems(5); }, d => d.boughtGems, 15 },
        { "double gold", () => SaveDataController.SetDoubleGold(true), d => d.doubleGold, true },
        { "double matter", () => SaveDataController.SetDoubleMatter(true), d => d.doubleMatter, true },
        // The per-hit battle counters are written together (see CoalescedSaveTests); flushed, they reach the file.
        { "enemies", () => { SaveDataController.AddDefeatedEnemie(); SaveDataController.FlushPendingSave(); }, d => d.a_defeatedEnemies, 1 },
        { "fusions", () => SaveDataController.AddFuseChar(), d => d.a_fusedChars, 1 },
        { "upgrades", () => SaveDataController.AddUpgrade(), d => d.a_totalUpgrades, 1 },
        { "specials", () => SaveDataController.AddSpecialsUse(), d => d.a_specialsUsed, 1 },
        { "damage", () => { SaveDataController.AddDamage(350); SaveDataController.FlushPendingSave(); }, d => d.a_damageDone, 350 },
        { "capacity", () => SaveDataController.AddCharactersCapacity(5), d => d.charactersCapacity, 20 },
        { "extra slots", () => SaveDataController.SetExtraSlots(3), d => d.extraSlots, 3 },
        { "inbox", () => SaveDataController.SetInboxID(8), d => d.lastInboxID, 8 },
        { "gallery", () => SaveDataController.SetLastGalleryDraws(6), d => d.lastGalleryDraws, 6 },
        { "unlock", () => SaveDataController.UnlockCharacter(9), d => d.unlockedCharacters[9], true },
        { "daily date", () => SaveDataController.RefreshLastDatetime(new DateTime(2026, 4, 2, 23, 59, 0, DateTimeKind.Utc)), d => d.lastDailyDatetime, "Thursday, 02 April 2026" },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void ChangesAreWrittenBeforeTheOperationReturns(string what, Action op, Func<SaveData, object> field, object expected)
    {
        using var f = new GameFixture();
        // Loads the record first, so that the operation under test acts on an initialized one.
        SaveDataController.GetSaveData();
        op();
        // The values are boxed, so Equals compares type and value together; the label names the
        // failing row.
        Assert.True(Equals(expected, field(OnDisk())), what);
    }

    [Fact]
    public void StatisticsStopAtTheLimitInsteadOfTurningNegative()
    {
        using var f = new GameFixture();
        // Ten below the limit plus 100 would overflow an int and wrap to a negative number, so the
        // sum has to stop at int.MaxValue.
        D.a_damageDone = int.MaxValue - 10;
        SaveDataController.AddDamage(100);
        Assert.Equal(int.MaxValue, SaveDataController.GetDamageDone());
    }

    [Fact]
    public void PlanetNamesFollowTheWorld()
    {
        using var f = new GameFixture();
        Assert.Equal("Aetheron-Prime", SaveDataController.GetCurrentPlanetName());
        D.currentWorld = 5;
        Assert.Equal("Quantumara-7X", SaveDataController.GetCurrentPlanetName());
        D.currentWorld = 12;
        Assert.Equal("Infinitara-X", SaveDataController.GetCurrentPlanetName());
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void DateTextsReadBackUnderAnyCulture(string culture)
    {
        // The culture belongs to the thread and would leak into later tests, so it is put back in
        // the finally block. It is set before the fixture is created, so the new record's date
        // text is written under it too.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var f = new GameFixture();
            Assert.Equal("Saturday, 14 March 2026", D.creationDatetime);
            f.Clock.Advance(TimeSpan.FromDays(3.5));
            // Only whole days count: 3.5 elapsed days give 3.
            Assert.Equal(3, SaveDataController.GetPlayedDays());

            var t = new DateTime(2026, 3, 15, 6, 0, 0, DateTimeKind.Utc);
            EconomySaveDataController.UpdateAfkRewardTime(t);
            Assert.Equal(t, EconomySaveDataController.GetLastAfkRewardTime());
            // DateTime equality ignores Kind, so the UTC marker needs its own check.
            Assert.Equal(DateTimeKind.Utc, EconomySaveDataController.GetLastAfkRewardTime().Kind);

            // A record written by an older build in the device's own long date form still reads.
            D.creationDatetime = new DateTime(2026, 3, 1).ToString("D", CultureInfo.CurrentCulture);
            // The text was formatted with the culture's own calendar and month names. Under th-TH
            // the year 2026 is written as 2569, and the parser must still return the Gregorian
            // date.
            Assert.Equal(new DateTime(2026, 3, 1), SaveDates.TryParseLongDate(D.creationDatetime));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The third text is numeric but has 20 digits, more than a 64-bit integer can hold, so it has
    /// to be treated as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("99999999999999999999")]
    public void AnUnreadableIdleTimeCountsAsNow(string text)
    {
        using var f = new GameFixture();
        D.lastAfkRewardTime = text;
        // The clock has not moved, so the current time equals GameFixture.Start. An unreadable
        // creation date likewise yields 0 played days instead of an exception.
        Assert.Equal(GameFixture.Start, EconomySaveDataController.GetLastAfkRewardTime());
        D.creationDatetime = text;
        Assert.Equal(0, SaveDataController.GetPlayedDays());
    }
}
