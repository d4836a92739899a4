/*
 * Builds the starting content of a store from built-in property values, over which Load lays the
 * JSON files of a folder. Each file is read into an Overlay whose null members mean "not given",
 * so it replaces only the sections it names, and Validate checks the combined result.
 * FindDefaultsDir only locates a folder; its result, null included, can go straight to Load.
 * RawJsonTextConverter lets a string hold inline JSON as text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Server;

/// <summary>What a new store starts with. Built-in values, optionally replaced by JSON files in content/ServerDefaults.</summary>
public sealed class ServerDefaults
{
    public string Version { get; set; } = "1.0";
    /// <summary>
    /// Runs from 2 (i = 1: 1 + round(0.9)) to 91 (i = 100). Math.Round sends halves to the even
    /// neighbour, so i = 5 gives 1 + 4 = 5.
    /// </summary>
    public List<int> EnemyLevels { get; set; } = Enumerable.Range(1, 100).Select(i => 1 + (int)Math.Round(i * 0.9)).ToList();
    public DefaultEvents Events { get; set; } = new();
    public List<DefaultPromoCode> PromoCodes { get; set; } =
    [
        new() { Code = "NEBULA100", Reward = """{"_rewards":[{"_reward":2,"_amount":100,"_tier":0}],"_newLevel":false}""" },
        new() { Code = "VANGUARD", Reward = """{"_rewards":[{"_reward":0,"_amount":50000,"_tier":0}],"_newLevel":false}""" },
        new() { Code = "STARFALL", Reward = """{"_rewards":[{"_reward":5,"_amount":1,"_tier":0}],"_newLevel":false}""" },
    ];
    public List<DefaultBoss> Bosses { get; set; } =
    [
        new() { BossIndex = 0, TotalHp = 20_000_000, StartOffsetDays = -1, DurationDays = 60 },
        new() { BossIndex = 1, TotalHp = 35_000_000, StartOffsetDays = -1, DurationDays = 60 },
        new() { BossIndex = 2, TotalHp = 50_000_000, StartOffsetDays = -1, DurationDays = 60 },
    ];
    public List<DefaultInboxMessage> Inbox { get; set; } =
    [
        new() { Title = "Welcome, commander", Content = "The Vanguard fleet is ready. Check back here for news and rewards." },
    ];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Built-in defaults with every *.json file of <paramref name="dir"/> laid over them in name order.</summary>
    public static ServerDefaults Load(string? dir)
    {
        var d = new ServerDefaults();
        if (dir == null || !Directory.Exists(dir)) return d;
        // GetFiles promises no order, so the ordinal sort decides which file wins: when two set
        // the same section, the later name does.
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            // Deserialize returns null only for the JSON literal null; a zero-length file throws
            // JsonException instead.
            var part = JsonSerializer.Deserialize<Overlay>(File.ReadAllText(file), Json)
                       ?? throw new InvalidDataException($"{Path.GetFileName(file)} is empty");
            if (part.Version != null) d.Version = part.Version;
            if (part.EnemyLevels != null) d.EnemyLevels = part.EnemyLevels;
            if (part.Events != null) d.Events = part.Events;
            // Lists are replaced whole, not merged: a file with one promo code drops the three
            // built-in ones, and an empty list clears them.
            if (part.PromoCodes != null) d.PromoCodes = part.PromoCodes;
            if (part.Bosses != null) d.Bosses = part.Bosses;
            if (part.Inbox != null) d.Inbox = part.Inbox;
        }
        // Runs once after the last file, so a bad value that a later file replaces does not stop
        // the load.
        d.Validate();
        return d;
    }

    /// <summary>content/ServerDefaults next to the executable or above the working folder, if there is one.</summary>
    public static string? FindDefaultsDir()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs to the root and takes the nearest match; the working folder's chain is tried
            // only when the executable's has none.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "ServerDefaults");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public void Validate()
    {
        if (!Records.Validation.IsVersion(Version)) throw new InvalidDataException($"bad version '{Version}'");
        if (EnemyLevels.Count == 0 || EnemyLevels.Any(l => l < 0)) throw new InvalidDataException("enemy levels must be a non-empty list of levels >= 0");
        foreach (var p in PromoCodes)
        {
            if (!Records.Validation.IsPromoCode(p.Code)) throw new InvalidDataException($"bad promo code '{p.Code}'");
            if (!Records.RewardDataValidator.IsValid(p.Reward)) throw new InvalidDataException($"bad reward of promo code '{p.Code}'");
        }
        // TotalHp may reach 2,147,483,647 at most. StartOffsetDays is not checked here; the
        // built-in bosses use -1.
        foreach (var b in Bosses)
            if (b.BossIndex < 0 || b.TotalHp <= 0 || b.TotalHp > int.MaxValue || b.DurationDays <= 0)
                throw new InvalidDataException("bad boss in defaults");
    }

    /// <summary>
    /// Has no initialisers, unlike ServerDefaults, so a section missing from the file stays null
    /// instead of looking like a built-in value.
    /// </summary>
    private sealed class Overlay
    {
        public string? Version { get; set; }
        public List<int>? EnemyLevels { get; set; }
        public DefaultEvents? Events { get; set; }
        public List<DefaultPromoCode>? PromoCodes { get; set; }
        public List<DefaultBoss>? Bosses { get; set; }
        public List<DefaultInboxMessage>? Inbox { get; set; }
    }
}

/// <summary>Reads either a JSON string or any JSON value as its raw text.</summary>
internal sealed class RawJsonTextConverter : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return reader.GetString()!;
        // ParseValue consumes the whole value, nested ones included, leaving the reader on its
        // last token as a converter must. The raw text keeps the file's own spacing.
        using var doc = JsonDocument.ParseValue(ref reader);
        return doc.RootElement.GetRawText();
    }

    /// <summary>
    /// Writes a JSON string even if the value was read from inline JSON; Read accepts both forms.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
