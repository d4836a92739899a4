using System.Text.Json.Serialization;

namespace Nebula.Engine;

/// <summary>
/// Named volume parameters in decibels and a tree of groups, each group's volume read from one parameter.
/// Built in code (<see cref="CreateDefault"/>) or loaded by path from JSON:
/// <c>{"name":"Main","groups":[{"name":"Master","volumeParameter":"MasterVolume"},
/// {"name":"Music","parent":"Master","volumeParameter":"MusicVolume"}],"parameters":{"MusicVolume":-6}}</c>.
/// </summary>
[JsonConverter(typeof(AudioMixerJsonConverter))]
public sealed class AudioMixer : EngineObject
{
    /// <summary>At or below this, a level is silence.</summary>
    public const float SilenceDb = -80f;

    private string _name;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name = "Mixer") => _name = name;

    public override string name { get => _name; set => _name = value ?? ""; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;
    public IReadOnlyCollection<string> parameterNames => _parameters.Keys;

    /// <summary>A mixer with "Master", and "Music" and "SFX" under it, on "MasterVolume", "MusicVolume", "SFXVolume" (all 0 dB).</summary>
    public static AudioMixer CreateDefault(string name = "Mixer")
    {
        var m = new AudioMixer(name);
        var master = m.AddGroup("Master", null, "MasterVolume");
        m.AddGroup("Music", master, "MusicVolume");
        m.AddGroup("SFX", master, "SFXVolume");
        return m;
    }

    /// <summary>Adds a group; its volume parameter (if any) is declared at 0 dB unless it exists.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        var g = new AudioMixerGroup(this, groupName, parent, volumeParameter);
        _groups.Add(g);
        if (!string.IsNullOrEmpty(volumeParameter)) _parameters.TryAdd(volumeParameter, 0f);
        return g;
    }

    public void DeclareParameter(string parameter, float db = 0f) => _parameters[parameter] = db;

    /// <summary>Sets a declared parameter in dB; an unknown name changes nothing and answers false.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_parameters.ContainsKey(parameter))
        {
            GameContext.CurrentOrNull?.Log.ErrorOnce("mixer-param:" + _name + ":" + parameter,
                $"Audio mixer '{_name}' has no parameter '{parameter}'", "audio");
            return false;
        }
        _parameters[parameter] = float.IsNaN(db) ? SilenceDb : db;
        return true;
    }

    public bool GetFloat(string parameter, out float db) => _parameters.TryGetValue(parameter, out db);

    /// <summary>The parameter's dB, or 0 when it is not declared.</summary>
    public float GetFloat(string parameter) => _parameters.TryGetValue(parameter, out var db) ? db : 0f;

    public bool ClearFloat(string parameter)
    {
        if (!_parameters.ContainsKey(parameter)) return false;
        _parameters[parameter] = 0f;
        return true;
    }

    /// <summary>Groups whose path ("Master/Music") ends with or equals the given sub-path.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        subPath = subPath.Trim('/');
        return _groups.Where(g => g.path == subPath || g.path.EndsWith("/" + subPath, StringComparison.Ordinal) || g.name == subPath).ToArray();
    }

    public AudioMixerGroup? FindGroup(string groupName) => _groups.FirstOrDefault(g => g.name == groupName);

    /// <summary>Decibels to a linear gain; at or below −80 dB it is exactly 0.</summary>
    public static float DbToLinear(float db) => db <= SilenceDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? SilenceDb : Math.Max(SilenceDb, 20f * MathF.Log10(linear));
}
