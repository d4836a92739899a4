using System.Numerics;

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

/// <summary>Everything a renderer needs to emit its commands in target pixels.</summary>
public sealed class RenderContext
{
    public RenderContext(DrawList list, IFontMetrics fonts)
    {
        List = list;
        Fonts = fonts;
    }

    public DrawList List { get; }
    public IFontMetrics Fonts { get; }
    public Camera? Camera { get; internal set; }
    public Vector2 LogicalSize => List.LogicalSize;

    /// <summary>A world point to target pixels (top-left origin, y down) through the main camera.</summary>
    public Vector2 WorldToTarget(Vector3 world) => Camera?.WorldToTarget(world, LogicalSize) ?? new Vector2(world.X, LogicalSize.Y - world.Y);

    /// <summary>Target pixels per world unit at the main camera's zoom.</summary>
    public float PixelsPerUnit => Camera == null ? 1f : LogicalSize.Y / (2f * Camera.orthographicSize);
}

/// <summary>
/// A component drawn in the world through the main camera, ordered by sorting layer, then sorting order, then the
/// order in which renderers became active.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static long _seq;
    internal long _order;
    internal int _layerOrder;

    public string sortingLayerName { get; set; } = "Default";
    public int sortingOrder { get; set; }
    public bool visible { get; set; } = true;

    internal override void EngineEnabled()
    {
        _order = Interlocked.Increment(ref _seq);
        FrameRenderer.Of(World.Current).Renderers.Add(this);
    }

    internal override void EngineDisabled() => FrameRenderer.Of(World.Current).Renderers.Remove(this);

    /// <summary>Emits this renderer's commands.</summary>
    public abstract void Draw(RenderContext rc);
}

/// <summary>A later pass of the frame (screen-space canvases, overlays); lower order draws first.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Draw(World world, RenderContext rc);
}

/// <summary>Builds one frame's draw list: world renderers through the main camera, then the passes in order.</summary>
public sealed class FrameRenderer : WorldSystem
{
    internal readonly HashSet<Renderer> Renderers = new();
    private readonly List<IRenderPass> _passes = new();
    private readonly List<Renderer> _sorted = new();
    private RenderContext? _rc;
    private SortKey[] _keys = new SortKey[64];
    private Renderer[] _items = new Renderer[64];

    private readonly record struct SortKey(int Layer, int Order, long Enabled) : IComparable<SortKey>
    {
        public int CompareTo(SortKey o)
        {
            var c = Layer.CompareTo(o.Layer);
            if (c != 0) return c;
            c = Order.CompareTo(o.Order);
            return c != 0 ? c : Enabled.CompareTo(o.Enabled);
        }
    }

    public static FrameRenderer Of(World world) => world.GetSystem<FrameRenderer>() ?? world.AddSystem(new FrameRenderer());

    public void AddPass(IRenderPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetPass<T>() where T : class, IRenderPass
    {
        // Asked every frame (the event system's raycast): no iterator.
        foreach (var p in _passes)
            if (p is T t) return t;
        return null;
    }

    public int RendererCount => Renderers.Count;

    public void Build(World world, DrawList list, IFontMetrics fonts)
    {
        list.Clear();
        // One context per list and fonts, not one per frame.
        if (_rc == null || _rc.List != list || _rc.Fonts != fonts) _rc = new RenderContext(list, fonts);
        var rc = _rc;
        rc.Camera = Camera.FindMain(world);
        if (rc.Camera != null) list.ClearColor = rc.Camera.backgroundColor;

        _sorted.Clear();
        foreach (var r in Renderers)
        {
            if (!r.visible || r._destroyed) continue;
            _sorted.Add(r);
        }
        // Sorted by plain keys (layer, order, then the order enabled): no comparison delegate per pair.
        var n = _sorted.Count;
        if (_keys.Length < n)
        {
            _keys = new SortKey[Math.Max(n, _keys.Length * 2)];
            _items = new Renderer[_keys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            var r = _sorted[i];
            // Looked up once per frame, not once per comparison.
            r._layerOrder = SortingLayers.OrderOf(r.sortingLayerName);
            _keys[i] = new SortKey(r._layerOrder, r.sortingOrder, r._order);
            _items[i] = r;
        }
        Array.Sort(_keys, _items, 0, n);
        for (var i = 0; i < n; i++) _sorted[i] = _items[i];
        Array.Clear(_items, 0, n);
        foreach (var r in _sorted)
        {
            try { r.Draw(rc); }
            catch (Exception e) { world.Log.ErrorOnce("draw:" + r.GetType().Name, $"{r.GetType().Name}.Draw threw: {e}", "render"); }
        }
        foreach (var p in _passes)
        {
            list.CurrentClip = null;
            try { p.Draw(world, rc); }
            catch (Exception e) { world.Log.ErrorOnce("pass:" + p.GetType().Name, $"{p.GetType().Name} threw: {e}", "render"); }
        }
        list.CurrentClip = null;
    }
}
