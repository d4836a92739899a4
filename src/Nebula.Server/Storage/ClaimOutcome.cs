namespace Nebula.Server.Storage;

/// <summary>What a once-only claim found.</summary>
public enum ClaimOutcome { Claimed, AlreadyClaimed, NotFound }
