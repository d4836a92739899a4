/*
 * Turns the active renderers and the registered passes of a world into one ordered DrawList.
 * Renderers add and remove themselves in the shared set as they are enabled and disabled. Build
 * picks the camera, sorts the visible renderers, lets them draw, and then runs the passes, so pass
 * output lies over the world. The context, lists and arrays are reused between frames, so a Build
 * must finish before the next one starts on the same instance.
 */
namespace Nebula.Engine;

/// <summary>Builds one frame's draw list: world renderers through the main camera, then the passes in order.</summary>
public sealed class FrameRenderer : WorldSystem
{
    internal readonly HashSet<Renderer> Renderers = new();
    private readonly List<IRenderPass> _passes = new();
    private readonly List<Renderer> _sorted = new();
    private RenderContext? _rc;
    private SortKey[] _keys = new SortKey[64];
    private Renderer[] _items = new Renderer[64];

    /// <summary>
    /// Enabled comes from a counter that rises with each enabling, so two renderers never tie and
    /// the unstable Array.Sort still gives a steady order.
    /// </summary>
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

    /// <summary>
    /// Creates the system on first use, so a renderer can register before anything has been built.
    /// </summary>
    public static FrameRenderer Of(World world) => world.GetSystem<FrameRenderer>() ?? world.AddSystem(new FrameRenderer());

    public void AddPass(IRenderPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        // List.Sort is not stable: passes whose relative order matters need different Order
        // values.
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
        // With no camera the list keeps the clear colour it already had.
        if (rc.Camera != null) list.ClearColor = rc.Camera.backgroundColor;

        // Drawing walks this copy, so a Draw that enables or disables renderers does not alter the
        // set being enumerated.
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
            // At least doubles, so a slowly growing scene rarely reallocates: 65 renderers take 64
            // slots to 128, 300 take them to 300.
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
        // Drops the references, or slots beyond a later, smaller count would keep removed
        // renderers alive.
        Array.Clear(_items, 0, n);
        foreach (var r in _sorted)
        {
            // One failing renderer does not stop the frame; commands it added before throwing stay
            // in the list.
            try { r.Draw(rc); }
            catch (Exception e) { world.Log.ErrorOnce("draw:" + r.GetType().Name, $"{r.GetType().Name}.Draw threw: {e}", "render"); }
        }
        foreach (var p in _passes)
        {
            // A clip left set by a renderer or an earlier pass must not cut this pass.
            list.CurrentClip = null;
            try { p.Draw(world, rc); }
            catch (Exception e) { world.Log.ErrorOnce("pass:" + p.GetType().Name, $"{p.GetType().Name} threw: {e}", "render"); }
        }
        list.CurrentClip = null;
    }
}
