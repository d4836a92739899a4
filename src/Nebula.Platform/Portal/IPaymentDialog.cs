namespace Nebula.Platform.Portal;

/// <summary>What the portal's payment view shows: the item, its price and the message of the payment.</summary>
public sealed record PaymentViewInfo(string PaymentId, string ItemName, int UnitPrice, int Quantity, string Message, string Description);

/// <summary>
/// The portal's payment view inside the game window. The player pays, declines or cancels; the service settles the
/// payment on the portal and only then reports the result to the game.
/// </summary>
public interface IPaymentDialog
{
    void Open(PaymentViewInfo view, Action<PaymentResultKind> onChoice);

    /// <summary>The choice is on its way to the portal: no more input.</summary>
    void ShowBusy();

    void Close();
}
