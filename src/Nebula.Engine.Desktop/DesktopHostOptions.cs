namespace Nebula.Engine.Desktop;

/// <summary>How the window opens and when the run ends.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Nebula Vanguard";
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>The logical target every frame is drawn into before it is fitted to the window.</summary>
    public int TargetWidth { get; set; } = 1920;
    public int TargetHeight { get; set; } = 1080;
    /// <summary>Real seconds after which the window closes by itself (null: never).</summary>
    public double? ExitAfterSeconds { get; set; }
    /// <summary>Written from the last frame when the run ends.</summary>
    public string? ScreenshotAtExit { get; set; }
    /// <summary>The fonts; null draws no text (the metrics then are the headless estimate).</summary>
    public FontFiles? Fonts { get; set; }
}
