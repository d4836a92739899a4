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

    /// <summary>1..11 characters, no control characters, no reply separators, not blank.</summary>
    public static bool IsNickname(string? name) =>
        name != null && name.Length is >= 1 and <= MaxNicknameLength && !string.IsNullOrWhiteSpace(name)
        && name.All(c => !char.IsControl(c) && !char.IsSurrogate(c) && ReplySeparators.IndexOf(c) < 0);

    public static bool IsCustomName(string? name) =>
        name != null && name.Length <= MaxCustomNameLength && name.All(c => !char.IsControl(c));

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

    [GeneratedRegex(@"^[0-9]{1,4}\.[0-9]{1,4}$")]
    private static partial Regex VersionRegex();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex PromoRegex();
}
