using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "channels-vr": the menu while stereo VR is on. Fixed rows of slots (video channels, own rides, featured and new
/// rides) filled once when the scene starts, chosen by gaze; the build flag picks the edition's part of it. Back
/// leaves to the exit of VR, through the base's step.
/// </summary>
public sealed class DashboardVR : DashboardBase
{
    public const string StandAloneFlag = "wux-standalone";

#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? rootZorvane, rootStandAlone;
    public Transform? rootVideoTiles, rootMyWUXTiles, rootTopRides, rootNewRides, rootNewRidesStandAlone;
    public GameObject? rootNoRides;
    public GameObject[] disableInStandAlone = [];
#pragma warning restore IDE1006
    /// <summary>Each row's title and its slots: the title shows while a slot does, so an empty row takes no room.</summary>
    public List<(GameObject title, Transform slots)> rows = [];

    protected override void Start()
    {
        bool standAlone = QvApi.Settings.HasBuildFlag(StandAloneFlag);
        rootZorvane?.SetActive(!standAlone);
        rootStandAlone?.SetActive(standAlone);
        if (standAlone)
            foreach (var o in disableInStandAlone)
                if (o != null) o.SetActive(false);

        OnLoading.AddListener(() => GameObject.Find("UI")?.SetActive(false));
        if (rootVideoTiles != null) ListFillVideoRides(rootVideoTiles);
        if (rootMyWUXTiles != null) ListFillMyWUX(rootMyWUXTiles);
        if (rootTopRides != null) ListFillTopRides(true, rootTopRides);
        var newRides = standAlone ? rootNewRidesStandAlone : rootNewRides;
        if (newRides != null) ListFillNewRidesRandomized(newRides);
        rootNoRides?.SetActive(false);

        // Either kind of ad can then show at once on the next scene change.
        Ads.Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.Normal);
        Ads.Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.VR);
        QvApi.Analytics.TrackEvent("display-channels", new Dictionary<string, object> { ["menu"] = "vr" });
    }

    protected override void LateUpdate()
    {
        foreach (var (title, slots) in rows)
        {
            bool any = false;
            foreach (var slot in slots)
                if (slot.gameObject.activeSelf) { any = true; break; }
            if (title.activeSelf != any) title.SetActive(any);
            if (slots.gameObject.activeSelf != any) slots.gameObject.SetActive(any);
        }
    }

    public void Click3dRide(string name) => Open3DRide(name);

    /// <summary>A video slot carries its channel's number as its name once filled; any other name opens nothing.</summary>
    public void ClickVideoRide(GameObject tile)
    {
        if (int.TryParse(tile.name, NumberStyles.None, CultureInfo.InvariantCulture, out int channel)) OpenVideoChannel(channel);
    }
}
