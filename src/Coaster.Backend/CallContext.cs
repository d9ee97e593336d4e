using Coaster.Backend.Storage;

namespace Coaster.Backend;

/// <summary>What an operation knows about the call it serves.</summary>
public sealed class CallContext(IBackendStore store, BackendOptions options, string? profileId, long now, string? clientAddress = null, BackendGuards? guards = null)
{
    public IBackendStore Store { get; } = store;
    public BackendOptions Options { get; } = options;
    private readonly string? _profileId = profileId;
    /// <summary>Server time of the call in milliseconds since 1970 UTC.</summary>
    public long Now { get; } = now;

    /// <summary>The caller's network address over HTTP; null in-process, where no limit by address applies.</summary>
    public string? ClientAddress { get; } = clientAddress;

    /// <summary>Rate limits and the session cache shared by every call of one backend.</summary>
    public BackendGuards Guards { get; } = guards ?? new BackendGuards(options);

    /// <summary>The profile the call acted for, once known (a sign-in learns it on the way); only its hash is logged.</summary>
    public string? LoggedProfileId { get; set; } = profileId;

    /// <summary>The signed-in profile; operations that need a session are only called with one.</summary>
    public string ProfileId => _profileId ?? throw new BackendFailure(403, ReasonCodes.NoSession, "This operation needs a session.");

    /// <summary>The hash of the caller's session token, when the call came with one.</summary>
    public string? SessionHash { get; init; }
}

/// <summary>One backend operation.</summary>
public sealed record Operation(string Name, bool NeedsSession, Func<CallContext, Params, Task<BackendReply>> Run);
