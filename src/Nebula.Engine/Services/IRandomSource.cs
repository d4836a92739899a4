namespace Nebula.Engine;

/// <summary>The one random source of the game, injectable so every draw can be pinned.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1].</summary>
    float Value { get; }
    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);
    double NextDouble();
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _rng;

    public SeededRandom(int seed) => _rng = new Random(seed);
    /// <summary>Seeded from the system's entropy.</summary>
    public SeededRandom() => _rng = new Random();

    public float Value => (float)_rng.NextDouble();
    public double NextDouble() => _rng.NextDouble();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
}
