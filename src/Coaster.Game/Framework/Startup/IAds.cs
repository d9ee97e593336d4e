/*
 * Lets callers ask for ads without knowing who serves them, split into plain ads, rewarded video,
 * VR ads and a last group for more games and experience ads; the first three pair a Has query with
 * Cache and Show calls.
 */
namespace Coaster.Game.Framework;

/// <summary>What <see cref="QvApi.Ads"/> answers: the ads mediation as the rest of the game asks it.</summary>
public interface IAds
{
    event Action<int>? OnReward;

    bool AreAdsInitialized();
    bool HasAd();
    bool IsLoadingAd();
    bool CanShowAd();
    bool IsAdActive();
    float GetRemainingCooldown();
    void CacheAd();
    void CacheAdStartUp();
    void ShowAd(bool useCooldown);

    bool HasRewardedVideo();
    void CacheRewardedVideo();
    /// <summary>
    /// Takes no useCooldown flag, unlike ShowAd and the VR calls, so a caller cannot choose here.
    /// </summary>
    void ShowRewardedVideo();
    void RewardUser(int amount);

    bool HasVRAd();
    bool HasVRAdMonoscopicSupport();
    void CacheVRAd();
    void ShowVRAd(bool useCooldown);
    void ShowVRAdMonoscopic(bool useCooldown);

    bool HasGetMoreGames();
    void ShowGetMoreGames();
    bool SupportsExperienceAds();
    void LoadExperienceAd(string sceneAfterAd, bool useCooldown);
    void LoadExperienceAdAsync(string sceneAfterAd, bool useCooldown);
}
