using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Answers whether a more-games offer is available.</summary>
public sealed class GetMoreGamesCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasGetMoreGames());
}
