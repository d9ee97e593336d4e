using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether the game services are available.</summary>
public sealed class PlayServiceAvailableCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Play.IsAvailable());
}
