/*
 * Tracks the registered toggles and, when one comes on, switches the others off.
 */
namespace Nebula.Engine.UI;

/// <summary>Keeps at most one toggle of its members on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal int ActiveCount() => _toggles.Count(t => t.isOn);

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy, because listeners run by SetOffFromGroup may register or
        // unregister toggles, which would break the enumeration.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.SetOffFromGroup();
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
}
