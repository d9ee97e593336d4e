using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>
/// A track segment's collision volume: its collision mesh is a chain of rings of <see cref="RingCorners"/> corners,
/// and each two neighbouring rings bound one convex cell. A segment takes in a handful of shapes, one per ring
/// span, not one per triangle.
/// </summary>
public sealed class TrackCollider : MeshShapedCollider
{
    public const int RingCorners = 4;

    internal override void BuildShapes(Mesh mesh, Vector3 scale, List<RigidBodyShape> into)
    {
        var v = mesh.vertices;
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
