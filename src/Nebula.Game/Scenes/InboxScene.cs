/*
 * Builds one canvas with two separate windows, the inbox with its message view and the community
 * reward window, both inactive at first. Build is the entry point and returns nothing; the windows
 * are run by the components left on their root objects, InboxManager and PimboRewards. Each
 * builder adds its component before the buttons that call it, then fills in the component's
 * references. Community also puts a claim button into the home screen's notice, if there is one,
 * and that button opens its window.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Effects;
using Nebula.Game.Modes.Campaign;
using Nebula.Game.Online.Inbox;
using Nebula.Game.Shell.Localization;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The home screen's inbox window (the lobby's "Inbox" button) with its message window, and the community reward
/// window behind the home screen's reward notice.
/// </summary>
public static class InboxScene
{
    /// <summary>
    /// Ten above the canvas of HeroesUi.InfoPanel, which uses the same base plus 10, so these
    /// windows are drawn over it.
    /// </summary>
    public const int SortingOrder = LobbyFrame.DialogSortingOrder + 20;
    /// <summary>
    /// Sets the row count and the list height together. Six rows take 6 * 112 = 672, which from 140
    /// below the top ends at 812 in a window 860 high; a seventh would end at 924, outside it.
    /// </summary>
    public const int Slots = 6;

    /// <summary>
    /// The home screen's reward notice must already be assigned, because it is read once during
    /// this call; one assigned later gets no claim button.
    /// </summary>
    public static void Build(CampaignController home)
    {
        var canvas = Ui.Canvas("Inbox", SortingOrder);
        Inbox(canvas.transform);
        Community(canvas.transform, home);
    }

    private static void Inbox(Transform root)
    {
        var dim = Ui.Solid(root, "InboxWindow", new Color(0.01f, 0.02f, 0.08f, 0.78f), raycast: true);
        dim.RT().Fill();
        // Added first because the close button, the rows and the back button all bind to its
        // methods. Its fields are filled at the end, once the objects they point to exist.
        var manager = dim.gameObject.AddComponent<InboxManager>();
        var w = Ui.Panel(dim.transform, "Window");
        w.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1280, 860));
        var wt = w.transform;
        Ui.Image(wt, "Icon", "Sprites/UI/SideIcons/Inbox").RT().Place(Ui.TopLeft, Ui.V(40, -26), Ui.V(90, 90));
        Ui.Text(wt, "Title", LocalizationController.Text("inbox.title"), 60, Theme.Cyan, TextAnchor.MiddleLeft, FontStyle.Bold, 4).RT().Place(Ui.TopLeft, Ui.V(150, -30), Ui.V(800, 80));
        var close = Ui.IconButton(wt, "CloseButton", "Sprites/UI/Close", manager.Close);
        close.RT().Place(Ui.TopRight, Ui.V(-24, -24), Ui.V(76, 76));
        close.gameObject.AddComponent<UIButtonFeedback>();

        // Slots from the bottom up: the last slot, which takes the newest message, is the top one.
        var list = Ui.Rect(wt, "List").Place(Ui.Top, Ui.V(0, -140), Ui.V(1160, Slots * 112));
        var notices = new GameObject[Slots];
        for (var i = 0; i < Slots; i++)
        {
            // A copy for the click handler. The lambda would otherwise share the loop variable,
            // and every row would pass its final value, 6, to ShowSlot.
            var slot = i;
            var row = Ui.Image(list, "Slot" + i, Theme.PanelLight, sliced: true, raycast: true);
            // Rows are 100 high at steps of 112, leaving gaps of 12: slot 0 starts at 0 and slot 5
            // at 560 from the bottom.
            row.RT().Place(Ui.Bottom, Ui.V(0, i * 112), Ui.V(1160, 100));
            var title = Ui.Text(row.transform, "Title", "", 36, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold, 3);
            // The left margin of 110 clears the letter icon, which ends at 20 + 72 = 92, and the
            // right margin of 60 ends where the arrow begins, at 20 + 40.
            title.RT().Fill(110, 60, 6, 6);
            Ui.Image(row.transform, "Letter", "Sprites/UI/SideIcons/Inbox").RT().Place(Ui.Left, Ui.V(20, 0), Ui.V(72, 72));
            Ui.Image(row.transform, "Open", "Sprites/UI/Advantage", Theme.Cyan).RT().Place(Ui.Right, Ui.V(-20, 0), Ui.V(40, 40));
            var b = row.gameObject.AddComponent<Button>();
            b.targetGraphic = row;
            b.onClick.AddListener(() => manager.ShowSlot(slot));
            row.gameObject.AddComponent<UIButtonFeedback>();
            title.transform.SetAsFirstSibling();
            row.gameObject.SetActive(false);
            // The array index equals the number the row passes to ShowSlot, so keep the two in
            // step.
            notices[i] = row.gameObject;
        }
        var message = Ui.Text(wt, "ListMessage", "", 36, Theme.TextDim, style: FontStyle.Italic, outline: 2);
        message.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1100, 80));
        // Centred on the same spot as the list message, so the two overlap if both are visible
        // with text.
        var loading = Ui.Rect(wt, "Loading").Place(Ui.Center, Ui.V(0, 0), Ui.V(700, 180));
        var spinner = Ui.Image(loading, "Spinner", "Sprites/UI/SpecialRing", Theme.Cyan);
        spinner.RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(100, 100));
        spinner.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, -220);
        var lt = Ui.Text(loading, "Text", LocalizationController.Text("inbox.loading"), 32, Theme.Text, outline: 2);
        lt.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(700, 50));
        lt.gameObject.AddComponent<Blink>()._text = lt;

        // The message window over the list.
        var big = Ui.Solid(dim.transform, "Message", new Color(0.01f, 0.02f, 0.08f, 0.6f), raycast: true);
        big.RT().Fill();
        var mw = Ui.Panel(big.transform, "Window", Theme.PanelLight);
        mw.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1180, 760));
        Ui.Image(mw.transform, "Glow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.3f)).RT().Place(Ui.Top, Ui.V(0, 20), Ui.V(800, 200));
        var mt = Ui.Text(mw.transform, "Title", "", 50, Theme.Cyan, style: FontStyle.Bold, outline: 4);
        mt.RT().Place(Ui.Top, Ui.V(0, -40), Ui.V(1080, 80));
        Ui.Solid(mw.transform, "Line", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.6f)).RT().Place(Ui.Top, Ui.V(0, -128), Ui.V(700, 3));
        var mc = Ui.Text(mw.transform, "Content", "", 36, Theme.Text, TextAnchor.UpperLeft, FontStyle.Normal, 2);
        // The top margin of 160 clears the line, which ends at 128 + 3 = 131, and the bottom
        // margin of 170 clears the button's 140. That leaves 1040 by 430 for the text.
        mc.RT().Fill(70, 70, 160, 170);
        var backToList = Ui.Button(mw.transform, "BackButton", LocalizationController.Text("inbox.back"), ButtonStyle.Primary, manager.CloseMessage, 32);
        backToList.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(440, 100));
        // Back has two levels: on the message it calls CloseMessage, while the target registered
        // on the window root below calls Close.
        BackTarget.On(big.gameObject, manager.CloseMessage);
        big.gameObject.SetActive(false);

        // Despite its name, this field gets the message window, not the canvas or the list. The
        // title and content fields below belong to that window as well.
        manager._inboxCanvas = big.gameObject;
        manager._loading = loading.gameObject;
        manager._notices = notices;
        manager._title = mt;
        manager._content = mc;
        manager._listMessage = message;
        BackTarget.On(dim.gameObject, manager.Close);
        dim.gameObject.SetActive(false);
    }

    private static void Community(Transform root, CampaignController home)
    {
        var dim = Ui.Solid(root, "CommunityWindow", new Color(0.01f, 0.02f, 0.08f, 0.78f), raycast: true);
        dim.RT().Fill();
        var w = Ui.Panel(dim.transform, "Window");
        w.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1240, 680));
        // Created before the texts and the button so that it turns behind them.
        var rays = Ui.Image(w.transform, "Rays", "Sprites/UI/Rays", new Color(1f, 0.3f, 0.85f, 0.22f));
        rays.RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(1100, 1100));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 10);
        var title = Ui.Text(w.transform, "Title", LocalizationController.Text("community.title"), 60, LobbyFrame.Claimable, style: FontStyle.Bold, outline: 4);
        title.RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(1100, 80));
        title.gameObject.AddComponent<UIScaleAnimation>()._scaleAmount = 0.03f;
        Ui.Text(w.transform, "Caption", LocalizationController.Text("community.caption"), 32, Theme.TextDim, style: FontStyle.Italic, outline: 2).RT().Place(Ui.Top, Ui.V(0, -110), Ui.V(1100, 50));
        var window = dim.gameObject.AddComponent<PimboRewards>();
        // The reward slots come from ProfileScene's builder, sized from this window's rectangle,
        // so a change to that builder shows here too.
        window._rewardItems = ProfileScene.Slots(w.RT().Rect);
        var status = Ui.Text(w.transform, "Status", "", 30, Theme.Gold, style: FontStyle.Bold, outline: 2);
        // At 150 from the bottom the line sits just above the button, which ends at 36 + 100 =
        // 136.
        status.RT().Place(Ui.Bottom, Ui.V(0, 150), Ui.V(1100, 50));
        window._status = status;
        var ok = Ui.Button(w.transform, "CloseButton", LocalizationController.Text("common.ok"), ButtonStyle.Primary, window.Close, 40);
        ok.RT().Place(Ui.Bottom, Ui.V(0, 36), Ui.V(340, 100));
        window._closeButton = ok;
        BackTarget.On(dim.gameObject, window.Close);
        dim.gameObject.SetActive(false);

        // The home screen's notice opens it.
        if (home._pimboReward is { } notice)
        {
            var text = notice.transform.Find("Text")?.GetComponent<Text>();
            // A notice without a "Text" child, or whose child has no Text component, keeps its
            // look and still gets the claim button.
            if (text != null)
            {
                text.text = LocalizationController.Text("community.notice");
                // The right margin of 230 leaves room for the claim button, which reaches 66 + 150
                // = 216 in from the right edge.
                text.RT().Fill(16, 230, 4, 4);
            }
            // Claiming swaps the notice for the window; this method adds nothing that turns the
            // notice back on.
            var claim = Ui.Button(notice.transform, "ClaimButton", LocalizationController.Text("common.claim"), ButtonStyle.Premium, () =>
            {
                notice.SetActive(false);
                dim.gameObject.SetActive(true);
            }, 26);
            claim.RT().Place(Ui.Right, Ui.V(-66, 0), Ui.V(150, 52));
            claim.gameObject.AddComponent<AutoScale>()._scaleAmount = 0.06f;
        }
    }
}
