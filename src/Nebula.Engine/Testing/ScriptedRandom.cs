/*
 * Feeds code that needs randomness with known values. All draws go through NextDouble and share
 * one queue, so the script must follow the order in which the tested code draws.
 */
namespace Nebula.Engine.Testing;

/// <summary>Answers a fixed sequence of values, then repeats the last; for tests of single draws.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> _values;
    private double _last;

    public ScriptedRandom(params double[] values)
    {
        _values = new Queue<double>(values);
        // With no values at all, draws return 0 until something is enqueued.
        _last = values.Length > 0 ? values[^1] : 0;
    }

    public void Enqueue(params double[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public double NextDouble()
    {
        if (_values.Count > 0) _last = _values.Dequeue();
        return _last;
    }

    public float Value => (float)NextDouble();

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range uses up no scripted value.
        if (maxExclusive <= minInclusive) return minInclusive;
        var v = NextDouble();
        var i = minInclusive + (int)Math.Floor(v * (maxExclusive - minInclusive));
        // Scripted values may reach 1: Range(0, 10) turns 0.35 into 3, while 1.0 gives 10 and is
        // clamped to 9.
        return Math.Clamp(i, minInclusive, maxExclusive - 1);
    }

    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);
}
