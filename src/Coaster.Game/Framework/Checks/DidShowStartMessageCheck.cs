using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether the start message was shown in this run.</summary>
public sealed class DidShowStartMessageCheck : CheckBase
{
    public override void CheckCondition() => TriggerActivation(QvApi.DidShowStartMessage());
}
