using Nebula.Engine;
using Nebula.Game.Shell;

namespace Nebula.Game.Battle.Hud;

/// <summary>A figure's platform: only battle scenes show it.</summary>
public class ChibiPlatformInstance : Behaviour
{
    protected override void Start()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene != SceneNames.Battle && scene != SceneNames.BattleInfinite) gameObject.SetActive(false);
    }
}
