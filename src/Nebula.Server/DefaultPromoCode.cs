using System.Text.Json.Serialization;

namespace Nebula.Server;

public sealed class DefaultPromoCode
{
    public string Code { get; set; } = "";
    /// <summary>RewardData JSON; a JSON object in the file is taken as it stands.</summary>
    [JsonConverter(typeof(RawJsonTextConverter))]
    public string Reward { get; set; } = "";
}
