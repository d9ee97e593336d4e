using System.Collections;
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "menu" in the stand-alone edition: one builder page with four "my" tabs (own rides, likes, the parks the player
/// follows and the player's followers) over the four listings, the way to the explore and ranking screens, a cash
/// gift when the ride service has one and, without one, the rating prompt. The currency bar comes to any signed-in
/// player, rides or not.
/// </summary>
public sealed class DashboardNormalStandAlone : DashboardFlat
{
    public const string UnknownCount = "?";

#pragma warning disable IDE1006 // named as the menus' design names them
    public UIParkRideList? rootFollowing, rootFollowers;
    public GameObject? rootLoadingFollowing;
    public GameObject? rootNotFollowing, rootNoFollowers;
    public Image? tabMyFollowing, tabMyFollowers;
    public Text? txtFollowersCount;
    public UIOffer? rootOffer;
#pragma warning restore IDE1006

    /// <summary>How the gift is asked for; a test hands in an offer of its own.</summary>
    internal Action<Action<WUXO_OFFER>?, Action<WUXO_ERROR>?> checkForCashGift = WUXO.CheckForCashGift;

    protected override void Start()
    {
        base.Start();
        if (txtFollowersCount != null) txtFollowersCount.text = UnknownCount;
        Tint(tabMyRides, listingTabColorSelectedMy);
        rootFollowing?.gameObject.SetActive(false);
        rootFollowers?.gameObject.SetActive(false);
        rootLoadingFollowing?.SetActive(false);
        HideNotes();
    }

    protected override void FinalInit()
    {
        ShowVersion();
        StartCoroutine(_ShowOffer());
        ActivateWUX();
    }

    public void ClickWUX() => ActivateWUX();

    public void ActivateWUX()
    {
        rootWUX?.SetActive(true);
        OpenBuilderPage();
    }

    public void OnClickExplore() => SceneManager.LoadScene(SceneNames.Explore);

    public void OnClickRanking() => SceneManager.LoadScene(SceneNames.Ranking);

    // ---- The parks' tabs ----

    protected override IEnumerable<(GameObject? panel, Image? tab)> MyTabs =>
        [(rootMyRides, tabMyRides), (rootMyLikes, tabMyLikes), (rootFollowing?.gameObject, tabMyFollowing), (rootFollowers?.gameObject, tabMyFollowers)];

    /// <summary>Every tab change starts from a clean panel: no note and no loading line of the tab before.</summary>
    protected override void OnMyTabShown()
    {
        HideNotes();
        rootLoadingFollowing?.SetActive(false);
    }

    /// <summary>The followers are read anew on every visit; the count shows the total, which may exceed the parks listed.</summary>
    public void ClickMyFollowers()
    {
        if (rootFollowers == null || !ShowMyTab(rootFollowers.gameObject)) return;
        rootLoadingFollowing?.SetActive(true);
        WUXO.GetFollowers((total, parks) =>
        {
            // An answer for a tab the player has left, or a menu already gone, changes nothing.
            if (!Showing(rootFollowers)) return;
            rootLoadingFollowing?.SetActive(false);
            if (parks.parks.Count == 0)
            {
                rootNoFollowers?.SetActive(true);
                return;
            }
            rootFollowers.LoadParks(parks);
            rootFollowers.EnableBackground(true);
            if (txtFollowersCount != null) txtFollowersCount.text = total.ToString(CultureInfo.InvariantCulture);
        }, _ => ParksFailed(rootFollowers));
    }

    /// <summary>The followed parks the ride service holds show at once; otherwise they are read first.</summary>
    public void ClickMyFollowing()
    {
        if (rootFollowing == null || !ShowMyTab(rootFollowing.gameObject)) return;
        if (WUXO.following is { } known)
        {
            ShowFollowing(known);
            return;
        }
        rootLoadingFollowing?.SetActive(true);
        WUXO.RefreshFollowingList(() =>
        {
            if (!Showing(rootFollowing)) return;
            rootLoadingFollowing?.SetActive(false);
            if (WUXO.following is { } read) ShowFollowing(read);
        }, _ => ParksFailed(rootFollowing));
    }

    private void ShowFollowing(WUXO_PARK_LIST parks)
    {
        rootFollowing!.LoadParks(parks);
        rootFollowing.EnableBackground(true);
        rootNotFollowing?.SetActive(parks.parks.Count == 0);
    }

    /// <summary>Back to the own rides without a word, as long as the player is still on the tab that failed.</summary>
    private void ParksFailed(UIParkRideList? panel)
    {
        if (!Showing(panel)) return;
        rootLoadingFollowing?.SetActive(false);
        HideNotes();
        ClickMyRides();
    }

    private bool Showing(UIParkRideList? panel) => this != null && panel != null && panel.gameObject.activeSelf;

    private void HideNotes()
    {
        rootNotFollowing?.SetActive(false);
        rootNoFollowers?.SetActive(false);
    }

    // ---- Cash gift, then rating ----

#pragma warning disable IDE1006 // named as the menus' design names it
    /// <summary>A gift with cash shows its popup; no gift, or a failed request, leaves the turn to the rating prompt.</summary>
    private IEnumerator _ShowOffer()
#pragma warning restore IDE1006
    {
        yield return new WaitForEndOfFrame();
        if (!CanPrompt()) yield break;
        checkForCashGift(offer =>
        {
            if (this == null) return;
            if (offer.totalCash > 0 && rootOffer != null) rootOffer.AttachOffer(offer, true);
            else CheckShowReview();
        }, _ =>
        {
            if (this != null) CheckShowReview();
        });
    }
}
