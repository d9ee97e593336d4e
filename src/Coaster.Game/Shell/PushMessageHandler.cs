using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The launch event: a ride to open at start-up. Its id comes from the launch (<see cref="LaunchRide"/> in the engine's
/// services); the start scene preloads the ride after sign-in and hands it to the shared-ride opening scene.
/// </summary>
public static class PushMessageHandler
{
    private sealed class State
    {
        public WUXO_RIDE_DATA? rideData;
    }

    private static State S => Engine.Engine.Current.Services.AddIfMissing(() => new State());

    /// <summary>Id of the ride to open at start-up; empty when the launch named none.</summary>
    public static string _launchRideId => Engine.Engine.Current.Services.Find<LaunchRide>()?.RideId ?? "";

    /// <summary>The preloaded record of <see cref="_launchRideId"/>, or none.</summary>
    public static WUXO_RIDE_DATA? _rideData => S.rideData;

    public static bool HasLaunchEvent() => _launchRideId.Length > 0;

    public static void PreloadLaunchEvent(Action? done = null) =>
        WUXO.GetRideData(_launchRideId, ride => { S.rideData = ride; done?.Invoke(); }, _ => { S.rideData = null; done?.Invoke(); });

    public static void ActivateLaunchEvent()
    {
        if (S.rideData is { } ride) OpenRideEventManager.OpenRide(ride, "share");
        else OpenRideEventManager.OpenRide(_launchRideId, "share");
    }
}
