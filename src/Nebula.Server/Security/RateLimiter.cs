/*
 * Admits or refuses calls by giving each key a bucket that starts full, refills with elapsed time
 * and pays one token per admitted call.
 */
using System.Collections.Concurrent;

namespace Nebula.Server.Security;

/// <summary>Token buckets per key (a player, or an address for unsigned requests).</summary>
public sealed class RateLimiter(double perSecond, int burst, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    private sealed class Bucket
    {
        public double Tokens;
        public long Stamp;
    }

    public bool Enabled => perSecond > 0;

    public bool TryTake(string key)
    {
        if (!Enabled) return true;
        var now = clock.GetTimestamp();
        if (_buckets.Count > 100_000) Prune(now);
        var b = _buckets.GetOrAdd(key, _ => new Bucket { Tokens = burst, Stamp = now });
        lock (b)
        {
            var elapsed = clock.GetElapsedTime(b.Stamp, now).TotalSeconds;
            b.Stamp = now;
            // Refill is worked out on demand, without a timer: at 20 per second, half a second
            // idle adds 10 tokens, never past burst.
            b.Tokens = Math.Min(burst, b.Tokens + elapsed * perSecond);
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }

    private void Prune(long now)
    {
        // A bucket idle this long would be full again, just as a new one starts: 120 tokens at 20
        // per second take 6 seconds.
        foreach (var (key, b) in _buckets)
            if (clock.GetElapsedTime(b.Stamp, now).TotalSeconds * perSecond >= burst) _buckets.TryRemove(key, out _);
    }
}
