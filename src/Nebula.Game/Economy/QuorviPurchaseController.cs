using System.Collections;
using System.Globalization;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Platform;

namespace Nebula.Game.Economy;

/// <summary>
/// Turns a shop item into a portal payment, opens the portal's payment view, logs a paid purchase on the game
/// server and tells the shop the result: 1 paid, 0 failed or cancelled. It grants nothing itself. Every way a
/// payment can end (a refused creation, a closed view, a portal that does not answer) reaches the shop, so the
/// shop never waits forever.
/// </summary>
public sealed class QuorviPurchaseController : Behaviour
{
    public const string SandboxKey = "Sandbox";
    public const string CallbackUrlKey = "PaymentCallbackUrl";
    public const string SandboxCallbackUrlKey = "SandboxPaymentCallbackUrl";
    public const string FinishUrlKey = "PaymentFinishUrl";
    public const string ShopImageUrlKey = "ShopImageBaseUrl";
    public const string Description = "A package full of shiny gems";

    internal ShopController? _shopController;
    internal string futureURL = "";
    internal PaymentInfo? currentPayment;
    internal int _lastPrice;

    private sealed class State
    {
        /// <summary>Developer builds honour the "Sandbox" setting; a normal build never skips the purchase log.</summary>
#if DEBUG
        public bool SandboxAllowed = true;
#else
        public bool SandboxAllowed;
#endif
        /// <summary>Payments already reported as paid in this run: a second report of one grants nothing.</summary>
        public readonly HashSet<string> Paid = new(StringComparer.Ordinal);
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    /// <summary>Whether the "Sandbox" setting is read at all (developer builds; tests pin it).</summary>
    public static bool SandboxAllowed
    {
        get => SSlot.Value.SandboxAllowed;
        set => SSlot.Value.SandboxAllowed = value;
    }

    /// <summary>Sandbox mode: a developer build with "Sandbox" = 1.</summary>
    public static bool Sandbox => SandboxAllowed && PlayerPrefs.GetInt(SandboxKey, 0) == 1;

    private static DevLog Log => GameContext.Current.Log;

    /// <summary>The portal's item id: the type's name and the index ("Gem3", "Pack1").</summary>
    public static string ItemId(ShopItem item) => item.Type + item.ItemIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Gem Pack. " with the total and " gems." (packs use the same words).</summary>
    public static string Message(ShopItem item) => "Gem Pack. " + item.GetTotalReward().ToString(CultureInfo.InvariantCulture) + " gems.";

    /// <summary>The request sent to the portal for an item.</summary>
    public static PaymentRequest BuildRequest(ShopItem item)
    {
        var server = ServerApi.BaseUrl;
        var callback = Sandbox
            ? PlayerPrefs.GetString(SandboxCallbackUrlKey, server + "/portal/sandbox-callback")
            : PlayerPrefs.GetString(CallbackUrlKey, server + "/portal/callback");
        var finish = PlayerPrefs.GetString(FinishUrlKey, server + "/portal/finished");
        var images = PlayerPrefs.GetString(ShopImageUrlKey, server + "/shop/");
        var payment = new PaymentItem(ItemId(item), item.Name, item.Price, 1, images + item.WebItemName + ".png", Description);
        return new PaymentRequest(callback, finish, Message(item), new[] { payment });
    }

    public void RequestPayment(ShopItem item)
    {
        _lastPrice = item.Price;
        var payments = GamePlatform.Payments;
        if (payments == null)
        {
            Log.Error("Errorcito: no portal payments in this run", "shop");
            Tell(0);
            return;
        }
        try
        {
            payments.CreatePayment(BuildRequest(item), OnCreated);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error("Errorcito: " + e.Message, "shop");
            Tell(0);
        }
    }

    private void OnCreated(PaymentCreated reply)
    {
        Log.Info("Payments: " + reply.Payments.Count.ToString(CultureInfo.InvariantCulture), "shop");
        if (!reply.Succeeded || reply.Payments.Count == 0)
        {
            Log.Error("Payment not created (status " + reply.StatusCode.ToString(CultureInfo.InvariantCulture) + ")", "shop");
            Tell(0);
            return;
        }
        var p = reply.Payments[0];
        currentPayment = p;
        Log.Info("Payment ID: " + p.Id, "shop");
        Log.Info("Status: " + p.Status, "shop");
        Log.Info("Ordered Date and time: " + p.OrderedAt, "shop");
        Log.Info("Response: " + p.TransactionUrl, "shop");
        Log.Info("USER " + p.UserId, "shop");
        futureURL = p.TransactionUrl;
        Log.Info("Solicitud de pago completada, mostramos URL " + futureURL, "shop");
        try
        {
            GamePlatform.Payments!.OpenPaymentView(p, OnResult);
        }
        catch (InvalidOperationException)
        {
            Log.Error("Error al pedir el pago: " + reply.StatusCode.ToString(CultureInfo.InvariantCulture), "shop");
            Tell(0);
        }
    }

    private void OnResult(PaymentResult result)
    {
        Log.Info("Event: " + result.Kind, "shop");
        Log.Info("Result: " + result.Value, "shop");
        Log.Info("Message: " + result.Message, "shop");
        switch (result.Kind)
        {
            case PaymentResultKind.Succeeded:
                // The portal reports "succeeded" only once it has settled the payment; its id is granted once.
                var id = currentPayment?.Id ?? result.Value;
                if (!SSlot.Value.Paid.Add(id))
                {
                    Log.Warning("Payment " + id + " was already granted", "shop");
                    Tell(0);
                    return;
                }
                if (Sandbox) Tell(1);
                else StartCoroutine(CrRequestAddPurchase(id));
                break;
            case PaymentResultKind.Failed:
                Tell(0);
                Log.Info("Error during purchase", "shop");
                break;
            case PaymentResultKind.Cancelled:
                Tell(0);
                Log.Info("User cancelled the purhcase", "shop");
                break;
        }
    }

    private IEnumerator CrRequestAddPurchase(string paymentId)
    {
        var op = ServerApi.AddPurchase(SaveDataController.GetSaveData().QuorviID, _lastPrice, paymentId);
        yield return op;
        if (op.Succeeded) Log.Info("Form upload complete!", "shop");
        else Log.Error(op.Error ?? "purchase log failed", "shop");
        // The portal has settled the payment: it is granted even when the log did not reach the server.
        Tell(1);
    }

    private void Tell(int code)
    {
        if (_shopController != null) _shopController.PurchaseCallBack(code);
    }
}
