namespace Coaster.Game.Online;

/// <summary>The counters the server keeps for one ride.</summary>
public class WUXO_REALTIME_STATS : DATA_CONTAINER
{
    public string rideDataId = "";
    public double viewsTotal;
    public double viewsFav;
    public double favs;
}
