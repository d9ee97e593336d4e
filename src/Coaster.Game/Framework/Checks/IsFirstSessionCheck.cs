using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers whether this is the first session; no answer before the framework is ready.</summary>
public sealed class IsFirstSessionCheck : CheckBase
{
    public override void CheckCondition()
    {
        if (QvApi.IsInitDone()) TriggerActivation(QvApi.IsFirstSession());
    }
}
