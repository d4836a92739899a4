/*
 * Sends GET and form POST requests asynchronously and reports each outcome through Complete, which
 * queues it for the main thread's Pump. Replies, timeouts and transport errors thus reach the
 * operation by the same path.
 */
namespace Nebula.Engine;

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
        // One token covers both sending and reading the body, so the timeout bounds the whole
        // exchange.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var req = new HttpRequestMessage(op.Method == "GET" ? HttpMethod.Get : HttpMethod.Post, op.Url);
            if (op.Method == "POST") req.Content = new FormUrlEncodedContent(op.Form);
            foreach (var (k, v) in HeadersFor(op)) req.Headers.TryAddWithoutValidation(k, v);
            using var resp = await _client.SendAsync(req, cts.Token).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            var status = (int)resp.StatusCode;
            // An error status still delivers its body: a 404 arrives with its text and the error
            // "HTTP 404".
            Complete(op, status, text, resp.IsSuccessStatusCode ? null : $"HTTP {status}");
        }
        catch (OperationCanceledException)
        {
            // Status 0 marks that no complete reply arrived.
            Complete(op, 0, "", "timeout");
        }
        catch (Exception e)
        {
            Complete(op, 0, "", e.GetType().Name + ": " + e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
