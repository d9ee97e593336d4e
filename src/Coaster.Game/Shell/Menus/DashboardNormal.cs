using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// "menu" on the flat screen: Featured, the builder page (own or liked rides and four listings) and More. It follows
/// the builder's hand-back, deletes own rides and likes, shows the currency bar once the player has rides and asks
/// for a rating. Its panels open on the scene's stack, so Back closes the top one and reaches the menu's own step
/// only with none open.
/// </summary>
public sealed class DashboardNormal : DashboardBase, IRideDeleting
{
    public const string RemoveLikeFailed = "Failed to remove like.";
    public const string DeleteFailed = "Failed to delete ride.";
    public const string KeptOnDevice = "Your ride is kept on this device until the server can be reached.";
    public const string SelectChild = "@@select@@";
    public const string LoadingChild = "@@loading@@";

#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? rootFeatured, rootWUX, rootMore;
    public GameObject? rootSettings;
    public GameObject? templateMyWUX, templateMyLike;
    public GameObject? templateVidRide;
    public UIWUXTile? templateTopMain;
    public UIWUXTile? templateTopWUX, templateNewWUX, templateValueWUX, templateViewsWUX;
    public GameObject? rootMyRides, rootMyLikes;
    public GameObject? rootTopRides, rootNewRides, rootValueRides, rootViewsRides;
    public Image? tabTopRides, tabNewRides, tabValueRides, tabViewsRides;
    public Color listingTabColorNotSelected = new(0, 0, 1, 1);
    public Color listingTabColorSelected = new(1, 0, 0, 1);
    public GameObject? rootDeleteRide;
    public UICurrencyManager? currencyManager;
    public Text? txtVersion;
    public string? rideToDelete;
    public bool deleteIsFav;
    /// <summary>The contact button: hidden when the support mailbox is not set.</summary>
    public GameObject? butContact;
    public PrivacyConsentManager? _privacy;
    /// <summary>The rate-this-app stand-in.</summary>
    public RateAppDialog? rating;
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

    protected override void Start()
    {
        if (_privacy == null) _privacy = FindObjectOfType<PrivacyConsentManager>();
        if (butContact != null) butContact.SetActive(SupportEmail.Length > 0);
        var output = BuilderManager.GetWUXOutput();
        if (output is { wasChanged: true }) SaveWUXHandling(output.wasCached);
        else FinalInit();
        currencyManager?.gameObject.SetActive(false);
    }

    private void SaveWUXHandling(bool cached)
    {
        ClearCacheUserRides();
        BuilderManager.ClearWUXOutput();
        if (cached) UIUtil.ShowToastMessage(KeptOnDevice);
        FinalInit();
    }

    private void FinalInit()
    {
        if (txtVersion != null) txtVersion.text = "VERSION: " + QvApi.Settings.GetAppVersion();
        QvApi.Analytics.TrackEvent("display-channels", new Dictionary<string, object> { ["menu"] = "main" });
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

    protected override void OnUpdate()
    {
        if (currencyManager != null && !IsLoading() && !currencyManager.gameObject.activeSelf && myRideCount >= 1 && qvCloud.IsAuthenticated())
            currencyManager.gameObject.SetActive(true);
        base.OnUpdate();
    }

    // ---- Tabs ----

    public void ClickFeatured() => ActivateFeatured();
    public void ClickWUX() => ActivateWUX();
    public void ClickMore() => ActivateMore();

    private void ShowPage(GameObject? shown)
    {
        foreach (var (page, tab) in new[] { (rootFeatured, tabFeatured), (rootWUX, tabWUX), (rootMore, tabMore) })
        {
            page?.SetActive(page == shown);
            if (tab != null) tab.color = page == shown ? listingTabColorSelected : listingTabColorNotSelected;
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
        rootMyRides?.SetActive(true);
        rootMyLikes?.SetActive(false);
        lastTab = 1;
        DoneThatAPI.DoneThat("wuxtab", true);
        if (templateMyWUX != null) ListGenMyWUX(templateMyWUX);
        ActiveListingTop();
    }

    public void ActivateMore()
    {
        ShowPage(rootMore);
        lastTab = 2;
        DoneThatAPI.DoneThat("videotab", true);
    }

    // ---- Listings ----

    public void ActiveListingTop()
    {
        ShowListing(rootTopRides, tabTopRides);
        ListGenTopRides(false, templateTopWUX);
    }

    public void ActiveListingNew()
    {
        ShowListing(rootNewRides, tabNewRides);
        ListGenNewRides(templateNewWUX);
    }

    public void ActiveListingValue()
    {
        ShowListing(rootValueRides, tabValueRides);
        ListGenValuableRides(templateValueWUX);
    }

    public void ActiveListingViews()
    {
        ShowListing(rootViewsRides, tabViewsRides);
        ListGenViewsRides(templateViewsWUX);
    }

    private void ShowListing(GameObject? panel, Image? tab)
    {
        foreach (var p in new[] { rootTopRides, rootNewRides, rootValueRides, rootViewsRides })
            p?.SetActive(p == panel);
        foreach (var t in new[] { tabTopRides, tabNewRides, tabValueRides, tabViewsRides })
            if (t != null) t.color = t == tab ? listingTabColorSelected : listingTabColorNotSelected;
    }

    public void ClickMyRides()
    {
        if (rootMyRides == null || rootMyRides.activeSelf) return;
        rootMyRides.SetActive(true);
        rootMyLikes?.SetActive(false);
        if (templateMyWUX != null) ListGenMyWUX(templateMyWUX);
    }

    public void ClickMyLikes()
    {
        if (rootMyLikes == null || rootMyLikes.activeSelf) return;
        rootMyLikes.SetActive(true);
        rootMyRides?.SetActive(false);
        if (templateMyLike != null) ListGenMyLikes(templateMyLike);
    }

    public void Click3dRide(string name) => Open3DRide(name);

    // ---- Settings ----

    public void ClickSettings()
    {
        if (rootSettings == null) return;
        if (panels != null) panels.Push(rootSettings, keepBelow: true);
        else rootSettings.SetActive(true);
    }

    public void ClickCloseSettings()
    {
        if (rootSettings == null) return;
        if (panels != null) panels.Close(rootSettings);
        else rootSettings.SetActive(false);
    }

    public void ClickMoreApps() => QvApi.Ads.ShowGetMoreGames();

    private static string SupportEmail => QvApi.Settings.GetVariable("support_email", "") ?? "";

    /// <summary>The support mailbox comes from the settings; the address goes through the guarded opener.</summary>
    public void ClickContactUs()
    {
        string email = SupportEmail;
        if (email.Length == 0) return;
        Application.OpenURL("mailto:" + email + "?subject=Zorvane");
    }

    public void ClickPrivacy() => _privacy?.impl?.ActivateDetailedUI();

    // ---- Deleting ----

    public void ShowDeleteMyRide(string rideData, bool isFav)
    {
        if (rootDeleteRide == null) return;
        ShowDeleteState(selecting: true);
        rideToDelete = rideData;
        deleteIsFav = isFav;
        if (panels != null)
        {
            if (!panels.Contains(rootDeleteRide)) panels.Push(rootDeleteRide, keepBelow: true);
        }
        else rootDeleteRide.SetActive(true);
    }

    private void ShowDeleteState(bool selecting)
    {
        if (rootDeleteRide == null) return;
        foreach (var t in rootDeleteRide.GetComponentsInChildren<Transform>(true))
        {
            if (t.name == SelectChild) t.gameObject.SetActive(selecting);
            else if (t.name == LoadingChild) t.gameObject.SetActive(!selecting);
        }
    }

    /// <summary>Takes the remembered id once, so a second confirmation deletes nothing.</summary>
    public void ClickConfirmDeleteRide()
    {
        if (rideToDelete is null) return;
        string id = rideToDelete;
        rideToDelete = null;
        ShowDeleteState(selecting: false);
        if (deleteIsFav)
        {
            WUXO.RemoveRideFromFavs(id, () =>
            {
                HideDelete();
                ClearUserLikesCache();
                Reload();
            }, _ => Failed(RemoveLikeFailed));
            return;
        }
        if (WUXO.IsDraftRideCached(id))
        {
            // The draft only: a server copy, if any, stays.
            WUXO.ClearLocalDraftRideData(id);
            HideDelete();
            ClearCacheUserRides();
            Reload();
            return;
        }
        WUXO.DeleteRideData(id, () =>
        {
            HideDelete();
            ClearCacheUserRides();
            Reload();
        }, _ => Failed(DeleteFailed));
    }

    public void ClickCancelDeleteRide()
    {
        rideToDelete = null;
        HideDelete();
    }

    private void Failed(string toast)
    {
        HideDelete();
        UIUtil.ShowToastMessage(toast);
    }

    private void HideDelete()
    {
        if (this == null || rootDeleteRide == null) return;
        if (panels != null) panels.Close(rootDeleteRide);
        else rootDeleteRide.SetActive(false);
    }

    private static void Reload() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    // ---- Rating ----

#pragma warning disable IDE1006 // named as the menus' design names it
    private IEnumerator _ShowRequestRating()
#pragma warning restore IDE1006
    {
        yield return new WaitForEndOfFrame();
        if (!qvCloud.IsAuthenticated() || WUXO.IsOffline()) yield break;
        bool qualified = QvApi.GetBootCount() > 11 || GetLoadedUserRidesCount() > 1
            || QvApi.Settings.GetVariable("reviewQualified", "false") == "true";
        if (qualified && rating != null) rating.Show();
    }
}
