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
        var rc = new RenderContext(list, fonts) { Camera = Camera.FindMain(world) };
        if (rc.Camera != null) list.ClearColor = rc.Camera.backgroundColor;

        _sorted.Clear();
        foreach (var r in Renderers)
        {
            if (!r.visible || r._destroyed) continue;
            // Looked up once per frame, not once per comparison.
            r._layerOrder = SortingLayers.OrderOf(r.sortingLayerName);
            _sorted.Add(r);
        }
        _sorted.Sort(static (a, b) =>
        {
            var c = a._layerOrder.CompareTo(b._layerOrder);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a._order.CompareTo(b._order);
        });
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
