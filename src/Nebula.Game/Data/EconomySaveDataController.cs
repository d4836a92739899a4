using System.Globalization;

namespace Nebula.Game.Data;

/// <summary>The currencies and the idle-reward clock.</summary>
public abstract class EconomySaveDataController : SavableData
{
    private EconomySaveDataController() { }

    /// <summary>Below 10000 the number; from 10000 on the thousands (truncated) and "k".</summary>
    public static string AmountText(int amount) =>
        amount < 10000 ? amount.ToString(CultureInfo.InvariantCulture) : (amount / 1000).ToString(CultureInfo.InvariantCulture) + "k";

    public static string GetGold() => AmountText(GetData().gold);

    public static void SetGold(int value)
    {
        GetData().gold = value;
        Save();
    }

    /// <summary>Rewards: doubled during a double-gold event.</summary>
    public static void AddGold(int amount)
    {
        var d = GetData();
        d.gold = Sat.Add(d.gold, d.doubleGold ? Sat.Mul2(amount) : amount);
        Save();
    }

    /// <summary>Purchases and packs: never doubled.</summary>
    public static void AddPurchaseGold(int amount)
    {
        var d = GetData();
        d.gold = Sat.Add(d.gold, amount);
        Save();
    }

    /// <summary>Unchecked: callers compare cost and balance first.</summary>
    public static void SpendGold(int amount)
    {
        var d = GetData();
        d.gold = Sat.Add(d.gold, -(long)amount);
        Save();
    }

    public static string GetMatter() => AmountText(GetData().matter);

    public static void SetMatter(int value)
    {
        GetData().matter = value;
        Save();
    }

    public static void AddMatter(int amount)
    {
        var d = GetData();
        d.matter = Sat.Add(d.matter, d.doubleMatter ? Sat.Mul2(amount) : amount);
        Save();
    }

    public static void AddPurchaseMatter(int amount)
    {
        var d = GetData();
        d.matter = Sat.Add(d.matter, amount);
        Save();
    }

    public static void SpendMatter(int amount)
    {
        var d = GetData();
        d.matter = Sat.Add(d.matter, -(long)amount);
        Save();
    }

    public static int GetDNA() => GetData().DNA;

    public static void SetDNA(int value)
    {
        GetData().DNA = value;
        Save();
    }

    public static void AddDNA(int amount)
    {
        var d = GetData();
        d.DNA = Sat.Add(d.DNA, amount);
        Save();
    }

    public static void SpendDNA(int amount)
    {
        var d = GetData();
        d.DNA = Sat.Add(d.DNA, -(long)amount);
        Save();
    }

    public static int GetGems() => GetData().gems;

    public static void SetGems(int value)
    {
        GetData().gems = value;
        Save();
    }

    public static void AddGems(int amount)
    {
        var d = GetData();
        d.gems = Sat.Add(d.gems, amount);
        Save();
    }

    /// <summary>Pays when the balance covers it; false and no change when short. Writes in both cases.</summary>
    public static bool SpendGems(int amount)
    {
        var d = GetData();
        var paid = d.gems >= amount;
        if (paid) d.gems = Sat.Add(d.gems, -(long)amount);
        Save();
        return paid;
    }

    public static int GetOrangeGems() => GetData().orangeGems;

    public static void AddOrangeGems(int amount)
    {
        var d = GetData();
        d.orangeGems = Sat.Add(d.orangeGems, amount);
        Save();
    }

    public static bool SpendOrangeGems(int amount)
    {
        var d = GetData();
        var paid = d.orangeGems >= amount;
        if (paid) d.orangeGems = Sat.Add(d.orangeGems, -(long)amount);
        Save();
        return paid;
    }

    /// <summary>
    /// When the idle reward was last taken. A stored time that does not read counts as now, so a damaged
    /// field never pays a full idle reward.
    /// </summary>
    public static DateTime GetLastAfkRewardTime() =>
        SaveDates.TryParseBinaryText(GetData().lastAfkRewardTime) ?? Nebula.Engine.GameContext.Current.Clock.UtcNow;

    public static void UpdateAfkRewardTime(DateTime time)
    {
        GetData().lastAfkRewardTime = SaveDates.ToBinaryText(time);
        Save();
    }
}
