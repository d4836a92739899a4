using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Economy;

namespace Nebula.Game.Scenes;

/// <summary>
/// The lobby's reward panel ("Rewards/RewardPanel"): a dimmed screen with a glass window, a row of reward slots,
/// the experience gained with its double-event tag, and the close button. The manager stays active so it hears
/// every reward; the panel itself is hidden until rewards arrive.
/// </summary>
public static class RewardPanelBuilder
{
    public const int SortingOrder = 650;
    public const int SlotCount = 6;
    private const float SlotWidth = 156, SlotSpacing = 22;

    /// <summary>Builds the panel under the parent (on its own canvas when there is none) and returns its manager.</summary>
    public static RewardManager Build(Transform? parent = null, int sortingOrder = SortingOrder)
    {
        RectTransform root;
        if (parent == null) root = (RectTransform)Ui.Canvas("Rewards", sortingOrder).transform;
        else
        {
            root = Ui.Rect(parent, "Rewards").Fill();
            var canvas = root.gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = sortingOrder;
        }
        var manager = root.gameObject.AddComponent<RewardManager>();

        var dim = Ui.Solid(root, "RewardPanel", new Color(0.01f, 0.02f, 0.08f, 0.78f), raycast: true);
        dim.RT().Fill();
        manager._rewardPanel = dim.gameObject;

        Ui.Image(dim.transform, "Rays", "Sprites/UI/Rays", new Color(0.35f, 0.85f, 1f, 0.28f)).RT().Place(Ui.Center, Ui.V(0, 40), Ui.V(1300, 1300));
        var window = Ui.Panel(dim.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1240, 660));
        var w = window.transform;

        Ui.Image(w, "TitleGlow", "Sprites/UI/Glow", new Color(0.2f, 0.9f, 1f, 0.35f)).RT().Place(Ui.Top, Ui.V(0, 10), Ui.V(760, 200));
        Ui.Text(w, "Title", "REWARDS", 64, Theme.Cyan, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -30), Ui.V(900, 80));
        Ui.Solid(w, "TitleLine", new Color(Theme.Cyan.r, Theme.Cyan.g, Theme.Cyan.b, 0.6f)).RT().Place(Ui.Top, Ui.V(0, -118), Ui.V(640, 3));

        // Shown slots close up in the middle of the row.
        var row = Ui.Rect(w, "Slots").Place(Ui.Center, Ui.V(0, 50), Ui.V(SlotCount * SlotWidth + (SlotCount - 1) * SlotSpacing, 236));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = SlotSpacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        manager._rewardItems = new RewardItem[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            manager._rewardItems[i] = RewardSlot(row, "Slot" + i);
            manager._rewardItems[i].gameObject.SetActive(false);
        }

        // Left-aligned beside its icon, so the icon stays next to the number whatever its length.
        var exp = Ui.Text(w, "ExpText", "", 48, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, outline: 4);
        exp.RT().Place(Ui.Center, Ui.V(-130, -140), Ui.V(400, 70), Ui.Left);
        Ui.Image(exp.transform, "Icon", "Sprites/Economy/experience").RT().Place(Ui.Left, Ui.V(-16, 0), Ui.V(72, 72), Ui.Right);
        exp.gameObject.SetActive(false);
        manager._expText = exp;

        var tag = Ui.Image(w, "DoubleExp", Theme.PremiumButton, sliced: true);
        tag.RT().Place(Ui.Center, Ui.V(330, -140), Ui.V(170, 58));
        Ui.Text(tag.transform, "Text", "x2 EXP", 30, Theme.Outline, style: FontStyle.Bold).RT().Fill(4, 4, 2, 2);
        tag.gameObject.SetActive(false);
        manager._xEvent = tag.gameObject;

        Ui.Button(w, "CloseButton", "OK", ButtonStyle.Primary, manager.CloseIdle, 40).RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(340, 100));

        Shell.Lobby.BackTarget.On(dim.gameObject, manager.CloseIdle);
        dim.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// A reward slot: a glass frame with the icon, the amount under it and the "x2" marker on its corner
    /// (<see cref="SlotWidth"/> wide, 236 high). Other screens' reward rows use it too.
    /// </summary>
    public static RewardItem RewardSlot(Transform parent, string name)
    {
        var slot = Ui.Rect(parent, name);
        slot.sizeDelta = new Vector2(SlotWidth, 236);
        var item = slot.gameObject.AddComponent<RewardItem>();

        var frame = Ui.Image(slot, "Frame", Theme.PanelLight, sliced: true).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(SlotWidth, SlotWidth));
        Ui.Image(frame.Rect, "Glow", "Sprites/UI/Glow", new Color(0.45f, 0.9f, 1f, 0.4f)).RT().Fill(-14, -14, -14, -14);
        var icon = Ui.Image(frame.Rect, "Icon", null);
        icon.preserveAspect = true;
        icon.RT().Fill(18, 18, 18, 18);
        item._icon = icon;

        var amount = Ui.Text(slot, "Amount", "", 38, Color.white, style: FontStyle.Bold, outline: 4);
        amount.RT().Place(Ui.Bottom, Ui.V(0, 4), Ui.V(SlotWidth + 40, 64));
        item._amountText = amount;

        var marker = Ui.Image(frame.Rect, "Double", "Sprites/UI/Badge", Theme.Gold);
        marker.RT().Place(Ui.TopRight, Ui.V(16, 16), Ui.V(64, 64));
        Ui.Text(marker.transform, "Text", "x2", 26, Color.white, style: FontStyle.Bold, outline: 2).RT().Fill();
        marker.gameObject.SetActive(false);
        item._doubleMarker = marker.gameObject;
        return item;
    }

    /// <summary>A small reward (chest contents and the like): a 120 px frame with the icon inset and the amount below.</summary>
    public static MiniRewardInstance MiniReward(Transform parent, string name)
    {
        var holder = Ui.Rect(parent, name);
        holder.sizeDelta = new Vector2(120, 160);
        var mini = holder.gameObject.AddComponent<MiniRewardInstance>();
        var frame = Ui.Image(holder, "Frame", Theme.PanelLight, sliced: true).RT().Place(Ui.Top, Ui.V(0, 0), Ui.V(120, 120));
        var icon = Ui.Image(frame.Rect, "Icon", null);
        icon.preserveAspect = true;
        icon.RT().Fill(14, 14, 14, 14);
        mini._icon = icon;
        var amount = Ui.Text(holder, "Amount", "", 30, Color.white, style: FontStyle.Bold, outline: 3);
        amount.RT().Place(Ui.Bottom, Ui.V(0, 0), Ui.V(150, 44));
        mini._amountText = amount;
        return mini;
    }
}
