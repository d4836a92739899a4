namespace Nebula.Contracts;

/// <summary>The states of a portal payment, as they travel in <see cref="PaymentDto.Status"/>.</summary>
public static class PaymentStatus
{
    public const string Pending = "pending";
    public const string Succeeded = "succeeded";
    public const string Failed = "failed";
    public const string Cancelled = "cancelled";
}
