/*
 * Supplies what the online tests share: a real game server on a temporary store, a request
 * counter, a coroutine runner and a wait in real time. xUnit calls InitializeAsync before the
 * first test of a class and DisposeAsync after the last, so BaseUrl is usable only in between.
 * NewPlayer registers and signs in through Send, which asserts that each request succeeded.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;
using Nebula.Engine;
using Nebula.Server;
using Nebula.Server.Hosting;

namespace Nebula.Game.Tests.Online;

/// <summary>One real game server on loopback over a fresh SQLite store, shared by the tests of a class.</summary>
public sealed class LiveServer : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps servers of test classes that run side by side from sharing a store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nebula-srv-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;
    /// <summary>
    /// Gives each new player on this server its own nickname: p1, p2 and so on. It is raised with
    /// Interlocked, so parallel callers do not get the same number.
    /// </summary>
    private int _names;

    public string BaseUrl => _server!.BaseUrl;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        // Both directories are the one just created, so no data from an earlier run is picked up.
        _server = await GameServerHost.StartAsync(new ServerOptions
        {
            DataDir = _dir, RateLimitPerSecond = 0, RegistrationsPerHour = 0, DefaultsDir = _dir,
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it may still hold files in the directory. A delete that fails
        // with an IOException is ignored, so leftovers in the temp folder do not fail the tests.
        if (_server != null) await _server.DisposeAsync();
        Http.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A new portal account with a session: (id, nickname, token).</summary>
    public (int id, string nickname, string token) NewPlayer()
    {
        var nickname = "p" + Interlocked.Increment(ref _names);
        var reg = Send(HttpMethod.Post, "/portal/register", null, ("nickname", nickname));
        using var r = JsonDocument.Parse(reg);
        // The portal sends the id as a JSON string. It goes back unchanged for the sign-in and is
        // parsed to a number only for the caller.
        var id = r.RootElement.GetProperty("id").GetString()!;
        var secret = r.RootElement.GetProperty("secret").GetString()!;
        using var s = JsonDocument.Parse(Send(HttpMethod.Post, "/portal/signin", null, ("id", id), ("secret", secret)));
        return (int.Parse(id), nickname, s.RootElement.GetProperty("token").GetString()!);
    }

    public string Send(HttpMethod method, string path, string? token, params (string key, string value)[] form)
    {
        using var req = new HttpRequestMessage(method, BaseUrl + path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Only a POST carries the form; with another method the pairs are not sent.
        if (method == HttpMethod.Post) req.Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.key, f.value)));
        // Sending blocks the calling thread, so tests can stay plain methods.
        using var res = Http.Send(req);
        var text = res.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // The body is read before this check so that a failure shows the server's own message.
        Assert.True(res.IsSuccessStatusCode, $"{path}: {(int)res.StatusCode} {text}");
        return text;
    }
}

/// <summary>Counts the requests that went out and the replies that came back, by path.</summary>
public sealed class CountingHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, int> _sent = new();
    private readonly ConcurrentDictionary<string, int> _answered = new();

    public CountingHandler() : base(new SocketsHttpHandler()) { }

    public int Sent(string path) => _sent.GetValueOrDefault(path);
    public int Answered(string path) => _answered.GetValueOrDefault(path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var path = request.RequestUri!.AbsolutePath;
        // Counted before sending, so Sent runs ahead of Answered while a request is under way and
        // stays ahead if it throws.
        _sent.AddOrUpdate(path, 1, (_, n) => n + 1);
        var res = await base.SendAsync(request, ct);
        // Reads the whole body first, so a reply counts as answered only when nothing of it is
        // still on the wire.
        await res.Content.LoadIntoBufferAsync(ct);
        _answered.AddOrUpdate(path, 1, (_, n) => n + 1);
        return res;
    }
}

/// <summary>Runs routines for a test inside the scene.</summary>
public sealed class RoutineRunner : Behaviour
{
    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}

public static class HostExtensions
{
    /// <summary>Steps frames until the condition holds or real time runs out: real replies arrive on their own clock.</summary>
    public static bool RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // The condition is tested before the time, so one that comes true in the last frame
            // still counts, and one that already holds returns true without a step.
            if (DateTime.UtcNow > end) return false;
            host.StepFrame();
            // Gives the network threads time to run instead of spinning through frames.
            Thread.Sleep(1);
        }
        return true;
    }
}
