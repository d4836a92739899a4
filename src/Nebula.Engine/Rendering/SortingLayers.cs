namespace Nebula.Engine;

/// <summary>Named sorting layers in draw order (lower first). The game adds its own at start.</summary>
public static class SortingLayers
{
    private static readonly object Gate = new();

    // Copied on register so the per-frame lookup reads without taking a lock.
    private static volatile Dictionary<string, int> _orders = new(StringComparer.Ordinal)
    {
        ["Background"] = -100, ["Default"] = 0, ["Foreground"] = 100,
    };

    public static void Register(string name, int order)
    {
        lock (Gate) _orders = new Dictionary<string, int>(_orders, StringComparer.Ordinal) { [name] = order };
    }

    public static int OrderOf(string? name) => name != null && _orders.TryGetValue(name, out var o) ? o : 0;
}
