namespace Nebula.Engine;

/// <summary>The device clock. Game code reads time only through this so every time rule can be pinned in a test.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    /// <summary>Local device time.</summary>
    DateTime Now { get; }
}
