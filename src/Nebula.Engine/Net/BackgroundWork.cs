namespace Nebula.Engine;

/// <summary>
/// Counts work the game started off the main thread (requests of services with their own clients), so a headless
/// host stepping faster than real time can give it a moment to finish, as it would have in a window.
/// </summary>
public sealed class BackgroundWork
{
    private int _inFlight;
    private int _finished;

    public int InFlight => Volatile.Read(ref _inFlight);
    /// <summary>How many pieces have finished so far.</summary>
    public int Finished => Volatile.Read(ref _finished);

    public void Begin() => Interlocked.Increment(ref _inFlight);

    public void End()
    {
        Interlocked.Increment(ref _finished);
        Interlocked.Decrement(ref _inFlight);
    }
}
