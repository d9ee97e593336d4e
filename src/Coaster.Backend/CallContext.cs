using Coaster.Backend.Storage;

namespace Coaster.Backend;

/// <summary>What an operation knows about the call it serves.</summary>
public sealed class CallContext(IBackendStore store, BackendOptions options, string? profileId, long now)
{
    public IBackendStore Store { get; } = store;
    public BackendOptions Options { get; } = options;
    /// <summary>Server time of the call in milliseconds since 1970 UTC.</summary>
    public long Now { get; } = now;

    /// <summary>The signed-in profile; operations that need a session are only called with one.</summary>
    public string ProfileId => profileId ?? throw new BackendFailure(403, ReasonCodes.NoSession, "This operation needs a session.");
}

/// <summary>One backend operation.</summary>
public sealed record Operation(string Name, bool NeedsSession, Func<CallContext, Params, Task<BackendReply>> Run);
