using Nebula.Server.Hosting;
using Nebula.Server.Tests.Infrastructure;

namespace Nebula.Server.Tests;

/// <summary>
/// Behind a reverse proxy every request comes from the proxy's address: the per-address limits must count the client
/// that the proxy names, and only when the proxy is one the server was told to believe.
/// </summary>
public sealed class ProxyTests
{
    [Theory]
    // No proxy configured: the header is anybody's to write, so it is ignored and both come from one address.
    [InlineData("", "203.0.113.7", "198.51.100.9", 429)]
    // The loopback proxy is trusted: two clients, one account each.
    [InlineData("127.0.0.1", "203.0.113.7", "198.51.100.9", 200)]
    [InlineData("127.0.0.0/8", "203.0.113.7", "198.51.100.9", 200)]
    // The same client twice through the proxy.
    [InlineData("127.0.0.1", "203.0.113.7", "203.0.113.7", 429)]
    // A header from a sender that is not the trusted proxy counts as that sender.
    [InlineData("10.0.0.0/8", "203.0.113.7", "198.51.100.9", 429)]
    public async Task Registrations_are_counted_per_client_named_by_a_trusted_proxy(string proxies, string first, string second, int secondCode)
    {
        await using var place = new TestStorePlace(StoreKind.Sqlite);
        var o = place.Options();
        o.RegistrationsPerHour = 1;
        foreach (var p in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries)) o.TrustedProxies.Add(p);
        await using var server = await GameServerHost.StartAsync(o);
        using var http = GameClient.NewHttp(server.BaseUrl);

        async Task<int> Register(string forwardedFor, string nickname)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "portal/register")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("nickname", nickname)]),
            };
            req.Headers.Add("X-Forwarded-For", forwardedFor);
            using var res = await http.SendAsync(req);
            return (int)res.StatusCode;
        }

        Assert.Equal(200, await Register(first, "one"));
        Assert.Equal(secondCode, await Register(second, "two"));
    }
}
