using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// What both flat main menus share: the builder page's own and liked rides with the four listings, the builder's
/// hand-back, the deletion of an own ride or a like, the currency bar, the rating rule, and the settings with
/// privacy, contact and more apps. The panels open on the scene's stack, so Back closes the top one and reaches the
/// menu's own step only with none open.
/// </summary>
public abstract class DashboardFlat : DashboardBase, IRideDeleting
{
    public const string RemoveLikeFailed = "Failed to remove like.";
    public const string DeleteFailed = "Failed to delete ride.";
    public const string KeptOnDevice = "Your ride is kept on this device until the server can be reached.";
    public const string SelectChild = "@@select@@";
    public const string LoadingChild = "@@loading@@";

#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? rootWUX;
    public GameObject? rootSettings;
    public GameObject? templateMyWUX, templateMyLike;
    public UIWUXTile? templateTopWUX, templateNewWUX, templateValueWUX, templateViewsWUX;
    public GameObject? rootMyRides, rootMyLikes;
    public GameObject? rootTopRides, rootNewRides, rootValueRides, rootViewsRides;
    public Image? tabTopRides, tabNewRides, tabValueRides, tabViewsRides;
    /// <summary>The "my" tabs: tinted where the scene gives them.</summary>
    public Image? tabMyRides, tabMyLikes;
    public Color listingTabColorNotSelected = new(0, 0, 1, 1);
    public Color listingTabColorSelected = new(1, 0, 0, 1);
    public Color listingTabColorSelectedMy = new(0, 0, 1, 1);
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
#pragma warning restore IDE1006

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

    /// <summary>The version line, the analytics event, the menu's opening page and its prompts.</summary>
    protected abstract void FinalInit();

    protected void ShowVersion()
    {
        if (txtVersion != null) txtVersion.text = "VERSION: " + QvApi.Settings.GetAppVersion();
        QvApi.Analytics.TrackEvent("display-channels", new Dictionary<string, object> { ["menu"] = "main" });
    }

    /// <summary>Whether the currency bar may come (a signed-in player, the menu not leaving, is needed as well).</summary>
    protected virtual bool CurrencyBarWanted => true;

    protected override void OnUpdate()
    {
        if (currencyManager != null && !IsLoading() && !currencyManager.gameObject.activeSelf && CurrencyBarWanted && qvCloud.IsAuthenticated())
            currencyManager.gameObject.SetActive(true);
        base.OnUpdate();
    }

    // ---- The builder page ----

    /// <summary>The own rides and the top listing, as the builder page always opens.</summary>
    protected void OpenBuilderPage()
    {
        rootMyRides?.SetActive(true);
        rootMyLikes?.SetActive(false);
        DoneThatAPI.DoneThat("wuxtab", true);
        if (templateMyWUX != null) ListGenMyWUX(templateMyWUX);
        ActiveListingTop();
    }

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
            Tint(t, t == tab ? listingTabColorSelected : listingTabColorNotSelected);
    }

    private static readonly Color _darkInk = new(0.1f, 0.08f, 0.05f);

    /// <summary>Tints a tab; its label turns dark on a light tint, so it stays legible on any of them.</summary>
    protected static void Tint(Image? tab, Color color)
    {
        if (tab == null) return;
        tab.color = color;
        if (tab.GetComponentInChildren<Text>() is { } label)
            label.color = 0.2126f * color.r + 0.7152f * color.g + 0.0722f * color.b > 0.55f ? _darkInk : UIStyle.TextColor;
    }

    /// <summary>The "my" panels and their tabs; a menu with more of them adds its own.</summary>
    protected virtual IEnumerable<(GameObject? panel, Image? tab)> MyTabs => [(rootMyRides, tabMyRides), (rootMyLikes, tabMyLikes)];

    /// <summary>Shows one "my" panel and tints its tab; false, and nothing done, while that panel already shows.</summary>
    protected bool ShowMyTab(GameObject? shown)
    {
        if (shown == null || shown.activeSelf) return false;
        foreach (var (panel, tab) in MyTabs)
        {
            panel?.SetActive(panel == shown);
            Tint(tab, panel == shown ? listingTabColorSelectedMy : listingTabColorNotSelected);
        }
        OnMyTabShown();
        return true;
    }

    /// <summary>After a "my" tab changed, for what the tab before left on screen.</summary>
    protected virtual void OnMyTabShown() { }

    public void ClickMyRides()
    {
        if (!ShowMyTab(rootMyRides)) return;
        if (templateMyWUX != null) ListGenMyWUX(templateMyWUX);
    }

    public void ClickMyLikes()
    {
        if (!ShowMyTab(rootMyLikes)) return;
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

    /// <summary>Prompts only a signed-in player on line: the prompt's answer goes to the store.</summary>
    protected static bool CanPrompt() => qvCloud.IsAuthenticated() && !WUXO.IsOffline();

    /// <summary>The rate-this-app prompt for a player who started the game often, has rides, or was qualified by the settings.</summary>
    public void CheckShowReview()
    {
        bool qualified = QvApi.GetBootCount() > 11 || GetLoadedUserRidesCount() > 1
            || QvApi.Settings.GetVariable("reviewQualified", "false") == "true";
        if (qualified && rating != null) rating.Show();
    }
}
