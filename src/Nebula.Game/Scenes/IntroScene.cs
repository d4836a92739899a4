/*
 * Builds the two scenes a new player passes through: the story, then the form for the commander's
 * name. Build creates the sound objects, lays out picture, text band and fade, and gives them to
 * IntroManager together with the localized lines and the name of the scene that follows.
 * BuildNameEntry lays out a text field, a message line and a confirm button, shared by
 * NameSceneController, which saves the name, and NameListener. Both methods only wire things up;
 * the running behaviour belongs to those components.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Intro;
using Nebula.Game.Shell.Localization;
using Nebula.Game.Shell.Profile;

namespace Nebula.Game.Scenes;

/// <summary>
/// "Intro": the story of the first start over drifting space, one line at a time, and "NameEntry": the new
/// commander's shown name.
/// </summary>
public static class IntroScene
{
    /// <summary>
    /// Sets how many text keys are read, intro.line0 to intro.line3. Pictures is a separate array
    /// that also holds four entries, and this constant does not size it, so a new line means
    /// looking at both as well as at the localized texts.
    /// </summary>
    public const int LineCount = 4;
    private static readonly string[] Pictures =
        { "Sprites/Backgrounds/Planets/0", "Sprites/Backgrounds/Planets/4", "Sprites/Backgrounds/Planets/2", "Sprites/UI/Logo" };

    public static void Build()
    {
        SceneKit.MainCamera(Color.black);
        SceneKit.Backdrop("Sprites/Backgrounds/stars");
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("SFXController").AddComponent<SFXController>();
        // An event reaches those already listening, so it is raised after the MusicManager has
        // been added.
        GameEvents.PlayMusic.Raise("Lobby");
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        var intro = canvas.gameObject.AddComponent<IntroManager>();

        var nebula = Ui.Image(root, "Nebula", "Sprites/UI/Glow", new Color(0.55f, 0.3f, 1f, 0.35f));
        nebula.RT().Place(Ui.Center, Ui.V(0, 120), Ui.V(1500, 900));
        nebula.gameObject.AddComponent<UIScaleAnimation>()._time = 6f;
        var picture = Ui.Image(root, "Picture", Pictures[0]);
        picture.preserveAspect = true;
        picture.RT().Place(Ui.Center, Ui.V(0, 150), Ui.V(560, 560));
        var drift = picture.gameObject.AddComponent<FloatingAnimation>();
        drift._animationTime = 5f;
        drift._offset = 24f;
        intro._picture = picture;
        // The sprites are fetched together while the scene is built, so a change of picture needs
        // no lookup by path later. The image above already shows entry 0.
        intro._pictures = Pictures.Select(p => Ui.Sprite(p)).ToArray();

        var band = Ui.Image(root, "Band", Theme.PanelDark, new Color(1, 1, 1, 0.9f), sliced: true);
        band.RT().Place(Ui.Bottom, Ui.V(0, 90), Ui.V(1500, 280));
        var line = Ui.Text(band.transform, "Line", "", 40, new Color(1, 1, 1, 0), style: FontStyle.Normal, outline: 3);
        line.RT().Fill(60, 60, 30, 60);
        var tap = Ui.Text(band.transform, "TapHint", LocalizationController.Text("intro.tap"), 28, Theme.Cyan, style: FontStyle.Italic, outline: 2);
        tap.RT().Place(Ui.Bottom, Ui.V(0, 14), Ui.V(600, 40));
        tap.gameObject.AddComponent<Blink>()._text = tap;
        var skip = Ui.Button(root, "Skip", LocalizationController.Text("intro.skip"), ButtonStyle.Primary, intro.Skip, 32);
        skip.RT().Place(Ui.TopRight, Ui.V(-40, -36), Ui.V(220, 84));

        // Made last under the root, so it draws over the picture, the band and the skip button. It
        // starts opaque, which means the scene opens on black until the fade image is made
        // transparent.
        var fade = Ui.Solid(root, "Fade", Color.black);
        fade.RT().Fill();

        intro.dialogs = Enumerable.Range(0, LineCount).Select(i => LocalizationController.Text("intro.line" + i)).ToArray();
        intro.dialogTx = line;
        // Both colours have alpha 0: white for the text, matching the colour the line was created
        // with, and black for the fade image.
        intro.alphaColor = new Color(1, 1, 1, 0);
        intro.alphaBlack = new Color(0, 0, 0, 0);
        intro.fadeImage = fade;
        intro._tapHint = tap.gameObject;
        intro._nextScene = SceneNames.NameEntry;
        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>
    /// Adds the same sound objects as the story scene but raises no music event, so this scene asks
    /// for no track of its own.
    /// </summary>
    public static void BuildNameEntry()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/KeyArt", new Color(0.55f, 0.6f, 0.8f, 1f));
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("SFXController").AddComponent<SFXController>();
        var canvas = Ui.Canvas("Canvas");
        var controller = canvas.gameObject.AddComponent<NameSceneController>();
        var panel = Ui.Panel(canvas.transform, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, -40), Ui.V(1100, 620));
        var w = panel.transform;
        Ui.Image(w, "Glow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.3f)).RT().Place(Ui.Top, Ui.V(0, 20), Ui.V(800, 220));
        Ui.Text(w, "Title", LocalizationController.Text("intro.title"), 60, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -40), Ui.V(1000, 80));
        Ui.Text(w, "Caption", LocalizationController.Text("intro.caption"), 30, Theme.TextDim, style: FontStyle.Italic, outline: 2).RT().Place(Ui.Top, Ui.V(0, -130), Ui.V(960, 90));
        var field = ProfileScene.Field(w, "Name", "profile.namehint", 40);
        // The limit comes from the name rules' own constant, so the field stops accepting
        // characters at the same length.
        field.characterLimit = PlayerNames.MaxLength;
        field.RT().Place(Ui.Center, Ui.V(0, 10), Ui.V(680, 110));
        var message = Ui.Text(w, "Message", "", 30, Theme.Danger, style: FontStyle.Bold, outline: 2);
        message.RT().Place(Ui.Center, Ui.V(0, -80), Ui.V(960, 50));
        var confirm = Ui.Button(w, "ConfirmButton", LocalizationController.Text("intro.confirm"), ButtonStyle.Premium, controller.SaveName, 40);
        confirm.RT().Place(Ui.Bottom, Ui.V(0, 44), Ui.V(400, 110));
        confirm.gameObject.AddComponent<AutoScale>()._scaleAmount = 0.04f;
        // Submitting from the field takes the same path as the confirm button. The submitted text
        // is dropped because SaveName takes no argument; the controller gets the field itself just
        // below.
        field.onSubmit.AddListener(_ => controller.SaveName());
        controller._input = field;
        controller._message = message;
        var listener = canvas.gameObject.AddComponent<NameListener>();
        listener._text = field;
        listener._button = confirm;
        listener._message = message;
        SceneKit.Advice();
        SceneKit.Flow();
    }
}
