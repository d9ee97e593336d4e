namespace Coaster.Backend;

/// <summary>
/// Failed sign-ins per key (an account or a client address): the first few are free, then each further try waits twice as
/// long as the one before (from one second), and at the lock count the key is locked for the lock time. A success clears
/// the key; failures are forgotten after a lock time without any.
/// </summary>
public sealed class SignInThrottle
{
    private const int MaxKeys = 100_000;
    private const long MaxDelayMs = 60_000;
    private readonly Dictionary<string, Record> _records = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    private sealed class Record
    {
        public int Failures;
        public long LastFailureAt;
        public long LockedUntil;
    }

    /// <summary>0 when the key may try now, else the milliseconds it must wait.</summary>
    public long RetryAfter(string key, long now, int freeFailures, long lockMs)
    {
        lock (_lock)
        {
            if (!_records.TryGetValue(key, out var r)) return 0;
            if (r.LockedUntil > now) return r.LockedUntil - now;
            if (now - r.LastFailureAt > lockMs)
            {
                _records.Remove(key);
                return 0;
            }
            if (r.Failures <= freeFailures) return 0;
            var delay = Math.Min(MaxDelayMs, 1000L << Math.Min(r.Failures - freeFailures - 1, 16));
            return Math.Max(0, r.LastFailureAt + delay - now);
        }
    }

    public void Fail(string key, long now, int lockAfter, long lockMs)
    {
        lock (_lock)
        {
            if (!_records.TryGetValue(key, out var r))
            {
                if (_records.Count >= MaxKeys) Prune(now, lockMs);
                _records[key] = r = new Record();
            }
            r.Failures++;
            r.LastFailureAt = now;
            if (r.Failures >= lockAfter)
            {
                r.LockedUntil = now + lockMs;
                r.Failures = 0;
            }
        }
    }

    public void Succeed(string key)
    {
        lock (_lock) _records.Remove(key);
    }

    private void Prune(long now, long lockMs)
    {
        foreach (var (key, r) in _records.ToList())
            if (r.LockedUntil <= now && now - r.LastFailureAt > lockMs) _records.Remove(key);
        if (_records.Count >= MaxKeys)
            foreach (var (key, r) in _records.ToList())
                if (r.LockedUntil <= now) _records.Remove(key);
    }
}
