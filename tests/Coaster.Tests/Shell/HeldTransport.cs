/*
 * Wraps a transport so that a test decides when calls answer: they wait at one shared gate, or
 * throw at once when refusing.
 */
using Coaster.Backend;
using Coaster.Backend.Transport;

namespace Coaster.Tests.Shell;

/// <summary>The embedded backend with its answers held back until released, or refused outright.</summary>
internal sealed class HeldTransport(IBackendTransport inner, bool refuse = false) : IBackendTransport
{
    /// <summary>
    /// Waiting calls resume on their own, not inside Release.
    /// </summary>
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Opens the gate for good; a second call changes nothing.
    /// </summary>
    public void Release() => _released.TrySetResult();

    public async Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default)
    {
        if (refuse) throw new HttpRequestException("the backend is away");
        await _released.Task.WaitAsync(cancellationToken);
        return await inner.Call(operation, jsonParams, sessionToken, cancellationToken);
    }

    public void Dispose() => inner.Dispose();
}
