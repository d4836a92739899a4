using System.Globalization;

namespace Nebula.Game.Data;

/// <summary>The currencies and the idle-reward clock.</summary>
public abstract class EconomySaveDataController : SavableData
{
    private EconomySaveDataController() { }

    private static PlayerState P => PlayerState.Current;

    /// <summary>Below 10000 the number; from 10000 on the thousands (truncated) and "k".</summary>
    public static string AmountText(int amount) =>
        amount < 10000 ? amount.ToString(CultureInfo.InvariantCulture) : (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k";

    public static string GetGold() => AmountText(P.Gold);

    public static void SetGold(int value) => P.SetGold(value);

    /// <summary>Rewards: doubled during a double-gold event.</summary>
    public static void AddGold(int amount) => P.AddGold(amount);

    /// <summary>Purchases and packs: never doubled.</summary>
    public static void AddPurchaseGold(int amount) => P.AddPurchaseGold(amount);

    /// <summary>Unchecked: callers compare cost and balance first.</summary>
    public static void SpendGold(int amount) => P.SpendGold(amount);

    public static string GetMatter() => AmountText(P.Matter);

    public static void SetMatter(int value) => P.SetMatter(value);

    public static void AddMatter(int amount) => P.AddMatter(amount);

    public static void AddPurchaseMatter(int amount) => P.AddPurchaseMatter(amount);

    public static void SpendMatter(int amount) => P.SpendMatter(amount);

    public static int GetDNA() => P.GetDNA();

    public static void SetDNA(int value) => P.SetDNA(value);

    public static void AddDNA(int amount) => P.AddDNA(amount);

    public static void SpendDNA(int amount) => P.SpendDNA(amount);

    public static int GetGems() => P.GetGems();

    public static void SetGems(int value) => P.SetGems(value);

    public static void AddGems(int amount) => P.AddGems(amount);

    /// <summary>Pays when the balance covers it; false and no change when short. Writes in both cases.</summary>
    public static bool SpendGems(int amount) => P.SpendGems(amount);

    public static int GetOrangeGems() => P.GetOrangeGems();

    public static void AddOrangeGems(int amount) => P.AddOrangeGems(amount);

    public static bool SpendOrangeGems(int amount) => P.SpendOrangeGems(amount);

    /// <summary>When the idle reward was last taken; a stored time that does not read counts as now.</summary>
    public static DateTime GetLastAfkRewardTime() => P.GetLastAfkRewardTime();

    public static void UpdateAfkRewardTime(DateTime time) => P.UpdateAfkRewardTime(time);
}
