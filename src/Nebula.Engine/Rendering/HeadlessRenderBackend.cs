namespace Nebula.Engine;

/// <summary>Keeps the last frame's commands; the headless host and tests read them.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public IFontMetrics Fonts { get; } = new ApproximateFontMetrics();
    public DrawList? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(DrawList frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }
}
