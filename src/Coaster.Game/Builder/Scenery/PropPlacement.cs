using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>How a prop finds its spot; the base form accepts the prop where it stands and commits nothing.</summary>
public class PropPlacement : Component
{
    public virtual List<Collider>? OnPlacement(SceneryManager sm, SceneryProp prop) => new();

    protected static List<Collider>? ReturnNoPosition(SceneryProp prop) => null;
}
