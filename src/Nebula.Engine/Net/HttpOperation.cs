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
