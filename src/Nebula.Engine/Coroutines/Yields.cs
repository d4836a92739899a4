namespace Nebula.Engine;

/// <summary>Anything a routine can wait on that finishes by itself (a web request, a scene load).</summary>
public interface IYield
{
    bool IsDone { get; }
}

/// <summary>Waits the given seconds of game time; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the end of the current frame's LateUpdate (resumes in the next coroutine pass).</summary>
public sealed class WaitForEndOfFrame
{
}

public sealed class WaitUntil : IYield
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public bool IsDone => _predicate();
}

public sealed class WaitWhile : IYield
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public bool IsDone => !_predicate();
}
