/*
 * Calls the predicate afresh on every IsDone read, caching no result.
 */
namespace Nebula.Engine;

public sealed class WaitUntil : IYield
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public bool IsDone => _predicate();
}
