using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>
/// A popup or panel that the back key closes while it is open. The one opened last is on top and goes first, so
/// the key never reaches the screen behind an open popup.
/// </summary>
public sealed class BackTarget : Behaviour
{
    private sealed class Counter { public long Next; }

    private static readonly ContextStatic<Counter> Opened = new(static () => new Counter());

    /// <summary>What closing does; null hides the object.</summary>
    internal Action? _close;

    /// <summary>When it last opened, in opening order.</summary>
    public long OpenedAt { get; private set; }

    protected override void OnEnable() => OpenedAt = ++Opened.Value.Next;

    /// <summary>Marks a panel as closed by back (through its own close action when it has one).</summary>
    public static BackTarget On(GameObject panel, Action? close = null)
    {
        var t = panel.GetComponent<BackTarget>() ?? panel.AddComponent<BackTarget>();
        if (close != null) t._close = close;
        return t;
    }

    /// <summary>Puts a panel on top, as when it has just opened.</summary>
    public void Raise() => OpenedAt = ++Opened.Value.Next;

    public void Close()
    {
        if (_close != null) _close();
        else gameObject.SetActive(false);
    }

    /// <summary>The open panel on top, or null.</summary>
    public static BackTarget? Topmost()
    {
        BackTarget? top = null;
        foreach (var t in FindObjectsOfType<BackTarget>())
            if (t.isActiveAndEnabled && (top == null || t.OpenedAt > top.OpenedAt)) top = t;
        return top;
    }
}
