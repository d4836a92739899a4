/*
 * Builds the profile screen: a tab column, a stage for the hero figure, three tab panels and the
 * windows that open over them. Build adds one ProfileController to the canvas and passes it to the
 * builders, which store the texts, images and sliders it works with in its fields and bind buttons
 * to its methods. A SidePanelSelector gets the tabs and panels as two arrays matched by index, and
 * shows one panel at a time. The order of calls matters: the log-out window comes before the codes
 * panel that opens it, and the player panel creates the NameChanger that the rename window looks
 * up afterwards.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Localization;
using Nebula.Game.Shell.Lobby;
using Nebula.Game.Shell.Profile;

namespace Nebula.Game.Scenes;

/// <summary>
/// "Profile": the tabs down the left ("Player", "Settings", "Codes"), the highest hero standing in the middle, and
/// the open tab on the right; the rename, promo reward and log-out windows over it.
/// </summary>
public static class ProfileScene
{
    /// <summary>
    /// The popup windows share one canvas at this order, separate from the main canvas, so they do
    /// not have to be placed among the panels they cover.
    /// </summary>
    public const int PopupSortingOrder = 700;
    /// <summary>
    /// The order here is the tab index. TabNames, the icons in Tabs and the panels array in Build
    /// follow the same order, so adding or moving a tab means changing all four.
    /// </summary>
    private static readonly string[] TabKeys = { "profile.tab.player", "profile.tab.settings", "profile.tab.codes" };
    private static readonly string[] TabNames = { "PlayerTab", "SettingsTab", "CodesTab" };

    public static void Build()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/Lobby", new Color(0.75f, 0.8f, 1f, 1f));
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("SFXController").AddComponent<SFXController>();

        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        // Made before the panels, because their builders write into its fields and bind its
        // methods as click handlers.
        var controller = canvas.gameObject.AddComponent<ProfileController>();

        Header(root);
        var selector = canvas.gameObject.AddComponent<SidePanelSelector>();
        selector._isProfile = true;
        // The tab art is bright: the chosen tab shows it lit, the others dimmed.
        selector.selectedColor = Color.white;
        selector.defColor = new Color(0.32f, 0.38f, 0.62f, 1f);
        var tabs = Tabs(root, selector);

        // The stage the hero stands on, between the tabs and the panels: a glow that swings its colour, a ring
        // turning flat under the feet, and the figure floating a little.
        var stage = Ui.Rect(root, "Stage").Place(Ui.Center, Ui.V(-180, -40), Ui.V(600, 760));
        var glow = Ui.Image(stage, "Glow", "Sprites/UI/Glow", new Color(0.3f, 0.9f, 1f, 0.55f));
        glow.RT().Place(Ui.Bottom, Ui.V(0, -40), Ui.V(620, 260));
        var swing = glow.gameObject.AddComponent<AutoSpriteColor>();
        // Repeats the colour the glow is created with; change the two together, or the image and
        // its animation no longer share a starting colour.
        swing._c1 = new Color(0.3f, 0.9f, 1f, 0.55f);
        swing._c2 = new Color(0.75f, 0.4f, 1f, 0.55f);
        swing._duration = 1.8f;
        glow.gameObject.AddComponent<UIScaleAnimation>()._scaleAmount = 0.05f;
        var rays = Ui.Image(stage, "Rays", "Sprites/UI/Rays", new Color(0.45f, 0.8f, 1f, 0.16f));
        rays.RT().Place(Ui.Center, Ui.V(0, 60), Ui.V(760, 760));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 8);
        var ring = Ui.Image(stage, "Ring", "Sprites/UI/SpecialRing", new Color(0.4f, 0.95f, 1f, 0.55f));
        ring.RT().Place(Ui.Bottom, Ui.V(0, 20), Ui.V(440, 120));
        ring.gameObject.AddComponent<UIScaleAnimation>()._scaleAmount = 0.04f;
        // Created without a sprite; the controller receives the image and supplies the hero
        // picture. The aspect ratio is kept, so figures of different shapes are not stretched to
        // the square box.
        var figure = Ui.Image(stage, "HeroFigure", null);
        figure.preserveAspect = true;
        figure.RT().Place(Ui.Bottom, Ui.V(0, 70), Ui.V(560, 560));
        var bob = figure.gameObject.AddComponent<FloatingAnimation>();
        bob._animationTime = 2.4f;
        bob._offset = 14f;
        controller._figure = figure;

        var popups = Ui.Canvas("Popups", PopupSortingOrder);
        // Built first because CodesPanel binds its log-out button to this panel's Open method.
        var logOut = LogOutWindow(popups.transform);
        // Elements are built left to right and their positions must match the tabs: 0 player, 1
        // settings, 2 codes. PlayerPanel also creates the NameChanger needed by RenamePanel
        // further down.
        var panels = new[] { PlayerPanel(root, controller), SettingsPanel(root, controller), CodesPanel(root, controller, logOut) };
        // Starts at 1, leaving the player panel active to agree with the tab chosen below. The
        // panels share the same place on screen, so a second active one would lie over the first.
        for (var i = 1; i < panels.Length; i++) panels[i].SetActive(false);
        selector.panels = panels;
        selector.buttons = tabs;
        // Nothing shown yet, so the first tab is painted as chosen.
        selector.currentPanel = -1;
        // Must come after the panels, buttons and header text are assigned, since the selector
        // works on them.
        selector.RefreshSelectedPanel(0);

        // Has to follow PlayerPanel, which creates the NameChanger this looks up.
        RenamePanel(popups.transform, controller);
        PromoRewardWindow(popups.transform, controller);

        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>
    /// Makes a text from a localization key rather than from literal words. The text is looked up
    /// at once, so it is right from the start, and the key is also left on a UITextLocalization
    /// component so the text stays tied to its key. Use it for fixed captions; values filled in by
    /// the controller are made with Ui.Text, without a key.
    /// </summary>
    private static Text Label(Transform parent, string name, string key, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        FontStyle style = FontStyle.Bold, float outline = 3)
    {
        var t = Ui.Text(parent, name, LocalizationController.Text(key), size, color, align, style, outline);
        t.gameObject.AddComponent<UITextLocalization>().key = key;
        return t;
    }

    /// <summary>
    /// The back button is created with an empty caption and given a Label instead, because
    /// Ui.Button takes plain words and not a key. The other translated buttons of this screen are
    /// made the same way.
    /// </summary>
    private static void Header(Transform root)
    {
        var back = Ui.Button(root, "BackButton", "", ButtonStyle.Primary, () =>
        {
            // Raised before leaving, so the sound is requested while this screen is still the
            // current one.
            GameEvents.PlayUISFX.Raise("UI_Back");
            BackButtonManager.LeaveScreen();
        });
        back.RT().Place(Ui.TopLeft, Ui.V(40, -30), Ui.V(220, 90));
        Ui.Image(back.transform, "Icon", "Sprites/UI/Back").RT().Place(Ui.Left, Ui.V(16, 0), Ui.V(56, 56));
        // The left inset of 70 keeps the caption clear of the arrow, which takes up 16 to 72 apart
        // from its own margin.
        Label(back.transform, "Text", "common.back", 34, Color.white).RT().Fill(70, 10, 4, 4);
        Label(root, "Title", "lobby.profile", 72, Theme.Cyan, outline: 5).RT().Place(Ui.Top, Ui.V(0, -22), Ui.V(900, 96));
        // Theme.Cyan is taken apart only to give it an alpha of 0.6.
        Ui.Solid(root, "TitleLine", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.6f)).RT().Place(Ui.Top, Ui.V(0, -126), Ui.V(520, 3));
    }

    /// <summary>
    /// Returns the tab backgrounds in index order for the selector to tint, and as a side effect
    /// gives the selector the text that names the current tab.
    /// </summary>
    private static Image[] Tabs(Transform root, SidePanelSelector selector)
    {
        var column = Ui.Rect(root, "Tabs").Place(Ui.TopLeft, Ui.V(40, -180), Ui.V(380, 700));
        var header = Ui.Text(column, "Current", "", 30, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic, 2);
        header.RT().Place(Ui.TopLeft, Ui.V(8, 0), Ui.V(380, 40));
        selector._currentPanelText = header;
        var icons = new[] { "Sprites/UI/SideIcons/Profile", "Sprites/UI/SideIcons/Settings", "Sprites/UI/SideIcons/Inbox" };
        var tabs = new Image[TabKeys.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy for each pass: the lambda below would otherwise see the shared loop variable,
            // which is 3 once the loop ends, and every tab would ask for a panel that does not
            // exist.
            var index = i;
            var tab = Ui.Image(column, TabNames[i], "Sprites/UI/Tabs/Selected", sliced: true, raycast: true);
            // The first tab starts at 56, below the 40 high header. A step of 132 for tabs 116
            // high leaves 16 between them, and the third ends at 56 + 264 + 116 = 436, so the 700
            // high column has room for a fourth.
            tab.RT().Place(Ui.TopLeft, Ui.V(0, -56 - i * 132), Ui.V(380, 116));
            var b = tab.gameObject.AddComponent<Button>();
            // The button is added by hand to a plain image, so it has to be told which graphic it
            // belongs to.
            b.targetGraphic = tab;
            b.onClick.AddListener(() => selector.SelectPanel(index));
            tab.gameObject.AddComponent<UIButtonFeedback>();
            // The inset of 110 starts the text after the icon, which spans 18 to 98.
            Label(tab.transform, "Label", TabKeys[i], 36, Color.white, TextAnchor.MiddleLeft).RT().Fill(110, 10, 4, 4);
            Ui.Image(tab.transform, "Icon", icons[i]).RT().Place(Ui.Left, Ui.V(18, 0), Ui.V(80, 80));
            tabs[i] = tab;
        }
        return tabs;
    }

    /// <summary>
    /// Gives each tab panel the same corner, offset and size, so switching tabs changes the content
    /// and not the frame. It also means that only one of them should be active at a time.
    /// </summary>
    private static RectTransform PanelRoot(Transform root, string name)
    {
        var panel = Ui.Panel(root, name);
        panel.RT().Place(Ui.TopRight, Ui.V(-40, -160), Ui.V(860, 860));
        return panel.RT().Rect;
    }

    /// <summary>
    /// A caption on the left and a value on the right, 330 and 430 wide to fill the 760 of the row.
    /// The value starts empty; callers keep it in a controller field to be filled later. Rows are
    /// 70 high, so the y values -350 and -430 leave 10 between two of them.
    /// </summary>
    private static (Text caption, Text value) Row(RectTransform parent, string name, string key, float y)
    {
        var row = Ui.Rect(parent, name).Place(Ui.Top, Ui.V(0, y), Ui.V(760, 70));
        var caption = Label(row, "Caption", key, 32, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Normal, 2);
        caption.RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(330, 70));
        var value = Ui.Text(row, "Value", "", 38, Color.white, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        value.RT().Place(Ui.Right, Ui.V(0, 0), Ui.V(430, 70));
        Ui.Solid(row, "Line", new Color(1, 1, 1, 0.08f)).RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(760, 2));
        return (caption, value);
    }

    // ----- the card -----

    private static GameObject PlayerPanel(Transform root, ProfileController c)
    {
        var p = PanelRoot(root, "PlayerPanel");
        var frame = Ui.Image(p, "HeroFrame", "Sprites/UI/RarityBackgrounds/1").RT().Place(Ui.TopLeft, Ui.V(50, -50), Ui.V(230, 230));
        // Has no sprite yet; the controller gets it as the picture of the highest hero, with the
        // name text below. The inset of 10 leaves the rim of the rarity background visible.
        var picture = Ui.Image(frame.Rect, "HeroPicture", null);
        picture.preserveAspect = true;
        picture.RT().Fill(10, 10, 10, 10);
        c._maxHeroeImage = picture;
        Ui.Image(frame.Rect, "Frame", "Sprites/UI/Frames/2").RT().Fill();
        var heroName = Ui.Text(p, "HeroName", "", 30, Theme.Gold, style: FontStyle.Bold, outline: 3);
        heroName.RT().Place(Ui.TopLeft, Ui.V(40, -290), Ui.V(250, 44));
        c._maxHeroeName = heroName;

        var name = Ui.Text(p, "UserName", "", 46, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 4);
        name.RT().Place(Ui.TopLeft, Ui.V(320, -70), Ui.V(420, 64));
        // Lets a long name shrink from 46 down to 24 to fit the 420 wide box, beside the edit
        // button. The maximum repeats the size given at creation.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 24;
        name.resizeTextMaxSize = 46;
        c._userName = name;
        // No click action yet, because the NameChanger it opens is created at the end of this
        // method and bound there.
        var edit = Ui.Button(p, "RenameButton", "", ButtonStyle.Primary);
        edit.RT().Place(Ui.TopRight, Ui.V(-36, -66), Ui.V(150, 72));
        Label(edit.transform, "Text", "profile.edit", 30, Color.white).RT().Fill(6, 6, 4, 4);
        var level = Ui.Image(p, "LevelBadge", "Sprites/UI/Ranks/1").RT().Place(Ui.TopLeft, Ui.V(320, -150), Ui.V(84, 84));
        var levelText = Ui.Text(p, "Level", "", 40, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        levelText.RT().Place(Ui.TopLeft, Ui.V(420, -158), Ui.V(320, 64));
        c._playerLevel = levelText;
        level.Rect.gameObject.AddComponent<UIScaleAnimation>()._scaleAmount = 0.04f;

        // Only the value text is kept; the caption looks after itself through its localization
        // key.
        c._userPoints = Row(p, "Points", "profile.points", -350).value;
        c._campaign = Row(p, "Campaign", "profile.campaign", -430).value;

        var stats = Ui.Button(p, "StatisticsButton", "", ButtonStyle.Primary, c.OpenStatistics, 32);
        stats.RT().Place(Ui.Bottom, Ui.V(0, 170), Ui.V(520, 100));
        Label(stats.transform, "Text", "profile.statistics", 34, Color.white).RT().Fill(8, 8, 4, 4);
        var community = Ui.Button(p, "CommunityButton", "", ButtonStyle.Premium, c.OpenDiscord, 32);
        community.RT().Place(Ui.Bottom, Ui.V(0, 50), Ui.V(520, 100));
        Label(community.transform, "Text", "profile.community", 32, Theme.Outline, outline: 0).RT().Fill(8, 8, 4, 4);

        // Lives on an object of its own under this panel, while the window it controls is built
        // later on the popup canvas by RenamePanel. Until that has run its window fields are
        // unset, so opening it earlier would fail.
        var rename = new GameObject("NameChanger", p).AddComponent<NameChanger>();
        rename._profile = c;
        edit.onClick.AddListener(() => rename.SetPanel(true));
        return p.gameObject;
    }

    // ----- settings -----

    private static GameObject SettingsPanel(Transform root, ProfileController c)
    {
        var p = PanelRoot(root, "SettingsPanel");
        c._musicSlider = VolumeSlider(p, "Music", "profile.music", -60);
        c._sfxSlider = VolumeSlider(p, "Effects", "profile.sfx", -200);
        // Reports press and release on the effects slider, which the slider's value alone does not
        // tell. The controller uses the pair to start and end the sample sound around a drag.
        var trigger = c._sfxSlider.gameObject.AddComponent<EventTrigger>();
        trigger.onPointerDown.AddListener(_ => c.OnStartSfx());
        trigger.onPointerUp.AddListener(_ => c.OnEndSfx());
        var sample = new GameObject("SfxSample", p).AddComponent<AudioSource>();
        // Falls back to the tap sound when the laser clip cannot be loaded. If neither loads, the
        // clip is null and the source has nothing to play.
        sample.clip = Resources.Load<AudioClip>("Audio/Vezo/SFX_Laser") ?? Resources.Load<AudioClip>("Audio/UI/UI_Tap");
        // Looped so it can last as long as the slider is held, and at volume 0 so that it stays
        // silent until the volume is raised.
        sample.loop = true;
        sample.volume = 0;
        // Sends the sample through the effects mixer group, so it is heard under the setting being
        // adjusted rather than at a level of its own.
        sample.outputAudioMixerGroup = GameAudio.SfxGroup;
        c._sfxSample = sample;

        // Both sprites are kept on the controller, which needs them to repaint the display and
        // VSync switches when their state changes.
        c._switchOn = Ui.Sprite("Sprites/UI/Switch/On");
        c._switchOff = Ui.Sprite("Sprites/UI/Switch/Off");
        (c._fullscreenSwitch, c._fullscreenText) = Toggle(p, "Display", "profile.display", -350, c.ToggleFullscreen);
        (c._vsyncSwitch, c._vsyncText) = Toggle(p, "VSync", "profile.vsync", -450, c.ToggleVSync);

        var lang = Ui.Rect(p, "Language").Place(Ui.Top, Ui.V(0, -560), Ui.V(760, 90));
        Label(lang, "Caption", "profile.language", 32, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Normal, 2).RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(300, 80));
        var english = Ui.Button(lang, "English", "English", ButtonStyle.Primary, () => c.SetLanguage((int)LocalizationController.Language.english), 30);
        english.RT().Place(Ui.Right, Ui.V(-230, 0), Ui.V(210, 80));
        var spanish = Ui.Button(lang, "Spanish", "Español", ButtonStyle.Primary, () => c.SetLanguage((int)LocalizationController.Language.spanish), 30);
        spanish.RT().Place(Ui.Right, Ui.V(0, 0), Ui.V(210, 80));
        // Indexed by the language's enum value, not by the order on screen, so the controller can
        // find a button from the current language. This holds only while english and spanish have
        // the values 0 and 1; a third language needs a longer array, or storing its button throws.
        var buttons = new Image[2];
        buttons[(int)LocalizationController.Language.english] = english.image!;
        buttons[(int)LocalizationController.Language.spanish] = spanish.image!;
        c._languageButtons = buttons;
        Label(p, "Hint", "profile.hint", 26, Theme.TextDim, style: FontStyle.Italic, outline: 0).RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(760, 60));
        return p.gameObject;
    }

    /// <summary>
    /// Nests the slider as track, fill and handle. The fill and the handle each sit in an area of
    /// their own, inset from the track, so the fill stays 4 inside the rim on every side. The value
    /// runs from 0 to 1, and the controller, which receives the slider, must convert to and from
    /// any other scale.
    /// </summary>
    private static Slider VolumeSlider(RectTransform parent, string name, string key, float y)
    {
        var row = Ui.Rect(parent, name).Place(Ui.Top, Ui.V(0, y), Ui.V(760, 120));
        Label(row, "Caption", key, 32, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Normal, 2).RT().Place(Ui.TopLeft, Ui.V(0, 0), Ui.V(500, 50));
        var track = Ui.Image(row, "Slider", "Sprites/UI/Bars/Back", sliced: true, raycast: true);
        track.RT().Place(Ui.BottomLeft, Ui.V(0, 16), Ui.V(760, 34));
        var fillArea = Ui.Rect(track.transform, "FillArea").Fill(4, 4, 4, 4);
        var fill = Ui.Image(fillArea, "Fill", "Sprites/UI/Bars/Fill", Theme.Cyan, sliced: true);
        fill.RT().Fill();
        var handleArea = Ui.Rect(track.transform, "HandleArea").Fill(4, 4, 0, 0);
        var handle = Ui.Image(handleArea, "Handle", "Sprites/UI/Joystick/Knob");
        // The handle stretches with its area's height (34): 30 more makes it round.
        handle.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(64, 30));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fill.RT().Rect;
        slider.handleRect = handle.RT().Rect;
        slider.minValue = 0;
        slider.maxValue = 1;
        return slider;
    }

    /// <summary>
    /// A settings row with a state text and a switch. It returns both without setting them to the
    /// real state: the switch is drawn as off and the text is empty until the controller paints
    /// them. The click only calls the given action and does not turn the switch by itself.
    /// </summary>
    private static (Image, Text) Toggle(RectTransform parent, string name, string key, float y, Action onClick)
    {
        var row = Ui.Rect(parent, name).Place(Ui.Top, Ui.V(0, y), Ui.V(760, 90));
        Label(row, "Caption", key, 32, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Normal, 2).RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(300, 80));
        var state = Ui.Text(row, "State", "", 32, Color.white, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        // Shifted left by 190 to clear the 160 wide switch and leave 30 between them.
        state.RT().Place(Ui.Right, Ui.V(-190, 0), Ui.V(260, 80));
        var sw = Ui.IconButton(row, "Switch", "Sprites/UI/Switch/Off", onClick);
        sw.RT().Place(Ui.Right, Ui.V(0, 0), Ui.V(160, 80));
        sw.gameObject.AddComponent<UIButtonFeedback>();
        // The switch's image is returned rather than its button, because changing state means
        // swapping that image's sprite.
        return (sw.image!, state);
    }

    // ----- codes -----

    private static GameObject CodesPanel(Transform root, ProfileController c, LogOutPanel logout)
    {
        var p = PanelRoot(root, "CodesPanel");
        Label(p, "CodeTitle", "inbox.code", 40, Theme.Cyan, outline: 3).RT().Place(Ui.Top, Ui.V(0, -50), Ui.V(760, 60));
        var field = Field(p, "CodeField", "profile.codehint", 32);
        // Field and button share one line: the field spans -370 to 130 around the panel's middle
        // and the button 155 to 385, a gap of 25.
        field.RT().Place(Ui.Top, Ui.V(-120, -140), Ui.V(500, 96));
        // Passes on each edit, while submitting the field and pressing the button both go to
        // ClaimCode. A change to how codes are claimed therefore belongs in that method, where
        // both ways in meet.
        field.onValueChanged.AddListener(c.OnCode);
        field.onSubmit.AddListener(_ => c.ClaimCode());
        c._codeField = field;
        var claim = Ui.Button(p, "ClaimButton", "", ButtonStyle.Premium, c.ClaimCode);
        claim.RT().Place(Ui.Top, Ui.V(270, -140), Ui.V(230, 96));
        Label(claim.transform, "Text", "inbox.redeem", 34, Theme.Outline, outline: 0).RT().Fill(6, 6, 4, 4);
        // Starts empty and is stored as _debugCode, yet it is the visible line under the field
        // where the result of a code is shown.
        var result = Ui.Text(p, "CodeResult", "", 30, Theme.Gold, style: FontStyle.Bold, outline: 2);
        result.RT().Place(Ui.Top, Ui.V(0, -256), Ui.V(780, 50));
        c._debugCode = result;
        // A refused code nudges the field.
        var nudge = field.gameObject.AddComponent<UIMoveFeedback>();
        // Points the movement at the field's own rectangle, so the box with its text and hint
        // moves while the button beside it stays.
        nudge.rectTransform = field.RT().Rect;
        c._codeNudge = nudge;

        Ui.Solid(p, "Line", new Color(1, 1, 1, 0.12f)).RT().Place(Ui.Top, Ui.V(0, -330), Ui.V(760, 2));
        Label(p, "AccountTitle", "profile.account", 40, Theme.Cyan, outline: 3).RT().Place(Ui.Top, Ui.V(0, -380), Ui.V(760, 60));
        Label(p, "AccountText", "profile.accounthint", 28, Theme.TextDim, style: FontStyle.Normal, outline: 0).RT().Place(Ui.Top, Ui.V(0, -470), Ui.V(760, 110));
        // The trailing underscore is there because out is a C# keyword. The button only opens the
        // confirmation window; the log-out itself starts from that window's confirm button.
        var out_ = Ui.Button(p, "LogOutButton", "", ButtonStyle.Danger, logout.Open);
        out_.RT().Place(Ui.Bottom, Ui.V(0, 60), Ui.V(420, 100));
        Label(out_.transform, "Text", "profile.logout", 34, Color.white).RT().Fill(6, 6, 4, 4);
        return p.gameObject;
    }

    /// <summary>
    /// Builds a text box for the code and rename fields. The size is that of the hint; typed text
    /// is 6 larger, so 32 gives 38. Text and hint use the same insets, so typing begins where the
    /// hint stood. The hint is a Label and follows its localization key, while the typed text has
    /// no key that could overwrite it.
    /// </summary>
    internal static InputField Field(Transform parent, string name, string hintKey, int size)
    {
        var box = Ui.Image(parent, name, Theme.PanelDark, sliced: true, raycast: true);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var text = Ui.Text(box.transform, "Text", "", size + 6, Theme.Text);
        text.RT().Fill(20, 20, 6, 6);
        var hint = Label(box.transform, "Placeholder", hintKey, size, Theme.TextDim, style: FontStyle.Italic, outline: 0);
        hint.RT().Fill(20, 20, 6, 6);
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    // ----- windows -----

    private static (RectTransform window, GameObject dim) Window(Transform parent, string name, Vector2 size)
    {
        // The dim is the root of the window and takes raycasts over the whole screen, so the
        // panels behind get no clicks while it is open. Callers fill the inner panel, but must
        // show, hide and register the dim, or the darkening would stay behind.
        var dim = Ui.Solid(parent, name, new Color(0.01f, 0.02f, 0.08f, 0.75f), raycast: true);
        dim.RT().Fill();
        var w = Ui.Panel(dim.transform, "Window");
        w.RT().Place(Ui.Center, Ui.V(0, 0), size);
        return (w.RT().Rect, dim.gameObject);
    }

    /// <summary>
    /// Builds the rename window and hands its parts to the NameChanger that PlayerPanel made. The
    /// logic stays in that component; this method only creates the controls, binds them and leaves
    /// the window hidden.
    /// </summary>
    private static void RenamePanel(Transform parent, ProfileController c)
    {
        // Searches the scene instead of taking a parameter, and includes inactive objects because
        // the changer sits under a tab panel that can be switched off. The exclamation mark only
        // quiets the compiler: if PlayerPanel has not run, the result is null and building the
        // window fails.
        var changer = EngineObject.FindObjectOfType<NameChanger>(includeInactive: true)!;
        var (w, dim) = Window(parent, "RenamePanel", Ui.V(980, 640));
        Label(w, "Title", "profile.rename", 54, Theme.Cyan, outline: 4).RT().Place(Ui.Top, Ui.V(0, -36), Ui.V(900, 70));
        var current = Ui.Text(w, "CurrentName", "", 36, Color.white, style: FontStyle.Bold, outline: 3);
        current.RT().Place(Ui.Top, Ui.V(0, -120), Ui.V(860, 56));
        var field = Field(w, "NameField", "profile.namehint", 34);
        // The box accepts four characters more than a name may have, so it does not enforce the
        // limit by itself. The length still has to be checked by the changer, which sees each edit
        // and has the message line to report on.
        field.characterLimit = PlayerNames.MaxLength + 4;
        field.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(640, 100));
        field.onValueChanged.AddListener(changer.OnChangeInput);
        var message = Ui.Text(w, "Message", "", 28, Theme.Danger, style: FontStyle.Bold, outline: 2);
        message.RT().Place(Ui.Center, Ui.V(0, -40), Ui.V(860, 44));
        var price = Ui.Rect(w, "Price").Place(Ui.Center, Ui.V(0, -100), Ui.V(300, 64));
        Ui.Image(price, "Icon", "Sprites/Economy/gem").RT().Place(Ui.Left, Ui.V(60, 0), Ui.V(60, 60));
        // The 0 only fills the space; the changer gets this text as _priceText to write the real
        // price.
        var priceText = Ui.Text(price, "Amount", "0", 40, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        priceText.RT().Place(Ui.Left, Ui.V(130, 0), Ui.V(160, 60));
        var confirm = Ui.Button(w, "ConfirmButton", "", ButtonStyle.Premium, changer.ConfirmChange);
        confirm.RT().Place(Ui.Bottom, Ui.V(-200, 40), Ui.V(340, 100));
        Label(confirm.transform, "Text", "intro.confirm", 36, Theme.Outline, outline: 0).RT().Fill(6, 6, 4, 4);
        var cancel = Ui.Button(w, "CancelButton", "", ButtonStyle.Primary, () => changer.SetPanel(false));
        cancel.RT().Place(Ui.Bottom, Ui.V(200, 40), Ui.V(340, 100));
        Label(cancel.transform, "Text", "common.cancel", 36, Color.white).RT().Fill(6, 6, 4, 4);
        changer._canvas = dim;
        changer._currentNameText = current;
        changer._inputText = field;
        changer._priceText = priceText;
        changer._confirmButton = confirm;
        changer._message = message;
        // Back does the same as the cancel button: both go through SetPanel(false), so closing has
        // one path.
        BackTarget.On(dim, () => changer.SetPanel(false));
        // Hidden last, after its parts are built and handed over. The changer opens it again
        // through _canvas.
        dim.SetActive(false);
    }

    /// <summary>
    /// Shows what a redeemed code gave. Unlike the NameChanger, its manager sits on the dim itself
    /// and so becomes inactive together with the window; the controller keeps a direct reference in
    /// _promoReward and does not have to search for it.
    /// </summary>
    private static void PromoRewardWindow(Transform parent, ProfileController c)
    {
        var (w, dim) = Window(parent, "PromoReward", Ui.V(1240, 620));
        var manager = dim.AddComponent<PromoRewardManager>();
        // The rays are 1100 high in a window of 620, so they spread past its top and bottom edges
        // as they turn.
        Ui.Image(w, "Rays", "Sprites/UI/Rays", new Color(1f, 0.85f, 0.3f, 0.22f)).RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(1100, 1100))
            .Rect.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 10);
        Label(w, "Title", "profile.coderewards", 60, Theme.Gold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -34), Ui.V(1000, 80));
        manager._rewardItems = Slots(w);
        var ok = Ui.Button(w, "CloseButton", "", ButtonStyle.Primary, manager.Close, 40);
        ok.RT().Place(Ui.Bottom, Ui.V(0, 36), Ui.V(340, 100));
        Label(ok.transform, "Text", "common.ok", 40, Color.white).RT().Fill(6, 6, 4, 4);
        manager._rewardCanvas = dim;
        c._promoReward = manager;
        BackTarget.On(dim, manager.Close);
        dim.SetActive(false);
    }

    /// <summary>The reward slots of the code and community windows, centred in a row.</summary>
    internal static Economy.RewardItem?[] Slots(RectTransform window)
    {
        // Room for six slots of 156 and five gaps of 22, 1046 in all, which fits the 1240 wide
        // reward window. The 22 must equal the layout's spacing and the 6 the array length below.
        var row = Ui.Rect(window, "Slots").Place(Ui.Center, Ui.V(0, 20), Ui.V(6 * 156 + 5 * 22, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 22;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var slots = new Economy.RewardItem?[6];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = RewardPanelBuilder.RewardSlot(row, "Slot" + i);
            // Marks the slot as holding a custom reward. It is hidden next, so an unused slot
            // never shows as an empty frame; whoever fills a slot must also activate it.
            slot._customReward = true;
            slot.gameObject.SetActive(false);
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>
    /// Builds the confirmation window and returns its panel, so that CodesPanel can bind its button
    /// to Open. The body text is empty here, leaving the wording to the panel.
    /// </summary>
    private static LogOutPanel LogOutWindow(Transform parent)
    {
        var (w, dim) = Window(parent, "LogOutPanel", Ui.V(1000, 520));
        var panel = dim.AddComponent<LogOutPanel>();
        Label(w, "Title", "profile.logout", 54, Theme.Danger, outline: 4).RT().Place(Ui.Top, Ui.V(0, -36), Ui.V(900, 70));
        var body = Ui.Text(w, "Body", "", 34, Theme.Text);
        body.RT().Place(Ui.Center, Ui.V(0, 30), Ui.V(880, 180));
        var spinner = Ui.Image(w, "Spinner", "Sprites/UI/SpecialRing", Theme.Cyan);
        spinner.RT().Place(Ui.Center, Ui.V(0, -80), Ui.V(70, 70));
        // A negative rate turns it the opposite way to the rays on this screen, and much faster,
        // so it reads as progress rather than decoration.
        spinner.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, -240);
        // Uses plain words and no Label, unlike the cancel button. Its text is handed to the panel
        // as _confirmLabel, and a localization component on it would be a second owner of the same
        // text.
        var confirm = Ui.Button(w, "ConfirmButton", "Log out", ButtonStyle.Danger, panel.Confirm, 34);
        confirm.RT().Place(Ui.Bottom, Ui.V(-200, 40), Ui.V(360, 100));
        var cancel = Ui.Button(w, "CancelButton", "", ButtonStyle.Primary, panel.Close);
        cancel.RT().Place(Ui.Bottom, Ui.V(200, 40), Ui.V(360, 100));
        Label(cancel.transform, "Text", "common.cancel", 34, Color.white).RT().Fill(6, 6, 4, 4);
        panel._panel = dim;
        panel._body = body;
        panel._confirm = confirm;
        panel._confirmLabel = confirm.GetComponentInChildren<Text>();
        // Passed as a whole object so the panel can switch it on and off. It is not hidden here by
        // itself, only along with the window.
        panel._spinner = spinner.gameObject;
        BackTarget.On(dim, panel.Close);
        dim.SetActive(false);
        return panel;
    }
}
