namespace Nebula.Server.Storage;

/// <summary>A stored row that cannot be read back as what it should be; the message names the row.</summary>
public sealed class StoreDamagedException(string what, Exception? inner = null) : Exception(what + " is damaged", inner);

/// <summary>A push older than the stored copy: its save counter is below the stored one's.</summary>
public sealed class StaleRecordException(long stored, long pushed)
    : Exception($"the stored record has save counter {stored}, the push {pushed}")
{
    public long Stored { get; } = stored;
}

/// <summary>The store cannot be used at all; the message says why in one line, for the operator.</summary>
public sealed class StoreStartException(string message, Exception? inner = null) : Exception(message, inner);
