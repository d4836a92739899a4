using Nebula.Engine;

namespace Nebula.Game.Modes;

/// <summary>
/// What an Infinite run pays. Each amount is both what the results screen shows and what the record receives, so
/// the event doubling is applied here and nowhere else.
/// </summary>
public readonly record struct InfiniteRewards(int gold, int matter, int dna, int experience, int orangeGems)
{
    /// <summary>Runs shorter than this pay nothing.</summary>
    public const int MinWaves = 5;
    /// <summary>Orange gems can drop from this many waves on.</summary>
    public const int OrangeGemsFromWaves = 21;
    public const float OrangeGemChance = 0.02f;

    public static readonly InfiniteRewards None = default;

    /// <summary>Hours of idle rewards a run is worth by category: 2, 4, 7, 13.</summary>
    public static int Hours(int category) => category switch { 1 => 4, 2 => 7, 3 => 13, _ => 2 };

    /// <summary>The wave factor: waves ÷ 50, at most 4 (reached at 200 waves).</summary>
    public static float Factor(int waves) => Math.Clamp(waves / 50f, 0f, 4f);

    /// <summary>The base amounts for a category's hours, from the player's economy progress.</summary>
    public readonly record struct Bases(int gold, int matter, int dna, int experience);

    /// <summary>
    /// The rewards for a run. Draws, in this order: the orange-gem chance (and its amount when it hits), then the
    /// DNA chance, which pays when it is at most the wave factor.
    /// </summary>
    public static InfiniteRewards Compute(int category, int waves, Bases bases, IRandomSource random,
        bool doubleGold, bool doubleMatter, bool doubleExp)
    {
        if (waves < MinWaves) return None;
        var f = Factor(waves);
        var orange = 0;
        if (random.Value < OrangeGemChance && waves >= OrangeGemsFromWaves)
        {
            var e = random.Range(3 * category + 1, 5 * category + 5);
            if (e / 2 >= 1) orange = e / 2;
        }
        var gold = Trunc(f * bases.gold);
        var matter = Trunc(f * bases.matter);
        var dna = random.Value <= f ? Trunc(f * bases.dna) : 0;
        var exp = Trunc(f * bases.experience);
        return new InfiniteRewards(doubleGold ? Twice(gold) : gold, doubleMatter ? Twice(matter) : matter, dna,
            doubleExp ? Twice(exp) : exp, orange);
    }

    private static int Trunc(float v) => v >= int.MaxValue ? int.MaxValue : v <= 0 ? 0 : (int)v;

    private static int Twice(int v) => (int)Math.Min(2L * v, int.MaxValue);
}
