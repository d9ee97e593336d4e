using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>
/// The ads mediation on "[ads]", as far as start-up needs it for now: it reports itself
/// initialised and never loads an ad (the desktop has no ad providers yet).
/// </summary>
public sealed class Ads : Behaviour
{
    /// <summary>Every ad provider has reported its initialisation.</summary>
    public bool adsInitialized;
    /// <summary>An ad is being loaded.</summary>
    public bool loadingAd;
    /// <summary>How often start-up asked for a start-up ad.</summary>
    public int startUpCacheRequests;

    public void SystemInit(GameObject settingsObject) => adsInitialized = true;

    public bool AreAdsInitialized() => adsInitialized;
    public bool IsLoadingAd() => loadingAd;

    // Scene checks ask these; with no ad providers there is never an ad, a video or an offer.
    public bool HasAd() => false;
    public bool HasRewardedVideo() => false;
    public bool IsAdActive() => false;
    public bool HasGetMoreGames() => false;

    public void CacheAdStartUp()
    {
        startUpCacheRequests++;
        Debug.Log("[quorvex] no ad providers: no start-up ad to cache");
    }
}
