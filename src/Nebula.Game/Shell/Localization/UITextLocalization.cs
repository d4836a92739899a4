using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Shell.Localization;

/// <summary>Fills its label from the table when the screen starts.</summary>
public sealed class UITextLocalization : Behaviour
{
    internal string key = "";
    internal bool _caps;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        var text = LocalizationController.GetValueByKey(key);
        label.text = _caps ? text.ToUpperInvariant() : text;
    }
}
