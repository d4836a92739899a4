using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell.Profile;

namespace Nebula.Game.Shell.Intro;

/// <summary>Keeps the name entry's confirm button enabled only while the typed name has 1 to 11 characters.</summary>
public sealed class NameListener : Behaviour
{
    internal InputField? _text;
    internal Button? _button;
    internal Text? _message;

    protected override void Update()
    {
        if (_text == null || _button == null) return;
        var typed = _text.text.Trim();
        _button.interactable = typed.Length is >= 1 and <= PlayerNames.MaxLength;
        if (_message != null && typed.Length > 0) _message.text = PlayerNames.Problem(typed, 1) ?? "";
    }
}
