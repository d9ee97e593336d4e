using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Answers whether a rewarded video is ready.</summary>
public sealed class RewardedVideoCachedCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasRewardedVideo());
}
