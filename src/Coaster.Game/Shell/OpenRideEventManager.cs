using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The shared-ride opening scene's manager: adds the ride to the favourites, then opens it in the builder in play
/// mode. A ride that cannot be fetched leads back to the menu; Back leaves for the menu at once, and a fetch that
/// answers after that still opens the builder.
/// </summary>
public sealed class OpenRideEventManager : Behaviour
{
    /// <summary>The request, kept for the process (the engine's) until the next <see cref="OpenRide(string, string)"/>.</summary>
    private sealed class Request
    {
        public string rideId = "";
        public string source = "";
        public WUXO_RIDE_DATA? rideData;
    }

    private static Request R => Engine.Engine.Current.Services.AddIfMissing(() => new Request());

    public static string _rideId => R.rideId;
    public static string _source => R.source;
    public static WUXO_RIDE_DATA? _rideData => R.rideData;

    /// <summary>Fetches the ride by its id, then opens it.</summary>
    public static void OpenRide(string rideId, string source)
    {
        var r = R;
        r.rideId = rideId;
        r.source = source;
        r.rideData = null;
        SceneManager.LoadScene(SceneNames.OpenRideEvent);
    }

    /// <summary>Opens a ride the caller already has, without fetching it.</summary>
    public static void OpenRide(WUXO_RIDE_DATA rideData, string source)
    {
        var r = R;
        r.rideData = rideData;
        r.source = source;
        r.rideId = "";
        SceneManager.LoadScene(SceneNames.OpenRideEvent);
    }

    protected override void Start()
    {
        QvApi.Analytics?.TrackEvent("wux_shareReceived", new Dictionary<string, object>());
        string source = _source;
        if (_rideData is { } ride)
        {
            FavouriteThenOpen(ride, source);
            return;
        }
        // The id came from outside the game: it reaches the backend only as a parameter, and one not in the
        // backend's form is not sent at all.
        if (!Coaster.Backend.EntityIds.IsWellFormed(_rideId))
        {
            LeaveForMenu();
            return;
        }
        WUXO.GetRideData(_rideId, fetched => FavouriteThenOpen(fetched, source), _ => LeaveForMenu());
    }

    protected override void Update()
    {
        if (Input.GetButtonDown("Back")) LeaveForMenu();
    }

    private static void FavouriteThenOpen(WUXO_RIDE_DATA ride, string source) =>
        WUXO.AddRideToFavs(ride, () => BuilderManager.OpenWUX(ride, true, source), _ => BuilderManager.OpenWUX(ride, true, source));

    private static void LeaveForMenu() => SceneManager.LoadSceneAsync(SceneNames.Menu);
}
