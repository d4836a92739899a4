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

    public static Result Check(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            return Fail("currentuserdata is not JSON");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("currentuserdata is not a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!seen.Add(p.Name)) return Fail($"field {p.Name} appears twice");
                if (Fields.TryGetValue(p.Name, out var kind) && !Matches(p.Value, kind)) return Fail($"field {p.Name} has the wrong form");
            }
            foreach (var r in Required)
                if (!seen.Contains(r)) return Fail($"field {r} is missing");
            var id = root.GetProperty("QuorviID").GetInt64();
            string? user = root.TryGetProperty("userName", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            return new Result(true, "", id, user);
        }
    }

    private static Result Fail(string why) => new(false, why, 0, null);

    private static bool Matches(JsonElement v, Kind kind) => kind switch
    {
        Kind.Int => IsInt(v),
        Kind.Bool => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
        Kind.String => v.ValueKind == JsonValueKind.Null || (v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxStringLength),
        Kind.BoolArray => All(v, e => e.ValueKind is JsonValueKind.True or JsonValueKind.False),
        Kind.IntArray => All(v, IsInt),
        Kind.StringArray => All(v, e => e.ValueKind == JsonValueKind.Null || (e.ValueKind == JsonValueKind.String && e.GetString()!.Length <= MaxStringLength)),
        Kind.StringList => All(v, e => e.ValueKind == JsonValueKind.String && e.GetString()!.Length <= MaxStringLength),
        Kind.Characters => All(v, e => e.ValueKind == JsonValueKind.Object
                                       && IntField(e, "characterIndexSO") && IntField(e, "level") && IntField(e, "stars")),
        Kind.CrisisChars => All(v, e => e.ValueKind == JsonValueKind.Object && IntField(e, "creationIndex")
                                        && e.TryGetProperty("convertedDateTime", out var t)
                                        && t.ValueKind is JsonValueKind.String or JsonValueKind.Null),
        _ => false,
    };

    private static bool IsInt(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _);

    private static bool IntField(JsonElement o, string name) => o.TryGetProperty(name, out var v) && IsInt(v);

    private static bool All(JsonElement v, Func<JsonElement, bool> ok)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > MaxListLength) return false;
        foreach (var e in v.EnumerateArray())
            if (!ok(e)) return false;
        return true;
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
