using Nebula.Engine;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>A titled screen with a way back, for scenes whose screen is not built yet.</summary>
public static class PlaceholderScene
{
    public static Action For(string title) => () => Build(title);

    public static void Build(string title)
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/Lobby");
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas.transform, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(900, 420));
        Ui.Text(panel.transform, "Title", title, 64, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -40), Ui.V(820, 90));
        Ui.Text(panel.transform, "Caption", "Coming soon...", 36, Theme.TextDim).RT().Place(Ui.Center, Ui.V(0, 10), Ui.V(820, 60));
        // The shop and profile go back to the lobby screen they were opened from; the rest to the campaign.
        Action back = title is SceneNames.Shop or SceneNames.Profile
            ? BackButtonManager.LeaveScreen
            : () => GameFlowEvents.LoadScene.Raise(SceneNames.Campaign);
        Ui.Button(panel.transform, "Back", "Back", onClick: () =>
        {
            GameEvents.PlayUISFX.Raise("UI_Back");
            back();
        }).RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(320, 96));
        ScreenBack.On(canvas.gameObject, back);
        SceneKit.Advice();
        SceneKit.Flow();
    }
}
