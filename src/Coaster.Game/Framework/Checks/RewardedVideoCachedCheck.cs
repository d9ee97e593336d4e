using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether a rewarded video is ready.</summary>
public sealed class RewardedVideoCachedCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasRewardedVideo());
}
