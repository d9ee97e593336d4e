using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// The game's ad policy: the one place that decides whether a scene change shows an interstitial,
/// passes through the experience-ad scene or happens directly.
/// </summary>
public static class AdService
{
    public const string NoAdsFlag = "noads";

    private static bool VROn => QvApi.VR.IsVREnabled();

    public static bool AreAdsEnabled() => !QvApi.Settings.HasBuildFlag(NoAdsFlag);

    public static void LoadStartupAds()
    {
        if (!AreAdsEnabled()) return;
        QvApi.Ads.CacheAd();
        Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.Normal);
        Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.VR);
    }

    public static void LoadAds()
    {
        if (VROn) Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.Current);
        Ads.Current.PrepareExperienceAd(PrepareExperienceAdMode.Normal);
    }

    public static void LoadScene(string sceneName, bool useCooldown)
    {
        if (AreAdsEnabled()) QvApi.Ads.LoadExperienceAd(sceneName, useCooldown);
        else SceneManager.LoadScene(sceneName);
    }

    /// <summary>The interstitial, if one shows, covers the background load of the ride.</summary>
    public static void TryShowAdBeforeRide(bool is3d, string nextScene)
    {
        bool ads = AreAdsEnabled();
        if (ads && VROn)
        {
            QvApi.Ads.LoadExperienceAd(nextScene, true);
            return;
        }
        if (ads && is3d) QvApi.Ads.ShowAd(true);
        SceneManager.LoadSceneAsync(nextScene);
    }

    public static void TryShowAdModeSelection()
    {
        if (AreAdsEnabled() && QvApi.Ads.CanShowAd()) QvApi.Ads.ShowAd(true);
    }
}
