/*
 * Scales a mesh's vertices into collider space and makes either one hull shape or one shape per
 * triangle from them. Setting convex builds nothing itself; it marks the shape dirty for the
 * physics system's next sync.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>A collider made of a mesh's triangles (or their convex hull when <see cref="convex"/>).</summary>
public sealed class MeshCollider : MeshShapedCollider
{
    private bool _convex;

    public bool convex { get => _convex; set { _convex = value; MarkShapeDirty(); } }

    internal override void BuildShapes(Mesh mesh, Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh.vertexCount == 0) return;
        var v = mesh.vertices;
        var t = mesh.triangles;
        var pts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) pts[i] = new JVector(v[i].x * scale.x, v[i].y * scale.y, v[i].z * scale.z);
        if (_convex)
        {
            into.Add(new PointCloudShape(pts));
            return;
        }
        if (t.Length < 3) return;
        // A leftover index or two is cut off: 8 indices give 8 - 8 % 3 = 6, so two triangles.
        var triangles = new TriangleMesh(pts, t.AsSpan(0, t.Length - t.Length % 3), true);
        foreach (var tri in TriangleShape.CreateAllShapes(triangles)) into.Add(tri);
    }
}
