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

namespace Nebula.Game.Scenes;

/// <summary>
/// The campaign battle: the field takes the whole screen, the squad on the left third, enemies entering from the
/// right, a bar over every combatant; portraits and side bars top-left, the timer top-centre with the current-enemy
/// bar under it, pause top-right, the joystick bottom-left and the special buttons with the auto switch bottom-right.
/// </summary>
public static class BattleScene
{
    public const float BattleSeconds = 120f;
    public static readonly Vector3[] SlotOffsets = { new(0.35f, -1.55f, 0), new(-0.75f, 0f, 0), new(0.35f, 1.45f, 0) };
    public static readonly Vector3[] SpawnPoints = { new(11f, 2.6f, 0), new(11.5f, 0.9f, 0), new(11f, -0.9f, 0), new(11.5f, -2.6f, 0) };

    public static void Build() => Build(BattleController.Mode.Campaign);

    public static void Build(BattleController.Mode mode)
    {
        BattlePrefabs.Register();
        SpecialEffectPrefabs.Register();
        RegisterDamageText();

        var cam = SceneKit.MainCamera(Theme.Navy);
        var follow = cam.gameObject.AddComponent<FollowTarget>();
        follow._speed = 2f;

        var world = Math.Clamp(ProgressionSaveDataController.GetCurrentWorld(), 0, 4);
        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = Ui.Sprite("Sprites/Backgrounds/World" + world.ToString(CultureInfo.InvariantCulture));
        bgr.sortingLayerName = "Background";
        bg.transform.position = new Vector3(1, 0, 0);
        bg.transform.localScale = new Vector3(1.45f, 1.45f, 1);

        new GameObject("BULLETS");

        var anchor = new GameObject("Party");
        anchor.transform.position = GameController.EntryFrom;
        var movement = anchor.AddComponent<CharacterMovement>();
        follow._target = anchor.transform;

        // ----- HUD -----
        var hud = BattleHud.Build(3);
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
        gameController._charsOffset = SlotOffsets;
        gameController._battleController = controller;
        gameController._characterMovement = movement;
        for (var i = 0; i < 3; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.transform.position = GameController.EntryFrom + Vector3.UnitY;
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
    }

    public const string DamageTextPath = "Prefabs/Battle/DamageText";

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
