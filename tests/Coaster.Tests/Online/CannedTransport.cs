using Coaster.Backend;
using Coaster.Backend.Transport;

namespace Coaster.Tests.Online;

/// <summary>A backend that answers every call with the reply text given for its operation (sign-ins get a session).</summary>
public sealed class CannedTransport(Dictionary<string, string> replies) : IBackendTransport
{
    public Task<BackendReply> Call(string operation, string jsonParams, string? sessionToken, CancellationToken cancellationToken = default) =>
        Task.FromResult(operation == "authenticateAnonymous"
            ? new BackendReply(200, 0, "{\"data\":{\"profileId\":\"p1\",\"server_time\":\"not a number\"},\"status\":200}", "token")
            : new BackendReply(200, 0, replies[operation]));

    public void Dispose() { }
}
