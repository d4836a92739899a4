using System.Text.Json;

namespace Nebula.Game.Economy;

/// <summary>What a reward gives; the names are also the last part of each icon's resource path.</summary>
public enum Reward
{
    gold = 0,
    matter = 1,
    gem = 2,
    DNA = 3,
    experience = 4,
    invocation = 5,
    auto = 6,
    character = 7,
    slot = 8,
    epicInvocation = 9,
    orangeGem = 10,
    bronzeSCoin = 11,
    silverSCoin = 12,
    goldSCoin = 13,
    diamondSCoin = 14,
}

public enum Tier
{
    S = 0,
    M = 1,
    L = 2,
    XL = 3,
    NONE = 4,
}

/// <summary>
/// A list of rewards in display order. This JSON form is what the server's custom reward, the stored
/// "CustomRewardData" and each promo-code reward hold.
/// </summary>
public sealed class RewardData
{
    public List<RewardElement> _rewards = new();
    public bool _newLevel;

    public RewardData() { }

    public RewardData(List<RewardElement> rewards, bool newLevel)
    {
        _rewards = rewards ?? new List<RewardElement>();
        _newLevel = newLevel;
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads the JSON form; null when the text is not a reward record (outside input never throws).</summary>
    public static RewardData? TryParse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var data = JsonSerializer.Deserialize<RewardData>(json, Options);
            if (data == null) return null;
            data._rewards ??= new List<RewardElement>();
            data._rewards.RemoveAll(r => r == null || !Enum.IsDefined(r._reward));
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
