using System.Text.Json.Serialization;

namespace Nebula.Contracts;

/// <summary>
/// POST /portal/payments (form "itemId", "itemName", "unitPrice", "quantity", "message"; optional "imageUrl",
/// "description", "callbackUrl", "finishUrl") → this. POST /portal/payments/{id}/complete (form "result":
/// succeeded, failed or cancelled) and GET /portal/payments/{id} answer one <see cref="PaymentDto"/>.
/// </summary>
public sealed record PaymentListDto([property: JsonPropertyName("payments")] IReadOnlyList<PaymentDto> Payments);
