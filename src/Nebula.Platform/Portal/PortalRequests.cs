using Nebula.Engine;

namespace Nebula.Platform.Portal;

/// <summary>
/// The portal's requests over the game's web client. A request's handler runs on the main thread, at the first
/// <see cref="Deliver"/> after the client has seen it done, with the status (0: no reply) and the body.
/// </summary>
internal sealed class PortalRequests
{
    // Given to every request so the client's default headers (the game server's token) never ride along.
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly IHttp _http;
    private readonly string _baseUrl;
    private readonly List<(HttpOperation? op, Action<int, string> onDone)> _pending = new();

    public PortalRequests(IHttp http, string baseUrl)
    {
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _baseUrl = (baseUrl ?? "").TrimEnd('/');
    }

    public void Get(string path, string? token, TimeSpan timeout, Action<int, string> onDone) =>
        _pending.Add((_http.Get(_baseUrl + path, timeout, Headers(token)), onDone));

    public void Post(string path, IReadOnlyList<KeyValuePair<string, string>> form, string? token, TimeSpan timeout, Action<int, string> onDone) =>
        _pending.Add((_http.PostForm(_baseUrl + path, form, timeout, Headers(token)), onDone));

    /// <summary>An answer the portal is not asked for; it comes with the next delivery.</summary>
    public void Later(Action answer) => _pending.Add((null, (_, _) => answer()));

    /// <summary>Runs the handlers of finished requests in the order they were made; a failing one goes to <paramref name="onError"/>.</summary>
    public void Deliver(Action<Exception> onError)
    {
        for (var i = 0; i < _pending.Count;)
        {
            var (op, onDone) = _pending[i];
            if (op is { IsDone: false })
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            try { onDone(op?.StatusCode ?? 0, op?.Text ?? ""); }
            catch (Exception e) { onError(e); }
        }
    }

    private static IReadOnlyDictionary<string, string> Headers(string? token) =>
        token == null ? NoHeaders : new Dictionary<string, string> { ["Authorization"] = "Bearer " + token };
}
