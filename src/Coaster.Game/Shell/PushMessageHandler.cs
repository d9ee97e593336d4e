using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The launch event: a ride to open at start-up, <see cref="FetchContent._launchRideId"/> (set from "--open-ride"). The
/// start scene preloads the ride after sign-in and hands it, or its id, to the shared-ride opening scene.
/// </summary>
public static class PushMessageHandler
{
    private sealed class State
    {
        public WUXO_RIDE_DATA? rideData;
    }

    private static State S => Engine.Engine.Current.Services.AddIfMissing(() => new State());

    public static string _launchRideId => FetchContent._launchRideId;

    /// <summary>The preloaded record of <see cref="_launchRideId"/>, or none.</summary>
    public static WUXO_RIDE_DATA? _rideData => S.rideData;

    public static bool HasLaunchEvent() => _launchRideId.Length > 0;

    public static void PreloadLaunchEvent() =>
        WUXO.GetRideData(_launchRideId, ride => S.rideData = ride, _ => S.rideData = null);

    public static void ActivateLaunchEvent()
    {
        if (S.rideData is { } ride) OpenRideEventManager.OpenRide(ride, "share");
        else OpenRideEventManager.OpenRide(_launchRideId, "share");
    }
}
