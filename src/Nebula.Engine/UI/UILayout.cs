namespace Nebula.Engine.UI;

/// <summary>Runs fitters and layout groups outermost first, then keeps scroll views in bounds.</summary>
internal static class UILayout
{
    private static readonly List<(int depth, int kind, Behaviour item)> Work = new();

    private static bool _running;

    public static void Run(EventSystem es)
    {
        // A listener that asks for layout while layout runs (a scroll view's change event) gets the pass under way.
        if (_running) return;
        _running = true;
        try { RunOnce(es); }
        finally { _running = false; }
    }

    private static void RunOnce(EventSystem es)
    {
        Work.Clear();
        foreach (var f in es.Fitters) if (f._running) Work.Add((Depth(f.transform), 0, f));
        foreach (var g in es.LayoutGroups) if (g._running) Work.Add((Depth(g.transform), 1, g));
        Work.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.kind.CompareTo(b.kind));
        foreach (var (_, _, item) in Work)
        {
            try
            {
                if (item is ContentSizeFitter f) f.Fit();
                else ((LayoutGroup)item).SetLayout();
            }
            catch (Exception e) { World.Current.Log.ErrorOnce("ui-layout:" + item.GetType().Name, $"layout failed: {e.Message}", "ui"); }
        }
        Work.Clear();
        foreach (var s in es.ScrollRects.ToArray())
            if (s._running) s.Clamp();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t._parent; p != null; p = p._parent) d++;
        return d;
    }
}
