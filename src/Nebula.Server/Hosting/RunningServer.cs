using Nebula.Server.Security;
using Nebula.Server.Storage;

namespace Nebula.Server.Hosting;

/// <summary>A started server: its base URL, and the way to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningServer(WebApplication app, IGameStore store, TokenService tokens, string baseUrl)
    {
        _app = app;
        Store = store;
        Tokens = tokens;
        BaseUrl = baseUrl;
    }

    /// <summary>e.g. "http://127.0.0.1:43517", without a trailing slash.</summary>
    public string BaseUrl { get; }
    public IGameStore Store { get; }
    public TokenService Tokens { get; }

    /// <summary>Completes when the host is asked to shut down (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
