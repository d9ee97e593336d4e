namespace Coaster.Game.Online;

/// <summary>A backend user. The last two fields are never filled by the client; the ride service uses the first as it likes.</summary>
public sealed class CloudUserInfo
{
    public string? profileId;
    public string? profileName;
    public string? playerSummaryData;
    public string? descripictureUrlption;
}
