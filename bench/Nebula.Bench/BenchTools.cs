using System.Diagnostics;
using System.Globalization;

namespace Nebula.Bench;

/// <summary>What every benchmark needs: options from the command line and a warmed-up median of timed rounds.</summary>
public static class BenchTools
{
    /// <summary>The positive integer after <paramref name="name"/>, or the fallback.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : fallback;
    }

    /// <summary>Milliseconds per call of <paramref name="frame"/>: the median of the rounds, after a warm-up.</summary>
    public static double Measure(Action frame, int frames, int rounds, int minWarmup = 60)
    {
        for (var i = 0; i < Math.Max(minWarmup, frames / 5); i++) frame();
        var results = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) frame();
            results[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        }
        Array.Sort(results);
        return results[rounds / 2];
    }
}
