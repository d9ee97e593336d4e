namespace Coaster.Game.Online;

/// <summary>A list of rides: every ride list, the favourites and the local draft index.</summary>
public class WUXO_RIDE_LIST : DATA_CONTAINER
{
    public List<WUXO_RIDE_REF> rides = new();
}
