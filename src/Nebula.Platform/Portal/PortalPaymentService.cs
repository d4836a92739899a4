/*
 * Turns one purchase into two form posts: one to create the payment, one to settle the player's
 * choice. CreatePayment must be answered first, because its reply fills the table of created
 * payments that OpenPaymentView looks in. The dialog's choice then goes through Settle, and the
 * portal's reply, not the choice, decides the result. Replies are handled only inside Pump, so
 * without a call each frame no callback runs and an open view stays busy.
 */
using System.Globalization;
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;

namespace Nebula.Platform.Portal;

/// <summary>
/// Real-money payments through the portal stand-in's endpoints. A created payment is shown in the portal's payment
/// view; the player's choice is settled on the portal, and the game hears "succeeded" only when the portal says the
/// payment is settled as paid (a lost answer reports a failure, never a payment). Requests go through the game's web
/// client; <see cref="Pump"/> hands out the answers it has seen.
/// </summary>
public sealed class PortalPaymentService : IPaymentService
{
    private readonly PortalRequests _requests;
    /// <summary>
    /// Asked again for each request, so a payment made after a new sign-in carries the new token.
    /// </summary>
    private readonly Func<string?> _token;
    private readonly IPaymentDialog? _dialog;
    private readonly DevLog? _log;
    private readonly TimeSpan _timeout;
    /// <summary>
    /// Keyed by payment id; an entry lives from the creation reply until its settle attempt is
    /// answered, paid or not, so each payment gets one attempt.
    /// </summary>
    private readonly Dictionary<string, PaymentViewInfo> _created = new(StringComparer.Ordinal);
    private bool _viewOpen;

    public PortalPaymentService(IHttp http, string baseUrl, Func<string?> sessionToken, IPaymentDialog? dialog, DevLog? log = null,
        TimeSpan? timeout = null)
    {
        _requests = new PortalRequests(http, baseUrl);
        _token = sessionToken;
        _dialog = dialog;
        _log = log;
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public void CreatePayment(PaymentRequest request, Action<PaymentCreated> onCreated)
    {
        // The reply handler below builds every view from this single item, so other counts are
        // refused before anything is sent.
        if (request.Items.Count != 1) throw new ArgumentException("the portal takes one item per payment", nameof(request));
        var item = request.Items[0];
        var form = new List<KeyValuePair<string, string>>
        {
            new("itemId", item.ItemId),
            new("itemName", item.Name),
            new("unitPrice", item.UnitPrice.ToString(CultureInfo.InvariantCulture)),
            new("quantity", item.Quantity.ToString(CultureInfo.InvariantCulture)),
            new("message", request.Message),
            new("imageUrl", item.ImageUrl),
            new("description", item.Description),
            new("callbackUrl", request.CallbackUrl),
            new("finishUrl", request.FinishPageUrl),
        };
        // onCreated runs on failure too: with no reply it gets status 0 and an empty list.
        Send("/portal/payments", form, (status, body) =>
        {
            var payments = new List<PaymentInfo>();
            if (status is >= 200 and < 300 && TryRead<PaymentListDto>(body) is { Payments: { } list })
                foreach (var p in list)
                {
                    // A skipped id can leave the list empty under a 2xx status, so Succeeded alone
                    // does not promise a payment to open.
                    if (!IsPaymentId(p.Id)) continue;
                    payments.Add(new PaymentInfo(p.Id, p.Status, p.OrderedAt, p.TransactionUrl, p.UserId));
                    _created[p.Id] = new PaymentViewInfo(p.Id, item.Name, item.UnitPrice, item.Quantity, request.Message, item.Description);
                }
            onCreated(new PaymentCreated(status, payments));
        });
    }

    public void OpenPaymentView(PaymentInfo payment, Action<PaymentResult> onResult)
    {
        if (_dialog == null) throw new InvalidOperationException("no payment view in this build");
        // A null id becomes "", which is never a key because IsPaymentId rejects empty ids; a null
        // key would make the lookup itself throw.
        if (!_created.TryGetValue(payment.Id ?? "", out var view)) throw new InvalidOperationException("unknown payment");
        if (_viewOpen) throw new InvalidOperationException("a payment view is already open");
        _viewOpen = true;
        var answered = false;
        _dialog.Open(view, choice =>
        {
            // A second click while the first choice is in flight would otherwise post again and
            // run onResult twice.
            if (answered) return;
            answered = true;
            _dialog.ShowBusy();
            Settle(view, choice, result =>
            {
                // State is cleared before onResult, so the game may open another payment's view
                // from inside it, and an exception there cannot leave the view marked open.
                _viewOpen = false;
                _created.Remove(view.PaymentId);
                _dialog.Close();
                onResult(result);
            });
        });
    }

    public void Pump() => _requests.Deliver(e => _log?.Error($"payment answer handling failed: {e.GetType().Name}: {e.Message}", "portal"));

    private void Settle(PaymentViewInfo view, PaymentResultKind choice, Action<PaymentResult> done)
    {
        var wanted = choice switch
        {
            PaymentResultKind.Succeeded => PaymentStatus.Succeeded,
            PaymentResultKind.Failed => PaymentStatus.Failed,
            _ => PaymentStatus.Cancelled,
        };
        var path = "/portal/payments/" + Uri.EscapeDataString(view.PaymentId) + "/complete";
        Send(path, new[] { KeyValuePair.Create("result", wanted) }, (status, body) =>
        {
            // The id must match too. If the player cancels but a 409 reply says "succeeded" for
            // this id, the game hears Succeeded.
            var settled = TryRead<PaymentDto>(body);
            // 200: settled as asked; 409: it was settled before, and the portal says how.
            if ((status is >= 200 and < 300 || status == 409) && settled is { } dto && dto.Id == view.PaymentId)
            {
                done(new PaymentResult(KindOf(dto.Status), dto.Id, MessageOf(dto.Status)));
                return;
            }
            _log?.Warning($"the portal did not settle payment {view.PaymentId} (status {status})", "portal");
            done(new PaymentResult(PaymentResultKind.Failed, view.PaymentId,
                status == 0 ? "The portal could not be reached." : "The portal could not settle the payment."));
        });
    }

    /// <summary>
    /// The match is exact, so "pending" or an unknown status counts as Failed and never as paid.
    /// </summary>
    private static PaymentResultKind KindOf(string status) => status switch
    {
        PaymentStatus.Succeeded => PaymentResultKind.Succeeded,
        PaymentStatus.Cancelled => PaymentResultKind.Cancelled,
        _ => PaymentResultKind.Failed,
    };

    private static string MessageOf(string status) => status switch
    {
        PaymentStatus.Succeeded => "Payment completed.",
        PaymentStatus.Cancelled => "Payment cancelled.",
        PaymentStatus.Pending => "Payment not completed.",
        _ => "Payment declined.",
    };

    /// <summary>Payment ids go into a path: only plain letters and digits are taken from a reply.</summary>
    internal static bool IsPaymentId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 64 && id.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// A null or empty token becomes null, and the request then goes out without an Authorization
    /// header.
    /// </summary>
    private void Send(string path, IReadOnlyList<KeyValuePair<string, string>> form, Action<int, string> onDone) =>
        _requests.Post(path, form, _token() is { Length: > 0 } token ? token : null, _timeout, onDone);

    private static T? TryRead<T>(string body) where T : class
    {
        // An empty or non-JSON body gives null, which callers treat as no usable answer.
        try { return JsonSerializer.Deserialize<T>(body); }
        catch (JsonException) { return null; }
    }
}
