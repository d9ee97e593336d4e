namespace Coaster.Backend;

/// <summary>At most N events per key within a sliding window, on the backend's clock. Keys idle for a window are forgotten.</summary>
public sealed class RateLimiter
{
    private const int MaxKeys = 100_000;
    private readonly Dictionary<string, Queue<long>> _events = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>Counts one event; answers 0 when it is allowed, else the milliseconds until the next one would be (nothing counted).</summary>
    public long TryTake(string key, long now, int limit, long windowMs)
    {
        lock (_lock)
        {
            if (!_events.TryGetValue(key, out var times))
            {
                if (_events.Count >= MaxKeys) Prune(now, windowMs);
                _events[key] = times = new Queue<long>();
            }
            while (times.Count > 0 && times.Peek() <= now - windowMs) times.Dequeue();
            if (times.Count >= limit) return Math.Max(1, times.Peek() + windowMs - now);
            times.Enqueue(now);
            return 0;
        }
    }

    private void Prune(long now, long windowMs)
    {
        foreach (var (key, times) in _events.ToList())
            if (times.Count == 0 || times.Last() <= now - windowMs) _events.Remove(key);
        // Still full: a flood of fresh keys; forgetting them errs towards letting calls through rather than growing without bound.
        if (_events.Count >= MaxKeys) _events.Clear();
    }
}
