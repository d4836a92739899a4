namespace Nebula.Engine;

/// <summary>Everything one run of the game needs; tests build a fresh one.</summary>
public sealed class GameContextOptions
{
    /// <summary>The data folder (save, settings, logs). Null: a new temporary folder.</summary>
    public string? DataFolder { get; set; }
    public IEnumerable<string>? ContentRoots { get; set; }
    public IClock? Clock { get; set; }
    public IRandomSource? Random { get; set; }
    /// <summary>The web client. Null: the real one; tests that want no network ask for a fake.</summary>
    public IHttp? Http { get; set; }
    public string Version { get; set; } = "1.0";
    public string? DeviceId { get; set; }
    public bool LogToConsole { get; set; } = true;
    /// <summary>Write the developer log to "log.txt" in the data folder.</summary>
    public bool LogToFile { get; set; }
    public SceneRegistry? Scenes { get; set; }
    /// <summary>Keep settings in memory only.</summary>
    public bool InMemorySettings { get; set; }
}
