namespace Coaster.Game.Online;

/// <summary>Ownership of one content id (a pack, a scenery or an offer).</summary>
public class WUXO_CONTENT_LICENSE : DATA_CONTAINER
{
    public string? licenseId;
}
