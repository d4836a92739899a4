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
    /// <summary>
    /// Frames per second at most, however fast the machine draws (vsync off, or a driver that ignores it); 0 takes
    /// the display's refresh rate, else 60.
    /// </summary>
    public int MaxFps { get; set; }
    /// <summary>The smallest window the player can make (0: no limit); below it the text grows too small to read.</summary>
    public int MinWindowWidth { get; set; }
    public int MinWindowHeight { get; set; }
    /// <summary>How long a close asked from outside (a signal) waits for the game to finish its last work.</summary>
    public double CloseGraceSeconds { get; set; } = 3;
    /// <summary>The fonts; null draws no text (the metrics then are the headless estimate).</summary>
    public FontFiles? Fonts { get; set; }
    /// <summary>A PNG for the window's icon (the game's generated one); null keeps the default.</summary>
    public string? IconFile { get; set; }
}
