namespace Coaster.Engine;

/// <summary>
/// Puts its object under the physics world's control: gravity, forces and contacts move it, unless
/// it is kinematic (then its transform moves it) or its constraints freeze it.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _body;
    [NonSerialized] internal bool _inSystem;
    [NonSerialized] internal Vector3 _pendingVelocityChange;
    [NonSerialized] internal Vector3 _pendingAcceleration;
    [NonSerialized] internal bool _velocityWritten;
    [NonSerialized] internal bool _massDirty = true;

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; _massDirty = true; }
    }

    public bool useGravity { get; set; } = true;
    public bool detectCollisions { get; set; } = true;
    public RigidbodyConstraints constraints { get; set; }
    /// <summary>Linear damping per second (0 none).</summary>
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Kilograms; the body's inertia follows its shapes scaled to this mass.</summary>
    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(1E-4f, value); _massDirty = true; }
    }

    public Vector3 velocity
    {
        get => _body is not null ? PhysicsSystem.ToVector(_body.Velocity) : _velocity;
        set { _velocity = value; _velocityWritten = true; if (_body is not null) { _body.Velocity = PhysicsSystem.ToJ(value); _body.SetActivationState(true); } }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _body is not null ? PhysicsSystem.ToVector(_body.AngularVelocity) : _angularVelocity;
        set { _angularVelocity = value; if (_body is not null) { _body.AngularVelocity = PhysicsSystem.ToJ(value); _body.SetActivationState(true); } }
    }

    public Vector3 position { get => transform.position; set { transform.position = value; PushPose(); } }
    public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; PushPose(); } }
    public Vector3 worldCenterOfMass => transform.position;

    public bool IsSleeping() => _body is not null && !_body.IsActive;
    public void Sleep() => _body?.SetActivationState(false);
    public void WakeUp() => _body?.SetActivationState(true);

    public void MovePosition(Vector3 p) => position = p;
    public void MoveRotation(Quaternion r) => rotation = r;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _pendingVelocityChange += force; break;
        }
        _body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, weaker with distance: full at the
    /// centre, nothing at <paramref name="explosionRadius"/> (0: no fall-off). The upwards modifier
    /// moves the apparent centre down, so bodies are thrown up as well as out.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var target = worldCenterOfMass;
        var colliders = GetComponentsInChildren<Collider>();
        float distance = (target - explosionPosition).magnitude;
        // The distance counts to the nearest point of the body's colliders, not to its centre.
        foreach (var c in colliders)
            if (c.IsLive) distance = MathF.Min(distance, (c.ClosestPointOnBounds(explosionPosition) - explosionPosition).magnitude);
        if (explosionRadius > 0f && distance >= explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var origin = explosionPosition - Vector3.up * upwardsModifier;
        var dir = target - origin;
        dir = dir.sqrMagnitude < 1E-10f ? Vector3.up : dir.normalized;
        AddForce(dir * (explosionForce * scale), mode);
    }

    private void PushPose()
    {
        if (_body is null) return;
        _body.Position = PhysicsSystem.ToJ(transform.position);
        _body.Orientation = PhysicsSystem.ToJ(transform.rotation);
    }

    internal override void InternalEnable() => PhysicsSystem.For(Engine.Current).Add(this);
    internal override void InternalDisable() => PhysicsSystem.For(Engine.Current).Remove(this);
    internal override void InternalDestroy() => PhysicsSystem.For(Engine.Current).Remove(this);
}
