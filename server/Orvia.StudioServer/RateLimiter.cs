using System.Collections.Concurrent;

namespace Orvia.StudioServer;

/// <summary>
/// Token buckets by key (a session, a player): each holds up to <see cref="capacity"/> calls and
/// refills at <see cref="perSecond"/>. Real time, whatever clock the events follow: the limit
/// guards the server, not the game.
/// </summary>
public sealed class RateLimiter(double capacity, double perSecond)
{
    private sealed class Bucket
    {
        public double tokens;
        public long stamp;
    }

    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);

    public double capacity { get; } = capacity;

    public double perSecond { get; } = perSecond;

    /// <summary>Takes one call from the key's bucket; false when it is empty.</summary>
    public bool TryTake(string key)
    {
        var now = Environment.TickCount64;
        if (buckets.Count > 100_000) Trim(now);
        var bucket = buckets.GetOrAdd(key, _ => new Bucket { tokens = capacity, stamp = now });
        lock (bucket)
        {
            bucket.tokens = Math.Min(capacity, bucket.tokens + (now - bucket.stamp) / 1000.0 * perSecond);
            bucket.stamp = now;
            if (bucket.tokens < 1) return false;
            bucket.tokens -= 1;
            return true;
        }
    }

    /// <summary>Whether the key's bucket holds a call, taking nothing.</summary>
    public bool HasRoom(string key)
    {
        if (!buckets.TryGetValue(key, out var bucket)) return true;
        lock (bucket) return bucket.tokens + (Environment.TickCount64 - bucket.stamp) / 1000.0 * perSecond >= 1;
    }

    // Full buckets hold nothing worth keeping; dropping them bounds the memory many keys take.
    private void Trim(long now)
    {
        foreach (var (key, bucket) in buckets)
        {
            lock (bucket)
                if (bucket.tokens + (now - bucket.stamp) / 1000.0 * perSecond >= capacity) buckets.TryRemove(key, out _);
        }
    }
}
