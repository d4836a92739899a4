/*
 * Polls the matter amount each frame into the assigned label, or into the Text on its own object
 * if none is assigned.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Hud;

/// <summary>Shows the player's matter every frame.</summary>
public class ManaObserver : Behaviour
{
    internal Text? _text;

    protected override void Update()
    {
        var t = _text ?? GetComponent<Text>();
        if (t != null) t.text = EconomySaveDataController.GetMatter();
    }
}
