using System.Text;
using System.Text.Json;

namespace Nebula.Server.Records;

/// <summary>Refuses pushed records that the client could not read back, and makes the anonymous copy for get_all_users.</summary>
public static class SaveDataValidator
{
    private enum Kind { Int, Bool, String, BoolArray, IntArray, StringArray, StringList, Characters, CrisisChars }

    private const int MaxListLength = 10_000;
    private const int MaxStringLength = 4_096;

    private static readonly Dictionary<string, Kind> Fields = new(StringComparer.Ordinal)
    {
        ["gold"] = Kind.Int, ["gems"] = Kind.Int, ["orangeGems"] = Kind.Int, ["matter"] = Kind.Int, ["DNA"] = Kind.Int,
        ["lastAfkRewardTime"] = Kind.String, ["summonCoin"] = Kind.Int, ["epicSummonCoins"] = Kind.Int,
        ["bronzeSCoins"] = Kind.Int, ["silverSCoins"] = Kind.Int, ["goldSCoins"] = Kind.Int, ["diamondSCoins"] = Kind.Int,
        ["energy"] = Kind.Int, ["extraEnergy"] = Kind.Int, ["currentStage"] = Kind.Int, ["currentWorld"] = Kind.Int,
        ["maxStage"] = Kind.Int, ["unlockedCharacters"] = Kind.BoolArray,
        ["a_defeatedEnemies"] = Kind.Int, ["a_totalSummonedChars"] = Kind.Int, ["a_summonedEpics"] = Kind.Int,
        ["a_fusedChars"] = Kind.Int, ["a_totalUpgrades"] = Kind.Int, ["a_specialsUsed"] = Kind.Int,
        ["a_damageDone"] = Kind.Int, ["a_defeatedBosses"] = Kind.Int,
        ["creationDatetime"] = Kind.String, ["lastDailyDatetime"] = Kind.String, ["dailyAmount"] = Kind.Int,
        ["userLevel"] = Kind.Int, ["totalExperience"] = Kind.Int, ["currentExperience"] = Kind.Int,
        ["experienceToAdd"] = Kind.Int, ["heroExperience"] = Kind.Int, ["charactersCapacity"] = Kind.Int,
        ["extraSlots"] = Kind.Int, ["lastGalleryDraws"] = Kind.Int, ["weekGirl"] = Kind.Int, ["boughtGems"] = Kind.Int,
        ["lastInboxID"] = Kind.Int, ["userRanking"] = Kind.Int, ["replays"] = Kind.Int, ["dailyMinutesPlayed"] = Kind.Int,
        ["claimableCrisisBosses"] = Kind.IntArray, ["infiniteCategories"] = Kind.IntArray,
        ["userName"] = Kind.String, ["customName"] = Kind.String, ["currentPromoCodes"] = Kind.StringArray,
        ["QuorviID"] = Kind.Int, ["campaignInfo"] = Kind.Bool, ["summonInfo"] = Kind.Bool, ["fusionInfo"] = Kind.Bool,
        ["heroesInfo"] = Kind.Bool, ["galleryInfo"] = Kind.Bool, ["doubleExp"] = Kind.Bool, ["doubleGold"] = Kind.Bool,
        ["doubleMatter"] = Kind.Bool, ["pimboCommunity"] = Kind.Bool, ["characters"] = Kind.Characters,
        ["claimedCodes"] = Kind.StringList, ["extraSummons"] = Kind.Int, ["dailySummonsCheck"] = Kind.BoolArray,
        ["claimedVipRewards"] = Kind.BoolArray, ["crisisUsedChars"] = Kind.CrisisChars,
    };

    /// <summary>Fields without which a document is not taken for a player record at all.</summary>
    private static readonly string[] Required = ["gold", "gems", "QuorviID", "userLevel", "totalExperience", "characters"];

    /// <summary>Names and ids that get_all_users blanks.</summary>
    private static readonly HashSet<string> Identifying = new(StringComparer.Ordinal) { "userName", "customName", "QuorviID" };

    public sealed record Result(bool Ok, string Error, long QuorviId, string? UserName);

    /// <summary>One streaming pass over the document: no tree is built, so a 64 KB record costs little.</summary>
    public static Result Check(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail("currentuserdata is not a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long id = 0;
            string? user = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!seen.Add(name)) return Fail($"field {name} appears twice");
                if (!reader.Read()) return Fail("currentuserdata is cut short");
                if (!Fields.TryGetValue(name, out var kind))
                {
                    reader.Skip();
                    continue;
                }
                if (name == "QuorviID" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var q)) id = q;
                if (name == "userName" && reader.TokenType == JsonTokenType.String) user = reader.GetString();
                if (!Matches(ref reader, kind)) return Fail($"field {name} has the wrong form");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Fail("currentuserdata is not one JSON object");
            foreach (var r in Required)
                if (!seen.Contains(r)) return Fail($"field {r} is missing");
            return new Result(true, "", id, user);
        }
        catch (JsonException)
        {
            return Fail("currentuserdata is not JSON");
        }
    }

    private static Result Fail(string why) => new(false, why, 0, null);

    /// <summary>Checks the value at the reader and leaves the reader on its last token.</summary>
    private static bool Matches(ref Utf8JsonReader r, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: return IsInt(ref r);
            case Kind.Bool: return IsBool(ref r);
            case Kind.String: return r.TokenType == JsonTokenType.Null || IsString(ref r);
            case Kind.BoolArray: return Array(ref r, static (ref Utf8JsonReader e) => IsBool(ref e));
            case Kind.IntArray: return Array(ref r, static (ref Utf8JsonReader e) => IsInt(ref e));
            case Kind.StringArray: return Array(ref r, static (ref Utf8JsonReader e) => e.TokenType == JsonTokenType.Null || IsString(ref e));
            case Kind.StringList: return Array(ref r, static (ref Utf8JsonReader e) => IsString(ref e));
            case Kind.Characters: return Array(ref r, static (ref Utf8JsonReader e) => Object(ref e, ["characterIndexSO", "level", "stars"], null));
            case Kind.CrisisChars: return Array(ref r, static (ref Utf8JsonReader e) => Object(ref e, ["creationIndex"], "convertedDateTime"));
            default: return false;
        }
    }

    private delegate bool ElementCheck(ref Utf8JsonReader r);

    private static bool IsInt(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out _);

    private static bool IsBool(ref Utf8JsonReader r) => r.TokenType is JsonTokenType.True or JsonTokenType.False;

    private static bool IsString(ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.String && (r.HasValueSequence ? r.ValueSequence.Length : r.ValueSpan.Length) <= MaxStringLength * 6
        && r.GetString()!.Length <= MaxStringLength;

    private static bool Array(ref Utf8JsonReader r, ElementCheck element)
    {
        if (r.TokenType != JsonTokenType.StartArray) return false;
        var count = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (++count > MaxListLength || !element(ref r)) return false;
        }
        return r.TokenType == JsonTokenType.EndArray;
    }

    /// <summary>An object whose <paramref name="ints"/> are 32-bit integers and whose <paramref name="text"/>, if named, is a string or null.</summary>
    private static bool Object(ref Utf8JsonReader r, string[] ints, string? text)
    {
        if (r.TokenType != JsonTokenType.StartObject) return false;
        var found = 0;
        var textFound = text == null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var i = ints.Length - 1;
            while (i >= 0 && !r.ValueTextEquals(ints[i])) i--;
            var isText = text != null && r.ValueTextEquals(text);
            if (!r.Read()) return false;
            if (i >= 0)
            {
                if (!IsInt(ref r)) return false;
                found |= 1 << i;
            }
            else if (isText)
            {
                if (r.TokenType != JsonTokenType.Null && !IsString(ref r)) return false;
                textFound = true;
            }
            else r.Skip();
        }
        return r.TokenType == JsonTokenType.EndObject && found == (1 << ints.Length) - 1 && textFound;
    }

    /// <summary>The user and custom names a stored record carries (empty when absent).</summary>
    public static (string UserName, string CustomName) Names(string json)
    {
        using var doc = JsonDocument.Parse(json);
        static string Get(JsonElement root, string name) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return (Get(doc.RootElement, "userName"), Get(doc.RootElement, "customName"));
    }

    /// <summary>The record with names and ids blanked. "~" joins records in the reply, so it is escaped inside strings.</summary>
    public static string ToPublic(string json)
    {
        using var doc = JsonDocument.Parse(json);
        using var ms = new MemoryStream(json.Length);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Identifying.Contains(p.Name))
                {
                    p.WriteTo(w);
                    continue;
                }
                if (p.Name == "QuorviID") w.WriteNumber(p.Name, 0);
                else w.WriteString(p.Name, "");
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length).Replace("~", "\\u007E", StringComparison.Ordinal);
    }
}
