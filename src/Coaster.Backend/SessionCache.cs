using System.Collections.Concurrent;
using Coaster.Backend.Storage;

namespace Coaster.Backend;

/// <summary>
/// Sessions read from the database, kept in memory up to a bound. Revoking a profile's sessions drops them here too;
/// a read that raced a revocation is not cached (the generation tells).
/// </summary>
public sealed class SessionCache(int capacity)
{
    private readonly ConcurrentDictionary<string, SessionRow> _sessions = new(StringComparer.Ordinal);
    private long _generation;

    public int Count => _sessions.Count;
    public long Generation => Interlocked.Read(ref _generation);

    public bool TryGet(string tokenHash, out SessionRow session) => _sessions.TryGetValue(tokenHash, out session!);

    /// <summary>Caches a session read at <paramref name="generation"/>; skipped when a revocation happened since.</summary>
    public void Put(SessionRow session, long generation, long now)
    {
        if (capacity <= 0 || Generation != generation) return;
        if (_sessions.Count >= capacity) Evict(now);
        _sessions[session.TokenHash] = session;
        if (Generation != generation) _sessions.TryRemove(session.TokenHash, out _);
    }

    public void Update(SessionRow session)
    {
        if (_sessions.ContainsKey(session.TokenHash)) _sessions[session.TokenHash] = session;
    }

    public void Remove(string tokenHash)
    {
        Interlocked.Increment(ref _generation);
        _sessions.TryRemove(tokenHash, out _);
    }

    public void RemoveProfile(string profileId)
    {
        Interlocked.Increment(ref _generation);
        foreach (var (hash, s) in _sessions)
            if (s.ProfileId == profileId) _sessions.TryRemove(hash, out _);
    }

    // Expired entries go first; if that frees too little, the older half by expiry goes too.
    private void Evict(long now)
    {
        foreach (var (hash, s) in _sessions)
            if (s.ExpiresAt <= now) _sessions.TryRemove(hash, out _);
        if (_sessions.Count < capacity * 9 / 10) return;
        var cut = _sessions.Values.Select(s => s.ExpiresAt).Order().ElementAt(_sessions.Count / 2);
        foreach (var (hash, s) in _sessions)
            if (s.ExpiresAt <= cut) _sessions.TryRemove(hash, out _);
    }
}
