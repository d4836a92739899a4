/*
 * Builds the crisis reward window under a given parent and returns the CrisisRewardCanvas that
 * drives it. The component sits on an outer object that stays active, while the visible part is a
 * Holder below it that starts hidden. The caller can therefore keep the returned component and let
 * it show or close the Holder through its _window field. The place and amount texts start empty,
 * to be filled before the window is shown.
 */
using System.Numerics;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Crisis;
using Nebula.Game.Effects;
using Nebula.Game.Shell.Lobby;

namespace Nebula.Game.Scenes;

/// <summary>
/// The crisis reward window of the daily rewards: rays behind a panel with the place reached, the summons it paid and
/// an OK; above the daily panel, which starts the claim when it opens.
/// </summary>
public static class CrisisRewardWindow
{
    public static CrisisRewardCanvas Build(Transform parent)
    {
        var go = new GameObject("CrisisReward", parent, typeof(RectTransform));
        ((RectTransform)go.transform).Fill();
        var canvas = go.AddComponent<Canvas>();
        // A canvas nested under another takes its order from the parent unless overrideSorting is
        // set; without it the sortingOrder on the next line would have no effect and the window
        // could end up behind the dialogs.
        canvas.overrideSorting = true;
        canvas.sortingOrder = LobbyFrame.DialogSortingOrder + 5;
        var c = go.AddComponent<CrisisRewardCanvas>();
        var holder = Ui.Solid(canvas.transform, "Holder", new Color(0.01f, 0.02f, 0.08f, 0.75f), raycast: true);
        holder.RT().Fill();
        var rays = Ui.Image(holder.transform, "Rays", "Sprites/UI/Rays", new Color(1f, 0.75f, 0.3f, 0.25f));
        rays.RT().Place(Ui.Center, Ui.V(0, 30), Ui.V(1200, 1200));
        rays.gameObject.AddComponent<RotateAnimation>().rotationRate = new Vector3(0, 0, 10);
        var window = Ui.Panel(holder.transform, "Window");
        window.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(860, 620));
        window.gameObject.AddComponent<PopIn>();
        var w = window.transform;
        Ui.Text(w, "Title", "CRISIS REWARD", 56, Theme.Gold, style: FontStyle.Bold, outline: 4).RT().Place(Ui.Top, Ui.V(0, -28), Ui.V(800, 70));
        Ui.Text(w, "PlaceCaption", "Your place in the crisis ranking", 30, Theme.TextDim, style: FontStyle.Italic, outline: 2).RT().Place(Ui.Top, Ui.V(0, -104), Ui.V(800, 40));
        var medal = Ui.Image(w, "Medal", "Sprites/UI/Ranks/2");
        medal.RT().Place(Ui.Top, Ui.V(-70, -150), Ui.V(100, 100));
        c._placeText = Ui.Text(w, "Place", "", 72, Theme.Text, TextAnchor.MiddleLeft, FontStyle.Bold, 4);
        c._placeText.RT().Place(Ui.Top, Ui.V(60, -150), Ui.V(220, 100));
        c._rewardImage = Ui.Image(w, "Reward", "Sprites/Economy/epicInvocation");
        c._rewardImage.preserveAspect = true;
        c._rewardImage.RT().Place(Ui.Center, Ui.V(-60, -70), Ui.V(170, 170));
        c._amountText = Ui.Text(w, "Amount", "", 64, Theme.Gold, TextAnchor.MiddleLeft, FontStyle.Bold, 4);
        c._amountText.RT().Place(Ui.Center, Ui.V(110, -70), Ui.V(200, 90));
        // Both summon sprites are loaded here, so the component can switch the reward picture
        // without knowing paths. The picture starts as the epic one.
        c._normalSummon = Ui.Sprite("Sprites/Economy/invocation");
        c._epicSummon = Ui.Sprite("Sprites/Economy/epicInvocation");
        var ok = Ui.Button(w, "OkButton", "OK", ButtonStyle.Premium, c.Close, 44);
        ok.RT().Place(Ui.Bottom, Ui.V(0, 36), Ui.V(320, 100));
        ok.gameObject.AddComponent<UIButtonFeedback>();
        // Registered on the Holder, the object that is switched on and off, and not on the outer
        // object that stays active.
        BackTarget.On(holder.gameObject);
        holder.gameObject.SetActive(false);
        c._window = holder.gameObject;
        return c;
    }
}
