using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "menu" on the flat screen of the normal edition: Featured, the builder page (own or liked rides and four listings)
/// and More. It remembers the last tab for the process and shows the currency bar once the player has rides.
/// </summary>
public sealed class DashboardNormal : DashboardFlat
{
#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? rootFeatured, rootMore;
    public GameObject? templateVidRide;
    public UIWUXTile? templateTopMain;
    /// <summary>Whether a server message waits unseen: it opens Featured whatever tab was last.</summary>
    public Func<bool>? hasFreshMessage;
    /// <summary>The page tabs, tinted like the listing tabs.</summary>
    public Image? tabFeatured, tabWUX, tabMore;
#pragma warning restore IDE1006

    public static int lastTab
    {
        get => MenuState.Current.lastTab;
        set => MenuState.Current.lastTab = value;
    }

    protected override void FinalInit()
    {
        ShowVersion();
        ListGenVideoRides(templateVidRide);
        StartCoroutine(_ShowRequestRating());
        ActivateLastTab();
        StartCoroutine(CountOwnRides());
    }

    /// <summary>
    /// The currency bar and the earnings badge wait for the own rides, which only the builder page lists: on the other
    /// pages they are read here. A frame late, so the rating still counts only rides already on screen.
    /// </summary>
    private IEnumerator CountOwnRides()
    {
        yield return null;
        if (myRideCount >= 0) yield break;
        GetRidesUserOwned(list =>
        {
            if (this != null && myRideCount < 0) myRideCount = list.rides.Count;
        }, _ =>
        {
            if (this != null && myRideCount < 0) myRideCount = 0;
        });
    }

    private void ActivateLastTab()
    {
        if (hasFreshMessage?.Invoke() == true) ActivateFeatured();
        else if (lastTab == 1) ActivateWUX();
        else if (lastTab == 2) ActivateMore();
        else ActivateFeatured();
    }

    protected override bool CurrencyBarWanted => myRideCount >= 1;

    // ---- Tabs ----

    public void ClickFeatured() => ActivateFeatured();
    public void ClickWUX() => ActivateWUX();
    public void ClickMore() => ActivateMore();

    private void ShowPage(GameObject? shown)
    {
        foreach (var (page, tab) in new[] { (rootFeatured, tabFeatured), (rootWUX, tabWUX), (rootMore, tabMore) })
        {
            page?.SetActive(page == shown);
            Tint(tab, page == shown ? listingTabColorSelected : listingTabColorNotSelected);
        }
    }

    public void ActivateFeatured()
    {
        ShowPage(rootFeatured);
        lastTab = 0;
        if (templateTopMain != null) ListGenTopRides(true, templateTopMain);
    }

    public void ActivateWUX()
    {
        ShowPage(rootWUX);
        lastTab = 1;
        OpenBuilderPage();
    }

    public void ActivateMore()
    {
        ShowPage(rootMore);
        lastTab = 2;
        DoneThatAPI.DoneThat("videotab", true);
    }

    // ---- Rating ----

#pragma warning disable IDE1006 // named as the menus' design names it
    private IEnumerator _ShowRequestRating()
#pragma warning restore IDE1006
    {
        yield return new WaitForEndOfFrame();
        if (CanPrompt()) CheckShowReview();
    }
}
