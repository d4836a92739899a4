/*
 * Gives the shared listener list typed raises for zero, one or two arguments. Each Raise passes
 * its arguments through Dispatch to a static lambda, which captures nothing; no argument becomes a
 * dummy 0, two become a tuple.
 */
namespace Nebula.Engine;

public sealed class GameEvent : GameEventBase<Action>
{
    public void Raise() => Dispatch(0, static (a, _) => a());

    /// <summary>
    /// Returns the same instance, so += on a field keeps the event and only changes its listeners.
    /// </summary>
    public static GameEvent operator +(GameEvent e, Action a) { e.AddListener(a); return e; }
    public static GameEvent operator -(GameEvent e, Action a) { e.RemoveListener(a); return e; }
}

public sealed class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Raise(T value) => Dispatch(value, static (a, v) => a(v));

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> a) { e.AddListener(a); return e; }
    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> a) { e.RemoveListener(a); return e; }
}

public sealed class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b) => Dispatch((a, b), static (act, p) => act(p.a, p.b));

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<T1, T2> a) { e.AddListener(a); return e; }
    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> e, Action<T1, T2> a) { e.RemoveListener(a); return e; }
}
