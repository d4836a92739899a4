/*
 * Builds the hero roster screen and the detail page above it, and wires both to their controllers.
 * Build puts HeroesCardsController and CharacterInfoController on one object, then makes the tabs,
 * the card grid with its inactive template, and the page through Panel. Panel splits into Figure
 * and Details, and Details into Stats, Special and Upgrade; a HeroesUpgrader made in Panel
 * collects the prices, the button and the effects. Widgets reach the controllers by field
 * assignment, and input returns through listeners. Animation tracks address children by object
 * name, so those names are part of the wiring.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Heroes;
using Nebula.Game.Heroes.Cards;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Heroes.Upgrade;

namespace Nebula.Game.Scenes;

/// <summary>
/// The hero screen inside the lobby frame: element tabs and the card grid; over it the hero panel with the
/// decorative figure, stats, special attack and the upgrade control.
/// </summary>
public static class HeroesScene
{
    /// <summary>
    /// Sizes the figure array and is the least number of portraits in the gallery. Raising it to 22
    /// makes Figure ask for the sprite Sprites/Chibis/21 as well.
    /// </summary>
    public const int Definitions = 21;
    /// <summary>
    /// Used for both the grid cell and the card template, so the two cannot drift apart. Six
    /// columns with five gaps of 20 take 1420 of the 1540 wide panel.
    /// </summary>
    public static readonly Vector2 CardSize = new(220, 290);

    public static void Build(Transform area)
    {
        var go = new GameObject("HeroesCardsController", area, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        // Both controllers live on the same object and exist before the widgets, because the steps
        // below hand widgets to one or the other.
        var cards = go.AddComponent<HeroesCardsController>();
        var info = go.AddComponent<CharacterInfoController>();
        var root = go.transform;
        cards.characterInfoController = info;

        HeroesUi.Title(root, "Heroes", "Tap a hero to upgrade it");
        // Has to run before the list of covered objects is put together, which looks up the Roster
        // object by name.
        Roster(root);
        var selector = Tabs(root, cards);
        cards._elementsSelector = selector;

        var panel = Ui.Panel(root, "Grid", blocksClicks: false);
        panel.RT().Place(Ui.Top, Ui.V(0, -112), Ui.V(1540, 708));
        cards.cardsParent = HeroesUi.ScrollGrid(panel.transform, CardSize, new Vector2(20, 20), 12, columns: 6);
        // The template hangs on the panel, beside the list and not inside it, so it does not take
        // up a cell among the cards.
        cards.characterCardPrefab = CardTemplate(panel.transform);
        // What the hero page covers, gathered so the controller can treat it as one group. Title
        // and Caption are looked up by name and come from HeroesUi.Title; a changed name makes
        // Find return null and stops the build here.
        cards._coveredByPanel = new[] { panel.gameObject, selector.gameObject, root.Find("Title")!.gameObject, root.Find("Caption")!.gameObject, root.Find("Roster")!.gameObject };

        // Built after the grid and the tabs, so as a later sibling the page is drawn over them.
        Panel(root, cards, info);
        cards._infoCanvasController = HeroesUi.InfoPanel("HeroesInfo", "Heroes",
            "Tap a hero card to see its stats and its special attack. Upgrades cost gold and matter; at levels 10, 20, 40, 60 and 80 the hero evolves, which also takes DNA.",
            "Hold the upgrade button to level up quickly: it stops before each evolution. Special attacks join the fight above level 10.");
    }

    private static void Roster(Transform root)
    {
        var back = Ui.Image(root, "Roster", Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true);
        back.RT().Place(Ui.TopLeft, Ui.V(330, -14), Ui.V(250, 58));
        Ui.Image(back.transform, "Icon", "Sprites/Economy/character").RT().Place(Ui.Left, Ui.V(-10, 0), Ui.V(64, 64));
        var amount = Ui.Text(back.transform, "Amount", "", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, 3);
        amount.RT().Place(Ui.Center, Ui.V(4, 0), Ui.V(130, 50));
        // The listener sits on the text object itself and also answers the plus button, through
        // AddHeroes.
        var listener = amount.gameObject.AddComponent<HeroesAmountListener>();
        Ui.IconButton(back.transform, "AddHeroes", "Sprites/UI/Plus", listener.AddHeroes).RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(44, 44));
    }

    private static ElementsSelector Tabs(Transform root, HeroesCardsController cards)
    {
        // Six tabs at a step of 128, each 120 wide, which leaves gaps of 8.
        var row = Ui.Rect(root, "Tabs").Place(Ui.TopRight, Ui.V(-12, -10), Ui.V(6 * 128, 76));
        var selector = row.gameObject.AddComponent<ElementsSelector>();
        selector.heroesCardsController = cards;
        selector._selectedTab = Ui.Sprite("Sprites/UI/Tabs/Selected");
        selector._unselectedTab = Ui.Sprite("Sprites/UI/Tabs/Unselected");
        var tabs = new Image[6];
        for (var i = 0; i < 6; i++)
        {
            // A copy for each pass; capturing i itself would make each tab select 6, its value
            // after the loop.
            var index = i;
            // Tab 0 is All, so element numbers lag one behind tab numbers: tab 3 takes
            // ElementNames[2] and icon 2, but still passes 3 to SelectElement.
            var tab = Ui.Image(row, i == 0 ? "All" : HeroesUi.ElementNames[i - 1], "Sprites/UI/Tabs/Unselected", sliced: true, raycast: true);
            tab.RT().Place(Ui.Left, Ui.V(i * 128, 0), Ui.V(120, 72));
            var button = tab.gameObject.AddComponent<Button>();
            button.targetGraphic = tab;
            button.onClick.AddListener(() => selector.SelectElement(index));
            if (i == 0) Ui.Text(tab.transform, "Text", "All", 30, Color.white, style: FontStyle.Bold, outline: 3).RT().Fill();
            else
            {
                var icon = Ui.Image(tab.transform, "Icon", "Sprites/ElementIcons/" + (i - 1).ToString(CultureInfo.InvariantCulture));
                icon.preserveAspect = true;
                icon.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(56, 56));
            }
            tabs[i] = tab;
        }
        selector._tabs = tabs;
        return selector;
    }

    /// <summary>The card the grid copies once per hero: backdrop by stars, illustration, name plate, frame, stars, level, element.</summary>
    private static GameObject CardTemplate(Transform parent)
    {
        var rt = Ui.Rect(parent, "CardTemplate");
        // Kept inactive, so only its copies wake up and bind their taps.
        rt.gameObject.SetActive(false);
        rt.Place(Ui.TopLeft, Ui.V(0, 0), CardSize);
        // The backdrop sits on the card's root, so as raycast target and button graphic it makes
        // the whole card tappable.
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = Ui.Sprite("Sprites/Backgrounds/3");
        bg.raycastTarget = true;
        var card = rt.gameObject.AddComponent<HeroeCardInstance>();
        card.bacground = bg;

        // The mask cuts the illustration to a window of 200 by 270, 10 units inside the card, so
        // art cannot spill over the frame. The picture hangs from its top centre through the
        // explicit pivot, which keeps its top edge fixed if the height changes.
        var window = Ui.Rect(rt, "Window").Fill(10, 10, 10, 10);
        window.gameObject.AddComponent<RectMask2D>();
        var picture = Ui.Image(window, "Illustration", null);
        picture.RT().Place(Ui.Top, Ui.V(0, 6), Ui.V(200, 250), new Vector2(0.5f, 1));
        card.character = picture;

        var plate = Ui.Solid(rt, "Plate", new Color(0.2f, 0.2f, 0.3f, 0.55f));
        plate.RT().Place(Ui.Bottom, Ui.V(0, 12), Ui.V(196, 60));
        card.elementBg = plate;
        // The element colours at half opacity, so the illustration shows through the name plate.
        // ToArray runs the query once and gives the card a finished array.
        card.bgColors = HeroesUi.ElementColors.Select(c => c.WithAlpha(0.5f)).ToArray();
        // White leaves a sprite's own colours unchanged, so the element icons appear as drawn.
        card.iconColors = Enumerable.Repeat(Color.white, 5).ToArray();

        var frame = Ui.Image(rt, "Frame", "Sprites/UI/CardFrames/0");
        frame.RT().Fill();
        card._frame = frame;
        // Loads frames 0, 1 and 2 in that order, so the array index equals the sprite number; the
        // image above begins with frame 0.
        card._frameSprites = Enumerable.Range(0, 3).Select(r => Ui.Sprite("Sprites/UI/CardFrames/" + r.ToString(CultureInfo.InvariantCulture))).ToArray();

        var name = Ui.Text(rt, "Name", "", 26, Color.white, style: FontStyle.Bold, outline: 3);
        name.RT().Place(Ui.Bottom, Ui.V(0, 18), Ui.V(196, 34));
        // Long names shrink from 26 down to 16 to stay inside the 196 wide plate.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 16;
        name.resizeTextMaxSize = 26;
        card.heroeNameTx = name;

        var stars = Ui.Rect(rt, "Stars").Place(Ui.Bottom, Ui.V(0, 52), Ui.V(170, 30));
        card.stars = new Image[5];
        for (var k = 0; k < 5; k++)
        {
            var star = Ui.Image(stars, "Star" + k.ToString(CultureInfo.InvariantCulture), "Sprites/UI/Stars/0");
            // Subtracting 2 centres the five stars on the row: the offsets run -60, -30, 0, 30,
            // 60, so index 0 is the leftmost.
            star.RT().Place(Ui.Center, Ui.V((k - 2) * 30, 0), Ui.V(30, 30));
            card.stars[k] = star;
        }
        // The two star looks by index; the loop above gives the stars sprite 0 to begin with.
        card.starSprites = new[] { Ui.Sprite("Sprites/UI/Stars/0"), Ui.Sprite("Sprites/UI/Stars/1") };

        var level = Ui.Solid(rt, "LevelBadge", new Color(0.02f, 0.03f, 0.1f, 0.8f));
        level.RT().Place(Ui.TopLeft, Ui.V(16, -16), Ui.V(92, 34));
        card._heroeLevelText = Ui.Text(level.transform, "Level", "", 24, Color.white, style: FontStyle.Bold, outline: 2);
        card._heroeLevelText.RT().Fill();

        var element = Ui.Image(rt, "Element", null);
        element.preserveAspect = true;
        element.RT().Place(Ui.TopRight, Ui.V(-12, -12), Ui.V(52, 52));
        card.elementIcon = element;

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // Handed to the card so that a copy can bind its own tap when it wakes.
        card.button = button;
        rt.gameObject.AddComponent<UIButtonFeedback>();
        return rt.gameObject;
    }

    // ----- the hero panel -----

    private static void Panel(Transform root, HeroesCardsController cards, CharacterInfoController info)
    {
        // An opaque sheet under the glass, so the grid does not show through the hero's page.
        var panel = Ui.Solid(root, "HeroPanel", new Color(0.03f, 0.04f, 0.13f, 0.97f), raycast: true);
        // The sheet fills the area and is a raycast target, so taps and drags on empty parts of
        // the page do not reach the grid.
        panel.RT().Fill();
        Ui.Panel(panel.transform, "Glass", blocksClicks: false).RT().Fill();
        info.mainPanel = panel.gameObject;
        // A swipe is reported as two x values: where the finger went down, not where the drag was
        // first recognised, and where it was lifted. Pressing at 900 and releasing at 600 gives
        // StartDrag(900) and EndDrag(600).
        var swipe = panel.gameObject.AddComponent<EventTrigger>();
        swipe.onBeginDrag.AddListener(e => cards.StartDrag(e.pressPosition.X));
        swipe.onEndDrag.AddListener(e => cards.EndDrag(e.position.X));

        // Only this child slides when the hero changes; the arrows and the close button hang on
        // the panel and stay put.
        var content = Ui.Rect(panel.transform, "Content").Fill();
        cards._loadCharAnimator = SlideAnimator(content.gameObject);

        // Made before Figure and Details, because both fill its fields.
        var upgrader = content.gameObject.AddComponent<HeroesUpgrader>();
        upgrader._heroesCardsController = cards;
        info._heroesUpgrader = upgrader;

        Figure(content, cards, upgrader);
        Details(content, info, upgrader);

        // The argument gives the direction: true from the previous arrow, false from the next one.
        var prev = Ui.IconButton(panel.transform, "PreviousButton", "Sprites/UI/Back", () => cards.ChangeCharacter(true));
        prev.RT().Place(Ui.Left, Ui.V(-30, 0), Ui.V(100, 100));
        var next = Ui.IconButton(panel.transform, "NextButton", "Sprites/UI/Back", () => cards.ChangeCharacter(false));
        next.RT().Place(Ui.Right, Ui.V(30, 0), Ui.V(100, 100));
        // Mirrored on x, so the same Back sprite points the other way.
        next.transform.localScale = new Vector3(-1, 1, 1);
        Ui.IconButton(panel.transform, "CloseButton", "Sprites/UI/Close", cards.CloseHeroeInfoPanel).RT().Place(Ui.TopRight, Ui.V(20, 20), Ui.V(84, 84));
        foreach (var b in new[] { prev, next }) b.gameObject.AddComponent<UIButtonFeedback>();
        // Hidden at the end, so the screen opens on the grid; info reaches the page through
        // mainPanel.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Two states of 0.3 s slide the content in from 220 units to the right or to the left. Both
    /// tracks use an empty path, meaning the animated object itself, and end at zero, where the
    /// filled content rests; content laid out elsewhere would be pulled there.
    /// </summary>
    private static Animator SlideAnimator(GameObject content)
    {
        var controller = new AnimatorController("LoadCharacter");
        controller.AddState(HeroesAnimations.LoadCharacter, 0.3f)
            .Track(new TransformTrack("", TransformProperty.LocalPosition).Key(0, new Vector3(220, 0, 0)).Key(1, Vector3.Zero));
        controller.AddState(HeroesAnimations.LoadCharacterFromLeft, 0.3f)
            .Track(new TransformTrack("", TransformProperty.LocalPosition).Key(0, new Vector3(-220, 0, 0)).Key(1, Vector3.Zero));
        var animator = content.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>The hero's decorative figure floating over its light, and the level-up burst over it.</summary>
    private static void Figure(RectTransform content, HeroesCardsController cards, HeroesUpgrader upgrader)
    {
        var holder = Ui.Rect(content, "Figure").Place(Ui.Left, Ui.V(50, 0), Ui.V(540, 740));
        // The children are made back to front: rays, glow and platform light, then the figures,
        // then the level-up effect over them.
        var rays = Ui.Image(holder, "Rays", "Sprites/UI/Rays", new Color(0.55f, 0.8f, 1f, 0.22f));
        rays.RT().Place(Ui.Center, Ui.V(0, 60), Ui.V(760, 760));
        HeroesUi.Spin(rays.gameObject, 60f);
        Ui.Image(holder, "Glow", "Sprites/UI/Glow", new Color(0.45f, 0.7f, 1f, 0.55f)).RT().Place(Ui.Center, Ui.V(0, 60), Ui.V(560, 560));
        Ui.Image(holder, "Platform", "Sprites/UI/Glow", new Color(0.3f, 0.9f, 1f, 0.6f)).RT().Place(Ui.Center, Ui.V(0, -190), Ui.V(420, 90));

        var figures = Ui.Rect(holder, "Chibis").Place(Ui.Center, Ui.V(0, 40), Ui.V(500, 500));
        // Figures 0 to 20 are created up front and hidden, so changing the hero only means
        // switching objects. The array index equals the sprite number.
        var chibis = new GameObject?[Definitions];
        for (var i = 0; i < Definitions; i++)
        {
            var img = Ui.Image(figures, "Chibi" + i.ToString(CultureInfo.InvariantCulture), "Sprites/Chibis/" + i.ToString(CultureInfo.InvariantCulture));
            img.preserveAspect = true;
            img.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(500, 500));
            var floating = img.gameObject.AddComponent<FloatingAnimation>();
            floating._animationTime = 2.4f;
            floating._offset = 16f;
            img.gameObject.SetActive(false);
            chibis[i] = img.gameObject;
        }
        cards._chibis = chibis;

        var fx = Ui.Rect(holder, "LevelUpFX").Place(Ui.Center, Ui.V(0, 40), Ui.V(500, 500));
        // Burst and label start at alpha 0 and their colour tracks end there, so neither shows
        // before or after the effect.
        var burst = Ui.Image(fx, "Burst", "Sprites/UI/Rays", new Color(1f, 0.85f, 0.35f, 0f));
        burst.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(720, 720));
        var label = Ui.Text(fx, "Label", "LEVEL UP!", 68, new Color(1f, 0.9f, 0.4f, 0f), style: FontStyle.Bold, outline: 5);
        label.RT().Place(Ui.Center, Ui.V(0, 200), Ui.V(600, 90));
        var sparks = Ui.Rect(fx, "Sparks").Place(Ui.Center, Ui.V(0, 0), Ui.V(10, 10));
        // The sparks have no track in the animator below; the upgrader holds them separately in
        // _levelUpParts.
        var ui = sparks.gameObject.AddComponent<UIBurst>();
        ui._sprite = Ui.Sprite("Sprites/UI/Glow");
        upgrader._levelUpParts = ui;
        // Over 0.9 s the burst peaks at 0.15, about 0.14 s, and the label stays opaque from 0.12
        // to 0.7, about 0.11 to 0.63 s, while it rises from 150 to 230. The position track
        // replaces the label's placed height of 200 once it plays.
        upgrader._levelUpAnimator = HeroesUi.Animator(fx.gameObject, HeroesAnimations.LevelUpFX, 0.9f,
            new ColorTrack("Burst").Key(0, new Color(1f, 0.85f, 0.35f, 0f)).Key(0.15f, new Color(1f, 0.85f, 0.35f, 0.75f)).Key(1, new Color(1f, 0.85f, 0.35f, 0f)),
            new TransformTrack("Burst", TransformProperty.LocalScale).Key(0, new Vector3(0.5f, 0.5f, 1)).Key(1, new Vector3(1.2f, 1.2f, 1)),
            new ColorTrack("Label").Key(0, new Color(1f, 0.9f, 0.4f, 0f)).Key(0.12f, new Color(1f, 0.9f, 0.4f, 1f)).Key(0.7f, new Color(1f, 0.9f, 0.4f, 1f)).Key(1, new Color(1f, 0.9f, 0.4f, 0f)),
            new TransformTrack("Label", TransformProperty.LocalPosition).Key(0, new Vector3(0, 150, 0)).Key(1, new Vector3(0, 230, 0)),
            new TransformTrack("Label", TransformProperty.LocalScale).Key(0, new Vector3(0.6f, 0.6f, 1)).Key(0.15f, new Vector3(1.15f, 1.15f, 1)).Key(0.3f, Vector3.One));
    }

    private static void Details(RectTransform content, CharacterInfoController info, HeroesUpgrader upgrader)
    {
        var box = Ui.Rect(content, "Details").Place(Ui.Right, Ui.V(-70, 0), Ui.V(860, 760));

        info.cNameTx = Ui.Text(box, "Name", "", 64, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 5);
        info.cNameTx.RT().Place(Ui.TopLeft, Ui.V(0, -4), Ui.V(600, 80));
        var row = Ui.Rect(box, "Stars").Place(Ui.TopLeft, Ui.V(0, -92), Ui.V(320, 56));
        info.stars = new Image[5];
        for (var k = 0; k < 5; k++)
        {
            var star = Ui.Image(row, "Star" + k.ToString(CultureInfo.InvariantCulture), "Sprites/UI/Stars/0");
            // Stars step by 58 from the left; the fifth ends at 4 * 58 + 54 = 286, inside the 320
            // wide row.
            star.RT().Place(Ui.Left, Ui.V(k * 58, 0), Ui.V(54, 54));
            info.stars[k] = star;
        }
        // The same two sprites the cards use, here in separate fields instead of an indexed array.
        info._defStar = Ui.Sprite("Sprites/UI/Stars/0");
        info._redStar = Ui.Sprite("Sprites/UI/Stars/1");

        // The level with its cap, pulsed on every upgrade.
        var level = Ui.Rect(box, "Level").Place(Ui.TopRight, Ui.V(0, -8), Ui.V(270, 130));
        Ui.Text(level, "Caption", "Lvl.", 34, Theme.TextDim, TextAnchor.LowerRight, FontStyle.Bold, outline: 3).RT().Place(Ui.BottomLeft, Ui.V(0, 24), Ui.V(70, 50));
        // The level number belongs to info and the cap beside it to the upgrader, so this one line
        // of text is kept current by two objects.
        info.cLevelTx = Ui.Text(level, "Value", "", 88, Color.white, TextAnchor.LowerRight, FontStyle.Bold, outline: 5);
        info.cLevelTx.RT().Place(Ui.BottomLeft, Ui.V(70, 12), Ui.V(120, 110));
        upgrader._evoLevelText = Ui.Text(level, "Cap", "", 36, Theme.TextDim, TextAnchor.LowerLeft, FontStyle.Bold, outline: 3);
        upgrader._evoLevelText.RT().Place(Ui.BottomLeft, Ui.V(194, 24), Ui.V(90, 50));
        var levelPulse = level.gameObject.AddComponent<UIScaleFeedback>();
        levelPulse.scaleAmount = 0.12f;

        Stats(box, info, upgrader);
        Special(box, info);
        var buttonPulse = Upgrade(box, upgrader);
        // Set only after Upgrade has returned the button's pulse, so that the level and the button
        // can pulse as one group.
        upgrader._scaleFeedbacks = new[] { levelPulse, buttonPulse };
    }

    private static void Stats(RectTransform box, CharacterInfoController info, HeroesUpgrader upgrader)
    {
        var stats = Ui.Panel(box, "Stats", Theme.PanelDark, new Color(1, 1, 1, 0.9f), blocksClicks: false);
        stats.RT().Place(Ui.TopLeft, Ui.V(0, -160), Ui.V(860, 190));
        var flash = Ui.Image(stats.transform, "Flash", "Sprites/UI/Glow", new Color(0.5f, 0.9f, 1f, 0f));
        // Negative insets let the glow reach 60 units past the panel on each side.
        flash.RT().Fill(-60, -60, -60, -60);
        // The glow starts and ends at alpha 0 and peaks a quarter of the way in, about 0.15 s, so
        // it reads as a short flash. The empty path targets the image the animator sits on.
        upgrader._statFXAnimator = HeroesUi.Animator(flash.gameObject, HeroesAnimations.PowerFX, 0.6f,
            new ColorTrack("").Key(0, new Color(0.5f, 0.9f, 1f, 0f)).Key(0.25f, new Color(0.5f, 0.9f, 1f, 0.55f)).Key(1, new Color(0.5f, 0.9f, 1f, 0f)));

        (string name, Color tint)[] rows =
        {
            ("Power", Theme.Gold), ("Health", Color.FromHtml("#7CFF6B")), ("Attack", Color.FromHtml("#FF6B6B")), ("Armor", Theme.Cyan),
        };
        // The index follows the rows table: 0 Power, 1 Health, 2 Attack, 3 Armor. The tuple
        // assignments after the loop rely on that order, so reordering the table alone would show
        // values under the wrong labels.
        var values = new StatTextInstance[4];
        var gains = new Text[4];
        var tracks = new List<AnimationTrack>();
        for (var i = 0; i < 4; i++)
        {
            // Fills two columns and two rows; i / 2 is an integer division. Index 3 lands at x 30
            // + 420 = 450 and y -18 - 84 = -102.
            var cell = Ui.Rect(stats.transform, rows[i].name).Place(Ui.TopLeft, Ui.V(30 + i % 2 * 420, -18 - i / 2 * 84), Ui.V(400, 76));
            Ui.Text(cell, "Label", rows[i].name, 28, rows[i].tint, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 2).RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(130, 60));
            var value = Ui.Text(cell, "Value", "0", 46, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4);
            value.RT().Place(Ui.Left, Ui.V(136, 0), Ui.V(160, 64));
            values[i] = value.gameObject.AddComponent<StatTextInstance>();
            values[i]._statText = value;
            gains[i] = Ui.Text(cell, "Gain", "", 32, HeroesUi.Gain.WithAlpha(0), TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
            gains[i].RT().Place(Ui.Left, Ui.V(298, 2), Ui.V(110, 50));
            // The path is built from the cell's own name, so it follows a renamed row by itself.
            // Over 1.6 s the gain is fully visible from 0.08 to 0.75, about 0.13 to 1.2 s, and
            // then fades out.
            tracks.Add(new ColorTrack(rows[i].name + "/Gain").Key(0, HeroesUi.Gain.WithAlpha(0)).Key(0.08f, HeroesUi.Gain).Key(0.75f, HeroesUi.Gain).Key(1, HeroesUi.Gain.WithAlpha(0)));
            tracks.Add(new TransformTrack(rows[i].name + "/Gain", TransformProperty.LocalScale).Key(0, new Vector3(1.5f, 1.5f, 1)).Key(0.12f, Vector3.One));
        }
        (info._powerInstance, info._healthInstance, info._attackInstance, info._armorInstance) = (values[0], values[1], values[2], values[3]);
        (info._morePowerText, info._moreHealthText, info._moreAttackText, info._moreArmorText) = (gains[0], gains[1], gains[2], gains[3]);
        // Has to sit on the stats panel, because the track paths start at that panel's children.
        upgrader._upgradeAnimator = HeroesUi.Animator(stats.gameObject, HeroesAnimations.ExtraAmount, 1.6f, tracks.ToArray());
    }

    private static void Special(RectTransform box, CharacterInfoController info)
    {
        var special = Ui.Panel(box, "Special", Theme.PanelDark, new Color(1, 1, 1, 0.9f), blocksClicks: false);
        special.RT().Place(Ui.TopLeft, Ui.V(0, -366), Ui.V(860, 212));
        Ui.Text(special.transform, "Caption", "Special Attack", 24, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 2)
            .RT().Place(Ui.TopLeft, Ui.V(150, -12), Ui.V(300, 30));
        // The icon and the texts start empty and are stored in info, which supplies the content
        // for the hero being shown.
        info._specialIcon = Ui.Image(special.transform, "Icon", null);
        info._specialIcon.preserveAspect = true;
        info._specialIcon.RT().Place(Ui.TopLeft, Ui.V(22, -24), Ui.V(112, 112));
        info._specialTitle = Ui.Text(special.transform, "Title", "", 36, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
        info._specialTitle.RT().Place(Ui.TopLeft, Ui.V(150, -40), Ui.V(500, 46));
        info._specialDescription = Ui.Text(special.transform, "Description", "", 24, Theme.Text, TextAnchor.UpperLeft);
        info._specialDescription.RT().Place(Ui.TopLeft, Ui.V(150, -90), Ui.V(500, 110));

        var numbers = Ui.Rect(special.transform, "Numbers").Place(Ui.Right, Ui.V(-20, 0), Ui.V(170, 180));
        Ui.Text(numbers, "ReloadCaption", "Reload", 24, Theme.TextDim, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(0, -6), Ui.V(170, 30));
        info._specialReload = Ui.Text(numbers, "Reload", "", 40, Color.white, style: FontStyle.Bold, outline: 3);
        info._specialReload.RT().Place(Ui.Top, Ui.V(-14, -36), Ui.V(120, 48));
        // The unit is a text of its own, so the reload value can be written as a bare number.
        Ui.Text(numbers, "Seconds", "s", 26, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(58, -40), Ui.V(40, 40));
        Ui.Text(numbers, "UsesCaption", "Uses", 24, Theme.TextDim, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(0, -94), Ui.V(170, 30));
        info._specialMax = Ui.Text(numbers, "Uses", "", 40, Color.white, style: FontStyle.Bold, outline: 3);
        info._specialMax.RT().Place(Ui.Top, Ui.V(0, -124), Ui.V(120, 48));

        // Fits between the special panel, which ends 578 down, and the upgrade row, which starts
        // 640 down in the 760 high box: it spans 586 to 636.
        var warning = Ui.Image(box, "LevelWarning", Theme.Panel, new Color(0.55f, 0.12f, 0.2f, 0.9f), sliced: true);
        warning.RT().Place(Ui.TopLeft, Ui.V(0, -586), Ui.V(860, 50));
        Ui.Image(warning.transform, "Lock", "Sprites/UI/Lock").RT().Place(Ui.Left, Ui.V(16, 0), Ui.V(36, 36));
        // The level repeats the one in the HeroesInfo text. Both are literals, so a changed unlock
        // rule means editing both.
        Ui.Text(warning.transform, "Text", "Special attacks unlock above level 10", 26, Theme.Text, style: FontStyle.Bold, outline: 2).RT().Fill(50, 10, 2, 2);
        info._levelWarning = warning.gameObject;
    }

    /// <summary>The three prices and the upgrade button (held to repeat); returns the button's pulse.</summary>
    private static UIScaleFeedback Upgrade(RectTransform box, HeroesUpgrader upgrader)
    {
        var row = Ui.Rect(box, "Upgrade").Place(Ui.BottomLeft, Ui.V(0, 0), Ui.V(860, 120));
        // Slots step by 184, so the third chip ends at 540 and leaves 20 before the 300 wide
        // button in the 860 wide row.
        upgrader._goldCostText = Cost(row, "GoldCost", "Sprites/Economy/gold", 0);
        upgrader._matterCostText = Cost(row, "MatterCost", "Sprites/Economy/matter", 1);
        upgrader._dnaCostText = Cost(row, "DNACost", "Sprites/Economy/DNA", 2);

        // Made with an empty caption and no handler: the label is a separate object that the
        // upgrader can rewrite, and the listeners are added below.
        var button = Ui.Button(row, "UpgradeButton", "", ButtonStyle.Primary);
        button.RT().Place(Ui.Right, Ui.V(0, 0), Ui.V(300, 116));
        upgrader._upgradeText = Ui.Text(button.transform, "Text", HeroesUpgrader.UpgradeLabel, 42, Color.white, style: FontStyle.Bold, outline: 4);
        upgrader._upgradeText.RT().Fill(8, 8, 4, 4);
        upgrader._upgradeButton = button;
        // Both button looks are loaded once here, so the upgrader can swap them between upgrade
        // and evolution without loading anything.
        upgrader._upgradeSprite = Ui.Sprite(Theme.PrimaryButton);
        upgrader._evolutionSprite = Ui.Sprite(Theme.PremiumButton);
        // A click and a hold are reported apart: OnUpgradeClick for the click, ClickingButton with
        // true on press and false on release. The release is what ends a hold, so the two must
        // stay paired.
        button.onClick.AddListener(upgrader.OnUpgradeClick);
        button.onPress.AddListener(() => upgrader.ClickingButton(true));
        button.onRelease.AddListener(() => upgrader.ClickingButton(false));
        // The button is off while the money is short; a tap on it still says why.
        var refused = button.gameObject.AddComponent<EventTrigger>();
        // These fire for accepted taps as well, so telling a refused tap from a good one is left
        // to the upgrader, which hears the pointer go down before the click.
        refused.onPointerDown.AddListener(_ => upgrader.NotePress());
        refused.onPointerClick.AddListener(_ => upgrader.RefusedTap());
        button.gameObject.AddComponent<UIButtonFeedback>();
        return button.gameObject.AddComponent<UIScaleFeedback>();
    }

    private static Text Cost(RectTransform row, string name, string icon, int slot)
    {
        var chip = Ui.Image(row, name, Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true);
        chip.RT().Place(Ui.Left, Ui.V(slot * 184, 0), Ui.V(172, 66));
        Ui.Image(chip.transform, "Icon", icon).RT().Place(Ui.Left, Ui.V(-12, 0), Ui.V(70, 70));
        var t = Ui.Text(chip.transform, "Amount", "", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, outline: 3);
        // Moved 20 to the right to clear the icon that hangs over the chip's left edge.
        t.RT().Place(Ui.Center, Ui.V(20, 0), Ui.V(120, 52));
        // Large prices shrink from 30 down to 16 to fit the 120 wide box.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 16;
        t.resizeTextMaxSize = 30;
        return t;
    }
}
