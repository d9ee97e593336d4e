using Jitter2.Collision.Shapes;

namespace Coaster.Engine;

/// <summary>
/// A collision shape on an object. Colliders of an object with a <see cref="Rigidbody"/> (or below
/// one) move with that body; the others stand still where their transforms put them.
/// </summary>
public abstract class Collider : Toggleable
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>The shapes this collider has in the physics world (one, or one per triangle).</summary>
    [NonSerialized] internal List<RigidBodyShape> _shapes = new();
    /// <summary>The physics body carrying the shapes: the attached body's, or one of this collider's own.</summary>
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _body;
    [NonSerialized] internal Rigidbody? _owner;
    [NonSerialized] internal bool _shapeDirty = true;
    [NonSerialized] internal bool _inSystem;
    [NonSerialized] internal Vector3 _builtScale;

    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; } }

    /// <summary>Marks ground colliders, so scenery placement can tell the terrain from the rest.</summary>
    public bool isTerrain { get; set; }

    /// <summary>The collider's centre in its object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t._parent)
            {
                var rb = t._gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider, worked out from its shape and transform.</summary>
    public Bounds bounds
    {
        get
        {
            var local = LocalBounds();
            var m = transform.localToWorldMatrix;
            var result = new Bounds(m.MultiplyPoint3x4(local.center), Vector3.zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + Vector3.Scale(local.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                result.Encapsulate(m.MultiplyPoint3x4(corner));
            }
            return result;
        }
    }

    /// <summary>True when what the shapes were built from changed since (the physics system rebuilds them then).</summary>
    internal virtual bool ShapeStale => false;

    /// <summary>The shape's box in the object's local space (before scale).</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>The shapes in the collider's own local frame, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        PhysicsSystem.For(Engine.Current).RaycastCollider(this, ray, maxDistance, out hitInfo);

    /// <summary>The point of the collider's bounds nearest to a point (exact for boxes without rotation).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        if (_inSystem) PhysicsSystem.For(Engine.Current).MarkDirty(this);
    }

    internal override void InternalEnable() => PhysicsSystem.For(Engine.Current).Add(this);
    internal override void InternalDisable() => PhysicsSystem.For(Engine.Current).Remove(this);
    internal override void InternalDestroy() => PhysicsSystem.For(Engine.Current).Remove(this);

    internal bool IsLive => !_destroyed && _enabled && _gameObject is not null && !_gameObject._destroyed && _gameObject.activeInHierarchy;
}
