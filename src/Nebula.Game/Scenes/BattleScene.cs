using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Battle;
using Nebula.Game.Data;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Prefabs;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Battle.Specials;
using Nebula.Game.Data.Tables;
using Nebula.Game.Effects;

namespace Nebula.Game.Scenes;

/// <summary>
/// The campaign battle: the field takes the whole screen, the squad on the left third, enemies entering from the
/// right, a bar over every combatant; portraits and side bars top-left, the timer top-centre with the current-enemy
/// bar under it, pause top-right, the joystick bottom-left and the special buttons with the auto switch bottom-right.
/// </summary>
public static class BattleScene
{
    public const float BattleSeconds = 120f;
    /// <summary>Heroes and ships are drawn half as large again as their templates.</summary>
    public const float FigureScale = 1.5f;
    /// <summary>
    /// Where each hero stands relative to its slot (which sits one unit above the party anchor): a column of three,
    /// the front one lowest, centred on the anchor so the camera, which centres the anchor, keeps the whole squad
    /// between the top and bottom of the interface.
    /// </summary>
    public static readonly Vector3[] SlotOffsets = { new(0.4f, -3.4f, 0), new(-0.75f, -1.9f, 0), new(0.4f, -0.4f, 0) };
    /// <summary>The party's box: far enough right to keep the squad clear of the joystick, low enough to clear the portraits.</summary>
    public const float PartyMinX = -4.5f, PartyMaxX = 1f, PartyMinY = -3.1f, PartyMaxY = 1.6f;
    public static readonly Vector3[] SpawnPoints = { new(11f, 1.7f, 0), new(11.5f, 0.4f, 0), new(11f, -0.9f, 0), new(11.5f, -2.2f, 0) };
    /// <summary>The band of the ships' drift, between the timer and the special buttons whatever the camera does.</summary>
    public const float DriftMinY = -2.2f, DriftMaxY = 1.8f;
    /// <summary>The deck's far edge in the world: about where the back hero's feet are at the top of the party's box.</summary>
    public const float HorizonY = 2.1f;

    public static void Build() => Build(BattleController.Mode.Campaign);

    /// <summary>Builds the battle of a mode and answers its interface, for the modes that add to it.</summary>
    public static BattleHud Build(BattleController.Mode mode)
    {
        // A crisis team has two support heroes besides the three of every battle.
        var crisis = mode == BattleController.Mode.Crisis;
        var slotCount = crisis ? CrisisBattleScene.SlotOffsets.Length : SlotOffsets.Length;
        var offsets = crisis ? CrisisBattleScene.SlotOffsets : SlotOffsets;
        BattlePrefabs.Register();
        SpecialEffectPrefabs.Register();
        RegisterDamageText();

        var cam = SceneKit.MainCamera(Theme.Navy);
        var follow = cam.gameObject.AddComponent<FollowTarget>();
        follow._speed = 2f;
        cam.gameObject.AddComponent<CameraShake>();

        var world = Math.Clamp(ProgressionSaveDataController.GetCurrentWorld(), 0, 4);
        Arena(world, cam.transform);

        new GameObject("BULLETS");

        var anchor = new GameObject("Party");
        anchor.transform.position = GameController.EntryFrom;
        var movement = anchor.AddComponent<CharacterMovement>();
        movement.minX = PartyMinX;
        movement.maxX = PartyMaxX;
        movement.minY = PartyMinY;
        movement.maxY = PartyMaxY;
        follow._target = anchor.transform;

        // ----- HUD -----
        var hud = BattleHud.Build(slotCount);
        var controller = new GameObject("BattleController").AddComponent<BattleController>();
        controller.currentMode = mode;
        controller._battleTime = BattleSeconds;
        controller._damageElements = Definitions.Load<ElementTableSO>(ElementTableSO.Path)?._damageElements ?? Array.Empty<ElementTableSO.DamageElements>();
        controller._gameHpBars = hud.gameHpBars.ToList();
        controller._sideHpBars = hud.sideHpBars.ToList();
        controller._portraits = hud.portraits.ToList();
        controller._pausePortraits = hud.pausePortraits.ToList();
        controller._joystick = hud.joystick.gameObject;
        controller._autoText = hud.autoText;
        controller._autoIcon = hud.autoIcon;
        controller._manualIcon = hud.manualIcon;
        controller._specialAttacks = hud.specials.Select(s => (GameObject?)s.root).ToArray();
        hud.autoButton.onClick.AddListener(controller.SwitchAuto);
        hud.Bind(controller);
        movement._joystick = hud.joystick;
        movement._hudHeight = BattleHud.TopStripHeight;
        var playerBars = hud.playerBars.playerHpBars.Select(b => b.GetComponent<HpBarInstance>()).ToArray();

        // ----- party -----
        var gameController = new GameObject("GameController").AddComponent<GameController>();
        gameController.charactersParent = anchor.transform;
        gameController._charsOffset = offsets;
        gameController._battleController = controller;
        gameController._characterMovement = movement;
        gameController._figureScale = FigureScale;
        for (var i = 0; i < slotCount; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.transform.position = GameController.EntryFrom + Vector3.UnitY;
            // The numbers rise from just above the hero's head.
            var numbers = DamageTextInstance.Create(slot.transform, offsets[i].Y + FigureHeight + 0.35f);
            numbers.transform.localPosition = numbers.transform.localPosition with { X = offsets[i].X };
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
        spawner._figureScale = FigureScale;
        spawner._driftMinY = DriftMinY;
        spawner._driftMaxY = DriftMaxY;
        spawner._damageTextPrefab = Resources.Load<GameObject>(DamageTextPath);
        spawner.spawnPoints = SpawnPoints.Select((p, i) =>
        {
            var go = new GameObject("SpawnPoint" + i);
            go.transform.position = p;
            return (Transform?)go.transform;
        }).ToArray();
        controller._spawnController = spawner;

        SpecialsSetup.Build(hud, controller, gameController.charactersToSpawn.Select(s => s.GetComponent<CombatCharacterController>()).ToArray());

        SceneKit.Advice();
        SceneKit.Flow();
        return hud;
    }

    public const string DamageTextPath = "Prefabs/Battle/DamageText";

    /// <summary>A hero's height on the field, feet to the top of the head (the templates' figures are about 1.3 units).</summary>
    public const float FigureHeight = 1.3f * FigureScale;

    /// <summary>
    /// The arena in two layers: far space with the world's planet, which drifts only a little as the camera moves,
    /// and the deck the squad stands on, fixed in the world.
    /// </summary>
    public static void Arena(int world, Transform camera)
    {
        var w = world.ToString(CultureInfo.InvariantCulture);
        var folder = "Sprites/Backgrounds/Arena/" + w + "/";
        Layer("Far", folder + "Far", new Vector3(0, 0, 0), 1.12f, 0, camera, 0.8f);
        // The deck picture is 9.6 units tall at scale 1 with its far edge 0.7 units below the top.
        const float deckScale = 1.2f;
        var deckCentre = HorizonY + 0.7f * deckScale - 4.8f * deckScale;
        Layer("Deck", folder + "Deck", new Vector3(1, deckCentre, 0), deckScale, 2, camera, 0f);
    }

    private static void Layer(string name, string sprite, Vector3 at, float scale, int order, Transform camera, float follow)
    {
        var go = new GameObject("Background" + name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Ui.Sprite(sprite);
        sr.sortingLayerName = "Background";
        sr.sortingOrder = order;
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1);
        if (follow != 0) ParallaxLayer.Add(go, camera, follow);
    }

    /// <summary>
    /// No gravity, and only these meet: hero bullets and bodies (7) with enemy bodies and bullets (8), bosses (10) and
    /// their shields (11); bombs and reward showers on the default layer with each other.
    /// </summary>
    public static PhysicsSettings2D Physics { get; } = new()
    {
        Gravity = Vector2.Zero,
        LayerCollisions = new[]
        {
            (BattleLayers.Heroes, BattleLayers.Enemies),
            (BattleLayers.Heroes, BattleLayers.Bosses),
            (BattleLayers.Heroes, BattleLayers.BossShields),
            (0, 0),
        },
    };

    private static void RegisterDamageText() =>
        GameContext.Current.Resources.RegisterPrefab(DamageTextPath, () =>
        {
            var root = new GameObject("DamageText");
            DamageTextInstance.Create(root.transform, 0f);
            return root;
        });
}
