namespace Nebula.Server.Hosting;

/// <summary>Why a server did not start, in one line for the operator (the cause is kept as the inner exception).</summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);
