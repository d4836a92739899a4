/*
 * Builds the special modes screen in code and leaves its behaviour to SpecialsSelectorManager.
 * Build creates the main canvas, puts the manager on it, then runs one helper per area; each
 * helper that needs the manager wires button clicks to it and stores in its fields the widgets it
 * will change later. Those fields are the shared state, so the manager has to exist before the
 * helpers run. Two overlay canvases lie in front: the mode choice starts visible and the category
 * choice starts hidden. Going back from categories swaps the two locally, while the other back
 * buttons go to the manager.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Effects;
using Nebula.Game.Modes;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The special modes selector. Behind: the Infinite run's set-up, with the category and its record on top, the three
/// party frames and the roster on the left, the power-ups with their prices, "Auto" and "Battle" on the right, the
/// gems top-right. In front, one after the other: the mode choice, then the category choice.
/// </summary>
public static class SpecialsSelectorScene
{
    /// <summary>
    /// Shared by both overlay canvases, so sorting cannot tell them apart: which one is seen
    /// depends on which one is active. It has to stay above the order of the main canvas, which
    /// Build creates without giving one.
    /// </summary>
    public const int OverlaySortingOrder = 100;

    /// <summary>Mode cards: name, picture, one line about it; only the first plays.</summary>
    public static readonly (string name, string picture, string line)[] Modes =
    {
        ("Infinite", "Sprites/UI/InfiniteRewards/4", "Endless waves against the clock"),
        ("Survival", "Sprites/Enemies/7", "Hold the line as long as you can"),
        ("Boss Rush", "Sprites/Bosses/1", "Every fight a flagship"),
    };

    /// <summary>
    /// The index ties several things together: the row, the icon file "Sprites/UI/PowerUps/" +
    /// index, the price in c._costs and the argument of c.OnPowerUp. A new entry therefore needs an
    /// icon and a price under the same index.
    /// </summary>
    public static readonly (string name, string line)[] PowerUps =
    {
        ("Overload", "Enemies take x1.5 damage"),
        ("Bulwark", "Hero armor counts twice"),
        ("Afterburner", "Heroes move twice as fast"),
    };

    /// <summary>
    /// Handed to the manager as the colour of a bought row; PowerIdle is both the colour a row is
    /// built with and the one handed over for rows not bought.
    /// </summary>
    public static readonly Color PowerBought = Color.FromHtml("#FFD84A");
    public static readonly Color PowerIdle = new(0.45f, 0.55f, 0.8f, 0.75f);
    public static readonly Color LockedTint = new(0.55f, 0.6f, 0.75f, 1f);

    /// <summary>
    /// Order matters: the manager comes right after its canvas because the helpers take its methods
    /// as click handlers and fill its fields. While it is being added those fields are still unset,
    /// so it must not rely on them until Build has finished.
    /// </summary>
    public static void Build()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/World3", new Color(0.5f, 0.5f, 0.68f));
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        var c = canvas.gameObject.AddComponent<SpecialsSelectorManager>();
        // Ties the screen's own back action to the same handler as the Back button, so both ways
        // out behave alike.
        ScreenBack.On(canvas.gameObject, c.Back);

        Ui.Button(root, "BackButton", "Back", ButtonStyle.Danger, c.Back, 34).RT().Place(Ui.TopLeft, Ui.V(30, -28), Ui.V(220, 84));
        Header(root, c);
        Gems(root);
        Party(root, c);
        Roster(root, c);
        PowerUpsPanel(root, c);

        Ui.Button(root, "AutoButton", "Auto", ButtonStyle.Primary, c.AutoFill, 40).RT().Place(Ui.BottomRight, Ui.V(-30, 205), Ui.V(360, 110));
        c._battleButton = Ui.Button(root, "BattleButton", "Battle", ButtonStyle.Premium, c.Battle, 48);
        c._battleButton.RT().Place(Ui.BottomRight, Ui.V(-30, 30), Ui.V(360, 150));
        // Starts disabled because no hero is chosen yet. Nothing in this class enables it again;
        // the reference kept in c._battleButton is there for that.
        c._battleButton.interactable = false;

        ModeChoice(c);
        CategoryChoice(c);

        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>
    /// Only the mode name is fixed text. The category name and its record start empty and are kept
    /// on the manager, since they depend on the category chosen later.
    /// </summary>
    private static void Header(Transform root, SpecialsSelectorManager c)
    {
        var head = Ui.Panel(root, "Header", blocksClicks: false);
        // The right-hand column takes 360 plus a 30 margin, 390 in all, so the centre of the
        // remaining space lies 390 / 2 = 195 left of the middle. The party area uses the same -195
        // and must move together with the header.
        head.RT().Place(Ui.Top, Ui.V(-195, -20), Ui.V(820, 120));
        Ui.Text(head.transform, "Mode", "INFINITE", 30, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, 3).RT().Place(Ui.TopLeft, Ui.V(30, -10), Ui.V(300, 40));
        c._categoryName = Ui.Text(head.transform, "CategoryName", "", 50, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 4);
        c._categoryName.RT().Place(Ui.BottomLeft, Ui.V(30, 8), Ui.V(360, 64));
        c._currentCatRecord = Ui.Text(head.transform, "CategoryRecord", "", 40, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        // The record box runs from 370 to 600. The 200 wide button, 20 in from the right edge of
        // the 820 wide header, also begins at 600, so a wider record would run under it.
        c._currentCatRecord.RT().Place(Ui.BottomLeft, Ui.V(370, 8), Ui.V(230, 64));
        Ui.Button(head.transform, "ChangeButton", "Category", ButtonStyle.Primary, c.ChangeCategory, 30)
            .RT().Place(Ui.Right, Ui.V(-20, 0), Ui.V(200, 80));
    }

    private static void Gems(Transform root)
    {
        var panel = Ui.Panel(root, "Gems", blocksClicks: false);
        panel.RT().Place(Ui.TopRight, Ui.V(-30, -28), Ui.V(300, 84));
        Ui.Image(panel.transform, "Icon", RewardItem.IconPath + "gem").RT().Place(Ui.Left, Ui.V(14, 0), Ui.V(64, 64));
        var amount = Ui.Text(panel.transform, "Amount", "", 40, Theme.Text, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        amount.RT().Place(Ui.Right, Ui.V(-22, 0), Ui.V(200, 64));
        // The amount is created empty and no reference to it goes to the manager; the observer on
        // the same object is what connects it to the gem balance.
        amount.gameObject.AddComponent<HardCoinsObserver>();
    }

    /// <summary>
    /// Builds one clickable frame per party slot. The portrait, the frame and the element badge of
    /// a slot must share one index, because c.Unselect receives only that number.
    /// </summary>
    private static void Party(Transform root, SpecialsSelectorManager c)
    {
        var party = Ui.Rect(root, "Party").Place(Ui.Top, Ui.V(-195, -178), Ui.V(1100, 300));
        Ui.Text(party, "Title", "Squad", 30, Theme.TextDim, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(400, 40));
        var holders = new Image?[SpecialsSelectorManager.PartySize];
        var types = new Image?[SpecialsSelectorManager.PartySize];
        // Both frame pictures are looked up once and kept for swapping. The frames below are built
        // with PanelDark, so they already match the empty state.
        c._emptySprite = Ui.Sprite(Theme.PanelDark);
        c._filledSprite = Ui.Sprite(Theme.PanelLight);
        for (var i = 0; i < SpecialsSelectorManager.PartySize; i++)
        {
            // A for loop has a single i shared by the lambdas made in it. Without this copy each
            // click would pass the value i has after the loop, PartySize, instead of the frame's
            // own index.
            var frameIndex = i;
            var holder = Ui.Image(party, "Frame" + i.ToString(CultureInfo.InvariantCulture), Theme.PanelDark,
                BattleSelectorScene.EmptyFrameTint, sliced: true, raycast: true);
            // Offsets are -330, 0 and 330 for i = 0, 1, 2, leaving 86 between frames 244 wide.
            // Subtracting 1 centres the row only for a party of three.
            holder.RT().Place(Ui.Top, Ui.V((i - 1) * 330, -48), Ui.V(244, 244));
            var unselect = holder.gameObject.AddComponent<Button>();
            unselect.targetGraphic = holder;
            // Keeps the button from tinting the frame by its own hover and press states, so the
            // frame's colour means only empty or filled.
            unselect.transition = Selectable.Transition.None;
            unselect.onClick.AddListener(() => c.Unselect(frameIndex));
            Ui.Image(holder.transform, "Plus", "Sprites/UI/Plus", new Color(1, 1, 1, 0.35f)).RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(90, 90));
            var portrait = BattleSelectorScene.Portrait(holder.transform, "Portrait", 220, stars: true, element: false);
            ((RectTransform)portrait.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(220, 220));
            portrait.gameObject.SetActive(false);
            // Appended in loop order, so entry i belongs to frame i only as long as the list is
            // empty when this loop starts.
            c._selectedChars.Add(portrait);
            // The portrait was built with element: false because the badge is separate. As a later
            // child of the frame it draws over the portrait, and its offset lets it stick out 26
            // past the top-left corner. It has no sprite yet, so it stays hidden.
            var type = Ui.Image(holder.transform, "Element", null);
            type.preserveAspect = true;
            type.RT().Place(Ui.TopLeft, Ui.V(-26, 26), Ui.V(80, 80));
            type.gameObject.SetActive(false);
            types[i] = type;
            holders[i] = holder;
        }
        c._holders = holders;
        c._types = types;
    }

    /// <summary>
    /// Builds an empty scrolling grid and the portrait template. The manager receives the grid's
    /// content as the parent for hero portraits, and the template to copy into it.
    /// </summary>
    private static void Roster(Transform root, SpecialsSelectorManager c)
    {
        var panel = Ui.Panel(root, "Roster");
        panel.RT().Place(Ui.BottomLeft, Ui.V(30, 24), Ui.V(1470, 500));
        var viewport = Ui.Rect(panel.transform, "Viewport").Fill(16, 16, 14, 14);
        // Cuts off portraits scrolled beyond the viewport; without it they would draw over the
        // rest of the screen.
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(viewport, "Content");
        // Anchored along the top edge with the pivot at the top, the content keeps the viewport's
        // width and grows downwards, so the first row stays at the top however many heroes follow.
        content.anchorMin = new System.Numerics.Vector2(0, 1);
        content.anchorMax = new System.Numerics.Vector2(1, 1);
        content.pivot = new System.Numerics.Vector2(0.5f, 1);
        content.sizeDelta = new System.Numerics.Vector2(0, 460);
        content.anchoredPosition = System.Numerics.Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new System.Numerics.Vector2(134, 150);
        grid.spacing = new System.Numerics.Vector2(12, 12);
        grid.padding = new RectOffset(6, 6, 6, 6);
        // Replaces the starting height of 460 with the height the grid asks for, which is what
        // gives the scroll view its range. Each further row adds 150 + 12 = 162.
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        c._charactersSelectorHolder = content;

        // The template stays outside the grid, switched off; the screen copies it once per owned hero.
        var template = BattleSelectorScene.Portrait(panel.transform, "Template", 134, stars: true);
        ((RectTransform)template.transform).Place(Ui.TopLeft, Ui.V(0, 0), Ui.V(134, 150));
        // The button gets its target graphic but no click listener here, since a template stands
        // for no particular hero.
        var button = template.gameObject.AddComponent<Button>();
        button.targetGraphic = template._bgImage;
        template.gameObject.AddComponent<BattleSelectorPortrait>();
        template.gameObject.SetActive(false);
        c._characterPortrait = template.gameObject;
    }

    /// <summary>
    /// Builds one row per entry of PowerUps plus the running total. c._costs must already hold a
    /// price for each entry, or reading it throws and the screen is left half built.
    /// </summary>
    private static void PowerUpsPanel(Transform root, SpecialsSelectorManager c)
    {
        var panel = Ui.Panel(root, "PowerUps", blocksClicks: false);
        panel.RT().Place(Ui.TopRight, Ui.V(-30, -132), Ui.V(360, 600));
        Ui.Text(panel.transform, "Title", "Power-ups", 34, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -12), Ui.V(320, 46));
        c._powerButtons = new Image?[PowerUps.Length];
        c._powerChecks = new GameObject?[PowerUps.Length];
        // Both arrays hold one colour per row, the same in each place, so the manager can pick a
        // row's colour by its index.
        c._usedPowers = Enumerable.Repeat(PowerBought, PowerUps.Length).ToArray();
        c._availablePowers = Enumerable.Repeat(PowerIdle, PowerUps.Length).ToArray();
        for (var i = 0; i < PowerUps.Length; i++)
        {
            // Own copy for the click handler, for the same reason as frameIndex in Party.
            var index = i;
            var row = Ui.Image(panel.transform, "PowerUp" + i.ToString(CultureInfo.InvariantCulture), Theme.PanelLight, PowerIdle, sliced: true, raycast: true);
            // Rows start at -70, -220 and -370 and are 138 high, so the third ends 508 below the
            // panel's top. The total begins at 600 - 16 - 56 = 528, which leaves no room for a
            // fourth row without a taller panel.
            row.RT().Place(Ui.Top, Ui.V(0, -70 - i * 150), Ui.V(330, 138));
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = row;
            button.transition = Selectable.Transition.None;
            button.onClick.AddListener(() => c.OnPowerUp(index));
            row.gameObject.AddComponent<UIButtonFeedback>();
            var icon = Ui.Image(row.transform, "Icon", "Sprites/UI/PowerUps/" + i.ToString(CultureInfo.InvariantCulture));
            icon.preserveAspect = true;
            icon.RT().Place(Ui.Left, Ui.V(10, 0), Ui.V(96, 96));
            Ui.Text(row.transform, "Name", PowerUps[i].name, 30, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 3).RT().Place(Ui.TopLeft, Ui.V(116, -8), Ui.V(206, 40));
            Ui.Text(row.transform, "Line", PowerUps[i].line, 20, Theme.Text, TextAnchor.UpperLeft, outline: 2).RT().Place(Ui.TopLeft, Ui.V(116, -50), Ui.V(206, 50));
            var price = Ui.Rect(row.transform, "Price").Place(Ui.BottomRight, Ui.V(-12, 6), Ui.V(150, 36));
            Ui.Image(price, "Gem", RewardItem.IconPath + "gem").RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(34, 34));
            // The price is written once, while building; a later change to c._costs would not show
            // here.
            Ui.Text(price, "Amount", c._costs[i].ToString(CultureInfo.InvariantCulture), 28, Theme.Gold, TextAnchor.MiddleRight, FontStyle.Bold, 3).RT().Place(Ui.Right, Ui.V(0, 0), Ui.V(110, 36));
            var check = Ui.Image(row.transform, "Check", "Sprites/UI/Check");
            check.preserveAspect = true;
            check.RT().Place(Ui.TopLeft, Ui.V(-10, 12), Ui.V(48, 48));
            // Hidden until the power-up is bought. The object itself is stored, not the image,
            // because it is switched on and off as a whole.
            check.gameObject.SetActive(false);
            c._powerChecks[i] = check.gameObject;
            c._powerButtons[i] = row;
        }
        var total = Ui.Rect(panel.transform, "Total").Place(Ui.Bottom, Ui.V(0, 16), Ui.V(320, 56));
        Ui.Text(total, "Label", "Total", 30, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, 2).RT().Place(Ui.Left, Ui.V(10, 0), Ui.V(140, 50));
        Ui.Image(total, "Gem", RewardItem.IconPath + "gem").RT().Place(Ui.Right, Ui.V(-130, 0), Ui.V(44, 44));
        c._powerCost = Ui.Text(total, "Amount", "0", 38, Theme.Gold, TextAnchor.MiddleRight, FontStyle.Bold, 3);
        c._powerCost.RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(120, 50));
    }

    /// <summary>A dimmed full-screen layer with a window, in front of the screen.</summary>
    private static (Canvas canvas, Transform window) Overlay(string name, string title, float width, float height)
    {
        var canvas = Ui.Canvas(name, OverlaySortingOrder);
        // Catches clicks across the whole screen, so the controls behind cannot be pressed while
        // the overlay is up. It is created before the window and therefore draws beneath it.
        var dim = Ui.Solid(canvas.transform, "Dim", new Color(0.01f, 0.02f, 0.07f, 0.78f), raycast: true);
        dim.RT().Fill();
        var window = Ui.Panel(canvas.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(width, height));
        Ui.Text(window.transform, "Title", title, 56, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -26), Ui.V(width - 80, 70));
        // The caller needs both: the canvas to show or hide the layer, the window as parent for
        // its content.
        return (canvas, window.transform);
    }

    /// <summary>
    /// Builds the first overlay and leaves it active, so it is what the player meets on entering.
    /// Cards after the first only look locked: they stay clickable and pass 1 or 2 to c.SelectMode,
    /// which has to deal with those values.
    /// </summary>
    private static void ModeChoice(SpecialsSelectorManager c)
    {
        var (canvas, w) = Overlay("Modes", "Special modes", 1500, 760);
        for (var i = 0; i < Modes.Length; i++)
        {
            var mode = i;
            var card = Ui.Button(w, "Mode" + i.ToString(CultureInfo.InvariantCulture), "", i == 0 ? ButtonStyle.Premium : ButtonStyle.Primary, () => c.SelectMode(mode));
            // Offsets of -460, 0 and 460 centre exactly three cards; another entry in Modes would
            // need a new formula and a wider window.
            card.RT().Place(Ui.Top, Ui.V((i - 1) * 460, -130), Ui.V(420, 480));
            card.gameObject.AddComponent<UIButtonFeedback>();
            var pic = Ui.Image(card.transform, "Picture", Modes[i].picture, i == 0 ? Color.white : LockedTint);
            pic.preserveAspect = true;
            pic.RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(240, 240));
            // The first card has the Premium background and takes the outline colour as ink; the
            // others use white.
            var ink = i == 0 ? Theme.Outline : Color.white;
            Ui.Text(card.transform, "Name", Modes[i].name, 48, ink, style: FontStyle.Bold).RT().Place(Ui.Top, Ui.V(0, -286), Ui.V(380, 60));
            Ui.Text(card.transform, "Line", Modes[i].line, 26, ink).RT().Place(Ui.Top, Ui.V(0, -350), Ui.V(380, 70));
            if (i > 0)
                Ui.Text(card.transform, "Soon", "SOON", 28, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, 20), Ui.V(300, 40));
        }
        Ui.Button(w, "BackButton", "Back", ButtonStyle.Danger, c.Back, 34).RT().Place(Ui.Bottom, Ui.V(0, 28), Ui.V(260, 84));
        // Back here leaves the screen: the mode choice is where it starts.
        BackTarget.On(canvas.gameObject, c.Back);
        c._selectorCanvas = canvas.gameObject;
    }

    /// <summary>
    /// Builds the second overlay, one card per category. The count of four is fixed here, so
    /// InfiniteCategoriesNames and LevelGates must each have at least four entries, or indexing
    /// them throws.
    /// </summary>
    private static void CategoryChoice(SpecialsSelectorManager c)
    {
        var (canvas, w) = Overlay("Categories", "Choose a category", 1700, 720);
        c._categories = new Button?[4];
        c._catRecords = new Text?[4];
        c._catLocks = new GameObject?[4];
        for (var i = 0; i < 4; i++)
        {
            var category = i;
            var card = Ui.Button(w, "Category" + i.ToString(CultureInfo.InvariantCulture), "", ButtonStyle.Primary, () => c.SelectCategory(category));
            // Subtracting 1.5 centres an even count: the offsets are -600, -200, 200 and 600, with
            // 30 between cards 370 wide.
            card.RT().Place(Ui.Top, Ui.V((i - 1.5f) * 400, -130), Ui.V(370, 440));
            card.gameObject.AddComponent<UIButtonFeedback>();
            // Only a starting state, matched by the lock icons below: the first card open, the
            // rest locked. It is not worked out from LevelGates; the buttons and locks are stored
            // so that the manager can open more.
            card.interactable = i == 0;
            c._categories[i] = card;
            // Rank pictures are numbered from 1, so card 0 shows Ranks/1 and card 3 shows Ranks/4,
            // unlike the power-up icons, which start at 0.
            var icon = Ui.Image(card.transform, "Icon", "Sprites/UI/Ranks/" + (i + 1).ToString(CultureInfo.InvariantCulture));
            icon.preserveAspect = true;
            icon.RT().Place(Ui.Top, Ui.V(0, -24), Ui.V(170, 170));
            Ui.Text(card.transform, "Name", SpecialsSelectorManager.InfiniteCategoriesNames[i], 44, Color.white, style: FontStyle.Bold, outline: 3)
                .RT().Place(Ui.Top, Ui.V(0, -206), Ui.V(350, 56));
            // A gate of 0 reads "Any level"; a gate of 10, for example, would read "Level 10+".
            var gate = SpecialsSelectorManager.LevelGates[i];
            Ui.Text(card.transform, "Level", gate == 0 ? "Any level" : "Level " + gate.ToString(CultureInfo.InvariantCulture) + "+", 28, Theme.TextDim, style: FontStyle.Bold, outline: 2)
                .RT().Place(Ui.Top, Ui.V(0, -266), Ui.V(350, 40));
            var record = Ui.Text(card.transform, "Record", "", 32, Theme.Gold, outline: 3);
            record.RT().Place(Ui.Bottom, Ui.V(0, 30), Ui.V(340, 90));
            c._catRecords[i] = record;
            var lockIcon = Ui.Image(card.transform, "Lock", "Sprites/UI/Lock");
            lockIcon.preserveAspect = true;
            lockIcon.RT().Place(Ui.TopRight, Ui.V(-14, -14), Ui.V(70, 70));
            lockIcon.gameObject.SetActive(i > 0);
            c._catLocks[i] = lockIcon.gameObject;
        }
        Ui.Button(w, "BackButton", "Back", ButtonStyle.Danger, () => BackToModes(c), 34).RT().Place(Ui.Bottom, Ui.V(0, 28), Ui.V(260, 84));
        // The back action does the same as the button: one step back to the mode choice, not out
        // of the screen.
        BackTarget.On(canvas.gameObject, () => BackToModes(c));
        // Hidden only once it is built, so the mode choice alone is in front at the start.
        canvas.gameObject.SetActive(false);
        c._categoriesCanvas = canvas.gameObject;
    }

    /// <summary>
    /// Swaps the overlays without going through the manager. Both share one sorting order, so one
    /// has to be hidden when the other is shown. The sound is raised here because c.Back is not
    /// involved.
    /// </summary>
    private static void BackToModes(SpecialsSelectorManager c)
    {
        Shell.GameEvents.PlayUISFX.Raise("UI_Back");
        c._categoriesCanvas?.SetActive(false);
        c._selectorCanvas?.SetActive(true);
    }
}
