using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Nebula.Engine.Desktop;

/// <summary>
/// The game in a desktop window: runs the engine's frame with the real frame time, draws its draw list into the
/// logical target and shows that letterboxed in a resizable window. A UI script advances one
/// step per frame, before the engine's step, through the same <see cref="IScriptHost"/> contract as the headless host.
/// Only one window per process: a second MonoGame game under X crashes in the GL teardown.
/// </summary>
public sealed class DesktopHost : Game, IScriptHost
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly List<string> _screenshots = new();
    private readonly Stopwatch _clock = new();
    private readonly DrawList _frame = new();
    private DrawListRenderer? _renderer;
    private SpriteBatch? _present;
    private long _framesDone;
    private bool _exitPending;
    private bool _exitDone;
    private int _windowedWidth, _windowedHeight;
    private UiScriptRunner? _script;
    private double _elapsed;
    private double _frameSeconds;
    private double _nextFrameAt;
    private volatile bool _closeAsked;
    private double _closeDeadline = -1;

    public DesktopHost(GameContext context, DesktopHostOptions options)
    {
        Context = context;
        _options = options;
        _frame.LogicalSize = new Vector2(options.TargetWidth, options.TargetHeight);
        Camera.TargetSize = _frame.LogicalSize;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(160, options.WindowWidth),
            PreferredBackBufferHeight = Math.Max(90, options.WindowHeight),
            SynchronizeWithVerticalRetrace = options.VSync,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        if (options.MinWindowWidth > 0 && options.MinWindowHeight > 0 && !options.Fullscreen)
        {
            _graphics.PreferredBackBufferWidth = Math.Max(_graphics.PreferredBackBufferWidth, options.MinWindowWidth);
            _graphics.PreferredBackBufferHeight = Math.Max(_graphics.PreferredBackBufferHeight, options.MinWindowHeight);
        }
        _windowedWidth = _graphics.PreferredBackBufferWidth;
        _windowedHeight = _graphics.PreferredBackBufferHeight;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;

        Fonts = options.Fonts != null ? new DesktopFonts(options.Fonts) : null;
        FontMetrics = (IFontMetrics?)Fonts ?? new ApproximateFontMetrics();
        Input = new DesktopInput();
        Audio = new DesktopAudio(context.Log);
        Window.TextInput += (_, e) => Input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => OnWindowKeyDown(e.Key);
        Window.ClientSizeChanged += (_, _) => UpdateLetterbox();
        Activated += (_, _) => Input.Active = true;

        var world = context.World;
        var inputSystem = InputSystem.Of(world);
        if (inputSystem == null) world.AddSystem(new InputSystem(Input));
        else inputSystem.Backend = Input;
        AudioSystem.Of(world).Backend = Audio;
        context.App.QuitRequestedEvent += RequestExit;
        context.App.UrlOpener = url => Browser.Open(url, context.Log);
        context.App.Display.Report(options.Fullscreen, options.VSync);
        context.App.Display.Changed += () => _displayChanged = true;
    }

    private bool _displayChanged;

    /// <summary>Applies what the game asked of the display (the settings screen), between frames.</summary>
    private void ApplyDisplay()
    {
        if (!_displayChanged) return;
        _displayChanged = false;
        var wanted = Context.App.Display;
        if (wanted.Fullscreen != _graphics.IsFullScreen) ToggleFullscreen();
        if (wanted.VSync != _graphics.SynchronizeWithVerticalRetrace) VSync = wanted.VSync;
    }

    public GameContext Context { get; }
    public World World => Context.World;
    public DesktopInput Input { get; }
    public DesktopAudio Audio { get; }
    public DesktopFonts? Fonts { get; }
    /// <summary>How text is measured: the real faces, or the headless estimate when there are none.</summary>
    public IFontMetrics FontMetrics { get; }
    /// <summary>Code-driven input (UI scripts) merged into the real devices.</summary>
    public ScriptedInput Scripted { get; } = new();
    public Letterbox Letterbox => Input.Letterbox;
    public DrawListRenderer? Renderer => _renderer;
    public DrawList LastFrame => _frame;
    public long FramesDone => _framesDone;
    /// <summary>Called once on the game thread when the graphics device exists, before the first frame.</summary>
    public event Action<DesktopHost>? Ready;
    /// <summary>Called on the game thread before each engine step (the frame's real delta in seconds).</summary>
    public event Action<float>? BeforeStep;
    /// <summary>Set when the run should end with a failure code (a failed script line).</summary>
    public int ExitCode { get; set; }
    /// <summary>The frame-rate cap in force (frames per second).</summary>
    public int MaxFps { get; private set; }
    /// <summary>Called on the game thread when a close was asked (a signal or the window's close button).</summary>
    public event Action? Closing;
    /// <summary>Whether the game has finished its last work after <see cref="Closing"/>; the window waits for it within the grace time.</summary>
    public Func<bool>? CloseReady { get; set; }

    protected override void Initialize()
    {
        Input.Scripted = Scripted;
        base.Initialize();
        if (_options.MinWindowWidth > 0 && _options.MinWindowHeight > 0)
            NativeWindow.SetMinimumSize(Window.Handle, _options.MinWindowWidth, _options.MinWindowHeight);
        MaxFps = _options.MaxFps > 0 ? _options.MaxFps : NativeWindow.RefreshRate(Window.Handle) ?? 60;
        _frameSeconds = 1.0 / Math.Clamp(MaxFps, 1, 1000);
        UpdateLetterbox();
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice, Fonts, Context.Log, _options.TargetWidth, _options.TargetHeight);
        var textures = _renderer.Textures;
        Context.Resources.TextureLoaded += textures.Prefetch;
        _present = new SpriteBatch(GraphicsDevice);
        if (_options.IconFile != null) WindowIcon.TrySet(Window.Handle, _options.IconFile, Context.Log);
        Context.Log.Info($"window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, target {_options.TargetWidth}x{_options.TargetHeight}, " +
                         $"renderer {GraphicsAdapter.DefaultAdapter.Description}", "desktop");
        Ready?.Invoke(this);
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_clock.IsRunning) _clock.Start();
        CapFrameRate();
        HandleClose();
        HandleWindowKeys();
        ApplyDisplay();
        var dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        _elapsed += dt;
        TickScript();
        BeforeStep?.Invoke(dt);
        World.Step(dt);
        if (_options.ExitAfterSeconds is { } limit && _clock.Elapsed.TotalSeconds >= limit) RequestExit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null) return;
        FrameRenderer.Of(World).Build(World, _frame, FontMetrics);
        _renderer.Render(_frame);
        if (_screenshots.Count > 0)
        {
            foreach (var path in _screenshots) WriteScreenshot(path);
            _screenshots.Clear();
        }
        Present();
        base.Draw(gameTime);
        _framesDone++;
        if (_exitPending && !_exitDone)
        {
            _exitDone = true;
            WriteExitScreenshot();
            Exit();
        }
    }

    /// <summary>
    /// Sleeps away what is left of the frame's share of a second. With vsync working this rarely waits; without it
    /// (or with a software renderer that ignores it) the loop would otherwise draw as fast as every core allows.
    /// </summary>
    private void CapFrameRate()
    {
        if (_frameSeconds <= 0) return;
        var now = _clock.Elapsed.TotalSeconds;
        var wait = _nextFrameAt - now;
#pragma warning disable RS0030 // the host thread waits out the frame cap; game code waits in coroutines
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
        // A late frame starts the next period afresh instead of rushing to catch up.
        _nextFrameAt = Math.Max(_nextFrameAt, now) + _frameSeconds;
    }

    /// <summary>
    /// Asks the window to close as the player closing it would: the game gets <see cref="Closing"/> and up to the
    /// grace time to finish (a last save). Safe from any thread (a signal handler).
    /// </summary>
    public void RequestClose() => _closeAsked = true;

    private void HandleClose()
    {
        if (!_closeAsked || _exitPending) return;
        var now = _clock.Elapsed.TotalSeconds;
        if (_closeDeadline < 0)
        {
            _closeDeadline = now + Math.Max(0, _options.CloseGraceSeconds);
            Context.Log.Info("closing", "desktop");
            try { Closing?.Invoke(); }
            catch (Exception e) { Context.Log.Error($"closing failed: {e.Message}", "desktop"); }
        }
        if (now >= _closeDeadline || CloseReady?.Invoke() != false) RequestExit();
    }

    /// <summary>The target fitted into the window, bars black.</summary>
    private void Present()
    {
        var (w, h) = VisibleSize();
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        GraphicsDevice.Clear(XColor.Black);
        var box = Letterbox.Fit(_frame.LogicalSize, w, h);
        Input.Letterbox = box;
        _present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(_renderer!.Target, new XRect((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height), XColor.White);
        _present.End();
    }

    private void UpdateLetterbox()
    {
        if (GraphicsDevice == null) return;
        var (w, h) = VisibleSize();
        Input.Letterbox = Letterbox.Fit(_frame.LogicalSize, w, h);
    }

    /// <summary>The back buffer's size: MonoGame keeps it equal to the window's as the player resizes it.</summary>
    private (int w, int h) VisibleSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // Key events, not polled state: a tap shorter than a frame still counts.
    private void OnWindowKeyDown(Keys key)
    {
        Input.OnKeyDown(key);
        var k = Keyboard.GetState();
        var alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        if (key == Keys.F11 || (key == Keys.Enter && alt)) _toggleFullscreen = true;
    }

    private void HandleWindowKeys()
    {
        if (!_toggleFullscreen) return;
        _toggleFullscreen = false;
        ToggleFullscreen();
    }

    private bool _toggleFullscreen;

    public void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedWidth = Window.ClientBounds.Width;
            _windowedHeight = Window.ClientBounds.Height;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
            _graphics.IsFullScreen = false;
        }
        _graphics.ApplyChanges();
        UpdateLetterbox();
        Context.App.Display.Report(_graphics.IsFullScreen, _graphics.SynchronizeWithVerticalRetrace);
        Context.Log.Info(_graphics.IsFullScreen ? "fullscreen" : "windowed", "desktop");
    }

    public bool VSync
    {
        get => _graphics.SynchronizeWithVerticalRetrace;
        set
        {
            _graphics.SynchronizeWithVerticalRetrace = value;
            _graphics.ApplyChanges();
            Context.App.Display.Report(_graphics.IsFullScreen, value);
        }
    }

    /// <summary>Saves the next rendered frame.</summary>
    public void RequestScreenshot(string path)
    {
        _screenshots.Add(path);
    }

    private void WriteScreenshot(string path)
    {
        try
        {
            _renderer!.SaveScreenshot(path);
            Context.Log.Info($"screenshot {Path.GetFileName(path)}", "desktop");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Context.Log.Error($"screenshot to {Path.GetFileName(path)} failed: {e.Message}", "desktop");
        }
    }

    /// <summary>Ends the run after the next frame (and its exit screenshot).</summary>
    public void RequestExit() => _exitPending = true;

    public bool ExitRequested => _exitPending;

    // ----- UI scripts in the window -----

    /// <summary>Runs a UI script one step per frame; when it ends the window closes with its result as the exit code.</summary>
    public void RunScript(string scriptText, string name)
    {
        _script = UiScriptRunner.TryCreate(this, scriptText, out var syntax, name);
        if (_script == null)
        {
            ScriptResult = syntax;
            ExitCode = syntax?.ExitCode ?? 1;
            RequestExit();
        }
    }

    public UiScriptResult? ScriptResult { get; private set; }

    private void TickScript()
    {
        if (_script == null || _script.Tick()) return;
        ScriptResult = _script.Result;
        _script = null;
        if (ScriptResult is { Success: false }) ExitCode = ScriptResult.ExitCode;
        RequestExit();
    }

    public double ElapsedSeconds => _elapsed;
    public string ActiveSceneName => World.ActiveScene.name;

    /// <summary>The window's frames follow its own loop: scripts here advance through <see cref="UiScriptRunner.Tick"/>.</summary>
    public void StepFrame() => throw new NotSupportedException("the desktop window steps its own frames");

    public GameObject? Find(string path, bool includeInactive = false) => HostQueries.Find(World, path, includeInactive);
    public string? ReadText(GameObject target) => HostQueries.ReadText(target);
    public Vector2? TargetPoint(GameObject target) => HostQueries.TargetPoint(World, target);
    public void PointerMove(Vector2 targetPoint) => Scripted.MoveTo(targetPoint);
    public void PointerDown() => Scripted.Press();
    public void PointerUp() => Scripted.Release();
    public void KeyDown(KeyCode key) => Scripted.KeyDown(key);
    public void KeyUp(KeyCode key) => Scripted.KeyUp(key);
    public void TypeText(string text) => Scripted.Type(text);
    public void Screenshot(string file) => RequestScreenshot(Path.GetFullPath(file));
    public void Log(string message) => Context.Log.Info(message, "script");

    // Also when the player closes the window: the target still holds the last frame.
    private void WriteExitScreenshot()
    {
        if (_exitShotWritten || _options.ScreenshotAtExit == null || _renderer == null) return;
        _exitShotWritten = true;
        WriteScreenshot(_options.ScreenshotAtExit);
    }

    private bool _exitShotWritten;
    private bool _exitLogged;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The window's close button: the game finishes its last work first, then the window closes by itself.
        if (!_exitDone && !_exitPending && Closing != null)
        {
            args.Cancel = true;
            RequestClose();
            return;
        }
        if (!_exitLogged)
        {
            _exitLogged = true;
            Context.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{_framesDone} frames in {_clock.Elapsed.TotalSeconds:F1} s (at most {MaxFps} a second)"), "desktop");
        }
        WriteExitScreenshot();
        _exitDone = true;
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        Audio.Dispose();
        _renderer?.Dispose();
        _present?.Dispose();
        Fonts?.Dispose();
        base.UnloadContent();
    }
}
