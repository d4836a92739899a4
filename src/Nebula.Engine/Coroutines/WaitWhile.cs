/*
 * Negates a fresh predicate call on every IsDone read.
 */
namespace Nebula.Engine;

public sealed class WaitWhile : IYield
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public bool IsDone => !_predicate();
}
