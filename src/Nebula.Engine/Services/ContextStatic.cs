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

    public T Value
    {
        get
        {
            var value = GameContext.Current.SlotValue(_slot);
            // A slot only ever holds what this static made.
            return value != null ? Unsafe.As<T>(value) : (T)GameContext.Current.FillSlot(_slot, _create());
        }
    }
}
