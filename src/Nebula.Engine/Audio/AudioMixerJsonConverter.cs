/*
 * Converts a mixer to and from JSON through plain data objects that link groups by name instead of
 * by reference. Reading rebuilds the tree parent first, because a group's parent is fixed when it
 * is created, then applies the stored decibel levels. Writing flattens each group to its own name,
 * its parent's name and its parameter name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Engine;

/// <summary>Reads and writes the mixer's JSON form (groups by name with an optional parent, parameters in dB).</summary>
public sealed class AudioMixerJsonConverter : JsonConverter<AudioMixer>
{
    private sealed class GroupData
    {
        public string? name { get; set; }
        public string? parent { get; set; }
        public string? volumeParameter { get; set; }
    }

    private sealed class MixerData
    {
        public string? name { get; set; }
        public List<GroupData>? groups { get; set; }
        public Dictionary<string, float>? parameters { get; set; }
    }

    public override AudioMixer? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var data = JsonSerializer.Deserialize<MixerData>(ref reader, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (data == null) return null;
        var mixer = new AudioMixer(data.name ?? "Mixer");
        var pending = data.groups ?? new List<GroupData>();
        // Parents may be listed after their children: add in passes until nothing more can be placed.
        var placed = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
        var progress = true;
        while (pending.Count > 0 && progress)
        {
            progress = false;
            // Loops over a copy because entries leave the pending list on the way. With Music
            // (parent Master) listed before Master, the first pass places Master and the second
            // Music.
            foreach (var g in pending.ToArray())
            {
                if (string.IsNullOrEmpty(g.name)) { pending.Remove(g); continue; }
                AudioMixerGroup? parent = null;
                if (!string.IsNullOrEmpty(g.parent) && !placed.TryGetValue(g.parent, out parent)) continue;
                // A repeated name still adds another group, and children placed later attach to
                // the newest one.
                placed[g.name] = mixer.AddGroup(g.name, parent, g.volumeParameter);
                pending.Remove(g);
                progress = true;
            }
        }
        // What remains names a parent that is absent, or sits in or below a cycle, such as a group
        // that is its own parent.
        if (pending.Count > 0)
            throw new JsonException($"audio mixer groups with unknown parents: {string.Join(", ", pending.Select(p => p.name))}");
        // Overwrites the 0 dB that AddGroup declared, so a stored MusicVolume of -6 ends at -6;
        // names no group uses are declared too.
        if (data.parameters != null)
            foreach (var (k, v) in data.parameters) mixer.DeclareParameter(k, v);
        return mixer;
    }

    public override void Write(Utf8JsonWriter writer, AudioMixer value, JsonSerializerOptions options)
    {
        var data = new MixerData
        {
            name = value.name,
            groups = value.groups.Select(g => new GroupData { name = g.name, parent = g.parent?.name, volumeParameter = g.volumeParameter }).ToList(),
            parameters = value.parameterNames.ToDictionary(p => p, p => value.GetFloat(p)),
        };
        JsonSerializer.Serialize(writer, data);
    }
}
