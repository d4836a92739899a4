/*
 * Builds the crisis selection screen and connects it to two components on the main canvas:
 * CrisisSelectorManager for the boss, ranking and energy, and CrisisCharactersSelector for the
 * team and the hero roster. Build creates both first and links them to each other; the panel
 * methods then create widgets, store them in the components' fields and bind buttons to their
 * methods. The full ranking, the unlock dialog and the loading cover live on canvases of their
 * own, with rising sorting orders. The first two start hidden and the loading cover starts
 * visible.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Crisis;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Effects;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The crisis screen. Left: the boss large on a burning glow, its name, element, state and countdown, and its shared
/// health. Right: the top commanders, the player's own place and the full ranking; below them the five team frames
/// (three main, two support) with the energy they cost. Bottom: the heroes to choose from, resting ones under their
/// countdown badge, and the Auto and Battle buttons.
/// </summary>
public static class CrisisSelectorScene
{
    /// <summary>
    /// Tints of a frame without a hero. TeamPanel uses them twice, as the frames' first colour and
    /// as the values the selector keeps for later, so both uses have to take them from here or an
    /// emptied frame would look different from one never filled.
    /// </summary>
    public static readonly Color EmptyMain = new(0.55f, 0.7f, 1f, 0.55f);
    public static readonly Color EmptySupport = new(1f, 0.78f, 0.35f, 0.5f);
    /// <summary>
    /// Also the colour of the boss bar on the crisis results screen, so changing it here changes
    /// both.
    /// </summary>
    public static readonly Color Ember = Color.FromHtml("#FF5A3A");
    /// <summary>
    /// Bounded by the team panel's width: with five frames, the last one starts at 752 and ends at
    /// 922 of 930. A larger frame needs a wider panel or smaller gaps.
    /// </summary>
    public const float FrameSize = 170f;

    /// <summary>
    /// The components come before the panels because the panel methods write into their fields and
    /// bind buttons to their methods. The scene flow starts last, when those fields are filled.
    /// </summary>
    public static void Build()
    {
        SceneKit.MainCamera(Theme.Navy);
        SceneKit.Backdrop("Sprites/Backgrounds/World2", new Color(0.62f, 0.42f, 0.5f));
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        var manager = canvas.gameObject.AddComponent<CrisisSelectorManager>();
        var team = canvas.gameObject.AddComponent<CrisisCharactersSelector>();
        // The two components refer to each other, and both links are set before a panel is built.
        manager._charactersSelector = team;
        team._crisisSelectorManager = manager;
        var table = Definitions.Load<CrisisBossTableSO>(CrisisBossTableSO.Path);
        // Without the boss table the manager is left unconfigured, but the screen is still built.
        if (table != null) manager.Configure(table);

        // The device's back action and the Back button in the top bar call the same method, so
        // leaving the screen behaves alike either way.
        ScreenBack.On(canvas.gameObject, team.Back);
        TopBar(root, manager, team);
        BossPanel(root, manager);
        RankingPanel(root, manager);
        TeamPanel(root, team);
        Roster(root, team);

        // These three use canvases with sorting orders 20, 30 and 40, so the loading cover lies
        // over the unlock dialog, which lies over the ranking. Keep that order when adding another
        // window.
        manager._fullRanking = FullRanking(canvas);
        team._removeCdDialog = UnlockDialog(canvas, team);
        manager._loadingPanel = Loading(canvas);

        Crisis.CrisisAttackSender.Ensure();
        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>
    /// Takes both components because the bar serves both: the Back button belongs to the team
    /// selector, the energy amount and its recharge button to the manager.
    /// </summary>
    private static void TopBar(Transform root, CrisisSelectorManager manager, CrisisCharactersSelector team)
    {
        var back = Ui.Button(root, "BackButton", "Back", ButtonStyle.Danger, team.Back, 34);
        back.RT().Place(Ui.TopLeft, Ui.V(30, -24), Ui.V(200, 80));
        back.gameObject.AddComponent<UIButtonFeedback>();
        Ui.Image(root, "TitleGlow", "Sprites/UI/Glow", new Color(1f, 0.3f, 0.2f, 0.35f)).RT().Place(Ui.Top, Ui.V(0, 30), Ui.V(900, 220));
        Ui.Text(root, "Title", "CRISIS", 72, Theme.Gold, style: FontStyle.Bold, outline: 5).RT().Place(Ui.Top, Ui.V(0, -12), Ui.V(700, 86));
        Ui.Text(root, "Subtitle", "Every commander fights the same boss", 28, Theme.TextDim, style: FontStyle.Italic, outline: 2)
            .RT().Place(Ui.Top, Ui.V(0, -92), Ui.V(900, 36));

        var energy = Ui.Panel(root, "Energy", blocksClicks: false);
        energy.RT().Place(Ui.TopRight, Ui.V(-30, -28), Ui.V(250, 74));
        Ui.Image(energy.transform, "Icon", "Sprites/Economy/energy").RT().Place(Ui.Left, Ui.V(8, 0), Ui.V(62, 62));
        manager._energyText = Ui.Text(energy.transform, "Amount", "0", 40, Theme.Text, TextAnchor.MiddleCenter, FontStyle.Bold, 3);
        manager._energyText.RT().Place(Ui.Center, Ui.V(-4, 0), Ui.V(110, 60));
        var plus = Ui.IconButton(energy.transform, "RechargeButton", "Sprites/UI/Plus", manager.GoRechargeEnergy);
        plus.RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(58, 58));
        plus.gameObject.AddComponent<UIButtonFeedback>();
    }

    /// <summary>
    /// Glow, rays and picture share the centre (-150, 30) and are created in drawing order, back to
    /// front. The shift leaves room on the right: in the 900 wide panel the picture covers 70 to
    /// 530 and the state box 580 to 880. Texts are left empty for the manager to fill.
    /// </summary>
    private static void BossPanel(Transform root, CrisisSelectorManager manager)
    {
        var panel = Ui.Panel(root, "Boss");
        panel.RT().Place(Ui.TopLeft, Ui.V(30, -136), Ui.V(900, 590));
        var p = panel.transform;
        var glow = Ui.Image(p, "Glow", "Sprites/UI/Glow", new Color(1f, 0.35f, 0.2f, 0.55f));
        glow.RT().Place(Ui.Center, Ui.V(-150, 30), Ui.V(640, 560));
        glow.gameObject.AddComponent<PulseScale>();
        var rays = Ui.Image(p, "Rays", "Sprites/UI/Rays", new Color(1f, 0.5f, 0.3f, 0.16f));
        rays.RT().Place(Ui.Center, Ui.V(-150, 30), Ui.V(760, 760));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 6);
        manager._bossImage = Ui.Image(p, "Picture", "Sprites/Bosses/2");
        manager._bossImage.preserveAspect = true;
        manager._bossImage.RT().Place(Ui.Center, Ui.V(-150, 30), Ui.V(460, 460));

        manager._bossName = Ui.Text(p, "Name", "", 44, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        manager._bossName.RT().Place(Ui.TopLeft, Ui.V(28, -18), Ui.V(620, 56));
        // Created without a sprite, since the element depends on the boss; the manager gets the
        // image to set it.
        manager._bossElement = Ui.Image(p, "Element", null);
        manager._bossElement.preserveAspect = true;
        manager._bossElement.RT().Place(Ui.TopRight, Ui.V(-24, -18), Ui.V(76, 76));

        // The state and countdown on the right of the picture.
        var state = Ui.Rect(p, "StateBox").Place(Ui.Right, Ui.V(-20, 50), Ui.V(300, 260));
        manager._bossStateText = Ui.Text(state, "State", "", 40, Theme.Text, style: FontStyle.Bold, outline: 3);
        manager._bossStateText.RT().Place(Ui.Top, Ui.V(0, -10), Ui.V(300, 60));
        manager._remainingTimeTitle = Ui.Text(state, "TimeTitle", "", 28, Theme.TextDim, style: FontStyle.Bold, outline: 2);
        manager._remainingTimeTitle.RT().Place(Ui.Top, Ui.V(0, -84), Ui.V(300, 40));
        manager._remainingTimeText = Ui.Text(state, "Time", "", 56, Theme.Gold, style: FontStyle.Bold, outline: 4);
        manager._remainingTimeText.RT().Place(Ui.Top, Ui.V(0, -126), Ui.V(300, 70));
        // Lies across the middle of the panel and is created after the picture, so a text put here
        // is drawn over the boss.
        manager._captionText = Ui.Text(p, "Caption", "", 30, Theme.Text, style: FontStyle.Italic, outline: 2);
        manager._captionText.RT().Place(Ui.Center, Ui.V(0, 20), Ui.V(820, 120));

        // The shared health.
        var hp = BattleHud.Bar(p, "HpBar", Ui.V(840, 40), Ember);
        ((RectTransform)hp.transform.parent!).Place(Ui.Bottom, Ui.V(0, 70), Ui.V(840, 40));
        // Bar returns the fill, and the frame is its parent. The frame was placed above; the
        // manager keeps the fill, which is the part that changes with the boss's health.
        manager._hpBar = hp;
        Ui.Text(p, "HpCaption", "SHARED HIT POINTS", 24, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, 2).RT().Place(Ui.BottomLeft, Ui.V(32, 116), Ui.V(400, 34));
        manager._hpText = Ui.Text(p, "Hp", "", 34, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        manager._hpText.RT().Place(Ui.BottomRight, Ui.V(-32, 112), Ui.V(480, 44));
        Ui.Text(p, "Hint", "The damage of every battle counts against the boss's shared health", 24, Theme.TextDim, style: FontStyle.Italic, outline: 2)
            .RT().Place(Ui.Bottom, Ui.V(0, 18), Ui.V(840, 40));
    }

    /// <summary>
    /// Builds three fixed rows for the leaders and one for the player, then leaves names and scores
    /// to the manager through its fields. Rows are reused for new data, not rebuilt, so the two
    /// arrays must keep the same index for the same place.
    /// </summary>
    private static void RankingPanel(Transform root, CrisisSelectorManager manager)
    {
        var panel = Ui.Panel(root, "Ranking");
        panel.RT().Place(Ui.TopRight, Ui.V(-30, -136), Ui.V(930, 330));
        var p = panel.transform;
        Ui.Text(p, "Title", "TOP COMMANDERS", 32, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, 3).RT().Place(Ui.TopLeft, Ui.V(28, -14), Ui.V(500, 44));
        var full = Ui.Button(p, "FullRankingButton", "Full ranking", ButtonStyle.Primary, manager.OpenFullRanking, 28);
        full.RT().Place(Ui.TopRight, Ui.V(-20, -12), Ui.V(250, 58));
        full.gameObject.AddComponent<UIButtonFeedback>();
        manager._rankNames = new Text?[3];
        manager._rankScores = new Text?[3];
        // The sprite numbers run against the places: first place uses picture 2, second picture 1
        // and third picture 0.
        var medals = new[] { 2, 1, 0 };
        for (var i = 0; i < 3; i++)
        {
            var row = Ui.Panel(p, "Place" + (i + 1).ToString(CultureInfo.InvariantCulture), Theme.PanelDark, blocksClicks: false);
            // A step of 62 for rows 56 high leaves gaps of 6: the rows start at 76, 138 and 200
            // below the panel's top. The third ends at 256, just above the player's own row at
            // 266, so a fourth row would not fit here.
            row.RT().Place(Ui.TopLeft, Ui.V(20, -76 - i * 62), Ui.V(890, 56));
            Ui.Image(row.transform, "Medal", "Sprites/UI/Ranks/" + medals[i].ToString(CultureInfo.InvariantCulture)).RT().Place(Ui.Left, Ui.V(8, 0), Ui.V(50, 50));
            Ui.Text(row.transform, "Place", (i + 1).ToString(CultureInfo.InvariantCulture), 30, Theme.Gold, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Left, Ui.V(62, 0), Ui.V(40, 50));
            // The dash stays in place until a name is written, so an empty rank still reads as a
            // row.
            manager._rankNames[i] = Name(Ui.Text(row.transform, "Name", "—", 30, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2));
            manager._rankNames[i]!.RT().Place(Ui.Left, Ui.V(112, 0), Ui.V(480, 50));
            manager._rankScores[i] = Ui.Text(row.transform, "Score", "", 30, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 2);
            manager._rankScores[i]!.RT().Place(Ui.Right, Ui.V(-18, 0), Ui.V(260, 50));
        }
        var own = Ui.Panel(p, "You", Theme.PanelLight, blocksClicks: false);
        own.RT().Place(Ui.TopLeft, Ui.V(20, -266), Ui.V(890, 52));
        Ui.Text(own.transform, "Caption", "YOU", 24, Theme.Cyan, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Left, Ui.V(10, 0), Ui.V(60, 46));
        manager._playerRank = Ui.Text(own.transform, "Rank", "-", 30, Theme.Gold, style: FontStyle.Bold, outline: 2);
        manager._playerRank.RT().Place(Ui.Left, Ui.V(66, 0), Ui.V(80, 46));
        manager._playerName = Name(Ui.Text(own.transform, "Name", "", 30, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2));
        manager._playerName.RT().Place(Ui.Left, Ui.V(150, 0), Ui.V(460, 46));
        manager._playerScore = Ui.Text(own.transform, "Score", "0", 30, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 2);
        manager._playerScore.RT().Place(Ui.Right, Ui.V(-18, 0), Ui.V(260, 46));
    }

    /// <summary>Names are the players' own: never read as markup.</summary>
    private static Text Name(Text t)
    {
        // With rich text on, a name holding a size or colour tag would change how the row is
        // drawn; with it off, the tag appears as plain characters. The text is returned so that a
        // call can wrap the creation and assign the result in one go.
        t.supportRichText = false;
        return t;
    }

    /// <summary>
    /// Builds the frames and fills three parallel arrays in the selector: portrait, holder and
    /// element badge. Index i means the same frame in all three, main frames first and supports
    /// after them, and the click handler passes that same index.
    /// </summary>
    private static void TeamPanel(Transform root, CrisisCharactersSelector team)
    {
        var panel = Ui.Panel(root, "Team");
        panel.RT().Place(Ui.TopRight, Ui.V(-30, -480), Ui.V(930, 246));
        var p = panel.transform;
        Ui.Text(p, "Title", "YOUR TEAM", 30, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, 3).RT().Place(Ui.TopLeft, Ui.V(28, -8), Ui.V(300, 40));
        Ui.Text(p, "Rule", "3 to 5 heroes · 1 energy each · each rests 1 hour after", 22, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic, 2)
            .RT().Place(Ui.TopLeft, Ui.V(220, -10), Ui.V(520, 36));
        var cost = Ui.Rect(p, "Cost").Place(Ui.TopRight, Ui.V(-22, -6), Ui.V(150, 44));
        Ui.Image(cost, "Icon", "Sprites/Economy/energy").RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(44, 44));
        team._powerCost = Ui.Text(cost, "Amount", "0", 34, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        team._powerCost.RT().Place(Ui.Left, Ui.V(52, 0), Ui.V(90, 44));

        var frames = CrisisCharactersSelector.FrameCount;
        team._selectedChars = new CharacterPortrait?[frames];
        team._holders = new Image?[frames];
        team._types = new Image?[frames];
        // The selector gets both looks of a frame, sprites and empty tints, so it can restyle a
        // holder when a hero enters or leaves without loading anything.
        team._emptySprite = Ui.Sprite(Theme.PanelDark);
        team._filledSprite = Ui.Sprite(Theme.PanelLight);
        team._emptyColor = EmptyMain;
        team._emptySupport = EmptySupport;
        for (var i = 0; i < frames; i++)
        {
            // A copy for the click handler. A lambda captures the loop variable itself, which has
            // reached the frame count by the time a frame is tapped, so without the copy each tap
            // would ask for a frame past the end.
            var frameIndex = i;
            var support = i >= CrisisCharactersSelector.MainFrames;
            // Frames stand 179 apart, and supports are pushed 12 further to set them off. With
            // three main frames, i = 2 starts at 382 and ends at 552, while i = 3 starts at 24 +
            // 537 + 12 = 573, a gap of 21 instead of 9.
            var x = 24 + i * (FrameSize + 9) + (support ? 12 : 0);
            var holder = Ui.Image(p, "Frame" + i.ToString(CultureInfo.InvariantCulture), Theme.PanelDark, support ? EmptySupport : EmptyMain, sliced: true, raycast: true);
            holder.RT().Place(Ui.BottomLeft, Ui.V(x, 20), Ui.V(FrameSize, FrameSize));
            // The whole frame acts as the button that takes its hero out. The transition is None
            // so that pressing it leaves the frame's colour alone, which tells main from support.
            var unselect = holder.gameObject.AddComponent<Button>();
            unselect.targetGraphic = holder;
            unselect.transition = Selectable.Transition.None;
            unselect.onClick.AddListener(() => team.Unselect(frameIndex));
            Ui.Image(holder.transform, "Plus", "Sprites/UI/Plus", new Color(1, 1, 1, 0.3f)).RT().Place(Ui.Center, Ui.V(0, 8), Ui.V(64, 64));
            Ui.Text(holder.transform, "Kind", support ? "SUPPORT" : "MAIN", 20, support ? Theme.Gold : Theme.TextDim, style: FontStyle.Bold, outline: 2)
                .RT().Place(Ui.Bottom, Ui.V(0, 8), Ui.V(160, 28));
            // At 154 the portrait leaves an edge of 8 around it, so the frame stays visible. Its
            // own element mark is turned off because the frame carries a larger one, created
            // below.
            var portrait = BattleSelectorScene.Portrait(holder.transform, "Portrait", FrameSize - 16, stars: true, element: false);
            ((RectTransform)portrait.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(FrameSize - 16, FrameSize - 16));
            portrait.gameObject.SetActive(false);
            team._selectedChars[i] = portrait;
            // Created after the portrait so that it is drawn on top, and moved 14 out over the
            // frame's corner. It starts hidden, like the portrait, because an empty frame has no
            // element.
            var type = Ui.Image(holder.transform, "Element", null);
            type.preserveAspect = true;
            type.RT().Place(Ui.TopLeft, Ui.V(-14, 14), Ui.V(54, 54));
            type.gameObject.SetActive(false);
            team._types[i] = type;
            team._holders[i] = holder;
        }
    }

    /// <summary>
    /// Builds the scrolling hero grid, the hidden portrait that serves as its template, and the
    /// Battle and Auto buttons. The grid itself stays empty here; the selector gets the content
    /// holder and the template to fill it with.
    /// </summary>
    private static void Roster(Transform root, CrisisCharactersSelector team)
    {
        var panel = Ui.Panel(root, "Roster");
        panel.RT().Place(Ui.BottomLeft, Ui.V(30, 24), Ui.V(1480, 300));
        Ui.Text(panel.transform, "Hint", "Tap a hero to add them to the team, a frame to take them out; a resting hero's badge frees them",
            24, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic, 2).RT().Place(Ui.TopLeft, Ui.V(22, -6), Ui.V(1420, 40));
        // The top inset of 48 clears the hint line, which ends 46 below the panel's top. What is
        // left is a window of 1448 by 240, and the mask cuts off heroes scrolled outside it.
        var viewport = Ui.Rect(panel.transform, "Viewport").Fill(16, 16, 48, 12);
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(viewport, "Content");
        // Stretched across the viewport's top edge with the pivot at the top, so added rows extend
        // the content downwards and the first row stays where it is.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 300);
        content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // The row length follows from the width: 1448 less 12 of padding leaves 1436, which holds
        // eight cells of 150 with gaps of 12. Nine would need 1446.
        grid.cellSize = new Vector2(150, 166);
        grid.spacing = new Vector2(12, 12);
        grid.padding = new RectOffset(6, 6, 6, 6);
        // Sets the content's height from the grid's rows, replacing the 300 given above. Without
        // it the scroll range would not grow with the number of heroes.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        team._charactersHolder = content;

        // The template hangs under the panel, outside the grid's content, and is switched off
        // below, so it takes no cell and is not seen as a hero.
        var template = BattleSelectorScene.Portrait(panel.transform, "Template", 150, stars: true);
        ((RectTransform)template.transform).Place(Ui.TopLeft, Ui.V(0, 0), Ui.V(150, 166));
        var button = template.gameObject.AddComponent<Button>();
        button.targetGraphic = template._bgImage;
        // Must be added before RestBadge is called, because that method looks this component up on
        // the portrait once and its tap handler does nothing if the lookup found none.
        var selector = template.gameObject.AddComponent<BattleSelectorPortrait>();
        template.underCDInstance = RestBadge(template.transform);
        template.gameObject.SetActive(false);
        team._characterPortrait = template.gameObject;

        var battle = Ui.Button(root, "BattleButton", "Battle", ButtonStyle.Premium, team.Battle, 48);
        battle.RT().Place(Ui.BottomRight, Ui.V(-30, 24), Ui.V(360, 150));
        // Starts disabled; the selector receives the button below so that it can enable it once
        // the team allows a battle.
        battle.interactable = false;
        battle.gameObject.AddComponent<UIButtonFeedback>();
        team._battleButton = battle;
        var auto = Ui.Button(root, "AutoButton", "Auto", ButtonStyle.Primary, team.AutoFill, 40);
        // Sits above the Battle button, which covers 24 to 174 from the bottom, with a gap of 20
        // between them.
        auto.RT().Place(Ui.BottomRight, Ui.V(-30, 194), Ui.V(360, 110));
        auto.gameObject.AddComponent<UIButtonFeedback>();
        _ = selector;
    }

    /// <summary>The rest badge over a portrait: the whole picture dimmed under a clock and the time left; a tap offers to end the rest.</summary>
    private static GameObject RestBadge(Transform portrait)
    {
        // Takes raycasts so that a tap on a resting hero reaches the badge's own button and not
        // the portrait's button underneath. Its 150 height matches the picture.
        var badge = Ui.Solid(portrait, "RestBadge", new Color(0.03f, 0.04f, 0.12f, 0.72f), raycast: true);
        badge.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(150, 150));
        var open = badge.gameObject.AddComponent<Button>();
        open.targetGraphic = badge;
        open.transition = Selectable.Transition.None;
        var owner = portrait.GetComponent<BattleSelectorPortrait>();
        open.onClick.AddListener(() => owner?.OpenUnlock());
        Ui.Text(badge.transform, "Resting", "RESTING", 22, Theme.Gold, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(0, -20), Ui.V(150, 30));
        var text = Ui.Text(badge.transform, "Time", "", 36, Theme.Text, style: FontStyle.Bold, outline: 3);
        text.RT().Place(Ui.Center, Ui.V(0, -4), Ui.V(150, 46));
        var price = Ui.Rect(badge.transform, "Free").Place(Ui.Bottom, Ui.V(0, 10), Ui.V(130, 34));
        Ui.Image(price, "Gem", "Sprites/Economy/gem").RT().Place(Ui.Left, Ui.V(10, 0), Ui.V(32, 32));
        // Printed from the same constant as the price in the unlock dialog, so the badge and the
        // dialog agree.
        Ui.Text(price, "Price", CrisisCharactersSelector.UnlockPrice.ToString(CultureInfo.InvariantCulture), 26, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2)
            .RT().Place(Ui.Left, Ui.V(48, 0), Ui.V(80, 32));
        // The countdown component sits on the badge and is given the text it writes to, so hiding
        // the badge switches the component off with it.
        var cd = badge.gameObject.AddComponent<UndercdInstance>();
        cd._remainingText = text;
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>
    /// The manager sits on the canvas object, which stays active, and only the holder below it is
    /// hidden. That way the ranking can be opened again after it was closed. Rows are not built
    /// here: the manager gets a factory and makes them when it needs them.
    /// </summary>
    private static FullRankingManager FullRanking(Canvas screen)
    {
        var canvas = Ui.Canvas("FullRanking", 20);
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.78f), raycast: true);
        holder.RT().Fill();
        var manager = canvas.gameObject.AddComponent<FullRankingManager>();
        var window = Ui.Panel(holder.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1000, 900));
        var w = window.transform;
        Ui.Text(w, "Title", "CRISIS RANKING", 50, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -24), Ui.V(900, 64));
        var close = Ui.IconButton(w, "CloseButton", "Sprites/UI/Close", manager.Close);
        close.RT().Place(Ui.TopRight, Ui.V(-20, -20), Ui.V(72, 72));
        var viewport = Ui.Rect(w, "Viewport").Fill(40, 40, 110, 40);
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(viewport, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The height starts at 0 and is set by the size fitter from the rows. The viewport is 750
        // high, so eleven rows (11 x 58 + 10 x 8 = 718) fit, and a twelfth, at 784, makes the list
        // scroll.
        content.sizeDelta = new Vector2(0, 0);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8;
        list.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Binds the content as the parent, so the manager asks for a row by its number alone and
        // needs no knowledge of the layout.
        manager._rowFactory = k => Row(content, k);
        var loading = Ui.Text(w, "LoadingInfo", FullRankingManager.LoadingLabel, 34, Theme.TextDim, style: FontStyle.Italic, outline: 2);
        loading.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(900, 80));
        // The same label is passed twice, as an object to show or hide and as a text to reword, so
        // it can carry a message other than the loading one.
        manager._loadingInfo = loading.gameObject;
        manager._loadingText = loading;
        manager._panel = holder.gameObject;
        BackTarget.On(holder.gameObject);
        holder.gameObject.SetActive(false);
        _ = screen;
        return manager;
    }

    /// <summary>
    /// Makes one ranking row with empty texts and returns it hidden, so the caller has to fill it
    /// and then activate it. The number k only goes into the object's name; the place shown is
    /// written separately, and the position on screen comes from the layout group.
    /// </summary>
    private static RankingPositionInstance Row(Transform content, int k)
    {
        var row = Ui.Rect(content, "Row" + k.ToString(CultureInfo.InvariantCulture));
        row.sizeDelta = new Vector2(900, 58);
        // Tells the layout group and the fitter how high a row is. It repeats the height in
        // sizeDelta, so change both together, and the width of the edge strip's neighbours does
        // not depend on it.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 58;
        var back = Ui.Image(row, "Back", Theme.PanelDark, sliced: true);
        back.RT().Fill();
        var edge = Ui.Solid(row, "Edge", new Color(1, 1, 1, 0.12f));
        edge.RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(8, 58));
        var inst = row.gameObject.AddComponent<RankingPositionInstance>();
        inst._positionText = Ui.Text(row, "Place", "", 30, Theme.Gold, style: FontStyle.Bold, outline: 2);
        inst._positionText.RT().Place(Ui.Left, Ui.V(16, 0), Ui.V(90, 50));
        inst._nameText = Name(Ui.Text(row, "Name", "", 30, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 2));
        inst._nameText.RT().Place(Ui.Left, Ui.V(120, 0), Ui.V(480, 50));
        inst._pointsText = Ui.Text(row, "Points", "", 30, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 2);
        inst._pointsText.RT().Place(Ui.Right, Ui.V(-20, 0), Ui.V(260, 50));
        row.gameObject.SetActive(false);
        return inst;
    }

    /// <summary>
    /// Builds one dialog shared by the whole roster, so it holds no hero itself; the selector has
    /// to know whose rest is meant when ConfirmUnlock runs. The returned holder is the object to
    /// activate, since its canvas stays on.
    /// </summary>
    private static GameObject UnlockDialog(Canvas screen, CrisisCharactersSelector team)
    {
        var canvas = Ui.Canvas("RemoveCooldown", 30);
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.72f), raycast: true);
        holder.RT().Fill();
        var window = Ui.Panel(holder.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(900, 460));
        var w = window.transform;
        Ui.Text(w, "Title", "HERO RESTING", 48, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(800, 60));
        Ui.Text(w, "Body", "This hero fought the crisis boss and is resting.\nEnd the rest now?", 34, Theme.Text)
            .RT().Place(Ui.Center, Ui.V(0, 30), Ui.V(800, 130));
        // The button's own label is empty because the gem and the price are placed on it as
        // separate children.
        var confirm = Ui.Button(w, "ConfirmButton", "", ButtonStyle.Premium, team.ConfirmUnlock);
        confirm.RT().Place(Ui.Bottom, Ui.V(170, 40), Ui.V(300, 100));
        Ui.Image(confirm.transform, "Gem", "Sprites/Economy/gem").RT().Place(Ui.Left, Ui.V(40, 0), Ui.V(64, 64));
        Ui.Text(confirm.transform, "Text", CrisisCharactersSelector.UnlockPrice.ToString(CultureInfo.InvariantCulture), 44, Theme.Outline, TextAnchor.MiddleLeft, FontStyle.Bold)
            .RT().Place(Ui.Left, Ui.V(118, 0), Ui.V(160, 80));
        confirm.gameObject.AddComponent<UIButtonFeedback>();
        var cancel = Ui.Button(w, "CancelButton", "Cancel", ButtonStyle.Danger, team.CancelUnlock, 36);
        // Mirrors the confirm button: at 170 to either side and 300 wide, the two leave 40 between
        // them.
        cancel.RT().Place(Ui.Bottom, Ui.V(-170, 40), Ui.V(300, 100));
        cancel.gameObject.AddComponent<UIButtonFeedback>();
        BackTarget.On(holder.gameObject);
        holder.gameObject.SetActive(false);
        _ = screen;
        return holder.gameObject;
    }

    /// <summary>
    /// Unlike the other two windows this one is returned active, so the screen opens covered and
    /// stays so until the manager hides the holder. The shade takes raycasts, which keeps taps off
    /// the half-filled screen below.
    /// </summary>
    private static GameObject Loading(Canvas screen)
    {
        var canvas = Ui.Canvas("Loading", 40);
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.86f), raycast: true);
        holder.RT().Fill();
        var ring = Ui.Image(holder.transform, "Ring", "Sprites/UI/SpecialRing", Theme.Cyan);
        ring.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(140, 140));
        ring.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, -220);
        Ui.Text(holder.transform, "Text", "Contacting the command...", 40, Theme.Text, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Center, Ui.V(0, -80), Ui.V(1000, 60));
        _ = screen;
        return holder.gameObject;
    }
}
