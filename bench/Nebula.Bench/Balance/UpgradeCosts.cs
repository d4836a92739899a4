using Nebula.Game.Data;
using Nebula.Game.Data.Tables;

namespace Nebula.Bench.Balance;

/// <summary>
/// The hero upgrade prices as the upgrade screen derives them: matter from level 50 on regenerated, Epic and Vip
/// heroes paying 1.75 × (truncated), an evolution level also charging DNA, and the player holding strictly more
/// than every price.
/// </summary>
public sealed class UpgradeCosts
{
    public const float EpicFactor = 1.75f;

    private readonly int[] _gold, _matter, _epicGold, _epicMatter;
    private readonly int[] _evolutionLevels, _dna, _epicDna;

    public UpgradeCosts(UpgradeCostsSO so)
    {
        _gold = so._goldCost.ToArray();
        _matter = so._matterCost.ToArray();
        for (var i = 50; i < _matter.Length; i++) _matter[i] = _matter[i - 1] + 300 + 25 * (i - 50);
        _epicGold = _gold.Select(v => (int)(v * EpicFactor)).ToArray();
        _epicMatter = _gold.Select((_, i) => i < _matter.Length ? (int)(_matter[i] * EpicFactor) : 0).ToArray();
        _evolutionLevels = so._evolutionLevels.ToArray();
        _dna = so._dnaCost.ToArray();
        _epicDna = _dna.Select(v => (int)(v * EpicFactor)).ToArray();
    }

    public readonly record struct Price(int gold, int matter, int dna);

    /// <summary>The price of going from <paramref name="level"/> to the next, or null at the cap or past the tables.</summary>
    public Price? Of(int level, bool epic)
    {
        if (level < 1 || level >= SaveData.maxCharacterLevel || level >= _gold.Length || level >= _matter.Length) return null;
        var k = Array.IndexOf(_evolutionLevels, level);
        var dna = k < 0 ? 0 : k < _dna.Length ? (epic ? _epicDna : _dna)[k] : 0;
        return new Price(epic ? _epicGold[level] : _gold[level], epic ? _epicMatter[level] : _matter[level], dna);
    }

    public static bool Affordable(Price p, int gold, int matter, int dna) =>
        gold > p.gold && matter > p.matter && (p.dna == 0 || dna > p.dna);
}
