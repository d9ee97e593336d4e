using Jitter2.Collision.Shapes;

namespace Coaster.Engine;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override Bounds LocalBounds() => new(center, Vector3.one * (_radius * 2f));

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        var a = BoxCollider.Abs(scale);
        into.Add(new SphereShape(MathF.Max(_radius * MathF.Max(a.x, MathF.Max(a.y, a.z)), 1E-4f)));
        alreadyPlaced = false;
    }
}
