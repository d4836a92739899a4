/*
 * Builds the shop's object tree in code and wires it to the controllers that run it. Build makes
 * one ShopController and one purchase controller, then a tab and a panel for each catalogue entry.
 * The helpers hand the texts, images and objects they create to the fields of those controllers,
 * which is how later code reaches the screen. The entry's title decides what a panel holds: VIP
 * chests, gem tiles with packs, or plain tiles. The overlays come after the panels, because the
 * claim window needs the VIP manager that the VIP panel creates.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Data.Tables;
using Nebula.Game.Economy;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The shop ("Shop"): tabs down the left for the catalogue's panels (gems and packs, resources, summons, coins, VIP,
/// energy), the currencies at the top, the tiles of the selected panel, the VIP bar with its chests, and the reward
/// window, the VIP claim window and the portal wait in front.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// Lies above the reward panel's 650 and below the notices at 9990 and the fade at 10000, so
    /// advice texts can still be read over an open shop window and the fade covers them all. Keep
    /// the value between those numbers.
    /// </summary>
    public const int OverlaySortingOrder = 700;
    /// <summary>
    /// Shared by the reward window, the portal wait and the VIP claim window. At 0.9 alpha it
    /// nearly hides the shop behind them, while the blocking panel uses its own lighter 0.35.
    /// </summary>
    private static readonly Color Dim = new(0.01f, 0.02f, 0.08f, 0.9f);
    /// <summary>
    /// Marks a price in money instead of gems: tiles receive it as their money sprite, pack buttons
    /// show it from the start, and the payment wait shows it large.
    /// </summary>
    private const string MoneyIcon = "Sprites/UI/Portal";

    public static void Build()
    {
        SceneKit.MainCamera();
        SceneKit.Backdrop("Sprites/Backgrounds/Lobby", new Color(0.85f, 0.8f, 1f, 1f));
        LobbyFrame.Persistent();
        // The fallback keeps the catalogue non-null when no asset is found, so the loop below runs
        // on whatever a fresh ShopCatalogSO holds by default.
        var catalog = Resources.Load<ShopCatalogSO>(ShopCatalogSO.Path) ?? new ShopCatalogSO();

        var canvas = Ui.Canvas("Canvas");
        var root = canvas.transform;
        var shop = canvas.gameObject.AddComponent<ShopController>();
        var purchase = canvas.gameObject.AddComponent<QuorviPurchaseController>();
        // The two controllers refer to each other, so both must exist before either link is set.
        // The same shop instance is then passed to the helpers, which fill in its remaining
        // fields.
        purchase._shopController = shop;
        shop._purchaseController = purchase;

        Header(root);
        var panelsArea = Ui.Rect(root, "Panels").Place(Ui.TopLeft, Ui.V(400, -130), Ui.V(1480, 880));
        var tabsArea = Ui.Rect(root, "Tabs").Place(Ui.TopLeft, Ui.V(40, -150), Ui.V(320, 860));
        var selector = tabsArea.gameObject.AddComponent<SidePanelSelector>();
        selector._isShop = true;
        // The summons tab is the orange one: its summons are paid in orange gems.
        selector.orangeIndexes = new[] { 2 };
        shop._sidePanelSelector = selector;

        // These two lists run in parallel: entry i of both belongs to catalog.panels[i], and the
        // selector is called with that same index. Add to both in each pass, or a tab would open
        // another tab's panel.
        var panels = new List<GameObject>();
        var buttons = new List<Image>();
        for (var i = 0; i < catalog.panels.Length; i++)
        {
            var p = catalog.panels[i];
            // A lambda captures the loop variable itself, not its value at that moment. Without
            // this copy each tab would call SelectPanel with the final i, which equals
            // panels.Length and is past the last panel.
            var index = i;
            var tab = Ui.Image(tabsArea, p.title, Theme.PanelLight, sliced: true, raycast: true);
            // Tabs are 116 high and start every 132, which leaves gaps of 16. In the 860 high area
            // the sixth tab ends at 5 * 132 + 116 = 776; a seventh would end at 908 and stick out.
            tab.RT().Place(Ui.Top, Ui.V(0, -i * 132), Ui.V(300, 116));
            var b = tab.gameObject.AddComponent<Button>();
            b.targetGraphic = tab;
            b.onClick.AddListener(() => selector.SelectPanel(index));
            Ui.Image(tab.transform, "Icon", TabIcon(p.title)).RT().Place(Ui.Left, Ui.V(18, 0), Ui.V(76, 76));
            Ui.Text(tab.transform, "Label", p.title, 36, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3).RT().Place(Ui.Left, Ui.V(110, 0), Ui.V(180, 60));
            buttons.Add(tab);

            var panel = Ui.Rect(panelsArea, p.title).Fill();
            Ui.Text(panel, "Title", p.title.ToUpperInvariant(), 56, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4).RT().Place(Ui.TopLeft, Ui.V(10, 0), Ui.V(900, 70));
            // The title is both the visible label and the key that picks the content here, in
            // ItemsPanel and in TabIcon. The match is exact and case-sensitive, so renaming "VIP"
            // in the catalogue would turn the panel into an ordinary tile grid and leave the shop
            // without a VIP manager.
            if (p.title == "VIP") VipPanel(panel, shop);
            else ItemsPanel(panel, p, shop, catalog);
            // Panels are built hidden so that they don't show on top of each other, as they fill
            // the same area. The first one is switched on after the loop.
            panel.gameObject.SetActive(false);
            panels.Add(panel.gameObject);
        }
        selector.panels = panels.ToArray();
        selector.buttons = buttons.ToArray();
        selector.defColor = new Color(0.62f, 0.66f, 0.85f, 1f);
        selector.selectedColor = Theme.Cyan;
        selector.orangeDefColor = Color.FromHtml("#E0A070");
        selector.orangeSelColor = Color.FromHtml("#FFB02F");
        // Opens the first panel directly, without going through SelectPanel. The null check covers
        // a catalogue with no panels.
        panels.FirstOrDefault()?.SetActive(true);

        // The numbers of summons, 1 and 3, and the order, small pack first, must agree with the
        // contents text and the positions used in Packs.
        shop._pack1Items = PackDisplay(Tier.S, 1);
        shop._pack2Items = PackDisplay(Tier.M, 3);
        // Must follow the panel loop: VipPanel sets shop._vipRewards there, and Overlays builds
        // the claim window only if it finds it.
        Overlays(shop);
        SceneKit.Advice();
        SceneKit.Flow();
    }

    /// <summary>
    /// Titles must match exactly. Any title not listed gets the energy picture, and the energy tab
    /// itself relies on that default, so a new tab needs its own case.
    /// </summary>
    private static string TabIcon(string title) => title switch
    {
        "Gems" => "Sprites/Economy/gem",
        "Resources" => "Sprites/Economy/gold",
        "Summons" => "Sprites/Economy/invocation",
        "Coins" => "Sprites/Economy/silverSCoin",
        "VIP" => "Sprites/UI/Chests/4",
        _ => "Sprites/Economy/energy",
    };

    private static void Header(Transform root)
    {
        var bar = Ui.Image(root, "TopBar", Theme.PanelDark, new Color(1, 1, 1, 0.92f), sliced: true, raycast: true);
        // The bar is stretched over the parent's width plus 60, 30 on each side, and raised by 30,
        // so its top and side borders lie off the screen. Of the 120 height, 90 stays visible. The
        // middle of that strip is 15 below the bar's own middle, which is why the children sit at
        // y = -15.
        var rt = bar.RT().Rect;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(60, 120);
        rt.anchoredPosition = new Vector2(0, 30);
        Ui.Button(bar.transform, "BackButton", "Back", ButtonStyle.Primary, () =>
        {
            GameEvents.PlayUISFX.Raise("UI_Back");
            BackButtonManager.LeaveScreen();
        }, 34).RT().Place(Ui.Left, Ui.V(40, -15), Ui.V(200, 76));
        Ui.Text(bar.transform, "Title", "SHOP", 60, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4).RT().Place(Ui.Left, Ui.V(280, -15), Ui.V(400, 80));

        // Four slots at a step of 214 give 856, each 196 wide with a gap of 18. A fifth currency
        // needs a larger factor here as well as an entry in kinds.
        var coins = Ui.Rect(bar.transform, "Currencies").Place(Ui.Right, Ui.V(-40, -15), Ui.V(4 * 214, 70));
        (string icon, string name)[] kinds = { ("gold", "Gold"), ("gem", "Gems"), ("orangeGem", "OrangeGems"), ("energy", "Energy") };
        for (var i = 0; i < kinds.Length; i++)
        {
            var slot = Ui.Image(coins, kinds[i].name, Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true).RT().Place(Ui.Left, Ui.V(i * 214, 0), Ui.V(196, 58));
            Ui.Image(slot.Rect, "Icon", "Sprites/Economy/" + kinds[i].icon).RT().Place(Ui.Left, Ui.V(-14, 0), Ui.V(66, 66));
            var amount = Ui.Text(slot.Rect, "Amount", "0", 30, Color.white, style: FontStyle.Bold, outline: 3);
            amount.RT().Place(Ui.Center, Ui.V(18, 0), Ui.V(130, 50));
            amount.resizeTextForBestFit = true;
            amount.resizeTextMinSize = 14;
            amount.resizeTextMaxSize = 30;
            // The position in kinds chooses the observer, so the order of the two must stay the
            // same: 0 gold, 1 gems, 2 orange gems. Any other index gets the energy observer, so an
            // entry added at the end would show energy under its own icon until it has a case.
            CounterText counter = i switch
            {
                0 => amount.gameObject.AddComponent<SoftCoinsObserver>(),
                1 => amount.gameObject.AddComponent<HardCoinsObserver>(),
                2 => amount.gameObject.AddComponent<OrangeGemsObserver>(),
                _ => amount.gameObject.AddComponent<EnergyObserver>(),
            };
            counter._text = amount;
        }
    }

    // ----- item panels -----

    private static void ItemsPanel(RectTransform panel, ShopCatalogSO.Panel p, ShopController shop, ShopCatalogSO catalog)
    {
        var gems = p.title == "Gems";
        // More than six items switch to smaller cells in six columns, and this test comes before
        // the one for gems. Widths: 6 * 232 + 5 * 14 = 1462 fills the panel, 4 * 300 + 3 * 14 =
        // 1242 for short lists, and 3 * 300 + 2 * 14 = 928 for gems. Only the last leaves room for
        // the 500 wide pack column, so the gem list has to stay at six or fewer.
        var many = p.items.Length > 6;
        var cell = many ? new Vector2(232, 340) : new Vector2(300, 360);
        var columns = many ? 6 : gems ? 3 : 4;
        var width = columns * cell.X + (columns - 1) * 14;
        // Two rows fit the height of 760: 2 * 360 + 20 = 740 with large cells and 2 * 340 + 20 =
        // 700 with small ones. That makes twelve small tiles the most a panel can hold without
        // running over.
        var items = Ui.Rect(panel, "Items").Place(Ui.TopLeft, Ui.V(10, -90), Ui.V(width, 760));
        var grid = items.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(14, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        var holder = items.gameObject.AddComponent<ShopItemHolder>();
        holder._items = p.items;
        // Not a prefab but a function: the holder calls it with a parent to get a new tile. It
        // keeps the cell size and the shop from this call, so tiles match the grid whenever they
        // are made.
        holder._tilePrefab = parent => Tile(parent, cell, shop);
        if (gems) Packs(panel, shop, catalog);
    }

    /// <summary>One tile: the picture with its glow, the amount and bonus, the tier or bonus badge and the buy button with the price.</summary>
    private static ShopItemInstance Tile(Transform parent, Vector2 size, ShopController shop)
    {
        var tile = Ui.Panel(parent, "Tile", Theme.Panel);
        // Widths inside the tile derive from size, so one layout serves both cells: the picture is
        // 165 wide in a 300 cell and about 128 in a 232 cell. Heights and offsets are mostly
        // fixed, so a much lower cell would make the rows collide.
        tile.RT().Rect.sizeDelta = size;
        var t = tile.transform;
        var inst = tile.gameObject.AddComponent<ShopItemInstance>();
        inst._shopController = shop;
        var glow = Ui.Image(t, "Glow", "Sprites/UI/Glow", new Color(0.4f, 0.85f, 1f, 0.45f));
        glow.RT().Place(Ui.Top, Ui.V(0, 10), Ui.V(size.X, size.X * 0.78f));
        var picture = Ui.Image(t, "Picture", null);
        picture.preserveAspect = true;
        picture.RT().Place(Ui.Top, Ui.V(0, -34), Ui.V(size.X * 0.55f, size.X * 0.55f));
        inst._itemImage = picture;
        var title = Ui.Text(t, "Title", "", 26, Theme.Gold, style: FontStyle.Bold, outline: 3);
        title.RT().Place(Ui.Top, Ui.V(0, -6), Ui.V(size.X - 20, 34));
        inst._titleText = title;
        var badge = Ui.Image(t, "Badge", Theme.PremiumButton, sliced: true);
        badge.RT().Place(Ui.TopRight, Ui.V(-8, -8), Ui.V(86, 40));
        var discount = Ui.Text(badge.transform, "Text", "", 24, Theme.Outline, style: FontStyle.Bold);
        discount.RT().Fill(2, 2, 2, 2);
        inst._discountText = discount;
        var reward = Ui.Text(t, "Reward", "", 40, Color.white, style: FontStyle.Bold, outline: 4);
        reward.RT().Place(Ui.Center, Ui.V(0, -30), Ui.V(size.X - 10, 56));
        reward.resizeTextForBestFit = true;
        reward.resizeTextMinSize = 20;
        reward.resizeTextMaxSize = 40;
        inst._rewardText = reward;

        // Gems bring orange gems and VIP points beside them.
        var extras = Ui.Rect(t, "GemExtras").Place(Ui.Center, Ui.V(0, -80), Ui.V(size.X - 20, 40));
        Ui.Image(extras, "OrangeIcon", "Sprites/Economy/orangeGem").RT().Place(Ui.Left, Ui.V(6, 0), Ui.V(38, 38));
        var orange = Ui.Text(extras, "Orange", "", 26, Color.FromHtml("#FFB02F"), TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
        orange.RT().Place(Ui.Left, Ui.V(48, 0), Ui.V(100, 36));
        inst._orangeGemText = orange;
        Ui.Text(extras, "VipLabel", "VIP", 20, Theme.TextDim, TextAnchor.MiddleRight, FontStyle.Bold, outline: 2).RT().Place(Ui.Right, Ui.V(-70, 0), Ui.V(50, 36));
        var vip = Ui.Text(extras, "Vip", "", 26, Theme.Gold, TextAnchor.MiddleRight, FontStyle.Bold, outline: 3);
        vip.RT().Place(Ui.Right, Ui.V(-6, 0), Ui.V(64, 36));
        inst._vipPointText = vip;

        // The click handler is a method of inst, so the component has to be added before the
        // button. The label stays empty because the icon and price are separate children laid over
        // the button.
        var buy = Ui.Button(t, "Buy", "", ButtonStyle.Premium, inst.TryPurchase);
        buy.RT().Place(Ui.Bottom, Ui.V(0, 14), Ui.V(size.X - 40, 70));
        var coin = Ui.Image(buy.transform, "Currency", "Sprites/Economy/gem");
        coin.preserveAspect = true;
        coin.RT().Place(Ui.Center, Ui.V(-56, 0), Ui.V(48, 48));
        inst._gemIcon = coin;
        var price = Ui.Text(buy.transform, "Price", "", 34, Theme.Outline, TextAnchor.MiddleLeft, FontStyle.Bold);
        price.RT().Place(Ui.Center, Ui.V(18, 0), Ui.V(110, 56));
        inst._priceText = price;
        inst._moneySprite = MoneyIcon;
        // The whole row is handed over as one object, so the orange gems and VIP points can be
        // shown or hidden together.
        inst._gemExtras = extras.gameObject;
        return inst;
    }

    private static void Packs(RectTransform panel, ShopController shop, ShopCatalogSO catalog)
    {
        // Anchored to the right edge: in the 1480 wide panel the column begins at 970, and the
        // three-column gem grid ends at 938, leaving 32 between them.
        var area = Ui.Rect(panel, "PackArea").Place(Ui.TopRight, Ui.V(-10, -90), Ui.V(500, 760));
        var packs = Ui.Rect(area, "Packs").Fill();
        Ui.Text(packs, "Caption", "Summon packs", 36, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(480, 44));
        // Only the first two packs get an offer, and fewer are accepted. Offers are 336 high at a
        // step of 352 below the caption, so the second ends at 56 + 352 + 336 = 744 of 760 and
        // there is no space for a third.
        for (var i = 0; i < catalog.packs.Length && i < 2; i++)
        {
            var large = i == 1;
            var offer = Ui.Panel(packs, large ? "LargePack" : "SmallPack", Theme.PanelLight);
            offer.RT().Place(Ui.Top, Ui.V(0, -56 - i * 352), Ui.V(490, 336));
            var o = offer.transform;
            var item = offer.gameObject.AddComponent<PackItem>();
            item._itemPath = catalog.packs[i];
            item._shopController = shop;
            Ui.Image(o, "Glow", "Sprites/UI/Glow", new Color(1f, 0.8f, 0.3f, 0.4f)).RT().Place(Ui.Left, Ui.V(-20, 40), Ui.V(240, 240));
            Ui.Image(o, "Chest", large ? "Sprites/UI/Chests/4" : "Sprites/UI/Chests/2").RT().Place(Ui.Left, Ui.V(16, 44), Ui.V(160, 160));
            Ui.Text(o, "Name", large ? "Commander Pack" : "Explorer Pack", 34, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3).RT().Place(Ui.TopLeft, Ui.V(190, -16), Ui.V(290, 44));
            // Name, chest and contents are fixed texts chosen by position; nothing here reads them
            // from the pack at _itemPath. When a pack's contents or order change in the catalogue,
            // change these lines too.
            var lines = large
                ? "600 gems of VIP standing\n50k gold, 60k matter, 40 DNA\n1 silver coin, 1 epic summon\n3 free summons a day"
                : "200 gems of VIP standing\n25k gold, 30k matter, 20 DNA\n1 bronze coin\n1 free summon a day";
            Ui.Text(o, "Contents", lines, 22, Theme.Text, TextAnchor.UpperLeft).RT().Place(Ui.TopLeft, Ui.V(190, -64), Ui.V(290, 140));
            var days = Ui.Text(o, "Days", "", 24, Theme.TextDim, TextAnchor.MiddleLeft, FontStyle.Italic);
            days.RT().Place(Ui.BottomLeft, Ui.V(24, 96), Ui.V(300, 34));
            item._daysText = days;
            var buy = Ui.Button(o, "Buy", "", ButtonStyle.Premium, item.OnPurchase);
            buy.RT().Place(Ui.Bottom, Ui.V(0, 14), Ui.V(440, 74));
            Ui.Image(buy.transform, "Currency", MoneyIcon).RT().Place(Ui.Center, Ui.V(-70, 0), Ui.V(50, 50));
            var price = Ui.Text(buy.transform, "Price", "", 36, Theme.Outline, TextAnchor.MiddleLeft, FontStyle.Bold);
            price.RT().Place(Ui.Center, Ui.V(20, 0), Ui.V(140, 56));
            item._priceText = price;
        }
        var offerBanner = Ui.Image(packs, "EventOffer", Theme.DangerButton, sliced: true);
        offerBanner.RT().Place(Ui.Top, Ui.V(150, 10), Ui.V(200, 50));
        Ui.Text(offerBanner.transform, "Text", "OFFER!", 30, Color.white, style: FontStyle.Bold, outline: 2).RT().Fill();
        offerBanner.gameObject.SetActive(false);
        shop._eventOffers = new[] { offerBanner.gameObject };
        shop._packsPanel = packs.gameObject;

        // A sibling of "Packs", not its child, so it can be shown while the offers are hidden. It
        // takes the place and size of the first offer and starts hidden, with the offers visible.
        var active = Ui.Panel(area, "ActivePack", Theme.PanelLight);
        active.RT().Place(Ui.Top, Ui.V(0, -56), Ui.V(490, 336));
        Ui.Image(active.transform, "Chest", "Sprites/UI/Chests/4Open").RT().Place(Ui.Top, Ui.V(0, -14), Ui.V(150, 150));
        Ui.Text(active.transform, "Caption", "Pack running", 36, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -168), Ui.V(460, 44));
        var text = Ui.Text(active.transform, "Text", "", 30, Theme.Text, style: FontStyle.Bold, outline: 2);
        text.RT().Place(Ui.Top, Ui.V(0, -216), Ui.V(460, 100));
        shop._activePackText = text;
        shop._activePackPanel = active.gameObject;
        active.gameObject.SetActive(false);
    }

    /// <summary>What the window shows of a pack, one after the other: gold, matter, DNA (amounts set when granted) and the summons.</summary>
    private static ShopItem[] PackDisplay(Tier tier, int summons) => new[]
    {
        new ShopItem { Type = ShopItem.ItemType.Gold, itemTier = tier, ItemImage = "Sprites/Economy/gold" },
        new ShopItem { Type = ShopItem.ItemType.Matter, itemTier = tier, ItemImage = "Sprites/Economy/matter" },
        new ShopItem { Type = ShopItem.ItemType.DNA, itemTier = tier, ItemImage = "Sprites/Economy/DNA" },
        new ShopItem { Type = ShopItem.ItemType.Summon, DefaultReward = summons, ItemImage = "Sprites/Economy/invocation" },
    };

    // ----- VIP -----

    private const float VipBarWidth = 1400;

    private static void VipPanel(RectTransform panel, ShopController shop)
    {
        var vipSo = Resources.Load<VipRewardsSO>(VipRewardsSO.Path) ?? new VipRewardsSO();
        var vip = panel.gameObject.AddComponent<VipRewardsManager>();
        // Set the requirements before going on: their count fixes the number of chests below and,
        // later, the number of reward lists in the claim window.
        vip._goldRequirements = vipSo._goldRequirements;
        vip._rewardDatas = vipSo._rewardDatas;
        vip._shopController = shop;
        shop._vipRewards = vip;

        var info = Ui.Panel(panel, "Info", Theme.PanelLight);
        info.RT().Place(Ui.TopLeft, Ui.V(10, -96), Ui.V(1460, 170));
        Ui.Image(info.transform, "Crown", "Sprites/UI/Chests/4").RT().Place(Ui.Left, Ui.V(20, 0), Ui.V(140, 140));
        var level = Ui.Text(info.transform, "Level", "VIP 0", 64, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4);
        level.RT().Place(Ui.Left, Ui.V(180, 24), Ui.V(360, 80));
        vip._vipLevelText = level;
        Ui.Text(info.transform, "PointsLabel", "VIP points", 28, Theme.TextDim, TextAnchor.MiddleLeft).RT().Place(Ui.Left, Ui.V(180, -38), Ui.V(200, 40));
        var points = Ui.Text(info.transform, "Points", "0", 40, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 3);
        points.RT().Place(Ui.Left, Ui.V(330, -38), Ui.V(220, 50));
        vip._vipPoints = points;
        Ui.Text(info.transform, "Hint", "Every gem bought with money raises your VIP points.\nEach chest you reach can be claimed once.", 28, Theme.Text, TextAnchor.MiddleLeft)
            .RT().Place(Ui.Left, Ui.V(620, 0), Ui.V(820, 110));

        var track = Ui.Rect(panel, "Track").Place(Ui.TopLeft, Ui.V(40, -300), Ui.V(VipBarWidth, 380));
        var back = Ui.Image(track, "BarBack", "Sprites/UI/Bars/Back", sliced: true);
        back.RT().Place(Ui.Left, Ui.V(0, -40), Ui.V(VipBarWidth, 40));
        var fill = Ui.Image(back.transform, "Fill", "Sprites/UI/Bars/Fill", Theme.Gold);
        // A filled image is cut off by its fill amount instead of being resized, so progress can
        // change without touching the layout. The inset of 4 keeps the bar's back visible as a
        // rim.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.RT().Fill(4, 4, 4, 4);
        vip._fillBar = fill;

        var count = vip._goldRequirements.Length;
        // Both arrays share their index with _goldRequirements, and ShowReward receives the same
        // index.
        var chests = new Image[count];
        var required = new Text[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            // Chests are spaced by index, not by the points they need: 0.08 * 1400 = 112 each, so
            // the twelfth stands at 1344 and a thirteenth would be at 1456, past the bar's end. A
            // chest is 120 wide, so neighbours on one side would overlap; alternating puts those
            // on the same side 224 apart.
            var x = (i + 1) * 0.08f * VipBarWidth;
            // Chests alternate above and below the bar so twelve fit.
            var up = i % 2 == 0;
            // The picture improves every three chests, and the last one jumps two steps, capped at
            // 4, the highest picture used. With twelve chests, indexes 0 to 2 give 0, 3 to 5 give
            // 1, 6 to 8 give 2, 9 and 10 give 3, and 11 gives min(4, 3 + 2) = 4.
            var chest = Ui.Image(track, "Chest" + i, "Sprites/UI/Chests/" + Math.Min(4, i / 3 + (i == count - 1 ? 2 : 0)), raycast: true);
            chest.preserveAspect = true;
            // The x offset is the chest's left edge, so subtracting half its width centres it on
            // x, as the notch does with 2. The bar lies at y = -40, and 60 and -140 are each 100
            // away from it.
            chest.RT().Place(Ui.Left, Ui.V(x - 60, up ? 60 : -140), Ui.V(120, 120));
            var b = chest.gameObject.AddComponent<Button>();
            b.targetGraphic = chest;
            b.onClick.AddListener(() => vip.ShowReward(index));
            var req = Ui.Text(chest.transform, "Required", "", 26, Color.white, style: FontStyle.Bold, outline: 3);
            req.RT().Place(Ui.Bottom, Ui.V(0, up ? -26 : -26), Ui.V(150, 32));
            var tick = Ui.Image(chest.transform, "Claimed", "Sprites/UI/Check");
            tick.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(70, 70));
            tick.gameObject.SetActive(false);
            Ui.Solid(track, "Notch" + i, new Color(1, 1, 1, 0.5f)).RT().Place(Ui.Left, Ui.V(x - 2, -40), Ui.V(4, 52));
            chests[i] = chest;
            required[i] = req;
        }
        vip._chests = chests;
        vip._requiredPointsTexts = required;
    }

    // ----- windows in front -----

    private static void Overlays(ShopController shop)
    {
        var canvas = Ui.Canvas("Overlays", OverlaySortingOrder);
        var root = canvas.transform;

        // Takes the clicks meant for the shop while it is active, without showing a window. Unlike
        // the panels below, it registers no back action.
        var blocking = Ui.Solid(root, "BlockingPanel", new Color(0, 0, 0, 0.35f), raycast: true);
        blocking.RT().Fill();
        blocking.gameObject.SetActive(false);
        shop._blockingPanel = blocking.gameObject;

        var window = Ui.Solid(root, "RewardWindow", Dim, raycast: true);
        window.RT().Fill();
        var rays = Ui.Image(window.transform, "Rays", "Sprites/UI/Rays", new Color(1f, 0.85f, 0.4f, 0.35f));
        rays.RT().Place(Ui.Center, Ui.V(0, 60), Ui.V(1100, 1100));
        rays.gameObject.AddComponent<Effects.RotateAnimation>().rotationRate = new Vector3(0, 0, 12);
        // Despite the field's name this is the turning rays image, not a particle system.
        shop._bgParticles = rays.gameObject;
        Ui.Text(window.transform, "Title", "YOU GOT", 64, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Center, Ui.V(0, 330), Ui.V(900, 90));
        var icon = Ui.Image(window.transform, "Icon", null);
        icon.preserveAspect = true;
        icon.RT().Place(Ui.Center, Ui.V(0, 70), Ui.V(320, 320));
        shop._rewardIcon = icon;
        var amount = Ui.Text(window.transform, "Amount", "", 84, Color.white, style: FontStyle.Bold, outline: 5);
        amount.RT().Place(Ui.Center, Ui.V(0, -160), Ui.V(900, 110));
        shop._rewardAmountText = amount;
        Ui.Button(window.transform, "OkButton", "OK", ButtonStyle.Premium, shop.OnCloseReward, 44).RT().Place(Ui.Center, Ui.V(0, -320), Ui.V(360, 110));
        // The back key runs the same method as the OK button, so both ways of closing go through
        // the controller instead of merely hiding the window.
        BackTarget.On(window.gameObject, shop.OnCloseReward);
        window.gameObject.SetActive(false);
        shop._rewardWindow = window.gameObject;

        var loading = Ui.Solid(root, "LoadingPanel", Dim, raycast: true);
        loading.RT().Fill();
        Ui.Image(loading.transform, "Portal", MoneyIcon).RT().Place(Ui.Center, Ui.V(0, 80), Ui.V(220, 220));
        Ui.Text(loading.transform, "Text", "Waiting for the portal...", 48, Theme.Text, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Center, Ui.V(0, -80), Ui.V(1000, 70));
        // The back key waits with the payment: it is the portal's view that answers it.
        BackTarget.On(loading.gameObject, static () => { });
        loading.gameObject.SetActive(false);
        shop._loadingPanel = loading.gameObject;

        // Without a panel titled "VIP" in the catalogue no manager was created, and there is
        // nothing for a claim window to show.
        if (shop._vipRewards != null) VipClaimWindow(root, shop._vipRewards);
    }

    private static void VipClaimWindow(Transform root, VipRewardsManager vip)
    {
        var dim = Ui.Solid(root, "VipClaim", Dim, raycast: true);
        dim.RT().Fill();
        var w = Ui.Panel(dim.transform, "Window");
        w.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1200, 760));
        Ui.Text(w.transform, "Title", "VIP CHEST", 60, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(900, 80));
        var chest = Ui.Image(w.transform, "Chest", "Sprites/UI/Chests/0");
        chest.preserveAspect = true;
        chest.RT().Place(Ui.TopLeft, Ui.V(60, -130), Ui.V(220, 220));
        vip._chestClaim = chest;
        // Both fields point to the same image, so a sprite or colour set through one also changes
        // what the other shows.
        vip._chestIcon = chest;
        Ui.Text(w.transform, "PointsLabel", "VIP points needed", 28, Theme.TextDim).RT().Place(Ui.TopLeft, Ui.V(40, -360), Ui.V(260, 40));
        var points = Ui.Text(w.transform, "Points", "", 48, Color.white, style: FontStyle.Bold, outline: 3);
        points.RT().Place(Ui.TopLeft, Ui.V(40, -404), Ui.V(260, 60));
        vip._requiredPointsPanel = points;

        var lists = new VipRewardInstance[vip._goldRequirements.Length];
        for (var i = 0; i < lists.Length; i++)
        {
            // There is one list for each requirement, in the same order, and all lie on the same
            // spot. They start hidden, and no more than one should be active at a time.
            var list = Ui.Rect(w.transform, "Rewards" + i).Place(Ui.TopLeft, Ui.V(330, -130), Ui.V(820, 440));
            var cells = Ui.Rect(list, "Grid").Fill();
            var grid = cells.gameObject.AddComponent<GridLayoutGroup>();
            // Wraps by width: long lists get the larger cells of the rules.
            grid.cellSize = new Vector2(150, 172);
            grid.spacing = new Vector2(14, 14);
            var inst = list.gameObject.AddComponent<VipRewardInstance>();
            // Declared inside the loop so that each list has its own counter, which its function
            // keeps between calls. Names start at Reward0 in each list and go on counting if the
            // function is called again later.
            var n = 0;
            inst._rewardInstancePrefab = parent => RewardPanelBuilder.MiniReward(parent, "Reward" + n++);
            list.gameObject.SetActive(false);
            lists[i] = inst;
        }
        vip._rewardInstances = lists;
        var claim = Ui.Button(w.transform, "ClaimButton", "CLAIM", ButtonStyle.Premium, vip.ClaimReward, 44);
        claim.RT().Place(Ui.Bottom, Ui.V(170, 40), Ui.V(320, 100));
        vip._claimButton = claim;
        Ui.Button(w.transform, "CloseButton", "Close", ButtonStyle.Primary, vip.CloseReward, 40).RT().Place(Ui.Bottom, Ui.V(-170, 40), Ui.V(320, 100));
        // Back closes the window without claiming, like the Close button.
        BackTarget.On(dim.gameObject, vip.CloseReward);
        dim.gameObject.SetActive(false);
        // Receives the dimmed full-screen panel, not a Canvas component; switching it off hides
        // the window and its dimming together.
        vip._rewardCanvas = dim.gameObject;
    }
}
