using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Keeps the stock sky over the cart and the stock ground at the builder's ground level.</summary>
public sealed class StockScenery : Behaviour
{
    public GameObject? sphere;
    public GameObject? ground;
    public BuilderContext? context;

    protected override void Update()
    {
        // On the stock slot the sky and the grass are the simple scenery's instances.
        if (GetComponent<SimpleScenery>() is { } simple)
        {
            sphere = simple.SceneryInstance;
            ground = simple.GroundInstance;
        }
        float level = context?.Builder is { } bm ? bm.GetGroundLevel() : 0f;
        if (sphere != null && context?.Cart is { } cart)
        {
            var c = cart.transform.position;
            sphere.transform.position = new Vector3(c.x, level, c.z);
        }
        if (ground != null)
        {
            var g = ground.transform.position;
            ground.transform.position = new Vector3(g.x, level, g.z);
        }
    }
}
