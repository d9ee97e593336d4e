using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>Rewarded videos over the ads mediation SDK, which loads them by itself once the interstitial adapter initialised it.</summary>
public sealed class IronRwdAdsProvider : AdProviderBase
{
    public const float WatchSeconds = 30f;

#pragma warning disable IDE1006 // named as the framework's design names them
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
        _sdk.RewardedOpened += PauseSound;
        _sdk.RewardedClosed += Closed;
        _sdk.Rewarded += Reward;
        _sdk.RewardedShowFailed += ShowFailed;
        callback(true);
    }

    protected override void OnDestroy()
    {
        if (_sdk == null) return;
        _sdk.RewardedOpened -= PauseSound;
        _sdk.RewardedClosed -= Closed;
        _sdk.Rewarded -= Reward;
        _sdk.RewardedShowFailed -= ShowFailed;
    }

    private void Closed()
    {
        Ads.isAdInterstitialActive = false;
        ResumeSound();
    }

    private void ShowFailed(string reason) => Ads.isAdInterstitialActive = false;

    /// <summary>Not a load: it watches up to 30 s for the SDK to report a video available.</summary>
    public override void CacheAd()
    {
        if (hasAd || loadingAd) return;
        loadingAd = true;
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        float budget = WatchSeconds;
        while (true)
        {
            budget -= Time.deltaTime;
            if (_sdk != null && _sdk.IsRewardedVideoAvailable())
            {
                hasAd = true;
                loadingAd = false;
                yield break;
            }
            yield return new WaitForEndOfFrame();
            if (!(budget > 0f))
            {
                loadingAd = false;
                yield break;
            }
        }
    }

    public override void ShowAd()
    {
        if (!HasAd()) return;
        AttributionSdk.SendAdViewEvent("Rewarded", "ironSource", 0.01);
        Ads.isAdInterstitialActive = true;
        _sdk!.ShowRewardedVideo();
    }

    public override bool IsLoadingAd() => loadingAd;
    public override bool HasAd() => _sdk != null && _sdk.IsRewardedVideoAvailable();
    public override bool UseForStartAd() => false;
    public override bool IsAvailable() => appKey.Length > 0;
    public override string GetName() => IronAdsProvider.Name;
}
