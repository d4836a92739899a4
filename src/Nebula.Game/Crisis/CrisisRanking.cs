using System.Globalization;

namespace Nebula.Game.Crisis;

/// <summary>
/// The ranking replies of the game server: entries of a name and a score joined by ",", the entries joined by "?";
/// in the crisis ranking the player's own entry (place and score) comes last.
/// </summary>
public static class CrisisRanking
{
    public const int TopPlaces = 3;
    /// <summary>The place the server gives a player who has not fought this boss.</summary>
    public const string Unranked = "9999";
    public const string UnrankedText = "-";

    public readonly record struct Entry(string name, string score);

    /// <summary>The top of the crisis screen: three places, the player's place and score (null: leave as shown).</summary>
    public sealed record Board(IReadOnlyList<Entry> Top, string? RankText, string? ScoreText);

    private static Entry Split(string entry)
    {
        var comma = entry.IndexOf(',');
        return comma < 0 ? new Entry(entry, "") : new Entry(entry[..comma], entry[(comma + 1)..].Split(',')[0]);
    }

    /// <summary>A reply that failed or says "Error" changes nothing: null.</summary>
    public static Board? ParseCrisisRanking(string? reply, string username, string customName)
    {
        if (string.IsNullOrEmpty(reply) || reply.Contains("Error", StringComparison.Ordinal)) return null;
        var entries = reply.Split('?');
        var top = new List<Entry>(TopPlaces);
        int? ownPlace = null;
        for (var i = 0; i < TopPlaces && i < entries.Length - 1; i++)
        {
            var e = Split(entries[i]);
            top.Add(e);
            // Names that are empty (a free place) name nobody.
            if (e.name.Length > 0 && (e.name == username || e.name == customName)) ownPlace ??= i + 1;
        }
        var own = Split(entries[^1]);
        string? rank = null, score = null;
        if (own.name.Length > 0)
            rank = own.name == Unranked ? UnrankedText : ownPlace?.ToString(CultureInfo.InvariantCulture) ?? own.name;
        if (own.score.Length > 0) score = own.score;
        return new Board(top, rank, score);
    }

    /// <summary>The full list, best first; it ends at the first entry without a ",". The flag says whether every entry read.</summary>
    public static (List<Entry> entries, bool complete) ParseFull(string? reply)
    {
        var list = new List<Entry>();
        if (string.IsNullOrEmpty(reply)) return (list, true);
        foreach (var raw in reply.Split('?'))
        {
            if (raw.IndexOf(',') < 0) return (list, false);
            list.Add(Split(raw));
        }
        return (list, true);
    }

    /// <summary>The player's place in a "my ranking" reply (its last entry); null when there is none to read.</summary>
    public static int? ParsePlace(string? reply)
    {
        if (string.IsNullOrEmpty(reply) || reply.Contains("Error", StringComparison.Ordinal)) return null;
        var own = Split(reply.Split('?')[^1]);
        if (own.name.Length == 0) return null;
        return int.TryParse(own.name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var place) ? place : null;
    }
}
