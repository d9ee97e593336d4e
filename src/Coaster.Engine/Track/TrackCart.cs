namespace Coaster.Engine;

/// <summary>
/// A cart on the track. It rides as a one-dimensional system: its distance along the current
/// segment and its speed, moved each fixed step by gravity along the track, rolling resistance
/// from the load on the rails, air drag and the segment's drive and brake, carried over into the
/// next or previous segment and stopped by a buffer at an open end. Between fixed steps its
/// drawn pose blends from the last step to the current one, so it moves smoothly at any frame
/// rate. It stays put while its rigid body's position is frozen. Its object carries a kinematic
/// rigid body and a box collider that follow the track.
/// </summary>
public sealed class TrackCart : Behaviour
{
    /// <summary>The g the cart's acceleration figures are counted in, m/s².</summary>
    public const float StandardGravity = 9.80665f;
    /// <summary>How far before an open end its buffer starts to act on a slow cart, metres (further for a fast one).</summary>
    public const float BufferLength = 8f;
    /// <summary>The most the buffer decelerates a cart, m/s² (5 g).</summary>
    public const float MaxBufferDeceleration = 5f * StandardGravity;
    /// <summary>How far short of an open end the buffer brings a cart to rest, metres (more than a step's overshoot).</summary>
    public const float BufferStopShort = 0.04f;
    /// <summary>Below this speed, m/s, the buffer stops a cart within one step rather than creep it to the end.</summary>
    public const float BufferCrawl = 0.1f;

    [NonSerialized] private Rigidbody? _body;
    private TrackSegment? _segment;
    private float _distance;
    private float _speed;
    private bool _reversed;
    // Where the cart was before the last fixed step: the drawn pose blends from there.
    [NonSerialized] private TrackSegment? _lastSegment;
    [NonSerialized] private float _lastDistance;
    [NonSerialized] private float _verticalG = 1f, _lateralG, _forwardG;

    /// <summary>Rolling resistance as a share of the load the rails carry (weight on the flat, more in a valley, none in airtime).</summary>
    public float rollingFriction = 0.012f;
    /// <summary>
    /// Air drag: deceleration per squared speed, 1/m (half of density, drag area over mass). Set so a
    /// 57 m/s launch up a tower crests near 139 m, as launched rides of that speed do.
    /// </summary>
    public float airDrag = 0.0005f;
    /// <summary>Height of the cart's origin above the track's centre line.</summary>
    public float rideHeight;
    /// <summary>Blend the drawn pose between fixed steps (off: the pose jumps step by step).</summary>
    public bool interpolate = true;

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
            Settle();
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

    /// <summary>What the riders feel along the cart's up axis, in g: 1 standing on the flat, 0 in free fall, negative pulled out of the seat.</summary>
    public float verticalG => _verticalG;
    /// <summary>What the riders feel towards the cart's right, in g.</summary>
    public float lateralG => _reversed ? -_lateralG : _lateralG;
    /// <summary>What the riders feel pushing them forward (launch: positive, brakes: negative), in g.</summary>
    public float forwardG => _reversed ? -_forwardG : _forwardG;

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
        Settle();
    }

    // A jump to a new place: nothing to blend from.
    private void Settle()
    {
        _lastSegment = _segment;
        _lastDistance = _distance;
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
        _lastSegment = _segment;
        _lastDistance = _distance;
        if (isFrozen) { _speed = 0f; return; }
        Step(Time.fixedDeltaTime);
        ApplyPose();
    }

    // Blended in Update for the behaviours that follow the cart, and again late in case the track moved.
    protected internal override void Update()
    {
        if (_segment is not null && _segment) ApplyBlendedPose();
    }

    protected internal override void LateUpdate()
    {
        if (_segment is not null && _segment) ApplyBlendedPose();
    }

    /// <summary>How far the frame's time lies between the last fixed step and the next (0..1).</summary>
    private static float StepBlend()
    {
        float step = Time.fixedDeltaTime;
        return step <= 0f ? 1f : Mathx.Clamp01((float)((Time.timeAsDouble - Time.fixedTimeAsDouble) / step));
    }

    private void ApplyBlendedPose()
    {
        float k = interpolate ? StepBlend() : 1f;
        var from = _lastSegment;
        if (k >= 1f || from is null || !from || (ReferenceEquals(from, _segment) && _lastDistance == _distance))
        {
            ApplyPose();
            return;
        }
        var a = PoseAt(from, _lastDistance);
        var b = PoseAt(_segment!, _distance);
        transform.SetPositionAndRotation(Vector3.LerpUnclamped(a.position, b.position, k), Quaternion.Slerp(a.rotation, b.rotation, k));
    }

    /// <summary>Advances the cart by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var seg = _segment;
        if (seg is null || dt <= 0f) return;
        if (seg.length <= 1E-6f) return;
        var g = Physics.gravity;
        float v = _speed;
        Frame(seg, _distance, out var p0, out var t0, out _, out var k0);
        float gt0 = Vector3.Dot(g, t0);

        // The rails' push on the cart beside gravity's: it bends the path and carries the weight.
        var load = k0 * (v * v) - (g - t0 * gt0);
        float resist = rollingFriction * load.magnitude + airDrag * v * v;
        float facing = _reversed ? -1f : 1f;
        float push = 0f;
        if (seg.drive.active && v * facing < seg.drive.targetSpeed)
        {
            // The drive holds its target against gravity, within its acceleration.
            float need = (seg.drive.targetSpeed - v * facing) / dt - gt0 * facing + resist;
            push = Math.Clamp(need, 0f, seg.drive.maxForce) * facing;
        }

        // Brake and buffer act within the step, as the drive does, so the drawn advance matches the speed.
        float brake = BrakeAcceleration(seg, v, dt);
        float buffer = BufferAcceleration(v, gt0, push, dt, out bool held);

        // Position and speed advance together (velocity Verlet); the speed from gravity alone is
        // then taken from the height change, so a frictionless ride keeps its energy exactly.
        float drag = v == 0f ? 0f : -MathF.Sign(v) * MathF.Min(resist, MathF.Abs(v) / dt);
        _distance += v * dt + 0.5f * (gt0 + push + drag + brake + buffer) * dt * dt;
        bool stopped = CarryOver();
        var now = _segment!;
        Frame(now, _distance, out var p1, out var t1, out var u1, out var k1);
        float gt1 = Vector3.Dot(g, t1);
        float verlet = v + 0.5f * (gt0 + gt1) * dt;
        float v2 = v * v + 2f * Vector3.Dot(g, p1 - p0);
        float w = v != 0f && v2 > 0.01f && MathF.Sign(verlet) == MathF.Sign(v) ? MathF.Sign(v) * MathF.Sqrt(v2) : verlet;
        w += (push + brake + buffer) * dt;
        // Resistances oppose the motion and never reverse it within a step.
        float slow = resist * dt;
        w = MathF.Abs(w) <= slow ? 0f : w - MathF.Sign(w) * slow;
        if (held || v != 0f && MathF.Sign(w) != MathF.Sign(v) && (brake != 0f || buffer != 0f)) w = 0f;
        if (stopped) w = _distance <= 0f ? MathF.Max(w, 0f) : MathF.Min(w, 0f);
        _speed = w;

        // What the riders feel: the path's acceleration less gravity, in the cart's own axes.
        var felt = t1 * ((w - v) / dt) + k1 * (w * w) - g;
        var right = Vector3.Cross(u1, t1);
        _verticalG = Vector3.Dot(felt, u1) / StandardGravity;
        _lateralG = Vector3.Dot(felt, right) / StandardGravity;
        _forwardG = Vector3.Dot(felt, t1) / StandardGravity;
    }

    /// <summary>The brake's acceleration: down to its target speed, within its strength, never past the target.</summary>
    private static float BrakeAcceleration(TrackSegment seg, float v, float dt)
    {
        if (!seg.brake.active || v == 0f) return 0f;
        float over = MathF.Abs(v) - MathF.Max(0f, seg.brake.targetSpeed);
        return over > 0f ? -MathF.Sign(v) * MathF.Min(over / dt, seg.brake.maxForce) : 0f;
    }

    /// <summary>
    /// The buffer before an open end: it brakes a cart so that it comes to rest just short of the end, counting the
    /// pull of gravity along the track and of the drive, within <see cref="MaxBufferDeceleration"/>; a cart at rest
    /// there is held.
    /// </summary>
    private float BufferAcceleration(float v, float gravityAlong, float push, float dt, out bool held)
    {
        held = false;
        // The way the cart goes: its motion, or where gravity and the drive pull it from rest.
        float way = v != 0f ? MathF.Sign(v) : MathF.Sign(gravityAlong + push);
        if (way == 0f) return 0f;
        float speed = MathF.Abs(v);
        float pull = (gravityAlong + push) * way, downhill = pull;
        // It looks as far ahead as a cart this fast needs to stop against the slope, with a margin.
        float spare = MaxBufferDeceleration - MathF.Max(downhill, 0f);
        float reach = MathF.Max(BufferLength, speed * speed / (1.6f * spare)) + BufferStopShort;
        float ahead = DistanceToOpenEnd(way > 0f, reach, out var endSegment);
        if (ahead > reach) return 0f;
        // The slope at the end counts too: the track may steepen before it.
        var endTangent = endSegment.transform.TransformDirection(way > 0f ? endSegment.curve.EndRotation * Vector3.forward : Vector3.forward);
        downhill = MathF.Max(downhill, (Vector3.Dot(Physics.gravity, endTangent) + push) * way);
        float room = MathF.Max(ahead - BufferStopShort, 1E-3f);
        float need = speed * speed / (2f * room) + downhill;
        // Never more than it takes to stop within this step; a crawling cart stops at once.
        float stop = speed / dt + pull;
        if (need >= stop || speed < BufferCrawl) { need = stop; held = true; }
        if (need > MaxBufferDeceleration) { need = MaxBufferDeceleration; held = false; }
        return need <= 0f ? 0f : -way * need;
    }

    /// <summary>Metres to the next open end in a direction, or more than <paramref name="reach"/> when none is that near.</summary>
    private float DistanceToOpenEnd(bool forwards, float reach, out TrackSegment end)
    {
        var seg = _segment!;
        end = seg;
        float d = forwards ? seg.length - _distance : _distance;
        for (int guard = 0; guard < 64 && d <= reach; guard++)
        {
            var next = forwards ? seg.nextSegment : seg.previousSegment;
            if (next is null || !next) { end = seg; return MathF.Max(d, 0f); }
            seg = next;
            d += seg.length;
        }
        return float.MaxValue;
    }

    private static void Frame(TrackSegment seg, float distance, out Vector3 position, out Vector3 forward, out Vector3 up, out Vector3 curvature)
    {
        var c = seg.curve;
        float f = c.Length > 0f ? distance / c.Length : 0f;
        c.FrameAt(f, out var p, out var fwd, out var u);
        var t = seg.transform;
        position = t.TransformPoint(p);
        forward = t.TransformDirection(fwd);
        up = t.TransformDirection(u);
        curvature = t.TransformDirection(c.CurvatureAt(f));
    }

    /// <summary>One step of the ride and the cart's new pose (what FixedUpdate does when released).</summary>
    public void Simulate(float dt)
    {
        if (_segment is null || !_segment) return;
        _lastSegment = _segment;
        _lastDistance = _distance;
        Step(dt);
        ApplyPose();
    }

    /// <summary>Moves over links into the next or previous segment; true when the cart met an open end.</summary>
    private bool CarryOver()
    {
        for (int guard = 0; guard < 64 && _segment is not null; guard++)
        {
            float len = _segment.length;
            if (_distance > len)
            {
                var next = _segment.nextSegment;
                if (next is null || !next) { _distance = len; return true; }
                _distance -= len;
                _segment = next;
            }
            else if (_distance < 0f)
            {
                var prev = _segment.previousSegment;
                if (prev is null || !prev) { _distance = 0f; return true; }
                _segment = prev;
                _distance += prev.length;
            }
            else return false;
        }
        return false;
    }

    private TrackPose PoseAt(TrackSegment seg, float distance)
    {
        float len = seg.length;
        var pose = seg.WorldPoseAt(len > 0f ? distance / len : 0f);
        if (_reversed) pose.TurnAround();
        pose.position += pose.up * rideHeight;
        return pose;
    }

    private void ApplyPose()
    {
        var pose = PoseAt(_segment!, _distance);
        transform.SetPositionAndRotation(pose.position, pose.rotation);
    }
}
