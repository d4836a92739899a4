/*
 * Writes the caption into a text label once, on start, so later progress does not change it here.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Modes.Campaign;

/// <summary>The map's caption: planet name and stage.</summary>
public sealed class WorldStageTextController : Behaviour
{
    public const string Format = "<b>{0}</b> - Stage {1}";
    internal Text? _text;

    protected override void Start()
    {
        // A label assigned beforehand wins; only a null field falls back to this component lookup.
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = Caption();
    }

    public static string Caption() =>
        string.Format(Format, SaveDataController.GetCurrentPlanetName(), ProgressionSaveDataController.GetCurrentStage());
}
