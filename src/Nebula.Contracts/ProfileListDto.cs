using System.Text.Json.Serialization;

namespace Nebula.Contracts;

/// <summary>GET /portal/profile with the bearer token → this, holding the signed-in player's own profile.</summary>
public sealed record ProfileListDto([property: JsonPropertyName("profiles")] IReadOnlyList<ProfileDto> Profiles);
