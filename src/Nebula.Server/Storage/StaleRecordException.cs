namespace Nebula.Server.Storage;

/// <summary>A push older than the stored copy: its save counter is below the stored one's.</summary>
public sealed class StaleRecordException(long stored, long pushed)
    : Exception($"the stored record has save counter {stored}, the push {pushed}")
{
    public long Stored { get; } = stored;
}
