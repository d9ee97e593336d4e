using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// The base of the main menus and the explore screens. So far it holds the cache of the player's liked
/// rides (kept in the engine's <see cref="RideService"/>), which the builder reads and clears after a like.
/// </summary>
public class DashboardBase : Behaviour
{
    /// <summary>
    /// The player's liked rides: the cached list at once, else the ride service's favourites with its
    /// own cached copy allowed, which may answer twice (that copy, then the list just read). Each answer
    /// becomes the cache.
    /// </summary>
    public static void GetUserLikes(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        var state = RideService.Current;
        if (state.userLikes is not null)
        {
            succeeded?.Invoke(state.userLikes);
            return;
        }
        WUXO.GetRidesUserFavs(list =>
        {
            state.userLikes = list;
            succeeded?.Invoke(list);
        }, failed, true);
    }

    /// <summary>Reads the top-ride list ahead, so the menu shows it without a wait.</summary>
    public static void PreloadStartup()
    {
        var state = RideService.Current;
        WUXO.GetRidesTop(list => state.topRides = list, null);
    }

    public static void ClearUserLikesCache() => RideService.Current.userLikes = null;

    public static void ClearCacheUserRides() => RideService.Current.userRides = null;

    /// <summary>
    /// Fetches a published ride to open it for riding; the id goes to the backend only as a parameter. A failure says
    /// so in a toast, or in VR (where toasts do not show) loads the scene again.
    /// </summary>
    public void OpenWUXRide(string rideId, string listingTag) =>
        WUXO.GetRideData(rideId,
            ride => Debug.LogWarning("Ride " + ride.rideDataId + " (" + listingTag + ") fetched, but this menu does not open the builder"),
            _ =>
            {
                if (QvApi.IsInitDone() && QvApi.VR.IsVREnabled()) SceneManager.LoadScene(SceneManager.GetActiveScene().name);
                else UIUtil.ShowToastMessage("Failed to load ride!");
            });
}
