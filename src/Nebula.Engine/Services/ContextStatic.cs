using System.Runtime.CompilerServices;

namespace Nebula.Engine;

/// <summary>
/// A static of the game that belongs to the running context: each game context gets its own value, made on first
/// use. Reading it is an array index rather than a lookup by name, because battle code reads these every frame.
/// </summary>
public sealed class ContextStatic<T> where T : class
{
    private readonly int _slot = GameContext.NextSlot();
    private readonly Func<T> _create;

    public ContextStatic(Func<T> create) => _create = create;

    public T Value => Of(GameContext.Current);

    /// <summary>The value of the current context, or null while no context exists (teardown, code run outside a game).</summary>
    public T? ValueOrNull => GameContext.CurrentOrNull is { } ctx ? Of(ctx) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Of(GameContext ctx)
    {
        var value = ctx.SlotValue(_slot);
        // A slot only ever holds what this static made.
        return value != null ? Unsafe.As<T>(value) : (T)ctx.FillSlot(_slot, _create());
    }
}
