using Nebula.Game.Data;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Heroes.Upgrade;

/// <summary>
/// The hero upgrade prices: the authored tables with matter regenerated from level 50 on, the 1.75 × tables of Epic
/// and Vip heroes, and the rule that a player must hold strictly more than every price. The upgrade screen and the
/// balance simulation both buy through this.
/// </summary>
public sealed class HeroUpgradeCosts
{
    public const float EpicFactor = 1.75f;
    /// <summary>From this level on the matter price is regenerated.</summary>
    public const int MatterRegenFrom = 50;

    internal readonly List<int> _goldCost;
    internal readonly List<int> _matterCost;
    internal readonly List<int> _evolutionLevels;
    internal readonly List<int> _dnaCost;
    internal readonly List<int> _epicGoldCost = new();
    internal readonly List<int> _epicMatterCost = new();
    internal readonly List<int> _epicDnaCost = new();

    public HeroUpgradeCosts(IEnumerable<int> goldCost, IEnumerable<int> matterCost, IEnumerable<int> evolutionLevels, IEnumerable<int> dnaCost)
    {
        _goldCost = goldCost.ToList();
        _matterCost = matterCost.ToList();
        _evolutionLevels = evolutionLevels.ToList();
        _dnaCost = dnaCost.ToList();
        Derive();
    }

    /// <summary>The authored tables; empty ones (and a log line) when the definition is missing.</summary>
    public static HeroUpgradeCosts Load()
    {
        var so = Definitions.Load<UpgradeCostsSO>(UpgradeCostsSO.Path);
        if (so == null) Nebula.Engine.GameContext.Current.Log.Error($"{UpgradeCostsSO.Path} is missing: no upgrades can be bought");
        return new HeroUpgradeCosts(so?._goldCost ?? new(), so?._matterCost ?? new(), so?._evolutionLevels ?? new(), so?._dnaCost ?? new());
    }

    public IReadOnlyList<int> EvolutionLevels => _evolutionLevels;

    private void Derive()
    {
        // Each step adds 25 more than the one before: 300 more at 50, 325 more at 51, ...
        for (var i = MatterRegenFrom; i < _matterCost.Count; i++)
            _matterCost[i] = _matterCost[i - 1] + 300 + 25 * (i - MatterRegenFrom);
        for (var i = 0; i < _goldCost.Count; i++)
        {
            _epicGoldCost.Add(Epic(_goldCost[i]));
            _epicMatterCost.Add(i < _matterCost.Count ? Epic(_matterCost[i]) : 0);
        }
        foreach (var dna in _dnaCost) _epicDnaCost.Add(Epic(dna));
    }

    /// <summary>Single precision, truncated toward zero: 101 gold costs an Epic hero 176.</summary>
    public static int Epic(int price) => (int)(price * EpicFactor);

    /// <summary>The position of a level in the evolution list, −1 when it is a plain upgrade.</summary>
    public int EvolutionIndex(int level) => _evolutionLevels.IndexOf(level);

    public bool IsEvolution(int level) => EvolutionIndex(level) >= 0;

    /// <summary>
    /// The price of going from <paramref name="level"/> to the next, or null at the highest level and past the ends of
    /// the tables (nothing can be bought there).
    /// </summary>
    public HeroUpgradePrice? PriceAt(int level, bool epic)
    {
        if (level < 1 || level >= SaveData.maxCharacterLevel || level >= _goldCost.Count || level >= _matterCost.Count) return null;
        var k = EvolutionIndex(level);
        var dnaTable = epic ? _epicDnaCost : _dnaCost;
        var dna = k >= 0 && k < dnaTable.Count ? dnaTable[k] : 0;
        return new HeroUpgradePrice(epic ? _epicGoldCost[level] : _goldCost[level], epic ? _epicMatterCost[level] : _matterCost[level], dna, k >= 0);
    }

    /// <summary>Epic and Vip heroes pay the 1.75 × tables.</summary>
    public static bool PaysEpic(CharacterSO.Rarity rarity) => rarity != CharacterSO.Rarity.Rare;

    /// <summary>Which prices the player cannot pay: equal money is not enough. DNA counts only for an evolution.</summary>
    public static (bool gold, bool matter, bool dna) Short(HeroUpgradePrice p, int gold, int matter, int dna) =>
        (p.Gold >= gold, p.Matter >= matter, p.Evolution && p.Dna >= dna);

    public static bool Affordable(HeroUpgradePrice p, int gold, int matter, int dna)
    {
        var (g, m, d) = Short(p, gold, matter, dna);
        return !g && !m && !d;
    }

    /// <summary>Takes the price from the player's currencies (the caller checked that it is affordable).</summary>
    public static void Pay(HeroUpgradePrice p)
    {
        EconomySaveDataController.SpendMatter(p.Matter);
        EconomySaveDataController.SpendGold(p.Gold);
        if (p.Evolution) EconomySaveDataController.SpendDNA(p.Dna);
    }

    /// <summary>The level cap shown beside the level: "/10" up to 10, "/20" up to 20, "/40" up to 40, then "/100".</summary>
    public static string CapCaption(int level) => level switch
    {
        <= 10 => "/10",
        <= 20 => "/20",
        <= 40 => "/40",
        _ => "/100",
    };
}
