/*
 * Builds the boot screen from code and connects it to the components that run it. Build lays out
 * the camera, backdrop, load bar and corner labels first, because the ConfigurationController
 * added afterwards receives those objects through its fields. The offline notice, version screen
 * and ban panel are created here too but start inactive, each under one root object that is enough
 * to show it. Nothing here advances the boot; this class only creates and connects.
 */
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell.Boot;

namespace Nebula.Game.Scenes;

/// <summary>The boot screen: key art, logo, the load bar across the lower third, id and version in the corners.</summary>
public static class ConfigurationScene
{
    /// <summary>The number of campaign stages the content holds (five worlds of twenty).</summary>
    public const int MaxStage = 100;

    /// <summary>
    /// The order matters: widgets first, then the components on the Boot object that point at them,
    /// and the scene flow last. A new widget that the controller drives must be created before the
    /// block that fills the controller's fields.
    /// </summary>
    public static void Build()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/KeyArt");

        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;

        Ui.Image(root, "Logo", "Sprites/UI/Logo").RT().Place(Ui.Top, Ui.V(0, -40), Ui.V(800, 300));

        var barBack = Ui.Image(root, "LoadBar", "Sprites/UI/LoadBar/Back", sliced: true);
        barBack.RT().Place(Ui.Bottom, Ui.V(0, 96), Ui.V(1200, 40));
        // The fill is a child of the bar's back, inset by 4 on each side, so a 1200 by 40 back
        // leaves 1192 by 32 for it. The Filled type is what makes fillAmount count: at 0 the bar
        // is empty, and at 0.5 its left or right half is drawn without the sprite being squeezed.
        var fill = Ui.Image(barBack.transform, "Fill", "Sprites/UI/LoadBar/Fill");
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.RT().Fill(4, 4, 4, 4);
        var loadingText = Ui.Text(root, "LoadingText", "Logging in...", 38, Theme.Text, style: FontStyle.Bold, outline: 3);
        loadingText.RT().Place(Ui.Bottom, Ui.V(0, 140), Ui.V(1200, 56));

        var clientId = Ui.Text(root, "ClientID", "", 24, Theme.TextDim, TextAnchor.LowerLeft, outline: 2);
        clientId.RT().Place(Ui.BottomLeft, Ui.V(28, 52), Ui.V(700, 32));
        var deviceId = Ui.Text(root, "DeviceID", "Device: ", 22, Theme.TextDim, TextAnchor.LowerLeft, outline: 2);
        deviceId.RT().Place(Ui.BottomLeft, Ui.V(28, 18), Ui.V(900, 30));
        Ui.Text(root, "Version", "V." + Application.version, 24, Theme.TextDim, TextAnchor.LowerRight, outline: 2)
            .RT().Place(Ui.BottomRight, Ui.V(-28, 18), Ui.V(400, 32));

        var offline = Ui.Panel(root, "Offline", Theme.PanelDark, blocksClicks: false);
        offline.RT().Place(Ui.TopRight, Ui.V(-24, -24), Ui.V(200, 56));
        Ui.Text(offline.transform, "Text", "Offline", 28, Theme.Gold, style: FontStyle.Bold).RT().Fill();
        offline.gameObject.SetActive(false);

        var (versionCanvas, requiredVersion, close) = VersionScreen(root);
        var ban = Ui.Panel(root, "BanCanvas");
        ban.RT().Fill();
        Ui.Text(ban.transform, "Text", "This device can no longer play.", 44, Theme.Danger, style: FontStyle.Bold).RT().Fill();
        ban.gameObject.SetActive(false);

        var boot = new GameObject("Boot");
        var updater = boot.AddComponent<SaveDataUpdater>();
        updater.MaxStage = MaxStage;
        var controller = boot.AddComponent<ConfigurationController>();
        controller._banCanvas = ban.gameObject;
        controller._versionCanvas = versionCanvas;
        controller._loadingBar = fill;
        // Maps load progress to bar length, quick at first and slower towards the end. The first
        // key pair climbs 0.62 in 0.55 of the time, a mean slope of about 1.13; the second climbs
        // the other 0.38 in 0.45, about 0.84. The ends stay at 0 and 1, so a finished load still
        // gives a full bar.
        controller._animCurve = new AnimationCurve(new Keyframe(0, 0, 0, 1.6f), new Keyframe(0.55f, 0.62f, 1.1f, 1.1f), new Keyframe(1, 1, 0.6f, 0));
        controller._loadingText = loadingText;
        controller._clientID = clientId;
        controller._deviceID = deviceId;
        controller._requiredVersion = requiredVersion;
        controller._offlineNotice = offline.gameObject;
        controller._saveDataUpdater = updater;
        // VersionScreen returns its button unconnected because the controller does not exist yet
        // when that screen is built.
        close.onClick.AddListener(controller.CloseGame);

        // Adds a DBManager only while the static reference is empty, so building this screen again
        // with one still registered does not create a second.
        if (DBManager.cDBManager == null) new GameObject("DBManager").AddComponent<DBManager>();
        // A quicker fade than the other screens': the boot has made the player wait long enough.
        SceneKit.Flow(fadeTime: 0.15f);
    }

    /// <summary>
    /// Returns the dimmed root, not the inner panel, so one SetActive shows or hides the shade, the
    /// texts and the button together. The shade fills the canvas and takes raycasts, which keeps
    /// clicks from the widgets behind it while it is up.
    /// </summary>
    private static (GameObject screen, Text required, Button close) VersionScreen(Transform root)
    {
        var dim = Ui.Solid(root, "VersionCanvas", new Color(0, 0, 0, 0.7f), raycast: true);
        dim.RT().Fill();
        var panel = Ui.Panel(dim.transform, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(980, 480));
        Ui.Text(panel.transform, "Title", "Update required", 56, Theme.Cyan, style: FontStyle.Bold, outline: 3)
            .RT().Place(Ui.Top, Ui.V(0, -40), Ui.V(900, 80));
        Ui.Text(panel.transform, "Body", "A newer version of Nebula Vanguard is out.\nPlease update to keep playing.", 34, Theme.Text)
            .RT().Place(Ui.Center, Ui.V(0, 30), Ui.V(900, 120));
        var required = Ui.Text(panel.transform, "RequiredVersion", "Required version: ", 30, Theme.Gold);
        required.RT().Place(Ui.Center, Ui.V(0, -60), Ui.V(900, 50));
        var close = Ui.Button(panel.transform, "Close", "Close game", ButtonStyle.Danger);
        close.RT().Place(Ui.Bottom, Ui.V(0, 36), Ui.V(360, 96));
        dim.gameObject.SetActive(false);
        return (dim.gameObject, required, close);
    }
}
