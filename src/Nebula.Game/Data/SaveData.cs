using Nebula.Engine;

namespace Nebula.Game.Data;

/// <summary>
/// The player record. The fields are the keys of the save file and of the server copy, in this order;
/// do not rename or reorder them.
/// </summary>
public sealed class SaveData
{
    public const int UnlockedCharactersLength = 21;
    public const int InfiniteCategoriesLength = 4;
    public const int PromoCodesLength = 3;
    public const int VipRewardsLength = 12;

    /// <summary>The highest hero level.</summary>
    public const int maxCharacterLevel = 100;

    public int gold;
    public int gems = 100;
    public int orangeGems = 500;
    public int matter;
    public int DNA = 250;
    public string lastAfkRewardTime;
    public int summonCoin = 3;
    public int epicSummonCoins;
    public int bronzeSCoins;
    public int silverSCoins;
    public int goldSCoins;
    public int diamondSCoins;
    public int energy = 10;
    public int extraEnergy;
    public int currentStage = 1;
    public int currentWorld;
    public int maxStage = 100;
    public bool[] unlockedCharacters;
    public int a_defeatedEnemies;
    public int a_totalSummonedChars;
    public int a_summonedEpics;
    public int a_fusedChars;
    public int a_totalUpgrades;
    public int a_specialsUsed;
    public int a_damageDone;
    public int a_defeatedBosses;
    public string creationDatetime;
    public string lastDailyDatetime;
    public int dailyAmount;
    public int userLevel = 1;
    public int totalExperience;
    public int currentExperience;
    public int experienceToAdd;
    public int heroExperience;
    public int charactersCapacity = 15;
    public int extraSlots = 15;
    public int lastGalleryDraws;
    public int weekGirl = -1;
    public int boughtGems;
    public int lastInboxID;
    public int userRanking = 99999;
    public int replays;
    public int dailyMinutesPlayed;
    public List<int> claimableCrisisBosses = new();
    public int[] infiniteCategories = new int[InfiniteCategoriesLength];
    public string userName = "";
    public string customName = "";
    public string?[] currentPromoCodes = new string?[PromoCodesLength];
    public int QuorviID;
    public bool campaignInfo;
    public bool summonInfo;
    public bool fusionInfo;
    public bool heroesInfo;
    public bool galleryInfo;
    public bool doubleExp;
    public bool doubleGold;
    public bool doubleMatter;
    public bool pimboCommunity;
    public List<Character> characters = new();
    public List<string> claimedCodes = new();
    public int extraSummons;
    public bool[] dailySummonsCheck = Array.Empty<bool>();
    public bool[] claimedVipRewards = new bool[VipRewardsLength];
    public List<CrisisUsedCharacter> crisisUsedChars = new();
    /// <summary>
    /// Raised on every write of the save file, so the server can tell an older copy (a restored backup, another
    /// device's stale save) from a newer one. Older documents lack it and read 0.
    /// </summary>
    public int saveCounter;

    /// <summary>A new record with the defaults; times come from the game clock.</summary>
    public SaveData()
    {
        var now = CurrentUtc();
        lastAfkRewardTime = SaveDates.ToBinaryText(now);
        creationDatetime = SaveDates.ToLongDate(now);
        lastDailyDatetime = creationDatetime;
        unlockedCharacters = new bool[UnlockedCharactersLength];
        for (var i = 0; i < 4; i++) unlockedCharacters[i] = true;
    }

    /// <summary>
    /// The snapshot copy the sync keeps: heroes are duplicated so live level changes do not show through;
    /// the other arrays and lists are shared with the source. The server-event flags and heroExperience are not copied.
    /// </summary>
    public SaveData(SaveData source)
    {
        gold = source.gold;
        gems = source.gems;
        orangeGems = source.orangeGems;
        matter = source.matter;
        DNA = source.DNA;
        lastAfkRewardTime = source.lastAfkRewardTime;
        summonCoin = source.summonCoin;
        epicSummonCoins = source.epicSummonCoins;
        bronzeSCoins = source.bronzeSCoins;
        silverSCoins = source.silverSCoins;
        goldSCoins = source.goldSCoins;
        diamondSCoins = source.diamondSCoins;
        energy = source.energy;
        extraEnergy = source.extraEnergy;
        currentStage = source.currentStage;
        currentWorld = source.currentWorld;
        maxStage = source.maxStage;
        unlockedCharacters = source.unlockedCharacters;
        a_defeatedEnemies = source.a_defeatedEnemies;
        a_totalSummonedChars = source.a_totalSummonedChars;
        a_summonedEpics = source.a_summonedEpics;
        a_fusedChars = source.a_fusedChars;
        a_totalUpgrades = source.a_totalUpgrades;
        a_specialsUsed = source.a_specialsUsed;
        a_damageDone = source.a_damageDone;
        a_defeatedBosses = source.a_defeatedBosses;
        creationDatetime = source.creationDatetime;
        lastDailyDatetime = source.lastDailyDatetime;
        dailyAmount = source.dailyAmount;
        userLevel = source.userLevel;
        totalExperience = source.totalExperience;
        currentExperience = source.currentExperience;
        experienceToAdd = source.experienceToAdd;
        charactersCapacity = source.charactersCapacity;
        extraSlots = source.extraSlots;
        lastGalleryDraws = source.lastGalleryDraws;
        weekGirl = source.weekGirl;
        boughtGems = source.boughtGems;
        lastInboxID = source.lastInboxID;
        userRanking = source.userRanking;
        replays = source.replays;
        dailyMinutesPlayed = source.dailyMinutesPlayed;
        claimableCrisisBosses = source.claimableCrisisBosses;
        infiniteCategories = source.infiniteCategories;
        userName = source.userName;
        customName = source.customName;
        currentPromoCodes = source.currentPromoCodes;
        QuorviID = source.QuorviID;
        campaignInfo = source.campaignInfo;
        summonInfo = source.summonInfo;
        fusionInfo = source.fusionInfo;
        heroesInfo = source.heroesInfo;
        galleryInfo = source.galleryInfo;
        pimboCommunity = source.pimboCommunity;
        characters = source.characters.Select(c => new Character(c)).ToList();
        claimedCodes = source.claimedCodes;
        extraSummons = source.extraSummons;
        dailySummonsCheck = source.dailySummonsCheck;
        claimedVipRewards = source.claimedVipRewards;
        crisisUsedChars = source.crisisUsedChars;
        saveCounter = source.saveCounter;
    }

    /// <summary>
    /// Repairs what an older or damaged document leaves out: missing collections and texts take the new-record
    /// values, fixed-length arrays are padded or cut to their lengths (flags already set are kept), empty entries go.
    /// </summary>
    public SaveData Normalize()
    {
        var fresh = (SaveData?)null;
        SaveData Fresh() => fresh ??= new SaveData();

        lastAfkRewardTime ??= Fresh().lastAfkRewardTime;
        creationDatetime ??= Fresh().creationDatetime;
        lastDailyDatetime ??= Fresh().lastDailyDatetime;
        userName ??= "";
        customName ??= "";
        unlockedCharacters = unlockedCharacters == null ? Fresh().unlockedCharacters : Resize(unlockedCharacters, UnlockedCharactersLength);
        infiniteCategories = Resize(infiniteCategories, InfiniteCategoriesLength);
        currentPromoCodes = Resize(currentPromoCodes, PromoCodesLength);
        claimedVipRewards = Resize(claimedVipRewards, VipRewardsLength);
        dailySummonsCheck ??= Array.Empty<bool>();
        claimableCrisisBosses ??= new List<int>();
        characters ??= new List<Character>();
        characters.RemoveAll(c => c == null);
        claimedCodes ??= new List<string>();
        claimedCodes.RemoveAll(c => c == null);
        crisisUsedChars ??= new List<CrisisUsedCharacter>();
        crisisUsedChars.RemoveAll(c => c == null);
        foreach (var c in crisisUsedChars) c.convertedDateTime ??= "";
        return this;
    }

    private static T[] Resize<T>(T[]? array, int length)
    {
        if (array == null) return new T[length];
        if (array.Length == length) return array;
        var r = new T[length];
        Array.Copy(array, r, Math.Min(length, array.Length));
        return r;
    }

    private static DateTime CurrentUtc() => GameContext.CurrentOrNull?.Clock.UtcNow ?? new DateTime(0, DateTimeKind.Utc);
}
