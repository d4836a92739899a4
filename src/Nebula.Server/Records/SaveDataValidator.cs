using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Nebula.Server.Records;

/// <summary>
/// Refuses pushed records that the client could not read back, that hold text the server could not send back, or
/// that hold numbers the game can never produce; and takes from an accepted one what the server keeps beside it.
/// </summary>
public static class SaveDataValidator
{
    private enum Kind { Int, Bool, String, BoolArray, IntArray, StringArray, StringList, Characters, CrisisChars }

    private const int MaxListLength = 10_000;
    private const int MaxStringLength = 4_096;

    /// <summary>
    /// Fields the record does not declare (a newer client's, say) are kept in the player's own copy as pushed, but
    /// never shown to anyone else; so that they cannot make a record mostly opaque, there are at most this many of
    /// them, and this many bytes in all.
    /// </summary>
    public const int MaxUnknownFields = 32;
    public const int MaxUnknownBytes = 16 * 1024;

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
        ["claimedVipRewards"] = Kind.BoolArray, ["crisisUsedChars"] = Kind.CrisisChars, ["saveCounter"] = Kind.Int,
    };

    /// <summary>Fields without which a document is not taken for a player record at all.</summary>
    private static readonly string[] Required = ["gold", "gems", "QuorviID", "userLevel", "totalExperience", "characters"];

    /// <summary>What the server keeps beside an accepted record.</summary>
    public sealed record Result(bool Ok, string Error, long QuorviId)
    {
        public int SaveCounter { get; init; }
        /// <summary>Where the player stands in the campaign: all that the statistics screen reads of other players.</summary>
        public int CurrentStage { get; init; }
        public int CurrentWorld { get; init; }
        public long TotalExperience { get; init; }
        /// <summary>The most damage this roster can deal in one crisis battle.</summary>
        public long CrisisDamageCap { get; init; }
    }

    public static Result Check(string json)
    {
        // A lone surrogate would silently become U+FFFD on the way to UTF-8: refuse it here instead.
        if (!Validation.IsWellFormed(json)) return Fail("currentuserdata holds text that cannot be stored");
        return Check(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>One streaming pass over the document: no tree is built, so a 64 KB record costs little.</summary>
    public static Result Check(ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8)) return Fail("currentuserdata is not UTF-8");
        if (MayHoldSurrogateEscape(utf8) && !EscapesAreText(utf8)) return Fail("currentuserdata holds text that cannot be stored");
        var heroes = ArrayPool<GameRules.OwnedHero>.Shared.Rent(64);
        var heroCount = 0;
        byte[]? tail = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail("currentuserdata is not a JSON object");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long id = 0, unknownBytes = 0;
            int unknownFields = 0, saveCounter = 0, stage = 0, world = 0, level = 0, total = 0, current = 0, toAdd = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!seen.Add(name)) return Fail($"field {name} appears twice");
                if (!reader.Read()) return Fail("currentuserdata is cut short");
                if (!Fields.TryGetValue(name, out var kind))
                {
                    var start = reader.TokenStartIndex;
                    reader.Skip();
                    unknownBytes += reader.BytesConsumed - start + name.Length;
                    if (++unknownFields > MaxUnknownFields || unknownBytes > MaxUnknownBytes)
                        return Fail($"currentuserdata has more than {MaxUnknownFields} fields or {MaxUnknownBytes / 1024} KB it does not declare");
                    continue;
                }
                if (kind == Kind.Characters)
                {
                    // The hero list is the bulk of a record; in the form the game writes it is read without the tokenizer,
                    // and the reader goes on over the rest of the document.
                    if (reader.TokenType == JsonTokenType.StartArray
                        && CanonicalHeroes(utf8, (int)reader.TokenStartIndex, ref heroes, ref heroCount, out var end, out var capped))
                    {
                        if (capped != null) return Fail(capped);
                        var rest = utf8[(end + 1)..];
                        tail = ArrayPool<byte>.Shared.Rent(rest.Length + Resume.Length);
                        Resume.CopyTo(tail);
                        rest.CopyTo(tail.AsSpan(Resume.Length));
                        reader = new Utf8JsonReader(tail.AsSpan(0, rest.Length + Resume.Length), new JsonReaderOptions { MaxDepth = 16 });
                        reader.Read();
                        reader.Read();
                        reader.Read();
                        continue;
                    }
                    if (!Heroes(ref reader, ref heroes, ref heroCount, out var why)) return Fail(why ?? $"field {name} has the wrong form");
                    continue;
                }
                if (kind == Kind.Int && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
                {
                    switch (name)
                    {
                        case "saveCounter": saveCounter = n; break;
                        case "currentStage": stage = n; break;
                        case "currentWorld": world = n; break;
                        case "userLevel": level = n; break;
                        case "totalExperience": total = n; break;
                        case "currentExperience": current = n; break;
                        case "experienceToAdd": toAdd = n; break;
                    }
                }
                if (name == "QuorviID" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var q)) id = q;
                if (!Matches(ref reader, kind)) return Fail($"field {name} has the wrong form");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Fail("currentuserdata is not one JSON object");
            foreach (var r in Required)
                if (!seen.Contains(r)) return Fail($"field {r} is missing");
            if (toAdd < 0 || !GameRules.IsReachableLevel(level, total, current))
                return Fail("userLevel, totalExperience and currentExperience are not a level the game can reach");
            return new Result(true, "", id)
            {
                SaveCounter = saveCounter, CurrentStage = stage, CurrentWorld = world, TotalExperience = total,
                CrisisDamageCap = GameRules.MaxCrisisDamage(heroes.AsSpan(0, heroCount)),
            };
        }
        catch (JsonException)
        {
            return Fail("currentuserdata is not JSON");
        }
        finally
        {
            ArrayPool<GameRules.OwnedHero>.Shared.Return(heroes);
            if (tail != null) ArrayPool<byte>.Shared.Return(tail);
        }
    }

    /// <summary>Put before the rest of a document after the hero list, so that a reader can resume inside the object.</summary>
    private static ReadOnlySpan<byte> Resume => "{\"\":0"u8;

    /// <summary>
    /// The hero list at <paramref name="start"/> in exactly the form the game writes it,
    /// [{"characterIndexSO":N,"level":N,"stars":N},...], with <paramref name="end"/> the index of its "]". False, with
    /// nothing taken, for any other form: the reader then checks it the slow way.
    /// </summary>
    private static bool CanonicalHeroes(ReadOnlySpan<byte> utf8, int start, ref GameRules.OwnedHero[] heroes, ref int count, out int end, out string? capped)
    {
        end = -1;
        capped = null;
        var at = start + 1;
        var first = count;
        if (at < utf8.Length && utf8[at] == ']')
        {
            end = at;
            return true;
        }
        while (true)
        {
            if (!Expect(utf8, ref at, "{\"characterIndexSO\":"u8) || !Int(utf8, ref at, out var index)
                || !Expect(utf8, ref at, ",\"level\":"u8) || !Int(utf8, ref at, out var level)
                || !Expect(utf8, ref at, ",\"stars\":"u8) || !Int(utf8, ref at, out var stars)
                || !Expect(utf8, ref at, "}"u8) || at >= utf8.Length || count - first >= MaxListLength)
            {
                count = first;
                return false;
            }
            if (level > GameRules.MaxHeroLevel || stars > GameRules.MaxHeroStars)
                capped ??= $"a hero above level {GameRules.MaxHeroLevel} or {GameRules.MaxHeroStars} stars";
            if (count == heroes.Length)
            {
                var bigger = ArrayPool<GameRules.OwnedHero>.Shared.Rent(heroes.Length * 2);
                heroes.AsSpan(0, count).CopyTo(bigger);
                ArrayPool<GameRules.OwnedHero>.Shared.Return(heroes);
                heroes = bigger;
            }
            heroes[count++] = new GameRules.OwnedHero(index, level, stars);
            var b = utf8[at++];
            if (b == ']')
            {
                end = at - 1;
                return true;
            }
            if (b != ',')
            {
                count = first;
                return false;
            }
        }
    }

    private static bool Expect(ReadOnlySpan<byte> utf8, ref int at, ReadOnlySpan<byte> text)
    {
        if (!utf8[at..].StartsWith(text)) return false;
        at += text.Length;
        return true;
    }

    /// <summary>A JSON integer that fits 32 bits: an optional minus, then 0 or digits without a leading zero.</summary>
    private static bool Int(ReadOnlySpan<byte> utf8, ref int at, out int value)
    {
        value = 0;
        var i = at;
        var negative = i < utf8.Length && utf8[i] == '-';
        if (negative) i++;
        var digits = i;
        long v = 0;
        while (i < utf8.Length && (uint)(utf8[i] - '0') <= 9 && i - digits < 11) v = v * 10 + (utf8[i++] - '0');
        var n = i - digits;
        if (n == 0 || n > 10 || (n > 1 && utf8[digits] == '0')) return false;
        // A fraction or an exponent is not an integer of the record: the slow way says so.
        if (i < utf8.Length && utf8[i] is (byte)'.' or (byte)'e' or (byte)'E') return false;
        if (negative) v = -v;
        if (v is < int.MinValue or > int.MaxValue) return false;
        value = (int)v;
        at = i;
        return true;
    }

    private static Result Fail(string why) => new(false, why, 0);

    /// <summary>
    /// A lone surrogate can only come from a \uD800..\uDFFF escape (the bytes are valid UTF-8, which has no
    /// surrogates). Most records have none, so one quick search spares them the careful pass.
    /// </summary>
    private static bool MayHoldSurrogateEscape(ReadOnlySpan<byte> utf8)
    {
        for (var at = utf8.IndexOf((byte)'\\'); at >= 0 && at + 3 < utf8.Length;)
        {
            if (utf8[at + 1] == 'u' && (utf8[at + 2] | 0x20) == 'd' && utf8[at + 3] is (>= (byte)'8' and <= (byte)'9') or (>= (byte)'a' and <= (byte)'f') or (>= (byte)'A' and <= (byte)'F'))
                return true;
            var next = utf8[(at + 1)..].IndexOf((byte)'\\');
            at = next < 0 ? -1 : at + 1 + next;
        }
        return false;
    }

    /// <summary>Every escaped string and name unescapes to well-formed UTF-16.</summary>
    private static bool EscapesAreText(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var r = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
            while (r.Read())
                if (r.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && r.ValueIsEscaped) r.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (JsonException)
        {
            return true; // not JSON: the main pass says so
        }
    }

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
            case Kind.CrisisChars: return Array(ref r, static (ref Utf8JsonReader e) => CrisisChar(ref e));
            default: return false;
        }
    }

    private delegate bool ElementCheck(ref Utf8JsonReader r);

    private static bool IsInt(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out _);

    private static bool IsBool(ref Utf8JsonReader r) => r.TokenType is JsonTokenType.True or JsonTokenType.False;

    private static bool IsString(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.String) return false;
        var bytes = r.HasValueSequence ? r.ValueSequence.Length : r.ValueSpan.Length;
        // No more characters than bytes: only a long value needs counting.
        return bytes <= MaxStringLength || (bytes <= MaxStringLength * 6 && r.GetString()!.Length <= MaxStringLength);
    }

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

    /// <summary>The hero list: each hero's definition, level and stars, within what levelling and fusion can give.</summary>
    private static bool Heroes(ref Utf8JsonReader r, ref GameRules.OwnedHero[] heroes, ref int count, out string? why)
    {
        why = null;
        if (r.TokenType != JsonTokenType.StartArray) return false;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (count >= MaxListLength || r.TokenType != JsonTokenType.StartObject) return false;
            int index = 0, level = 0, stars = 0, found = 0;
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var which = HeroField(ref r);
                if (!r.Read()) return false;
                if (which == 0)
                {
                    r.Skip();
                    continue;
                }
                if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var v)) return false;
                found |= which;
                if (which == 1) index = v;
                else if (which == 2) level = v;
                else stars = v;
            }
            if (r.TokenType != JsonTokenType.EndObject || found != 7) return false;
            if (level > GameRules.MaxHeroLevel || stars > GameRules.MaxHeroStars)
            {
                why = $"a hero above level {GameRules.MaxHeroLevel} or {GameRules.MaxHeroStars} stars";
                return false;
            }
            if (count == heroes.Length)
            {
                var bigger = ArrayPool<GameRules.OwnedHero>.Shared.Rent(heroes.Length * 2);
                heroes.AsSpan(0, count).CopyTo(bigger);
                ArrayPool<GameRules.OwnedHero>.Shared.Return(heroes);
                heroes = bigger;
            }
            heroes[count++] = new GameRules.OwnedHero(index, level, stars);
        }
        return r.TokenType == JsonTokenType.EndArray;
    }

    /// <summary>1, 2 or 4 for the hero's definition, level and stars, 0 for any other name; the plain bytes are compared when they can be.</summary>
    private static int HeroField(ref Utf8JsonReader r)
    {
        if (r.ValueIsEscaped || r.HasValueSequence)
            return r.ValueTextEquals("characterIndexSO"u8) ? 1 : r.ValueTextEquals("level"u8) ? 2 : r.ValueTextEquals("stars"u8) ? 4 : 0;
        var v = r.ValueSpan;
        return v.SequenceEqual("level"u8) ? 2 : v.SequenceEqual("stars"u8) ? 4 : v.SequenceEqual("characterIndexSO"u8) ? 1 : 0;
    }

    /// <summary>A crisis rest entry: an integer creationIndex and a convertedDateTime that is a string or null.</summary>
    private static bool CrisisChar(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartObject) return false;
        bool index = false, time = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var isIndex = r.ValueTextEquals("creationIndex"u8);
            var isTime = r.ValueTextEquals("convertedDateTime"u8);
            if (!r.Read()) return false;
            if (isIndex)
            {
                if (!IsInt(ref r)) return false;
                index = true;
            }
            else if (isTime)
            {
                if (r.TokenType != JsonTokenType.Null && !IsString(ref r)) return false;
                time = true;
            }
            else r.Skip();
        }
        return r.TokenType == JsonTokenType.EndObject && index && time;
    }

    /// <summary>The user and custom names a stored record carries (empty when absent).</summary>
    public static (string UserName, string CustomName) Names(string json)
    {
        using var doc = JsonDocument.Parse(json);
        static string Get(JsonElement root, string name) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return (Get(doc.RootElement, "userName"), Get(doc.RootElement, "customName"));
    }

    /// <summary>A player's entry in get_all_users: the record's JSON form with only what the statistics screen reads.</summary>
    public static string ListingEntry(int currentStage, int currentWorld) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""{"currentStage":{{currentStage}},"currentWorld":{{currentWorld}}}""");
}
