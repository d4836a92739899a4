using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Economy;

/// <summary>
/// A label that shows a number read every frame. The text is rewritten only when the number changed, which shows
/// the same as writing it every frame without building a string each frame.
/// </summary>
public abstract class CounterText : Behaviour
{
    /// <summary>The label; the text on this object when unset.</summary>
    internal Text? _text;
    private int _shown;
    private bool _written;

    protected abstract int Value();

    protected virtual string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        var v = Value();
        if (_written && v == _shown) return;
        _shown = v;
        _written = true;
        _text.text = Format(v);
    }
}
