using System.Collections.Concurrent;

namespace Nebula.Engine;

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
