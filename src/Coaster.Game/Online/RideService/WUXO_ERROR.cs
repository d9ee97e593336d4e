namespace Coaster.Game.Online;

/// <summary>What every failure callback of the ride service receives: the client's own code or the backend's, with its text.</summary>
public class WUXO_ERROR : DATA_CONTAINER
{
    public int errorCode;
    public string error = "";

    public WUXO_ERROR(int code, string message)
    {
        errorCode = code;
        error = message ?? "";
    }

    public WUXO_ERROR(CloudResult result) : this(result.errorCode, result.errorMessage) { }

    public override string ToString() => errorCode + ": " + error;
}
