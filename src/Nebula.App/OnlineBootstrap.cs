using Nebula.Engine;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.App;

/// <summary>
/// Chooses the game server of a run before the game opens its first scene: the one named by the Server setting
/// (--server URL), or, with none, a server started in this process on a free loopback port over the data folder,
/// so one command plays the whole game on one machine.
/// </summary>
public sealed class OnlineBootstrap : IDisposable
{
    private RunningServer? _embedded;

    private OnlineBootstrap(string? serverUrl, RunningServer? embedded)
    {
        ServerUrl = serverUrl;
        _embedded = embedded;
    }

    /// <summary>The game server's base URL; null when the local one could not start (the game then runs offline).</summary>
    public string? ServerUrl { get; }

    public bool Embedded => _embedded != null;

    public static OnlineBootstrap Start(AppOptions options, DevLog log)
    {
        if (options.Server != null)
        {
            log.Info($"game server {options.Server}", "app");
            return new OnlineBootstrap(options.Server.TrimEnd('/'), null);
        }
        try
        {
            var server = GameServerHost.StartAsync(new ServerOptions { DataDir = options.DataDir, Urls = "http://127.0.0.1:0" })
                .GetAwaiter().GetResult();
            log.Info($"local game server at {server.BaseUrl}", "app");
            return new OnlineBootstrap(server.BaseUrl, server);
        }
        catch (Exception e)
        {
            // Another copy of the game may hold the database; the game still runs, offline.
            log.Error($"the local game server did not start ({e.GetType().Name}: {e.Message}); playing offline", "app");
            return new OnlineBootstrap(null, null);
        }
    }

    public void Dispose()
    {
        var server = _embedded;
        _embedded = null;
        if (server == null) return;
        try { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException or ObjectDisposedException) { }
    }
}
