namespace Coaster.Engine;

/// <summary>
/// A cart on the track. It rides as a one-dimensional system: its distance along the current
/// segment and its speed, moved each fixed step by gravity along the track, rolling friction, air
/// drag and the segment's drive and brake, carried over into the next or previous segment and
/// stopped at an open end. It stays put while its rigid body's position is frozen. Its object
/// carries a kinematic rigid body and a box collider that follow the track.
/// </summary>
public sealed class TrackCart : Behaviour
{
    [NonSerialized] private Rigidbody? _body;
    private TrackSegment? _segment;
    private float _distance;
    private float _speed;
    private bool _reversed;

    /// <summary>Rolling resistance as a share of weight.</summary>
    public float rollingFriction = 0.012f;
    /// <summary>Air drag: deceleration per squared speed, 1/m (half of density, drag area over mass).</summary>
    public float airDrag = 0.0006f;
    /// <summary>Height of the cart's origin above the track's centre line.</summary>
    public float rideHeight;

    /// <summary>The segment the cart rides on; writing it seats the cart at the nearest point of that segment.</summary>
    public TrackSegment? currentSegment
    {
        get => _segment;
        set
        {
            _segment = value;
            if (value is null) return;
            var local = value.transform.InverseTransformPoint(transform.position);
            _distance = value.NearestFraction(local) * value.length;
            ApplyPose();
        }
    }

    /// <summary>True when the cart faces (and its positive speed runs) against the track's direction.</summary>
    public bool reversed
    {
        get => _reversed;
        set { if (_reversed == value) return; _reversed = value; if (_segment is not null) ApplyPose(); }
    }

    /// <summary>Metres per second in the cart's facing direction.</summary>
    public float speed { get => _reversed ? -_speed : _speed; set => _speed = _reversed ? -value : value; }

    /// <summary>Metres per second along the track's direction (negative: rolling back).</summary>
    public float trackSpeed { get => _speed; set => _speed = value; }

    public float distanceOnSegment => _distance;
    public float fraction => _segment is null || _segment.length <= 0f ? 0f : _distance / _segment.length;

    public Rigidbody body { get { EnsureParts(); return _body!; } }

    /// <summary>Frozen while every position axis of its rigid body is held.</summary>
    public bool isFrozen => (body.constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;

    /// <summary>Seats the cart on a segment at a fraction of its length.</summary>
    public void PlaceOn(TrackSegment segment, float atFraction)
    {
        _segment = segment;
        _distance = Mathx.Clamp01(atFraction) * segment.length;
        ApplyPose();
    }

    protected internal override void Awake() => EnsureParts();

    private void EnsureParts()
    {
        if (_body is not null && !_body._destroyed) return;
        _body = GetComponent<Rigidbody>();
        if (_body is null)
        {
            _body = gameObject.AddComponent<Rigidbody>();
            _body.mass = 600f;
        }
        _body.isKinematic = true;
        _body.useGravity = false;
        if (GetComponent<Collider>() is null)
        {
            var box = gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(1.4f, 1.1f, 2.2f);
            box.center = new Vector3(0f, 0.65f, 0f);
        }
    }

    protected internal override void FixedUpdate()
    {
        if (_segment is null || !_segment) return;
        var rb = body;
        // The package's physics moves the cart; the physics world only sees where it is.
        rb.isKinematic = true;
        if (isFrozen) { _speed = 0f; return; }
        Step(Time.fixedDeltaTime);
        ApplyPose();
    }

    protected internal override void LateUpdate()
    {
        // Follows its segment even when the track itself was moved this frame.
        if (_segment is not null && _segment) ApplyPose();
    }

    /// <summary>Advances the cart by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var seg = _segment;
        if (seg is null || dt <= 0f) return;
        float len = seg.length;
        if (len <= 1E-6f) return;
        var c = seg.curve;
        c.FrameAt(_distance / len, out _, out var localForward, out _);
        var forward = seg.transform.TransformDirection(localForward);
        var g = Physics.gravity;
        float accel = Vector3.Dot(g, forward);

        // Resistances oppose the motion and never reverse it within a step.
        float resist = rollingFriction * g.magnitude + airDrag * _speed * _speed;
        float facing = _reversed ? -1f : 1f;
        float cartSpeed = _speed * facing;
        float mass = MathF.Max(body.mass, 1E-3f);
        float push = 0f;
        if (seg.drive.active && cartSpeed < seg.drive.targetSpeed)
        {
            // The drive holds its target against gravity, within its force.
            float need = (seg.drive.targetSpeed - cartSpeed) / dt - accel * facing + resist;
            push += Math.Clamp(need, 0f, seg.drive.maxForce / mass) * facing;
        }
        float v = _speed + (accel + push) * dt;
        float slow = resist * dt;
        v = MathF.Abs(v) <= slow ? 0f : v - MathF.Sign(v) * slow;
        if (seg.brake.active)
        {
            float target = MathF.Max(0f, seg.brake.targetSpeed);
            float over = MathF.Abs(v) - target;
            if (over > 0f) v -= MathF.Sign(v) * MathF.Min(over, seg.brake.maxForce / mass * dt);
        }
        _speed = v;
        _distance += _speed * dt;
        CarryOver();
    }

    /// <summary>One step of the ride and the cart's new pose (what FixedUpdate does when released).</summary>
    public void Simulate(float dt)
    {
        if (_segment is null || !_segment) return;
        Step(dt);
        ApplyPose();
    }

    private void CarryOver()
    {
        for (int guard = 0; guard < 64 && _segment is not null; guard++)
        {
            float len = _segment.length;
            if (_distance > len)
            {
                var next = _segment.nextSegment;
                if (next is null || !next) { _distance = len; _speed = MathF.Min(_speed, 0f); return; }
                _distance -= len;
                _segment = next;
            }
            else if (_distance < 0f)
            {
                var prev = _segment.previousSegment;
                if (prev is null || !prev) { _distance = 0f; _speed = MathF.Max(_speed, 0f); return; }
                _segment = prev;
                _distance += prev.length;
            }
            else return;
        }
    }

    private void ApplyPose()
    {
        var seg = _segment!;
        float len = seg.length;
        var pose = seg.WorldPoseAt(len > 0f ? _distance / len : 0f);
        if (_reversed) pose.TurnAround();
        transform.SetPositionAndRotation(pose.position + pose.up * rideHeight, pose.rotation);
    }
}
