using System.Globalization;

namespace Nebula.Game.Data;

/// <summary>
/// The two time texts of the player record. Both are culture-pinned: a record written on a device in one
/// language must read back on another.
/// </summary>
public static class SaveDates
{
    /// <summary>Weekday, day, month name and year, in the invariant culture ("Saturday, 14 March 2026").</summary>
    public const string LongDatePattern = "dddd, dd MMMM yyyy";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The date part of a time as long date text.</summary>
    public static string ToLongDate(DateTime date) => date.ToString(LongDatePattern, Invariant);

    /// <summary>
    /// Reads a long date back: our own pattern first, then any general date text (invariant, then the device's
    /// culture, which older records may have used). Null when nothing reads it.
    /// </summary>
    public static DateTime? TryParseLongDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (DateTime.TryParseExact(text, LongDatePattern, Invariant, DateTimeStyles.AllowWhiteSpaces, out var d)) return DateTime.SpecifyKind(d.Date, DateTimeKind.Utc);
        if (DateTime.TryParse(text, Invariant, DateTimeStyles.AllowWhiteSpaces, out d)) return DateTime.SpecifyKind(d.Date, DateTimeKind.Utc);
        var device = CultureInfo.CurrentCulture;
        if (DateTime.TryParseExact(text, device.DateTimeFormat.LongDatePattern, device, DateTimeStyles.AllowWhiteSpaces, out d)) return DateTime.SpecifyKind(d.Date, DateTimeKind.Utc);
        if (DateTime.TryParse(text, device, DateTimeStyles.AllowWhiteSpaces, out d)) return DateTime.SpecifyKind(d.Date, DateTimeKind.Utc);
        return null;
    }

    /// <summary>Decimal text of the 64-bit binary form (ticks with the kind in the two top bits).</summary>
    public static string ToBinaryText(DateTime time) => time.ToBinary().ToString(Invariant);

    /// <summary>Reads the binary form back; null when the text is not a valid one.</summary>
    public static DateTime? TryParseBinaryText(string? text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out var bin)) return null;
        try
        {
            return DateTime.FromBinary(bin);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
