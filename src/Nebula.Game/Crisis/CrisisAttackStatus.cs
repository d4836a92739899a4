namespace Nebula.Game.Crisis;

/// <summary>What became of a crisis attack.</summary>
public enum CrisisAttackStatus
{
    /// <summary>The server counted it.</summary>
    Recorded,
    /// <summary>No answer yet: it waits on the device and goes again when the server can be reached.</summary>
    Queued,
    /// <summary>The boss had fallen before it arrived.</summary>
    AlreadyDefeated,
    /// <summary>The crisis was over (or not open) when it arrived.</summary>
    Closed,
    /// <summary>The server refused it for another reason.</summary>
    Refused,
    /// <summary>A practice battle with no crisis of the server: nothing is sent.</summary>
    Practice,
}
