using System.Text.Json.Serialization;

namespace Nebula.Contracts;

/// <summary>One payment as the portal keeps it; <see cref="Status"/> is one of <see cref="PaymentStatus"/>.</summary>
public sealed record PaymentDto(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("orderedAt")] string OrderedAt,
    [property: JsonPropertyName("transactionUrl")] string TransactionUrl,
    [property: JsonPropertyName("userId")] string UserId,
    [property: JsonPropertyName("itemId")] string ItemId,
    [property: JsonPropertyName("unitPrice")] long UnitPrice,
    [property: JsonPropertyName("quantity")] int Quantity);
