using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether a more-games offer is available.</summary>
public sealed class GetMoreGamesCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Ads.HasGetMoreGames());
}
