using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>What the builder hands back to the menus when they come back from it.</summary>
public class WUXOutput
{
    /// <summary>The ride after the builder's work; the ride service's copy after a successful save or publish.</summary>
    public WUXO_RIDE_DATA rideData = new();
    /// <summary>A draft save or a publish completed.</summary>
    public bool wasChanged;
    /// <summary>The last draft save was refused by the ride service and went to the local draft cache.</summary>
    public bool wasCached;
}
