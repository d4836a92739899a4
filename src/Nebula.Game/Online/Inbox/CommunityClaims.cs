using System.Collections;
using System.Globalization;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Game.Data;

namespace Nebula.Game.Online.Inbox;

/// <summary>
/// The community rewards this device has granted but the server has not yet acknowledged. Until it has, the boot
/// does not offer such a reward again (it was already paid) and sends the claim again instead, so a claim lost on
/// the way can neither grant a reward twice nor leave the server offering it for ever.
/// </summary>
public static class CommunityClaims
{
    public const string PendingKey = "CommunityClaimsPending";
    public const string IdField = "_id";

    /// <summary>The ids waiting for the server's acknowledgement.</summary>
    public static IReadOnlyList<long> Pending()
    {
        var list = new List<long>();
        foreach (var part in PlayerPrefs.GetString(PendingKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 && !list.Contains(id)) list.Add(id);
        return list;
    }

    public static bool IsPending(long id) => Pending().Contains(id);

    public static void Remember(long id)
    {
        var list = Pending().ToList();
        if (list.Contains(id)) return;
        list.Add(id);
        Store(list);
    }

    public static void Forget(long id) => Store(Pending().Where(p => p != id).ToList());

    private static void Store(List<long> ids)
    {
        if (ids.Count == 0) PlayerPrefs.DeleteKey(PendingKey);
        else PlayerPrefs.SetString(PendingKey, string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>The server's id of a prepared reward ("_id" in its record), or null when it has none.</summary>
    public static long? IdOf(string? rewardJson)
    {
        if (string.IsNullOrWhiteSpace(rewardJson)) return null;
        try
        {
            using var doc = JsonDocument.Parse(rewardJson);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(IdField, out var id)
                && id.ValueKind == JsonValueKind.Number && id.TryGetInt64(out var v) && v > 0) return v;
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>Sends the claim of one reward; true once the server has answered it (either way, it is then known there).</summary>
    public static IEnumerator CrClaim(long id, Action<bool>? done = null)
    {
        var d = SaveDataController.GetSaveData();
        var op = ServerApi.ClaimReward(d.QuorviID, d.userName, id);
        yield return op;
        var acknowledged = op.Succeeded;
        if (acknowledged) Forget(id);
        else Debug.LogWarning($"Community reward {id.ToString(CultureInfo.InvariantCulture)}: claim not acknowledged; sent again at the next start");
        done?.Invoke(acknowledged);
    }

    /// <summary>Sends again every claim still waiting (at boot, and before a log-out).</summary>
    public static IEnumerator CrSendPending()
    {
        foreach (var id in Pending()) yield return CrClaim(id);
    }
}
