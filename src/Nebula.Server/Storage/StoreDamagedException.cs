namespace Nebula.Server.Storage;

/// <summary>A stored row that cannot be read back as what it should be; the message names the row.</summary>
public sealed class StoreDamagedException(string what, Exception? inner = null) : Exception(what + " is damaged", inner);
