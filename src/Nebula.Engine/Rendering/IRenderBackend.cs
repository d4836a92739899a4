namespace Nebula.Engine;

/// <summary>What a host renders with: it rasterises one frame's commands.</summary>
public interface IRenderBackend
{
    IFontMetrics Fonts { get; }
    void Render(DrawList frame);
}
