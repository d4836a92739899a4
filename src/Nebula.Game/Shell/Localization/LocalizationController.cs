using System.Text.Json;
using Nebula.Engine;

namespace Nebula.Game.Shell.Localization;

/// <summary>Fixed interface labels by key, from the text resource "LocalizedData/" + language (a JSON list of key/value).</summary>
public sealed class LocalizationController : Behaviour
{
    public enum Language { spanish = 0, english = 1 }

    private sealed class State
    {
        public Dictionary<string, string>? localizedData;
        public Language language = Language.english;
    }

    private sealed class Item
    {
        public string? key { get; set; }
        public string? value { get; set; }
    }

    private sealed class Items
    {
        public List<Item>? items { get; set; }
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    public static Language language => S.language;

    protected override void Awake() => LoadDictionaryData();

    /// <summary>
    /// The label tables of each language: "LocalizedData/{lang}" and one more per group of screens
    /// ("LocalizedData/{group}/{lang}"), so screens added side by side keep their texts in files of their own.
    /// </summary>
    public static readonly IReadOnlyList<string> Tables = new[] { "", "Profile/" };

    /// <summary>The settings key of the player's language.</summary>
    public const string LanguageKey = "Language";

    /// <summary>
    /// Loads the table once, in the language stored in the settings (English until the player chooses another);
    /// a key the chosen table lacks keeps its English text.
    /// </summary>
    public static void LoadDictionaryData()
    {
        var s = S;
        if (s.localizedData != null) return;
        s.language = PlayerPrefs.GetInt(LanguageKey, (int)Language.english) == (int)Language.spanish ? Language.spanish : Language.english;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        Read(Language.english, map, overwrite: false);
        if (s.language != Language.english) Read(s.language, map, overwrite: true);
        s.localizedData = map;
    }

    private static void Read(Language lang, Dictionary<string, string> map, bool overwrite)
    {
        foreach (var table in Tables) Read("LocalizedData/" + table + lang, map, overwrite);
    }

    private static void Read(string path, Dictionary<string, string> map, bool overwrite)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Items>("{\"items\":" + asset.text + "}");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in parsed?.items ?? new List<Item>())
            {
                // The first entry of a repeated key wins, so a later typo cannot replace a label.
                if (item.key == null || !seen.Add(item.key)) continue;
                if (overwrite) map[item.key] = item.value ?? "";
                else map.TryAdd(item.key, item.value ?? "");
            }
        }
        catch (JsonException e)
        {
            Debug.LogError($"Label table {path} unreadable: {e.Message}");
        }
    }

    /// <summary>The label for a key; a key the table lacks shows as itself (and is logged once).</summary>
    public static string GetValueByKey(string key)
    {
        LoadDictionaryData();
        if (S.localizedData!.TryGetValue(key, out var value)) return value;
        GameContext.Current.Log.ErrorOnce("label:" + key, $"No label for key '{key}'", "localization");
        return key;
    }

    /// <summary>Stores the language in the settings and loads its table; labels take it as their screens start.</summary>
    public static void ChangeLanguage(Language lang)
    {
        PlayerPrefs.SetInt(LanguageKey, (int)lang);
        var s = S;
        s.language = lang;
        s.localizedData = null;
        LoadDictionaryData();
    }

    /// <summary>A text in the current language, for code that builds its labels (the same as a label's key).</summary>
    public static string Text(string key) => GetValueByKey(key);
}
