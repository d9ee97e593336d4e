using Coaster.Backend;
using Coaster.Backend.Transport;

namespace Coaster.Bench.Online;

/// <summary>The embedded backend, with a switch that puts it out of reach; counts the replies it gave.</summary>
public sealed class SwitchableTransport(IBackendTransport inner) : IBackendTransport
{
    private int _answered;

    public bool Unreachable { get; set; }

    public int Answered => Volatile.Read(ref _answered);

    public async Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default)
    {
        try
        {
            if (Unreachable) return BackendReply.Fail(0, ReasonCodes.Unreachable, "out of reach");
            return await inner.Call(operation, jsonParams, sessionToken, cancellationToken);
        }
        finally
        {
            Interlocked.Increment(ref _answered);
        }
    }

    public void Dispose() => inner.Dispose();
}
