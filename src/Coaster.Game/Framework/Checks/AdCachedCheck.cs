using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether an interstitial ad is ready.</summary>
public sealed class AdCachedCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasAd());
}
