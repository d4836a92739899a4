namespace Nebula.Engine.Testing;

/// <summary>A request as <see cref="FakeHttp"/> recorded it, with the headers it would have carried.</summary>
public sealed record HttpExchange(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Form, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>How long the caller would have waited for the reply.</summary>
    public TimeSpan Timeout { get; init; }

    public string? Field(string key) => Form.FirstOrDefault(p => p.Key == key).Value;
    public string Path => Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u.AbsolutePath : Url;
}
