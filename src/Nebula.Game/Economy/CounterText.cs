using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Economy;

/// <summary>
/// A label that shows a number of the player record. It reads the number when it appears and again whenever the
/// record reports a change of its kind, instead of every frame; the text is rewritten only when the number changed.
/// </summary>
public abstract class CounterText : Behaviour
{
    /// <summary>The label; the text on this object when unset.</summary>
    internal Text? _text;
    private int _shown;
    private bool _written;

    protected abstract int Value();

    /// <summary>The changes that can move the number.</summary>
    protected virtual PlayerChange Watches => PlayerChange.Currencies;

    protected virtual string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => PlayerState.Current.Changed.AddListener(OnChanged, this);

    protected override void Start() => Refresh();

    private void OnChanged(PlayerChange change)
    {
        if ((change & Watches) != 0) Refresh();
    }

    /// <summary>Shows the number now.</summary>
    public void Refresh()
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
