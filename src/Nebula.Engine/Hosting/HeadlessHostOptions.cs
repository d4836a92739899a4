using Nebula.Engine.Testing;

namespace Nebula.Engine;

/// <summary>How a headless host sets up its game.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>The data folder; null makes a temporary one that the host deletes when disposed.</summary>
    public string? DataFolder { get; set; }
    public IEnumerable<string>? ContentRoots { get; set; }
    /// <summary>The device clock; a <see cref="ManualClock"/> is advanced with every frame.</summary>
    public IClock? Clock { get; set; }
    public IRandomSource? Random { get; set; }
    /// <summary>
    /// The web client; null gives a <see cref="Testing.FakeHttp"/> that records requests and answers none, so a host
    /// that names no client never reaches the network.
    /// </summary>
    public IHttp? Http { get; set; }
    public SceneRegistry? Scenes { get; set; }
    public string Version { get; set; } = "1.0";
    public string? DeviceId { get; set; }
    public bool LogToConsole { get; set; }
    public bool LogToFile { get; set; }
    public bool InMemorySettings { get; set; }
    /// <summary>Seconds per frame.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;
    /// <summary>Build the draw list every Nth frame (1: every frame, 0: only when asked or for a screenshot).</summary>
    public int RenderEvery { get; set; } = 1;
    /// <summary>Where relative screenshot paths go; null: the current folder.</summary>
    public string? ScreenshotFolder { get; set; }
}
