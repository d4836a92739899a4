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
