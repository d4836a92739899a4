/*
 * Decides whether a text is an acceptable reward record, and rewrites one compactly. IsValid
 * checks size, then shape, then each reward's numbers through IntIn, and turns malformed JSON into
 * false; Compact makes none of these checks and throws on text that is not JSON.
 */
using System.Text.Json;

namespace Nebula.Server.Records;

/// <summary>Checks that a text is a RewardData JSON record the client can parse and grant.</summary>
public static class RewardDataValidator
{
    public const int MaxElements = 32;

    public static bool IsValid(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > 16 * 1024) return false;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("_rewards", out var list) || list.ValueKind != JsonValueKind.Array) return false;
            if (list.GetArrayLength() > MaxElements) return false;
            foreach (var e in list.EnumerateArray())
            {
                // TryGetProperty throws InvalidOperationException on a non-object, which the catch
                // below does not cover.
                if (e.ValueKind != JsonValueKind.Object) return false;
                if (!IntIn(e, "_reward", 0, 14, required: true)) return false;
                if (!IntIn(e, "_amount", int.MinValue, int.MaxValue, required: true)) return false;
                if (!IntIn(e, "_tier", 0, 4, required: false)) return false;
            }
            // May be absent, but when present it must be true or false; null is refused.
            if (root.TryGetProperty("_newLevel", out var nl) && nl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IntIn(JsonElement e, string name, long min, long max, bool required)
    {
        if (!e.TryGetProperty(name, out var v)) return !required;
        // Read as 64 bits, so 3000000000 parses and then fails the range; 1.5 already fails in
        // TryGetInt64.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= min && n <= max;
    }

    /// <summary>The same record without insignificant white space, as it is stored and served.</summary>
    public static string Compact(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(doc.RootElement);
    }
}
