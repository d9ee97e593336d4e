/*
 * Refuses initialisation and reports no ad, under the same name as the interstitial provider. A
 * completed break resumes sound, pays the fixed reward only if withReward is true, and clears the
 * shared interstitial flag either way.
 */
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>The web portal's rewarded breaks: never available on the desktop.</summary>
public sealed class PokiRewardedAdsProvider : AdProviderBase
{
    public const int BreakReward = 500;

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback) => callback(false);
    public override bool IsLoadingAd() => false;
    public override bool HasAd() => false;
    public override bool UseForStartAd() => false;
    public override bool IsAvailable() => false;
    public override string GetName() => PokiAdsProvider.Name;

    public void onCommercialBreakComplete(bool withReward)
    {
        ResumeSound();
        if (withReward) Reward(BreakReward);
        Ads.isAdInterstitialActive = false;
    }
}
