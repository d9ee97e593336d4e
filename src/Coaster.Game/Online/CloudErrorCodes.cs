using Coaster.Backend;

namespace Coaster.Game.Online;

/// <summary>Reason codes of our backend under the names the game compares. Only the first two drive game logic.</summary>
public static class CloudErrorCodes
{
    /// <summary>Credentials do not match: a wrong password on a restore.</summary>
    public const int TOKEN_DOES_NOT_MATCH_USER = ReasonCodes.TokenDoesNotMatchUser;
    /// <summary>The address already belongs to an account (on a link).</summary>
    public const int MERGE_PROFILES = ReasonCodes.MergeProfiles;

    public const int INVALID_JSON = ReasonCodes.InvalidJson;
    public const int UNKNOWN_OPERATION = ReasonCodes.UnknownOperation;
    public const int INVALID_PARAMETER = ReasonCodes.InvalidParameter;
    public const int TOO_LARGE = ReasonCodes.TooLarge;
    public const int LIMIT_REACHED = ReasonCodes.LimitReached;
    public const int IDENTITY_ALREADY_ATTACHED = ReasonCodes.IdentityAlreadyAttached;
    public const int IDENTITY_NOT_FOUND = ReasonCodes.IdentityNotFound;
    public const int NO_SESSION = ReasonCodes.NoSession;
    public const int NOT_OWNER = ReasonCodes.NotOwner;
    public const int SESSION_EXPIRED = ReasonCodes.SessionExpired;
    public const int SERVER_KEPT = ReasonCodes.ServerKept;
    public const int INVALID_RESET_CODE = ReasonCodes.InvalidResetCode;
    public const int ENTITY_NOT_FOUND = ReasonCodes.EntityNotFound;
    public const int PROFILE_NOT_FOUND = ReasonCodes.ProfileNotFound;
    public const int SCRIPT_NOT_FOUND = ReasonCodes.ScriptNotFound;
    public const int VERSION_MISMATCH = ReasonCodes.VersionMismatch;
    public const int NEGATIVE_AMOUNT = ReasonCodes.NegativeAmount;
    public const int INSUFFICIENT_FUNDS = ReasonCodes.InsufficientFunds;
    public const int INTERNAL_ERROR = ReasonCodes.Internal;
    public const int STORAGE_UNAVAILABLE = ReasonCodes.StorageUnavailable;
    public const int UNREACHABLE = ReasonCodes.Unreachable;
    public const int BAD_REPLY = ReasonCodes.BadReply;
}
