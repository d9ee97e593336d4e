using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// An own or liked ride's tile: it opens the ride (a built one to ride, a draft to edit) and offers its
/// deletion where the ride may go. Sharing does not exist, so the share button stays hidden.
/// </summary>
public sealed class MyRideTile : Behaviour
{
#pragma warning disable IDE1006 // named as the menus' design names them
    public bool isLike;
    public WUXO_RIDE_DATA? ride;
    public WUXO_RIDE_REF? rideRef;
    public Text? txtTitle;
    public Image? imgIcon;
    public GameObject? deleteButton;
    public GameObject? shareButton;
    /// <summary>The menu that opens and deletes rides; the scene's when the builder left it out.</summary>
    public DashboardBase? menu;
    private GameObject? _loading;
    public bool fetchedIcon;
#pragma warning restore IDE1006

    protected override void Awake() => _loading = transform.Find(UIWUXTile.LoadingChild)?.gameObject;

    protected override void Update()
    {
        if (deleteButton != null)
        {
            // A listed own ride stays: only its like can go.
            if (rideRef is not null) deleteButton.SetActive(isLike);
            else if (ride is not null) deleteButton.SetActive(!(ride.listed && ride.allowListing) || isLike);
        }
        if (shareButton != null && (ride is not null || rideRef is not null)) shareButton.SetActive(false);
        _loading?.SetActive(ride is null && rideRef is null);
        if (fetchedIcon || (ride is null && rideRef is null)) return;
        fetchedIcon = true;
        Action<Sprite> show = sprite =>
        {
            if (this != null && imgIcon != null) imgIcon.sprite = sprite;
        };
        if (rideRef is not null) WUXO.GetRideIcon(rideRef, show, null);
        else WUXO.GetRideIcon(ride!, show, null);
    }

    private string Section => isLike ? MenuSections.Favs : MenuSections.MyRides;

    private DashboardBase? Menu => menu != null ? menu : FindObjectOfType<DashboardBase>();

    /// <summary>A built ride opens to ride, a draft in the editor; a like known only by reference is fetched first.</summary>
    public void ClickRide()
    {
        if (ride is not null)
        {
            IMenuShell.Current?.OpenBuilder(ride, ride.jsonData.Length > 0, Section);
            return;
        }
        if (rideRef is not null) Menu?.OpenWUXRide(rideRef.rideDataId, Section);
    }

    /// <summary>Only a flat menu deletes; elsewhere the press does nothing.</summary>
    public void ClickDelete()
    {
        string? id = rideRef?.rideDataId ?? ride?.rideDataId;
        if (string.IsNullOrEmpty(id)) return;
        var deleting = menu as IRideDeleting ?? FindObjectsOfType<DashboardBase>().OfType<IRideDeleting>().FirstOrDefault();
        deleting?.ShowDeleteMyRide(id, isLike);
    }

    /// <summary>Ride share links do not exist; the button is never shown.</summary>
    public void ClickShare() { }
}
