using System.Text.Json;
using Nebula.Engine;
using Nebula.Engine.UI;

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

    /// <summary>Loads the table once; every load reads the English table, whatever language was chosen.</summary>
    public static void LoadDictionaryData()
    {
        var s = S;
        if (s.localizedData != null) return;
        s.language = Language.english;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = Resources.Load<TextAsset>("LocalizedData/" + s.language);
        if (asset != null)
        {
            try
            {
                var parsed = JsonSerializer.Deserialize<Items>("{\"items\":" + asset.text + "}");
                foreach (var item in parsed?.items ?? new List<Item>())
                {
                    if (item.key == null) continue;
                    // The first entry of a repeated key wins, so a later typo cannot replace a label.
                    map.TryAdd(item.key, item.value ?? "");
                }
            }
            catch (JsonException e)
            {
                Debug.LogError($"Label table unreadable: {e.Message}");
            }
        }
        s.localizedData = map;
    }

    /// <summary>The label for a key; a key the table lacks shows as itself (and is logged once).</summary>
    public static string GetValueByKey(string key)
    {
        LoadDictionaryData();
        if (S.localizedData!.TryGetValue(key, out var value)) return value;
        GameContext.Current.Log.ErrorOnce("label:" + key, $"No label for key '{key}'", "localization");
        return key;
    }

    public static void ChangeLanguage(Language lang)
    {
        var s = S;
        s.language = lang;
        s.localizedData = null;
        LoadDictionaryData();
    }
}

/// <summary>Fills its label from the table when the screen starts.</summary>
public sealed class UITextLocalization : Behaviour
{
    internal string key = "";
    internal bool _caps;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        var text = LocalizationController.GetValueByKey(key);
        label.text = _caps ? text.ToUpperInvariant() : text;
    }
}
