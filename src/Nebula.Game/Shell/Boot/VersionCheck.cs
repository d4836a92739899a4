using System.Globalization;

namespace Nebula.Game.Shell.Boot;

/// <summary>The installed version against the server's lowest allowed one ("major.minor" each).</summary>
public static class VersionCheck
{
    /// <summary>
    /// True when the app is outdated. A one-digit app minor counts tenfold ("1.5" is 1.50), and the major and minor
    /// tests are independent, as the published versions expect. Text that does not read as two numbers is not outdated.
    /// </summary>
    public static bool IsOutdated(string appVersion, string serverVersion)
    {
        if (!TryRead(appVersion, out var A, out var a) || !TryRead(serverVersion, out var S, out var s)) return false;
        if (a <= 9) a *= 10;
        return A < S || a < s;
    }

    /// <summary>Whether a reply reads as a version at all ("major.minor").</summary>
    public static bool IsVersion(string? text) => TryRead(text ?? "", out _, out _);

    private static bool TryRead(string text, out int major, out int minor)
    {
        major = minor = 0;
        var parts = (text ?? "").Trim().Split('.');
        return parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out major)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out minor);
    }

    /// <summary>"Loading... 07%": the fill as a percentage, rounded, at least two digits.</summary>
    public static string LoadingText(float fill) =>
        "Loading... " + ((int)MathF.Round(fill * 100f, MidpointRounding.AwayFromZero)).ToString("00", CultureInfo.InvariantCulture) + "%";
}
