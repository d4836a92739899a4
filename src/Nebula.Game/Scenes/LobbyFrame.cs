/*
 * Builds the menu interface shared by the lobby's scenes and connects it to one MenuController.
 * Build creates the sound, back-key and played-time objects first, then Menu lays out the bar, the
 * reward panels, the curtain and the dialogs. Each helper stores what it makes in the controller's
 * fields or binds a click to one of its methods, so the controller is created before them.
 * Layering rests on two things: sibling order inside the bar, and separate sorting orders for the
 * menu, the curtain and the dialogs.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell.Audio;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The frame every menu scene shares: persistent music, sound and back-key players, and the menu bar ("Menu")
/// with the top bar, side buttons, battle button, the five tabs, the curtain and the lobby's small dialogs.
/// Only the first of each survives; the copies a later menu scene builds remove themselves.
/// </summary>
public static class LobbyFrame
{
    /// <summary>
    /// Higher orders draw on top: the curtain at 450 closes beneath the menu bar at 500, so the bar
    /// stays visible during a change of scene, and the dialogs at 600 cover both. Changing one
    /// number means checking it against the other two.
    /// </summary>
    public const int MenuSortingOrder = 500;
    public const int CurtainSortingOrder = 450;
    public const int DialogSortingOrder = 600;
    public const float CurtainSeconds = 0.9f;
    public static readonly Color Claimable = Color.FromHtml("#FF4FD8");

    /// <summary>
    /// Each entry serves as object name, caption and file name of the tab's icon, so renaming one
    /// also changes the sprite path. The position is the index passed to SelectButton, and
    /// BottomBar expects five entries.
    /// </summary>
    private static readonly string[] TabLabels = { "Summon", "Sectors", "Campaign", "Heroes", "Gallery" };

    public static void Build()
    {
        Persistent();
        Menu();
    }

    /// <summary>The music, sound and back-key objects that outlive the scene.</summary>
    public static void Persistent()
    {
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("SFXController").AddComponent<SFXController>();
        new GameObject("BackButtonManager").AddComponent<BackButtonManager>();
        new GameObject("PlayedTimeCounter").AddComponent<Economy.PlayedTimeCounter>();
    }

    public static MenuController Menu()
    {
        var canvas = Ui.Canvas("Menu", MenuSortingOrder);
        var root = canvas.transform;
        var menu = canvas.gameObject.AddComponent<MenuController>();
        menu._claimableColor = Claimable;
        menu.blueIcon = Ui.Sprite("Sprites/UI/MenuBar/Selected");
        menu.purpleIcon = Ui.Sprite("Sprites/UI/MenuBar/Unselected");

        // The bar is the first child: hiding it hides everything the player presses.
        var bar = Ui.Rect(root, "Bar").Fill();
        TopBar(bar, menu);
        var left = Ui.Rect(bar, "LeftSide").Place(Ui.Left, Ui.V(20, 40), Ui.V(150, 560));
        // The reward panels hang on the root rather than on the bar, so hiding the bar does not
        // hide them. They are built before the left column because its buttons take the result.
        var rewards = LobbyRewardsBuilder.Build(root, menu);
        LobbyRewardsBuilder.SideButtons(left, menu, rewards);
        var right = Ui.Rect(bar, "RightSide").Place(Ui.Right, Ui.V(-20, 80), Ui.V(150, 700));
        SideButton(right, "Crisis", "Sprites/UI/SideIcons/Crisis", "Crisis", 0, menu.OpenCrisis);
        SideButton(right, "Special", "Sprites/UI/SideIcons/Special", "Modes", 1, menu.OpenSpecialModes);
        SideButton(right, "Inbox", "Sprites/UI/SideIcons/Inbox", "Inbox", 2, Online.Inbox.InboxManager.OpenActive);
        SideButton(right, "Profile", "Sprites/UI/SideIcons/Profile", "Profile", 3, () => menu.OpenProfile(0));
        SideButton(right, "Shop", "Sprites/UI/SideIcons/Shop", "Shop", 4, menu.OpenShop);
        // The two side columns are handed over as whole objects, so switching one off takes its
        // buttons with it. The battle button is not part of either and has its own field.
        menu.optionalPanels = new[] { left.gameObject, right.gameObject };

        var battle = Ui.Button(bar, "BattleButton", "BATTLE", ButtonStyle.Premium, menu.OpenBattle, 56);
        battle.RT().Place(Ui.BottomRight, Ui.V(-200, 170), Ui.V(340, 130));
        menu.battleButton = battle.gameObject;

        // Its place among the siblings matters: it comes after the top bar, the side columns and
        // the battle button, so it dims them and catches their clicks, and before the bottom bar,
        // so the tabs stay above it and can still be pressed.
        var blocker = Ui.Solid(bar, "Blocker", new Color(0.02f, 0.03f, 0.1f, 0.72f), raycast: true);
        blocker.RT().Fill();
        blocker.gameObject.SetActive(false);
        menu._blockPanel = blocker.gameObject;

        BottomBar(bar, menu);
        Curtain(root, menu);
        Dialogs(root, menu);
        return menu;
    }

    private static Action ComingSoonAction(GameObject host)
    {
        var soon = host.GetComponent<ComingSoon>() ?? host.AddComponent<ComingSoon>();
        return soon.ComingSoonAdv;
    }

    private static void TopBar(RectTransform bar, MenuController menu)
    {
        var top = Ui.Image(bar, "TopBar", Theme.PanelDark, new Color(1, 1, 1, 0.92f), sliced: true, raycast: true);
        // Anchored to both top corners, the bar follows the canvas width. The size adds 60 to that
        // width, 30 beyond each side, and the offset lifts it 30 above the edge, so 90 of its 120
        // units show. Its children sit 15 lower to be centred in the visible part.
        var rt = top.RT().Rect;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(60, 120);
        rt.anchoredPosition = new Vector2(0, 30);
        var info = top.gameObject.AddComponent<LobbyTopBar>();

        // Player badge on the left.
        var player = Ui.Rect(top.transform, "Player").Place(Ui.Left, Ui.V(36, -15), Ui.V(560, 90));
        var portraitBack = Ui.Image(player, "PortraitFrame", "Sprites/UI/Frames/2").RT().Place(Ui.Left, Ui.V(0, 2), Ui.V(78, 78));
        info._portrait = Ui.Image(portraitBack.Rect, "Portrait", "Portraits/0");
        info._portrait.RT().Fill(7, 7, 7, 7);
        portraitBack.Rect.SetAsFirstSibling();
        var level = Ui.Image(player, "LevelBadge", "Sprites/UI/Ranks/0").RT().Place(Ui.Left, Ui.V(60, -24), Ui.V(46, 46));
        info._levelText = Ui.Text(level.Rect, "Level", "1", 24, Color.white, style: FontStyle.Bold, outline: 3);
        info._levelText.RT().Fill();
        var nameText = Ui.Text(player, "Name", "", 32, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
        nameText.RT().Place(Ui.Left, Ui.V(122, 14), Ui.V(420, 44));
        nameText.gameObject.AddComponent<Economy.UsernameObserver>()._text = nameText;
        var expBack = Ui.Image(player, "ExpBack", "Sprites/UI/Bars/Back", sliced: true).RT().Place(Ui.Left, Ui.V(122, -20), Ui.V(400, 22));
        var exp = Ui.Image(expBack.Rect, "ExpFill", "Sprites/UI/Bars/Experience");
        // A filled image is cut off by fillAmount, from 0 for empty to 1 for full, so progress is
        // shown without resizing the rectangle.
        exp.type = Image.Type.Filled;
        exp.fillMethod = Image.FillMethod.Horizontal;
        exp.fillAmount = 0;
        exp.RT().Fill(3, 3, 3, 3);
        info._expBar = exp;
        // The top bar and the menu hold the same image, so a change made through either is seen by
        // both.
        menu._expBar = exp;

        var offline = Ui.Text(top.transform, "Offline", "Offline", 26, Theme.Danger, style: FontStyle.Bold, outline: 2);
        offline.RT().Place(Ui.Left, Ui.V(620, -15), Ui.V(140, 40));
        offline.gameObject.SetActive(false);
        info._offlineNotice = offline.gameObject;

        // Currency counters on the right, each with its "+" to the shop.
        var coins = Ui.Rect(top.transform, "Currencies").Place(Ui.Right, Ui.V(-36, -15), Ui.V(1160, 70));
        (string kind, string name)[] kinds = { ("gold", "Gold"), ("gem", "Gems"), ("orangeGem", "OrangeGems"), ("matter", "Matter"), ("DNA", "DNA"), ("energy", "Energy") };
        // Slots are 182 wide and start 194 apart, leaving gaps of 12. The sixth ends at 5 * 194 +
        // 182 = 1152, just inside the 1160 of the container, so a seventh would need a new layout.
        for (var i = 0; i < kinds.Length; i++)
        {
            var slot = Ui.Image(coins, kinds[i].name, Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true)
                .RT().Place(Ui.Left, Ui.V(i * 194, 0), Ui.V(182, 58));
            Ui.Image(slot.Rect, "Icon", "Sprites/Economy/" + kinds[i].kind).RT().Place(Ui.Left, Ui.V(-14, 0), Ui.V(66, 66));
            var amount = Ui.Text(slot.Rect, "Amount", "0", 28, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, outline: 3);
            amount.RT().Place(Ui.Center, Ui.V(4, 0), Ui.V(96, 50));
            // Big stores shrink to fit their box instead of running out of it.
            amount.resizeTextForBestFit = true;
            amount.resizeTextMinSize = 14;
            amount.resizeTextMaxSize = 28;
            var plus = Ui.IconButton(slot.Rect, "Plus", "Sprites/UI/Plus", menu.OpenShop);
            plus.RT().Place(Ui.Right, Ui.V(-6, 0), Ui.V(42, 42));
            // The cases follow the order of the kinds array, so reordering it means reordering
            // these too. Gold, gems, orange gems and DNA each get an observer that holds the text,
            // while matter and energy are handed to the LobbyTopBar.
            switch (i)
            {
                case 0: amount.gameObject.AddComponent<Economy.SoftCoinsObserver>()._text = amount; break;
                case 1: amount.gameObject.AddComponent<Economy.HardCoinsObserver>()._text = amount; break;
                case 2: amount.gameObject.AddComponent<Economy.OrangeGemsObserver>()._text = amount; break;
                case 3: info._matterText = amount; break;
                case 4: amount.gameObject.AddComponent<Economy.DNAObserver>()._text = amount; break;
                default: info._energyText = amount; break;
            }
        }
    }

    /// <summary>
    /// Makes one icon button with a caption in a vertical column and returns its background image.
    /// Rows are 140 apart and 124 high, which leaves 16 between them; row 4 ends at 4 * 140 + 124 =
    /// 684, inside the right column's height of 700.
    /// </summary>
    internal static Image SideButton(RectTransform column, string name, string icon, string label, int row, Action onClick)
    {
        var holder = Ui.Image(column, name, Theme.Panel, new Color(1, 1, 1, 0.85f), sliced: true, raycast: true);
        holder.RT().Place(Ui.Top, Ui.V(0, -row * 140), Ui.V(124, 124));
        var button = holder.gameObject.AddComponent<Button>();
        Ui.PressFeedback(button);
        // The background is the graphic the button tints and the one that receives clicks, so the
        // icon and the caption need no click handling of their own.
        button.targetGraphic = holder;
        button.onClick.AddListener(onClick);
        Ui.Image(holder.transform, "Icon", icon).RT().Place(Ui.Center, Ui.V(0, 12), Ui.V(84, 84));
        Ui.Text(holder.transform, "Label", label, 22, Theme.Text, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, 4), Ui.V(130, 30));
        return holder;
    }

    private static void BottomBar(RectTransform bar, MenuController menu)
    {
        var bottom = Ui.Image(bar, "BottomBar", "Sprites/UI/MenuBar/Bar", sliced: true, raycast: true);
        var rt = bottom.RT().Rect;
        // Anchored to both bottom corners like the top bar is to the top ones: 40 extra units of
        // width put 20 beyond each side, and the offset sinks the bar 6 below the edge.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(40, 140);
        rt.anchoredPosition = new Vector2(0, -6);
        var tabs = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            // The copy is needed because a lambda captures the loop variable itself, which is
            // shared by all passes. Without it, each tab would call SelectButton(5) once the loop
            // had ended.
            var index = i;
            // Subtracting 2 puts the middle tab at 0 and the outer ones at -720 and 720. A width
            // of 330 leaves 30 between neighbours.
            var holder = Ui.Rect(bottom.transform, TabLabels[i] + "Slot").Place(Ui.Bottom, Ui.V((i - 2) * 360, 8), Ui.V(330, 132));
            var tab = Ui.Image(holder, TabLabels[i] + "Button", "Sprites/UI/MenuBar/Unselected", sliced: true, raycast: true);
            tab.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(330, 132));
            tab.gameObject.AddComponent<CanvasGroup>();
            var button = tab.gameObject.AddComponent<Button>();
            Ui.PressFeedback(button);
            button.targetGraphic = tab;
            button.onClick.AddListener(() => menu.SelectButton(index));
            // First child: the badge the menu lights when something waits behind the tab.
            var badge = Ui.Image(tab.transform, "Badge", "Sprites/UI/Badge");
            badge.RT().Place(Ui.TopRight, Ui.V(-36, -14), Ui.V(40, 40));
            // Disabling the image hides the badge but keeps its object active and in first place
            // among the tab's children, where it is looked for.
            badge.enabled = false;
            Ui.Image(tab.transform, "Icon", "Sprites/UI/MenuIcons/" + TabLabels[i]).RT().Place(Ui.Center, Ui.V(0, 16), Ui.V(88, 88));
            Ui.Text(tab.transform, "Label", TabLabels[i], 28, Color.white, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, 8), Ui.V(300, 36));
            tabs[i] = tab;
        }
        // The array keeps the order of TabLabels, so a tab's place in it equals the index its
        // click sends.
        menu.buttons = tabs;
    }

    /// <summary>Two tiled halves that meet in the middle, hold, and part again; the closed moment swaps the scene.</summary>
    private static void Curtain(Transform root, MenuController menu)
    {
        var canvasGo = new GameObject("Curtain", root, typeof(RectTransform));
        ((RectTransform)canvasGo.transform).Fill();
        var canvas = canvasGo.AddComponent<Canvas>();
        // A nested canvas takes its parent's order unless this is set. Without it the curtain
        // would be sorted with the menu at 500 instead of at its own 450.
        canvas.overrideSorting = true;
        canvas.sortingOrder = CurtainSortingOrder;
        var blocker = canvasGo.AddComponent<Image>();
        blocker.sprite = Sprite.White;
        // Alpha 0 makes the image invisible, but it still takes part in raycasts, so clicks cannot
        // reach what lies under the curtain while it is moving.
        blocker.color = new Color(0, 0, 0, 0);
        blocker.raycastTarget = true;
        var halves = new[] { "Left", "Right" };
        foreach (var side in halves)
        {
            var left = side == "Left";
            var half = Ui.Image(canvasGo.transform, side, "Sprites/UI/Curtain", Color.white);
            half.type = Image.Type.Tiled;
            var hr = half.RT().Rect;
            // Each half spans half of the parent's width and has its pivot on the inner edge, at
            // the parent's centre. A local position of zero therefore means closed, which the
            // animation tracks below rely on.
            hr.anchorMin = new Vector2(left ? 0 : 0.5f, 0);
            hr.anchorMax = new Vector2(left ? 0.5f : 1, 1);
            hr.pivot = new Vector2(left ? 1 : 0, 0.5f);
            hr.sizeDelta = Vector2.Zero;
            hr.anchoredPosition = Vector2.Zero;
            var edge = Ui.Solid(half.transform, "Edge", Theme.Cyan);
            var er = edge.RT().Rect;
            // The line is anchored to the half's inner edge and stretched over its height. With
            // the pivot in its middle, 3 of its 6 units reach past that edge.
            er.anchorMin = new Vector2(left ? 1 : 0, 0);
            er.anchorMax = new Vector2(left ? 1 : 0, 1);
            er.pivot = new Vector2(0.5f, 0.5f);
            er.sizeDelta = new Vector2(6, 0);
            er.anchoredPosition = Vector2.Zero;
        }
        var logo = Ui.Image(canvasGo.transform, "Logo", "Sprites/UI/Logo", new Color(1, 1, 1, 0));
        logo.preserveAspect = true;
        logo.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(640, 240));

        var controller = new AnimatorController("Curtain");
        // How far each half slides from the centre. The edge line reaches 3 units back, so the
        // halves are fully out of sight on a canvas up to 2 * 977 = 1954 units wide; a wider one
        // would show their edges.
        const float open = 980f;
        // Key and event times are fractions of the state's length, as a last key at 1 would
        // otherwise lie beyond 0.9 seconds. The halves meet at 0.35 * 0.9 = 0.315 seconds, part
        // from 0.54 and are open again at 0.9.
        var state = controller.AddState(MenuController.FadeInState, CurtainSeconds);
        state.Track(new TransformTrack("Left", TransformProperty.LocalPosition).Key(0, new Vector3(-open, 0, 0)).Key(0.35f, Vector3.Zero).Key(0.6f, Vector3.Zero).Key(1f, new Vector3(-open, 0, 0)));
        state.Track(new TransformTrack("Right", TransformProperty.LocalPosition).Key(0, new Vector3(open, 0, 0)).Key(0.35f, Vector3.Zero).Key(0.6f, Vector3.Zero).Key(1f, new Vector3(open, 0, 0)));
        // The logo becomes fully visible at 0.38, just after the halves meet at 0.35, and begins
        // to fade at 0.58, just before they part at 0.6.
        state.Track(new ColorTrack("Logo").Key(0.2f, new Color(1, 1, 1, 0)).Key(0.38f, Color.white).Key(0.58f, Color.white).Key(0.75f, new Color(1, 1, 1, 0)));
        // The load call has to fall between 0.35 and 0.6, while the halves are closed, or the
        // player would see the scene change. At 0.45 it comes about 0.4 seconds after the start.
        state.Event(0.45f, nameof(TransitionCallback.OnLoadCallback));
        state.Event(1f, nameof(TransitionCallback.OnFinished));
        var animator = canvasGo.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Unscaled, so a paused game cannot leave the curtain closed.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The events above name methods of this component, so it has to sit on the same object as
        // the animator.
        canvasGo.AddComponent<TransitionCallback>();
        // Left inactive until a transition needs it; an active curtain would keep catching clicks
        // with its invisible image.
        canvasGo.SetActive(false);
        menu._fadeAnim = animator;
        menu.transitionFade = canvasGo;
    }

    /// <summary>
    /// Creates a canvas above the bar and the curtain and puts the four dialogs on it. The
    /// controller receives each one as a hidden object to switch on. Closing actions that need an
    /// argument are wrapped in a lambda passing false.
    /// </summary>
    private static void Dialogs(Transform root, MenuController menu)
    {
        var canvasGo = new GameObject("Dialogs", root, typeof(RectTransform));
        ((RectTransform)canvasGo.transform).Fill();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = DialogSortingOrder;

        menu.exitPanel = Dialog(canvasGo.transform, "ExitPanel", "Leave the game?", "Your progress is saved to the cloud before the game closes.",
            ("Leave", ButtonStyle.Danger, menu.Exit), ("Stay", ButtonStyle.Primary, menu.CloseExitPanel));
        menu._goShopPanel = Dialog(canvasGo.transform, "GoShopPanel", "Not enough gems", "Visit the shop to get more gems.",
            ("Shop", ButtonStyle.Premium, menu.OpenShop), ("Close", ButtonStyle.Primary, () => menu.SetGoShopPanelState(false)));
        // The amount and the price in the text come from the controller's constants, so the
        // wording follows when they change.
        menu._moreHeroesPanel = Dialog(canvasGo.transform, "MoreHeroesPanel", "Hero slots full",
            $"Get {MenuController.MoreHeroesSlots} more hero slots for {MenuController.MoreHeroesPrice} gems.",
            ("Buy", ButtonStyle.Premium, menu.MoreHeroesButton), ("Close", ButtonStyle.Primary, () => menu.SetMoreHeroesPanelState(false)));
        menu._moreSummonsPanel = Dialog(canvasGo.transform, "MoreSummonsPanel", "Out of summons", "More summons are waiting in the shop.",
            ("Shop", ButtonStyle.Premium, menu.OpenSummons), ("Close", ButtonStyle.Primary, () => menu.SetSummonsPanelState(false)));
    }

    /// <summary>
    /// Builds a full-screen dimmer with the window inside it and returns the dimmer, so one
    /// SetActive call shows or hides both. The dimmer takes raycasts, which keeps clicks from
    /// reaching the menu behind an open dialog.
    /// </summary>
    private static GameObject Dialog(Transform parent, string name, string title, string body,
        params (string label, ButtonStyle style, Action action)[] buttons)
    {
        var dim = Ui.Solid(parent, name, new Color(0.01f, 0.02f, 0.08f, 0.7f), raycast: true);
        dim.RT().Fill();
        var panel = Ui.Panel(dim.transform, "Window");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(860, 440));
        Ui.Text(panel.transform, "Title", title, 52, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -34), Ui.V(780, 70));
        Ui.Text(panel.transform, "Body", body, 32, Theme.Text).RT().Place(Ui.Center, Ui.V(0, 20), Ui.V(760, 120));
        for (var i = 0; i < buttons.Length; i++)
        {
            // Meant for one or two buttons: a single one is centred, and two sit at -190 and 190,
            // which leaves 60 between their widths of 320. Any index after the first gets 190, so
            // a third would need a new rule here.
            var x = buttons.Length == 1 ? 0 : (i == 0 ? -190 : 190);
            // The label also forms the object's name, for example "StayButton", so rewording a
            // caption changes the name to search for.
            Ui.Button(panel.transform, buttons[i].label + "Button", buttons[i].label, buttons[i].style, buttons[i].action)
                .RT().Place(Ui.Bottom, Ui.V(x, 40), Ui.V(320, 96));
        }
        BackTarget.On(dim.gameObject);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
