using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>A thin static entry to the mediation for framework code, with the corner ad that has no provider.</summary>
public static class qvAds
{
    private static AdState _cornerAdState = AdState.NoAd;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _cornerAdState = AdState.NoAd;

    public static void PreloadInterstitial() => QvApi.Ads.CacheAd();
    public static void ShowInterstitial(bool useCooldown) => QvApi.Ads.ShowAd(useCooldown);

    public static AdState GetInterstitialState() =>
        QvApi.Ads.IsLoadingAd() ? AdState.Loading : QvApi.Ads.HasAd() ? AdState.AdReady : AdState.NoAd;

    public static float GetInterstitialCooldown() => QvApi.Ads.GetRemainingCooldown();
    public static void PreloadSceneAd(AdDisplayMode adDisplay) => Ads.Current.PrepareExperienceAd((PrepareExperienceAdMode)(int)adDisplay);
    public static void ShowSceneAd(string nextScene, bool useCooldown) => QvApi.Ads.LoadExperienceAdAsync(nextScene, useCooldown);

    // No corner-ad provider: once preloaded it stays loading, so the placement never shows anything.
    public static void PreloadLayoutAd(LayoutAdType type) => _cornerAdState = AdState.Loading;
    public static AdState GetLayoutAdState(LayoutAdType type) => _cornerAdState;
    public static void ShowLayoutAd(LayoutAdType type) { }
    public static void CloseLayoutAd(LayoutAdType type) { }
}
