namespace Nebula.Engine;

/// <summary>
/// A multicast event called in subscription order. A listener added with an owner is skipped (and dropped)
/// once its owner is destroyed, so a screen that forgot to unsubscribe never gets called after it is gone.
/// Listeners added or removed while the event is raised take effect from the next raise.
/// </summary>
public abstract class GameEventBase<TDelegate> where TDelegate : Delegate
{
    private protected readonly List<(TDelegate action, EngineObject? owner, bool owned)> _listeners = new();
    private protected int _raising;
    private bool _dirty;

    public int ListenerCount => _listeners.Count(l => !l.owned || l.owner);

    /// <summary>Adds a listener; when no owner is given, a listener that is a method of a scene object is owned by it.</summary>
    public void AddListener(TDelegate action, EngineObject? owner = null)
    {
        owner ??= action.Target as EngineObject;
        // An event that is seldom raised would otherwise keep every screen that ever listened to it, destroyed or
        // not. Lists are short and listeners are added when screens are built, so each add sweeps.
        if (_raising == 0) _listeners.RemoveAll(static l => !Live(l));
        _listeners.Add((action, owner, owner is not null));
    }

    public void RemoveListener(TDelegate action)
    {
        var i = _listeners.FindIndex(l => l.action.Equals(action));
        if (i < 0) return;
        if (_raising > 0) { _listeners[i] = (_listeners[i].action, null, true); _dirty = true; }
        else _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners()
    {
        if (_raising > 0)
        {
            for (var i = 0; i < _listeners.Count; i++) _listeners[i] = (_listeners[i].action, null, true);
            _dirty = true;
        }
        else _listeners.Clear();
    }

    private protected (TDelegate action, EngineObject? owner, bool owned)[] Snapshot() => _listeners.ToArray();

    private protected static bool Live((TDelegate action, EngineObject? owner, bool owned) l) => !l.owned || l.owner;

    private protected void EndRaise()
    {
        if (--_raising > 0) return;
        if (_dirty || _listeners.Any(l => !Live(l)))
        {
            _listeners.RemoveAll(l => !Live(l));
            _dirty = false;
        }
    }

    /// <summary>Calls every live listener in order; a listener that throws is logged and the rest still run.</summary>
    private protected void Dispatch<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        _raising++;
        try
        {
            foreach (var l in Snapshot())
            {
                if (!Live(l)) continue;
                try { call(l.action, arg); }
                catch (Exception e) { Report(e); }
            }
        }
        finally { EndRaise(); }
    }

    /// <summary>Gives another event the same live listeners (copied objects must not share one list).</summary>
    private protected void CopyListenersTo(GameEventBase<TDelegate> other) => other._listeners.AddRange(_listeners.Where(Live));

    private protected static void Report(Exception e) =>
        GameContext.CurrentOrNull?.Log.Error($"Event listener threw: {e}", "events");
}
