using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether this is the first session after an update; no answer before the framework is ready.</summary>
public sealed class IsUpdateSessionCheck : CheckBase
{
    public override void CheckCondition()
    {
        if (QvApi.IsInitDone()) TriggerActivation(QvApi.IsUpdateSession());
    }
}
