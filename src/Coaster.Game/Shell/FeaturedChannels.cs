using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>The featured rides are the channel catalogue's builder channels.</summary>
public sealed class FeaturedChannels : IFeaturedRides
{
    public IEnumerable<WUXO_RIDE_REF> FeaturedRides() =>
        FetchContent.channels.Where(c => c.isWUX).Select(c => new WUXO_RIDE_REF { name = c.title, rideDataId = c.wux, contentTags = [c.icon] });
}
