/*
 * Builds the payment view from code on a canvas of its own and reports what the player chose
 * through the callback given to Open. A choice neither closes the view nor locks it: the caller
 * answers with ShowBusy while the payment is being settled and with Close when it is done. The
 * widget fields are set only while a view is open, so ShowBusy and Close do nothing without one.
 */
using System.Globalization;
using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Scenes;
using Nebula.Platform;
using Nebula.Platform.Portal;

namespace Nebula.Game.Online;

/// <summary>The portal's payment view over the shop: the item and its price, and pay, decline or cancel.</summary>
public sealed class PortalPaymentDialog : IPaymentDialog
{
    public const string RootName = "PortalPayment";
    public const int SortingOrder = 20000;

    private GameObject? _root;
    private Button? _pay, _decline, _cancel;
    private Text? _status;

    public void Open(PaymentViewInfo view, Action<PaymentResultKind> onChoice)
    {
        // A view still open is destroyed first, so the fields refer to one view only.
        Close();
        var canvas = Ui.Canvas(RootName, SortingOrder);
        _root = canvas.gameObject;
        // A scene change does not remove the view; it stays until Close.
        EngineObject.DontDestroyOnLoad(_root);
        // The back key closes the view as its Cancel does.
        Shell.Lobby.BackTarget.On(_root, () => onChoice(PaymentResultKind.Cancelled));
        // The dimmed layer takes the taps, so the shop underneath can't be pressed while the view
        // is open.
        var dim = Ui.Solid(canvas.transform, "Dim", new Color(0, 0, 0, 0.7f), raycast: true);
        ((RectTransform)dim.transform).Fill();
        var panel = Ui.Panel(canvas.transform, "Panel");
        panel.RT().Place(Ui.Center, Ui.V(0, 0), Ui.V(1000, 600));
        Ui.Text(panel.transform, "Title", "Nebula Portal", 54, Theme.Cyan, style: FontStyle.Bold, outline: 3)
            .RT().Place(Ui.Top, Ui.V(0, -36), Ui.V(920, 80));
        Ui.Text(panel.transform, "Item", view.ItemName, 44, Theme.Text, style: FontStyle.Bold).RT().Place(Ui.Top, Ui.V(0, -130), Ui.V(920, 60));
        Ui.Text(panel.transform, "Message", view.Message, 32, Theme.TextDim).RT().Place(Ui.Top, Ui.V(0, -200), Ui.V(920, 50));
        // Widened to long before multiplying, so a large price times quantity can't overflow an
        // int. A quantity below 1 counts as 1: a unit price of 500 shows 500 for quantity 0 and
        // 1500 for quantity 3.
        var total = (long)view.UnitPrice * Math.Max(1, view.Quantity);
        Ui.Text(panel.transform, "Price", "Price: " + total.ToString(CultureInfo.InvariantCulture), 40, Theme.Gold, style: FontStyle.Bold)
            .RT().Place(Ui.Center, Ui.V(0, -10), Ui.V(920, 60));
        _status = Ui.Text(panel.transform, "Status", "", 30, Theme.TextDim);
        _status.RT().Place(Ui.Center, Ui.V(0, -80), Ui.V(920, 44));
        _pay = Ui.Button(panel.transform, "Pay", "Pay", ButtonStyle.Premium, () => onChoice(PaymentResultKind.Succeeded));
        _pay.RT().Place(Ui.Bottom, Ui.V(-320, 40), Ui.V(280, 100));
        _decline = Ui.Button(panel.transform, "Decline", "Decline", ButtonStyle.Danger, () => onChoice(PaymentResultKind.Failed));
        _decline.RT().Place(Ui.Bottom, Ui.V(0, 40), Ui.V(280, 100));
        _cancel = Ui.Button(panel.transform, "Cancel", "Cancel", ButtonStyle.Primary, () => onChoice(PaymentResultKind.Cancelled));
        _cancel.RT().Place(Ui.Bottom, Ui.V(320, 40), Ui.V(280, 100));
    }

    public void ShowBusy()
    {
        if (_status != null) _status.text = "Please wait...";
        foreach (var b in new[] { _pay, _decline, _cancel })
            if (b != null) b.interactable = false;
    }

    public void Close()
    {
        if (_root != null) EngineObject.Destroy(_root);
        _root = null;
        _pay = _decline = _cancel = null;
        _status = null;
    }
}
