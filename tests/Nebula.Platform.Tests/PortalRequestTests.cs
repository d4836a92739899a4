/*
 * Drives the sign-in and payment services over a fake web client that answers from a fixed table,
 * then checks the recorded requests for order, address, token, timeout and form fields. A stored
 * account lets sign-in run without a dialog, and the session token it yields is what the payment
 * service asks for afterwards. Frames are run by hand, so no real time or network is involved.
 */
using System.Text.Json;
using Nebula.Contracts;
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Platform.Portal;

namespace Nebula.Platform.Tests;

/// <summary>What the portal services put on the game's web client, request by request, with a token of the game's set.</summary>
public sealed class PortalRequestTests : IDisposable
{
    private const string Base = "http://portal.test";
    private readonly string _data = Directory.CreateTempSubdirectory("nebula-portal-req-").FullName;
    private readonly FakeHttp _http = new(Answer);

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Replies by path alone, whatever the method or fields. The log-out has no entry and gets the
    /// empty OK at the end.
    /// </summary>
    private static FakeReply Answer(HttpExchange e) => e.Path switch
    {
        "/portal/signin" => FakeReply.Ok(JsonSerializer.Serialize(new SessionDto("portal-tok", 0, "5", "Kit"))),
        "/portal/profile" => FakeReply.Ok(JsonSerializer.Serialize(new ProfileListDto([new ProfileDto("5", "Kit")]))),
        "/portal/payments" => FakeReply.Ok(JsonSerializer.Serialize(new PaymentListDto(
            [new PaymentDto("p1", PaymentStatus.Pending, "2026-01-01", "https://pay.test/p1", "5", "Pack1", 1950, 1)]))),
        _ => FakeReply.Ok(""),
    };

    /// <summary>One frame of the game: the client's pump, then the services'.</summary>
    private void Frame(ISignInService signIn, IPaymentService payments)
    {
        // The client goes first so that a reply it delivers can be handled by the services in the
        // same frame; the test counts on one frame to complete sign-in.
        _http.Pump();
        signIn.Pump();
        payments.Pump();
    }

    [Fact]
    public void EachRequestCarriesThePortalsOwnTokenOrNoneAndItsTimeout()
    {
        // The game server's token sits in the client's defaults; the portal must never send it.
        _http.DefaultHeaders["Authorization"] = "Bearer game-tok";
        new PortalAccountStore(_data).Save(new PortalAccount("5", "Kit", "s3cret"));
        // The trailing slash here, against none for the payments, checks that both forms join to
        // the same kind of address: a doubled slash would fail the prefix check at the end.
        var signIn = new PortalSignInService(_http, new PortalSignInOptions { BaseUrl = Base + "/", DataFolder = _data, Timeout = TimeSpan.FromSeconds(5) });
        var payments = new PortalPaymentService(_http, Base, () => signIn.SessionToken, dialog: null);

        signIn.Start();
        Frame(signIn, payments);
        Assert.Equal("portal-tok", signIn.SessionToken);
        ProfileAnswer? profile = null;
        signIn.RequestProfile(a => profile = a);
        PaymentCreated? created = null;
        payments.CreatePayment(new PaymentRequest("cb", "fin", "Gem Pack.", [new PaymentItem("Pack1", "Large pack", 1950, 1, "img", "desc")]),
            c => created = c);
        Frame(signIn, payments);
        // No frame follows, so the log-out request has to be recorded as soon as it is sent.
        signIn.LogOut();

        Assert.Equal(200, profile!.StatusCode);
        Assert.Equal("p1", Assert.Single(created!.Payments).Id);
        // Null in the third place means no Authorization was recorded: sign-in runs before there
        // is a portal token, and the game's default must not show up instead. The 5 seconds come
        // from the options above, while the payment service was given no timeout and uses its own
        // 10.
        Assert.Equal(new (string, string, string?, double)[]
        {
            ("POST", "/portal/signin", null, 5),
            ("GET", "/portal/profile", "Bearer portal-tok", 5),
            ("POST", "/portal/payments", "Bearer portal-tok", 10),
            ("POST", "/portal/logout", "Bearer portal-tok", 5),
        }, _http.Sent.Select(s => (s.Method, s.Path, s.Headers.GetValueOrDefault("Authorization"), s.Timeout.TotalSeconds)));
        Assert.All(_http.Sent, s => Assert.StartsWith(Base + "/portal/", s.Url));
        Assert.Equal(("5", "s3cret"), (_http.Sent[0].Field("id"), _http.Sent[0].Field("secret")));
        Assert.Equal(("Pack1", "1950", "1", "cb", "fin"), (_http.Sent[2].Field("itemId"), _http.Sent[2].Field("unitPrice"),
            _http.Sent[2].Field("quantity"), _http.Sent[2].Field("callbackUrl"), _http.Sent[2].Field("finishUrl")));
    }
}
