/*
 * Reports failed initialisation at once and answers no to the availability queries. The
 * break-complete handler is the one part that changes state: it resumes sound, then clears the
 * interstitial flag shared through Ads.
 */
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>The web portal's interstitials: never available on the desktop.</summary>
public sealed class PokiAdsProvider : AdProviderBase
{
    public const string Name = "poki";

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback) => callback(false);
    public override bool IsLoadingAd() => false;
    public override bool HasAd() => false;
    public override bool UseForStartAd() => false;
    public override bool IsAvailable() => false;
    public override string GetName() => Name;

    public void onCommercialBreakComplete()
    {
        ResumeSound();
        Ads.isAdInterstitialActive = false;
    }
}
