/*
 * Writes the application version into a text label at start.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>The application's version, written once ("V.1.0").</summary>
public sealed class GameVersionObserver : Behaviour
{
    internal Text? _text;

    protected override void Start()
    {
        // A label set beforehand wins; with none found, nothing is written.
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = "V." + Application.version;
    }
}
