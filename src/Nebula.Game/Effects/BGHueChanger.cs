using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Effects;

/// <summary>Tints the lobby background by the current world; worlds past the table get a random hue.</summary>
public class BGHueChanger : Behaviour
{
    public const string HueProperty = "_HueColor";
    public static readonly IReadOnlyList<float> Hues = Array.AsReadOnly(new[] { 0.021f, 0.6f, 0.1f, 0.5f, 0.2f, 0.9f, 0.4f });

    internal Material? _nebulosamat;
    /// <summary>How strongly the hue colours the picture (the material's tint shows it).</summary>
    internal float _tintStrength = 0.55f;

    protected override void Start()
    {
        if (_nebulosamat == null)
        {
            var g = GetComponent<Graphic>();
            if (g != null) _nebulosamat = g.material ??= new Material("Nebulosa");
        }
        if (_nebulosamat == null) return;
        var hue = HueFor(ProgressionSaveDataController.GetCurrentWorld(), GameContext.Current.Random);
        _nebulosamat.SetFloat(HueProperty, hue);
        _nebulosamat.color = Tint(hue, _tintStrength);
    }

    public static float HueFor(int world, IRandomSource random) =>
        world >= 0 && world < Hues.Count ? Hues[world] : random.Value;

    /// <summary>White blended towards the fully saturated colour of the hue.</summary>
    public static Color Tint(float hue, float strength)
    {
        var h = (hue - MathF.Floor(hue)) * 6f;
        float r = Math.Clamp(MathF.Abs(h - 3f) - 1f, 0, 1), g = Math.Clamp(2f - MathF.Abs(h - 2f), 0, 1), b = Math.Clamp(2f - MathF.Abs(h - 4f), 0, 1);
        return new Color(1 + (r - 1) * strength, 1 + (g - 1) * strength, 1 + (b - 1) * strength, 1);
    }
}
