/*
 * Draws from a single System.Random, so the different kinds of draw share one sequence and their
 * order affects later results.
 */
namespace Nebula.Engine;

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _rng;

#pragma warning disable RS0030 // the one place a System.Random is made; everything else draws from IRandomSource
    public SeededRandom(int seed) => _rng = new Random(seed);

    /// <summary>Seeded from the system's entropy.</summary>
    public SeededRandom() => _rng = new Random();
#pragma warning restore RS0030

    /// <summary>
    /// The double stays below 1, but rounding to float can yield exactly 1.
    /// </summary>
    public float Value => (float)_rng.NextDouble();
    public double NextDouble() => _rng.NextDouble();

    /// <summary>
    /// An empty range such as (5, 5) returns 5 without advancing the sequence.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
}
