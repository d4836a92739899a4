/*
 * Builds the centre of the home screen in code from one call to Build, which makes the map, level
 * display, squad, notices and level-up panel in turn. The helpers create the objects, many of them
 * hidden, and hand references to behaviours such as CampaignController and UserExperienceObserver,
 * which show or fill them later. Those fields are set after AddComponent, so the wiring counts on
 * each Start running after Build. No state is kept here between calls.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Data;
using Nebula.Game.Effects;
using Nebula.Game.Modes.Level;
using Nebula.Game.Scenes;
using Nebula.Game.Economy;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Modes.Campaign;

/// <summary>
/// The home screen's centre: the world map over the planet of the current world, its caption and replay stars,
/// the level display, the squad with a decorative enemy, the notices and the level-up panel.
/// </summary>
public static class CampaignHome
{
    /// <summary>The world's start and one base per stage.</summary>
    public static int Bases => CampaignLevels.StagesPerWorld + 1;
    public const int LevelUpSortingOrder = 620;
    public static readonly Color PassedTint = new(0.55f, 0.6f, 0.7f, 0.75f);

    public static void Build(RectTransform area, InfoCanvasController? info)
    {
        var d = SaveDataController.GetSaveData();
        var map = Ui.Rect(area, "Map").Fill();
        Planet(map, d);
        var progress = map.gameObject.AddComponent<CampaignProgressController>();
        // The array index is the stage number, with base 0 as the world's start.
        progress._bases = Path(map);
        Caption(map);

        var observer = LevelDisplay(area);
        Figures(area);
        var controller = area.gameObject.AddComponent<CampaignController>();
        // Makes the controller's Start take the battle button, its caption and the notice dots
        // from the lobby bar, since none of them is built here.
        controller._useMenuBattleButton = true;
        // Shown on the battle button until the save's campaignInfo is set.
        controller._disabledSprite = Ui.Sprite(Theme.PanelDark);
        controller._info = info;
        Notices(area, controller);

        // The lobby frame's reward panel finds the observer by itself and asks it to refresh when it closes.
        LevelUpPanel(observer);
    }

    private static void Planet(RectTransform map, SaveData d)
    {
        // Planet pictures are numbered 0 to 4, so world 7 would use picture 4 and a negative world
        // picture 0.
        var world = Math.Clamp(d.currentWorld, 0, 4);
        var glow = Ui.Image(map, "Glow", "Sprites/UI/Glow", new Color(0.45f, 0.75f, 1f, 0.3f));
        // Glow and planet share one centre; the glow reaches 120 further on each side and shows as
        // a rim.
        glow.RT().Place(Ui.Center, Ui.V(MapX, -20), Ui.V(1240, 1240));
        var planet = Ui.Image(map, "Planet", "Sprites/UI/Map/Planets/" + world);
        planet.preserveAspect = true;
        planet.RT().Place(Ui.Center, Ui.V(MapX, -20), Ui.V(1000, 1000));
    }

    public const int PerRow = 7;
    /// <summary>
    /// Seven columns 150 apart around MapX put x between -410 and 490, and the first three rows at
    /// y 175, 25 and -125, give or take the swell of at most 10. MapX also centres the planet, so
    /// changing it moves road and planet together.
    /// </summary>
    public const float Column = 150f, Row = 150f, MapX = 40f, TopRowY = 175f;

    /// <summary>
    /// Where base i sits: three rows of seven that wind across the planet, left to right, back, and right again,
    /// a base apart wide enough for every label and banner.
    /// </summary>
    public static Vector2 BasePosition(int i)
    {
        // Base 9 gives row 1 and k 2; odd rows run backwards, so col is 6 - 2 = 4 and x is 40 + (4
        // - 3) * 150 = 190. Bases 6 and 7 both land in column 6, one above the other, so the path
        // turns down instead of jumping back across the map.
        var row = i / PerRow;
        var k = i % PerRow;
        var col = row % 2 == 0 ? k : PerRow - 1 - k;
        var x = MapX + (col - (PerRow - 1) / 2f) * Column;
        // A gentle swell along each row so the path reads as a road, not a grid.
        var y = TopRowY - row * Row + 10f * MathF.Sin(col * 1.3f + row);
        return new Vector2(x, y);
    }

    private static CampaignLevelBase?[] Path(RectTransform map)
    {
        var dots = Ui.Rect(map, "Path").Fill();
        // The last base has no next one, so there is one link fewer than there are bases.
        for (var i = 0; i < Bases - 1; i++)
        {
            var a = BasePosition(i);
            var b = BasePosition(i + 1);
            // True for the last base of a row, such as 6 or 13, whose link drops to the next row.
            var turn = (i + 1) % PerRow == 0;
            var steps = turn ? 6 : 4;
            // Both ends are left out, so no dot lies on a base: a straight link gets three dots, a
            // turn five.
            for (var k = 1; k < steps; k++)
            {
                var f = k / (float)steps;
                // This is the point on the straight line. On a turn it is then pushed sideways by
                // a half sine, 0 at both bases and 70 halfway, to the right after an even row and
                // to the left after an odd one.
                var p = Vector2.Lerp(a, b, f);
                // The road bends round at the ends of the rows, out to the side.
                if (turn) p.X += MathF.Sin(f * MathF.PI) * 70f * (i / PerRow % 2 == 0 ? 1 : -1);
                Ui.Image(dots, $"Dot{i}_{k}", "Sprites/UI/Map/Dot", new Color(0.75f, 0.95f, 1f, 0.85f)).RT().Place(Ui.Center, p, Ui.V(16, 16));
            }
        }
        var bases = new CampaignLevelBase?[Bases];
        for (var i = 0; i < Bases; i++) bases[i] = Base(map, i);
        return bases;
    }

    private static CampaignLevelBase Base(RectTransform map, int i)
    {
        var boss = CampaignProgressController.IsBoss(i);
        // The ring, the tick and the boss banner's offset follow from this size, while the caption
        // plate and the banner keep fixed measures.
        var size = boss ? 84f : 62f;
        var root = Ui.Rect(map, "Base" + i).Place(Ui.Center, BasePosition(i), Ui.V(size, size));
        var lb = root.gameObject.AddComponent<CampaignLevelBase>();
        lb._fullBase = root.gameObject;
        lb._stage = i;

        // The current base: a pulsing glow under it, the base itself breathing, and the world-stage caption on a
        // pill over its top half (inside the base's own space, so it never covers a neighbour or a banner).
        var current = Ui.Rect(root, "Current").Fill();
        var ring = Ui.Image(current, "Ring", "Sprites/UI/Glow", new Color(1f, 0.95f, 0.4f, 0.95f));
        ring.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(size * 2.2f, size * 2.2f));
        var pulse = ring.gameObject.AddComponent<AutoScale>();
        pulse._duration = 0.8f;
        pulse._scaleAmount = 0.3f;
        // Ring, caption plate and breathing all hang on this object, so switching _battleinfo
        // switches them together.
        current.gameObject.SetActive(false);
        lb._battleinfo = current.gameObject;

        var sprite = Ui.Sprite(boss ? "Sprites/UI/Map/BossBase" : "Sprites/UI/Map/Base");
        var icon = Ui.Image(root, "Icon", null, raycast: true);
        icon.sprite = sprite;
        icon.preserveAspect = true;
        icon.RT().Fill();
        lb._baseIcon = icon;
        // The three entries hold the same sprite, so choosing another one leaves the picture
        // unchanged; the tint and the tick are there to set a passed base apart.
        lb._icons = new[] { sprite, sprite, sprite };
        lb._passedTint = PassedTint;
        var button = icon.gameObject.AddComponent<Button>();
        Ui.PressFeedback(button);
        button.targetGraphic = icon;
        button.onClick.AddListener(lb.Press);

        var tick = Ui.Image(root, "Tick", "Sprites/UI/Check", Color.white);
        tick.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(size * 0.55f, size * 0.55f));
        tick.gameObject.SetActive(false);
        lb._completedMark = tick.gameObject;

        // Stages still to come carry their number.
        var number = Ui.Text(root, "Number", i.ToString(), boss ? 34 : 28, Color.white, style: FontStyle.Bold, outline: 3);
        number.RT().Fill();
        // The plain stage number goes into _banner. The boss picture goes into _bossBanner, which
        // stays unset on ordinary bases.
        lb._banner = number.gameObject;

        if (boss)
        {
            // Under the base: the row below is a full row away, and its captions sit on their own bases.
            var banner = Ui.Image(root, "BossBanner", "Sprites/UI/Map/Banner");
            // The banner's centre lies 18 below the base's lower edge: with size 84 that is -42 -
            // 18 = -60.
            banner.RT().Place(Ui.Center, Ui.V(0, -size * 0.5f - 18), Ui.V(100, 50));
            banner.gameObject.SetActive(false);
            lb._bossBanner = banner.gameObject;
        }

        var plate = Ui.Image(current, "Plate", Theme.PanelDark, new Color(1, 1, 1, 0.95f), sliced: true);
        plate.RT().Place(Ui.Center, Ui.V(0, 30), Ui.V(96, 40));
        lb._levelText = Ui.Text(plate.transform, "Caption", "", 26, Theme.Gold, style: FontStyle.Bold, outline: 2);
        lb._levelText.RT().Fill();
        // The breathing belongs to the whole base, label included.
        var breathe = current.gameObject.AddComponent<BaseBreath>();
        // BaseBreath sits on current but scales root. It therefore runs only while the marker is
        // active, and its OnDisable puts the base back to scale 1 when the marker goes out.
        breathe._target = root;
        return lb;
    }

    private static void Caption(RectTransform map)
    {
        var plate = Ui.Image(map, "CaptionPlate", Theme.Panel, new Color(1, 1, 1, 0.9f), sliced: true);
        plate.RT().Place(Ui.Top, Ui.V(0, -6), Ui.V(720, 84));
        var text = Ui.Text(plate.transform, "WorldStage", "", 44, Theme.Cyan, outline: 3);
        text.RT().Fill(20, 20, 4, 4);
        text.gameObject.AddComponent<WorldStageTextController>()._text = text;

        var stars = Ui.Rect(map, "ReplayStars").Place(Ui.Top, Ui.V(440, -18), Ui.V(260, 56));
        var loader = stars.gameObject.AddComponent<BattleStarsLoader>();
        // BattleStarsLoader lights one star per replay up to this length, so five or more replays
        // fill the row.
        loader._stars = new GameObject?[CampaignController.MaxReplays];
        for (var i = 0; i < CampaignController.MaxReplays; i++)
        {
            var slot = Ui.Image(stars, "Slot" + i, "Sprites/UI/Stars/Empty", new Color(1, 1, 1, 0.55f));
            // Slots 48 wide at steps of 52 end at 4 * 52 + 48 = 256, inside the holder's 260.
            slot.RT().Place(Ui.Left, Ui.V(i * 52, 0), Ui.V(48, 48));
            var star = Ui.Image(slot.transform, "Star", "Sprites/UI/Stars/1");
            star.RT().Fill();
            // The empty slot stays visible; the star over it waits for BattleStarsLoader's Start.
            star.gameObject.SetActive(false);
            loader._stars[i] = star.gameObject;
        }
    }

    /// <summary>Percentage and stars under the top bar's badge; the bar, number and rank badge are the top bar's.</summary>
    private static UserExperienceObserver LevelDisplay(RectTransform area)
    {
        var strip = Ui.Image(area, "Level", Theme.Panel, new Color(1, 1, 1, 0.85f), sliced: true);
        strip.RT().Place(Ui.TopLeft, Ui.V(0, -6), Ui.V(130, 64));
        var observer = strip.gameObject.AddComponent<UserExperienceObserver>();
        observer._useTopBar = true;
        observer._levelPercentage = Ui.Text(strip.transform, "Percentage", "0%", 30, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 2);
        observer._levelPercentage.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(110, 44));
        // Replaces the MiddleLeft passed at creation, so the percentage sits in the middle of its
        // box.
        observer._levelPercentage.alignment = TextAnchor.MiddleCenter;
        observer._stars = StarRow(strip.transform, "Stars", Ui.V(140, 0), 38);
        observer._rangeIcons = new[] { Ui.Sprite("Sprites/UI/Ranks/0"), Ui.Sprite("Sprites/UI/Ranks/1"), Ui.Sprite("Sprites/UI/Ranks/2") };
        observer._starSprites = new[] { Ui.Sprite("Sprites/UI/Stars/0"), Ui.Sprite("Sprites/UI/Stars/1") };
        return observer;
    }

    private static Image?[] StarRow(Transform parent, string name, Vector2 at, float size, bool centred = false)
    {
        // Five stars and four gaps of 0.04 take 5.16 times the size, so 5.2 holds a full row: at
        // size 40, 206.4 of 208.
        var row = Ui.Rect(parent, name).Place(Ui.Left, at, Ui.V(size * 5.2f, size));
        // Only the shown stars take room, so a short row stays in line.
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = centred ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        layout.spacing = size * 0.04f;
        var stars = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            var star = Ui.Image(row, "Star" + i, "Sprites/UI/Stars/0");
            star.RT().Place(Ui.Left, Ui.V(i * size * 1.04f, 0), Ui.V(size, size));
            // How many stars appear is left to the observer that receives the array.
            star.gameObject.SetActive(false);
            stars[i] = star;
        }
        return stars;
    }

    private static void Figures(RectTransform area)
    {
        var ground = Ui.Rect(area, "Squad").Place(Ui.BottomLeft, Ui.V(0, -40), Ui.V(760, 300));
        var squad = ground.gameObject.AddComponent<CampaignCharacters>();
        // The middle point is 40 lower than the outer two, which sets the squad in a shallow arc.
        Vector2[] points = { new(150, 40), new(330, 0), new(500, 40) };
        // Three matches the length CampaignCharacters gives _spawnPoints; a fourth point would
        // need a longer array there.
        for (var i = 0; i < 3; i++)
            squad._spawnPoints[i] = Ui.Rect(ground, "Spawn" + i).Place(Ui.BottomLeft, points[i], Ui.V(10, 10), new Vector2(0.5f, 0));

        // Start, target and enemy share the same parent and anchor, because CampaignEnemy copies
        // the points' local positions onto its own. The walk goes 320 units to the left, from 1020
        // to 700.
        var start = Ui.Rect(ground, "EnemyStart").Place(Ui.BottomLeft, Ui.V(1020, 150), Ui.V(10, 10));
        var target = Ui.Rect(ground, "EnemyTarget").Place(Ui.BottomLeft, Ui.V(700, 150), Ui.V(10, 10));
        var enemyImage = Ui.Image(ground, "Enemy", "Sprites/Enemies/0");
        enemyImage.preserveAspect = true;
        // Placed on the start point, so the enemy does not appear elsewhere before its loop first
        // moves it.
        enemyImage.RT().Place(Ui.BottomLeft, Ui.V(1020, 150), Ui.V(200, 150));
        enemyImage.rectTransform.localScale = new Vector3(1, 1, 1);
        var enemy = enemyImage.gameObject.AddComponent<CampaignEnemy>();
        enemy._startPoint = start;
        enemy._targetPoint = target;
        enemy._characterAnimator = EnemyAnimator(enemyImage.gameObject);
    }

    /// <summary>Bob while moving, shake while fighting, fade while dying.</summary>
    private static Animator EnemyAnimator(GameObject go)
    {
        // The states animate colour alone; the walk comes from CampaignEnemy moving the transform.
        // They must carry that class's constants as names, because its Play skips a name the
        // animator lacks.
        var c = new AnimatorController("CampaignEnemy");
        var move = c.AddState(CampaignEnemy.MoveState, 0.8f, loop: true);
        // Constant white brings the enemy back to full opacity after the death fade; without it
        // the next walk could go unseen.
        move.Track(new ColorTrack("").Key(0, Color.white).Key(1, Color.white));
        var fight = c.AddState(CampaignEnemy.FightState, 0.3f, loop: true);
        // A looped dip to a reddish tint and back to white.
        fight.Track(new ColorTrack("").Key(0, Color.white).Key(0.5f, new Color(1f, 0.6f, 0.6f, 1f)).Key(1, Color.white));
        var death = c.AddState(CampaignEnemy.DeathState, 1f);
        // Ends fully transparent. No loop is asked for, unlike the other two states, since the
        // fade should play once per death.
        death.Track(new ColorTrack("").Key(0, Color.white).Key(1, new Color(1, 1, 1, 0)));
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return animator;
    }

    private static void Notices(RectTransform area, CampaignController controller)
    {
        var column = Ui.Rect(area, "Notices").Place(Ui.TopRight, Ui.V(0, -10), Ui.V(300, 400));
        // CampaignController's Start shows each tag whose flag is set in the save. The rows are
        // fixed, so a hidden tag leaves its place empty.
        controller._exp = Tag(column, "DoubleExp", "x2 EXP", 0);
        controller._gold = Tag(column, "DoubleGold", "x2 GOLD", 1);
        controller._mana = Tag(column, "DoubleMatter", "x2 MATTER", 2);

        var banner = Ui.Image(area, "WeekBanner", Theme.PanelLight, new Color(1, 1, 1, 0.92f), sliced: true, raycast: true);
        banner.RT().Place(Ui.Right, Ui.V(0, -40), Ui.V(236, 236));
        var figure = Ui.Image(banner.transform, "Chibi", BannerManager.ChibiPath + "0");
        figure.preserveAspect = true;
        figure.RT().Place(Ui.Center, Ui.V(0, 18), Ui.V(180, 180));
        banner.gameObject.AddComponent<BannerManager>()._chibis = new[] { figure };
        Ui.Text(banner.transform, "Label", "Hero of the week!", 24, Theme.Gold, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, 6), Ui.V(230, 34));
        // Closing only hides the banner; CampaignController does not open it again while GirlShown
        // stays set.
        var close = Ui.IconButton(banner.transform, "Close", "Sprites/UI/Close", () => banner.gameObject.SetActive(false));
        close.RT().Place(Ui.TopRight, Ui.V(8, 8), Ui.V(44, 44));
        banner.gameObject.SetActive(false);
        controller._banner = banner.gameObject;

        // The null asks for a plain close button. Closing is not stored, so the notice returns on
        // a later build while the custom reward entry is still filled.
        controller._pimboReward = Notice(area, "CommunityReward", "A community reward is waiting in your inbox!", -160, null);
        // CampaignController shows the invite only after the introduction was seen and while
        // pimboCommunity is unset.
        controller._pimboCommunity = Notice(area, "CommunityInvite", "Join the community for news and gifts!", -84, controller);
    }

    private static GameObject Tag(RectTransform column, string name, string label, int row)
    {
        var tag = Ui.Image(column, name, Theme.PremiumButton, sliced: true);
        // Tags 54 high at steps of 62 leave a gap of 8; row 2 sits at -124.
        tag.RT().Place(Ui.TopRight, Ui.V(0, -row * 62), Ui.V(200, 54));
        Ui.Text(tag.transform, "Text", label, 26, Theme.Outline, style: FontStyle.Bold).RT().Fill();
        tag.gameObject.AddComponent<AutoScale>()._scaleAmount = 0.06f;
        tag.gameObject.SetActive(false);
        return tag.gameObject;
    }

    private static GameObject Notice(RectTransform area, string name, string text, float y, CampaignController? invite)
    {
        var panel = Ui.Panel(area, name);
        panel.RT().Place(Ui.TopLeft, Ui.V(0, y), Ui.V(600, 64));
        // The margin keeps the text clear of the buttons: Join reaches 66 + 100 = 166 from the
        // right edge, so 180 is kept free, while a lone close button reaches 52 and needs only 60.
        Ui.Text(panel.transform, "Text", text, 26, Theme.Text, outline: 2).RT().Fill(16, invite != null ? 180 : 60, 4, 4);
        if (invite != null)
        {
            // PimboServer opens the invite only when it is an absolute http or https link;
            // otherwise the press does nothing.
            Ui.Button(panel.transform, "JoinButton", "Join", ButtonStyle.Premium, invite.PimboServer, 26).RT().Place(Ui.Right, Ui.V(-66, 0), Ui.V(100, 52));
            // ClosePimboCom also saves the choice, so the invite stays away on later visits.
            Ui.IconButton(panel.transform, "Close", "Sprites/UI/Close", invite.ClosePimboCom).RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(44, 44));
        }
        else
        {
            var go = panel.gameObject;
            Ui.IconButton(panel.transform, "Close", "Sprites/UI/Close", () => go.SetActive(false)).RT().Place(Ui.Right, Ui.V(-8, 0), Ui.V(44, 44));
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The level-up panel: the new level with its stars; its claim hands out the level-up reward.</summary>
    private static void LevelUpPanel(UserExperienceObserver observer)
    {
        // The panel has a canvas of its own rather than a place under area. That canvas stays as
        // it is; only the dim layer inside it is switched on and off.
        var canvas = Ui.Canvas("LevelUp", LevelUpSortingOrder);
        // This layer fills the canvas and takes raycasts, so presses beside the window do not
        // reach the screen behind it.
        var dim = Ui.Solid(canvas.transform, "LevelUpPanel", new Color(0.01f, 0.02f, 0.08f, 0.8f), raycast: true);
        dim.RT().Fill();
        var rays = Ui.Image(dim.transform, "Rays", "Sprites/UI/Rays", new Color(1f, 0.85f, 0.35f, 0.35f));
        rays.RT().Place(Ui.Center, Ui.V(0, 60), Ui.V(1100, 1100));
        rays.gameObject.AddComponent<AutoScale>()._scaleAmount = 0.08f;
        var window = Ui.Panel(dim.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(760, 560));
        Ui.Text(window.transform, "Title", "LEVEL UP!", 70, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(700, 90));
        var rank = Ui.Image(window.transform, "Rank", "Sprites/UI/Ranks/0");
        rank.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(170, 170));
        observer._levelUpText = Ui.Text(rank.transform, "Level", "1", 64, Color.white, style: FontStyle.Bold, outline: 4);
        observer._levelUpText.RT().Fill();
        var stars = Ui.Rect(window.transform, "StarsHolder").Place(Ui.Center, Ui.V(0, -85), Ui.V(210, 42));
        // Centring keeps a short row in the middle below the rank badge.
        observer._levelUpStars = StarRow(stars, "Stars", Ui.V(0, 0), 40, centred: true);
        observer._levelUpRank = rank;
        var go = dim.gameObject;
        Ui.Button(window.transform, "ClaimButton", "Claim", ButtonStyle.Premium, () => Claim(go), 40).RT().Place(Ui.Bottom, Ui.V(0, 36), Ui.V(320, 100));
        // Back claims, as the button does: the reward is the only way on from here.
        BackTarget.On(go, () => Claim(go));
        go.SetActive(false);
        // The observer gets the dim layer, not the canvas, so the object it opens is the same one
        // Claim hides.
        observer._levelUpCanvas = go;
    }

    /// <summary>
    /// The claim button and the back action both end here. With a lobby menu the reward goes
    /// through LevelUpRewards; without one no reward step starts, so PanelOpen is cleared directly
    /// and nothing keeps waiting on it.
    /// </summary>
    private static void Claim(GameObject panel)
    {
        // Hidden first, so the panel does not stay over whatever the reward step shows.
        panel.SetActive(false);
        var menu = MenuController.menuController;
        if (menu != null) menu.LevelUpRewards();
        // Without the lobby bar there is no reward to wait for.
        else RewardManager.PanelOpen = false;
    }
}
