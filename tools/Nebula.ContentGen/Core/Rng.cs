/*
 * Turns a text key and optional salt into a repeatable stream of numbers, where every draw
 * advances one private state, so adding or reordering calls changes all later values.
 */
namespace Nebula.ContentGen.Core;

/// <summary>Small seeded generator (SplitMix64): the same seed gives the same picture on every machine.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public static Rng For(string key, int salt = 0) => new(Hash(key) ^ (ulong)(uint)salt * 0x9E3779B97F4A7C15UL);

    public static ulong Hash(string key)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (var ch in key)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result stays below 1.
    /// </summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// maxExclusive must be greater than minInclusive; equal bounds would divide by zero.
    /// </summary>
    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(NextULong() % (ulong)(maxExclusive - minInclusive));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));
}
