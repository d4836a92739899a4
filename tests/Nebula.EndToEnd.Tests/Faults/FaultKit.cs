using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Online;
using Nebula.Game.Shell;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.EndToEnd.Tests.Faults;

/// <summary>Shared pieces of the fault tests: a player made on a real server, server restarts, broken links.</summary>
internal static class FaultKit
{
    public const int GoldGift = 4321;

    /// <summary>A folder holding a signed-in player with some progress, saved on disk and pushed to the server.</summary>
    public sealed record Player(string Folder, int Id, string Name, int Gold);

    public static async Task<(Player player, RunningServer server)> MakePlayer(string name)
    {
        var folder = Directory.CreateTempSubdirectory("nebula-fault-").FullName;
        var server = await GameHarness.StartServer(folder);
        using var game = await GameHarness.Start(folder, server);
        game.FirstSignIn(name);
        EconomySaveDataController.AddPurchaseGold(GoldGift);
        Push(game);
        // A second write of the same record, so the backup beside the save holds this progress too.
        SaveDataController.SaveToFile();
        var d = SaveDataController.GetSaveData();
        return (new Player(folder, d.QuorviID, d.userName, d.gold), server);
    }

    /// <summary>Asks for an immediate push and waits until it and the ranking after it have ended.</summary>
    public static void Push(GameHarness game)
    {
        GameEvents.DirectSaveOnDB.Raise();
        WaitSync(game);
    }

    public static void WaitSync(GameHarness game)
    {
        game.Host.Step(2);
        Assert.True(game.Host.RunUntil(() => DBManager.cDBManager is not { IsSaving: true }, 30), "the sync never settled");
    }

    public static Task<RunningServer> StartServerAt(string folder, string url) =>
        GameServerHost.StartAsync(new ServerOptions { DataDir = Path.Combine(folder, "server"), RateLimitPerSecond = 0, Urls = url });

    public static async Task<SaveData?> ServerRecord(RunningServer server, int id) =>
        SaveFile.TryFromJson(await server.Store.GetLatestRecordAsync(id));

    /// <summary>The player is in the lobby, on the record they had, with nothing wrong shown beyond the offline notice.</summary>
    public static void AssertInLobbyWith(GameHarness game, Player p, bool offline)
    {
        game.Run("wait-scene Campaign 60");
        game.Host.StepSeconds(1);
        Assert.Equal("Campaign", game.Host.ActiveSceneName);
        var d = SaveDataController.GetSaveData();
        Assert.Equal((p.Id, p.Name, p.Gold), (d.QuorviID, d.userName, d.gold));
        var onDisk = SaveFile.TryRead(SaveDataController.FilePath, out var error);
        Assert.True(onDisk != null, error);
        Assert.Equal((p.Id, p.Gold), (onDisk!.QuorviID, onDisk.gold));
        Assert.Equal(offline, GamePlatform.Offline);
        var noticeShown = EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Any(t => t.gameObject.name == "Offline" && t.gameObject.activeInHierarchy);
        Assert.Equal(offline, noticeShown);
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "server") CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

/// <summary>
/// Passes requests on until one whose path contains the trigger, then runs the fault (once): before the request is
/// sent, or, with <see cref="AfterServerGotIt"/>, once the server has handled it, losing the reply.
/// </summary>
internal sealed class BreakAt : DelegatingHandler
{
    private readonly string _trigger;
    private readonly Func<Task> _fault;
    private int _fired;

    public BreakAt(string trigger, Func<Task> fault) : base(new HttpClientHandler())
    {
        _trigger = trigger;
        _fault = fault;
    }

    public bool Armed { get; set; } = true;
    public bool AfterServerGotIt { get; init; }
    public bool Fired => _fired == 1;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        if (!Armed || !request.RequestUri!.AbsolutePath.Contains(_trigger, StringComparison.Ordinal) || Interlocked.Exchange(ref _fired, 1) != 0)
            return await base.SendAsync(request, ct);
        if (!AfterServerGotIt)
        {
            await _fault();
            return await base.SendAsync(request, ct);
        }
        (await base.SendAsync(request, ct)).Dispose();
        await _fault();
        throw new HttpRequestException("connection reset");
    }
}

/// <summary>A loopback web server that answers every request with 200 and a body of random bytes.</summary>
internal sealed class RandomBytesServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RandomBytesServer(WebApplication app, string url)
    {
        _app = app;
        BaseUrl = url;
    }

    public string BaseUrl { get; }
    public int Requests;

    public static async Task<RandomBytesServer> Start(int seed)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var rng = new Random(seed);
        RandomBytesServer? self = null;
        app.Run(async ctx =>
        {
            byte[] body;
            lock (rng)
            {
                body = new byte[rng.Next(0, 2048)];
                rng.NextBytes(body);
            }
            if (self != null) Interlocked.Increment(ref self.Requests);
            ctx.Response.StatusCode = 200;
            await ctx.Response.Body.WriteAsync(body);
        });
        await app.StartAsync();
        var url = app.Urls.First().TrimEnd('/');
        self = new RandomBytesServer(app, url);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
