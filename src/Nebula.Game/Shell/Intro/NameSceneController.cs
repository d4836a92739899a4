using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Shell.Profile;

namespace Nebula.Game.Shell.Intro;

/// <summary>
/// The name entry of the first start: the new commander's shown name, offered as the portal nickname. The account
/// keeps the portal's name (the server knows the player by it); what is typed here is the name others see, and
/// choosing it costs nothing.
/// </summary>
public sealed class NameSceneController : Behaviour
{
    internal InputField? _input;
    internal Text? _message;
    internal bool _saved;
    internal string _nextScene = SceneNames.Campaign;

    protected override void Start()
    {
        if (_input != null) _input.text = SaveDataController.GetCustomName();
    }

    public void SaveName()
    {
        if (_saved || _input == null) return;
        var name = _input.text.Trim();
        if (PlayerNames.Problem(name, 1) is { } problem)
        {
            if (_message != null) _message.text = problem;
            return;
        }
        _saved = true;
        GameEvents.PlayUISFX.Raise("UI_Ok");
        if (name != SaveDataController.GetCustomName()) SaveDataController.SetCustomName(name);
        GameEvents.DirectSaveOnDB.Raise();
        GameFlowEvents.LoadScene.Raise(_nextScene);
    }
}
