using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Keeps the stock sky over the cart and the stock ground at the builder's ground level.</summary>
public sealed class StockScenery : Behaviour
{
    public GameObject? sphere;
    public GameObject? ground;
    private TrackCart? _cart;
    private BuilderManager? _bm;

    protected override void Awake()
    {
        _cart = FindObjectOfType<TrackCart>();
        _bm = FindObjectOfType<BuilderManager>();
    }

    protected override void Update()
    {
        float level = _bm != null ? _bm.GetGroundLevel() : 0f;
        if (sphere != null && _cart != null)
        {
            var c = _cart.transform.position;
            sphere.transform.position = new Vector3(c.x, level, c.z);
        }
        if (ground != null)
        {
            var g = ground.transform.position;
            ground.transform.position = new Vector3(g.x, level, g.z);
        }
    }
}
