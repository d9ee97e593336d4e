namespace Coaster.Game.Online;

public static partial class WUXO
{
    /// <summary>Asks the server to add to the ride's counters (each -1, 0 or 1); the reply is not read.</summary>
    public static void RegisterRTStats(string rideId, int views, int viewsFav, int fav, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.RunServerScript("wuxRegisterRTStats",
            [new("rideDataId", rideId), new("view", views), new("viewFav", viewsFav), new("fav", fav)],
            _ => succeeded?.Invoke(), f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>Counts one view of the ride, from the favourites list or not.</summary>
    public static void PostRideView(string rideId, bool isFromFavs, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        RegisterRTStats(rideId, 1, isFromFavs ? 1 : 0, 0, succeeded, failed);
}
