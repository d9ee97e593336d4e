using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Answers an object's own active flag; no answer while none is set.</summary>
public sealed class IsActiveCheck : CheckBase
{
    public GameObject? objectToCheck;

    public override void CheckCondition()
    {
        if (objectToCheck != null) TriggerActivation(objectToCheck.activeSelf);
    }
}
