/*
 * Stands in for a real HTTP client in tests. Start asks Handler for the reply straight away but
 * only queues it; Pump later counts down the delay and completes the operation, then runs the base
 * pump. The lists of sent and waiting requests are changed under one lock.
 */
namespace Nebula.Engine.Testing;

/// <summary>An in-memory client that records every request and answers through a handler, on a later pump.</summary>
public sealed class FakeHttp : HttpBase
{
    private readonly List<HttpExchange> _sent = new();
    private readonly List<(HttpOperation op, FakeReply reply, int framesLeft)> _waiting = new();
    private readonly object _gate = new();

    public FakeHttp(Func<HttpExchange, FakeReply>? handler = null) => Handler = handler ?? (_ => FakeReply.Fail());

    public Func<HttpExchange, FakeReply> Handler { get; set; }

    /// <summary>When true, requests wait until <see cref="Release"/> is called.</summary>
    public bool Hold { get; set; }

    public IReadOnlyList<HttpExchange> Sent
    {
        // Returns a snapshot, so later requests or ClearSent do not alter a list already handed
        // out.
        get { lock (_gate) return _sent.ToArray(); }
    }

    public IEnumerable<HttpExchange> SentTo(string pathSuffix) => Sent.Where(s => s.Path.EndsWith(pathSuffix, StringComparison.Ordinal));

    public void ClearSent()
    {
        lock (_gate) _sent.Clear();
    }

    protected override void Start(HttpOperation op, TimeSpan timeout)
    {
        var ex = new HttpExchange(op.Method, op.Url, op.Form, new Dictionary<string, string>(HeadersFor(op))) { Timeout = timeout };
        FakeReply reply;
        // Runs before the request is recorded, so a handler reading Sent sees only earlier
        // requests. If it throws, the caller gets status 500 with the exception's message.
        try { reply = Handler(ex); }
        catch (Exception e) { reply = new FakeReply(500, e.Message); }
        lock (_gate)
        {
            _sent.Add(ex);
            _waiting.Add((op, reply, reply.DelayFrames));
        }
    }

    /// <summary>Lets held requests complete at the next pump.</summary>
    public void Release() => Hold = false;

    /// <summary>The fake answers by frames, never by waiting.</summary>
    public override bool WaitForCompletion(TimeSpan timeout) => false;

    public override bool AnswersInRealTime => false;

    public override void Pump()
    {
        // Hold also freezes the countdown, so delays resume where they stopped after Release.
        if (!Hold && _waiting.Count > 0)
        {
            lock (_gate)
            {
                for (var i = 0; i < _waiting.Count; i++)
                {
                    var (op, reply, left) = _waiting[i];
                    // A delay of 0 completes on the first pump; a delay of 2 is counted down on
                    // two pumps and completes on the third.
                    if (left > 0) { _waiting[i] = (op, reply, left - 1); continue; }
                    Complete(op, reply.NoReply ? 0 : reply.Status, reply.NoReply ? "" : reply.Text, reply.NoReply ? "no reply" : null);
                    // Stepping back keeps the entry that slides into this slot from being skipped.
                    _waiting.RemoveAt(i--);
                }
            }
        }
        base.Pump();
    }
}
