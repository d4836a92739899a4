/*
 * Builds the battle scene in code: it creates the objects, lays out the HUD and pause panel, and
 * hands the references to the controllers that run the fight. Build goes from prefabs and physics
 * to camera, HUD, pause panel, party and enemies, and later steps use objects made by earlier
 * ones, so the order matters. BattleController is the hub that most pieces are wired to. Three
 * hero slots run through the code, and one index joins a hero's floating bar, side bar, portraits,
 * special button and combat object. The private helpers build the bars and portraits that Build
 * repeats.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Scenes;

/// <summary>
/// The campaign battle: the field takes the whole screen, the squad on the left third, enemies entering from the
/// right, a bar over every combatant; portraits and side bars top-left, the timer top-centre with the current-enemy
/// bar under it, pause top-right, the joystick bottom-left and the special buttons with the auto switch bottom-right.
/// </summary>
public static class BattleScene
{
    /// <summary>
    /// Seconds given to the controller as the battle time. The timer label starts with the text
    /// 02:00 to match, so change the two together.
    /// </summary>
    public const float BattleSeconds = 120f;
    /// <summary>
    /// Number of enemy bars made in advance; they wait inactive in
    /// EnemyHpBarsManager.availableBars.
    /// </summary>
    public const int EnemyBarPool = 16;
    /// <summary>
    /// One offset per hero slot, handed to GameController: the middle hero stands 0.75 behind the
    /// anchor, the other two 0.35 ahead of it, below and above.
    /// </summary>
    public static readonly Vector3[] SlotOffsets = { new(0.35f, -1.55f, 0), new(-0.75f, 0f, 0), new(0.35f, 1.45f, 0) };
    /// <summary>
    /// Four entry positions at the right, staggered in x by half a unit and spread from 2.6 down to
    /// -2.6 in y. Build makes one SpawnPoint object for each, so adding an entry here is enough to
    /// get another.
    /// </summary>
    public static readonly Vector3[] SpawnPoints = { new(11f, 2.6f, 0), new(11.5f, 0.9f, 0), new(11f, -0.9f, 0), new(11.5f, -2.6f, 0) };
    public static readonly Color HeroGreen = Color.FromHtml("#3BFF8A");
    public static readonly Color EnemyRed = Color.FromHtml("#FF3B5C");

    public static void Build() => Build(BattleController.Mode.Campaign);

    public static void Build(BattleController.Mode mode)
    {
        // Prefabs and collision rules come first. SetUpPhysics also registers the damage text
        // prefab, which the spawner loads by path further down.
        BattlePrefabs.Register();
        SetUpPhysics();

        var cam = SceneKit.MainCamera(Theme.Navy);
        var follow = cam.gameObject.AddComponent<FollowTarget>();
        follow._speed = 2f;

        // Keeps the background index within 0 to 4: a current world of 7, for example, would show
        // World4.
        var world = Math.Clamp(ProgressionSaveDataController.GetCurrentWorld(), 0, 4);
        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = Ui.Sprite("Sprites/Backgrounds/World" + world.ToString(CultureInfo.InvariantCulture));
        bgr.sortingLayerName = "Background";
        bg.transform.position = new Vector3(1, 0, 0);
        bg.transform.localScale = new Vector3(1.45f, 1.45f, 1);

        new GameObject("BULLETS");

        var anchor = new GameObject("Party");
        // The party anchor starts at the entry point, and the camera follows this object rather
        // than a single hero.
        anchor.transform.position = GameController.EntryFrom;
        var movement = anchor.AddComponent<CharacterMovement>();
        follow._target = anchor.transform;

        // ----- HUD -----
        var hud = Ui.Canvas("Battle", 10);
        var bars = Ui.Rect(hud.transform, "HpBars").Fill();
        var playerBars = new List<HpBarInstance>();
        // The order of this list is the slot order: bar i goes to hero slot i below, and the
        // controller's _gameHpBars is built from the same list.
        for (var i = 0; i < 3; i++) playerBars.Add(FloatingBar(bars, "HeroBar" + i, true));
        var pool = bars.gameObject.AddComponent<EnemyHpBarsManager>();
        for (var i = 0; i < EnemyBarPool; i++)
        {
            var b = FloatingBar(bars, "EnemyBar" + i, false);
            // A pooled bar starts hidden, so no stray enemy bar shows before one is taken from the
            // pool.
            b.gameObject.SetActive(false);
            pool.availableBars.Add(b.gameObject);
        }
        var playerBarsManager = bars.gameObject.AddComponent<PlayerHpBarsManager>();
        playerBarsManager.playerHpBars = playerBars.Select(b => b.gameObject).ToArray();

        var controller = new GameObject("BattleController").AddComponent<BattleController>();
        controller.currentMode = mode;
        controller._battleTime = BattleSeconds;
        // Without the element table the controller gets an empty array instead of null.
        controller._damageElements = Definitions.Load<ElementTableSO>(ElementTableSO.Path)?._damageElements ?? Array.Empty<ElementTableSO.DamageElements>();
        // Takes the fill image of each bar, relying on FloatingBar making the fill the first child
        // of the back. A child inserted before it would break this lookup.
        controller._gameHpBars = playerBars.Select(b => b.transform.GetChild(0).GetComponent<Image>()!).ToList();

        // Portraits and side bars, top-left.
        var side = Ui.Rect(hud.transform, "Party").Place(Ui.TopLeft, Ui.V(24, -20), Ui.V(560, 330));
        for (var i = 0; i < 3; i++)
        {
            // Rows are 100 high and step down by 108, which leaves a gap of 8: offsets 0, -108 and
            // -216, so the last row ends at 316 within the 330 of the panel.
            var row = Ui.Rect(side, "Hero" + i).Place(Ui.TopLeft, Ui.V(0, -i * 108), Ui.V(560, 100));
            controller._portraits.Add(Portrait(row, "Portrait", 96));
            controller._sideHpBars.Add(SideBar(row, "HpBar", Ui.V(110, -50), Ui.V(400, 26)));
        }

        // Timer and the current enemy, top-centre.
        var timerPanel = Ui.Panel(hud.transform, "Timer", blocksClicks: false);
        timerPanel.RT().Place(Ui.Top, Ui.V(0, -18), Ui.V(240, 84));
        var timer = Ui.Text(timerPanel.transform, "Text", "02:00", 52, Theme.Text, style: FontStyle.Bold, outline: 3);
        timer.RT().Fill();
        var timeListener = timer.gameObject.AddComponent<RemainingTimeListener>();
        timeListener._battleController = controller;
        timeListener._remainingTxt = timer;
        CurrentEnemyBar(hud.transform);

        // Pause, top-right.
        var pauseButton = Ui.IconButton(hud.transform, "PauseButton", "Sprites/UI/Pause");
        pauseButton.RT().Place(Ui.TopRight, Ui.V(-28, -22), Ui.V(96, 96));

        // Joystick, bottom-left.
        var joyBase = Ui.Image(hud.transform, "Joystick", "Sprites/UI/Joystick/Base", new Color(1, 1, 1, 0.75f), raycast: true);
        joyBase.RT().Place(Ui.BottomLeft, Ui.V(70, 60), Ui.V(260, 260));
        var knob = Ui.Image(joyBase.transform, "Knob", "Sprites/UI/Joystick/Knob");
        knob.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(124, 124));
        var joystick = joyBase.gameObject.AddComponent<Joystick>();
        joystick.handle = (RectTransform)knob.transform;
        // The movement was created before the HUD, so it gets its joystick here. The controller
        // and the pause panel receive the joystick's game object instead of the component.
        movement._joystick = joystick;
        controller._joystick = joyBase.gameObject;

        // Specials and the auto switch, bottom-right.
        var specials = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Image(hud.transform, "Special" + i, "Sprites/UI/SpecialButton", raycast: true);
            // Slots run from left to right at x offsets -630, -480 and -330, so the 130-wide
            // buttons have 20 between them and the row ends before the auto button.
            slot.RT().Place(Ui.BottomRight, Ui.V(-330 - (2 - i) * 150, 40), Ui.V(130, 130));
            // Special buttons start hidden and are handed to the controller in slot order.
            slot.gameObject.SetActive(false);
            specials[i] = slot.gameObject;
        }
        controller._specialAttacks = specials;
        var autoButton = Ui.Button(hud.transform, "AutoButton", "", ButtonStyle.Plain, controller.SwitchAuto);
        autoButton.RT().Place(Ui.BottomRight, Ui.V(-40, 50), Ui.V(250, 120));
        // Both icons take the same place above the label, and the controller receives each object
        // separately along with the text.
        var autoIcon = Ui.Image(autoButton.transform, "AutoIcon", "Sprites/UI/Switch/Off");
        autoIcon.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(128, 64));
        var manualIcon = Ui.Image(autoButton.transform, "ManualIcon", "Sprites/UI/Switch/On");
        manualIcon.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(128, 64));
        var autoText = Ui.Text(autoButton.transform, "Text", "Auto", 32, Theme.Text, style: FontStyle.Bold, outline: 3);
        autoText.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(250, 48));
        controller._autoIcon = autoIcon.gameObject;
        controller._manualIcon = manualIcon.gameObject;
        controller._autoText = autoText;

        // ----- pause panel -----
        var pauseCanvas = Ui.Canvas("Pause", 50);
        // The pause component sits on the canvas and _mainHolder is a child of it, so hiding the
        // holder would leave the component's own object active.
        var pause = pauseCanvas.gameObject.AddComponent<PauseBattleController>();
        var holder = Ui.Rect(pauseCanvas.transform, "Holder").Fill();
        // The dim layer fills the screen and takes raycasts, so clicks beside the panel land on it
        // and not on the HUD behind.
        Ui.Solid(holder, "Dim", new Color(0.02f, 0.03f, 0.1f, 0.7f), raycast: true).RT().Fill();
        var panel = Ui.Panel(holder, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(980, 640));
        Ui.Text(panel.transform, "Title", "PAUSED", 64, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(900, 80));
        var worldName = Ui.Text(panel.transform, "WorldName", "", 36, Theme.Text, style: FontStyle.Bold);
        worldName.RT().Place(Ui.Top, Ui.V(0, -110), Ui.V(900, 50));
        var phase = Ui.Text(panel.transform, "Phase", "", 32, Theme.TextDim);
        phase.RT().Place(Ui.Top, Ui.V(0, -158), Ui.V(900, 44));
        var remaining = Ui.Text(panel.transform, "RemainingTime", "", 44, Theme.Gold, style: FontStyle.Bold, outline: 2);
        remaining.RT().Place(Ui.Top, Ui.V(0, -210), Ui.V(900, 60));
        var pauseBars = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // Columns are centred at -320, 0 and 320; with a width of 300 they keep a gap of 20.
            var row = Ui.Rect(panel.transform, "Hero" + i).Place(Ui.Top, Ui.V(-320 + i * 320, -290), Ui.V(300, 170));
            controller._pausePortraits.Add(Portrait(row, "Portrait", 110, center: true));
            pauseBars.Add(SideBar(row, "HpBar", Ui.V(0, -140), Ui.V(240, 22), center: true));
        }
        Ui.Button(panel.transform, "ResumeButton", "Resume", ButtonStyle.Primary, pause.Pause).RT().Place(Ui.Bottom, Ui.V(-190, 40), Ui.V(320, 96));
        Ui.Button(panel.transform, "LeaveButton", "Leave", ButtonStyle.Danger, pause.LeaveBattle).RT().Place(Ui.Bottom, Ui.V(190, 40), Ui.V(320, 96));
        pause._mainHolder = holder.gameObject;
        pause._joystick = joyBase.gameObject;
        pause._combatCanvas = hud.gameObject;
        // Copies the list as it stands, so this must come after the loop that adds the side bars.
        // Both arrays hold the heroes in the same order, which lets a pause bar be matched to its
        // side bar by index.
        pause._sideHpBars = controller._sideHpBars.ToArray();
        pause._hpBars = pauseBars.ToArray();
        pause._remainingTime = remaining;
        pause._gameRTime = timer;
        pause._phaseText = phase;
        pause._worldName = worldName;
        pause._battleController = controller;
        // The pause button is made with the HUD, before the pause component exists, so its click
        // is connected here. Resume calls the same Pause method.
        pauseButton.onClick.AddListener(pause.Pause);

        // ----- party -----
        var gameController = new GameObject("GameController").AddComponent<GameController>();
        gameController.charactersParent = anchor.transform;
        gameController._charsOffset = SlotOffsets;
        gameController._battleController = controller;
        gameController._characterMovement = movement;
        // Each slot is a complete but inactive hero object. It is linked to the floating bar with
        // its own index and then added to charactersToSpawn, whose order the specials manager
        // relies on.
        for (var i = 0; i < 3; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.transform.position = GameController.EntryFrom + Vector3.UnitY;
            // The damage text must exist before the combat component looks for it among the slot's
            // children two steps below.
            DamageTextInstance.Create(slot.transform, 1.9f);
            var combat = slot.AddComponent<CombatCharacterController>();
            combat.playerHpBar = playerBars[i];
            combat._dmgTextInstace = slot.GetComponentInChildren<DamageTextInstance>();
            slot.SetActive(false);
            gameController.charactersToSpawn.Add(slot);
        }

        // ----- enemies -----
        var spawner = new GameObject("SpawnController").AddComponent<SpawnController>();
        spawner._battleController = controller;
        spawner._initialDelay = 1.5f;
        // Resolves the prefab that SetUpPhysics registered under this path; loading it before that
        // call would find no such registration.
        spawner._damageTextPrefab = Resources.Load<GameObject>(DamageTextPath);
        spawner.spawnPoints = SpawnPoints.Select((p, i) =>
        {
            var go = new GameObject("SpawnPoint" + i);
            go.transform.position = p;
            return (Transform?)go.transform;
        }).ToArray();
        controller._spawnController = spawner;

        var specialsManager = new GameObject("SpecialAttacksManager").AddComponent<SpecialAttacksManager>();
        // Reads the slots just filled, so this has to follow the party loop. The array keeps the
        // slot order because SpecialAttacksManager uses _lastUsed as an index into it to find
        // where a special starts.
        specialsManager._combatChars = gameController.charactersToSpawn.Select(s => s.GetComponent<CombatCharacterController>()).ToArray();

        SceneKit.Advice();
        SceneKit.Flow();
    }

    public const string DamageTextPath = "Prefabs/Battle/DamageText";

    /// <summary>Which bodies meet: hero bullets and bodies (7) with enemy bodies and bullets (8), bosses (10) and their shields (11).</summary>
    public static void SetUpPhysics()
    {
        // Registers a factory, so the damage text is built by code instead of read from an asset.
        // It passes 0 to Create where the hero slots pass 1.9.
        GameContext.Current.Resources.RegisterPrefab(DamageTextPath, () =>
        {
            var root = new GameObject("DamageText");
            DamageTextInstance.Create(root.transform, 0f);
            return root;
        });
        // The battle is seen from above the action's plane of movement, with no pull downwards:
        // bodies move only as they are driven.
        Physics2D.gravity = Vector2.Zero;
        // Turns off collisions for each pair of the 32 layers, then the lines below allow the few
        // that are needed. A new layer therefore meets nothing until it gets a line of its own
        // here.
        for (var a = 0; a < 32; a++)
            for (var b = 0; b < 32; b++)
                Physics2D.IgnoreLayerCollision(a, b, true);
        // Heroes are one side of these three pairs. Hero against hero and enemy against enemy stay
        // off, so bodies of one side pass through each other.
        Physics2D.IgnoreLayerCollision(BattleLayers.Heroes, BattleLayers.Enemies, false);
        Physics2D.IgnoreLayerCollision(BattleLayers.Heroes, BattleLayers.Bosses, false);
        Physics2D.IgnoreLayerCollision(BattleLayers.Heroes, BattleLayers.BossShields, false);
        // Bombs and reward showers live on the default layer.
        Physics2D.IgnoreLayerCollision(0, 0, false);
    }

    /// <summary>A bar that floats over a combatant: back, fill (first child) and its colour (the fill's first child).</summary>
    private static HpBarInstance FloatingBar(Transform parent, string name, bool player)
    {
        var back = Ui.Image(parent, name, "Sprites/UI/Bars/Back", sliced: true);
        // The bar is anchored to the bottom-left corner with its pivot in the middle, so its
        // position names the centre of the bar.
        back.RT().Place(Ui.BottomLeft, Ui.V(0, 0), player ? Ui.V(130, 16) : Ui.V(120, 14), Ui.V(0.5f, 0.5f));
        var fill = FillImage(back.transform, player ? HeroGreen : EnemyRed);
        _ = fill;
        var bar = back.gameObject.AddComponent<HpBarInstance>();
        bar._isPlayer = player;
        bar._green = HeroGreen;
        bar._red = EnemyRed;
        // Hero bars are hidden here, while Build hides the enemy bars itself as it puts them in
        // the pool.
        if (player) back.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Builds a fixed bar and returns its fill, not the back, because callers store the image whose
    /// fill amount shows the health.
    /// </summary>
    private static Image SideBar(Transform parent, string name, Vector2 pos, Vector2 size, bool center = false)
    {
        var back = Ui.Image(parent, name + "Back", "Sprites/UI/Bars/Back", sliced: true);
        back.RT().Place(center ? Ui.Top : Ui.TopLeft, pos, size);
        return FillImage(back.transform, HeroGreen);
    }

    /// <summary>A horizontally filled image whose first child carries the colour and follows the fill.</summary>
    private static Image FillImage(Transform parent, Color color)
    {
        // The fill itself is transparent and serves as the value holder; the visible colour is the
        // child made below, which carries FillFollower. Code that sets the amount works on this
        // outer image, and a tint belongs on the child.
        var fill = Ui.Image(parent, "Fill", null, Color.clear);
        fill.sprite = Engine.Sprite.White;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Bars start full.
        fill.fillAmount = 1f;
        fill.RT().Fill(3, 3, 3, 3);
        var col = Ui.Image(fill.transform, "Color", "Sprites/UI/Bars/Fill", color, sliced: false);
        col.type = Image.Type.Filled;
        col.fillMethod = Image.FillMethod.Horizontal;
        col.RT().Fill();
        col.gameObject.AddComponent<FillFollower>();
        return fill;
    }

    /// <summary>
    /// Builds a hero portrait whose parts scale with its size. The level font is cut to a whole
    /// number: size 96 gives 26 and size 110 gives 30. Level and picture start empty and are filled
    /// through the component's references.
    /// </summary>
    private static CharacterPortrait Portrait(Transform parent, string name, float size, bool center = false)
    {
        var frame = Ui.Rect(parent, name).Place(center ? Ui.Top : Ui.TopLeft, Ui.V(0, 0), Ui.V(size, size));
        var portrait = frame.gameObject.AddComponent<CharacterPortrait>();
        var bgImage = Ui.Image(frame, "Background", "Sprites/UI/RarityBackgrounds/0");
        bgImage.RT().Fill();
        var img = Ui.Image(frame, "Image", null);
        img.RT().Fill(6, 6, 6, 6);
        var frameImg = Ui.Image(frame, "Frame", "Sprites/UI/Frames/0");
        frameImg.RT().Fill();
        var level = Ui.Text(frame, "Level", "", (int)(size * 0.28f), Theme.Text, style: FontStyle.Bold, outline: 3);
        level.RT().Place(Ui.BottomRight, Ui.V(-4, 2), Ui.V(size * 0.6f, size * 0.32f));
        var element = Ui.Image(frame, "Element", null);
        element.RT().Place(Ui.TopLeft, Ui.V(-6, 6), Ui.V(size * 0.34f, size * 0.34f));
        portrait._portraitImage = img;
        portrait._frameImage = frameImg;
        portrait._levelText = level;
        portrait._element = element;
        portrait._bgImage = bgImage;
        // Loads five frames, the same 0 to 4 that SummonPortrait.FrameIndex returns, and below
        // them three rarity backdrops. Position in the array equals the number in the sprite's
        // path, so keep both ranges in order.
        portrait._frameSprites = Enumerable.Range(0, 5).Select(i => Ui.Sprite("Sprites/UI/Frames/" + i)).ToArray();
        portrait._bgSprites = Enumerable.Range(0, 3).Select(i => Ui.Sprite("Sprites/UI/RarityBackgrounds/" + i)).ToArray();
        return portrait;
    }

    /// <summary>
    /// Builds the bar of the current enemy under the timer. The component sits on the root and
    /// _holder is its child, so the contents can be hidden without switching off the component's
    /// object.
    /// </summary>
    private static void CurrentEnemyBar(Transform parent)
    {
        var root = Ui.Rect(parent, "CurrentEnemy").Place(Ui.Top, Ui.V(0, -112), Ui.V(620, 70));
        var bar = root.gameObject.AddComponent<CurrentEnemyHpBar>();
        var holder = Ui.Rect(root, "Holder").Fill();
        var element = Ui.Image(holder, "Element", null);
        element.RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(64, 64));
        var name = Ui.Text(holder, "Name", "", 28, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        name.RT().Place(Ui.TopLeft, Ui.V(76, 0), Ui.V(400, 34));
        var amount = Ui.Text(holder, "Amount", "", 24, Theme.TextDim, TextAnchor.MiddleRight, FontStyle.Bold, 2);
        amount.RT().Place(Ui.TopRight, Ui.V(0, 0), Ui.V(200, 34));
        var back = Ui.Image(holder, "Back", "Sprites/UI/Bars/Back", sliced: true);
        // Starts at 76, clear of the 64-wide element icon, and 76 + 544 reaches the full width of
        // 620.
        back.RT().Place(Ui.BottomLeft, Ui.V(76, 4), Ui.V(544, 26));
        var fill = Ui.Image(back.transform, "Fill", "Sprites/UI/Bars/Enemy");
        // Unlike the bars from FillImage, this one shows its own sprite and has no colour child,
        // so the fill amount acts on the visible image directly.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.RT().Fill(3, 3, 3, 3);
        bar._holder = holder.gameObject;
        bar._nameText = name;
        bar._hpAmountText = amount;
        bar._hpBarFill = fill;
        bar._element = element;
        // Five element icons, each at the index that names it in the path.
        bar._elements = Enumerable.Range(0, 5).Select(i => Ui.Sprite("Sprites/ElementIcons/" + i)).ToArray();
    }
}
