using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>Interstitials over the ads mediation SDK; it also initialises the SDK with the user id and the consent.</summary>
public sealed class IronAdsProvider : AdProviderBase
{
    public const string Name = "iron";

#pragma warning disable IDE1006 // named as the framework's design names them
    private bool consent;
    private string appKey = "";
#pragma warning restore IDE1006
    private AdsMediationRecorder? _sdk;

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback)
    {
        _sdk = AdsMediationSdk.Recorder;
        string? key = _sdk.AppKeyFor(sett.BuildProfile.ironAppKey);
        if (string.IsNullOrEmpty(key))
        {
            callback(false);
            return;
        }
        appKey = key;
        consent = qvPrivacy.IsConsentEmpty(qvPrivacy.TOPIC_PERSONALADS) || qvPrivacy.CheckConsent(qvPrivacy.TOPIC_PERSONALADS);
        _sdk.SetConsent(consent);
        qvPrivacy.OnConsentChanged += ConsentChanged;
        _sdk.SetUserId(QvApi.GetGeneratedUserId());
        _sdk.Init(appKey);

        _sdk.InterstitialReady += Ready;
        _sdk.InterstitialLoadFailed += LoadFailed;
        _sdk.InterstitialShowSucceeded += PauseSound;
        _sdk.InterstitialShowFailed += ShowFailed;
        _sdk.InterstitialClosed += Closed;
        callback(true);
    }

    protected override void OnDestroy()
    {
        qvPrivacy.OnConsentChanged -= ConsentChanged;
        if (_sdk == null) return;
        _sdk.InterstitialReady -= Ready;
        _sdk.InterstitialLoadFailed -= LoadFailed;
        _sdk.InterstitialShowSucceeded -= PauseSound;
        _sdk.InterstitialShowFailed -= ShowFailed;
        _sdk.InterstitialClosed -= Closed;
    }

    private void ConsentChanged(string topic)
    {
        if (topic != qvPrivacy.TOPIC_PERSONALADS) return;
        bool now = qvPrivacy.CheckConsent(qvPrivacy.TOPIC_PERSONALADS);
        if (now == consent) return;
        consent = now;
        _sdk?.SetConsent(consent);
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

    private void ShowFailed(string reason) => Ads.isAdInterstitialActive = false;

    private void Closed()
    {
        Ads.isAdInterstitialActive = false;
        ResumeSound();
    }

    public override void CacheAd()
    {
        if (_sdk == null || _sdk.IsInterstitialReady()) return;
        _sdk.LoadInterstitial();
        loadingAd = true;
    }

    public override void ShowAd()
    {
        if (!HasAd()) return;
        AttributionSdk.SendAdViewEvent("Interstitial", "ironSource", 0.01);
        Ads.isAdInterstitialActive = true;
        _sdk!.ShowInterstitial();
    }

    public override bool IsLoadingAd() => loadingAd;
    public override bool HasAd() => _sdk != null && _sdk.IsInterstitialReady();
    public override bool UseForStartAd() => true;
    public override bool IsAvailable() => appKey.Length > 0;
    public override string GetName() => Name;
}
