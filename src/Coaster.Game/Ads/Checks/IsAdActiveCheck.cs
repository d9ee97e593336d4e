using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Answers whether an ad is on screen.</summary>
public sealed class IsAdActiveCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.IsAdActive());
}
