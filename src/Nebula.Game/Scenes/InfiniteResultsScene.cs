/*
 * Assembles the results screen of an Infinite run and hands its parts to InfiniteResultsManager.
 * Build reads the saved category to pick the arena picture, adds the manager to the canvas, then
 * fills the manager's fields as the parts of the panel are made. The texts for the category line
 * and the experience start empty, and the reward slots and the experience tag start hidden, so the
 * run's figures are left to the manager. The buttons and the back action are bound to the
 * manager's methods, so it has to exist before they are wired.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Effects;
using Nebula.Game.Modes;

namespace Nebula.Game.Scenes;

/// <summary>
/// "BattleResults_Infinite": the run's arena dimmed behind a central panel with the title, the waves and category
/// line, the four reward slots, the experience gained, and "Campaign", "Special modes" and "Replay" under it.
/// </summary>
public static class InfiniteResultsScene
{
    public const int SlotCount = 4;

    public static void Build()
    {
        SceneKit.MainCamera(Theme.Navy);
        // The clamp keeps the index inside the four entries of CategoryWorlds: a missing key gives
        // 0, and a stored 7 becomes 3 instead of throwing at the lookup below.
        var category = Math.Clamp(PlayerPrefs.GetInt(InfiniteModeManager.CategoryKey, 0), 0, 3);
        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = Ui.Sprite("Sprites/Backgrounds/World" + InfiniteBattleScene.CategoryWorlds[category].ToString(CultureInfo.InvariantCulture));
        bgr.sortingLayerName = "Background";
        // The colour multiplies the sprite's own, so values near a third darken the arena, while
        // alpha 1 keeps it opaque.
        bgr.color = new Color(0.32f, 0.34f, 0.45f, 1f);
        bg.transform.localScale = new Vector3(1.1f, 1.1f, 1);

        var canvas = Ui.Canvas("Canvas");
        var c = canvas.gameObject.AddComponent<InfiniteResultsManager>();

        var rays = Ui.Image(canvas.transform, "Rays", "Sprites/UI/Rays", new Color(0.3f, 0.8f, 1f, 0.18f));
        rays.RT().Place(Ui.Center, Ui.V(0, 180), Ui.V(1500, 1500));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 10);

        var panel = Ui.Panel(canvas.transform, "ResultPanel");
        panel.RT().Place(Ui.Center, Ui.V(0, 80), Ui.V(1180, 640));
        c._resultPanel = panel.gameObject;
        var p = panel.transform;

        Ui.Image(p, "TitleGlow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.3f)).RT().Place(Ui.Top, Ui.V(0, 20), Ui.V(900, 240));
        Ui.Text(p, "Title", "INFINITE RUN", 44, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -34), Ui.V(1000, 60));
        // One size that fits the longest line ("Waves: 9999 Category: Lieutenant").
        c._categoryText = Ui.Text(p, "Category", "", 58, Theme.Gold, outline: 4);
        c._categoryText.RT().Place(Ui.Top, Ui.V(0, -104), Ui.V(1100, 90));
        Ui.Solid(p, "Line", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.55f)).RT().Place(Ui.Top, Ui.V(0, -206), Ui.V(760, 3));

        var record = Ui.Image(p, "NewRecord", Theme.PremiumButton, sliced: true);
        record.RT().Place(Ui.TopRight, Ui.V(-40, -40), Ui.V(230, 58));
        Ui.Text(record.transform, "Text", "NEW RECORD", 28, Theme.Outline, style: FontStyle.Bold).RT().Fill(4, 4, 2, 2);
        record.gameObject.AddComponent<UIScaleAnimation>();
        c._newRecord = record.gameObject;

        // The row is exactly as wide as its slots and the gaps between them: 4 * 156 + 3 * 28 =
        // 708. The 28 is repeated as the layout's spacing below, so the two have to change
        // together.
        var row = Ui.Rect(p, "Rewards").Place(Ui.Center, Ui.V(0, -40), Ui.V(SlotCount * 156 + (SlotCount - 1) * 28, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 28;
        layout.childAlignment = TextAnchor.MiddleCenter;
        c._rewards = new RewardItem?[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = RewardPanelBuilder.RewardSlot(row, "Slot" + i.ToString(CultureInfo.InvariantCulture));
            // The layout group passes over inactive children, so with two slots switched on, those
            // two sit centred in the row instead of leaving holes.
            slot.gameObject.SetActive(false);
            c._rewards[i] = slot;
        }

        var exp = Ui.Text(p, "ExpText", "", 48, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4);
        exp.RT().Place(Ui.Center, Ui.V(-150, -222), Ui.V(420, 70), Ui.Left);
        Ui.Image(exp.transform, "Icon", "Sprites/Economy/experience").RT().Place(Ui.Left, Ui.V(-16, 0), Ui.V(72, 72), Ui.Right);
        c._obtainedExpText = exp;

        var tag = Ui.Image(p, "XEvent", Theme.PremiumButton, sliced: true);
        tag.RT().Place(Ui.Center, Ui.V(330, -222), Ui.V(170, 58));
        Ui.Text(tag.transform, "Text", "x2 EXP", 30, Theme.Outline, style: FontStyle.Bold).RT().Fill(4, 4, 2, 2);
        tag.gameObject.SetActive(false);
        c.xEvent = tag.gameObject;

        // Under the panel, but its children, so they appear with it.
        var buttons = new (string name, string label, ButtonStyle style, Action click)[]
        {
            ("CampaignButton", "Campaign", ButtonStyle.Primary, c.LoadCampaign),
            ("SpecialModesButton", "Special modes", ButtonStyle.Primary, c.LoadSpecialModes),
            ("ReplayButton", "Replay", ButtonStyle.Premium, c.Replay),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = Ui.Button(p, buttons[i].name, buttons[i].label, buttons[i].style, buttons[i].click, 38);
            // Subtracting 1 centres three buttons, at -390, 0 and 390; with a width of 360 that
            // leaves gaps of 30. A fourth entry in the array would need another offset to stay
            // centred.
            b.RT().Place(Ui.Bottom, Ui.V((i - 1) * 390, -28), Ui.V(360, 108), Ui.Top);
            b.gameObject.AddComponent<UIButtonFeedback>();
        }

        // Back leads home, as from the campaign's results; leaving early pays the run first.
        Shell.Lobby.ScreenBack.On(canvas.gameObject, c.LoadCampaign);
        SceneKit.Advice();
        SceneKit.Flow();
    }
}
