using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Scene events as the rider nears an object (optionally only once it is in view) and as the cart passes a volume;
/// each event alternates with its opposite. In the builder it runs only while the ride plays or previews.
/// </summary>
public sealed class PlayerSceneryEvents : Behaviour
{
    public Renderer? sceneryObject;
    public Collider? triggerCollider;
    public float distanceTrigger = 10f;
    public bool onlyActivateLineOfSight;
    public EventList OnEnterDistance = new();
    public EventList OnExitDistance = new();
    public EventList OnEnterCollider = new();
    public EventList OnExitCollider = new();

    private GameObject? _player;
    private GameObject? _source;
    private bool _withinDistance;
    private bool _withinCollider;
    private Collider? _cartCollider;
    private BuilderManager? _bm;
    private bool _warnedNoSightObject;

    public bool IsWithinDistance => _withinDistance;
    public bool IsWithinCollider => _withinCollider;

    protected override void Start()
    {
        _player = Camera.main?.gameObject;
        _source = sceneryObject != null ? sceneryObject.gameObject : gameObject;
        _cartCollider = FindObjectOfType<TrackCart>()?.GetComponentInChildren<Collider>();
        _bm = FindObjectOfType<BuilderManager>();
    }

    protected override void Update()
    {
        if (_bm != null && _bm.GetViewMode() is not (WUXViewMode.Play or WUXViewMode.Preview)) return;
        if (_source == null)
        {
            enabled = false;
            return;
        }
        if (triggerCollider != null && _cartCollider != null)
        {
            bool touching = triggerCollider.bounds.Intersects(_cartCollider.bounds);
            if (!_withinCollider && touching)
            {
                _withinCollider = true;
                OnEnterCollider.Invoke();
            }
            else if (_withinCollider && !touching)
            {
                _withinCollider = false;
                OnExitCollider.Invoke();
            }
        }
        _player ??= Camera.main?.gameObject;
        if (_player == null) return;
        float d = (_player.transform.position - _source.transform.position).magnitude;
        if (!_withinDistance && d <= distanceTrigger && InSight())
        {
            _withinDistance = true;
            OnEnterDistance.Invoke();
        }
        else if (_withinDistance && d > distanceTrigger)
        {
            _withinDistance = false;
            OnExitDistance.Invoke();
        }
    }

    // Without the object to test there is nothing in sight: one warning, and the enter event never fires.
    private bool InSight()
    {
        if (!onlyActivateLineOfSight) return true;
        if (sceneryObject == null)
        {
            if (!_warnedNoSightObject) Debug.LogWarning(gameObject.name + ": line-of-sight events need a sceneryObject");
            _warnedNoSightObject = true;
            return false;
        }
        return sceneryObject.isVisible;
    }
}
