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

    /// <param name="defaultsDir">The server's seed files (content/ServerDefaults); null lets the server look for them.</param>
    public static OnlineBootstrap Start(AppOptions options, DevLog log, string? defaultsDir = null)
    {
        if (options.Server != null)
        {
            log.Info($"game server {options.Server}", "app");
            return new OnlineBootstrap(options.Server.TrimEnd('/'), null);
        }
        try
        {
            var server = GameServerHost.StartAsync(new ServerOptions
                {
                    DataDir = options.DataDir, Urls = "http://127.0.0.1:0", StopOnSignals = false, DefaultsDir = defaultsDir,
                })
                .GetAwaiter().GetResult();
            log.Info($"local game server at {server.BaseUrl}", "app");
            _ = Task.Run(() => WarmUp(server.BaseUrl));
            return new OnlineBootstrap(server.BaseUrl, server);
        }
        catch (Exception e)
        {
            // Another copy of the game may hold the database; the game still runs, offline.
            var why = e is ServerStartException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            log.Error($"the local game server did not start ({why}); playing offline", "app");
            return new OnlineBootstrap(null, null);
        }
    }

    /// <summary>
    /// One request through the fresh server's whole pipeline (form reading, storage, replies) while the window still
    /// opens, so the boot's first real requests do not pay for its first-use costs.
    /// </summary>
    private static void WarmUp(string baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            http.GetStringAsync(baseUrl + "/KVR/getevents.php").GetAwaiter().GetResult();
            using var form = new FormUrlEncodedContent(new[] { KeyValuePair.Create("id", "0"), KeyValuePair.Create("secret", "-") });
            http.PostAsync(baseUrl + "/portal/signin", form).GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Only a warm-up: the game asks again for real.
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
