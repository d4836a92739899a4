/*
 * Runs the program from the command line to an exit code. Main reads the options, finds the
 * content, prepares the data folder and hands over to the desktop installer, the headless run or
 * the window run. Both runs create a context, a bootstrap and an OnlineBootstrap, let StartGame
 * load the first scene, and stop the bootstrap before the server is disposed. The headless run
 * does this in sequence; the window run starts the server on a task and waits for it in the Ready
 * handler. Expected failures are reported and turned into the exit codes below.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Nebula.App.Demo;
using Nebula.Engine;
using Nebula.Engine.Desktop;
using Nebula.Game.Battle;
using Nebula.Game.Modes;
using Nebula.Game.Shell;

namespace Nebula.App;

public static class Program
{
    /// <summary>
    /// Also returned for a script that cannot be read and for --install-desktop on a system other
    /// than Linux.
    /// </summary>
    public const int ExitBadArguments = 2;
    public const int ExitNoFonts = 3;
    /// <summary>
    /// Covers an unusable data folder, a game or window that did not start, a desktop entry that
    /// could not be written, and a battle that did not reach its end.
    /// </summary>
    public const int ExitStartFailed = 4;
    public const int ExitNoDisplay = 5;
    /// <summary>Below this the 1920×1080 layout's text is too small to read.</summary>
    public const int MinWindowWidth = 960, MinWindowHeight = 540;

    /// <summary>
    /// The checks go from cheap to costly, so a bad argument or script is reported before a folder
    /// is created or a server started.
    /// </summary>
    public static int Main(string[] args)
    {
        var config = AppOptions.BuildConfiguration(args, AppContext.BaseDirectory, out var argError);
        if (argError != null)
        {
            Console.Error.WriteLine(argError);
            return ExitBadArguments;
        }
        var options = AppOptions.From(config, out var error);
        // Help is answered before the error from From is looked at, so --help still works beside
        // an invalid option value.
        if (options.Help)
        {
            Console.WriteLine(AppOptions.HelpText());
            return 0;
        }
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return ExitBadArguments;
        }
        // May be null when no content is found; the code below accepts that and runs without a
        // content root.
        var content = ContentLocator.Find(options.Configuration["Content"], AppContext.BaseDirectory, Directory.GetCurrentDirectory(), IsReleaseBuild);
        // Returns before the data folder is touched, so installing the entry does not create one.
        if (options.InstallDesktop) return InstallDesktop(content);
        string? scriptText = null;
        if (options.Script != null)
        {
            // Read here, not when the script runs, so that a wrong path fails at once. Null text
            // later means that no script was asked for.
            try { scriptText = File.ReadAllText(options.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"cannot read the script {options.Script}: {e.Message}");
                return ExitBadArguments;
            }
        }
        try
        {
            // The folder must exist before DeveloperProfile makes its own inside it. From then on
            // DataDir names the copy, so the rest of the run works there. If the copying fails,
            // options is still unchanged and the message names the player's folder.
            Directory.CreateDirectory(options.DataDir);
            if (options.DeveloperBattle) options = options with { DataDir = DeveloperProfile(options.DataDir) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot use the data folder {options.DataDir}: {e.Message}");
            return ExitStartFailed;
        }
        return options.Headless ? RunHeadless(options, scriptText, content) : RunWindow(options, scriptText, content);
    }

    /// <summary>
    /// True in a build made by ./release: it plays the content beside its executable and never looks for a checkout.
    /// </summary>
    public static bool IsReleaseBuild { get; } = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "NebulaRelease" && a.Value == "true");

    /// <summary>
    /// No content gives an empty list, not a list holding null.
    /// </summary>
    private static string[] Roots(string? content) => content == null ? Array.Empty<string>() : new[] { content };

    /// <summary>The server's seed files travel with the content; a release without them seeds the built-in defaults.</summary>
    private static string? ServerDefaultsDir(string? content) =>
        content != null ? Path.Combine(content, "ServerDefaults")
        : IsReleaseBuild ? Path.Combine(AppContext.BaseDirectory, "content", "ServerDefaults") : null;

    /// <summary>
    /// Writes the menu entry and icon for the current user, then prints where they went. It runs
    /// without a game context, so messages go to the console only.
    /// </summary>
    private static int InstallDesktop(string? content)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("--install-desktop is for Linux desktops");
            return ExitBadArguments;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, DesktopEntry.IconFile);
        // The icon beside the executable wins, then the one in the content. With neither, the
        // missing path is passed on and Install throws FileNotFoundException, an IOException that
        // is caught below and reported.
        var icon = File.Exists(beside) || content == null ? beside : Path.Combine(content, "Sprites", "UI", "Icon.png");
        try
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            // An unset or blank HOME falls back to the user profile folder that .NET reports.
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var done = DesktopEntry.Install(AppOptions.DataHome(Environment.GetEnvironmentVariable, home), DesktopEntry.CurrentCommand(), icon);
            Console.WriteLine($"desktop entry {done.Entry}");
            Console.WriteLine($"icon {done.Icon}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"the desktop entry could not be written: {e.Message}");
            return ExitStartFailed;
        }
    }

    /// <summary>
    /// Runs the game without a window by stepping the host in a loop. The finally block stops the
    /// game first; then the using declarations unwind in reverse, the server before the host whose
    /// log it was given.
    /// </summary>
    private static int RunHeadless(AppOptions options, string? scriptText, string? content)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataFolder = options.DataDir, LogToConsole = true, LogToFile = true, Version = Version, ContentRoots = Roots(content),
            Http = new HttpClientHttp(),
            // Drawing is only needed for screenshots.
            RenderEvery = 0,
        });
        var bootstrap = CreateBootstrap(options);
        using var online = OnlineBootstrap.Start(options, host.Context.Log, ServerDefaultsDir(content));
        try
        {
            if (!StartGame(bootstrap, host.Context, options, online)) return ExitStartFailed;
            host.Context.Log.Info($"headless run, data folder {options.DataDir}, content {content ?? "(none)"}", "app");
            var rc = 0;
            // The first match decides what drives the frames: a script, a developer battle, a
            // fixed time, or a loop until the game asks to quit. With both a script and a battle,
            // the battle is loaded but the script does the stepping.
            if (scriptText != null)
            {
                var result = host.RunScript(scriptText, Path.GetFileName(options.Script));
                rc = result.ExitCode;
                Report(result);
            }
            else if (options.DeveloperBattle) rc = RunBattle(host, options);
            else if (options.ExitAfter is { } seconds) host.StepSeconds((float)seconds);
            else
                while (!host.Context.App.QuitRequested) host.StepFrame();
            // Taken after the run, also when the script or battle failed; only a failed start
            // skips it.
            if (options.Screenshot != null) host.Screenshot(options.Screenshot);
            return rc;
        }
        finally { Stop(bootstrap, host.Context.Log); }
    }

    /// <summary>Steps the battle to its end (or the exit time) and prints the outcome.</summary>
    private static int RunBattle(HeadlessHost host, AppOptions options)
    {
        // In game seconds as the host counts them, not wall time; 3600 is one hour of play.
        var limit = options.ExitAfter ?? 3600;
        var start = host.ElapsedSeconds;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!BattleController.PhaseEnded && !host.Context.App.QuitRequested && host.ElapsedSeconds < limit) host.StepFrame();
        // The battle benchmark reads this line to time a cold process's first battle.
        var game = host.ElapsedSeconds - start;
        // The invariant culture keeps the decimal point a point on every system, so a program
        // reading the line can parse it.
        host.Context.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battle stepped {game:F2} game s in {clock.Elapsed.TotalSeconds:F4} wall s"), "app");
        // Reaching the limit and a quit request both end the loop early, and both count as a
        // failure here.
        if (!BattleController.PhaseEnded)
        {
            Console.Error.WriteLine(options.Infinite != null ? "the run did not end" : "the battle did not end");
            return ExitStartFailed;
        }
        var controller = EngineObject.FindObjectOfType<BattleController>();
        // Each mode words its own result, and the order matters: infinite first, then crisis,
        // otherwise the plain battle.
        Console.WriteLine(options.Infinite != null
            ? InfiniteLaunch.Outcome(EngineObject.FindObjectOfType<InfiniteModeManager>())
            : options.Crisis != null
                ? Nebula.Game.Crisis.CrisisLaunch.Outcome(EngineObject.FindObjectOfType<Nebula.Game.Crisis.CrisisBattleManager>(), controller)
                : BattleLaunch.Outcome(controller));
        return 0;
    }

    /// <summary>
    /// Runs the game in a window. Display and fonts are checked before the context exists, so those
    /// two exits have nothing to clean up.
    /// </summary>
    private static int RunWindow(AppOptions options, string? scriptText, string? content)
    {
        // Without a display SDL would open an invisible window and draw into it forever.
        if (AppOptions.NoDisplayReason() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        // Null when no usable fonts are found; the window run cannot go on without them, while the
        // headless run never asks.
        var fonts = FontLocator.Find(options.FontsDirectory);
        if (fonts == null)
        {
            Console.Error.WriteLine(FontLocator.MissingMessage);
            Console.Error.WriteLine("(--headless runs without fonts and without a window.)");
            return ExitNoFonts;
        }
        var context = GameContext.Create(new GameContextOptions
        {
            DataFolder = options.DataDir, LogToConsole = true, LogToFile = true, Version = Version, ContentRoots = Roots(content),
            Http = new HttpClientHttp(),
        });
        context.Log.Info($"data folder {options.DataDir}; content {content ?? "(none)"}; font {Path.GetFileName(fonts.Regular)}", "app");
        // Made outside the try block because the finally block must be able to stop it even when
        // the window fails to open.
        var bootstrap = CreateBootstrap(options);
        // The local server starts while the window opens; the game needs it only from its first frame.
        var onlineStart = Task.Run(() => OnlineBootstrap.Start(options, context.Log, ServerDefaultsDir(content)));
        try
        {
            using var host = new DesktopHost(context, new DesktopHostOptions
            {
                WindowWidth = options.WindowWidth, WindowHeight = options.WindowHeight, Fullscreen = options.Fullscreen,
                VSync = options.VSync, ExitAfterSeconds = options.ExitAfter, Fonts = fonts, MaxFps = options.MaxFps,
                MinWindowWidth = MinWindowWidth, MinWindowHeight = MinWindowHeight,
                IconFile = content == null ? null : Path.Combine(content, "Sprites", "UI", "Icon.png"),
                ScreenshotAtExit = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            });
            // SIGTERM and Ctrl+C close the game as the window's close button does: last push, save, server stopped.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestClose(); });
            // Cancel suppresses the default handling, which would end the process before it could
            // close in order. Both registrations are disposed before the host, so no handler is
            // left pointing at a disposed one.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestClose(); });
            host.Closing += Nebula.Game.Shell.GameClosing.Begin;
            host.CloseReady = Nebula.Game.Shell.GameClosing.Done;
            var started = true;
            host.Ready += h =>
            {
                // Waits here for the server task, because StartGame needs its URL. A server that
                // failed to start still gives a result, with a null URL, and the game starts
                // offline.
                started = StartGame(bootstrap, context, options, onlineStart.GetAwaiter().GetResult());
                // Sets the exit code before asking for the exit, since RunWindow returns
                // host.ExitCode. The return keeps the script from running without a scene.
                if (!started) { h.ExitCode = ExitStartFailed; h.RequestExit(); return; }
                if (scriptText != null) h.RunScript(scriptText, Path.GetFileName(options.Script!));
            };
            host.Run();
            // Null when no script result exists, for example when none was given. Reporting only
            // prints; the exit code comes from the host.
            if (host.ScriptResult != null) Report(host.ScriptResult);
            return host.ExitCode;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or DllNotFoundException
                                      or Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException)
        {
            // Only the exception types listed above become an exit code; others pass on to the
            // caller after the finally block has run.
            context.Log.Error($"the window could not open: {e.Message} (--headless runs without one)", "app");
            return ExitStartFailed;
        }
        finally
        {
            // The order matters: the game stops while its server is still up, then the server is
            // disposed, and the context closes last because both write to its log. Waiting on the
            // task also covers a window that failed before Ready, when the server may still be
            // starting.
            Stop(bootstrap, context.Log);
            onlineStart.GetAwaiter().GetResult().Dispose();
            context.Close();
        }
    }

    /// <summary>
    /// Name of the subfolder of the data folder that DeveloperProfile fills.
    /// </summary>
    public const string DeveloperProfileFolder = "developer-battle";

    /// <summary>
    /// A battle opened with --battle plays in a profile of its own inside the player's data folder: a fresh copy of
    /// the record and settings, so it fights with the player's heroes, but the squad it picks, automatic control and
    /// whatever the battle pays never reach the player's own profile.
    /// </summary>
    internal static string DeveloperProfile(string dataDir)
    {
        var dir = Path.Combine(dataDir, DeveloperProfileFolder);
        Directory.CreateDirectory(dir);
        // Only these two files are renewed; whatever else the folder holds stays. Where the player
        // has no such file, the old copy is deleted, so a record from an earlier battle is not
        // picked up. File.Delete accepts a file that is not there.
        foreach (var name in new[] { Nebula.Game.Data.SaveDataController.FileName, SettingsStore.FileName })
        {
            var from = Path.Combine(dataDir, name);
            var to = Path.Combine(dir, name);
            if (File.Exists(from)) File.Copy(from, to, overwrite: true);
            else File.Delete(to);
        }
        return dir;
    }

    /// <summary>
    /// Cuts build metadata after the plus sign: "1.4.0+abc" becomes "1.4.0". Without the attribute
    /// the whole chain is null and "1.0" is used.
    /// </summary>
    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0";

    /// <summary>The game, or the engine demo scene when asked for with --demo.</summary>
    private static IGameBootstrap CreateBootstrap(AppOptions options) => options.Demo ? new DemoBootstrap() : new GameBootstrap();

    /// <summary>
    /// Starts the game and loads its first scene; false means it failed and the reason is in the
    /// log. Callers then return or set ExitStartFailed and still go through their cleanup.
    /// </summary>
    private static bool StartGame(IGameBootstrap bootstrap, GameContext context, AppOptions options, OnlineBootstrap online)
    {
        try
        {
            // Hands over the configuration as a lookup by key, so the game can read settings that
            // have no property in AppOptions.
            var info = new GameStartInfo(options.DataDir, online.ServerUrl, options.Headless, key => options.Configuration[key]);
            // Must come before the Prepare calls, as they run on a started game. The scene name it
            // returns is the default, which a developer option below replaces.
            var first = bootstrap.Start(context, info);
            if (options.Crisis is { } boss)
            {
                // A null scene means the setup was refused. The reason goes to the log and to the
                // error stream, where someone running a command sees it.
                var scene = Nebula.Game.Crisis.CrisisLaunch.Prepare(boss, options.Party, options.Auto, out var error);
                if (scene == null)
                {
                    context.Log.Error(error ?? "the crisis battle could not be set up", "app");
                    Console.Error.WriteLine(error);
                    return false;
                }
                first = scene;
            }
            // A battle takes precedence over an infinite run: with both options set, only the
            // battle is prepared.
            if (options.Battle is { } battle)
            {
                var scene = BattleLaunch.Prepare(battle.world, battle.stage, options.Party, options.Auto, out var error);
                if (scene == null)
                {
                    context.Log.Error(error ?? "the battle could not be set up", "app");
                    Console.Error.WriteLine(error);
                    return false;
                }
                first = scene;
            }
            else if (options.Infinite is { } category)
            {
                var scene = InfiniteLaunch.Prepare(category, options.Party, options.Auto, out var error, options.Wave);
                if (scene == null)
                {
                    context.Log.Error(error ?? "the run could not be set up", "app");
                    Console.Error.WriteLine(error);
                    return false;
                }
                first = scene;
            }
            // Null here means the name is unknown to the scene manager, so there would be nothing
            // to show.
            if (SceneManager.LoadSceneNow(first) == null)
            {
                context.Log.Error($"the first scene '{first}' is not registered", "app");
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            // Logs the whole exception with its stack trace. The catch is broad so that a failing
            // start becomes an exit code, not a crash of the frame loop.
            context.Log.Error($"the game did not start: {e}", "app");
            return false;
        }
    }

    /// <summary>
    /// Called from finally blocks, so an exception is logged and not passed on; otherwise it would
    /// skip the server and context cleanup that follows.
    /// </summary>
    private static void Stop(IGameBootstrap bootstrap, DevLog log)
    {
        try { bootstrap.Stop(); }
        catch (Exception e) { log.Error($"stopping the game failed: {e.Message}", "app"); }
    }

    /// <summary>
    /// Success goes to standard output and failure to the error stream, so a calling shell can
    /// separate them.
    /// </summary>
    private static void Report(UiScriptResult r)
    {
        if (r.Success) Console.WriteLine(r.Message);
        else Console.Error.WriteLine("script failed: " + r.Message);
    }
}
