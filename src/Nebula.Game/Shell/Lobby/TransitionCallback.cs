using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>On the menu's curtain: its animation calls these when the curtain is closed and when it has opened.</summary>
public sealed class TransitionCallback : Behaviour
{
    public void OnLoadCallback() => MenuController.menuController?.SceneCallBack();

    public void OnFinished() => MenuController.menuController?.OnSceneFinished();
}
