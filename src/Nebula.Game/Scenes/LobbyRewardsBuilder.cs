/*
 * Builds the lobby's returning-player rewards from code: two ladder windows, a claim window and
 * the left-edge buttons that lead to them. Build runs first and makes the windows on one canvas,
 * each behind a full-screen dim that starts hidden, then returns their managers in a Parts record.
 * SideButtons takes that record and wires the daily and played-time buttons to it, so it can't run
 * before Build. The builder keeps no state of its own; it writes the created texts, images and
 * slots into fields of the components, and those components do the work from then on.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Economy;
using Nebula.Game.Heroes.Summon;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The lobby's returning-player rewards, kept with the menu bar: the idle counter, daily and played-time buttons
/// on the left edge, and their windows (the daily ladder, the played-time ladder and its claim window).
/// </summary>
public static class LobbyRewardsBuilder
{
    /// <summary>
    /// Carries the managers from Build to SideButtons. SideButtons reads Daily and Ladder;
    /// PlayedTime is also held by the daily manager, which gets it in DailyPanel.
    /// </summary>
    public sealed record Parts(DailyRewardsManager Daily, PlayedTimeInfoManager Ladder, TimePlayedRewardsCanvas PlayedTime);

    private static readonly Color Dim = new(0.01f, 0.02f, 0.08f, 0.86f);

    /// <summary>
    /// Indexed by day, entry 0 being Day 1, so it needs at least DailyLadder.Days entries or
    /// DailyPanel runs past its end. These are only pictures and captions; changing them does not
    /// change what a claim pays.
    /// </summary>
    private static readonly (string icon, string caption)[] DayRewards =
    {
        ("gold", "Gold & matter"), ("invocation", "+1 summon"), ("matter", "+1 summon"), ("invocation", "Summons"),
        ("DNA", "DNA & summon"), ("invocation", "Summons"), ("orangeGem", "Orange gems"),
    };

    /// <summary>
    /// Runs parallel to TimePlayedRewardsCanvas.Trims: entry i is the picture of step i. A step
    /// added there needs an icon added here, or the loop in PlayedTimeLadder throws on the missing
    /// index.
    /// </summary>
    private static readonly string[] TrimIcons = { "gold", "DNA", "DNA", "invocation", "invocation", "epicInvocation", "orangeGem" };

    /// <summary>The windows, on a canvas of their own under the menu.</summary>
    public static Parts Build(Transform menuRoot, MenuController menu)
    {
        var go = new GameObject("LobbyRewards", menuRoot, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        // Ten under the dialogs' order, so a lobby dialog covers these windows. The campaign
        // introduction in LobbyScenes sits at ten over that order and covers them too.
        canvas.sortingOrder = LobbyFrame.DialogSortingOrder - 10;
        // Built before the daily panel because DailyPanel stores this component on its manager.
        var played = PlayedTimeWindow(go.transform);
        var daily = DailyPanel(go.transform, played);
        daily._crisisReward = CrisisRewardWindow.Build(go.transform);
        var ladder = PlayedTimeLadder(go.transform);
        return new Parts(daily, ladder, played);
    }

    /// <summary>The three buttons of the left edge: idle counter with its marks, daily, played time.</summary>
    public static void SideButtons(RectTransform left, MenuController menu, Parts parts)
    {
        // The click action is empty because the component that handles it can only be added once
        // the button exists; EarnRewards is attached as a listener a few lines down. The
        // played-time button below follows the same order.
        var idle = LobbyFrame.SideButton(left, "Idle", "Sprites/UI/SideIcons/Idle", "--:--:--", 0, () => { });
        var afk = idle.gameObject.AddComponent<AfkTimeObserver>();
        afk._menuController = menu;
        // Found by child name, so this depends on LobbyFrame.SideButton calling its text child
        // "Label". With another name the lookup gives null and the field stays empty without an
        // error here.
        afk._timeTx = idle.transform.Find("Label")?.GetComponent<Text>();
        idle.GetComponent<Button>()!.onClick.AddListener(afk.EarnRewards);
        var marks = Ui.Rect(idle.transform, "Marks").Place(Ui.Top, Ui.V(0, -4), Ui.V(120, 22));
        // One mark per idle milestone, so the row follows the length of IdleTime.Milestones. The
        // strip is 120 wide: a fifth mark ends at 4 + 4 * 23 + 20 = 116, while a sixth would end
        // at 139, outside it.
        var holes = new GameObject[IdleTime.Milestones.Count];
        for (var i = 0; i < holes.Length; i++)
        {
            var hole = Ui.Image(marks, "Hole" + i, "Sprites/Economy/gem", new Color(0.2f, 0.25f, 0.4f, 0.8f));
            hole.RT().Place(Ui.Left, Ui.V(4 + i * 23, 0), Ui.V(20, 20));
            // Each mark is two gems: a dark one that stays visible and a bright child filling it.
            // The bright child is what goes into the array, so switching an entry on lights the
            // mark and switching it off leaves the dark gem.
            var lit = Ui.Image(hole.transform, "Mark", "Sprites/Economy/gem");
            lit.RT().Fill();
            lit.gameObject.SetActive(false);
            holes[i] = lit.gameObject;
        }
        afk._gemsHoles = holes;

        LobbyFrame.SideButton(left, "Daily", "Sprites/UI/SideIcons/Daily", "Daily", 1, parts.Daily.OpenPanel);

        var time = LobbyFrame.SideButton(left, "PlayedTime", "Sprites/UI/SideIcons/PlayedTime", "0 mins", 2, () => { });
        var panel = time.gameObject.AddComponent<PlayedTimePanel>();
        panel._playedTimeText = time.transform.Find("Label")?.GetComponent<Text>();
        // Also found by name: the button's "Icon" child becomes the panel's reward image, so the
        // panel can replace the picture SideButton put there.
        panel._rewardImage = time.transform.Find("Icon")?.GetComponent<Image>();
        panel._playedTimeInfo = parts.Ladder;
        time.GetComponent<Button>()!.onClick.AddListener(panel.LoadInfo);
    }

    /// <summary>
    /// Shared shell of the three windows. It returns the inner panel for the caller to fill, and
    /// the dim through the out parameter. The dim is the parent of everything, so callers show or
    /// hide the whole window through it, and it takes raycasts across the full screen so clicks do
    /// not reach what lies behind.
    /// </summary>
    private static Image Window(Transform parent, string name, string title, Vector2 size, out Image dim)
    {
        dim = Ui.Solid(parent, name, Dim, raycast: true);
        dim.RT().Fill();
        var w = Ui.Panel(dim.transform, "Window");
        w.RT().Place(Ui.Center, Ui.V(0, 0), size);
        Ui.Image(w.transform, "TitleGlow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.35f)).RT().Place(Ui.Top, Ui.V(0, 10), Ui.V(760, 200));
        Ui.Text(w.transform, "Title", title, 60, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -28), Ui.V(1100, 80));
        return w;
    }

    // ----- daily -----

    private static DailyRewardsManager DailyPanel(Transform parent, TimePlayedRewardsCanvas played)
    {
        var host = Ui.Rect(parent, "Daily").Fill();
        // The manager sits on the host, which stays active, while only the dim below it is
        // switched off. The component therefore lives on an active object even when its window is
        // closed.
        var manager = host.gameObject.AddComponent<DailyRewardsManager>();
        var w = Window(host, "Panel", "DAILY REWARDS", new Vector2(1580, 700), out var dim);
        Ui.Text(w.transform, "Caption", "Claim every day: a missed day starts the ladder again. Each claim refills your energy to 15.", 30, Theme.TextDim, style: FontStyle.Italic)
            .RT().Place(Ui.Top, Ui.V(0, -108), Ui.V(1400, 44));
        var icons = new Image[DailyLadder.Days];
        var passed = new GameObject[DailyLadder.Days];
        for (var i = 0; i < DailyLadder.Days; i++)
        {
            var last = i == DailyLadder.Days - 1;
            var tile = Ui.Image(w.transform, "Day" + (i + 1), Theme.PanelLight, sliced: true);
            // Subtracting 3 centres a row of seven: the offsets run from -618 to 618. The step of
            // 206 leaves 16 between tiles 190 wide, and the row's outer edges at 713 either side
            // stay within the 1580 wide window. Another number of days needs a new offset and
            // step.
            tile.RT().Place(Ui.Center, Ui.V((i - 3) * 206, 10), Ui.V(190, last ? 300 : 270));
            // Added switched off, so the tile keeps still until something enables the component.
            tile.gameObject.AddComponent<PulseScale>().enabled = false;
            Ui.Text(tile.transform, "Label", "Day " + (i + 1), 32, last ? Theme.Gold : Color.white, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Top, Ui.V(0, -10), Ui.V(180, 44));
            Ui.Image(tile.transform, "Glow", "Sprites/UI/Glow", new Color(1f, 0.85f, 0.4f, last ? 0.5f : 0.25f)).RT().Place(Ui.Center, Ui.V(0, 6), Ui.V(170, 170));
            var icon = Ui.Image(tile.transform, "Reward", "Sprites/Economy/" + DayRewards[i].icon);
            icon.preserveAspect = true;
            icon.RT().Place(Ui.Center, Ui.V(0, 6), Ui.V(110, 110));
            Ui.Text(tile.transform, "Caption", DayRewards[i].caption, 22, Theme.Text, style: FontStyle.Bold, outline: 2).RT().Place(Ui.Bottom, Ui.V(0, 14), Ui.V(180, 50));
            // A dark veil with a check, inset by 6 so the tile's rim still shows. It starts hidden
            // and is handed to the manager as the sign of a passed day.
            var mark = Ui.Solid(tile.transform, "Passed", new Color(0.02f, 0.05f, 0.12f, 0.55f));
            mark.RT().Fill(6, 6, 6, 6);
            Ui.Image(mark.transform, "Check", "Sprites/UI/Check").RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(100, 100));
            mark.gameObject.SetActive(false);
            // The tile's background goes in, not the reward picture. The two sprites given to the
            // manager below are panel and button art meant for that background, so storing the
            // picture here would let them replace the reward icon.
            icons[i] = tile;
            passed[i] = mark.gameObject;
        }
        manager._dayIcons = icons;
        manager._passedIcons = passed;
        manager._daySprite = Ui.Sprite(Theme.PanelLight);
        manager._currentDaySprite = Ui.Sprite(Theme.PremiumButton);
        var claim = Ui.Button(w.transform, "ClaimButton", DailyRewardsManager.ClaimLabel, ButtonStyle.Premium, manager.GiveReward, 40);
        claim.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(520, 100));
        manager._claimButton = claim;
        manager._claimText = claim.GetComponentInChildren<Text>();
        Ui.IconButton(w.transform, "CloseButton", "Sprites/UI/Close", manager.ClosePanel).RT().Place(Ui.TopRight, Ui.V(-20, -20), Ui.V(70, 70));
        BackTarget.On(dim.gameObject, manager.ClosePanel);
        dim.gameObject.SetActive(false);
        manager._timeRewardsCanvas = played;
        return manager;
    }

    // ----- played time -----

    private static TimePlayedRewardsCanvas PlayedTimeWindow(Transform parent)
    {
        var host = Ui.Rect(parent, "TimeRewards").Fill();
        // Despite the variable's name this is the reward component, not a drawing Canvas; the
        // window is drawn on the canvas made in Build.
        var canvas = host.gameObject.AddComponent<TimePlayedRewardsCanvas>();
        var w = Window(host, "Holder", "PLAYED TIME REWARD", new Vector2(1000, 640), out var dim);
        var mins = Ui.Text(w.transform, "Minutes", "", 40, Theme.Gold, style: FontStyle.Bold, outline: 3);
        mins.RT().Place(Ui.Top, Ui.V(0, -112), Ui.V(800, 56));
        canvas._minsPlayedText = mins;
        // Width for three slots of 156 with two gaps of 40, 548 in all. The 40 must match the
        // layout's spacing, and the 3 the length of the slots array.
        var row = Ui.Rect(w.transform, "Slots").Place(Ui.Center, Ui.V(0, 0), Ui.V(3 * 156 + 2 * 40, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 40;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var slots = new RewardItem[3];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = RewardPanelBuilder.RewardSlot(row, "Slot" + i);
            slots[i]._customReward = true;
            slots[i].gameObject.SetActive(false);
        }
        canvas._rewardItems = slots;
        Ui.Button(w.transform, "ClaimButton", "CLAIM", ButtonStyle.Premium, canvas.ClaimRewards, 40).RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(360, 100));
        // Back claims too: the minutes are spent either way.
        BackTarget.On(dim.gameObject, canvas.ClaimRewards);
        dim.gameObject.SetActive(false);
        canvas._mainHolder = dim.gameObject;
        return canvas;
    }

    /// <summary>
    /// Shared by the track, the bar and the placing of the steps. They have to use the same width,
    /// or the steps no longer line up with the bar.
    /// </summary>
    private const float LadderWidth = 1300;

    private static PlayedTimeInfoManager PlayedTimeLadder(Transform parent)
    {
        var host = Ui.Rect(parent, "PlayedTimeInfo").Fill();
        var manager = host.gameObject.AddComponent<PlayedTimeInfoManager>();
        var w = Window(host, "View", "PLAYED TIME", new Vector2(1500, 820), out var dim);
        Ui.Text(w.transform, "Caption", "Play to climb the ladder: your next daily claim pays the highest step reached.", 30, Theme.TextDim, style: FontStyle.Italic)
            .RT().Place(Ui.Top, Ui.V(0, -108), Ui.V(1400, 44));
        var mins = Ui.Text(w.transform, "Minutes", "", 44, Theme.Gold, style: FontStyle.Bold, outline: 3);
        mins.RT().Place(Ui.Top, Ui.V(0, -160), Ui.V(600, 60));
        manager._playedMins = mins;

        var track = Ui.Rect(w.transform, "Track").Place(Ui.Center, Ui.V(0, 40), Ui.V(LadderWidth, 360));
        var back = Ui.Image(track, "BarBack", "Sprites/UI/Bars/Back", sliced: true);
        back.RT().Place(Ui.Left, Ui.V(0, 0), Ui.V(LadderWidth, 36));
        var fill = Ui.Image(back.transform, "Fill", "Sprites/UI/Bars/Fill", Theme.Cyan);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.RT().Fill(4, 4, 4, 4);
        manager._fillBar = fill;

        // The preview lets clicks through, so it does not block what lies under it when it
        // appears. It starts hidden, and hovering a step calls its holder.
        var tooltip = Ui.Panel(w.transform, "Preview", Theme.PanelDark, blocksClicks: false);
        tooltip.RT().Place(Ui.Bottom, Ui.V(0, 24), Ui.V(620, 210));
        var holder = tooltip.gameObject.AddComponent<TimeRewardsHolder>();
        var row = Ui.Rect(tooltip.transform, "Slots").Place(Ui.Center, Ui.V(0, 0), Ui.V(3 * 156 + 2 * 24, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var slots = new RewardItem[3];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = RewardPanelBuilder.RewardSlot(row, "Slot" + i);
            slots[i]._customReward = true;
            // The row is 236 tall and the preview only 210; at 0.85 a slot of that height comes to
            // about 201 and fits.
            slots[i].transform.localScale = Vector3.One * 0.85f;
            slots[i].gameObject.SetActive(false);
        }
        holder._rewardItems = slots;
        tooltip.gameObject.SetActive(false);
        manager._rewardInstances = holder;

        var trims = TimePlayedRewardsCanvas.Trims;
        var icons = new Image[trims.Count];
        for (var i = 0; i < trims.Count; i++)
        {
            // The loop variable is shared by the lambdas made in the loop, so without this copy
            // every step would pass trims.Count when hovered, rather than its own index.
            var index = i;
            // Places a step by its share of the last one, which must therefore be the largest. If
            // the last were 120 minutes, a step at 30 would sit at 0.25 * 1300 = 325, and the last
            // at 1300, the bar's right end. The float cast keeps the fraction; whole-number
            // division would put the steps before the last at 0.
            var x = trims[i] / (float)trims[^1] * LadderWidth;
            // Steps alternate above and below the bar so the close early ones do not overlap.
            var up = i % 2 == 0;
            var step = Ui.Image(track, "Step" + i, Theme.PanelLight, sliced: true, raycast: true);
            // Subtracting half the tile's width centres it on x; the notch below subtracts 2 for
            // the same reason.
            step.RT().Place(Ui.Left, Ui.V(x - 50, up ? 104 : -104), Ui.V(100, 100));
            Ui.Image(step.transform, "Icon", "Sprites/Economy/" + TrimIcons[i]).RT().Fill(14, 14, 14, 14);
            Ui.Text(step.transform, "Minutes", trims[i] + "m", 28, Color.white, style: FontStyle.Bold, outline: 3).RT().Place(Ui.Bottom, Ui.V(0, -40), Ui.V(120, 36));
            // Joins the bar to its tile. Centred 24 off the bar's middle and 50 long, it reaches
            // 49 out, just short of the tile, whose near edge is at 104 - 50 = 54.
            Ui.Solid(track, "Notch" + i, new Color(1, 1, 1, 0.6f)).RT().Place(Ui.Left, Ui.V(x - 2, up ? 24 : -24), Ui.V(4, 50));
            var trigger = step.gameObject.AddComponent<EventTrigger>();
            trigger.onPointerEnter.AddListener(_ => holder.OnPointEnter(index));
            trigger.onPointerExit.AddListener(_ => holder.OnPointExit());
            icons[i] = step;
        }
        manager._rewardIcons = icons;
        Ui.IconButton(w.transform, "CloseButton", "Sprites/UI/Close", manager.Close).RT().Place(Ui.TopRight, Ui.V(-20, -20), Ui.V(70, 70));
        BackTarget.On(dim.gameObject, manager.Close);
        dim.gameObject.SetActive(false);
        return manager;
    }
}
