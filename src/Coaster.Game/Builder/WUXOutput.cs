using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>What the builder hands back to the menus: the ride it had open and whether a save changed or cached it.</summary>
public sealed class WUXOutput
{
    public WUXO_RIDE_DATA? rideData;
    public bool wasChanged;
    public bool wasCached;
}
