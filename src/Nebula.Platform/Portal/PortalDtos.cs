using System.Text.Json.Serialization;

namespace Nebula.Platform.Portal;

// JSON bodies of the portal stand-in's endpoints (under "/portal/"), shared by the server and the client.
// Ids travel as decimal text.

/// <summary>POST /portal/register, form "nickname" (1..11 characters) → this.</summary>
public sealed record RegisteredAccountDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname,
    [property: JsonPropertyName("secret")] string Secret);

/// <summary>POST /portal/signin, form "id" and "secret" → this.</summary>
public sealed record SessionDto(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("expiresAt")] long ExpiresAtUnixSeconds,
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname);

public sealed record ProfileDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("nickname")] string Nickname);

/// <summary>GET /portal/profile with the bearer token → this, holding the signed-in player's own profile.</summary>
public sealed record ProfileListDto([property: JsonPropertyName("profiles")] IReadOnlyList<ProfileDto> Profiles);

public sealed record PaymentDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("orderedAt")] string OrderedAt,
    [property: JsonPropertyName("transactionUrl")] string TransactionUrl,
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("itemId")] string ItemId,
    [property: JsonPropertyName("unitPrice")] long UnitPrice,
    [property: JsonPropertyName("quantity")] int Quantity);

/// <summary>
/// POST /portal/payments (form "itemId", "itemName", "unitPrice", "quantity", "message"; optional "imageUrl",
/// "description", "callbackUrl", "finishUrl") → this. POST /portal/payments/{id}/complete (form "result":
/// succeeded, failed or cancelled) and GET /portal/payments/{id} answer one <see cref="PaymentDto"/>.
/// </summary>
public sealed record PaymentListDto([property: JsonPropertyName("payments")] IReadOnlyList<PaymentDto> Payments);

public static class PaymentStatus
{
    public const string Pending = "pending";
    public const string Succeeded = "succeeded";
    public const string Failed = "failed";
    public const string Cancelled = "cancelled";
}
