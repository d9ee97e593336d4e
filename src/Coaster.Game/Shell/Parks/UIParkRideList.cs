/*
 * Fills a park list and, once a park is picked, a ride list below it. LoadParks clears both lists
 * and clones one tile per park; a tile's OnSelect calls OnSelectPark, which requests that park's
 * rides and clones them when they arrive. Both templates must stay the first child of their
 * parent, because clearing keeps child 0 and destroys the later tiles.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// Two lists: parks, and under them the rides of the park picked. Each list clones its first child, the template,
/// once per entry; one ride request runs at a time.
/// </summary>
public sealed class UIParkRideList : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public UIParkTile? parkTemplate;
    public UIWUXTile? rideTemplate;
    public GameObject? rootParkList;
    public GameObject? rootRideList;
    public GameObject? rootDivider;
    public GameObject? background;
    /// <summary>
    /// Set while a ride request is out; both callbacks must clear it, or no park could be picked
    /// again.
    /// </summary>
    private bool _busy;
#pragma warning restore IDE1006

    public bool Busy => _busy;

    protected override void Awake()
    {
        EnableAll(false);
        EnableBackground(false);
    }

    public void EnableAll(bool enable)
    {
        rootParkList?.SetActive(enable);
        rootDivider?.SetActive(enable);
        rootRideList?.SetActive(enable);
    }

    public void Hide() => EnableAll(false);

    public void EnableBackground(bool enable) => background?.SetActive(enable);

    public void LoadParks(WUXO_PARK_LIST parks)
    {
        if (parks.parks.Count == 0)
        {
            // Old tiles are only hidden here; the next non-empty list destroys them.
            EnableAll(false);
            return;
        }
        ResetLists();
        rootParkList?.SetActive(true);
        if (parkTemplate == null) return;
        var parent = parkTemplate.transform.parent;
        // Clones copy the template's active state, so it is switched on for the loop and hidden
        // again afterwards.
        parkTemplate.gameObject.SetActive(true);
        foreach (var park in parks.parks)
        {
            var tile = EngineObject.Instantiate(parkTemplate, parent);
            tile.name = "Park " + park.userId;
            if (tile.butFollow != null) tile.butFollow.name = "Follow " + park.userId;
            tile.AttachPark(this, park);
        }
        parkTemplate.gameObject.SetActive(false);
    }

    private void ResetLists()
    {
        ResetRideList();
        if (parkTemplate != null) KeepFirst<UIParkTile>(parkTemplate.transform.parent)?.gameObject.SetActive(true);
        // Must follow ResetRideList, which switches the divider and the ride list on; with new
        // parks no ride list is open yet.
        rootDivider?.SetActive(false);
        rootRideList?.SetActive(false);
    }

    private void ResetRideList()
    {
        if (rideTemplate != null && KeepFirst<UIWUXTile>(rideTemplate.transform.parent) is { } first)
        {
            // The kept template, with its loading child on, stands in the list as the waiting sign
            // until a callback hides it.
            first.gameObject.SetActive(true);
            first.transform.Find(UIWUXTile.LoadingChild)?.gameObject.SetActive(true);
        }
        rootDivider?.SetActive(true);
        rootRideList?.SetActive(true);
    }

    /// <summary>Keeps the template (the first child, when it carries a tile) and destroys every later tile.</summary>
    private static T? KeepFirst<T>(Transform? parent) where T : Component
    {
        if (parent == null) return null;
        T? first = null;
        for (int i = 0; i < parent.childCount; i++)
        {
            // Walking forward by index relies on Destroy removing children later, not at once;
            // otherwise tiles would be skipped.
            if (parent.GetChild(i).GetComponent<T>() is not { } tile) continue;
            // Null is returned when child 0 carries no T, yet later tiles are still destroyed.
            if (i == 0) first = tile;
            else EngineObject.Destroy(tile.gameObject);
        }
        return first;
    }

    /// <summary>Lists the park's rides under the park list; false (and nothing done) while another park's rides load.</summary>
    public bool OnSelectPark(UIParkTile tile)
    {
        // On false, UIParkTile.OnSelect leaves the selection mark where it was.
        if (_busy) return false;
        ResetRideList();
        _busy = true;
        GetRidesForPark(tile.parkData?.userId ?? "", rides =>
        {
            _busy = false;
            // The flag is already cleared, so a missing template does not block later picks.
            if (rideTemplate == null) return;
            var parent = rideTemplate.transform.parent;
            rideTemplate.gameObject.SetActive(true);
            foreach (var ride in rides.rides)
            {
                var copy = EngineObject.Instantiate(rideTemplate, parent);
                copy.name = "Ride " + ride.rideDataId;
                copy.AttachRide(ride);
            }
            // With zero rides the loop adds nothing, and hiding the template leaves the list
            // empty.
            rideTemplate.gameObject.SetActive(false);
        }, _ =>
        {
            _busy = false;
            // The previous park's rides were destroyed before the request, so a failure also
            // leaves an empty list.
            rideTemplate?.gameObject.SetActive(false);
        });
        return true;
    }

    public void GetRidesForPark(string parkId, Action<WUXO_RIDE_LIST>? succeeded, Action<WUXO_ERROR>? failed) =>
        WUXO.GetRidesByPark(parkId, succeeded, failed);
}
