namespace Nebula.Engine;

/// <summary>
/// A look shared by renderers: a tint, additive blending, an optional additive overlay drawn over the sprite
/// (glows, the rim of special enemies) and named properties that game code sets ("_HueColor").
/// Special looks are tints and overlays, not shaders.
/// </summary>
public sealed class Material : EngineObject
{
    private string _name;
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name = "Material") => _name = name;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
    {
        _name = source._name;
        color = source.color;
        additive = source.additive;
        overlayColor = source.overlayColor;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    /// <summary>Multiplied into the renderer's colour.</summary>
    public Color color { get; set; } = Color.white;
    public bool additive { get; set; }
    /// <summary>When its alpha is above zero, the sprite is drawn a second time additively in this colour.</summary>
    public Color overlayColor { get; set; } = Color.clear;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.white;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);
}
