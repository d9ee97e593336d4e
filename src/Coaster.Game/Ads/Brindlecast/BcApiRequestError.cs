/*
 * Carries one failed service request to its error callback, with the three values set together by
 * the constructor.
 */
namespace Coaster.Game.Ads;

/// <summary>What a failed service request reports.</summary>
public sealed class BcApiRequestError
{
    public const long ERR_JSON_PARSE_ERROR = -1000;
    public const long ERR_INIT_FAILED = -1001;
    public const long ERR_NOT_INITIALIZED = -1002;
    public const long ERR_SERVICE_NOT_AVAILABLE = -1003;

#pragma warning disable IDE1006 // named as the framework's design names them
    public long responseCode;
    public long errorCode;
    public string message;
#pragma warning restore IDE1006

    public BcApiRequestError(long responseCode, long errorCode, string message)
    {
        this.responseCode = responseCode;
        this.errorCode = errorCode;
        this.message = message;
    }

    /// <summary>
    /// Puts the error code first and the response code in brackets, so a parse error on a 200
    /// response starts "-1000 (200): ".
    /// </summary>
    public override string ToString() => $"{errorCode} ({responseCode}): {message}";
}
