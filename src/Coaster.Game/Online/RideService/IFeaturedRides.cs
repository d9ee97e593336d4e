namespace Coaster.Game.Online;

/// <summary>Where the featured rides come from: the menus' channel catalogue, which the shell registers with the engine.</summary>
public interface IFeaturedRides
{
    /// <summary>The featured builder rides, in the catalogue's order.</summary>
    IEnumerable<WUXO_RIDE_REF> FeaturedRides();
}
