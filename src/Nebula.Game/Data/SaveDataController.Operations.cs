/*
 * Exposes the player record's counters, flags and claims as static calls, so a caller needs no
 * reference to the player state. Each member hands its arguments unchanged to the PlayerState
 * method of the same name and returns that method's result; argument checks and rules therefore
 * belong there, not here. P is looked up again on every call, so a call acts on the context that
 * is current at that moment. Calls that belong together can be wrapped in Batch, which turns their
 * changes into one write.
 */
namespace Nebula.Game.Data;

public static partial class SaveDataController
{
    // ----- identity and ranking -----

    public static void SetUsername(string value) => P.SetUsername(value);
    public static void SetQuorviID(int value) => P.SetQuorviID(value);
    public static string GetUsername() => P.GetUsername();
    public static string GetCustomName() => P.GetCustomName();
    public static void SetCustomName(string value) => P.SetCustomName(value);
    public static void SetUserRanking(int rankingPos) => P.SetUserRanking(rankingPos);
    /// <summary>
    /// A new record starts at 99999, so that value can simply mean that no ranking has been set
    /// yet.
    /// </summary>
    public static int GetUserRanking() => P.GetUserRanking();

    // ----- level and experience -----

    public static int GetPlayerLevel() => P.GetPlayerLevel();
    public static int GetTotalExp() => P.GetTotalExp();
    public static int GetCurrentExp() => P.GetCurrentExp();
    public static int GetExpToAdd() => P.GetExpToAdd();
    public static void AddExperience(int amount) => P.AddExperience(amount);
    public static void ConsumeExperience(int amount) => P.ConsumeExperience(amount);
    /// <summary>
    /// The record stores userLevel and totalExperience as separate fields; the boot's CheckUpdates
    /// calls PlayerState.CatchUpLevel inside its batch.
    /// </summary>
    public static int GetLevelByTotalExp() => P.GetLevelByTotalExp();

    // ----- energy -----

    public static int GetTotalEnergy() => P.GetTotalEnergy();
    /// <summary>
    /// The outcome comes back only as the return value, so a caller must test it before starting
    /// what the energy pays for.
    /// </summary>
    public static bool TrySpendEnergy(int energyCost) => P.TrySpendEnergy(energyCost);
    public static bool RestoreEnergy() => P.RestoreEnergy();
    public static void AddExtraEnergy(int amount) => P.AddExtraEnergy(amount);

    // ----- days and time -----

    public static int GetDailyAmount() => P.GetDailyAmount();
    public static void SetDailyAmount(int value) => P.SetDailyAmount(value);
    public static void RefreshLastDatetime(DateTime lastDateTime) => P.RefreshLastDatetime(lastDateTime);
    /// <summary>
    /// Long date text carries no time of day: with SaveDates, 18:30 on a day reads back as 00:00
    /// UTC of that day. Parse it with TryParseLongDate, which gives null for unreadable text.
    /// </summary>
    public static string GetLastDailyDatetime() => P.GetLastDailyDatetime();
    public static int GetPlayedDays() => P.GetPlayedDays();
    public static void SetPlayedMins(int value) => P.SetPlayedMins(value);
    public static int GetPlayedMins() => P.GetPlayedMins();

    // ----- special modes and crisis -----

    public static void SetInfiniteRecord(int category, int waves) => P.SetInfiniteRecord(category, waves);
    /// <summary>
    /// The record's crisis list is shared, not duplicated, by the SaveData copy constructor, so an
    /// entry added to or removed from it in place shows in the sync snapshot too. The same holds
    /// for claimableCrisisBosses.
    /// </summary>
    public static List<CrisisUsedCharacter> GetUsedCrisisChars() => P.GetUsedCrisisChars();
    public static void AddCrisisUsedChar(CrisisUsedCharacter usedCharacter) => P.AddCrisisUsedChar(usedCharacter);
    public static void RemoveCrisisUsedChar(int creationIndex) => P.RemoveCrisisUsedChar(creationIndex);
    public static bool IsCrisisCharUnderCD(int creationIndex) => P.IsCrisisCharUnderCD(creationIndex);
    public static void RestoreCrisisUsedChars() => P.RestoreCrisisUsedChars();
    public static void AddClaimableIndex(int bossID) => P.AddClaimableIndex(bossID);
    public static int GetClaimableIndex() => P.GetClaimableIndex();
    public static void ClaimCrisis() => P.ClaimCrisis();

    // ----- summons -----

    public static void AddFreeSummons(int amount) => P.AddFreeSummons(amount);
    public static int GetFreeSummons() => P.GetFreeSummons();
    public static void AddEpicSummons(int amount) => P.AddEpicSummons(amount);
    public static int GetEpicSummons() => P.GetEpicSummons();
    public static void AddBronzeSCoins(int amount) => P.AddBronzeSCoins(amount);
    public static void AddSilverSCoins(int amount) => P.AddSilverSCoins(amount);
    public static void AddGoldSCoins(int amount) => P.AddGoldSCoins(amount);
    public static void AddDiamondSCoins(int amount) => P.AddDiamondSCoins(amount);
    public static int GetBronzeSCoins() => P.GetBronzeSCoins();
    public static int GetSilverSCoins() => P.GetSilverSCoins();
    public static int GetGoldSCoins() => P.GetGoldSCoins();
    public static int GetDiamondSCoins() => P.GetDiamondSCoins();
    public static int GetDailyExtraSummons() => P.GetDailyExtraSummons();
    public static void SetDailyExtraSummons(int amount) => P.SetDailyExtraSummons(amount);
    public static void RestoreDailySummons(int days) => P.RestoreDailySummons(days);
    /// <summary>
    /// Unlike the fixed-length arrays, dailySummonsCheck starts empty and Normalize only replaces
    /// null, so code that indexes it has to look at its length first.
    /// </summary>
    public static int CheckDailySummon() => P.CheckDailySummon();

    // ----- VIP and purchases -----

    public static bool[] GetClaimedVipRewards() => P.GetClaimedVipRewards();
    /// <summary>
    /// The record has 12 reward flags, so valid positions are 0 to 11; Normalize pads or cuts a
    /// loaded array to that length.
    /// </summary>
    public static void ClaimVipReward(int rewardIndex) => P.ClaimVipReward(rewardIndex);
    public static int GetBoughtGems() => P.GetBoughtGems();
    public static void AddBoughtGems(int amount) => P.AddBoughtGems(amount);
    public static void SetBoughtGems(int amount) => P.SetBoughtGems(amount);

    // ----- server-event multipliers -----

    public static void SetDoubleExp(bool value) => P.SetDoubleExp(value);
    /// <summary>
    /// CheckUpdates sets the three multipliers from the live events at the end of its batch. The
    /// snapshot constructor leaves them out, so they read false in a copy, and CompareSaveData does
    /// not look at them.
    /// </summary>
    public static void SetDoubleGold(bool value) => P.SetDoubleGold(value);
    public static void SetDoubleMatter(bool value) => P.SetDoubleMatter(value);

    // ----- promo codes -----

    public static bool CanClaimPromoCode(string code) => P.CanClaimPromoCode(code);
    /// <summary>
    /// The current codes are replaced at every CheckUpdates, and a code's reward sits at the same
    /// position in SaveDataUpdater.PromoCodesRewards: answer field 4 pairs with field 7, 5 with 8
    /// and 6 with 9.
    /// </summary>
    public static void ClaimCode(string code) => P.ClaimCode(code);

    // ----- statistics -----

    public static int GetDefeatedEnemies() => P.GetDefeatedEnemies();
    /// <summary>
    /// CompareSaveData ignores the statistics, so a change to these counters alone leaves the
    /// snapshot counted as matching.
    /// </summary>
    public static void AddDefeatedEnemie() => P.AddDefeatedEnemie();
    public static int GetSummonedChars() => P.GetSummonedChars();
    public static int GetSummonedEpics() => P.GetSummonedEpics();
    public static void AddSummonedChar(bool epic) => P.AddSummonedChar(epic);
    public static int GetFusedChars() => P.GetFusedChars();
    public static void AddFuseChar() => P.AddFuseChar();
    public static int GetTotalUpgrades() => P.GetTotalUpgrades();
    public static void AddUpgrade() => P.AddUpgrade();
    public static int GetSpecialsUsed() => P.GetSpecialsUsed();
    public static void AddSpecialsUse() => P.AddSpecialsUse();
    public static int GetDefeatedBosses() => P.GetDefeatedBosses();
    public static void AddDefeatedBoss() => P.AddDefeatedBoss();
    public static int GetDamageDone() => P.GetDamageDone();
    /// <summary>
    /// The damage total is a 32-bit field. Sat.Add keeps such sums from wrapping: 2,147,483,600
    /// plus 100 gives 2,147,483,647, not a negative number.
    /// </summary>
    public static void AddDamage(int damage) => P.AddDamage(damage);

    // ----- hero slots, inbox, gallery -----

    public static void AddCharactersCapacity(int amount) => P.AddCharactersCapacity(amount);
    public static void SetExtraSlots(int amount) => P.SetExtraSlots(amount);
    /// <summary>
    /// Capacity is kept in two fields, charactersCapacity and extraSlots, each 15 in a new record.
    /// </summary>
    public static int GetTotalHeroeSlots() => P.GetTotalHeroeSlots();
    public static void SetInboxID(int ID) => P.SetInboxID(ID);
    public static void SetLastGalleryDraws(int value) => P.SetLastGalleryDraws(value);
    public static int GetLastGalleryDraws() => P.GetLastGalleryDraws();

    // ----- campaign -----

    public static void AddCampaignReplay() => P.AddCampaignReplay();
    /// <summary>
    /// PlanetNames has ten entries, indices 0 to 9, while CheckUpdates can park currentWorld at
    /// CampaignLevels.WorldCount, one past the last world's index. Keep that position in mind when
    /// changing the lookup.
    /// </summary>
    public static string GetCurrentPlanetName() => P.GetCurrentPlanetName();

    // ----- unlocked heroes -----

    public static void CheckUnlockedChars() => P.CheckUnlockedChars();
    /// <summary>
    /// The record holds 21 flags, so positions run from 0 to 20; a new record has 0 to 3 already
    /// set.
    /// </summary>
    public static void UnlockCharacter(int index) => P.UnlockCharacter(index);
    public static int GetUnlockedAmount() => P.GetUnlockedAmount();
    public static bool[] GetUnlockedCharacters() => P.GetUnlockedCharacters();
}
