using System.Collections.Concurrent;

namespace Nebula.Engine;

/// <summary>
/// A web request in flight. It completes in the background but is seen as done only on the main thread,
/// when the frame loop pumps the client, so a waiting routine always resumes inside a frame.
/// </summary>
public sealed class HttpOperation : IYield
{
    internal HttpOperation(string method, string url, IReadOnlyList<KeyValuePair<string, string>> form,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        Method = method;
        Url = url;
        Form = form;
        OwnHeaders = headers?.ToArray();
    }

    public string Method { get; }
    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; }

    public bool IsDone { get; private set; }
    /// <summary>A reply with a 2xx status arrived.</summary>
    public bool Succeeded => IsDone && Error == null && StatusCode is >= 200 and < 300;
    /// <summary>0 when no reply arrived (transport failure or timeout).</summary>
    public int StatusCode { get; private set; }
    public string Text { get; private set; } = "";
    /// <summary>Why the request failed: transport error, timeout or a non-2xx status.</summary>
    public string? Error { get; private set; }

    public string? FormValue(string key) => Form.FirstOrDefault(p => p.Key == key).Value;

    /// <summary>Headers the caller gave this request, sent instead of the client's defaults; null: the defaults.</summary>
    internal KeyValuePair<string, string>[]? OwnHeaders { get; }

    internal void Finish(int status, string text, string? error)
    {
        StatusCode = status;
        Text = text ?? "";
        Error = error ?? (status is >= 200 and < 300 ? null : $"HTTP {status}");
        IsDone = true;
    }
}

/// <summary>
/// GET and form-encoded POST with text replies. Completion is observed on the main thread. A request given its own
/// <c>headers</c> sends those instead of <see cref="DefaultHeaders"/>: a call that speaks for itself (the portal's
/// sign-in) never carries the game server's session token by accident.
/// </summary>
public interface IHttp
{
    HttpOperation Get(string url, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null);
    HttpOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? headers = null);
    /// <summary>Headers sent with every request (the session token).</summary>
    IDictionary<string, string> DefaultHeaders { get; }
    /// <summary>Moves finished requests to done; the frame loop calls it once per frame.</summary>
    void Pump();
    /// <summary>Requests not yet seen as done.</summary>
    int InFlight { get; }
}

public static class HttpExtensions
{
    public static HttpOperation PostForm(this IHttp http, string url, params (string key, string value)[] fields) =>
        http.PostForm(url, fields.Select(f => KeyValuePair.Create(f.key, f.value)).ToList());
}

/// <summary>Shared plumbing: completions from any thread wait in a queue until the main thread pumps.</summary>
public abstract class HttpBase : IHttp
{
    private readonly ConcurrentQueue<(HttpOperation op, int status, string text, string? error)> _completed = new();
    private int _inFlight;

    public IDictionary<string, string> DefaultHeaders { get; } = new ConcurrentDictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private volatile Uri? _headersOrigin;
    private volatile bool _headersScoped;

    /// <summary>
    /// When set, the default headers go only to URLs of this origin (scheme, host and port), so a session token
    /// meant for one server never reaches another site; a value that is not an absolute URL sends them nowhere.
    /// Null sends them everywhere.
    /// </summary>
    public string? DefaultHeadersOrigin
    {
        get => _headersScoped ? _headersOrigin?.GetLeftPart(UriPartial.Authority) ?? "" : null;
        set
        {
            _headersOrigin = value != null && Uri.TryCreate(value, UriKind.Absolute, out var u) ? u : null;
            _headersScoped = value != null;
        }
    }

    /// <summary>The headers this request goes with: its own, or the default headers that may go to its URL.</summary>
    protected IEnumerable<KeyValuePair<string, string>> HeadersFor(HttpOperation op)
    {
        if (op.OwnHeaders is { } own) return own;
        if (_headersScoped)
        {
            var origin = _headersOrigin;
            if (origin == null || !Uri.TryCreate(op.Url, UriKind.Absolute, out var target)
                || Uri.Compare(origin, target, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
                return Array.Empty<KeyValuePair<string, string>>();
        }
        return DefaultHeaders;
    }

    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);
    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpOperation Get(string url, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(new HttpOperation("GET", url, Array.Empty<KeyValuePair<string, string>>(), headers), timeout ?? DefaultTimeout);

    public HttpOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? headers = null) =>
        Send(new HttpOperation("POST", url, fields.ToArray(), headers), timeout ?? DefaultTimeout);

    private HttpOperation Send(HttpOperation op, TimeSpan timeout)
    {
        Interlocked.Increment(ref _inFlight);
        Start(op, timeout);
        return op;
    }

    /// <summary>Begins the request; call <see cref="Complete"/> from any thread when it ends.</summary>
    protected abstract void Start(HttpOperation op, TimeSpan timeout);

    private readonly ManualResetEventSlim _arrived = new(false);

    protected void Complete(HttpOperation op, int status, string text, string? error)
    {
        _completed.Enqueue((op, status, text, error));
        _arrived.Set();
    }

    public virtual void Pump()
    {
        if (_completed.IsEmpty && !_arrived.IsSet) return; // nothing arrived: the common frame
        _arrived.Reset();
        while (_completed.TryDequeue(out var c))
        {
            c.op.Finish(c.status, c.text, c.error);
            Interlocked.Decrement(ref _inFlight);
        }
        if (!_completed.IsEmpty) _arrived.Set();
    }

    /// <summary>
    /// Blocks the calling thread until a reply is waiting to be pumped or the time is up. A headless host that steps
    /// faster than real time uses it so replies arrive within a frame or two of game time, as they would in a window.
    /// </summary>
    public virtual bool WaitForCompletion(TimeSpan timeout)
    {
        if (InFlight == 0) return false;
        if (!_completed.IsEmpty) return true;
        return _arrived.Wait(timeout);
    }

    /// <summary>False for a client that answers by frames: a host has nothing to wait for.</summary>
    public virtual bool AnswersInRealTime => true;
}

/// <summary>The real client over <see cref="HttpClient"/>.</summary>
public sealed class HttpClientHttp : HttpBase, IDisposable
{
    private readonly HttpClient _client;

    public HttpClientHttp(HttpMessageHandler? handler = null)
    {
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan; // each request has its own
    }

    protected override void Start(HttpOperation op, TimeSpan timeout) => _ = Run(op, timeout);

    private async Task Run(HttpOperation op, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var req = new HttpRequestMessage(op.Method == "GET" ? HttpMethod.Get : HttpMethod.Post, op.Url);
            if (op.Method == "POST") req.Content = new FormUrlEncodedContent(op.Form);
            foreach (var (k, v) in HeadersFor(op)) req.Headers.TryAddWithoutValidation(k, v);
            using var resp = await _client.SendAsync(req, cts.Token).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            var status = (int)resp.StatusCode;
            Complete(op, status, text, resp.IsSuccessStatusCode ? null : $"HTTP {status}");
        }
        catch (OperationCanceledException)
        {
            Complete(op, 0, "", "timeout");
        }
        catch (Exception e)
        {
            Complete(op, 0, "", e.GetType().Name + ": " + e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>Pumps the context's web client at the start of every frame.</summary>
internal sealed class HttpPumpSystem : WorldSystem
{
    private readonly Func<IHttp?> _http;
    public HttpPumpSystem(Func<IHttp?> http) => _http = http;
    public override int Order => -1000;
    public override void EarlyUpdate(World world) => _http()?.Pump();
}
