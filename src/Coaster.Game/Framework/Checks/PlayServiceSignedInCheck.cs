using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether the player is signed in to the game services.</summary>
public sealed class PlayServiceSignedInCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.Play.IsSignedIn());
}
