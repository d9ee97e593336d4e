using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether Back (Escape) was released in this frame.</summary>
public sealed class BackButtonCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(Input.GetButtonUp(GameActions.Escape));
}
