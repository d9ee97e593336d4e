using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>
/// A track segment's collision volume: its collision mesh is a chain of rings of <see cref="RingCorners"/> corners,
/// and each two neighbouring rings bound one convex cell. A segment takes in a handful of shapes, one per ring
/// span, not one per triangle.
/// </summary>
public sealed class TrackCollider : Collider
{
    public const int RingCorners = 4;

    private Mesh? _mesh;
    private int _builtVersion = -1;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; MarkShapeDirty(); } }

    internal override bool ShapeStale => _mesh is not null && _mesh.version != _builtVersion;

    internal override Bounds LocalBounds() => _mesh is null ? new Bounds(center, Vector3.zero) : _mesh.bounds;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        alreadyPlaced = false;
        _builtVersion = _mesh?.version ?? -1;
        if (_mesh is null) return;
        var v = _mesh.vertices;
        int rings = v.Length / RingCorners;
        for (int r = 0; r + 1 < rings; r++)
        {
            var corners = new JVector[RingCorners * 2];
            for (int k = 0; k < corners.Length; k++)
            {
                var p = v[r * RingCorners + k];
                corners[k] = new JVector(p.x * scale.x, p.y * scale.y, p.z * scale.z);
            }
            into.Add(new ConvexCellShape(corners));
        }
    }
}
