namespace Coaster.Backend;

/// <summary>Thrown inside an operation to refuse the call; the transaction of the call is rolled back.</summary>
public sealed class BackendFailure(int status, int reasonCode, string message) : Exception(message)
{
    public int Status { get; } = status;
    public int ReasonCode { get; } = reasonCode;
    /// <summary>Seconds after which a refused call may be tried again; sent as "retry_after" (and Retry-After over HTTP).</summary>
    public long? RetryAfterSeconds { get; init; }

    /// <summary>The refusal as the caller receives it.</summary>
    public BackendReply ToReply() => BackendReply.Fail(Status, ReasonCode, Message, RetryAfterSeconds);

    public static BackendFailure BadParameter(string message) => new(400, ReasonCodes.InvalidParameter, message);
    public static BackendFailure NotFound(int reasonCode, string message) => new(404, reasonCode, message);
    public static BackendFailure Forbidden(int reasonCode, string message) => new(403, reasonCode, message);
}
