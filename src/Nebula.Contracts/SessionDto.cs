using System.Text.Json.Serialization;

namespace Nebula.Contracts;

/// <summary>POST /portal/signin, form "id" and "secret" → this.</summary>
public sealed record SessionDto(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("expiresAt")] long ExpiresAtUnixSeconds,
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname);
