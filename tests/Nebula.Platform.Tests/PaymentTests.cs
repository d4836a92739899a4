/*
 * Runs the payment service against a real portal server on loopback, with a scripted view taking
 * the player's place, and compares what the callback reports with what the portal has stored. The
 * server is shared through the class fixture, while the constructor signs in a new session for
 * each test before building the service. A test starts a call with a callback that captures the
 * result, then loops in Pump until that result is set. The service under test has its own web
 * client, so a test can cut its wire while sign-in keeps working.
 */
using System.Net;
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;
using Nebula.Platform;
using Nebula.Platform.Portal;

namespace Nebula.Platform.Tests;

/// <summary>Stands in for the game's payment view: the test picks the player's choice.</summary>
public sealed class ScriptedPaymentView : IPaymentDialog
{
    public PaymentViewInfo? Shown;
    /// <summary>
    /// Kept after Close, so a test can call it again to play a second tap on the same view.
    /// </summary>
    public Action<PaymentResultKind>? Choose;
    public int Busy, Closed;

    public void Open(PaymentViewInfo view, Action<PaymentResultKind> onChoice) { Shown = view; Choose = onChoice; }
    public void ShowBusy() => Busy++;
    public void Close() => Closed++;
}

/// <summary>Lets requests through until told to drop the ones to a path.</summary>
public sealed class DroppingHandler : DelegatingHandler
{
    /// <summary>
    /// Null drops nothing. A test sets it midway, once the requests it still needs have gone
    /// through.
    /// </summary>
    public string? DropPathEnding;
    public DroppingHandler() : base(new SocketsHttpHandler()) { }

    /// <summary>
    /// The throw takes the place of the send, so a dropped request never reaches the server. With
    /// "/complete" set, /portal/payments/{id}/complete is dropped while /portal/payments still
    /// passes.
    /// </summary>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
        DropPathEnding != null && request.RequestUri!.AbsolutePath.EndsWith(DropPathEnding, StringComparison.Ordinal)
            ? throw new HttpRequestException("connection reset")
            : base.SendAsync(request, ct);
}

public sealed class PaymentTests : IClassFixture<PortalServer>, IDisposable
{
    private readonly PortalServer _server;
    private readonly string _data = Directory.CreateTempSubdirectory("nebula-pay-").FullName;
    private readonly DroppingHandler _wire = new();
    private readonly HttpClientHttp _http = new();
    private readonly HttpClientHttp _paymentHttp;
    private readonly ScriptedPaymentView _view = new();
    private readonly PortalSignInService _signIn;
    private readonly PortalPaymentService _payments;

    /// <summary>
    /// The session must exist before a payment is created, so sign-in is pumped to its end here.
    /// The token is handed over as a function, which lets the service read the current one when it
    /// needs it.
    /// </summary>
    public PaymentTests(PortalServer server)
    {
        _server = server;
        _signIn = new PortalSignInService(_http, new PortalSignInOptions { BaseUrl = server.BaseUrl, DataFolder = _data, Log = new DevLog { WriteToConsole = false } },
            new AutoNickname("Buyer"));
        _signIn.Start();
        Assert.True(Pump(() => _signIn.SessionToken != null));
        // The payments' requests cross a wire the test can cut.
        _paymentHttp = new HttpClientHttp(_wire);
        _payments = new PortalPaymentService(_paymentHttp, server.BaseUrl, () => _signIn.SessionToken, _view);
    }

    public void Dispose()
    {
        _paymentHttp.Dispose();
        _http.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// Submits the nickname from inside Open, so Start needs no player. An error throws with its
    /// message, which names the cause instead of leaving the wait to run out.
    /// </summary>
    private sealed class AutoNickname(string name) : ISignInDialog
    {
        public void Open(Action<string> onSubmit) => onSubmit(name);
        public void ShowError(string message) => throw new InvalidOperationException(message);
        public void ShowBusy() { }
        public void Close() { }
    }

    /// <summary>
    /// Gives up with false after ten seconds, so callers assert the result. The clients are pumped
    /// before the services that use them.
    /// </summary>
    private bool Pump(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            _http.Pump();
            // Still null during the constructor's own wait for the session, as is the payment
            // service below, hence the null checks.
            _paymentHttp?.Pump();
            _signIn.Pump();
            _payments?.Pump();
            Thread.Sleep(2);
        }
        return true;
    }

    private static PaymentRequest Pack1 => new("https://pay.example/callback", "https://pay.example/finish", "Gem Pack. 2500 gems.",
        new[] { new PaymentItem("Pack1", "Large pack", 1950, 1, "https://img.example/pack1.png", "A package full of shiny gems") });

    /// <summary>
    /// Asserts that exactly one payment comes back for the one item sent; on failure the assertion
    /// shows the status code.
    /// </summary>
    private PaymentInfo Create()
    {
        PaymentCreated? created = null;
        _payments.CreatePayment(Pack1, c => created = c);
        Assert.True(Pump(() => created != null));
        Assert.True(created!.Succeeded, created.StatusCode.ToString());
        return Assert.Single(created.Payments);
    }

    /// <summary>
    /// Asks the portal through a client of its own, past the service and the wire a test may have
    /// cut, so it reads the stored status and not the service's view of it.
    /// </summary>
    private string PortalStatus(string id)
    {
        using var http = new HttpClient();
        using var req = new HttpRequestMessage(HttpMethod.Get, $"{_server.BaseUrl}/portal/payments/{id}");
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _signIn.SessionToken);
        using var res = http.Send(req);
        return JsonSerializer.Deserialize<PaymentDto>(res.Content.ReadAsStringAsync().GetAwaiter().GetResult())!.Status;
    }

    [Fact]
    public void ACreatedPaymentShowsItsItemInTheView()
    {
        var p = Create();
        Assert.Equal(PaymentStatus.Pending, p.Status);
        Assert.False(string.IsNullOrEmpty(p.TransactionUrl));

        _payments.OpenPaymentView(p, _ => { });
        Assert.Equal(("Large pack", 1950, 1, "Gem Pack. 2500 gems."), (_view.Shown!.ItemName, _view.Shown.UnitPrice, _view.Shown.Quantity, _view.Shown.Message));
        // The first view is still waiting for a choice, so a second one is refused.
        Assert.Throws<InvalidOperationException>(() => _payments.OpenPaymentView(p, _ => { }));
    }

    /// <summary>
    /// The portal is read once the callback has fired, so the settlement must have been stored by
    /// then. Pending there would fail the case.
    /// </summary>
    [Theory]
    [InlineData(PaymentResultKind.Succeeded, PaymentStatus.Succeeded)]
    [InlineData(PaymentResultKind.Failed, PaymentStatus.Failed)]
    [InlineData(PaymentResultKind.Cancelled, PaymentStatus.Cancelled)]
    public void TheChoiceIsSettledOnThePortalBeforeTheGameHearsIt(PaymentResultKind choice, string settled)
    {
        var p = Create();
        PaymentResult? result = null;
        _payments.OpenPaymentView(p, r => result = r);

        _view.Choose!(choice);
        _view.Choose!(PaymentResultKind.Succeeded); // a second tap changes nothing
        Assert.True(Pump(() => result != null));

        Assert.Equal(choice, result!.Kind);
        Assert.Equal(p.Id, result.Value);
        Assert.Equal(settled, PortalStatus(p.Id));
        // Two taps still give one busy state and one close. In the Succeeded case these counts are
        // what would reveal a repeat, since both taps carry the same choice.
        Assert.Equal((1, 1), (_view.Busy, _view.Closed));
    }

    [Fact]
    public void APaymentSettledElsewhereIsReportedAsThePortalHasIt()
    {
        var p = Create();
        PaymentResult? result = null;
        _payments.OpenPaymentView(p, r => result = r);
        // Settles the payment as succeeded behind the service's back, with the same session but
        // another client.
        using (var http = new HttpClient())
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, $"{_server.BaseUrl}/portal/payments/{p.Id}/complete")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("result", PaymentStatus.Succeeded)]),
            };
            req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _signIn.SessionToken);
            Assert.True(http.Send(req).IsSuccessStatusCode);
        }

        // The player's choice now contradicts the portal, so the kind reported shows which of the
        // two wins.
        _view.Choose!(PaymentResultKind.Cancelled);
        Assert.True(Pump(() => result != null));

        Assert.Equal(PaymentResultKind.Succeeded, result!.Kind);
    }

    [Fact]
    public void APaymentWhoseSettlementIsLostIsReportedAsFailed()
    {
        var p = Create();
        PaymentResult? result = null;
        _payments.OpenPaymentView(p, r => result = r);
        // Set after Create, so the payment exists on the portal and just its settlement is lost.
        _wire.DropPathEnding = "/complete";

        _view.Choose!(PaymentResultKind.Succeeded);
        Assert.True(Pump(() => result != null));

        Assert.Equal(PaymentResultKind.Failed, result!.Kind);
        // The request was dropped before it was sent, so the portal still has the payment open
        // although the game was told it failed.
        Assert.Equal(PaymentStatus.Pending, PortalStatus(p.Id));
    }

    [Fact]
    public void WithoutASessionNoPaymentIsCreated()
    {
        var anonymous = new PortalPaymentService(_http, _server.BaseUrl, () => null, _view);
        PaymentCreated? created = null;
        anonymous.CreatePayment(Pack1, c => created = c);
        // Pump drives the service from the constructor, not this one, so the loop is written out
        // here. If time runs out, created is still null and the next check fails.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (created == null && DateTime.UtcNow < end) { _http.Pump(); anonymous.Pump(); Thread.Sleep(2); }

        Assert.Equal((int)HttpStatusCode.Unauthorized, created!.StatusCode);
        Assert.Empty(created.Payments);
    }
}
