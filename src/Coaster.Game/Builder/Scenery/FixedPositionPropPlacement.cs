using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>A prop at one spot under the props root, on the ground unless told otherwise.</summary>
public sealed class FixedPositionPropPlacement : PropPlacement
{
    public bool grounded = true;
    public Vector3 fixedPosition;

    public override List<Collider>? OnPlacement(SceneryManager sm, SceneryProp prop)
    {
        if (grounded) fixedPosition.y = sm.GetGroundLevel();
        prop.transform.localPosition = fixedPosition;
        return sm.CheckSpaceAvailable(prop) ? prop.GetColliders() : ReturnNoPosition(prop);
    }
}
