using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Bosses;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Battle.Projectiles;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;

namespace Nebula.Game.Scenes;

/// <summary>
/// The crisis battle: the battle scene with five party slots (three main, two support behind them), no hordes,
/// and the boss flying in to the right half of the field. The top strip holds the portraits (the support ones
/// smaller, shown only when chosen), the 30-second clock in seconds and hundredths with this battle's damage
/// under it, and the boss's shared health bar on the right.
/// </summary>
public static class CrisisBattleScene
{
    /// <summary>The three of every battle, then the two supports a column further back, between their rows.</summary>
    public static readonly Vector3[] SlotOffsets =
    {
        new(0.4f, -3.4f, 0), new(-0.75f, -1.9f, 0), new(0.4f, -0.4f, 0), new(-2.1f, -2.15f, 0), new(-2.1f, -0.65f, 0),
    };

    public static readonly Vector3 TargetPoint = new(6.3f, -0.45f, 0);
    public static readonly Vector3 SpawnPoint = new(16f, -0.45f, 0);
    /// <summary>The boss is drawn a little smaller than its art, so its bob stays between the top strip and the special buttons.</summary>
    public const float BossScale = 1.02f;
    public const float PartyMinX = -3.6f, PartyMaxX = 0.6f, PartyMinY = -2.3f, PartyMaxY = 1.2f;

    public static PhysicsSettings2D Physics { get; } = new()
    {
        Gravity = Vector2.Zero,
        LayerCollisions = (BattleScene.Physics.LayerCollisions ?? Array.Empty<(int, int)>()).Append((BattleLayers.Heroes, BattleLayers.BossLasers)).ToArray(),
    };

    public static void Build()
    {
        BossPrefabs.Register();
        var hud = BattleScene.Build(BattleController.Mode.Crisis);
        var table = Definitions.Load<CrisisBossTableSO>(CrisisBossTableSO.Path);

        var movement = EngineObject.FindObjectOfType<CharacterMovement>();
        if (movement != null)
        {
            movement.minX = PartyMinX;
            movement.maxX = PartyMaxX;
            movement.minY = PartyMinY;
            movement.maxY = PartyMaxY;
        }
        var follow = EngineObject.FindObjectOfType<FollowTarget>();
        if (follow != null)
        {
            // The boss's bob is laid out against a camera that barely moves up and down.
            follow._minY = -0.3f;
            follow._maxY = 0.3f;
        }

        var target = new GameObject(BossCombatController.TargetPointName);
        target.transform.position = TargetPoint;
        var spawn = new GameObject("Boss_SpawnPoint");
        spawn.transform.position = SpawnPoint;

        var manager = new GameObject("CrisisBattleManager").AddComponent<CrisisBattleManager>();
        manager._bossSpawnPoint = spawn.transform;
        manager._hpBar = hud.currentEnemyBar;
        manager._bossPrefabs = table?._bossPrefabs ?? Array.Empty<string>();
        manager._bossSo = (table?._bossSo ?? Array.Empty<string>()).Select(p => Definitions.Load<CharacterSO>(p)).ToArray();
        manager._bossScale = BossScale;

        Layout(hud, manager);

        // The pause panel names the crisis and its boss, not a campaign stage.
        var pause = hud.pause;
        if (pause._worldName != null) pause._worldName.text = "CRISIS";
        var boss = CrisisSelectorManager.Boss;
        if (pause._phaseText != null)
            pause._phaseText.text = boss.bossIndex >= 0 && boss.bossIndex < manager._bossSo.Length ? manager._bossSo[boss.bossIndex]?.charName ?? "" : "";
        pause._worldName = null;
        pause._phaseText = null;
    }

    private static void Layout(BattleHud hud, CrisisBattleManager manager)
    {
        var combat = hud.combatCanvas.transform;
        // The clock is the crisis's own; the battle's label would show the other clock.
        hud.timer.enabled = false;
        hud.timerText.text = CrisisClock.FullTimer;
        hud.timerText.fontSize = 58;
        manager._remainingText = hud.timerText;

        // Supports: smaller portraits beside the main three, shown only when chosen.
        var supports = new GameObject?[2];
        var portraits = new CharacterPortrait?[2];
        for (var i = 0; i < 2; i++)
        {
            var slot = (RectTransform)combat.Find("Hero" + (3 + i).ToString(CultureInfo.InvariantCulture))!;
            slot.Place(Ui.TopLeft, Ui.V(28 + 3 * 168 + i * 124, -34), Ui.V(150, 150));
            slot.localScale = new Vector3(0.74f, 0.74f, 1);
            Ui.Text(slot, "Support", "SUPPORT", 26, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(-8, -34), Ui.V(170, 34));
            slot.gameObject.SetActive(false);
            supports[i] = slot.gameObject;
            portraits[i] = hud.portraits[3 + i];
        }
        manager._playerInstances = supports;
        manager._supportPortraits = portraits;

        // The boss's bar on the right of the clock, wider than an enemy's.
        var bar = (RectTransform)hud.currentEnemyBar.transform;
        bar.Place(Ui.TopRight, Ui.V(-140, -26), Ui.V(660, 84));
        var fill = hud.currentEnemyBar._hpBarFill;
        if (fill != null) ((RectTransform)fill.transform.parent!).Place(Ui.BottomLeft, Ui.V(78, 10), Ui.V(566, 24));
        if (hud.currentEnemyBar._nameText != null) hud.currentEnemyBar._nameText.fontSize = 30;

        // This battle's damage under the clock.
        var panel = Ui.Panel(combat, "DamagePanel", blocksClicks: false);
        panel.RT().Place(Ui.Top, Ui.V(0, -108), Ui.V(380, 70));
        Ui.Text(panel.transform, "Caption", "DAMAGE", 24, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, 2).RT().Place(Ui.Left, Ui.V(20, 0), Ui.V(130, 40));
        var damage = Ui.Text(panel.transform, "CausedDamage", "0", 44, Theme.Gold, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        damage.RT().Place(Ui.Right, Ui.V(-20, 0), Ui.V(230, 60));
        manager._causedDamageText = damage;
    }
}
