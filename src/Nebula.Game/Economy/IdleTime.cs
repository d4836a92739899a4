using System.Globalization;

namespace Nebula.Game.Economy;

/// <summary>The idle-time rules: counted on the server's clock from the last claim, 0 to 16 hours, gem marks at milestones.</summary>
public static class IdleTime
{
    /// <summary>16 hours, in seconds.</summary>
    public const float Cap = 57600f;

    /// <summary>A claim needs about a minute of idle time.</summary>
    public const float MinimumHours = 0.0166f;

    /// <summary>Hours at which a gem mark lights.</summary>
    public static readonly IReadOnlyList<int> Milestones = Array.AsReadOnly(new[] { 3, 6, 9, 12, 16 });

    /// <summary>Idle seconds between the last claim and the server's now: never below 0 nor above 16 hours.</summary>
    public static float Seconds(DateTime serverNow, DateTime lastClaim)
    {
        var s = (serverNow - lastClaim).TotalSeconds;
        return double.IsFinite(s) ? (float)Math.Clamp(Math.Truncate(s), 0, Cap) : 0f;
    }

    /// <summary>The marks lit: the milestones at or below the whole hours.</summary>
    public static int Marks(float hours)
    {
        var whole = (int)hours;
        return Milestones.Count(m => m <= whole);
    }

    /// <summary>"hh:mm:ss" of an idle time.</summary>
    public static string Text(float time)
    {
        var seconds = time % 60;
        var minutes = time / 60 % 60;
        var hours = time / 3600;
        return Math.Floor(hours).ToString("00", CultureInfo.InvariantCulture) + ":" + Math.Floor(minutes).ToString("00", CultureInfo.InvariantCulture)
            + ":" + Math.Min(59, Math.Round(seconds)).ToString("00", CultureInfo.InvariantCulture);
    }
}
