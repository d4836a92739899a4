namespace Nebula.Engine;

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
