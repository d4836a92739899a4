using System.Text.Json.Serialization;

namespace Nebula.Contracts;

/// <summary>One player's public face on the portal.</summary>
public sealed record ProfileDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname);
