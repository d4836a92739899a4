namespace Nebula.Engine.UI;

/// <summary>
/// A control's event (a button's click, a slider's change): listeners run in the order added; one that is a method
/// of a scene object is dropped once that object is destroyed. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent : GameEventBase<Action>
{
    public void Invoke() => Dispatch(0, static (a, _) => a());

    /// <summary>A copy with the same listeners (copied controls must not share one list).</summary>
    internal UIEvent Copy()
    {
        var c = new UIEvent();
        CopyListenersTo(c);
        return c;
    }
}

/// <summary>A control's event with a value (slider value, field text, toggle state).</summary>
public sealed class UIEvent<T> : GameEventBase<Action<T>>
{
    public void Invoke(T value) => Dispatch(value, static (a, v) => a(v));

    internal UIEvent<T> Copy()
    {
        var c = new UIEvent<T>();
        CopyListenersTo(c);
        return c;
    }
}
