namespace Coaster.Game.Online;

/// <summary>
/// The answer of a cloud operation. A record that reaches a success callback is a success (errorCode 0);
/// every failure callback gets a plain <see cref="CloudResult"/> with the backend's reason code or the client's own 1000000.
/// </summary>
public class CloudResult
{
    /// <summary>The client's own failure code (not signed in, missing address, unreadable reply).</summary>
    public const int ClientErrorCode = 1000000;

    public int errorCode;
    public string errorMessage = "";
    /// <summary>The whole reply text on success; the error text again on a backend failure; nothing for the client's own failures.</summary>
    public string? jsonData;
    public string result = "";
    public long resultValue;

    /// <summary>A success.</summary>
    public CloudResult(string json, string? resultString, long resultNumber)
    {
        jsonData = json;
        result = string.IsNullOrEmpty(resultString) ? "" : resultString;
        resultValue = resultNumber;
    }

    /// <summary>A failure.</summary>
    public CloudResult(int error, string message, string? jsonError)
    {
        errorCode = error;
        errorMessage = message ?? "";
        jsonData = jsonError;
    }

    public override string ToString() => errorCode == 0 ? $"ok {result}" : $"error {errorCode}: {errorMessage}";
}
