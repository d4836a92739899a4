/*
 * Builds the summon screen as a tree of objects and wires it to its controllers. Build is the
 * entry point: it adds an InvocationController first, because the helpers bind its methods as
 * click handlers and store the texts, holders and panels they create in its fields. The main view
 * goes under the given area, while the two reveals sit on parentless canvases with higher sorting
 * orders and start inactive. The ten-card reveal has its own SummonController, handed to the
 * InvocationController at the end. Some wiring goes by child name, through Find calls and timeline
 * paths, so renaming an object here can break a lookup.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Battle.Hud;
using Nebula.Game.Shell.Lobby;
using Nebula.Game.Effects;

namespace Nebula.Game.Scenes;

/// <summary>
/// The summon screen inside the lobby frame: the portal with the featured hero, the three summon buttons, the coin
/// counters, the summonable list by rarity, and the two reveals (one hero; ten heroes card by card).
/// </summary>
public static class SummonScene
{
    /// <summary>
    /// Both orders are offsets from the lobby menu's, so the reveals stay above it if that base
    /// moves; the ten reveal ranks 10 above the single one.
    /// </summary>
    public const int RevealSortingOrder = LobbyFrame.MenuSortingOrder + 20;
    public const int TenRevealSortingOrder = LobbyFrame.MenuSortingOrder + 30;
    /// <summary>
    /// Tint of the portal rays here and in the intro. It is a translucent lilac with alpha 0.55, a
    /// different colour from Theme.Violet.
    /// </summary>
    private static readonly Color Violet = new(0.7f, 0.5f, 1f, 0.55f);
    /// <summary>
    /// Indexed by rarity: 0 is Rare, 1 Epic, 2 VIP. The names are both shown as labels and used as
    /// prefixes of object names.
    /// </summary>
    private static readonly string[] RarityNames = { "Rare", "Epic", "VIP" };
    /// <summary>The centre of the reveal card from the screen's left edge: glows, bursts and turns are about it.</summary>
    private const float CardX = 520f;

    /// <summary>
    /// Creates the screen under area, which it fills. The helpers for the main view return the
    /// objects that the two disable lists need, so they have to run before those lists are filled.
    /// </summary>
    public static void Build(Transform area)
    {
        var go = new GameObject("InvocationController", area, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        var ic = go.AddComponent<InvocationController>();
        var root = go.transform;

        var title = Ui.Text(root, "Title", "Summon", 64, Theme.Cyan, style: FontStyle.Bold, outline: 4);
        title.RT().Place(Ui.Top, Ui.V(-230, -6), Ui.V(900, 80));

        var portal = Portal(root, ic);
        var buttons = Buttons(root, ic);
        var weekGirl = WeekGirlPanel(root, ic);
        Coins(root, ic);
        var list = InvocablePanel(root, ic);
        var roster = RosterCounter(root);

        // The coin counters are in neither list. The first-time list names the ten and epic
        // buttons rather than their row, which leaves the single summon out of it. Both are looked
        // up by the names given in Buttons; the "!" only quiets the compiler, so a changed name
        // would throw here.
        ic.disablePanels = new[] { portal, buttons, weekGirl, list, roster };
        ic._firstTimeDisablePanels = new[] { buttons.transform.Find("TenButton")!.gameObject, buttons.transform.Find("EpicButton")!.gameObject, list, weekGirl, roster };

        // Holder of the portal's ambience; a reveal silences it.
        ic._loopAudio = new GameObject("LoopAudio", root);

        Reveal(ic);
        TenReveal(ic);
    }

    // ----- main view -----

    private static GameObject Portal(Transform root, InvocationController ic)
    {
        // The centre is shifted 230 left because the summonable list takes 520 on the right. The
        // 820 rays reach 110 beyond the 600 holder on each side.
        var holder = Ui.Rect(root, "Portal").Place(Ui.Center, Ui.V(-230, 70), Ui.V(600, 600));
        var rays = Ui.Image(holder, "Rays", "Sprites/UI/Rays", Violet);
        rays.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(820, 820));
        Spin(rays.gameObject, 40f);
        var portal = Ui.Image(holder, "Ring", "Sprites/UI/Portal");
        portal.preserveAspect = true;
        portal.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(600, 600));
        // Drawn after the rays and ring, so the figure stands in front of them. The controller
        // gets this rect as the place for a figure.
        var spawn = Ui.Rect(holder, "CharSpawn").Place(Ui.Center, Ui.V(0, 10), Ui.V(380, 380));
        // The default figure: an unknown hero, until a week girl takes its place.
        var figure = SummonFigures.Figure(spawn, 17);
        // The sprite is multiplied by a near-black violet, which leaves little but a silhouette.
        // This needs the Image to be on the figure's root object.
        figure.GetComponent<Image>()!.color = new Color(0.12f, 0.06f, 0.3f, 0.85f);
        ic._charSpawn = spawn;
        return holder.gameObject;
    }

    private static GameObject Buttons(Transform root, InvocationController ic)
    {
        // Three buttons of 310 at -335, 0 and 335 leave gaps of 25 and span -490 to 490, inside
        // the row's 1000.
        var row = Ui.Rect(root, "Buttons").Place(Ui.Bottom, Ui.V(-250, 0), Ui.V(1000, 170));
        // A new player sees only the single summon, so it stands in the middle then.
        var tutorial = CharacterSaveDataController.GetCharactersAmount() <= 2;
        // With two heroes or fewer the single button gets x 0, the same spot as TenButton, which
        // is in the first-time disable list; with three it gets -335. The count is read once,
        // while building, so a hero gained later does not move the button.
        var single = SummonButton(row, "SingleButton", "Summon", tutorial ? 0 : -335, ButtonStyle.Primary, "Sprites/Economy/invocation", "1", ic.InvokeCharacter);
        var ten = SummonButton(row, "TenButton", "Summon x10", 0, ButtonStyle.Primary, "Sprites/Economy/invocation", "9", ic.Invoke10Characters);
        var epic = SummonButton(row, "EpicButton", "Epic Summon", 335, ButtonStyle.Premium, "Sprites/Economy/epicInvocation", "1", ic.EpicInvokeCharacter);
        // These are the price captions, not the buttons. The "1" and "9" above are starting texts
        // in objects the controller can rewrite.
        ic._simpleAmountText = single;
        ic._tenAmountText = ten;
        ic._epicAmountText = epic;

        // The helper returned the caption, so its parent is the button itself.
        var button = single.transform.parent!;
        var signal = Ui.Image(button, "FreeSignal", "Sprites/UI/Glow", new Color(0.3f, 0.9f, 1f, 0.6f));
        signal.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(420, 240));
        // Children draw in sibling order, so moving the glow to the front of the list puts it
        // behind label, coin and price. At 420 by 240 it shows 55 past the sides of the 310 by 150
        // button and 45 above and below.
        signal.transform.SetAsFirstSibling();
        signal.gameObject.SetActive(false);
        ic._freeSignal = signal.gameObject;

        // The tutorial's "free" tag; it removes itself once the first three heroes are in.
        var tag = Ui.Image(button, "FreeTag", Theme.PremiumButton, Color.white, sliced: true).RT().Place(Ui.TopRight, Ui.V(20, 26), Ui.V(120, 52));
        // The component sits on the text, one level below the tag image, so it has to reach its
        // parent to affect the whole tag.
        var free = Ui.Text(tag.Rect, "FreeSummons", "FREE", 28, Theme.Outline, style: FontStyle.Bold);
        free.RT().Fill();
        free.gameObject.AddComponent<FreeSummons>();
        return row.gameObject;
    }

    /// <summary>A summon button: its label above, the coin icon and price caption below; returns the caption.</summary>
    private static Text SummonButton(RectTransform row, string name, string label, float x, ButtonStyle style, string coin, string price, Action onClick)
    {
        // The empty label keeps Ui.Button from making its own centred "Text" child; the label is
        // added below at the top edge instead, to leave room for the price.
        var button = Ui.Button(row, name, "", style, onClick);
        button.RT().Place(Ui.Center, Ui.V(x, 0), Ui.V(310, 150));
        // Despite its name this is dark only on the premium style; the other styles get white with
        // an outline of 3, while the dark text needs none.
        var dark = style == ButtonStyle.Premium ? Theme.Outline : Color.white;
        Ui.Text(button.transform, "Label", label, 38, dark, style: FontStyle.Bold, outline: style == ButtonStyle.Premium ? 0 : 3)
            .RT().Place(Ui.Top, Ui.V(0, -14), Ui.V(310, 56));
        // Coin and price form a pair around the middle: the coin covers x -66 to -2 and the
        // caption starts at -5, left-aligned, so the number stays beside the coin whatever its
        // length.
        Ui.Image(button.transform, "Coin", coin).RT().Place(Ui.Bottom, Ui.V(-34, 14), Ui.V(64, 64));
        var text = Ui.Text(button.transform, "Price", price, 40, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
        text.RT().Place(Ui.Bottom, Ui.V(40, 18), Ui.V(90, 56));
        return text;
    }

    private static GameObject WeekGirlPanel(Transform root, InvocationController ic)
    {
        // Read once during the build, so the name shown belongs to the save data at that moment.
        var d = SaveDataController.GetSaveData();
        var panel = Ui.Panel(root, "WeekGirlPanel", blocksClicks: false);
        panel.RT().Place(Ui.TopLeft, Ui.V(10, -100), Ui.V(420, 190));
        // A negative weekGirl means that no hero is set. The definition is then not looked up and
        // the name below becomes an empty string.
        var so = d.weekGirl >= 0 ? Definitions.Character(d.weekGirl) : null;
        Ui.Text(panel.transform, "Caption", "Hero of the week", 28, Theme.Gold, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Top, Ui.V(0, -14), Ui.V(380, 40));
        Ui.Text(panel.transform, "Name", so?.charName ?? "", 44, Theme.Text, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Center, Ui.V(0, 4), Ui.V(380, 56));
        // The percentage is fixed text, not taken from a value, so a change to the odds has to be
        // repeated here by hand.
        Ui.Text(panel.transform, "Chance", "10% chance on every summon", 24, Theme.TextDim).RT().Place(Ui.Bottom, Ui.V(0, 16), Ui.V(380, 36));
        var na = Ui.Image(panel.transform, "NotAvailable", Theme.Panel, new Color(0.5f, 0.05f, 0.12f, 0.95f), sliced: true);
        // Hangs from the panel's lower edge: 48 high and set 44 below, it overlaps the panel by
        // only 4 and keeps clear of the chance line.
        na.RT().Place(Ui.Bottom, Ui.V(0, -44), Ui.V(360, 48));
        Ui.Text(na.transform, "Text", "Not summonable yet", 26, Theme.Text, style: FontStyle.Bold, outline: 2).RT().Fill();
        na.gameObject.SetActive(false);
        ic._notAvailableGirl = na.gameObject;
        // Panel and strip have separate active flags, both off at first. Showing the panel alone
        // does not bring up the strip.
        panel.gameObject.SetActive(false);
        ic._wGPanel = panel.gameObject;
        return panel.gameObject;
    }

    private static void Coins(Transform root, InvocationController ic)
    {
        var holder = Ui.Rect(root, "Coins").Place(Ui.TopRight, Ui.V(0, -6), Ui.V(520, 64));
        // Slots count from the right, so the epic counter in slot 0 stands at the edge and the
        // normal one to its left.
        ic._freeInvocations = Counter(holder, "SummonCoins", "Sprites/Economy/invocation", 1, ic.OpenShop);
        ic._freePremiumInvocations = Counter(holder, "EpicSummonCoins", "Sprites/Economy/epicInvocation", 0, ic.OpenShop);
    }

    private static Text Counter(RectTransform holder, string name, string icon, int slot, Action openShop)
    {
        // A slot is 240 wide with a step of 260: slot 1 sits at -260, leaving a gap of 20, and two
        // slots take 500 of the holder's 520.
        var back = Ui.Image(holder, name, Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true).RT().Place(Ui.Right, Ui.V(-slot * 260, 0), Ui.V(240, 60));
        Ui.Image(back.Rect, "Icon", icon).RT().Place(Ui.Left, Ui.V(-10, 0), Ui.V(72, 72));
        var t = Ui.Text(back.Rect, "Amount", "", 34, Color.white, style: FontStyle.Bold, outline: 3);
        t.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(130, 52));
        Ui.IconButton(back.Rect, "Plus", "Sprites/UI/Plus", openShop).RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(44, 44));
        return t;
    }

    private static GameObject InvocablePanel(Transform root, InvocationController ic)
    {
        // The panel's own image takes no raycasts, so clicks on its empty area are not caught by
        // it.
        var panel = Ui.Panel(root, "InvocablePanel", blocksClicks: false);
        panel.RT().Place(Ui.Right, Ui.V(0, 10), Ui.V(520, 630));
        ic._summonableText = Ui.Text(panel.transform, "Summonable", "", 30, Theme.Cyan, style: FontStyle.Bold, outline: 2);
        ic._summonableText.RT().Place(Ui.Top, Ui.V(0, -14), Ui.V(480, 44));
        // Rows top to bottom: VIP, Epic, Rare; the holders are kept in rarity order.
        var holders = new Transform[3];
        (int rarity, float y, float h)[] rows = { (2, -70, 110), (1, -200, 190), (0, -410, 190) };
        // The tuple order sets only the place on screen. Each grid is stored under its rarity, so
        // holders[0] is the Rare grid although it is built last and stands at the bottom.
        foreach (var (rarity, y, h) in rows)
        {
            Ui.Text(panel.transform, RarityNames[rarity] + "Label", RarityNames[rarity], 24, rarity == 0 ? Theme.TextDim : Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 2)
                .RT().Place(Ui.TopLeft, Ui.V(24, y), Ui.V(200, 30));
            // The grid begins 30 under its label. For Epic (y -200, h 190) it runs from -230 to
            // -390, and its 160 holds two rows of 74 with a gap of 6, or 12 portraits. VIP has 80,
            // enough for one row of 6.
            var grid = Ui.Rect(panel.transform, RarityNames[rarity] + "Holder").Place(Ui.TopLeft, Ui.V(20, y - 30), Ui.V(480, h - 30));
            var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(74, 74);
            layout.spacing = new Vector2(6, 6);
            layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // Six columns take 6 x 74 + 5 x 6 = 474, just within the grid's 480; larger cells or
            // spacing need a wider holder.
            layout.constraintCount = 6;
            holders[rarity] = grid;
        }
        ic._charHolders = holders;
        // One portrait per hero definition, made ahead as an inactive child of the panel and not
        // yet in a grid. The controller gets portraits and holders separately and can pair them by
        // rarity.
        var portraits = new CharacterPortrait[InvocationController.DefinitionCount];
        for (var i = 0; i < portraits.Length; i++)
        {
            portraits[i] = BattleHud.Portrait(panel.transform, "Portrait" + i, 74, showStars: false);
            // A list of kinds, not owned heroes: no level badge.
            portraits[i].transform.Find("LevelBack")?.gameObject.SetActive(false);
            portraits[i].gameObject.SetActive(false);
        }
        ic._characters = portraits;
        panel.gameObject.SetActive(false);
        ic._invocablePanel = panel.gameObject;
        return panel.gameObject;
    }

    private static GameObject RosterCounter(Transform root)
    {
        var back = Ui.Image(root, "Roster", Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true);
        back.RT().Place(Ui.BottomRight, Ui.V(-90, 6), Ui.V(340, 60));
        Ui.Text(back.transform, "Caption", "Heroes", 26, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Bold).RT().Place(Ui.Left, Ui.V(20, 0), Ui.V(120, 50));
        var amount = Ui.Text(back.transform, "Amount", "", 32, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
        amount.RT().Place(Ui.Left, Ui.V(130, 0), Ui.V(150, 50));
        // The listener lives on the amount text and also serves the plus button, so this counter
        // works without the InvocationController.
        var listener = amount.gameObject.AddComponent<HeroesAmountListener>();
        Ui.IconButton(back.transform, "AddHeroes", "Sprites/UI/Plus", listener.AddHeroes).RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(46, 46));
        return back.gameObject;
    }

    // ----- single reveal -----

    private static void Reveal(InvocationController ic)
    {
        // No parent is passed, so this canvas stands outside the main view's tree; hiding the main
        // panels leaves it alone. The opaque backdrop takes raycasts, which keeps clicks from what
        // lies beneath.
        var canvas = Ui.Canvas("Reveal", RevealSortingOrder);
        var panel = Ui.Solid(canvas.transform, "CharacterPanel", new Color(0.03f, 0.02f, 0.1f, 1f), raycast: true);
        panel.RT().Fill();
        Ui.Image(panel.transform, "Stars", "Sprites/Backgrounds/stars", new Color(1, 1, 1, 0.5f)).RT().Fill();
        // The info column comes back through the out parameter because the labels and the close
        // button are added to it below.
        var (picture, name, element, stars) = Card(panel.transform, out var info);
        ic.characterIcon = picture;
        ic.characterNameTx = name;
        ic.elementTx = element;
        ic.stars = stars;

        var bloom = Ui.Image(panel.transform, "ExtraBloom", "Sprites/UI/Rays", new Color(1f, 0.8f, 0.35f, 0.7f));
        // The explicit centre pivot matters: Place otherwise uses the anchor as pivot, which would
        // put the left edge at CardX and make the rays swing around that edge.
        bloom.RT().Place(Ui.Left, Ui.V(CardX, 0), Ui.V(1120, 1120), Ui.Center);
        // Index 0 is the star backdrop, so index 1 puts the rays above it but behind the glow and
        // the card that Card has already added.
        bloom.transform.SetSiblingIndex(1);
        Spin(bloom.gameObject, 30f);
        bloom.gameObject.SetActive(false);
        ic._extraBloom = bloom.gameObject;

        var label = RarityLabel(info, "EpicInfo", new Vector2(0, 250));
        label.SetActive(false);
        ic._epicInfo = label;
        var unlocked = NewMarker(info, "Unlocked");
        unlocked.SetActive(false);
        ic.unlockedIcon = unlocked;

        var close = Ui.Button(info, "CloseButton", "Continue", ButtonStyle.Premium, ic.CloseCharacterPanel, 40);
        close.RT().Place(Ui.Bottom, Ui.V(0, 20), Ui.V(380, 110));
        // The back action runs the same handler as the Continue button, so both ways out do the
        // same work.
        BackTarget.On(panel.gameObject, ic.CloseCharacterPanel);

        // The show: a portal burst over the card's place and a flash, played whenever the panel opens.
        var card = (RectTransform)panel.transform.Find("Card")!;
        // Burst and flash are created after the card and so draw over it. The flash starts at
        // alpha 0, invisible until something raises it.
        var burst = Ui.Image(panel.transform, "Burst", "Sprites/UI/Portal");
        burst.preserveAspect = true;
        burst.RT().Place(Ui.Left, Ui.V(CardX, -10), Ui.V(800, 800), Ui.Center);
        var flash = Ui.Image(panel.transform, "Flash", "Sprites/UI/Glow", new Color(1, 1, 1, 0));
        flash.RT().Place(Ui.Left, Ui.V(CardX, -10), Ui.V(1200, 1200), Ui.Center);
        var show = panel.gameObject.AddComponent<RevealSequence>();
        show._burst = (RectTransform)burst.transform;
        show._burstImage = burst;
        show._flash = flash;
        show._card = card;
        // Front and Back are the two faces made in Card; the sequence gets both so that it can
        // swap them as the card turns.
        show._cardFront = card.Find("Front")!.gameObject;
        show._cardBack = card.Find("Back")!.gameObject;
        // Mind the names: the child "Bloom" is the soft glow made in Card, while the local
        // variable bloom holds the rays named "ExtraBloom".
        show._bloom = (RectTransform)panel.transform.Find("Bloom")!;
        show._extraBloom = (RectTransform)bloom.transform;
        show._info = info;
        // Keeps the left-to-right order of the stars.
        show._stars = stars.Select(st => (RectTransform?)st.transform).ToArray();
        // The Continue button stays put and full size: it works at any moment of the show.
        show._labels = new[] { label.transform as RectTransform, unlocked.transform as RectTransform };

        panel.gameObject.SetActive(false);
        ic.characterPanel = panel.gameObject;
    }

    /// <summary>The card both reveals share: glow and illustration on the left, name, element and stars on the right.</summary>
    private static (Image picture, Text name, Text element, GameObject[] stars) Card(Transform parent, out RectTransform info)
    {
        // The glow belongs to the parent and not to the card, so it does not turn with it.
        var glow = Ui.Image(parent, "Bloom", "Sprites/UI/Glow", new Color(0.55f, 0.4f, 1f, 0.9f));
        glow.RT().Place(Ui.Left, Ui.V(CardX, 0), Ui.V(1160, 1160), Ui.Center);
        // Frame and illustration turn together as one card; its back shows while it is face down.
        var card = Ui.Rect(parent, "Card").Place(Ui.Left, Ui.V(CardX, -10), Ui.V(748, 928), Ui.Center);
        var front = Ui.Rect(card, "Front").Fill();
        Ui.Image(front, "CardFrame", Theme.PanelLight, new Color(0.75f, 0.85f, 1f, 1f), sliced: true).RT().Fill();
        // Has no sprite yet; the reveal's controller receives this image. The inset of 14 leaves
        // 720 by 900 of the 748 by 928 card, with the frame showing around it.
        var picture = Ui.Image(front, "Illustration", null);
        picture.preserveAspect = true;
        picture.RT().Fill(14, 14, 14, 14);
        var back = Ui.Image(card, "Back", "Sprites/UI/CardBack");
        back.RT().Fill();
        back.gameObject.SetActive(false);
        // Placed beside the card and not inside it, so it neither turns with the card nor is tied
        // to it; the ten reveal relies on this to move it elsewhere.
        info = Ui.Rect(parent, "Info").Place(Ui.Right, Ui.V(-120, 0), Ui.V(820, 760));
        var name = Ui.Text(info, "Name", "", 88, Theme.Text, style: FontStyle.Bold, outline: 5);
        name.RT().Place(Ui.Center, Ui.V(0, 130), Ui.V(820, 110));
        // The element badge leads its name, the pair roughly centred under the hero's name.
        var element = Ui.Text(info, "Element", "", 44, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Italic, outline: 3);
        element.RT().Place(Ui.Center, Ui.V(170, 40), Ui.V(420, 60));
        // The badge is not part of the returned tuple, so code that sets it must find "Icon" under
        // the element text. It spans -78 to -14, ending 14 before the text begins.
        var icon = Ui.Image(element.transform, "Icon", null);
        icon.preserveAspect = true;
        icon.RT().Place(Ui.Left, Ui.V(-78, 0), Ui.V(64, 64));
        var row = Ui.Rect(info, "StarRow").Place(Ui.Center, Ui.V(0, -60), Ui.V(520, 96));
        var stars = new GameObject[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var star = Ui.Image(row, "Star" + i, "Sprites/UI/Stars/0");
            // Five steps of 104 fill the row's 520. Star 0 covers 4 to 96 and star 4 covers 420 to
            // 512.
            star.RT().Place(Ui.Left, Ui.V(i * 104 + 4, 0), Ui.V(92, 92));
            stars[i] = star.gameObject;
        }
        return (picture, name, element, stars);
    }

    private static GameObject RarityLabel(RectTransform info, string name, Vector2 at)
    {
        // The name argument sets only the object's name; the text shown is "Epic" in both reveals.
        var label = Ui.Image(info, name, Theme.PremiumButton, Color.white, sliced: true);
        label.RT().Place(Ui.Center, at, Ui.V(260, 70));
        Ui.Text(label.transform, "Text", "Epic", 44, Theme.Outline, style: FontStyle.Bold).RT().Fill();
        return label.gameObject;
    }

    private static GameObject NewMarker(RectTransform info, string name)
    {
        var marker = Ui.Image(info, name, Theme.PrimaryButton, Color.white, sliced: true);
        marker.RT().Place(Ui.Center, Ui.V(0, -170), Ui.V(360, 64));
        var text = Ui.Text(marker.transform, "Text", InvocationController.NewHeroLabel, 38, Color.white, style: FontStyle.Bold, outline: 3);
        text.RT().Fill(8, 8, 0, 0);
        // The text may shrink from 38 down to 22 to stay within the marker, so a longer label
        // still has a chance to fit on one line.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 38;
        return marker.gameObject;
    }

    // ----- ten reveal -----

    private static void TenReveal(InvocationController ic)
    {
        var canvas = Ui.Canvas("TenReveal", TenRevealSortingOrder);
        var root = Ui.Solid(canvas.transform, "Summon10", new Color(0.03f, 0.02f, 0.1f, 1f), raycast: true);
        root.RT().Fill();
        // Added before the contents because the buttons and the intro below bind its methods.
        var sc = root.gameObject.AddComponent<SummonController>();
        sc.is10 = true;
        Ui.Image(root.transform, "Stars", "Sprites/Backgrounds/stars", new Color(1, 1, 1, 0.5f)).RT().Fill();

        // The card (left) and its stats (right) each have an animator that slides them in.
        var cardHolder = Ui.Rect(root.transform, "Card").Fill();
        // Created before Card adds its parts, so the rays already lie at the back and need no
        // reordering, unlike in the single reveal.
        var extra = Ui.Image(cardHolder, "ExtraBloom", "Sprites/UI/Rays", new Color(1f, 0.8f, 0.35f, 0.7f));
        extra.RT().Place(Ui.Left, Ui.V(CardX, 0), Ui.V(1120, 1120), Ui.Center);
        Spin(extra.gameObject, 30f);
        var (picture, name, element, stars) = Card(cardHolder, out var info);
        var bloom = cardHolder.Find("Bloom")!.gameObject;
        var fx = Ui.Image(cardHolder, "VolumeFx", "Sprites/UI/Glow", new Color(1f, 0.55f, 0.9f, 0.45f));
        fx.RT().Place(Ui.Left, Ui.V(CardX, 0), Ui.V(840, 1000), Ui.Center);
        // Index 1 puts this glow above the rays and behind the card's own glow and the card.
        fx.transform.SetSiblingIndex(1);
        fx.gameObject.SetActive(false);
        // The stats move to their own holder so they animate apart from the card.
        var stats = Ui.Rect(root.transform, "Stats").Fill();
        // Passing false keeps the local placement. Both holders fill the same root, so the column
        // stays where Card put it.
        info.SetParent(stats, false);
        var epic = RarityLabel(info, "Epic", new Vector2(0, 250));
        epic.SetActive(false);
        var unlocked = NewMarker(info, "Unlocked");
        unlocked.SetActive(false);
        var amount = Ui.Text(info, "Amount", "1/10", 40, Theme.TextDim, style: FontStyle.Bold, outline: 3);
        amount.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(300, 50));

        sc._charImage = picture;
        sc._characterName = name;
        sc._elementTx = element;
        sc._stars = stars;
        sc._bloom = bloom;
        sc._extrabloom = extra.gameObject;
        sc._volumeFx = fx.gameObject;
        sc._epic = epic;
        sc._unlocked = unlocked;
        sc._amountText = amount;

        // Pops the card in: from 0.6 of its size to 1.04 at key 0.7, about 0.32 s into the 0.45 s
        // state, then back to exactly 1.
        sc._showCardAnim = Animate(cardHolder.gameObject, SummonController.CardState, 0.45f,
            new TransformTrack("", TransformProperty.LocalScale).Key(0, new Vector3(0.6f, 0.6f, 1)).Key(0.7f, new Vector3(1.04f, 1.04f, 1)).Key(1, Vector3.One));
        // Slides in from 700 to the right. The track overwrites the position, and zero is the
        // resting place only because the holder fills its parent; run on the info column itself it
        // would lose that column's offset.
        sc._statsAnim = Animate(stats.gameObject, SummonController.SideState, 0.45f,
            new TransformTrack("", TransformProperty.LocalPosition).Key(0, new Vector3(700, 0, 0)).Key(1, Vector3.Zero));
        // Lies over card and stats but under the buttons added next, and takes no raycasts, so it
        // blocks no clicks while it fades.
        var flash = Ui.Solid(root.transform, "Bright", new Color(1, 1, 1, 0));
        flash.RT().Fill();
        sc._brightAnim = Animate(flash.gameObject, SummonController.BrightState, 0.6f,
            new ColorTrack("").Key(0, new Color(1, 1, 1, 0.85f)).Key(1, new Color(1, 1, 1, 0)));

        var next = Ui.Button(root.transform, "NextButton", "Next", ButtonStyle.Premium, sc.Next, 40);
        next.RT().Place(Ui.BottomRight, Ui.V(-120, 60), Ui.V(320, 110));
        var skip = Ui.Button(root.transform, "SkipButton", "Skip", ButtonStyle.Primary, sc.Skip10, 40);
        skip.RT().Place(Ui.BottomRight, Ui.V(-470, 60), Ui.V(260, 110));
        // Shares the place and the handler of the Next button and starts hidden, so only one of
        // the two should be active at a time.
        var close = Ui.Button(root.transform, "CloseButton", "Continue", ButtonStyle.Premium, sc.Next, 40);
        close.RT().Place(Ui.BottomRight, Ui.V(-120, 60), Ui.V(320, 110));
        close.gameObject.SetActive(false);
        sc._nextButton = next.gameObject;
        sc._skipButton = skip.gameObject;
        sc._closeButton = close.gameObject;

        // Built last so that it covers the cards and buttons until the timeline switches it off.
        Intro(root.transform, sc);
        BackTarget.On(root.gameObject, sc.Back);
        root.gameObject.SetActive(false);
        ic._summonController = sc;
    }

    /// <summary>The portal opens and flares for a few seconds before the first card; its skip jumps the timeline.</summary>
    private static void Intro(Transform root, SummonController sc)
    {
        // Takes raycasts, so the Next and Skip buttons underneath cannot be pressed during the
        // intro.
        var intro = Ui.Solid(root, "Intro", new Color(0.02f, 0.01f, 0.07f, 1f), raycast: true);
        intro.RT().Fill();
        var rays = Ui.Image(intro.transform, "Rays", "Sprites/UI/Rays", Violet);
        rays.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(1000, 1000));
        var portal = Ui.Image(intro.transform, "Portal", "Sprites/UI/Portal");
        portal.preserveAspect = true;
        portal.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(620, 620));
        // Above rays and portal, but below the caption and skip button, which are added later and
        // stay visible through the white.
        var flare = Ui.Solid(intro.transform, "Flare", new Color(1, 1, 1, 0));
        flare.RT().Fill();
        Ui.Text(intro.transform, "Caption", "The portal opens...", 48, Theme.Cyan, style: FontStyle.Italic, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, 90), Ui.V(1000, 70));
        Ui.Button(intro.transform, "SkipIntroButton", "Skip", ButtonStyle.Primary, sc.OnSkip, 36).RT().Place(Ui.BottomRight, Ui.V(-120, 60), Ui.V(240, 100));

        const float length = 7f;
        var timeline = new TimelineAsset("SummonIntro") { duration = length };
        // Key times are fractions of the clip. Over 6 s the portal grows from 0.2 to 1.1 by 4.8 s,
        // then swells to 1.6 by the end.
        timeline.Clip(0, 6f, new TransformTrack("Intro/Portal", TransformProperty.LocalScale).Key(0, new Vector3(0.2f, 0.2f, 1)).Key(0.8f, new Vector3(1.1f, 1.1f, 1)).Key(1, new Vector3(1.6f, 1.6f, 1)));
        timeline.Clip(0, 6.5f, new TransformTrack("Intro/Rays", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 260)));
        // Runs from 5.2 s to 6.5 s and is fully white from about 6.37 s (5.2 + 0.9 x 1.3).
        timeline.Clip(5.2f, 1.3f, new ColorTrack("Intro/Flare").Key(0, new Color(1, 1, 1, 0)).Key(0.9f, Color.white).Key(1, Color.white));
        // Switches the intro off at IntroSkipTime, turned into a fraction of the length. Sharing
        // that constant with the controller keeps the two in step; it must not exceed the length,
        // or the key falls outside the clip.
        timeline.Clip(0, length, new ActiveTrack("Intro").Key(0, true).Key((float)(SummonController.IntroSkipTime / length), false));
        // Has to sit on the root, since the track paths start with "Intro", a direct child of it.
        var director = root.gameObject.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;
    }

    // ----- helpers -----

    private static Animator Animate(GameObject target, string state, float seconds, AnimationTrack track)
    {
        // Makes a controller with a single state that plays once. Callers pass SummonController's
        // state constants, so that class can replay an animation by the same name. The empty path
        // in their tracks means the target object itself.
        var controller = new AnimatorController(state);
        controller.AddState(state, seconds).Track(track);
        controller.defaultState = state;
        var animator = target.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static void Spin(GameObject target, float secondsPerTurn)
    {
        var controller = new AnimatorController("Spin");
        // One turn from 0 to -360 degrees, clockwise. Both ends look the same, so the loop has no
        // visible jump; a larger number of seconds spins more slowly.
        controller.AddState("Spin", secondsPerTurn, loop: true)
            .Track(new TransformTrack("", TransformProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, -360)));
        controller.defaultState = "Spin";
        target.AddComponent<Animator>().runtimeAnimatorController = controller;
    }
}
