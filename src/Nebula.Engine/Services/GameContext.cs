namespace Nebula.Engine;

/// <summary>
/// The one resettable context behind every static facade of the engine and the game (data folder, settings,
/// clock, random source, web client, scenes). Static state of the game lives here, in <see cref="ContextStatic{T}"/> slots.
/// </summary>
public sealed class GameContext
{
    private static GameContext? _current;

    private GameContext(GameContextOptions o)
    {
        DataFolder = Path.GetFullPath(o.DataFolder ?? Path.Combine(Path.GetTempPath(), "nebula-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(DataFolder);
        Clock = o.Clock ?? new SystemClock();
        Random = o.Random ?? new SeededRandom();
        Log = new DevLog(() => Clock.UtcNow) { WriteToConsole = o.LogToConsole };
        if (o.LogToFile) Log.OpenFile(Path.Combine(DataFolder, "log.txt"));
        Prefs = o.InMemorySettings ? new SettingsStore() : new SettingsStore(Path.Combine(DataFolder, SettingsStore.FileName), Log, Clock.UtcNow);
        Resources = new ResourceStore(Log, o.ContentRoots ?? ContentLocator.DefaultRoots());
        Http = o.Http ?? new HttpClientHttp();
        App = new AppServices(DataFolder, o.Version, o.DeviceId ?? AppServices.LoadOrCreateDeviceId(DataFolder));
        World = new World(Log, o.Scenes);
        Resources.BindWorld(() => World);
        World.AddSystem(new HttpPumpSystem(() => Http));
    }

    public static GameContext Current => _current ?? throw new InvalidOperationException("No game context: call GameContext.Create first");
    public static GameContext? CurrentOrNull => _current;

    /// <summary>Raised after a new context became current, so static hubs can drop listeners of the old run.</summary>
    public static event Action<GameContext>? Created;

    public string DataFolder { get; }
    public IClock Clock { get; set; }
    public IRandomSource Random { get; set; }
    public DevLog Log { get; }
    public SettingsStore Prefs { get; }
    public ResourceStore Resources { get; }
    public IHttp Http { get; set; }
    public AppServices App { get; }
    public World World { get; }

    /// <summary>Makes a new context current; the previous one is closed.</summary>
    public static GameContext Create(GameContextOptions? options = null)
    {
        _current?.Close();
        var ctx = new GameContext(options ?? new GameContextOptions());
        _current = ctx;
        Created?.Invoke(ctx);
        return ctx;
    }

    public void Close()
    {
        Log.CloseFile();
        if (Http is IDisposable d) d.Dispose();
    }

    // The per-run statics of the game (see ContextStatic<T>): one slot each, so a new context starts them afresh.
    private static int _slotCount;
    private object?[] _slots = new object?[32];

    internal static int NextSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? SlotValue(int slot)
    {
        var slots = _slots;
        return (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    internal object FillSlot(int slot, object value)
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        return _slots[slot] = value;
    }
}
