/*
 * Writes the current time into the Text on its own object each frame; Awake looks it up once, and
 * without one nothing happens.
 */
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.App.Demo;

/// <summary>Fixed-width digits that change every frame.</summary>
public sealed class DemoTimer : Behaviour
{
    private Text? _text;
    protected override void Awake() => _text = GetComponent<Text>();
    protected override void Update()
    {
        if (_text != null) _text.text = $"<mspace=0.6em>{Time.time:000.00}</mspace> s";
    }
}
