using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Keeps the stock sky over the cart and the stock ground at the builder's ground level.</summary>
public sealed class StockScenery : Behaviour
{
    public GameObject? sphere;
    public GameObject? ground;
    private TrackCart? _cart;
    private BuilderManager? _bm;

    private TrackCart? Cart => _cart != null ? _cart : _cart = FindObjectOfType<TrackCart>();
    private BuilderManager? Bm => _bm != null ? _bm : _bm = FindObjectOfType<BuilderManager>();

    protected override void Update()
    {
        // On the stock slot the sky and the grass are the simple scenery's instances.
        if (GetComponent<SimpleScenery>() is { } simple)
        {
            sphere = simple.SceneryInstance;
            ground = simple.GroundInstance;
        }
        float level = Bm is { } bm ? bm.GetGroundLevel() : 0f;
        if (sphere != null && Cart is { } cart)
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
