using Coaster.Backend;
using Coaster.Backend.Transport;

namespace Coaster.Tests.Online;

/// <summary>
/// Passes calls to a real transport and notes what the client sent and when (on the engine's clock).
/// Synchronous mode waits for each reply inside the call, so replies reach the game on the very next frame.
/// Offline operations answer "not reachable" without reaching the backend.
/// </summary>
public sealed class RecordingTransport(IBackendTransport inner, bool synchronous = false) : IBackendTransport
{
    private readonly List<(string Operation, string Json, double At)> _calls = new();

    public HashSet<string> Offline { get; } = new();

    /// <summary>Every operation answers "not reachable": the backend is out of reach.</summary>
    public bool Unreachable { get; set; }

    /// <summary>Calls of these operations are refused with the reason code given, without reaching the backend.</summary>
    public Dictionary<string, int> Refused { get; } = new();

    /// <summary>Calls of these operations wait for <see cref="ReleaseHeld"/> before they reach the backend: a late answer.</summary>
    public HashSet<string> Held { get; } = new();

    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void ReleaseHeld() => _gate.TrySetResult();

    public List<(string Operation, string Json, double At)> Calls
    {
        get { lock (_calls) return _calls.ToList(); }
    }

    public IEnumerable<string> JsonOf(string operation) => Calls.Where(c => c.Operation == operation).Select(c => c.Json);

    private int _inFlight;

    /// <summary>Calls sent and not yet answered by the backend.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default)
    {
        lock (_calls) _calls.Add((operation, jsonParams, Coaster.Engine.Engine.Current.RealNow));
        if (Unreachable || Offline.Contains(operation)) return Task.FromResult(BackendReply.Fail(0, ReasonCodes.Unreachable, "offline"));
        if (Refused.TryGetValue(operation, out int code)) return Task.FromResult(BackendReply.Fail(403, code, "refused"));
        if (Held.Contains(operation)) return Later(operation, jsonParams, sessionToken, cancellationToken);
        var call = Counted(inner.Call(operation, jsonParams, sessionToken, cancellationToken));
        return synchronous ? Task.FromResult(call.GetAwaiter().GetResult()) : call;
    }

    private async Task<BackendReply> Counted(Task<BackendReply> call)
    {
        Interlocked.Increment(ref _inFlight);
        try
        {
            return await call;
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task<BackendReply> Later(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken)
    {
        await _gate.Task;
        return await inner.Call(operation, jsonParams, sessionToken, cancellationToken);
    }

    public void Dispose() => inner.Dispose();
}
