namespace Coaster.Game.Online;

/// <summary>One player-built ride: the data of a "wuxRide" entity and of a locally cached draft.</summary>
public class WUXO_RIDE_DATA : DATA_CONTAINER
{
    /// <summary>The entity id; "temp_" + a GUID while the ride lives only on the device; "" before its first save.</summary>
    public string rideDataId = "";
    public string name = "";
    public bool allowListing = true;
    /// <summary>The published ride document; "" until first published.</summary>
    public string jsonData = "";
    public long buildTimestamp;
    /// <summary>The draft ride document; emptied by a publish.</summary>
    public string jsonDataDraft = "";
    public long draftTimestamp;
    public long savedVersion;
    public long minCompatibility;
    public string owner = "";
    public int rideValue;
    public int rideScore;
    public long commitedViewsTotal;
    public long commitedFavs;
    public long commitedViewsFavs;
    public bool listed;
    public List<string> contentTags = new();
}
