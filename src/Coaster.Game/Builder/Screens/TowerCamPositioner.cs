/*
 * Keeps its object at the cart's height plus a clamped distance and leaves x and z alone. The
 * height is worked out when UpdateDistance is called or the builder's selection changes, not on
 * every frame.
 */
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Holds its object a set height above the cart; zooming the tower camera changes that height.</summary>
public sealed class TowerCamPositioner : Behaviour
{
    public float distance = 22f;
    public float minDistance = 10f;
    public float maxDistance = 100f;

    public BuilderContext? context;

    private Transform? _cart;
    private BuilderManager? _bm;

    protected override void Awake()
    {
        _cart = context?.Cart?.transform;
        _bm = context?.Builder;
        if (_bm != null) _bm.OnSelectionChange += OnSelectionChange;
    }

    protected override void OnDestroy()
    {
        // Without this the manager's event would keep calling a destroyed object.
        if (_bm != null) _bm.OnSelectionChange -= OnSelectionChange;
    }

    private void OnSelectionChange(TrackTemplateInstance? selected, TrackTemplateInstance? previous) => ApplyHeight();

    public void UpdateDistance(float d)
    {
        // With the default limits a request for 5 gives 10, and one for 150 gives 100.
        distance = Mathx.Clamp(d, minDistance, maxDistance);
        ApplyHeight();
    }

    private void ApplyHeight()
    {
        if (_cart == null) return;
        var p = transform.position;
        transform.position = new Vector3(p.x, _cart.position.y + distance, p.z);
    }
}
