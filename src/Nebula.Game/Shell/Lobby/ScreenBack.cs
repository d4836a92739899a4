using Nebula.Engine;

namespace Nebula.Game.Shell.Lobby;

/// <summary>What back means on a screen with nothing open: one screen back, or pausing a battle.</summary>
public sealed class ScreenBack : Behaviour
{
    internal Action? _back;

    public static ScreenBack On(GameObject host, Action back)
    {
        var s = host.GetComponent<ScreenBack>() ?? host.AddComponent<ScreenBack>();
        s._back = back;
        return s;
    }

    public void Back() => _back?.Invoke();

    /// <summary>The active screen's back, or null.</summary>
    public static ScreenBack? Current()
    {
        foreach (var s in FindObjectsOfType<ScreenBack>())
            if (s.isActiveAndEnabled && s._back != null) return s;
        return null;
    }
}
