using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// The base of the main menus and the explore screens. So far it holds the process-wide cache of the
/// player's liked rides, which the builder reads and clears after a like.
/// </summary>
public class DashboardBase : Behaviour
{
    private static WUXO_RIDE_LIST? _userLikes;

    /// <summary>
    /// The player's liked rides: the cached list at once, else the ride service's favourites with its
    /// own cached copy allowed, which may answer twice (that copy, then the list just read). Each answer
    /// becomes the cache.
    /// </summary>
    public static void GetUserLikes(Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed)
    {
        if (_userLikes is not null)
        {
            succeeded?.Invoke(_userLikes);
            return;
        }
        WUXO.GetRidesUserFavs(list =>
        {
            _userLikes = list;
            succeeded?.Invoke(list);
        }, failed, true);
    }

    public static void ClearUserLikesCache() => _userLikes = null;

    [ResetOnNewProcess]
    private static void Reset() => _userLikes = null;
}
