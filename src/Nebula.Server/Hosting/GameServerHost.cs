using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Nebula.Server.Http;
using Nebula.Server.Security;
using Nebula.Server.Storage;

namespace Nebula.Server.Hosting;

/// <summary>Starts a server in this process; the standalone executable and the app's embedded default both use it.</summary>
public static class GameServerHost
{
    /// <summary>Starts a server; any reason it cannot start comes as a <see cref="ServerStartException"/> with a one-line message.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions o, CancellationToken ct = default)
    {
        ServerDefaults defaults;
        TokenService tokens;
        try
        {
            defaults = ServerDefaults.Load(o.DefaultsDir ?? ServerDefaults.FindDefaultsDir());
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException($"the server defaults cannot be read: {OneLine(e)}", e);
        }
        try
        {
            tokens = new TokenService(TokenService.LoadOrCreateKey(o.TokenKey, o.DataDir), o.Clock, o.TokenLifetime);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException($"the token key is not usable: {OneLine(e)}", e);
        }
        IGameStore store;
        try
        {
            store = GameStoreFactory.Create(o);
        }
        catch (Exception e) when (e is StoreStartException or ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            throw new ServerStartException(OneLine(e), e);
        }
        if (o.WrapStore != null) store = o.WrapStore(store);
        try
        {
            try
            {
                await store.InitializeAsync(defaults, o.Clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or StoreDamagedException or InvalidOperationException or InvalidCastException)
            {
                throw new ServerStartException($"the database cannot be used: {OneLine(e)}", e);
            }
            await CheckSharedKeyAsync(store, tokens, ct);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = "Nebula.Server",
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseUrls(o.Urls);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = Math.Max(o.MaxRecordBytes, 4 * 1024 * 1024);
            });
            if (!o.StopOnSignals) builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
            builder.Logging.ClearProviders();
            if (o.ConsoleLogging)
            {
                builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
                builder.Logging.SetMinimumLevel(LogLevel.Warning);
                builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
            }

            var app = builder.Build();
            if (o.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFrom(o.TrustedProxies));
            var api = new GameApi(o, store, tokens, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Nebula.Server"));
            api.Map(app);
            try
            {
                await app.StartAsync(ct);
            }
            catch (IOException e)
            {
                await app.DisposeAsync();
                throw new ServerStartException($"cannot listen on {o.Urls}: {OneLine(e)}", e);
            }
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var url = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server bound no address");
            return new RunningServer(app, store, tokens, url.TrimEnd('/'));
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Servers over one shared database must sign with one key, or each turns away the tokens of the others. The
    /// first to start keeps the key's fingerprint there; one with another key refuses to start instead of failing
    /// players' requests later. A single SQLite file has a single server, which may change its key at will.
    /// </summary>
    private static async Task CheckSharedKeyAsync(IGameStore store, TokenService tokens, CancellationToken ct)
    {
        if (store.Kind != "postgres") return;
        var kept = await store.AgreeOnTokenKeyAsync(tokens.KeyFingerprint, ct);
        if (kept != tokens.KeyFingerprint)
            throw new ServerStartException(
                "this server's token key differs from the one the other servers of this database use: give every server the same " +
                "NEBULA_TOKEN_KEY (to change the key on purpose, stop them all and run 'admin token-key forget' first)");
    }

    private static ForwardedHeadersOptions ForwardedFrom(IEnumerable<string> proxies)
    {
        // Only the listed proxies are believed; the defaults (loopback) are dropped so that the list is the whole truth.
        var f = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        f.KnownProxies.Clear();
        f.KnownIPNetworks.Clear();
        foreach (var p in proxies)
        {
            if (p.Contains('/')) f.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(p));
            else f.KnownProxies.Add(System.Net.IPAddress.Parse(p));
        }
        return f;
    }

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");
}

/// <summary>A host lifetime that leaves the process's signals alone (the console one takes SIGTERM for itself).</summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
