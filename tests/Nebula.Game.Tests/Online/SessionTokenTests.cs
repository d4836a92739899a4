/*
 * Checks which requests carry the session token. The constructor sets the base address and the
 * token on the static ServerApi, and FakeHttp records each request so that its headers can be
 * read.
 */
using Nebula.Engine;
using Nebula.Engine.Testing;
using Nebula.Game.Online;

namespace Nebula.Game.Tests.Online;

public sealed class SessionTokenTests : IDisposable
{
    private readonly FakeHttp _http = new(_ => FakeReply.Ok(""));
    private readonly GameContext _context;

    public SessionTokenTests()
    {
        _context = GameContext.Create(new GameContextOptions { Http = _http, InMemorySettings = true, LogToConsole = false, ContentRoots = Array.Empty<string>() });
        ServerApi.BaseUrl = "http://server:5080/";
        ServerApi.SetSessionToken("tok");
    }

    public void Dispose() => _context.Close();

    /// <summary>
    /// Scheme, host and port must all match the base address. SERVER passes because host names
    /// ignore case; https, port 5081 and server.example, which only begins with the same name, do
    /// not.
    /// </summary>
    [Theory]
    [InlineData("http://server:5080/KVR/getuser", true)]
    [InlineData("http://SERVER:5080/time.php", true)]
    [InlineData("http://cdn.example/shop/gems.png", false)]
    [InlineData("https://server:5080/KVR/getuser", false)]
    [InlineData("http://server:5081/KVR/getuser", false)]
    [InlineData("http://server.example:5080/KVR/getuser", false)]
    public void TheTokenGoesToTheGameServerOnly(string url, bool carriesToken)
    {
        _http.Get(url);
        var sent = Assert.Single(_http.Sent);
        Assert.Equal(carriesToken, sent.Headers.TryGetValue("Authorization", out var v) && v == "Bearer tok");
    }

    [Fact]
    public void ClearingTheTokenStopsSendingIt()
    {
        // Null takes the token away, so even a call to the game server itself goes out without the
        // header.
        ServerApi.SetSessionToken(null);
        ServerApi.GetUser(1);
        Assert.False(Assert.Single(_http.Sent).Headers.ContainsKey("Authorization"));
    }
}
