using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether an ad is on screen.</summary>
public sealed class IsAdActiveCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.IsAdActive());
}
