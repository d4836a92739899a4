/*
 * Creates the battle screen's widgets and wires them to the components that run them. Build makes
 * the floating bars, then the combat canvas, then the pause panel, and that order matters because
 * the panel takes references to combat widgets. Bind must follow, to give the timer and the pause
 * controller their data source. Bar and Portrait are shared builders, used for both the combat
 * view and the pause panel. The public fields are the handles through which other code reaches the
 * finished widgets.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Scenes;
using static Nebula.Game.Scenes.Ui;

namespace Nebula.Game.Battle.Hud;

/// <summary>
/// The battle screen's interface, built in code for the "Battle" scenes: the floating bars and their pools, the
/// portraits with side bars (top-left), the timer and the current-enemy bar (top-centre), pause (top-right), the
/// joystick (bottom-left), the special buttons and the auto switch (bottom-right), and the pause panel.
/// </summary>
public sealed class BattleHud
{
    public static readonly Color HeroGreen = Color.FromHtml("#3BFF8A");
    public static readonly Color HeroRed = Color.FromHtml("#FF3B5C");
    public static readonly Color EnemyRed = Color.FromHtml("#FF4A5C");
    /// <summary>How far down the top strip (portraits, clock, current-enemy bar) reaches, in layout units.</summary>
    public const float TopStripHeight = 192f;

    /// <summary>
    /// The null! fields from here on hold nothing until Build has run, so take an instance from
    /// Build instead of constructing one.
    /// </summary>
    public Canvas barsCanvas = null!;
    public Canvas combatCanvas = null!;
    public Canvas pauseCanvas = null!;
    public EnemyHpBarsManager enemyBars = null!;
    public PlayerHpBarsManager playerBars = null!;
    /// <summary>The fill images of the hero bars that float over the figures, by slot.</summary>
    public Image[] gameHpBars = Array.Empty<Image>();
    public CharacterPortrait[] portraits = Array.Empty<CharacterPortrait>();
    /// <summary>
    /// These are the invisible fill images, not the coloured layers: set fillAmount here and
    /// BarFillMirror copies it to the visible child.
    /// </summary>
    public Image[] sideHpBars = Array.Empty<Image>();
    /// <summary>
    /// Holds three entries whatever the number of hero slots, unlike portraits, which has one per
    /// slot.
    /// </summary>
    public CharacterPortrait[] pausePortraits = Array.Empty<CharacterPortrait>();
    public Text timerText = null!;
    public RemainingTimeListener timer = null!;
    public CurrentEnemyHpBar currentEnemyBar = null!;
    public Button pauseButton = null!;
    public PauseBattleController pause = null!;
    public Button resumeButton = null!;
    public Button leaveButton = null!;
    public Joystick joystick = null!;
    public SpecialButtonView[] specials = Array.Empty<SpecialButtonView>();
    public Button autoButton = null!;
    public Text autoText = null!;
    public GameObject autoIcon = null!;
    public GameObject manualIcon = null!;

    /// <summary>Builds the interface. <paramref name="heroSlots"/> portraits and hero bars (3, or up to 5 in a crisis).</summary>
    public static BattleHud Build(int heroSlots = 3, int enemyBarCount = 24)
    {
        var hud = new BattleHud();
        hud.BuildBars(heroSlots, enemyBarCount);
        hud.BuildCombat(heroSlots);
        // Has to come last: it reads joystick, combatCanvas, sideHpBars, timerText, pauseButton,
        // autoButton and specials, which BuildCombat fills.
        hud.BuildPause();
        return hud;
    }

    /// <summary>Connects the displays that read the battle controller.</summary>
    public void Bind(IBattleHudSource source)
    {
        // Build leaves both references unset, so Bind belongs before these displays need battle
        // data.
        timer._battleController = source;
        pause._battleController = source;
    }

    private void BuildBars(int heroSlots, int enemyBarCount)
    {
        barsCanvas = Canvas("HpBars", 0);
        enemyBars = barsCanvas.gameObject.AddComponent<EnemyHpBarsManager>();
        // The whole stock is made up front and starts inactive. An enemy asks the manager for a
        // bar on entry and hands it back on destruction, so enemyBarCount is the number provided
        // for enemies alive together.
        for (var i = 0; i < enemyBarCount; i++)
        {
            var bar = FloatingBar(barsCanvas.transform, "EnemyBar" + i, V(130, 14), EnemyRed, false);
            enemyBars.availableBars.Add(bar.gameObject);
        }
        playerBars = barsCanvas.gameObject.AddComponent<PlayerHpBarsManager>();
        playerBars.playerHpBars = new GameObject[heroSlots];
        gameHpBars = new Image[heroSlots];
        for (var i = 0; i < heroSlots; i++)
        {
            var bar = FloatingBar(barsCanvas.transform, "HeroBar" + i, V(120, 14), HeroGreen, true);
            playerBars.playerHpBars[i] = bar.gameObject;
            // Relies on Bar making the fill the first child of the back; another child placed
            // before it would be picked up here instead.
            gameHpBars[i] = bar.transform.GetChild(0).GetComponent<Image>()!;
        }
    }

    /// <summary>A bar: back, an invisible fill image that holds the amount, and its coloured layer.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, Color color, bool vertical = false)
    {
        var back = Image(parent, name, "Sprites/UI/Bars/Back", sliced: !vertical);
        back.RT().Place(Center, Vector2.Zero, size);
        // Clear in colour, because it carries the amount and is not meant to be seen. The tinted
        // child created below shows that amount on screen.
        var fill = Image(back.transform, "Fill", "Sprites/UI/Bars/Fill", Color.clear);
        fill.type = Engine.UI.Image.Type.Filled;
        fill.fillMethod = vertical ? Engine.UI.Image.FillMethod.Vertical : Engine.UI.Image.FillMethod.Horizontal;
        ((RectTransform)fill.transform).Fill(2, 2, 2, 2);
        var layer = Image(fill.transform, "Color", "Sprites/UI/Bars/Fill", color);
        layer.type = Engine.UI.Image.Type.Filled;
        // Must match the parent's fill direction, since the mirror copies the amount but not the
        // method.
        layer.fillMethod = fill.fillMethod;
        ((RectTransform)layer.transform).Fill();
        // Added once the layer sits directly under the fill, because the mirror's Awake looks for
        // its source image on the parent. It copies again in each LateUpdate, so changes made
        // during Update show in the same frame.
        layer.gameObject.AddComponent<BarFillMirror>();
        // Returns the fill and not the root, so callers that want to place or hide the whole bar
        // go through transform.parent.
        return fill;
    }

    private static HpBarInstance FloatingBar(Transform parent, string name, Vector2 size, Color color, bool isPlayer)
    {
        var fill = Bar(parent, name, size, color);
        var root = fill.transform.parent!;
        var inst = root.gameObject.AddComponent<HpBarInstance>();
        inst._isPlayer = isPlayer;
        inst._red = HeroRed;
        inst._green = HeroGreen;
        ((RectTransform)root).pivot = new Vector2(0.5f, 0f);
        // Starts hidden, so bars not yet tied to a figure do not show on the canvas.
        root.gameObject.SetActive(false);
        return inst;
    }

    private void BuildCombat(int heroSlots)
    {
        combatCanvas = Canvas("Combat", 10);
        var c = combatCanvas.transform;

        // Top-left: portraits with a health bar at each one's side.
        portraits = new CharacterPortrait[heroSlots];
        sideHpBars = new Image[heroSlots];
        for (var i = 0; i < heroSlots; i++)
        {
            // Slots step by 168 and are 150 wide, which leaves 18 between them: the first three
            // start at X 28, 196 and 364.
            var slot = Rect(c, "Hero" + i).Place(TopLeft, V(28 + i * 168, -24), V(150, 150));
            portraits[i] = Portrait(slot, "Portrait", 126, showStars: true);
            ((RectTransform)portraits[i].transform).Place(Left, V(0, 0), V(126, 126));
            // The 126 portrait on the left and this 16 wide bar on the right use 142 of the slot's
            // 150, leaving 8 between them.
            var bar = Bar(slot, "SideBar", V(16, 126), HeroGreen, vertical: true);
            ((RectTransform)bar.transform.parent!).Place(Right, V(0, 0), V(16, 126), new Vector2(1, 0.5f));
            sideHpBars[i] = bar;
        }

        // Top-centre: the clock and the bar of the enemy hit last.
        var clockPanel = Panel(c, "Clock", blocksClicks: false);
        clockPanel.RT().Place(Top, V(0, -18), V(230, 84));
        timerText = Text(clockPanel.transform, "Time", "00:00", 54, Theme.Text, style: FontStyle.Bold, outline: 3);
        ((RectTransform)timerText.transform).Fill();
        // The listener shares an object with the text it writes to; its battle source arrives
        // later, in Bind.
        timer = timerText.gameObject.AddComponent<RemainingTimeListener>();
        timer._remainingTxt = timerText;

        // The clock reaches down to 18 + 84 = 102, so this starts 12 below it and ends at 114 + 74
        // = 188, inside the 192 of TopStripHeight. Moving either one means checking that constant.
        var enemyHolder = Rect(c, "CurrentEnemy").Place(Top, V(0, -114), V(620, 74));
        currentEnemyBar = enemyHolder.gameObject.AddComponent<CurrentEnemyHpBar>();
        // The panel is a child of the object that carries CurrentEnemyHpBar, so hiding the panel
        // does not deactivate the component.
        var holder = Panel(enemyHolder, "Holder", blocksClicks: false);
        ((RectTransform)holder.transform).Fill();
        var element = Image(holder.transform, "Element", null);
        element.preserveAspect = true;
        element.RT().Place(Left, V(8, 0), V(58, 58));
        var name = Text(holder.transform, "Name", "", 26, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2);
        name.RT().Place(TopLeft, V(76, -6), V(340, 32));
        var amount = Text(holder.transform, "Amount", "", 22, Theme.TextDim, TextAnchor.MiddleRight, FontStyle.Bold, 2);
        amount.RT().Place(TopRight, V(-14, -6), V(200, 32));
        // The placement on the next line overrides this width with 526. The inner images are
        // stretched to the back, so they follow the final size.
        var enemyFill = Bar(holder.transform, "Bar", V(520, 20), EnemyRed);
        ((RectTransform)enemyFill.transform.parent!).Place(BottomLeft, V(78, 10), V(526, 20));
        currentEnemyBar._holder = holder.gameObject;
        currentEnemyBar._nameText = name;
        currentEnemyBar._hpAmountText = amount;
        currentEnemyBar._hpBarFill = enemyFill;
        currentEnemyBar._element = element;
        // Position n holds icon n, for 0 to 4, so the array order must stay in step with the
        // numbered icon assets.
        currentEnemyBar._elements = Enumerable.Range(0, 5).Select(e => Sprite(CharacterPortrait.ElementIconsPath + e)).ToArray();

        // Top-right: pause.
        pauseButton = IconButton(c, "PauseButton", "Sprites/UI/Pause");
        pauseButton.RT().Place(TopRight, V(-28, -24), V(96, 96));

        // Bottom-left: the joystick.
        var stick = Image(c, "Joystick", "Sprites/UI/Joystick/Base", new Color(1, 1, 1, 0.8f), raycast: true);
        stick.RT().Place(BottomLeft, V(70, 60), V(260, 260));
        var knob = Image(stick.transform, "Knob", "Sprites/UI/Joystick/Knob");
        knob.RT().Place(Center, Vector2.Zero, V(124, 124));
        // Sits on the base image, which accepts raycasts, while the knob is handed over as the
        // part to move.
        joystick = stick.gameObject.AddComponent<Joystick>();
        joystick.handle = (RectTransform)knob.transform;

        // Bottom-right: three special buttons with charge rings, and the auto switch beside them.
        specials = new SpecialButtonView[3];
        for (var i = 0; i < 3; i++)
        {
            var view = new SpecialButtonView();
            var img = Image(c, "Special" + i, "Sprites/UI/SpecialButton", raycast: true);
            // Counts from the right edge: buttons 0, 1 and 2 sit at X -392, -216 and -40. Each is
            // 150 wide in a step of 176, so 26 stays free between neighbours.
            img.RT().Place(BottomRight, V(-40 - (2 - i) * 176, 48), V(150, 150));
            view.root = img.gameObject;
            view.button = img.gameObject.AddComponent<Button>();
            view.button.targetGraphic = img;
            view.icon = Image(img.transform, "Icon", "Sprites/SpecialIcons/" + i);
            view.icon.preserveAspect = true;
            view.icon.RT().Place(Center, Vector2.Zero, V(104, 104));
            view.ring = Image(img.transform, "Ring", "Sprites/UI/SpecialRing");
            view.ring.type = Engine.UI.Image.Type.Filled;
            view.ring.fillMethod = Engine.UI.Image.FillMethod.Radial360;
            view.ring.fillOrigin = 2;
            // The ring is 26 wider than its button and exactly as wide as the step, so
            // neighbouring rings touch without overlapping. A larger ring needs a larger step in
            // the button placement too.
            view.ring.RT().Place(Center, Vector2.Zero, V(176, 176));
            var badge = Solid(img.transform, "UsesBack", new Color(0.04f, 0.06f, 0.19f, 0.9f));
            badge.RT().Place(Bottom, V(0, -16), V(84, 36));
            view.uses = Text(badge.transform, "Uses", "", 26, Theme.Text, style: FontStyle.Bold, outline: 2);
            ((RectTransform)view.uses.transform).Fill();
            badge.gameObject.SetActive(false); // until the special's stock is known
            // An empty ring is the starting state; the view's ring field is the handle for filling
            // it.
            view.ring.fillAmount = 0f;
            specials[i] = view;
        }
        var auto = Image(c, "AutoSwitch", "Sprites/UI/Switch/Off", raycast: true);
        // Comes to X -578. The leftmost special button ends at -542 and its ring at -555, so the
        // switch clears the ring by 23.
        auto.RT().Place(BottomRight, V(-40 - 3 * 176 - 10, 80), V(128, 64));
        autoButton = auto.gameObject.AddComponent<Button>();
        autoButton.targetGraphic = auto;
        // Mind the names: autoIcon draws the Off picture and manualIcon the On picture. The switch
        // opens with autoIcon showing and manualIcon hidden, which agrees with the AutoOffLabel
        // text set below.
        autoIcon = Image(auto.transform, "AutoIcon", "Sprites/UI/Switch/Off").gameObject;
        ((RectTransform)autoIcon.transform).Fill();
        manualIcon = Image(auto.transform, "ManualIcon", "Sprites/UI/Switch/On").gameObject;
        ((RectTransform)manualIcon.transform).Fill();
        manualIcon.SetActive(false);
        autoText = Text(auto.transform, "Text", BattleController.AutoOffLabel, 28, Theme.Text, style: FontStyle.Bold, outline: 3);
        autoText.RT().Place(Top, V(0, 40), V(160, 36), new Vector2(0.5f, 0));
    }

    private void BuildPause()
    {
        pauseCanvas = Canvas("Pause", 20);
        // Placed on the canvas and not on the holder, so the controller remains active while the
        // panel is hidden and can still answer the pause button.
        pause = pauseCanvas.gameObject.AddComponent<PauseBattleController>();
        var holder = Rect(pauseCanvas.transform, "Panel").Fill();
        // Covers the screen behind the window and takes raycasts, so clicks beside the window do
        // not reach the combat controls.
        var dim = Solid(holder, "Dim", new Color(0.02f, 0.02f, 0.08f, 0.72f), raycast: true);
        ((RectTransform)dim.transform).Fill();
        var window = Panel(holder, "Window");
        window.RT().Place(Center, V(0, 10), V(880, 640));
        var w = window.transform;
        Text(w, "Title", "PAUSED", 64, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Top, V(0, -30), V(800, 80));
        var world = Text(w, "World", "", 34, Theme.Text, style: FontStyle.Bold, outline: 2);
        world.RT().Place(Top, V(0, -112), V(800, 44));
        var phase = Text(w, "Stage", "", 30, Theme.TextDim, style: FontStyle.Bold);
        phase.RT().Place(Top, V(0, -156), V(800, 40));
        var time = Text(w, "TimeLeft", "", 44, Theme.Gold, style: FontStyle.Normal, outline: 3);
        time.RT().Place(Top, V(0, -206), V(800, 56));

        // The panel has room for three heroes, even in a crisis with up to five slots; the bars
        // array and the Take(3) further down keep to the same number.
        pausePortraits = new CharacterPortrait[3];
        var bars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres the row on the middle hero: X is -230, 0 and 230, with 40 free between the
            // 190 wide slots.
            var slot = Rect(w, "Hero" + i).Place(Top, V((i - 1) * 230, -290), V(190, 200));
            pausePortraits[i] = Portrait(slot, "Portrait", 150, showStars: true);
            ((RectTransform)pausePortraits[i].transform).Place(Top, V(0, 0), V(150, 150));
            var bar = Bar(slot, "Bar", V(170, 18), HeroGreen);
            ((RectTransform)bar.transform.parent!).Place(Bottom, V(0, 6), V(170, 18));
            bars[i] = bar;
        }
        // Resume calls the same method as the pause button and the back key, so Pause has to act
        // as a switch between the two states.
        resumeButton = Button(w, "Resume", "Resume", ButtonStyle.Primary, pause.Pause);
        resumeButton.RT().Place(Bottom, V(-170, 40), V(300, 96));
        leaveButton = Button(w, "Leave", "Leave", ButtonStyle.Danger, pause.LeaveBattle);
        leaveButton.RT().Place(Bottom, V(170, 40), V(300, 96));

        pause._mainHolder = holder.gameObject;
        pause._joystick = joystick.gameObject;
        pause._combatCanvas = combatCanvas.gameObject;
        // Pairs by index with the three panel bars passed next: entry i in both arrays belongs to
        // hero slot i. Fewer than three hero slots would make this array the shorter one.
        pause._sideHpBars = sideHpBars.Take(3).ToArray();
        pause._hpBars = bars;
        pause._remainingTime = time;
        pause._gameRTime = timerText;
        pause._phaseText = phase;
        pause._worldName = world;
        pauseButton.onClick.AddListener(pause.Pause);
        // Runs after the buttons exist, so a button added to this screen must also be added to
        // this list to get the same feedback.
        foreach (var b in new[] { pauseButton, resumeButton, leaveButton, autoButton }.Concat(specials.Select(v => v.button)))
            b.gameObject.AddComponent<UIButtonFeedback>();
        // Back (Escape) pauses and resumes: the open panel resumes, the running battle pauses.
        Shell.Lobby.BackTarget.On(holder.gameObject, pause.Pause);
        Shell.Lobby.ScreenBack.On(pauseCanvas.gameObject, pause.Pause);
        // Done at the end, so the battle opens with the panel closed while the canvas and its
        // controller stay active.
        holder.gameObject.SetActive(false);
    }

    /// <summary>A portrait widget: rarity backdrop, picture, frame, level badge, element and a row of five stars.</summary>
    public static CharacterPortrait Portrait(Transform parent, string name, float size, bool showStars)
    {
        var root = Rect(parent, name);
        root.sizeDelta = V(size, size);
        var p = root.gameObject.AddComponent<CharacterPortrait>();
        // The images are created from back to front, background, picture, frame, then badges and
        // shadow, and their order as siblings decides what covers what.
        p._bgImage = Image(root, "Background", "Sprites/UI/RarityBackgrounds/0");
        ((RectTransform)p._bgImage.transform).Fill(4, 4, 4, 4);
        // Has no sprite yet, and neither has the element icon; both stay without one until the
        // portrait is given a character.
        p._portraitImage = Image(root, "Picture", null);
        ((RectTransform)p._portraitImage.transform).Fill(6, 6, 6, 6);
        p._frameImage = Image(root, "Frame", "Sprites/UI/Frames/0");
        ((RectTransform)p._frameImage.transform).Fill();
        // Array positions follow the numbers in the asset names, five frames and three
        // backgrounds, so inserting a sprite in the middle shifts the meaning of later indices.
        p._frameSprites = Enumerable.Range(0, 5).Select(i => Sprite("Sprites/UI/Frames/" + i)).ToArray();
        p._bgSprites = Enumerable.Range(0, 3).Select(i => Sprite("Sprites/UI/RarityBackgrounds/" + i)).ToArray();
        p._starsSprites = new[] { Sprite("Sprites/UI/Stars/0"), Sprite("Sprites/UI/Stars/1") };
        // Badge measures are written for a 150 portrait and scaled from there. At size 126 the
        // factor is 0.84, so the 44 element icon becomes about 37 and the level font, 21.84, is
        // cut to 21.
        var k = size / 150f;
        p._element = Image(root, "Element", null);
        p._element.preserveAspect = true;
        p._element.RT().Place(TopRight, V(6 * k, 6 * k), V(44 * k, 44 * k), new Vector2(1, 1));
        var lv = Solid(root, "LevelBack", new Color(0.04f, 0.06f, 0.19f, 0.88f));
        lv.RT().Place(TopLeft, V(4 * k, -4 * k), V(54 * k, 34 * k));
        p._levelText = Text(lv.transform, "Level", "1", (int)(26 * k), Theme.Text, style: FontStyle.Bold, outline: 2);
        ((RectTransform)p._levelText.transform).Fill();
        // Without stars _stars is not assigned here, so code that fills the row must allow for
        // that.
        if (showStars)
        {
            p._stars = new Image[5];
            for (var i = 0; i < 5; i++)
            {
                p._stars[i] = Image(root, "Star" + i, "Sprites/UI/Stars/0");
                // Spreads the stars around the centre: at size 150 they sit at X -48, -24, 0, 24
                // and 48. Being 26 wide in steps of 24, they overlap by 2.
                p._stars[i].RT().Place(Bottom, V((i - 2) * 24 * k, 4 * k), V(26 * k, 26 * k), new Vector2(0.5f, 0));
            }
        }
        // Created after the other parts so that it darkens the whole portrait, badges included,
        // once _shadow is activated; it starts switched off.
        var shadow = Solid(root, "Shadow", new Color(0, 0, 0, 0.6f));
        ((RectTransform)shadow.transform).Fill();
        p._shadow = shadow.gameObject;
        p._shadow.SetActive(false);
        return p;
    }
}
