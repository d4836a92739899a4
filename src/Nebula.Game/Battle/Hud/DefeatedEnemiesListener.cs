using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;

namespace Nebula.Game.Battle.Hud;

/// <summary>Shows how many enemies the player has destroyed in all.</summary>
public class DefeatedEnemiesListener : Behaviour
{
    internal Text? _text;

    protected override void Start()
    {
        var t = _text ?? GetComponent<Text>();
        if (t != null) t.text = SaveDataController.GetDefeatedEnemies().ToString(CultureInfo.InvariantCulture);
    }
}
