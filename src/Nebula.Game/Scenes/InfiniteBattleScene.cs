using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Modes;

namespace Nebula.Game.Scenes;

/// <summary>
/// "Battle_Infinite": the campaign battle's field and interface under the Infinite manager. The clock at the top
/// becomes the wave timer; the category sits left of it; the wave caption, its progress bar and the reward level
/// reached right of it; the three power-up icons beside the pause button; a banner announces boss waves.
/// </summary>
public static class InfiniteBattleScene
{
    /// <summary>A category's arena: each one fights over another world.</summary>
    public static readonly int[] CategoryWorlds = { 1, 2, 3, 4 };

    public static void Build()
    {
        var hud = BattleScene.Build(BattleController.Mode.Infinite);
        var category = Math.Clamp(PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0), 0, 3);

        var bg = GameObject.Find("Background")?.GetComponent<SpriteRenderer>();
        if (bg != null) bg.sprite = Ui.Sprite("Sprites/Backgrounds/World" + CategoryWorlds[category].ToString(CultureInfo.InvariantCulture));

        var controller = EngineObject.FindObjectOfType<BattleController>()!;
        var spawner = EngineObject.FindObjectOfType<SpawnController>()!;
        spawner._infiniteMode = true;

        var manager = new GameObject("InfiniteModeManager").AddComponent<InfiniteModeManager>();
        controller._infiniteManager = manager;
        manager._battleController = controller;
        manager._spawnController = spawner;
        var enemies = Definitions.Load<InfiniteEnemiesSO>(InfiniteEnemiesSO.Path);
        manager._enemiesSO = (enemies?._enemiesSO ?? Array.Empty<string>()).Select(p => (CharacterSO?)Definitions.Load<CharacterSO>(p)).ToArray();
        manager._juggerSO = enemies == null ? null : Definitions.Load<CharacterSO>(enemies._juggerSO);
        Preload(manager);

        // The wave timer takes the battle clock's place; the battle's own clock does not run in this mode.
        hud.timer.enabled = false;
        manager._remainingTimeText = hud.timerText;
        hud.timerText.text = InfiniteModeManager.TimerText(InfiniteModeManager.WaveSeconds);
        hud.timerText.color = InfiniteModeManager.TimerColor(InfiniteModeManager.WaveSeconds);

        var c = hud.combatCanvas.transform;
        var cat = Ui.Panel(c, "Category", blocksClicks: false);
        cat.RT().Place(Ui.Top, Ui.V(-265, -18), Ui.V(270, 84));
        Ui.Text(cat.transform, "Label", "Infinite", 22, Theme.TextDim, style: FontStyle.Bold).RT().Place(Ui.Top, Ui.V(0, -6), Ui.V(250, 28));
        Ui.Text(cat.transform, "Name", SpecialsSelectorManager.CategoryName(category), 34, Theme.Gold, style: FontStyle.Bold, outline: 3)
            .RT().Place(Ui.Bottom, Ui.V(0, 6), Ui.V(250, 46));

        var wave = Ui.Panel(c, "Wave", blocksClicks: false);
        wave.RT().Place(Ui.Top, Ui.V(285, -18), Ui.V(300, 84));
        manager._progressText = Ui.Text(wave.transform, "Caption", "Wave 0", 34, Theme.Text, style: FontStyle.Bold, outline: 3);
        manager._progressText.RT().Place(Ui.Top, Ui.V(0, -4), Ui.V(280, 44));
        manager._fillbar = BattleHud.Bar(wave.transform, "Progress", Ui.V(260, 18), Theme.Cyan);
        ((RectTransform)manager._fillbar.transform.parent!).Place(Ui.Bottom, Ui.V(0, 12), Ui.V(260, 18));
        manager._fillbar.fillAmount = 0f;

        manager._rewardIcons = Enumerable.Range(0, InfiniteModeManager.Sections.Length)
            .Select(i => Ui.Sprite(InfiniteModeManager.RewardIconsPath + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        manager._rewardIcon = Ui.Image(c, "RewardIcon", InfiniteModeManager.RewardIconsPath + "0");
        manager._rewardIcon.preserveAspect = true;
        manager._rewardIcon.RT().Place(Ui.Top, Ui.V(485, -14), Ui.V(92, 92));

        manager._powerUps = new Image?[InfiniteModeManager.PowerUpCount];
        for (var i = 0; i < InfiniteModeManager.PowerUpCount; i++)
        {
            var icon = Ui.Image(c, "PowerUp" + i.ToString(CultureInfo.InvariantCulture), "Sprites/UI/PowerUps/" + i.ToString(CultureInfo.InvariantCulture));
            icon.preserveAspect = true;
            icon.RT().Place(Ui.TopRight, Ui.V(-140 - (2 - i) * 80, -40), Ui.V(68, 68));
            manager._powerUps[i] = icon;
        }

        var banner = Ui.Rect(c, "BossBanner").Place(Ui.Top, Ui.V(0, -210), Ui.V(900, 110));
        Ui.Solid(banner, "Back", new Color(0.35f, 0.02f, 0.08f, 0.7f)).RT().Fill();
        Ui.Text(banner, "Text", "BOSS WAVE", 72, Theme.Danger, style: FontStyle.Bold, outline: 5).RT().Fill();
        manager._bossBanner = banner.gameObject;

        // The pause panel names the run instead of a stage.
        hud.pause._phaseText = null;
        hud.pause._worldName = null;
        manager._pauseWorld = hud.pauseCanvas.transform.Find("Panel/Window/World")?.GetComponent<Text>();
        manager._pauseCaption = hud.pauseCanvas.transform.Find("Panel/Window/Stage")?.GetComponent<Text>();
        if (manager._pauseWorld != null) manager._pauseWorld.text = "Infinite - " + SpecialsSelectorManager.CategoryName(category);
    }

    /// <summary>Builds the ships' templates and bullets while the scene opens, so a wave does not stall a frame.</summary>
    private static void Preload(InfiniteModeManager manager)
    {
        for (var k = 0; k < manager._enemiesSO.Length; k++)
        {
            Resources.Load<GameObject>(InfiniteModeManager.ShipPrefabPrefix + k.ToString(CultureInfo.InvariantCulture));
            if (manager._enemiesSO[k]?._bullet is { Length: > 0 } bullet) Resources.Load<GameObject>(bullet);
        }
        Resources.Load<GameObject>(InfiniteModeManager.JuggernautPrefab);
        if (manager._juggerSO?._bullet is { Length: > 0 } jb) Resources.Load<GameObject>(jb);
    }
}
