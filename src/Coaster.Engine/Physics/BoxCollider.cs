/*
 * Keeps an unscaled box size, marks the shape dirty on each change, and builds the scaled Jitter
 * box on request.
 */
using Jitter2.Collision.Shapes;

namespace Coaster.Engine;

/// <summary>A box collider: a size around its centre, in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.one;

    public Vector3 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override Bounds LocalBounds() => new(center, _size);

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        var s = Vector3.Scale(_size, Abs(scale));
        // Mirrored scales were made positive above, and the minimum keeps a flat or zero size from
        // giving a box without thickness.
        into.Add(new BoxShape(MathF.Max(s.x, 1E-4f), MathF.Max(s.y, 1E-4f), MathF.Max(s.z, 1E-4f)));
        alreadyPlaced = false;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}
