namespace Nebula.Engine;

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

/// <summary>Pumps the context's web client at the start of every frame.</summary>
internal sealed class HttpPumpSystem : WorldSystem
{
    private readonly Func<IHttp?> _http;
    public HttpPumpSystem(Func<IHttp?> http) => _http = http;
    public override int Order => -1000;
    public override void EarlyUpdate(World world) => _http()?.Pump();
}
