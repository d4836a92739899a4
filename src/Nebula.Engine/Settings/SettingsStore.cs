/*
 * Keeps three typed maps in memory and mirrors them to a JSON file when a path was given. The path
 * constructor loads the file once; afterwards reads are answered from the maps alone. Each setter
 * removes the key from all three maps before storing it, then goes through Changed, which saves at
 * once unless AutoSave is off. Every save rewrites the whole file from the maps, so edits made to
 * the file after loading are lost at the next save.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nebula.Engine;

/// <summary>
/// The persistent key-value settings: ints, floats and strings under string keys, kept in one JSON file
/// in the data folder and rewritten atomically on every change.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DevLog? _log;

    public const string FileName = "settings.json";

    /// <summary>An in-memory store (nothing written).</summary>
    public SettingsStore() { }

    /// <summary>
    /// The time is only handed to MoveAside when an unreadable file is set aside. Without it the
    /// Unix epoch is used, so the constructor never reads the clock itself.
    /// </summary>
    public SettingsStore(string path, DevLog? log = null, DateTime? nowUtc = null)
    {
        _path = path;
        _log = log;
        Load(nowUtc ?? DateTime.UnixEpoch);
    }

    public string? FilePath => _path;

    /// <summary>When false, changes stay in memory until <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>
    /// Getters look only in the map of their own type and never convert: after SetInt("a", 1),
    /// GetFloat("a") still returns its default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Clear(key);
        _ints[key] = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        Clear(key);
        _floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        Clear(key);
        // Null is stored as an empty string, so the key then exists and GetString returns ""
        // instead of the caller's default.
        _strings[key] = value ?? "";
        Changed();
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Deleting an absent key returns early and so causes no file write.
        if (!HasKey(key)) return;
        Clear(key);
        Changed();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        Changed();
    }

    /// <summary>
    /// Evaluated lazily over the live maps: ints, then floats, then strings. Copy the result before
    /// setting keys in a loop over it, since adding to a dictionary breaks its running enumeration.
    /// </summary>
    public IEnumerable<string> Keys => _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys);

    public void Save()
    {
        if (_path == null) return;
        // Keys are sorted ordinally so the same settings give the same text whatever order they
        // were set in.
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["floats"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(_strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        try
        {
            AtomicFile.WriteText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and not thrown. The maps keep the new values, so the next
            // successful save writes them too.
            _log?.Error($"settings not written: {e.Message}", "settings");
        }
    }

    private void Changed()
    {
        if (AutoSave) Save();
    }

    private void Clear(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private void Load(DateTime nowUtc)
    {
        // A missing file leaves the store empty without logging anything.
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path));
            // Thrown so that valid JSON of the wrong shape, such as an array or null, takes the
            // same route as a syntax error. Inside the sections, an entry of the wrong type is
            // merely skipped: 1.5 under "ints" is ignored.
            if (node is not JsonObject root) throw new JsonException("settings root is not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints)
                    if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) _ints[k] = i;
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats)
                    if (v is JsonValue jv && TryFloat(jv, out var f)) _floats[k] = f;
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings)
                    if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) _strings[k] = s;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // An unreadable settings file is kept aside for inspection; the game starts with defaults.
            var aside = AtomicFile.MoveAside(_path, nowUtc);
            _log?.Error($"settings file unreadable ({e.Message}); moved to {Path.GetFileName(aside)}", "settings");
            // Entries read before the failure are dropped, so defaults are not mixed with half a
            // file.
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    private static bool TryFloat(JsonValue v, out float f)
    {
        // JSON numbers take this branch. Text such as "0.5" is parsed below with the invariant
        // culture, so the decimal point does not depend on the machine's locale.
        if (v.TryGetValue<double>(out var d)) { f = (float)d; return true; }
        if (v.TryGetValue<string>(out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return true;
        f = 0;
        return false;
    }
}
