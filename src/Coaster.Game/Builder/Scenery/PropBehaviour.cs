using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>An animation hook a prop may carry; the base routine does nothing but wait out the frame.</summary>
public class PropBehaviour : Behaviour
{
    public virtual IEnumerator OnAnimate(SceneryManager sm, SceneryProp prop)
    {
        yield return new WaitForEndOfFrame();
    }
}
