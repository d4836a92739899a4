using System.Globalization;
using System.Text.RegularExpressions;

namespace Nebula.Server.Records;

/// <summary>Small checks shared by the endpoints, the admin command line and the defaults.</summary>
public static partial class Validation
{
    /// <summary>Characters that separate fields in the plain-text replies; names may not carry them.</summary>
    public const string ReplySeparators = ",?|~";

    public const int MaxNicknameLength = 11;
    public const int MaxCustomNameLength = 64;

    public static bool IsVersion(string? text) => text != null && VersionRegex().IsMatch(text);

    public static bool IsPromoCode(string? code) => code != null && PromoRegex().IsMatch(code);

    /// <summary>1..11 characters, no control or format characters, no reply separators, not blank.</summary>
    public static bool IsNickname(string? name) =>
        name != null && name.Length is >= 1 and <= MaxNicknameLength && !string.IsNullOrWhiteSpace(name)
        && name.All(c => !IsHidden(c) && !char.IsSurrogate(c) && ReplySeparators.IndexOf(c) < 0);

    public static bool IsCustomName(string? name) =>
        name != null && name.Length <= MaxCustomNameLength && IsWellFormed(name) && name.All(c => !IsHidden(c));

    /// <summary>
    /// Control characters and the invisible format ones (zero-width spaces, direction overrides, ...): in a name they
    /// would let one player pass for another in a ranking.
    /// </summary>
    public static bool IsHidden(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format;

    /// <summary>Text that UTF-8 can carry: every surrogate is half of a pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        var at = text.IndexOfAnyInRange('\uD800', '\uDFFF');
        while (at >= 0)
        {
            if (!char.IsHighSurrogate(text[at]) || at + 1 >= text.Length || !char.IsLowSurrogate(text[at + 1])) return false;
            var next = text[(at + 2)..].IndexOfAnyInRange('\uD800', '\uDFFF');
            at = next < 0 ? -1 : at + 2 + next;
        }
        return true;
    }

    /// <summary>Names in plain-text replies: separators and control characters become spaces so a reply always splits right.</summary>
    public static string ForReply(string name)
    {
        Span<char> buf = name.Length <= 256 ? stackalloc char[name.Length] : new char[name.Length];
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            buf[i] = char.IsControl(c) || ReplySeparators.IndexOf(c) >= 0 ? ' ' : c;
        }
        return new string(buf);
    }

    /// <summary>Parses a strict decimal integer: optional minus, digits only, within the range of long.</summary>
    public static bool TryParseLong(string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 20) return false;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A crisis attack's id as the device makes it: 16 to 64 letters, digits and dashes; anything else is a 400.</summary>
    public static string AttackId(string text) =>
        AttackIdRegex().IsMatch(text) ? text : throw new Http.ApiException(400, "field attackID is not an attack id");

    [GeneratedRegex(@"^[A-Za-z0-9-]{16,64}$")]
    private static partial Regex AttackIdRegex();

    [GeneratedRegex(@"^[0-9]{1,4}\.[0-9]{1,4}$")]
    private static partial Regex VersionRegex();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex PromoRegex();
}
