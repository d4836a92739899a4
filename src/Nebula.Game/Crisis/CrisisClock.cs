using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Crisis;

/// <summary>
/// The crisis windows of the server's day and the texts of the crisis screens' clocks. Every countdown ends on the
/// second the window closes or opens.
/// </summary>
public static class CrisisClock
{
    public const string NextRound = "Next Round";
    public const string NextBoss = "Next Boss";
    public const string ActiveDuring = "Active During";

    /// <summary>Two daily windows in whole server hours: [start, end).</summary>
    public readonly record struct Windows(int start1, int end1, int start2, int end2)
    {
        public bool InFirst(int hour) => start1 <= hour && hour < end1;
        public bool InSecond(int hour) => start2 <= hour && hour < end2;
    }

    private static int SecondsOfDay(DateTime t) => t.Hour * 3600 + t.Minute * 60 + t.Second;

    /// <summary>Whether a window is open at <paramref name="now"/>, and the seconds until it closes (the second window wins when both hold).</summary>
    public static (bool available, float remaining) CheckAvailable(DateTime now, Windows w)
    {
        var h = now.Hour;
        var end = -1;
        if (w.InFirst(h)) end = w.end1;
        if (w.InSecond(h)) end = w.end2;
        return end < 0 ? (false, 0f) : (true, end * 3600 - SecondsOfDay(now));
    }

    /// <summary>
    /// With no window open: the next one to open, "Next Round" later today or "Next Boss" for tomorrow's first, and
    /// the seconds until it opens.
    /// </summary>
    public static (string title, float seconds) NextOpening(DateTime now, Windows w)
    {
        var at = SecondsOfDay(now);
        var next = int.MaxValue;
        foreach (var (start, end) in new[] { (w.start1, w.end1), (w.start2, w.end2) })
            if (end > start && start * 3600 > at) next = Math.Min(next, start * 3600);
        if (next != int.MaxValue) return (NextRound, next - at);
        var first = Math.Min(w.end1 > w.start1 ? w.start1 : 24, w.end2 > w.start2 ? w.start2 : 24);
        return (NextBoss, 24 * 3600 - at + Math.Min(first, 24) * 3600);
    }

    /// <summary>"H:MM:SS".</summary>
    public static string FormatTime(int t)
    {
        t = Math.Max(t, 0);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", t / 3600, t % 3600 / 60, t % 60);
    }

    public const string FullTimer = "<mspace=0.6em>30:00</mspace>";
    public const string EndedTimer = "<mspace=0.6em>00:00</mspace>";

    /// <summary>The battle timer: seconds and hundredths.</summary>
    public static string TimerText(float remaining)
    {
        if (remaining <= 0) return EndedTimer;
        var seconds = (int)MathF.Floor(remaining);
        var hundredths = (int)MathF.Floor(remaining * 100 % 100);
        return string.Format(CultureInfo.InvariantCulture, "<mspace=0.6em>{0:00}:{1:00}</mspace>", seconds, hundredths);
    }

    /// <summary>White at the start, red as the time runs out.</summary>
    public static Color TimerColor(float remaining, float total) =>
        Color.Lerp(Color.white, Color.red, Math.Clamp((total - remaining) / total, 0f, 1f));

    /// <summary>A rest badge: minutes and seconds.</summary>
    public static string RestText(float remaining)
    {
        remaining = Math.Max(remaining, 0);
        return string.Format(CultureInfo.InvariantCulture, "<mspace=0.6em>{0:00}:{1:00}</mspace>",
            (int)MathF.Floor(remaining / 60), (int)MathF.Floor(remaining % 60));
    }

    /// <summary>Hit points as the crisis screens show them: groups of three digits separated by "." (10.000.000).</summary>
    public static string HitPoints(long hp) => hp.ToString("N0", Grouping);

    // The grouping of the Spanish culture, without depending on the machine's culture data.
    private static readonly NumberFormatInfo Grouping = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = ",", NegativeSign = "-" };
}
