/*
 * Builds the stage selection screen and wires it to the BattleSelectorController on the canvas.
 * Build creates the controller first, then Enemies, Party and Roster each lay out one area and
 * store in the controller the views it will fill. Portrait makes the hero view used in all three
 * areas, with optional parts left out where they are not wanted, and Advantage adds the matchup
 * rows under each party frame. Most of these views are created once, switched off and kept at
 * fixed indexes, so showing something later means switching on an existing object; only the roster
 * is made by copying a template.
 */
using System.Globalization;
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Data.Tables;
using Nebula.Game.Modes.Selector;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The stage selection: world and stage with the stage's enemies on top, the three party frames with their
/// advantage panels in the middle, the roster grid at the bottom, "Auto" and "Battle" bottom-right, "Back" top-left.
/// </summary>
public static class BattleSelectorScene
{
    /// <summary>
    /// Six portraits of 124 with five gaps of 20 take 844 of the 920 units in the enemy row; a
    /// seventh would need 988 and overflow it.
    /// </summary>
    public const int EnemySlots = 6;
    /// <summary>Enemy pictures exist for these numbers.</summary>
    public const int EnemyPictures = 13;

    public static readonly Color EmptyFrameTint = new(0.55f, 0.7f, 1f, 0.55f);
    public static readonly Color SuperRim = new(1f, 0.2f, 0.85f, 0.45f);

    public static void Build()
    {
        SceneKit.MainCamera();
        var world = Math.Clamp(ProgressionSaveDataController.GetCurrentWorld(), 0, 4);
        SceneKit.Backdrop("Sprites/Backgrounds/World" + world.ToString(CultureInfo.InvariantCulture), new Color(0.55f, 0.55f, 0.7f));
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        // Must exist before the areas below are built: they add to its lists, assign its fields
        // and bind buttons to its methods.
        var c = canvas.gameObject.AddComponent<BattleSelectorController>();

        // The back action and the visible button share one handler, so both leave the screen the
        // same way.
        ScreenBack.On(canvas.gameObject, c.Back);
        Ui.Button(root, "BackButton", "Back", ButtonStyle.Danger, c.Back, 34).RT().Place(Ui.TopLeft, Ui.V(30, -28), Ui.V(220, 84));
        Ui.Text(root, "World", SaveDataController.GetCurrentPlanetName(), 52, Theme.Cyan, style: FontStyle.Bold, outline: 4)
            .RT().Place(Ui.Top, Ui.V(0, -14), Ui.V(1000, 64));
        Ui.Text(root, "Stage", "Stage " + ProgressionSaveDataController.GetCurrentStage().ToString(CultureInfo.InvariantCulture),
            32, Theme.Text, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -76), Ui.V(600, 40));

        Enemies(root, c);
        Party(root, c);
        Roster(root, c);

        c._battleButton = Ui.Button(root, "BattleButton", "Battle", ButtonStyle.Premium, c.Battle, 48);
        c._battleButton.RT().Place(Ui.BottomRight, Ui.V(-30, 30), Ui.V(360, 150));
        // The screen opens with empty frames, so the battle cannot be started until the button is
        // enabled elsewhere.
        c._battleButton.interactable = false;
        Ui.Button(root, "AutoButton", "Auto", ButtonStyle.Primary, c.AutoFill, 40).RT().Place(Ui.BottomRight, Ui.V(-30, 196), Ui.V(360, 100));

        var table = Definitions.Load<ElementTableSO>(ElementTableSO.Path);
        // A missing table gives an empty array rather than null, so code that loops over the
        // elements simply finds none.
        c._damageElements = table?._damageElements ?? Array.Empty<ElementTableSO.DamageElements>();
        // One material is made for the whole screen, so changing its colour later affects whatever
        // is drawn with it.
        c._superMat = new Material("Super") { overlayColor = SuperRim };

        SceneKit.Advice();
        SceneKit.Flow();
    }

    private static void Enemies(Transform root, BattleSelectorController c)
    {
        var panel = Ui.Panel(root, "Enemies", blocksClicks: false);
        panel.RT().Place(Ui.Top, Ui.V(0, -124), Ui.V(1240, 150));
        c._enemiesLevel = Ui.Text(panel.transform, "EnemiesLevel", "Enemy level ", 28, Theme.Gold, TextAnchor.MiddleLeft,
            FontStyle.Bold, outline: 3);
        c._enemiesLevel.RT().Place(Ui.Left, Ui.V(28, 0), Ui.V(260, 60));
        // The stage's enemies side by side in the middle of the room left of the level, however many there are.
        var row = Ui.Rect(panel.transform, "Slots").Place(Ui.Left, Ui.V(290, 0), Ui.V(920, 130));
        // The row runs from 290 to 1210 in a panel 1240 wide, just past the level text, which ends
        // at 288.
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        layout.childAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < EnemySlots; i++)
        {
            var view = Portrait(row, "Enemy" + i.ToString(CultureInfo.InvariantCulture), 124, stars: false);
            ((RectTransform)view.transform).Place(Ui.Left, Ui.V(0, 0), Ui.V(124, 124));
            // Slots start hidden, and the centred layout skips hidden ones, so a stage with two
            // enemies shows them in the middle rather than at the left end.
            view.gameObject.SetActive(false);
            c._enemies.Add(view);
        }
    }

    /// <summary>
    /// Spacing is measured between frame centres, so frames of 290 stand 160 apart. It must also
    /// stay above the 440 width of the advantage panels, which leaves only 10 between neighbours.
    /// </summary>
    public const float FrameSize = 290f, FrameSpacing = 450f, PartyTop = -286f;

    /// <summary>The squad is the heart of the screen: three large frames across the middle on a lit band.</summary>
    private static void Party(Transform root, BattleSelectorController c)
    {
        // Created before the party so that the glow lies behind the frames.
        var band = Ui.Image(root, "PartyLight", "Sprites/UI/Glow", new Color(0.35f, 0.7f, 1f, 0.28f));
        band.RT().Place(Ui.Top, Ui.V(0, PartyTop - 20), Ui.V(1700, 520));
        var party = Ui.Rect(root, "Party").Place(Ui.Top, Ui.V(0, PartyTop), Ui.V(1400, 500));
        Ui.Text(party, "Caption", "Your squad", 34, Theme.Cyan, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(600, 44));
        // These arrays, the loaders and the controller's list of selected portraits share one
        // index: entry i in each belongs to frame i.
        var holders = new Image[BattleSelectorController.PartySize];
        var types = new Image[BattleSelectorController.PartySize];
        var loaders = new DmgLoader?[BattleSelectorController.PartySize];
        c._emptySprite = Ui.Sprite(Theme.PanelDark);
        c._filledSprite = Ui.Sprite(Theme.PanelLight);
        for (var i = 0; i < BattleSelectorController.PartySize; i++)
        {
            // The click handler needs its own copy, because a for loop has a single variable
            // shared by all its passes. Capturing i directly would make each frame send the value
            // left after the loop, which is PartySize.
            var frameIndex = i;
            // Gives -450, 0 and 450 for indexes 0, 1 and 2. The middle frame is centred only
            // because the party has three places, so another party size needs a different formula.
            var x = (i - 1) * FrameSpacing;
            var holder = Ui.Image(party, "Frame" + i.ToString(CultureInfo.InvariantCulture), Theme.PanelDark, EmptyFrameTint,
                sliced: true, raycast: true);
            holder.RT().Place(Ui.Top, Ui.V(x, -54), Ui.V(FrameSize, FrameSize));
            var unselect = holder.gameObject.AddComponent<Button>();
            unselect.targetGraphic = holder;
            // Stops the button from tinting the frame on hover or press, leaving its look to the
            // sprite and colour set on it.
            unselect.transition = Selectable.Transition.None;
            unselect.onClick.AddListener(() => c.Unselect(frameIndex));
            Ui.Image(holder.transform, "Plus", "Sprites/UI/Plus", new Color(1, 1, 1, 0.35f)).RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(100, 100));

            // The frame's own badge shows the element, so the portrait goes without one.
            var portrait = Portrait(holder.transform, "Portrait", FrameSize - 24, stars: true, element: false);
            ((RectTransform)portrait.transform).Place(Ui.Center, Ui.V(0, 0), Ui.V(FrameSize - 24, FrameSize - 24));
            // Hidden while the frame is empty, which leaves the plus sign beneath it visible.
            portrait.gameObject.SetActive(false);
            c._selectedChars.Add(portrait);

            var type = Ui.Image(holder.transform, "Element", null);
            type.preserveAspect = true;
            // The offset points outward, so the badge overhangs the frame's top-left corner
            // instead of covering the portrait.
            type.RT().Place(Ui.TopLeft, Ui.V(-28, 28), Ui.V(88, 88));
            type.gameObject.SetActive(false);
            types[i] = type;
            holders[i] = holder;

            // Parented to the party area rather than the frame, so it is placed with the frame's x
            // and the frame's own button does not contain it.
            loaders[i] = Advantage(party, "Advantage" + i.ToString(CultureInfo.InvariantCulture), x, c);
        }
        c._holders = holders;
        c._types = types;
        c._dmgLoaders = loaders;
    }

    /// <summary>Two rows under a frame, each as wide as what it shows and centred: enemies the hero hits harder, then softer.</summary>
    private static DmgLoader Advantage(Transform parent, string name, float x, BattleSelectorController c)
    {
        // The frame's top is at -54 and its height is 290, so its bottom is at -344; a gap of 14
        // puts this panel at -358.
        var panel = Ui.Rect(parent, name).Place(Ui.Top, Ui.V(x, -54 - FrameSize - 14), Ui.V(440, 150));
        // Only the rows in use take room, top first.
        var rows = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // Two rows of 70 with this gap need 148, which just fits the panel's height of 150.
        rows.spacing = 8;
        rows.childAlignment = TextAnchor.UpperCenter;
        var loader = panel.gameObject.AddComponent<DmgLoader>();
        loader._battleSelectorController = c;
        (loader._moreIcon, loader._moreChar, loader._moreDEnemies) = AdvantageRow(panel, "More", "Sprites/UI/Advantage", "Strong vs", BattleHud.HeroGreen);
        (loader._lessIcon, loader._lessChar, loader._lessDEnemies) = AdvantageRow(panel, "Less", "Sprites/UI/Disadvantage", "Weak vs", Theme.Danger);
        return loader;
    }

    private const float AdvantageIcon = 56f;

    /// <summary>
    /// Builds one matchup row with its possible contents already in place but hidden. The result
    /// comes back in the order row, character, enemies, which Advantage unpacks straight into the
    /// loader's fields, so both sides must change together.
    /// </summary>
    private static (GameObject row, Image character, GameObject?[] enemies) AdvantageRow(RectTransform panel, string name, string icon, string caption, Color tone)
    {
        var row = Ui.Panel(panel, name, Theme.PanelDark, new Color(1, 1, 1, 0.85f), blocksClicks: false);
        row.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(200, 70));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(10, 14, 6, 6);
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // Replaces the starting width of 200 with what the visible children need. With the icon,
        // the caption and two enemies that is 24 of padding, 56 + 112 + 56 + 56 of content and
        // three gaps of 8, or 328 in all.
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Sized(Ui.Image(row.transform, "Icon", icon), AdvantageIcon);
        var label = Ui.Text(row.transform, "Caption", caption, 24, tone, TextAnchor.MiddleLeft, FontStyle.Bold, 2);
        var le = label.gameObject.AddComponent<LayoutElement>();
        // A fixed width for both captions makes the first enemy start at the same distance from
        // the row's left edge in either row, although the texts differ in length.
        le.preferredWidth = 112;
        le.preferredHeight = AdvantageIcon;
        // The index is the enemy's picture number, so entry 4 shows picture 4. Hidden entries take
        // no room, and those switched on appear in number order.
        var enemies = new GameObject?[EnemyPictures];
        for (var k = 0; k < EnemyPictures; k++)
        {
            // Each ship on a small plate, so a slim hull still reads at this size.
            var plate = Ui.Image(row.transform, "Enemy" + k.ToString(CultureInfo.InvariantCulture), "Sprites/UI/RarityBackgrounds/0", new Color(0.7f, 0.75f, 0.9f, 1f));
            Sized(plate, AdvantageIcon);
            // Negative margins let the ship reach 6 units past its plate on each side. The layout
            // measures the plate, so this does not widen the row.
            Ui.Image(plate.transform, "Ship", "Sprites/Enemies/" + k.ToString(CultureInfo.InvariantCulture)).RT().Fill(-6, -6, -6, -6);
            plate.gameObject.SetActive(false);
            enemies[k] = plate.gameObject;
        }
        var character = Ui.Image(row.transform, "Char", null);
        Sized(character, AdvantageIcon);
        character.gameObject.SetActive(false);
        row.gameObject.SetActive(false);
        return (row.gameObject, character, enemies);
    }

    /// <summary>
    /// Gives an image a square preferred size, which the layout groups that control their
    /// children's size read; without it they would fall back on the picture's own size. Each call
    /// adds a LayoutElement, so call it once per image.
    /// </summary>
    private static void Sized(Image img, float size)
    {
        img.preserveAspect = true;
        var le = img.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size;
        le.preferredHeight = size;
    }

    private static void Roster(Transform root, BattleSelectorController c)
    {
        var panel = Ui.Panel(root, "Roster");
        panel.RT().Place(Ui.BottomLeft, Ui.V(30, 24), Ui.V(1470, 264));
        Ui.Text(panel.transform, "Hint", "Tap a hero to add them to the squad, a frame to take them out", 26, Theme.TextDim, TextAnchor.MiddleLeft,
            FontStyle.Italic, 2).RT().Place(Ui.TopLeft, Ui.V(22, -6), Ui.V(1200, 40));
        // The 48 units kept free at the top hold the hint, which ends 46 below the panel's edge.
        // What remains is a window 1438 wide and 204 high.
        var viewport = Ui.Rect(panel.transform, "Viewport").Fill(16, 16, 48, 12);
        // Cuts off the rows that scroll beyond the window, which would otherwise be drawn over the
        // hint and outside the panel.
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect(viewport, "Content");
        // Anchored along the window's top edge and pivoted at its own top, the content keeps the
        // window's width and grows downwards as rows are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 300);
        content.anchoredPosition = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // With gaps of 12 and padding of 6, nine columns fit the width of 1438: they need 1314,
        // while a tenth would need 1460. One full row is visible, with part of the next.
        grid.cellSize = new Vector2(134, 150);
        grid.spacing = new Vector2(12, 12);
        grid.padding = new RectOffset(6, 6, 6, 6);
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Takes the height from the grid, overriding the 300 set above, so the scroll range
        // follows the number of heroes. Three rows, for example, give 12 + 450 + 24 = 486.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        c._charactersSelectorHolder = content;

        // The template stays outside the grid, switched off; the screen copies it once per owned hero.
        var template = Portrait(panel.transform, "Template", 134, stars: true);
        ((RectTransform)template.transform).Place(Ui.TopLeft, Ui.V(0, 0), Ui.V(134, 150));
        // The button and the selector component belong on the template, so that each copy comes
        // with them.
        var button = template.gameObject.AddComponent<Button>();
        Ui.PressFeedback(button);
        // The background is the image created to receive clicks, and it covers the whole picture
        // square.
        button.targetGraphic = template._bgImage;
        template.gameObject.AddComponent<BattleSelectorPortrait>();
        template.gameObject.SetActive(false);
        c._characterPortrait = template.gameObject;
    }

    /// <summary>A hero portrait view: rarity background, picture, rarity frame, element badge, level and stars.</summary>
    public static CharacterPortrait Portrait(Transform parent, string name, float size, bool stars, bool level = true, bool element = true)
    {
        var rt = Ui.Rect(parent, name);
        rt.sizeDelta = new Vector2(size, size);
        var view = rt.gameObject.AddComponent<CharacterPortrait>();
        // The picture is a square at the top of the view. When the view is stretched to a roster
        // cell of 134 by 150, it keeps its shape and leaves 16 units free below.
        var pic = Ui.Rect(rt, "Picture").Place(Ui.Top, Ui.V(0, 0), Ui.V(size, size));
        // The parts are created in drawing order, from this background up to the shadow, so moving
        // a block changes what covers what.
        view._bgImage = Ui.Image(pic, "Background", "Sprites/UI/RarityBackgrounds/0", raycast: true);
        view._bgImage.RT().Fill();
        view._portraitImage = Ui.Image(pic, "Portrait", null);
        view._portraitImage.RT().Fill(size * 0.04f, size * 0.04f, size * 0.04f, size * 0.04f);
        view._frameImage = Ui.Image(pic, "Frame", "Sprites/UI/Frames/0");
        view._frameImage.RT().Fill();
        // Without the badge the view's element field is not set here, and the same goes for the
        // level text and the stars; code that fills a portrait has to allow for the parts left
        // out.
        if (element)
        {
            view._element = Ui.Image(pic, "Element", null);
            view._element.preserveAspect = true;
            view._element.RT().Place(Ui.TopLeft, Ui.V(size * 0.04f, -size * 0.04f), Ui.V(size * 0.28f, size * 0.28f));
        }
        if (level)
        {
            var badge = Ui.Solid(pic, "LevelBadge", new Color(0.02f, 0.03f, 0.1f, 0.8f));
            badge.RT().Place(Ui.TopRight, Ui.V(-size * 0.05f, -size * 0.05f), Ui.V(size * 0.36f, size * 0.2f));
            // The font size is cut to a whole number: 134 gives 20 and 124 gives 18.
            view._levelText = Ui.Text(badge.transform, "Level", "", (int)(size * 0.15f), Color.white, style: FontStyle.Bold, outline: 2);
            view._levelText.RT().Fill();
        }
        // The sprites are stored in the order of their file numbers, so an index into these arrays
        // is the picture's number: 0 to 4 for frames, 0 to 2 for backgrounds.
        view._frameSprites = Enumerable.Range(0, 5).Select(i => Ui.Sprite("Sprites/UI/Frames/" + i)).ToArray();
        view._bgSprites = Enumerable.Range(0, 3).Select(i => Ui.Sprite("Sprites/UI/RarityBackgrounds/" + i)).ToArray();
        view._starsSprites = new[] { Ui.Sprite("Sprites/UI/Stars/0"), Ui.Sprite("Sprites/UI/Stars/1") };
        if (stars)
        {
            // Five stars of 0.17 of the size take 0.85 of it, inside a row of 0.9. Changing the
            // number of stars or their size has to respect that limit.
            var row = Ui.Rect(pic, "Stars").Place(Ui.Bottom, Ui.V(0, size * 0.03f), Ui.V(size * 0.9f, size * 0.17f));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.childAlignment = TextAnchor.MiddleCenter;
            layout.childControlWidth = true;
            layout.childControlHeight = true;
            view._stars = new Image[5];
            for (var k = 0; k < 5; k++)
            {
                var star = Ui.Image(row, "Star" + k.ToString(CultureInfo.InvariantCulture), "Sprites/UI/Stars/0");
                Sized(star, size * 0.17f);
                view._stars[k] = star;
            }
        }
        // Made last so that it darkens the whole picture, including the badges and stars. It is
        // switched on and off as one object.
        var shadow = Ui.Solid(pic, "Shadow", new Color(0, 0, 0, 0.55f));
        shadow.RT().Fill();
        shadow.gameObject.SetActive(false);
        view._shadow = shadow.gameObject;
        return view;
    }
}
