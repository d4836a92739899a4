namespace Nebula.Engine;

/// <summary>What the application offers the game: its data folder, version, device id, opening URLs and quitting.</summary>
public sealed class AppServices
{
    private readonly List<string> _opened = new();

    public AppServices(string dataFolder, string version, string deviceId)
    {
        DataFolder = dataFolder;
        Version = version;
        DeviceId = deviceId;
    }

    public string DataFolder { get; }
    public string Version { get; set; }
    public string DeviceId { get; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>Fullscreen and vsync; the window host applies them.</summary>
    public DisplayServices Display { get; } = new();

    /// <summary>The host opens the browser; headless hosts only record it.</summary>
    public Action<string>? UrlOpener { get; set; }
    public event Action? QuitRequestedEvent;

    public void OpenURL(string url)
    {
        _opened.Add(url);
        UrlOpener?.Invoke(url);
    }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>A stable id for this install: made once and kept in the data folder.</summary>
    public static string LoadOrCreateDeviceId(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path).Trim();
                if (existing.Length is > 0 and <= 64) return existing;
            }
            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteText(path, id, durable: false);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown-device";
        }
    }
}
