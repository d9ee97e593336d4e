namespace Coaster.Backend;

/// <summary>Reason codes of failed calls. The game compares <see cref="TokenDoesNotMatchUser"/> and <see cref="MergeProfiles"/>.</summary>
public static class ReasonCodes
{
    /// <summary>Parameters are not a JSON object, or not JSON at all.</summary>
    public const int InvalidJson = 40001;
    /// <summary>No operation of that name.</summary>
    public const int UnknownOperation = 40002;
    /// <summary>A parameter is missing, of the wrong type or out of range.</summary>
    public const int InvalidParameter = 40003;
    /// <summary>The request or a stored value is over its size limit.</summary>
    public const int TooLarge = 40004;
    /// <summary>A list is at its cap (followed parks, friends).</summary>
    public const int LimitReached = 40005;
    /// <summary>The player's storage quota (entities and bytes of data) would be exceeded.</summary>
    public const int QuotaExceeded = 40006;

    /// <summary>The profile already has an e-mail identity.</summary>
    public const int IdentityAlreadyAttached = 40211;
    /// <summary>The e-mail address already belongs to an account.</summary>
    public const int MergeProfiles = 40212;
    /// <summary>The profile has no such identity.</summary>
    public const int IdentityNotFound = 40213;

    /// <summary>No session token, or an unknown one.</summary>
    public const int NoSession = 40301;
    /// <summary>The caller does not own the object.</summary>
    public const int NotOwner = 40302;
    /// <summary>The session token has expired.</summary>
    public const int SessionExpired = 40303;
    /// <summary>The object is kept by the server and cannot be written by a player.</summary>
    public const int ServerKept = 40305;
    /// <summary>Credentials do not match: wrong password, unknown address, or an anonymous id that belongs to another profile.</summary>
    public const int TokenDoesNotMatchUser = 40307;
    /// <summary>The password-reset code is wrong, used or expired.</summary>
    public const int InvalidResetCode = 40308;

    public const int EntityNotFound = 40401;
    public const int ProfileNotFound = 40402;
    public const int ScriptNotFound = 40403;
    /// <summary>The entity's version is not the one given.</summary>
    public const int VersionMismatch = 40901;

    /// <summary>Negative amount where only amounts of 0 or more make sense.</summary>
    public const int NegativeAmount = 40601;
    /// <summary>The balance does not cover the amount.</summary>
    public const int InsufficientFunds = 40602;
    /// <summary>The reward is more than the server's earnings allowance (earned from rides, plus the hourly bonus) covers.</summary>
    public const int AllowanceExceeded = 40603;
    /// <summary>The credit would carry a balance past the 32-bit range the client's wallet reads.</summary>
    public const int BalanceLimit = 40604;

    /// <summary>Too many calls of this kind from this address or for this account; the reply's "retry_after" says when to try again.</summary>
    public const int TooManyRequests = 42901;

    public const int Internal = 50001;
    /// <summary>Storage could not commit; nothing of the call was kept.</summary>
    public const int StorageUnavailable = 50301;
    /// <summary>Too many password checks are waiting; the reply's "retry_after" says when to try again.</summary>
    public const int Busy = 50302;

    /// <summary>Made by the HTTP transport: the server did not answer (status 0).</summary>
    public const int Unreachable = 90001;
    /// <summary>Made by the HTTP transport: the server's answer was not a backend reply.</summary>
    public const int BadReply = 90002;
}
