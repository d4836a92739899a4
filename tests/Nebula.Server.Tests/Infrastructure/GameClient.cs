/*
 * Talks to a running game server over HTTP as a player's client would, and builds the payloads
 * that go with it. Register creates an account through the portal, signs in with the secret it got
 * back, and returns a Player holding the HttpClient and session token. That Player passes both to
 * Send, which turns each response into a Reply, error statuses included, so tests can check
 * refusals without catching exceptions. Record makes the JSON save text and PushFields wraps it in
 * the form posted to update_user.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Nebula.Contracts;

namespace Nebula.Server.Tests.Infrastructure;

public sealed record Reply(HttpStatusCode Status, string Text)
{
    public int Code => (int)Status;
    public bool Ok => Code is >= 200 and < 300;
    public override string ToString() => $"{Code} {Text}";
}

/// <summary>A signed-in player talking to a running server, the way the game does: GET or form POST, text replies.</summary>
public sealed class Player(HttpClient http, long id, string nickname, string secret, string token)
{
    public long Id { get; } = id;
    public string Nickname { get; } = nickname;
    public string Secret { get; } = secret;
    /// <summary>
    /// Read anew for each request, so a value set here applies to the next Get or Post.
    /// </summary>
    public string Token { get; set; } = token;
    public string IdText => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public HttpClient Http => http;

    public Task<Reply> Get(string path) => GameClient.Send(http, HttpMethod.Get, path, Token, null);
    /// <summary>
    /// Called without fields, this still sends an empty form, because params yields an empty array;
    /// Get passes null and so sends no body.
    /// </summary>
    public Task<Reply> Post(string path, params (string, string)[] fields) => GameClient.Send(http, HttpMethod.Post, path, Token, fields);
}

public static class GameClient
{
    public static HttpClient NewHttp(string baseUrl) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
    {
        BaseAddress = new Uri(baseUrl + "/"),
        Timeout = TimeSpan.FromSeconds(60),
    };

    public static async Task<Reply> Send(HttpClient http, HttpMethod method, string path, string? token, (string, string)[]? fields)
    {
        // A path with a leading slash would resolve from the host root and drop any path in the
        // base address, so the slash is cut and both spellings work.
        using var req = new HttpRequestMessage(method, path.TrimStart('/'));
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (fields != null) req.Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
        using var res = await http.SendAsync(req);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>Registers and signs in through the portal, reading the replies with the shared client shapes.</summary>
    public static async Task<Player> Register(HttpClient http, string nickname)
    {
        var reg = await Send(http, HttpMethod.Post, "portal/register", null, [("nickname", nickname)]);
        Assert.True(reg.Ok, reg.ToString());
        var account = JsonSerializer.Deserialize<RegisteredAccountDto>(reg.Text)!;
        Assert.Equal(nickname, account.Nickname);
        var signIn = await Send(http, HttpMethod.Post, "portal/signin", null, [("id", account.Id), ("secret", account.Secret)]);
        Assert.True(signIn.Ok, signIn.ToString());
        var session = JsonSerializer.Deserialize<SessionDto>(signIn.Text)!;
        Assert.Equal(account.Id, session.Id);
        return new Player(http, long.Parse(account.Id, System.Globalization.CultureInfo.InvariantCulture), nickname, account.Secret, session.Token);
    }

    /// <summary>A minimal valid record for a player, padded with claimed codes to about <paramref name="bytes"/>.</summary>
    public static string Record(long quorviId, string userName, int gold = 0, int totalExperience = 0, int bytes = 0, string customName = "",
        string heroes = """{"characterIndexSO":1,"level":3,"stars":1}""", int saveCounter = 0)
    {
        // The object is left open here so that claimedCodes can be appended below. Names are
        // serialized, which escapes quotes, but heroes goes in as it is and must already be valid
        // JSON, with commas between several entries.
        var baseText = $$"""{"gold":{{gold}},"gems":100,"orangeGems":500,"matter":0,"DNA":250,"lastAfkRewardTime":"5248000000000000000","currentStage":1,"currentWorld":0,"unlockedCharacters":[true,true,true,true,false],"userLevel":1,"totalExperience":{{totalExperience}},"claimableCrisisBosses":[],"infiniteCategories":[0,0,0,0],"userName":{{JsonSerializer.Serialize(userName)}},"customName":{{JsonSerializer.Serialize(customName)}},"currentPromoCodes":[null,null,null],"QuorviID":{{quorviId}},"campaignInfo":false,"characters":[{{heroes}}],"crisisUsedChars":[{"creationIndex":0,"convertedDateTime":"5248000000000000000"}],"saveCounter":{{saveCounter}}""";
        var codes = new List<string>();
        // A full code takes 4003 characters: 4000 letters, two quotes and a comma. With 5000 left,
        // this adds codes of 4000 and 997 letters; with bytes at 0, left starts negative and the
        // list stays empty.
        for (var left = bytes - baseText.Length - 20; left > 0; left -= 4003) codes.Add("\"" + new string('x', Math.Clamp(left, 1, 4000)) + "\"");
        return baseText + ",\"claimedCodes\":[" + string.Join(',', codes) + "]}";
    }

    /// <summary>The update_user form; the points are the record's own totalExperience unless given.</summary>
    public static (string, string)[] PushFields(Player p, string record, int? points = null, string? customName = null) =>
    [
        ("username", p.Nickname), ("quorviid", p.IdText), ("currentuserdata", record),
        ("customname", customName ?? p.Nickname), ("totalpoints", (points ?? TotalExperience(record)).ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    /// <summary>
    /// Gives 0 for malformed JSON, a root that is not an object, a missing property or a number
    /// outside int, so tests can still build a form around a broken record.
    /// </summary>
    private static int TotalExperience(string record)
    {
        try
        {
            using var doc = JsonDocument.Parse(record);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("totalExperience", out var t) && t.TryGetInt32(out var n) ? n : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
