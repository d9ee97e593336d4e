using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// The economy's face in a scene: the currency bar, the currency shop with its rewarded videos, the
/// in-bar video offer, the purchase overlay, and buying content for crowns. <see cref="Create"/> lays
/// all of it out on a screen canvas.
/// </summary>
public sealed class UICurrencyManager : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? rootCurrencyShop;
    public GameObject? rootPurchaseOverlay;
    public GameObject? butFreeCash;
    public GameObject? rootInBarOffer;
    public bool allowInBarPromo;
    public bool allowRewardedAds = true;

    /// <summary>Seconds to the next in-bar offer, shared by every scene's bar.</summary>
    public static float wait = 30;
    /// <summary>Set to 2 by the rewards scene's extra-cash panel for the length of its video.</summary>
    public static int adRewardMultiplier = 1;
#pragma warning restore IDE1006

    public const float TIME_WAIT_OFFER = 60;
    public const float TIME_SHOW_OFFER = 30;
    /// <summary>The failure code of a purchase without enough crowns.</summary>
    public const int OutOfCurrencyCode = -1000;

    /// <summary>Shown in the shop when a shortage opened it (our own line; the shop's offers are the same either way).</summary>
    public Text? txtOutOfFunds;
    /// <summary>The shop's two video buttons, usable only while a video is ready.</summary>
    public Button? butWatchCash, butWatchCrowns;
    public Text? txtNoVideo;
    /// <summary>The offline line under the bar.</summary>
    public Text? txtOffline;

    /// <summary>Said when a price or purchase cannot be checked against the wallet, in place of a shortage.</summary>
    public const string UncheckedPurchase = "Offline: your cash can't be checked now. Pieces are paid for when you publish online.";
    public const string UncheckedContentPurchase = "Offline: this purchase can't be checked now. Try again once you are online.";

    /// <summary>The wallet is unknown: not signed in, and the ride service out of reach.</summary>
    public static bool WalletUnavailable => !qvCloud.IsAuthenticated() && RideServiceLink.Current.State == RideServiceState.Offline;
    /// <summary>The scene's panels: the shop opens on them, so "Back" closes it and nothing under it.</summary>
    public PanelStack? panels;

    private bool _rewardIsCash = true;
    private bool _subscribed;

    [ResetOnNewProcess]
    private static void ResetShared()
    {
        wait = 30;
        adRewardMultiplier = 1;
    }

    protected override void OnEnable()
    {
        if (QvApi.Ads is { } ads)
        {
            ads.OnReward += OnReward;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && QvApi.Ads is { } ads) ads.OnReward -= OnReward;
        _subscribed = false;
    }

    protected override void Start()
    {
        // A shop opened on the scene's panels before this start (a shortage) stays open.
        if (rootCurrencyShop != null && !(panels?.Contains(rootCurrencyShop) ?? false)) rootCurrencyShop.SetActive(false);
        rootPurchaseOverlay?.SetActive(false);
        allowRewardedAds = QvApi.Settings.GetVariable("allow_rewarded_ads", "true") == "true";
        if (allowRewardedAds) QvApi.Ads?.CacheRewardedVideo();
    }

    protected override void Update()
    {
        bool video = allowRewardedAds && HasVideo();
        butFreeCash?.SetActive(video);
        if (butWatchCash != null) butWatchCash.interactable = video;
        if (butWatchCrowns != null) butWatchCrowns.interactable = video;
        txtNoVideo?.gameObject.SetActive(!video);
        bool offline = WalletUnavailable;
        txtOffline?.transform.parent?.gameObject.SetActive(offline);

        if (video && !offline && allowInBarPromo && !Shown(rootPurchaseOverlay) && !Shown(rootCurrencyShop) && rootInBarOffer != null && !rootInBarOffer.activeSelf)
        {
            wait -= Time.deltaTime;
            if (wait <= 0)
            {
                rootInBarOffer.SetActive(true);
                wait = TIME_WAIT_OFFER;
                StartCoroutine(ShowOffer());
            }
        }
    }

    private IEnumerator ShowOffer()
    {
        float left = TIME_SHOW_OFFER;
        while (left > 0)
        {
            yield return null;
            left = rootInBarOffer != null && rootInBarOffer.activeSelf ? left - Time.deltaTime : 0;
        }
        rootInBarOffer?.SetActive(false);
    }

    /// <summary>
    /// Shows or hides the shop. <paramref name="soft"/>: cash rather than crowns ran short;
    /// <paramref name="outOfFundMessage"/>: the shortage opened it, so the shop says so.
    /// </summary>
    public void ActivateCurrencyShop(bool active, bool soft, bool outOfFundMessage)
    {
        if (rootCurrencyShop == null) return;
        if (panels == null)
        {
            if (active) rootCurrencyShop.transform.SetAsLastSibling();
            rootCurrencyShop.SetActive(active);
        }
        else if (!active) panels.Close(rootCurrencyShop);
        // Kept below: the screen under the shop stays in sight.
        else if (!panels.Contains(rootCurrencyShop)) panels.Push(rootCurrencyShop, keepBelow: true);
        if (txtOutOfFunds != null)
        {
            txtOutOfFunds.gameObject.SetActive(active && outOfFundMessage);
            txtOutOfFunds.text = soft ? "You are out of cash. Watch a video to get more." : "You need more crowns for this. Watch a video to get more.";
        }
    }

    public bool IsCurrencyShopOpen() => Shown(rootCurrencyShop);

    /// <summary>Buys a content licence for crowns; without enough crowns the shop opens and nothing is booked.</summary>
    public void PurchaseContent(string id, int diamonds, Action<WUXO_CONTENT_LICENSE>? done, Action<WUXO_ERROR>? failed)
    {
        if (WalletUnavailable)
        {
            UIUtil.ShowToastMessage(UncheckedContentPurchase);
            failed?.Invoke(new WUXO_ERROR(-1, "No Internet connection"));
            return;
        }
        if (WUXO.diamondAmount < diamonds)
        {
            ActivateCurrencyShop(true, false, true);
            failed?.Invoke(new WUXO_ERROR(OutOfCurrencyCode, "Out of currency"));
            return;
        }
        rootPurchaseOverlay?.SetActive(true);
        WUXO.PurchaseContentLicenses(id, diamonds, license =>
        {
            rootPurchaseOverlay?.SetActive(false);
            done?.Invoke(license);
        }, error =>
        {
            rootPurchaseOverlay?.SetActive(false);
            failed?.Invoke(error);
        });
    }

    public void ClickWatchAd() => WatchVideo(true);
    public void ClickWatchAdForCrown() => WatchVideo(false);

    public void ClickSkipOffer()
    {
        wait = 6000;
        rootInBarOffer?.SetActive(false);
    }

    public void ClickCloseCurrencyShop() => ActivateCurrencyShop(false, true, false);
    public void ClickAddCash() => ActivateCurrencyShop(true, true, false);
    public void ClickAddCrowns() => ActivateCurrencyShop(true, false, false);

    private void WatchVideo(bool cash)
    {
        _rewardIsCash = cash;
        QvApi.Ads?.ShowRewardedVideo();
        wait = TIME_WAIT_OFFER;
        rootInBarOffer?.SetActive(false);
    }

    /// <summary>Pays a finished rewarded video; the provider's amount is not used.</summary>
    public void OnReward(int amount)
    {
        int m = Math.Max(2, adRewardMultiplier);
        int cash = _rewardIsCash ? 5000 * m : 0;
        int crowns = _rewardIsCash ? 0 : 5 * m;
        rootPurchaseOverlay?.SetActive(true);
        WUXO.IssueBonus(cash, crowns, 0, _ =>
        {
            rootPurchaseOverlay?.SetActive(false);
            wait = 15;
            Debug.Log($"currency: a video paid {FormatUtil.FormatNumber(cash)} cash, {FormatUtil.FormatNumber(crowns)} crowns");
            string message = cash > 0 ? "You earned " + FormatUtil.FormatNumber(cash) + "!" : "You earned " + FormatUtil.FormatNumber(crowns) + " crowns!";
            UIUtil.ShowToastMessage(message, true, 3f);
            ActivateCurrencyShop(false, true, false);
            QvApi.Ads?.CacheRewardedVideo();
        }, _ => rootPurchaseOverlay?.SetActive(false));
    }

    private static bool HasVideo() => QvApi.Ads is { } ads && ads.HasRewardedVideo();

    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    /// <summary>
    /// Lays out the bar (top right), the in-bar offer under it, the shop and the purchase overlay on a screen canvas;
    /// the shop opens on the scene's <paramref name="panels"/>.
    /// </summary>
    public static UICurrencyManager Create(Transform canvas, PanelStack panels, bool allowInBarPromo = false)
    {
        var manager = CurrencyScreens.Build(canvas, allowInBarPromo);
        manager.panels = panels;
        return manager;
    }
}
