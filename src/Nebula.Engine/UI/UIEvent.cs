namespace Nebula.Engine.UI;

/// <summary>
/// A control's event (a button's click, a slider's change): listeners run in the order added; one that is a method
/// of a scene object is dropped once that object is destroyed. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent : GameEventBase<Action>
{
    public void Invoke()
    {
        _raising++;
        try
        {
            foreach (var l in Snapshot())
            {
                if (!Live(l)) continue;
                try { l.action(); }
                catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }

    /// <summary>A copy with the same listeners (copied controls must not share one list).</summary>
    internal UIEvent Copy()
    {
        var c = new UIEvent();
        c._listeners.AddRange(_listeners.Where(Live));
        return c;
    }
}

/// <summary>A control's event with a value (slider value, field text, toggle state).</summary>
public sealed class UIEvent<T> : GameEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        _raising++;
        try
        {
            foreach (var l in Snapshot())
            {
                if (!Live(l)) continue;
                try { l.action(value); }
                catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }

    internal UIEvent<T> Copy()
    {
        var c = new UIEvent<T>();
        c._listeners.AddRange(_listeners.Where(Live));
        return c;
    }
}
