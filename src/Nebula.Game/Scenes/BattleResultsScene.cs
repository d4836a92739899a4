/*
 * Builds the campaign results screen in a single pass and leaves running it to the
 * BattleResultsController placed on the canvas. Build reads the saved world and the static outcome
 * of the battle, so both must be settled before it is called. Each object that has to change later
 * is stored in a field of the controller as it is made; the world, outcome and experience texts
 * start empty, and the reward slots and the event tag start switched off. Dropper assembles the
 * shower points, which stand in the world rather than on the canvas and are not handed to the
 * controller.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Results;
using Nebula.Game.Data;
using Nebula.Game.Economy;
using Nebula.Game.Effects;

namespace Nebula.Game.Scenes;

/// <summary>
/// The campaign results: the battle's world dimmed behind everything, after a win the reward shower falling on
/// both sides behind a central panel with the world name, the typed outcome, the reward row and the experience gained, and
/// "Home" and "Next"/"Retry" under it.
/// </summary>
public static class BattleResultsScene
{
    /// <summary>
    /// Sets both the width of the reward row and the length of the controller's slot array, so
    /// BattleResultsController.HeroSlot has to stay below it.
    /// </summary>
    public const int SlotCount = 5;
    public static readonly Vector3[] DropPoints = { new(-5.3f, 2.7f, 0), new(5.3f, 2.7f, 0) };
    /// <summary>
    /// The names serve as the last part of the icon path, so a new kind needs a picture of exactly
    /// that name; the position in the list is also the drawing order.
    /// </summary>
    private static readonly Reward[] ShowerKinds = { Reward.gold, Reward.matter, Reward.DNA, Reward.orangeGem, Reward.gem };

    public static void Build()
    {
        SceneKit.MainCamera(Theme.Navy);

        // Backgrounds are picked by numbers 0 to 4, so a saved world outside that range shows the
        // nearest one: 7 loads World4.
        var world = Math.Clamp(ProgressionSaveDataController.GetCurrentWorld(), 0, 4);
        var bg = new GameObject("Background");
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.sprite = Ui.Sprite("Sprites/Backgrounds/World" + world.ToString(CultureInfo.InvariantCulture));
        bgr.sortingLayerName = "Background";
        bgr.color = new Color(0.32f, 0.34f, 0.45f, 1f);
        bg.transform.localScale = new Vector3(1.1f, 1.1f, 1);

        // The shower celebrates a win; over a FAILED result it would rain rewards that were not paid.
        if (BattleResultsController.Won)
            for (var i = 0; i < DropPoints.Length; i++) Dropper("RewardDropper" + i, DropPoints[i], i);

        var canvas = Ui.Canvas("Canvas");
        // Added before the rest of the interface because the buttons below bind to its methods and
        // the parts are stored in its fields.
        var c = canvas.gameObject.AddComponent<BattleResultsController>();

        // Made before the panel so that the panel is drawn over the rays.
        var rays = Ui.Image(canvas.transform, "CompletedParticles", "Sprites/UI/Rays", new Color(0.3f, 1f, 0.45f, 0.22f));
        rays.RT().Place(Ui.Center, Ui.V(0, 180), Ui.V(1500, 1500));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 12);
        c._completedParticles = rays.gameObject;

        var panel = Ui.Panel(canvas.transform, "ResultPanel");
        panel.RT().Place(Ui.Center, Ui.V(0, 80), Ui.V(1180, 640));
        c._resultPanel = panel.gameObject;
        var p = panel.transform;

        Ui.Image(p, "TitleGlow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.3f)).RT().Place(Ui.Top, Ui.V(0, 20), Ui.V(900, 240));
        c._worldNameText = Ui.Text(p, "WorldName", "", 44, Theme.Cyan, style: FontStyle.Bold, outline: 3);
        c._worldNameText.RT().Place(Ui.Top, Ui.V(0, -34), Ui.V(1000, 60));
        c._worldStateText = Ui.Text(p, "State", "", 68, Theme.Text, outline: 4);
        c._worldStateText.RT().Place(Ui.Top, Ui.V(0, -104), Ui.V(1100, 90));
        // "WORLD COMPLETED" on a two-digit stage must still fit on one line.
        c._worldStateText.resizeTextForBestFit = true;
        c._worldStateText.resizeTextMinSize = 40;
        c._worldStateText.resizeTextMaxSize = 68;
        Ui.Solid(p, "Line", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.55f)).RT().Place(Ui.Top, Ui.V(0, -206), Ui.V(760, 3));

        // Wide enough for a full row: 5 slots of 156 and 4 gaps of 28 make 892. With fewer slots
        // switched on, the layout keeps them centred.
        var row = Ui.Rect(p, "Rewards").Place(Ui.Center, Ui.V(0, -40), Ui.V(SlotCount * 156 + (SlotCount - 1) * 28, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 28;
        layout.childAlignment = TextAnchor.MiddleCenter;
        c._rewards = new RewardItem?[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = RewardPanelBuilder.RewardSlot(row, "Slot" + i);
            slot.gameObject.SetActive(false);
            c._rewards[i] = slot;
        }
        // This is the same image as the hero slot's own icon, not a second one, so a change
        // through either field shows in both. It must follow the loop that fills the array.
        c._charImage = c._rewards[BattleResultsController.HeroSlot]!._icon;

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
        var home = Ui.Button(p, "HomeButton", "Home", ButtonStyle.Primary, c.LoadCampaign, 40);
        // Hangs from the panel's bottom edge by its own top edge, which leaves a gap of 28 units.
        home.RT().Place(Ui.Bottom, Ui.V(-220, -28), Ui.V(360, 108), Ui.Top);
        home.gameObject.AddComponent<UIButtonFeedback>();
        var next = Ui.Button(p, "NextButton", "Next", ButtonStyle.Premium, c.LoadBattleSelector, 40);
        next.RT().Place(Ui.Bottom, Ui.V(220, -28), Ui.V(360, 108), Ui.Top);
        next.gameObject.AddComponent<UIButtonFeedback>();
        c._nextButton = next.gameObject;
        // The label is looked up by the child name "Text"; if no such child exists the field
        // becomes null and the build still completes.
        c._retryText = next.transform.Find("Text")?.GetComponent<Text>();

        // Back leads home once the outcome is shown and paid.
        Shell.Lobby.ScreenBack.On(canvas.gameObject, () =>
        {
            // Checked at the moment of the press, so going back earlier does nothing.
            if (c.Finished) c.LoadCampaign();
        });
        SceneKit.Flow();
    }

    /// <summary>A shower point with one falling piece of each kind, slowed so the toss carries.</summary>
    private static RewardDropper Dropper(string name, Vector3 at, int index)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var dropper = go.AddComponent<RewardDropper>();
        // Starts the count 0.9 short of the interval at point 0 and 1.5 short at point 1, which
        // keeps the two sides from dropping together.
        dropper.elapsedTime = RewardDropper.Interval - 0.9f - index * 0.6f;
        var bodies = new Rigidbody2D?[ShowerKinds.Length];
        for (var i = 0; i < ShowerKinds.Length; i++)
        {
            var piece = new GameObject(ShowerKinds[i] + "Drop", go.transform);
            // Zero scale hides the piece until it is scaled up. The art is a child with its own
            // factor of 7, so a piece at scale 1 shows its picture seven times its natural size.
            piece.transform.localScale = Vector3.Zero;
            var body = piece.AddComponent<Rigidbody2D>();
            body.gravityScale = 0.3f;
            var art = new GameObject("Art", piece.transform);
            art.transform.localScale = new Vector3(7, 7, 1);
            var sr = art.AddComponent<SpriteRenderer>();
            sr.sprite = Ui.Sprite(RewardItem.IconPath + ShowerKinds[i]);
            // Gives overlapping pieces a fixed order, with later kinds in front.
            sr.sortingOrder = i;
            bodies[i] = body;
        }
        dropper._campaignRewards = bodies;
        return dropper;
    }
}
