using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Answers whether an interstitial ad is ready.</summary>
public sealed class AdCachedCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasAd());
}
