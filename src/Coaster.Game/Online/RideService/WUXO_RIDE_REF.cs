namespace Coaster.Game.Online;

/// <summary>A listed ride: the payload of ride leaderboard entries and the element of every ride list.</summary>
public class WUXO_RIDE_REF : DATA_CONTAINER
{
    public string name = "";
    public string rideDataId = "";
    public List<string> contentTags = new();
    public WUXO_LISTING_DATA listingData = new();
    public WUXO_RIDE_DATA? data;
    public WUXO_REALTIME_STATS? stats;
}
