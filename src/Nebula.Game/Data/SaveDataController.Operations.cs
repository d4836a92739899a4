namespace Nebula.Game.Data;

public static partial class SaveDataController
{
    // ----- identity and ranking -----

    public static void SetUsername(string value)
    {
        var d = D;
        d.userName = value ?? "";
        if (string.IsNullOrEmpty(d.customName)) d.customName = d.userName;
        SaveToFile();
    }

    public static void SetQuorviID(int value)
    {
        D.QuorviID = value;
        SaveToFile();
    }

    public static string GetUsername() => D.userName;

    public static string GetCustomName() => D.customName;

    public static void SetUserRanking(int rankingPos)
    {
        D.userRanking = rankingPos;
        SaveToFile();
    }

    public static int GetUserRanking() => D.userRanking;

    // ----- level and experience -----

    public static int GetPlayerLevel() => D.userLevel;

    public static int GetTotalExp() => D.totalExperience;

    public static int GetCurrentExp() => D.currentExperience;

    public static int GetExpToAdd() => D.experienceToAdd;

    /// <summary>Earned experience waits in experienceToAdd until the level display counts it in.</summary>
    public static void AddExperience(int amount)
    {
        var d = D;
        d.experienceToAdd = Sat.Add(d.experienceToAdd, d.doubleExp ? Sat.Mul2(amount) : amount);
        SaveToFile();
    }

    /// <summary>Counts experience into the level: at most one level per call, the surplus is not carried over.</summary>
    public static void ConsumeExperience(int amount)
    {
        var d = D;
        d.experienceToAdd -= amount;
        if (d.experienceToAdd < 0) d.experienceToAdd = 0;
        d.totalExperience = Sat.Add(d.totalExperience, amount);
        d.currentExperience = Sat.Add(d.currentExperience, amount);
        if (d.currentExperience >= UserLevelGameData.GetRequiredExp(d.userLevel))
        {
            d.userLevel += 1;
            // Levels 100, 200, ... are never held.
            if (d.userLevel % 100 == 0) d.userLevel += 1;
            d.currentExperience = 0;
        }
        SaveToFile();
    }

    /// <summary>The level that the total experience pays for; levels at multiples of 100 cost nothing.</summary>
    public static int GetLevelByTotalExp()
    {
        var remaining = (long)D.totalExperience;
        var level = 1;
        while (remaining >= UserLevelGameData.GetRequiredExp(level))
        {
            if (level % 100 != 0) remaining -= UserLevelGameData.GetRequiredExp(level);
            level++;
        }
        return level;
    }

    // ----- energy -----

    public static int GetTotalEnergy()
    {
        var d = D;
        return Sat.Add(d.energy, d.extraEnergy);
    }

    /// <summary>Spends regular energy first, then extra energy. Does not write: the caller's next save does.</summary>
    public static bool TrySpendEnergy(int energyCost)
    {
        var d = D;
        if ((long)d.energy + d.extraEnergy < energyCost) return false;
        if (d.energy < energyCost)
        {
            d.extraEnergy -= energyCost - d.energy;
            d.energy = 0;
        }
        else
        {
            d.energy -= energyCost;
        }
        return true;
    }

    /// <summary>Refills regular energy to 15; false when it is already 15 or more.</summary>
    public static bool RestoreEnergy()
    {
        var d = D;
        if (d.energy >= 15) return false;
        d.energy = 15;
        SaveToFile();
        return true;
    }

    public static void AddExtraEnergy(int amount)
    {
        D.extraEnergy = Sat.Add(D.extraEnergy, amount);
        SaveToFile();
    }

    // ----- days and time -----

    public static int GetDailyAmount() => D.dailyAmount;

    public static void SetDailyAmount(int value)
    {
        D.dailyAmount = value;
        SaveToFile();
    }

    public static void RefreshLastDatetime(DateTime lastDateTime)
    {
        D.lastDailyDatetime = SaveDates.ToLongDate(lastDateTime);
        SaveToFile();
    }

    public static string GetLastDailyDatetime() => D.lastDailyDatetime;

    /// <summary>Whole days since the record was made; 0 when the creation date does not read.</summary>
    public static int GetPlayedDays()
    {
        var created = SaveDates.TryParseLongDate(D.creationDatetime);
        if (created == null) return 0;
        var now = Nebula.Engine.GameContext.Current.Clock.UtcNow;
        var days = (now - created.Value).TotalDays;
        return (int)Math.Min(int.MaxValue, Math.Abs(Math.Truncate(days)));
    }

    public static void SetPlayedMins(int value)
    {
        D.dailyMinutesPlayed = value;
        SaveToFile();
    }

    public static int GetPlayedMins() => D.dailyMinutesPlayed;

    // ----- special modes and crisis -----

    /// <summary>Keeps the best wave of an Infinite category.</summary>
    public static void SetInfiniteRecord(int category, int waves)
    {
        var d = D;
        if (!InRange(d.infiniteCategories, category, nameof(SetInfiniteRecord))) return;
        if (d.infiniteCategories[category] >= waves) return;
        d.infiniteCategories[category] = waves;
        SaveToFile();
    }

    public static List<CrisisUsedCharacter> GetUsedCrisisChars() => D.crisisUsedChars;

    public static void AddCrisisUsedChar(CrisisUsedCharacter usedCharacter)
    {
        if (usedCharacter == null) return;
        D.crisisUsedChars.Add(usedCharacter);
        SaveToFile();
    }

    public static void RemoveCrisisUsedChar(int creationIndex)
    {
        var list = D.crisisUsedChars;
        var i = list.FindIndex(c => c.creationIndex == creationIndex);
        if (i < 0) return;
        list.RemoveAt(i);
        SaveToFile();
    }

    /// <summary>Whether the hero is listed as resting; expired rests are removed by the crisis team screen.</summary>
    public static bool IsCrisisCharUnderCD(int creationIndex) => D.crisisUsedChars.Exists(c => c.creationIndex == creationIndex);

    public static void RestoreCrisisUsedChars()
    {
        D.crisisUsedChars = new List<CrisisUsedCharacter>();
        SaveToFile();
    }

    public static void AddClaimableIndex(int bossID)
    {
        var list = D.claimableCrisisBosses;
        if (list.Contains(bossID)) return;
        list.Add(bossID);
        SaveToFile();
    }

    /// <summary>The first crisis boss whose reward can be claimed, or −1.</summary>
    public static int GetClaimableIndex()
    {
        var list = D.claimableCrisisBosses;
        return list.Count == 0 ? -1 : list[0];
    }

    public static void ClaimCrisis()
    {
        var list = D.claimableCrisisBosses;
        if (list.Count == 0) return;
        list.RemoveAt(0);
        SaveToFile();
    }

    // ----- summons -----

    /// <summary>The summon screen spends by adding a negative amount.</summary>
    public static void AddFreeSummons(int amount)
    {
        D.summonCoin = Sat.Add(D.summonCoin, amount);
        SaveToFile();
    }

    public static int GetFreeSummons() => D.summonCoin;

    public static void AddEpicSummons(int amount)
    {
        D.epicSummonCoins = Sat.Add(D.epicSummonCoins, amount);
        SaveToFile();
    }

    public static int GetEpicSummons() => D.epicSummonCoins;

    public static void AddBronzeSCoins(int amount)
    {
        D.bronzeSCoins = Sat.Add(D.bronzeSCoins, amount);
        SaveToFile();
    }

    public static void AddSilverSCoins(int amount)
    {
        D.silverSCoins = Sat.Add(D.silverSCoins, amount);
        SaveToFile();
    }

    public static void AddGoldSCoins(int amount)
    {
        D.goldSCoins = Sat.Add(D.goldSCoins, amount);
        SaveToFile();
    }

    public static void AddDiamondSCoins(int amount)
    {
        D.diamondSCoins = Sat.Add(D.diamondSCoins, amount);
        SaveToFile();
    }

    public static int GetBronzeSCoins() => D.bronzeSCoins;

    public static int GetSilverSCoins() => D.silverSCoins;

    public static int GetGoldSCoins() => D.goldSCoins;

    public static int GetDiamondSCoins() => D.diamondSCoins;

    public static int GetDailyExtraSummons() => D.extraSummons;

    public static void SetDailyExtraSummons(int amount)
    {
        D.extraSummons = amount;
        SaveToFile();
    }

    /// <summary>Starts a bought daily-summons pack: one untaken grant per day.</summary>
    public static void RestoreDailySummons(int days)
    {
        D.dailySummonsCheck = new bool[Math.Max(0, days)];
        SaveToFile();
    }

    /// <summary>Takes today's grant of the daily-summons pack: its amount, or 0 (and the pack ends) when all are taken.</summary>
    public static int CheckDailySummon()
    {
        var d = D;
        var flags = d.dailySummonsCheck;
        var i = Array.IndexOf(flags, false);
        if (i >= 0)
        {
            flags[i] = true;
            SaveToFile();
            return d.extraSummons;
        }
        d.extraSummons = 0;
        SaveToFile();
        return 0;
    }

    // ----- VIP and purchases -----

    public static bool[] GetClaimedVipRewards() => D.claimedVipRewards;

    public static void ClaimVipReward(int rewardIndex)
    {
        var flags = D.claimedVipRewards;
        if (!InRange(flags, rewardIndex, nameof(ClaimVipReward))) return;
        flags[rewardIndex] = true;
        SaveToFile();
    }

    public static int GetBoughtGems() => D.boughtGems;

    public static void AddBoughtGems(int amount)
    {
        D.boughtGems = Sat.Add(D.boughtGems, amount);
        SaveToFile();
    }

    public static void SetBoughtGems(int amount)
    {
        D.boughtGems = amount;
        SaveToFile();
    }

    // ----- server-event multipliers -----

    public static void SetDoubleExp(bool value)
    {
        D.doubleExp = value;
        SaveToFile();
    }

    public static void SetDoubleGold(bool value)
    {
        D.doubleGold = value;
        SaveToFile();
    }

    public static void SetDoubleMatter(bool value)
    {
        D.doubleMatter = value;
        SaveToFile();
    }

    // ----- promo codes -----

    public static bool CanClaimPromoCode(string code) => !D.claimedCodes.Contains(code);

    public static void ClaimCode(string code)
    {
        if (code == null) return;
        var list = D.claimedCodes;
        if (list.Contains(code)) return;
        list.Add(code);
        SaveToFile();
    }

    // ----- statistics -----

    public static int GetDefeatedEnemies() => D.a_defeatedEnemies;

    public static void AddDefeatedEnemie()
    {
        var d = Counting;
        d.a_defeatedEnemies = Sat.Add(d.a_defeatedEnemies, 1);
        SaveSoon();
    }

    public static int GetSummonedChars() => D.a_totalSummonedChars;

    public static int GetSummonedEpics() => D.a_summonedEpics;

    public static void AddSummonedChar(bool epic)
    {
        var d = D;
        d.a_totalSummonedChars = Sat.Add(d.a_totalSummonedChars, 1);
        if (epic) d.a_summonedEpics = Sat.Add(d.a_summonedEpics, 1);
        SaveToFile();
    }

    public static int GetFusedChars() => D.a_fusedChars;

    public static void AddFuseChar()
    {
        D.a_fusedChars = Sat.Add(D.a_fusedChars, 1);
        SaveToFile();
    }

    public static int GetTotalUpgrades() => D.a_totalUpgrades;

    public static void AddUpgrade()
    {
        D.a_totalUpgrades = Sat.Add(D.a_totalUpgrades, 1);
        SaveToFile();
    }

    public static int GetSpecialsUsed() => D.a_specialsUsed;

    public static void AddSpecialsUse()
    {
        D.a_specialsUsed = Sat.Add(D.a_specialsUsed, 1);
        SaveToFile();
    }

    public static int GetDamageDone() => D.a_damageDone;

    public static void AddDamage(int damage)
    {
        var d = Counting;
        d.a_damageDone = Sat.Add(d.a_damageDone, damage);
        SaveSoon();
    }

    // ----- hero slots, inbox, gallery -----

    public static void AddCharactersCapacity(int amount)
    {
        D.charactersCapacity = Sat.Add(D.charactersCapacity, amount);
        SaveToFile();
    }

    public static void SetExtraSlots(int amount)
    {
        D.extraSlots = amount;
        SaveToFile();
    }

    public static int GetTotalHeroeSlots()
    {
        var d = D;
        return Sat.Add(d.charactersCapacity, d.extraSlots);
    }

    public static void SetInboxID(int ID)
    {
        D.lastInboxID = ID;
        SaveToFile();
    }

    public static void SetLastGalleryDraws(int value)
    {
        D.lastGalleryDraws = value;
        SaveToFile();
    }

    public static int GetLastGalleryDraws() => D.lastGalleryDraws;

    // ----- campaign -----

    /// <summary>Starts the finished campaign again from the first stage.</summary>
    public static void AddCampaignReplay()
    {
        var d = D;
        d.replays = Sat.Add(d.replays, 1);
        d.currentWorld = 0;
        d.currentStage = 1;
        SaveToFile();
    }

    /// <summary>The current world's name; worlds past the list keep the last name.</summary>
    public static string GetCurrentPlanetName() => PlanetNames[Math.Clamp(D.currentWorld, 0, PlanetNames.Count - 1)];

    // ----- unlocked heroes -----

    /// <summary>
    /// Opens the heroes that the campaign position has reached: 4 at the start and one more every 10 levels
    /// (13 at level index 101). Nothing is ever locked again.
    /// </summary>
    public static void CheckUnlockedChars()
    {
        var d = D;
        var i = d.currentWorld * 20 + d.currentStage;
        var n = i == 101 ? i / 10 + 3 : i / 10 + 4;
        n = Math.Clamp(n, 0, d.unlockedCharacters.Length);
        var changed = false;
        for (var k = 0; k < n; k++)
        {
            if (d.unlockedCharacters[k]) continue;
            d.unlockedCharacters[k] = true;
            changed = true;
        }
        if (changed) SaveToFile();
    }

    public static void UnlockCharacter(int index)
    {
        var flags = D.unlockedCharacters;
        if (!InRange(flags, index, nameof(UnlockCharacter))) return;
        flags[index] = true;
        SaveToFile();
    }

    public static int GetUnlockedAmount() => D.unlockedCharacters.Count(u => u);

    public static bool[] GetUnlockedCharacters() => D.unlockedCharacters;

    private static bool InRange<T>(T[] array, int index, string operation)
    {
        if ((uint)index < (uint)array.Length) return true;
        Log.Warning($"{operation}: index {Num(index)} is outside 0..{Num(array.Length - 1)}; ignored");
        return false;
    }
}
