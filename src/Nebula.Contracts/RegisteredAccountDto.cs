using System.Text.Json.Serialization;

namespace Nebula.Contracts;

// Bodies of the portal stand-in's endpoints (under "/portal/"); ids travel as decimal text.

/// <summary>POST /portal/register, form "nickname" (1..11 characters) → this.</summary>
public sealed record RegisteredAccountDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname,
    [property: JsonPropertyName("secret")] string Secret);
