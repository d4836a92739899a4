using Nebula.Engine;
using Nebula.Game.Shell;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.EndToEnd.Tests;

/// <summary>
/// The whole game on the headless host against the real game server in-process on loopback, with a fresh data
/// folder: what a player does, scripted.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly GameBootstrap _bootstrap = new();

    private GameHarness(string dataFolder, RunningServer? server, string serverUrl, string version)
        : this(dataFolder, server, serverUrl, version, null)
    {
    }

    private GameHarness(string dataFolder, RunningServer? server, string serverUrl, string version, HttpMessageHandler? handler)
    {
        DataFolder = dataFolder;
        Server = server;
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            DataFolder = dataFolder, Http = new HttpClientHttp(handler), Version = version, RenderEvery = 0,
            ScreenshotFolder = ScreensFolder,
        });
        var first = _bootstrap.Start(Host.Context, new GameStartInfo(dataFolder, serverUrl, true, _ => null));
        Host.LoadScene(first);
    }

    public HeadlessHost Host { get; }
    public RunningServer? Server { get; }
    public string DataFolder { get; }

    /// <summary>Screens the tests write, beside the test assembly ("screens/").</summary>
    public static string ScreensFolder => Path.Combine(AppContext.BaseDirectory, "screens");

    public static async Task<RunningServer> StartServer(string dataFolder) =>
        await GameServerHost.StartAsync(new ServerOptions { DataDir = Path.Combine(dataFolder, "server"), RateLimitPerSecond = 0 });

    /// <summary>A game on a new server (or the given one), in a new data folder unless one is given.</summary>
    public static async Task<GameHarness> Start(string? dataFolder = null, RunningServer? server = null, string version = "1.0",
        string? serverUrl = null)
    {
        dataFolder ??= Directory.CreateTempSubdirectory("nebula-e2e-").FullName;
        var ownServer = server == null && serverUrl == null ? await StartServer(dataFolder) : null;
        return new GameHarness(dataFolder, ownServer, serverUrl ?? (server ?? ownServer)!.BaseUrl, version);
    }

    /// <summary>
    /// A game in the given folder whose requests, the portal's too, pass through <paramref name="handler"/> (to break
    /// the connection at a chosen request); the caller owns the server.
    /// </summary>
    public static GameHarness StartThrough(string dataFolder, string serverUrl, HttpMessageHandler handler) =>
        new(dataFolder, null, serverUrl, "1.0", handler);

    public UiScriptResult Run(string script)
    {
        var r = Host.RunScript(script, "test");
        Assert.True(r.Success, r.Message);
        return r;
    }

    /// <summary>
    /// Signs in on the portal dialog with a nickname, passes the story intro and keeps the nickname as the shown
    /// name, and waits for the scene the boot chooses.
    /// </summary>
    public void FirstSignIn(string nickname, string expectScene = SceneNames.Campaign) => Run($"""
        wait 0.3
        type PortalSignIn/Panel/Nickname {nickname}
        click PortalSignIn/Panel/OK
        {PassIntro}
        wait-scene {expectScene} 30
        """);

    /// <summary>The new player's way from the story intro through the name entry (the nickname kept).</summary>
    public const string PassIntro = """
        wait-scene Intro 30
        wait 0.6
        click Canvas/Skip
        wait-scene NameEntry
        wait 0.6
        click Canvas/Panel/ConfirmButton
        """;

    public void Dispose()
    {
        _bootstrap.Stop();
        Host.Dispose();
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
