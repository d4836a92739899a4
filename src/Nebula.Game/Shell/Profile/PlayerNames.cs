using Nebula.Platform.Portal;

namespace Nebula.Game.Shell.Profile;

/// <summary>
/// What a shown name may be: the portal's nickname rules (at most 11 characters, none of the characters that split
/// the server's replies), and for a rename at least 3 characters.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = PortalSignInService.MaxNicknameLength;
    public const int MinRenameLength = 3;

    public const string TooShort = "The name needs at least 3 characters";
    public const string TooLong = "The name can have at most 11 characters";
    public const string BadCharacters = "The name can't contain , ? | or ~";

    /// <summary>Why the name cannot be taken, or null when it can.</summary>
    public static string? Problem(string? name, int minLength)
    {
        var n = (name ?? "").Trim();
        if (n.Length < minLength || n.Length == 0) return TooShort;
        if (n.Length > MaxLength) return TooLong;
        if (!PortalSignInService.IsValidNickname(n)) return BadCharacters;
        return null;
    }
}
