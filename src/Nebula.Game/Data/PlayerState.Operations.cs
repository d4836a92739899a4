using System.Globalization;

namespace Nebula.Game.Data;

// The player-state operations of SaveDataController; each that changes a field writes before it returns (or with
// its batch), unless it says otherwise.
public sealed partial class PlayerState
{
    private SaveData D => Data;

    // ----- identity and ranking -----

    public void SetUsername(string value)
    {
        var d = D;
        d.userName = value ?? "";
        if (string.IsNullOrEmpty(d.customName)) d.customName = d.userName;
        Commit(PlayerChange.Name);
    }

    public void SetQuorviID(int value)
    {
        D.QuorviID = value;
        Commit(PlayerChange.Account);
    }

    public string GetUsername() => D.userName;

    public string GetCustomName() => D.customName;

    /// <summary>The name shown to other players (rankings, the lobby badge); the account name stays as it is.</summary>
    public void SetCustomName(string value)
    {
        D.customName = value ?? "";
        Commit(PlayerChange.Name);
    }

    public void SetUserRanking(int rankingPos)
    {
        D.userRanking = rankingPos;
        Commit(PlayerChange.Ranking);
    }

    public int GetUserRanking() => D.userRanking;

    // ----- level and experience -----

    public int GetPlayerLevel() => D.userLevel;

    public int GetTotalExp() => D.totalExperience;

    public int GetCurrentExp() => D.currentExperience;

    public int GetExpToAdd() => D.experienceToAdd;

    /// <summary>Earned experience waits in experienceToAdd until the level display counts it in.</summary>
    public void AddExperience(int amount)
    {
        var d = D;
        d.experienceToAdd = Sat.Add(d.experienceToAdd, d.doubleExp ? Sat.Mul2(amount) : amount);
        Commit(PlayerChange.Level);
    }

    /// <summary>Counts experience into the level: at most one level per call, the surplus is not carried over.</summary>
    public void ConsumeExperience(int amount)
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
        Commit(PlayerChange.Level);
    }

    /// <summary>The level that the total experience pays for; levels at multiples of 100 cost nothing.</summary>
    public int GetLevelByTotalExp()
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

    /// <summary>Raises the level to what the total experience pays for, when it is below (server events at start).</summary>
    public void CatchUpLevel()
    {
        var level = GetLevelByTotalExp();
        var d = D;
        if (d.userLevel >= level) return;
        d.userLevel = level;
        Commit(PlayerChange.Level);
    }

    // ----- energy -----

    public int GetTotalEnergy()
    {
        var d = D;
        return Sat.Add(d.energy, d.extraEnergy);
    }

    /// <summary>Spends regular energy first, then extra energy. Does not write: the caller's next save does.</summary>
    public bool TrySpendEnergy(int energyCost)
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
        Defer(PlayerChange.Energy);
        return true;
    }

    /// <summary>Refills regular energy to 15; false when it is already 15 or more.</summary>
    public bool RestoreEnergy()
    {
        var d = D;
        if (d.energy >= 15) return false;
        d.energy = 15;
        Commit(PlayerChange.Energy);
        return true;
    }

    public void AddExtraEnergy(int amount)
    {
        var d = D;
        d.extraEnergy = Sat.Add(d.extraEnergy, amount);
        Commit(PlayerChange.Energy);
    }

    // ----- days and time -----

    public int GetDailyAmount() => D.dailyAmount;

    public void SetDailyAmount(int value)
    {
        D.dailyAmount = value;
        Commit(PlayerChange.Rewards);
    }

    public void RefreshLastDatetime(DateTime lastDateTime)
    {
        D.lastDailyDatetime = SaveDates.ToLongDate(lastDateTime);
        Commit(PlayerChange.Rewards);
    }

    public string GetLastDailyDatetime() => D.lastDailyDatetime;

    /// <summary>Whole days since the record was made; 0 when the creation date does not read.</summary>
    public int GetPlayedDays()
    {
        var created = SaveDates.TryParseLongDate(D.creationDatetime);
        if (created == null) return 0;
        var now = Nebula.Engine.GameContext.Current.Clock.UtcNow;
        var days = (now - created.Value).TotalDays;
        return (int)Math.Min(int.MaxValue, Math.Abs(Math.Truncate(days)));
    }

    public void SetPlayedMins(int value)
    {
        D.dailyMinutesPlayed = value;
        Commit(PlayerChange.Rewards);
    }

    public int GetPlayedMins() => D.dailyMinutesPlayed;

    // ----- special modes and crisis -----

    /// <summary>Keeps the best wave of an Infinite category.</summary>
    public void SetInfiniteRecord(int category, int waves)
    {
        var d = D;
        if (!InRange(d.infiniteCategories, category, nameof(SetInfiniteRecord))) return;
        if (d.infiniteCategories[category] >= waves) return;
        d.infiniteCategories[category] = waves;
        Commit(PlayerChange.Account);
    }

    public List<CrisisUsedCharacter> GetUsedCrisisChars() => D.crisisUsedChars;

    public void AddCrisisUsedChar(CrisisUsedCharacter usedCharacter)
    {
        if (usedCharacter == null) return;
        D.crisisUsedChars.Add(usedCharacter);
        Commit(PlayerChange.Rewards);
    }

    public void RemoveCrisisUsedChar(int creationIndex)
    {
        var list = D.crisisUsedChars;
        var i = list.FindIndex(c => c.creationIndex == creationIndex);
        if (i < 0) return;
        list.RemoveAt(i);
        Commit(PlayerChange.Rewards);
    }

    /// <summary>Whether the hero is listed as resting; expired rests are removed by the crisis team screen.</summary>
    public bool IsCrisisCharUnderCD(int creationIndex) => D.crisisUsedChars.Exists(c => c.creationIndex == creationIndex);

    public void RestoreCrisisUsedChars()
    {
        D.crisisUsedChars = new List<CrisisUsedCharacter>();
        Commit(PlayerChange.Rewards);
    }

    public void AddClaimableIndex(int bossID)
    {
        var list = D.claimableCrisisBosses;
        if (list.Contains(bossID)) return;
        list.Add(bossID);
        Commit(PlayerChange.Rewards);
    }

    /// <summary>The first crisis boss whose reward can be claimed, or −1.</summary>
    public int GetClaimableIndex()
    {
        var list = D.claimableCrisisBosses;
        return list.Count == 0 ? -1 : list[0];
    }

    public void ClaimCrisis()
    {
        var list = D.claimableCrisisBosses;
        if (list.Count == 0) return;
        list.RemoveAt(0);
        Commit(PlayerChange.Rewards);
    }

    // ----- summons -----

    /// <summary>The summon screen spends by adding a negative amount.</summary>
    public void AddFreeSummons(int amount)
    {
        var d = D;
        d.summonCoin = Sat.Add(d.summonCoin, amount);
        Commit(PlayerChange.Summons);
    }

    public int GetFreeSummons() => D.summonCoin;

    public void AddEpicSummons(int amount)
    {
        var d = D;
        d.epicSummonCoins = Sat.Add(d.epicSummonCoins, amount);
        Commit(PlayerChange.Summons);
    }

    public int GetEpicSummons() => D.epicSummonCoins;

    public void AddBronzeSCoins(int amount)
    {
        var d = D;
        d.bronzeSCoins = Sat.Add(d.bronzeSCoins, amount);
        Commit(PlayerChange.Summons);
    }

    public void AddSilverSCoins(int amount)
    {
        var d = D;
        d.silverSCoins = Sat.Add(d.silverSCoins, amount);
        Commit(PlayerChange.Summons);
    }

    public void AddGoldSCoins(int amount)
    {
        var d = D;
        d.goldSCoins = Sat.Add(d.goldSCoins, amount);
        Commit(PlayerChange.Summons);
    }

    public void AddDiamondSCoins(int amount)
    {
        var d = D;
        d.diamondSCoins = Sat.Add(d.diamondSCoins, amount);
        Commit(PlayerChange.Summons);
    }

    public int GetBronzeSCoins() => D.bronzeSCoins;

    public int GetSilverSCoins() => D.silverSCoins;

    public int GetGoldSCoins() => D.goldSCoins;

    public int GetDiamondSCoins() => D.diamondSCoins;

    public int GetDailyExtraSummons() => D.extraSummons;

    public void SetDailyExtraSummons(int amount)
    {
        D.extraSummons = amount;
        Commit(PlayerChange.Summons);
    }

    /// <summary>Starts a bought daily-summons pack: one untaken grant per day.</summary>
    public void RestoreDailySummons(int days)
    {
        D.dailySummonsCheck = new bool[Math.Max(0, days)];
        Commit(PlayerChange.Summons);
    }

    /// <summary>Takes today's grant of the daily-summons pack: its amount, or 0 (and the pack ends) when all are taken.</summary>
    public int CheckDailySummon()
    {
        var d = D;
        var i = Array.IndexOf(d.dailySummonsCheck, false);
        if (i >= 0)
        {
            d.dailySummonsCheck[i] = true;
            Commit(PlayerChange.Summons);
            return d.extraSummons;
        }
        d.extraSummons = 0;
        Commit(PlayerChange.Summons);
        return 0;
    }

    // ----- VIP and purchases -----

    public bool[] GetClaimedVipRewards() => D.claimedVipRewards;

    public void ClaimVipReward(int rewardIndex)
    {
        var flags = D.claimedVipRewards;
        if (!InRange(flags, rewardIndex, nameof(ClaimVipReward))) return;
        flags[rewardIndex] = true;
        Commit(PlayerChange.Rewards);
    }

    public int GetBoughtGems() => D.boughtGems;

    public void AddBoughtGems(int amount)
    {
        var d = D;
        d.boughtGems = Sat.Add(d.boughtGems, amount);
        Commit(PlayerChange.Rewards);
    }

    public void SetBoughtGems(int amount)
    {
        D.boughtGems = amount;
        Commit(PlayerChange.Rewards);
    }

    // ----- server-event multipliers -----

    public void SetDoubleExp(bool value)
    {
        D.doubleExp = value;
        Commit(PlayerChange.Account);
    }

    public void SetDoubleGold(bool value)
    {
        D.doubleGold = value;
        Commit(PlayerChange.Account);
    }

    public void SetDoubleMatter(bool value)
    {
        D.doubleMatter = value;
        Commit(PlayerChange.Account);
    }

    // ----- promo codes -----

    public bool CanClaimPromoCode(string code) => !D.claimedCodes.Contains(code);

    public void ClaimCode(string code)
    {
        if (code == null) return;
        var list = D.claimedCodes;
        if (list.Contains(code)) return;
        list.Add(code);
        Commit(PlayerChange.Rewards);
    }

    // ----- statistics -----

    public int GetDefeatedEnemies() => D.a_defeatedEnemies;

    /// <summary>Counted on every kill of a battle: written with the coalesced save.</summary>
    public void AddDefeatedEnemie()
    {
        var d = D;
        d.a_defeatedEnemies = Sat.Add(d.a_defeatedEnemies, 1);
        SaveSoon(PlayerChange.Statistics);
    }

    public int GetSummonedChars() => D.a_totalSummonedChars;

    public int GetSummonedEpics() => D.a_summonedEpics;

    public void AddSummonedChar(bool epic)
    {
        var d = D;
        d.a_totalSummonedChars = Sat.Add(d.a_totalSummonedChars, 1);
        if (epic) d.a_summonedEpics = Sat.Add(d.a_summonedEpics, 1);
        Commit(PlayerChange.Statistics);
    }

    public int GetFusedChars() => D.a_fusedChars;

    public void AddFuseChar()
    {
        var d = D;
        d.a_fusedChars = Sat.Add(d.a_fusedChars, 1);
        Commit(PlayerChange.Statistics);
    }

    public int GetTotalUpgrades() => D.a_totalUpgrades;

    public void AddUpgrade()
    {
        var d = D;
        d.a_totalUpgrades = Sat.Add(d.a_totalUpgrades, 1);
        Commit(PlayerChange.Statistics);
    }

    public int GetSpecialsUsed() => D.a_specialsUsed;

    public void AddSpecialsUse()
    {
        var d = D;
        d.a_specialsUsed = Sat.Add(d.a_specialsUsed, 1);
        Commit(PlayerChange.Statistics);
    }

    public int GetDefeatedBosses() => D.a_defeatedBosses;

    /// <summary>A crisis boss brought down by this player's attack (the server says which attack that was).</summary>
    public void AddDefeatedBoss()
    {
        var d = D;
        d.a_defeatedBosses = Sat.Add(d.a_defeatedBosses, 1);
        Commit(PlayerChange.Statistics);
    }

    public int GetDamageDone() => D.a_damageDone;

    /// <summary>Counted on every hit of a battle: written with the coalesced save.</summary>
    public void AddDamage(int damage)
    {
        var d = D;
        d.a_damageDone = Sat.Add(d.a_damageDone, damage);
        SaveSoon(PlayerChange.Statistics);
    }

    // ----- hero slots, inbox, gallery -----

    public void AddCharactersCapacity(int amount)
    {
        var d = D;
        d.charactersCapacity = Sat.Add(d.charactersCapacity, amount);
        Commit(PlayerChange.Heroes);
    }

    public void SetExtraSlots(int amount)
    {
        D.extraSlots = amount;
        Commit(PlayerChange.Heroes);
    }

    public int GetTotalHeroeSlots()
    {
        var d = D;
        return Sat.Add(d.charactersCapacity, d.extraSlots);
    }

    public void SetInboxID(int ID)
    {
        D.lastInboxID = ID;
        Commit(PlayerChange.Rewards);
    }

    public void SetLastGalleryDraws(int value)
    {
        D.lastGalleryDraws = value;
        Commit(PlayerChange.Rewards);
    }

    public int GetLastGalleryDraws() => D.lastGalleryDraws;

    // ----- campaign -----

    /// <summary>Starts the finished campaign again from the first stage.</summary>
    public void AddCampaignReplay()
    {
        var d = D;
        d.replays = Sat.Add(d.replays, 1);
        d.currentWorld = 0;
        d.currentStage = 1;
        Commit(PlayerChange.Campaign);
    }

    /// <summary>The current world's name; worlds past the list keep the last name.</summary>
    public string GetCurrentPlanetName() =>
        SaveDataController.PlanetNames[Math.Clamp(D.currentWorld, 0, SaveDataController.PlanetNames.Count - 1)];

    // ----- unlocked heroes -----

    /// <summary>
    /// Opens the heroes that the campaign position has reached: 4 at the start and one more every 10 levels
    /// (13 at level index 101). Nothing is ever locked again.
    /// </summary>
    public void CheckUnlockedChars()
    {
        var d = D;
        var i = CampaignLevels.Index(d);
        var n = i == 101 ? i / 10 + 3 : i / 10 + 4;
        n = Math.Clamp(n, 0, d.unlockedCharacters.Length);
        var changed = false;
        for (var k = 0; k < n; k++)
        {
            if (d.unlockedCharacters[k]) continue;
            d.unlockedCharacters[k] = true;
            changed = true;
        }
        if (changed) Commit(PlayerChange.Heroes);
    }

    public void UnlockCharacter(int index)
    {
        var flags = D.unlockedCharacters;
        if (!InRange(flags, index, nameof(UnlockCharacter))) return;
        flags[index] = true;
        Commit(PlayerChange.Heroes);
    }

    public int GetUnlockedAmount() => D.unlockedCharacters.Count(u => u);

    public bool[] GetUnlockedCharacters() => D.unlockedCharacters;

    private static bool InRange<T>(T[] array, int index, string operation)
    {
        if ((uint)index < (uint)array.Length) return true;
        Log.Warning($"{operation}: index {Num(index)} is outside 0..{Num(array.Length - 1)}; ignored");
        return false;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
