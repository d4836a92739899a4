namespace Nebula.Engine;

/// <summary>A later pass of the frame (screen-space canvases, overlays); lower order draws first.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Draw(World world, RenderContext rc);
}
