using System.Globalization;
using Nebula.Engine;

namespace Nebula.Game.Online;

/// <summary>
/// The game server's endpoints as typed calls over the context's web client. Every request carries the session
/// token through the client's default headers and has a timeout, so a silent server never holds a routine forever.
/// </summary>
public static class ServerApi
{
    private sealed class State
    {
        public string BaseUrl = "";
        public TimeSpan Timeout = TimeSpan.FromSeconds(5);
    }

    private static readonly ContextStatic<State> SSlot = new(static () => new State());

    private static State S => SSlot.Value;

    /// <summary>The game server's base URL (a setting); the clock lies directly below it, the rest under "/KVR/".</summary>
    public static string BaseUrl
    {
        get => S.BaseUrl;
        set
        {
            S.BaseUrl = (value ?? "").TrimEnd('/');
            ScopeHeaders();
        }
    }

    public static TimeSpan Timeout
    {
        get => S.Timeout;
        set => S.Timeout = value;
    }

    /// <summary>Sets (or clears, with null) the session token sent as "Authorization: Bearer", to the game server only.</summary>
    public static void SetSessionToken(string? token)
    {
        var headers = GameContext.Current.Http.DefaultHeaders;
        if (string.IsNullOrEmpty(token)) headers.Remove("Authorization");
        else headers["Authorization"] = "Bearer " + token;
        ScopeHeaders();
    }

    // Shop pictures and other pages come through the same client: the token must not go with them.
    private static void ScopeHeaders()
    {
        if (GameContext.CurrentOrNull?.Http is HttpBase http) http.DefaultHeadersOrigin = S.BaseUrl;
    }

    private static IHttp Http => GameContext.Current.Http;
    private static string Url(string path) => BaseUrl + path;
    private static string D(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static HttpOperation Get(string path) => Http.Get(Url(path), Timeout);

    private static HttpOperation Post(string path, params (string key, string value)[] fields) =>
        Http.PostForm(Url(path), fields.Select(f => KeyValuePair.Create(f.key, f.value ?? "")).ToList(), Timeout);

    public static HttpOperation GetTime() => Get("/time.php");
    public static HttpOperation GetVersion() => Get("/KVR/get_version.php");
    public static HttpOperation GetEnemyLevels() => Get("/KVR/getenemylevels.php");
    public static HttpOperation GetRewards(int quorviId, string username) =>
        Post("/KVR/get_rewards.php", ("QuorviID", D(quorviId)), ("Username", username));
    public static HttpOperation GetEvents() => Get("/KVR/getevents.php");
    public static HttpOperation GetUser(int quorviId) => Post("/KVR/getuser", ("quorviid", D(quorviId)));
    public static HttpOperation UpdateUser(string username, int quorviId, string recordJson, string customName, int totalPoints) =>
        Post("/KVR/update_user", ("username", username), ("quorviid", D(quorviId)), ("currentuserdata", recordJson),
            ("customname", customName), ("totalpoints", D(totalPoints)));
    public static HttpOperation GetUserRanking(string username) => Post("/KVR/get_user_ranking.php", ("username", username));
    public static HttpOperation GetAllUsers() => Get("/KVR/get_all_users.php");
    public static HttpOperation GetCurrentCrisis() => Get("/KVR/get_current_crisis.php");
    public static HttpOperation GetCrisisRanking(int quorviId, int bossPrimaryId) =>
        Post("/KVR/get_crisis_ranking.php", ("QuorviID", D(quorviId)), ("BossPrimaryID", D(bossPrimaryId)));
    public static HttpOperation GetMyRanking(int quorviId, int bossPrimaryId) =>
        Post("/KVR/get_my_ranking.php", ("QuorviID", D(quorviId)), ("BossPrimaryID", D(bossPrimaryId)));
    public static HttpOperation GetFullCrisisRanking(int bossPrimaryId) =>
        Post("/KVR/get_full_crisis_ranking.php", ("BossPrimaryID", D(bossPrimaryId)));
    public static HttpOperation AddCrisisAttack(int quorviId, int bossPrimaryId, long causedDamage) =>
        Post("/KVR/add_crisis_attack.php", ("quorviID", D(quorviId)), ("bossPrimaryID", D(bossPrimaryId)), ("causedDamage", D(causedDamage)));
    /// <summary>The same with the attack's id, so an attack sent again after a lost reply counts once.</summary>
    public static HttpOperation AddCrisisAttack(int quorviId, int bossPrimaryId, long causedDamage, string attackId) =>
        Post("/KVR/add_crisis_attack.php", ("quorviID", D(quorviId)), ("bossPrimaryID", D(bossPrimaryId)), ("causedDamage", D(causedDamage)),
            ("attackID", attackId));
    public static HttpOperation GetInbox() => Get("/KVR/get_inbox.php");
    public static HttpOperation ClaimReward(int quorviId, string username) =>
        Post("/KVR/claim_reward.php", ("QuorviID", D(quorviId)), ("Username", username));
    /// <summary>Logs a paid purchase; the portal's payment id lets the server log each payment once.</summary>
    public static HttpOperation AddPurchase(int quorviId, int goldAmount, string paymentId) =>
        Post("/KVR/addpurchase.php", ("userQuorviID", D(quorviId)), ("goldAmount", D(goldAmount)), ("paymentId", paymentId));
    /// <summary>The claim of one named community reward; the server keeps it once, so sending it again is harmless.</summary>
    public static HttpOperation ClaimReward(int quorviId, string username, long rewardId) =>
        Post("/KVR/claim_reward.php", ("QuorviID", D(quorviId)), ("Username", username), ("RewardID", D(rewardId)));
    /// <summary>A promo code's claim: "OK" the first time for this player, "CLAIMED" after, "NONE" for a code not offered.</summary>
    public static HttpOperation ClaimCode(int quorviId, string code) =>
        Post("/KVR/claim_code.php", ("QuorviID", D(quorviId)), ("Code", code));
}
