using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Nebula.Bench;

/// <summary>What every benchmark needs: options from the command line and a warmed-up median of timed rounds.</summary>
public static class BenchTools
{
    /// <summary>The word after <paramref name="name"/>, or null.</summary>
    public static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The positive integer after <paramref name="name"/> (zero too where <paramref name="zeroAllowed"/>), or the fallback.</summary>
    public static int Option(string[] args, string name, int fallback, bool zeroAllowed = false) =>
        int.TryParse(Text(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && (v > 0 || (zeroAllowed && v == 0))
            ? v : fallback;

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

    /// <summary>
    /// Runs this benchmark program again as a child process (one MonoGame window per process) with the given
    /// arguments, offscreen and silent when there is no display; the numbers after its "RESULT " line, or null.
    /// </summary>
    public static double[]? RunChild(IEnumerable<string> args, string label)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the assembly goes first; the app host ("Nebula.Bench", no extension on Linux) needs none.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(BenchTools).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == null && Environment.GetEnvironmentVariable("DISPLAY") == null)
            psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"  {label} run failed (exit {p.ExitCode})");
            return null;
        }
        return line[7..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec ts);

    private static bool _noThreadClock = !OperatingSystem.IsLinux();

    /// <summary>
    /// Seconds of processor time the calling thread has used (Linux), or null. On a machine shared with other builds
    /// the wall clock also counts the time the thread waited for a core; this does not.
    /// </summary>
    public static double? ThreadCpuSeconds()
    {
        if (_noThreadClock) return null;
        try
        {
            const int threadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
            if (ClockGetTime(threadCpuTime, out var ts) == 0) return ts.Seconds + ts.Nanoseconds / 1e9;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _noThreadClock = true;
        return null;
    }
}
