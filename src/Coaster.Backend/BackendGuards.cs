namespace Coaster.Backend;

/// <summary>The in-memory state one backend keeps across calls: rate limits, sign-in throttles and the session cache.</summary>
public sealed class BackendGuards(BackendOptions options)
{
    public RateLimiter NewProfiles { get; } = new();
    public RateLimiter ResetMailsByEmail { get; } = new();
    public RateLimiter ResetRequestsByAddress { get; } = new();
    public SignInThrottle SignInsByAccount { get; } = new();
    public SignInThrottle SignInsByAddress { get; } = new();
    public SessionCache Sessions { get; } = new(options.SessionCacheSize);
    /// <summary>Password stretching, a few at a time.</summary>
    public HashPool Hashes { get; } = new(options.MaxConcurrentHashes, options.HashQueueLength);
}
