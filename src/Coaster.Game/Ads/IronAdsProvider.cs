/*
 * Connects interstitials of the mediation SDK to the framework's provider interface. Init takes
 * the app key through the base class, passes consent and user id to the SDK before starting it,
 * then subscribes to its events. From there CacheAd requests a load, the event handlers keep the
 * flags, and ShowAd marks an interstitial as active until the base class's Closed or ShowFailed
 * clears the mark.
 */
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>Interstitials over the ads mediation SDK; it also initialises the SDK with the user id and the consent.</summary>
public sealed class IronAdsProvider : MediationAdsProviderBase
{
    public const string Name = "iron";

#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// The value last given to the SDK, kept so that only a real change is passed on.
    /// </summary>
    private bool consent;
#pragma warning restore IDE1006

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback)
    {
        // Without an app key Init reports false and subscribes to nothing.
        if (TakeAppKey(sett) is not { } sdk)
        {
            callback(false);
            return;
        }
        consent = qvPrivacy.IsConsentEmpty(qvPrivacy.TOPIC_PERSONALADS) || qvPrivacy.CheckConsent(qvPrivacy.TOPIC_PERSONALADS);
        sdk.SetConsent(consent);
        qvPrivacy.OnConsentChanged += ConsentChanged;
        sdk.SetUserId(QvApi.GetGeneratedUserId());
        sdk.Init(AppKey);

        sdk.InterstitialReady += Ready;
        sdk.InterstitialLoadFailed += LoadFailed;
        sdk.InterstitialShowSucceeded += PauseSound;
        sdk.InterstitialShowFailed += ShowFailed;
        sdk.InterstitialClosed += Closed;
        callback(true);
    }

    /// <summary>
    /// The consent event is static and would keep calling a destroyed provider. Removing a handler
    /// that was never added does no harm, so this also holds after a failed Init.
    /// </summary>
    protected override void OnDestroy()
    {
        qvPrivacy.OnConsentChanged -= ConsentChanged;
        if (Sdk == null) return;
        Sdk.InterstitialReady -= Ready;
        Sdk.InterstitialLoadFailed -= LoadFailed;
        Sdk.InterstitialShowSucceeded -= PauseSound;
        Sdk.InterstitialShowFailed -= ShowFailed;
        Sdk.InterstitialClosed -= Closed;
    }

    /// <summary>
    /// Called for every topic; others are ignored, as is an answer equal to the current one.
    /// </summary>
    private void ConsentChanged(string topic)
    {
        if (topic != qvPrivacy.TOPIC_PERSONALADS) return;
        bool now = qvPrivacy.CheckConsent(qvPrivacy.TOPIC_PERSONALADS);
        if (now == consent) return;
        consent = now;
        Sdk?.SetConsent(consent);
    }

    private void Ready()
    {
        hasAd = true;
        loadingAd = false;
    }

    private void LoadFailed(string reason)
    {
        hasAd = loadingAd = false;
        Engine.Debug.Log("[quorvex] interstitial load failed: " + reason);
    }

    public override void CacheAd()
    {
        // An interstitial that is already waiting is not requested again.
        if (Sdk == null || Sdk.IsInterstitialReady()) return;
        Sdk.LoadInterstitial();
        loadingAd = true;
    }

    public override void ShowAd()
    {
        if (!HasAd()) return;
        AttributionSdk.SendAdViewEvent("Interstitial", "ironSource", 0.01);
        Ads.isAdInterstitialActive = true;
        Sdk!.ShowInterstitial();
    }

    public override bool IsLoadingAd() => loadingAd;
    /// <summary>
    /// Asks the SDK directly instead of trusting the hasAd flag; the null check also covers the
    /// forced Sdk access in ShowAd.
    /// </summary>
    public override bool HasAd() => Sdk != null && Sdk.IsInterstitialReady();
    public override bool UseForStartAd() => true;
}
