namespace Nebula.Platform;

/// <summary>Real-money payments through the portal: create a payment, open its payment view, hear the result.</summary>
public interface IPaymentService
{
    /// <summary>Creates a payment; <paramref name="onCreated"/> runs later on the main thread with the web status and the created payments.</summary>
    void CreatePayment(PaymentRequest request, Action<PaymentCreated> onCreated);

    /// <summary>Opens the payment view for a created payment; <paramref name="onResult"/> runs once on the main thread when the player finishes.</summary>
    void OpenPaymentView(PaymentInfo payment, Action<PaymentResult> onResult);

    /// <summary>Delivers finished answers; called once per frame on the main thread.</summary>
    void Pump();
}

public sealed record PaymentItem(string ItemId, string Name, int UnitPrice, int Quantity, string ImageUrl, string Description);

public sealed record PaymentRequest(string CallbackUrl, string FinishPageUrl, string Message, IReadOnlyList<PaymentItem> Items);

/// <summary>One created payment as the portal reports it.</summary>
public sealed record PaymentInfo(string Id, string Status, string OrderedAt, string TransactionUrl, string UserId);

public sealed record PaymentCreated(int StatusCode, IReadOnlyList<PaymentInfo> Payments)
{
    public bool Succeeded => StatusCode is >= 200 and < 300;
}

public enum PaymentResultKind { Succeeded, Failed, Cancelled }

public sealed record PaymentResult(PaymentResultKind Kind, string Value, string Message);
