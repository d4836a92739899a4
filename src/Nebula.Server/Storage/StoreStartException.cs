namespace Nebula.Server.Storage;

/// <summary>The store cannot be used at all; the message says why in one line, for the operator.</summary>
public sealed class StoreStartException(string message, Exception? inner = null) : Exception(message, inner);
