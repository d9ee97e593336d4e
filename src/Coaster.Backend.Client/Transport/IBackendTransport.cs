namespace Coaster.Backend.Transport;

/// <summary>
/// The one way the game talks to its backend. <see cref="Call"/> never throws for backend or network trouble:
/// every outcome is a <see cref="BackendReply"/>. The task may complete on any thread.
/// </summary>
public interface IBackendTransport : IDisposable
{
    /// <param name="operation">An operation name, for example "authenticateAnonymous".</param>
    /// <param name="jsonParams">The parameters as one JSON object text ("" for none).</param>
    /// <param name="sessionToken">The token from the last sign-in reply, or null for the operations that need none.</param>
    Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default);
}
