using System.Numerics;
using Nebula.Engine.Testing;

namespace Nebula.Engine;

/// <summary>
/// Runs the game with no window: a fresh <see cref="GameContext"/>, scripted input, a draw list kept in memory and
/// silent sound, stepped at a fixed delta as fast as the machine allows. Tests and the app's headless mode drive it.
/// </summary>
public sealed class HeadlessHost : IScriptHost, IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly string? _screenshotFolder;
    private bool _disposed;
    private SoftwareRasterizer? _rasterizer;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        var o = options ?? new HeadlessHostOptions();
        _ownsDataFolder = o.DataFolder == null;
        _screenshotFolder = o.ScreenshotFolder;
        FrameDelta = o.FrameDelta > 0 && float.IsFinite(o.FrameDelta) ? o.FrameDelta : 1f / 60f;
        RenderEvery = Math.Max(0, o.RenderEvery);
        Context = GameContext.Create(new GameContextOptions
        {
            DataFolder = o.DataFolder, ContentRoots = o.ContentRoots, Clock = o.Clock, Random = o.Random,
            Http = o.Http ?? new FakeHttp(), Scenes = o.Scenes, Version = o.Version, DeviceId = o.DeviceId,
            LogToConsole = o.LogToConsole, LogToFile = o.LogToFile, InMemorySettings = o.InMemorySettings,
        });
        Input = new ScriptedInput();
        World.AddSystem(new InputSystem(Input));
        Renderer = new HeadlessRenderBackend();
        Frame = new DrawList();
        FrameRenderer.Of(World);
        Audio = new HeadlessAudioBackend();
        AttachAudio();
    }

    public GameContext Context { get; }
    public World World => Context.World;
    public ScriptedInput Input { get; }
    public HeadlessRenderBackend Renderer { get; }
    public HeadlessAudioBackend Audio { get; }
    /// <summary>The last frame drawn.</summary>
    public DrawList Frame { get; }
    public float FrameDelta { get; }
    public int RenderEvery { get; set; }
    /// <summary>Longest real time a frame waits for a web reply while requests are out.</summary>
    public TimeSpan RequestWaitPerFrame { get; set; } = TimeSpan.FromMilliseconds(100);
    public int FramesStepped { get; private set; }
    public double ElapsedSeconds { get; private set; }
    public SceneRegistry Scenes => World.Registry;
    public string ActiveSceneName => World.ActiveScene.name;
    public DevLog LogLines => Context.Log;

    /// <summary>Registers a scene builder.</summary>
    public HeadlessHost Register(string name, Action build)
    {
        Scenes.Register(name, build);
        return this;
    }

    /// <summary>Loads a scene at once (outside a frame), replacing the loaded ones. Null if it is not registered.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var previous = GameContext.CurrentOrNull;
        if (previous != Context) throw new InvalidOperationException("another game context was created after this host");
        return SceneManager.LoadSceneNow(name, mode);
    }

    // ----- frames -----

    public void StepFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WaitForReplies();
        World.Step(FrameDelta);
        if (Context.Clock is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(FrameDelta));
        FramesStepped++;
        ElapsedSeconds += FrameDelta;
        if (RenderEvery > 0 && FramesStepped % RenderEvery == 0) RenderNow();
    }

    /// <summary>
    /// Real web requests finish in real time: give them a moment (at most <see cref="RequestWaitPerFrame"/> a frame)
    /// so game time does not race past them. A fake answers by frames and is not waited for.
    /// </summary>
    private void WaitForReplies()
    {
        if (Context.Http is HttpBase { AnswersInRealTime: true, InFlight: > 0 } http) http.WaitForCompletion(RequestWaitPerFrame);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>Steps frames until the given seconds have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds)
    {
        var end = ElapsedSeconds + seconds - 1e-6;
        while (ElapsedSeconds < end) StepFrame();
    }

    /// <summary>
    /// Steps frames until the condition holds, checking before each frame. False once <paramref name="timeoutSeconds"/>
    /// of host time passed without it (host time runs on even at time scale 0, so this always ends).
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var end = ElapsedSeconds + Math.Max(0, timeoutSeconds) - 1e-6;
        while (true)
        {
            if (condition()) return true;
            if (ElapsedSeconds >= end) return false;
            StepFrame();
        }
    }

    /// <summary>Builds the draw list of the current state and hands it to the headless renderer.</summary>
    public DrawList RenderNow()
    {
        FrameRenderer.Of(World).Build(World, Frame, Renderer.Fonts);
        Renderer.Render(Frame);
        return Frame;
    }

    // ----- lookups -----

    /// <summary>The object at the path; throws naming what exists there when it is missing.</summary>
    public GameObject Find(string path, bool includeInactive = false) =>
        HostQueries.Find(World, path, includeInactive) ??
        throw new ScriptFailure(HostQueries.DescribeMissing(World, path, includeInactive));

    public GameObject? TryFind(string path, bool includeInactive = false) => HostQueries.Find(World, path, includeInactive);

    GameObject? IScriptHost.Find(string path, bool includeInactive) => TryFind(path, includeInactive);

    /// <summary>A component on the object at the path; throws when either is missing.</summary>
    public T Get<T>(string path, bool includeInactive = false) where T : class =>
        Find(path, includeInactive).GetComponent<T>() ?? throw new ScriptFailure($"'{path}' has no {typeof(T).Name}");

    public string? ReadText(GameObject target) => HostQueries.ReadText(target);

    /// <summary>The text at the path; throws when there is no object or no text there.</summary>
    public string ReadText(string path, bool includeInactive = false) =>
        HostQueries.ReadText(Find(path, includeInactive)) ?? throw new ScriptFailure($"'{path}' shows no text");

    public Vector2? TargetPoint(GameObject target) => HostQueries.TargetPoint(World, target);

    // ----- input -----

    public void PointerMove(Vector2 targetPoint) => Input.MoveTo(targetPoint);
    public void PointerDown() => Input.Press();
    public void PointerUp() => Input.Release();
    public void KeyDown(KeyCode key) => Input.KeyDown(key);
    public void KeyUp(KeyCode key) => Input.KeyUp(key);
    public void TypeText(string text) => Input.Type(text);

    /// <summary>Clicks the object at the path: press at its centre for a frame, release, one more frame.</summary>
    public void Click(string path) => ScriptActions.RunNow(this, ScriptActions.Click(this, path));
    public void Press(string path) => ScriptActions.RunNow(this, ScriptActions.Press(this, path));
    public void Release(string path) => ScriptActions.RunNow(this, ScriptActions.Release(this, path));
    public void Drag(string path, Vector2 by, int frames = 6) => ScriptActions.RunNow(this, ScriptActions.Drag(this, path, by, frames));
    public void Type(string path, string text) => ScriptActions.RunNow(this, ScriptActions.Type(this, path, text));
    public void Key(KeyCode key) => ScriptActions.RunNow(this, ScriptActions.Key(this, key));

    /// <summary>Clicks a point of the target (top-left origin).</summary>
    public void ClickAt(Vector2 targetPoint)
    {
        Input.MoveTo(targetPoint);
        Input.Press();
        StepFrame();
        Input.Release();
        StepFrame();
    }

    // ----- what came out -----

    public AudioSystem Sound => AudioSystem.Of(World);
    /// <summary>Names of every clip that started, in order.</summary>
    public IReadOnlyList<string> SoundsStarted => Sound.Started;
    /// <summary>Voices sounding at the last frame, with their final volumes.</summary>
    public IReadOnlyList<VoiceState> SoundsPlaying => Sound.Voices;
    public bool IsPlaying(string clipName) => Sound.IsPlaying(clipName);

    /// <summary>The fake web client, when the host uses one.</summary>
    public FakeHttp? FakeHttp => Context.Http as FakeHttp;
    /// <summary>Every request sent through the fake web client (empty with a real one).</summary>
    public IReadOnlyList<HttpExchange> Requests => FakeHttp?.Sent ?? Array.Empty<HttpExchange>();

    /// <summary>
    /// Saves the current frame: a ".png" name gets a picture painted in software (text as blocks); any other name a
    /// text listing of the draw commands, one a line.
    /// </summary>
    public void Screenshot(string file)
    {
        RenderNow();
        var path = _screenshotFolder != null && !Path.IsPathRooted(file) ? Path.Combine(_screenshotFolder, file) : file;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase))
            {
                var (w, h, rgba) = (_rasterizer ??= new SoftwareRasterizer()).Render(Frame, ScreenshotScale);
                using var temp = new MemoryStream();
                PngCodec.Write(temp, w, h, rgba);
                AtomicFile.Write(path, temp.ToArray(), durable: false);
            }
            else File.WriteAllText(path, HostQueries.DumpDrawList(Frame));
            Context.Log.Info($"screenshot written: {path}", "host");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFailure($"could not write screenshot '{file}': {e.Message}");
        }
    }

    /// <summary>Size of PNG screenshots relative to the logical target (0.5: 960×540).</summary>
    public float ScreenshotScale { get; set; } = 1f;

    public void Log(string message) => Context.Log.Info(message, "script");

    /// <summary>Runs a UI script to its end on this host.</summary>
    public UiScriptResult RunScript(string scriptText, string? name = null) => UiScriptRunner.Run(this, scriptText, name);

    // The audio system routes its voices to the silent backend, which records what started.
    private void AttachAudio() => AudioSystem.Of(World).Backend = Audio;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Context.Close();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(Context.DataFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
