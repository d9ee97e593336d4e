/*
 * Connects rewarded videos of the mediation SDK to the framework's provider interface. Init only
 * takes the app key and subscribes, CacheAd starts a coroutine that polls for availability, and
 * ShowAd opens the video. Pausing the sound, the reward and the end of the ad are handled by
 * inherited methods attached to the SDK's events.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>Rewarded videos over the ads mediation SDK, which loads them by itself once the interstitial adapter initialised it.</summary>
public sealed class IronRwdAdsProvider : MediationAdsProviderBase
{
    public const float WatchSeconds = 30f;

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback)
    {
        if (TakeAppKey(sett) is not { } sdk)
        {
            callback(false);
            return;
        }
        sdk.RewardedOpened += PauseSound;
        sdk.RewardedClosed += Closed;
        sdk.Rewarded += Reward;
        sdk.RewardedShowFailed += ShowFailed;
        callback(true);
    }

    protected override void OnDestroy()
    {
        if (Sdk == null) return;
        Sdk.RewardedOpened -= PauseSound;
        Sdk.RewardedClosed -= Closed;
        Sdk.Rewarded -= Reward;
        Sdk.RewardedShowFailed -= ShowFailed;
    }

    /// <summary>Not a load: it watches up to 30 s for the SDK to report a video available.</summary>
    public override void CacheAd()
    {
        // Keeps a second watch from running beside the first.
        if (hasAd || loadingAd) return;
        loadingAd = true;
        StartCoroutine(Watch());
    }

    /// <summary>
    /// Checks once per frame and counts frame times down from 30, which is about 1800 checks at 60
    /// frames a second. Either way out clears loadingAd; after a timeout CacheAd can therefore
    /// start a new watch.
    /// </summary>
    private IEnumerator Watch()
    {
        float budget = WatchSeconds;
        while (true)
        {
            budget -= Time.deltaTime;
            if (Sdk != null && Sdk.IsRewardedVideoAvailable())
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
        // Set before the video opens; Closed or ShowFailed in the base class clears it.
        Ads.isAdInterstitialActive = true;
        Sdk!.ShowRewardedVideo();
    }

    public override bool IsLoadingAd() => loadingAd;
    /// <summary>
    /// Asks the SDK at the moment of the call, so a video can be shown even if no watch has noticed
    /// it.
    /// </summary>
    public override bool HasAd() => Sdk != null && Sdk.IsRewardedVideoAvailable();
    public override bool UseForStartAd() => false;
}
