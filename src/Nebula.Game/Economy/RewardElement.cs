using System.Text.Json.Serialization;

namespace Nebula.Game.Economy;

/// <summary>One reward: a kind with an amount or a tier. Its JSON form uses the member names as they are, enums as integers.</summary>
public sealed class RewardElement
{
    [JsonConverter(typeof(JsonNumberEnumConverter<Reward>))]
    public Reward _reward;
    public int _amount;
    [JsonConverter(typeof(JsonNumberEnumConverter<Tier>))]
    public Tier _tier;

    public RewardElement() { }

    public RewardElement(Reward reward, int amount)
    {
        _reward = reward;
        _amount = amount;
    }

    public RewardElement(Reward reward, Tier tier)
    {
        _reward = reward;
        _tier = tier;
    }
}
