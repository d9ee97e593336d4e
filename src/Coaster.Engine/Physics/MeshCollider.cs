using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>A collider made of a mesh's triangles (or their convex hull when <see cref="convex"/>).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private int _builtVersion = -1;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; MarkShapeDirty(); } }
    public bool convex { get => _convex; set { _convex = value; MarkShapeDirty(); } }

    internal override bool ShapeStale => _mesh is not null && _mesh.version != _builtVersion;

    internal override Bounds LocalBounds() => _mesh is null ? new Bounds(center, Vector3.zero) : _mesh.bounds;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        alreadyPlaced = false;
        _builtVersion = _mesh?.version ?? -1;
        if (_mesh is null || _mesh.vertexCount == 0) return;
        var v = _mesh.vertices;
        var t = _mesh.triangles;
        var pts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) pts[i] = new JVector(v[i].x * scale.x, v[i].y * scale.y, v[i].z * scale.z);
        if (_convex)
        {
            into.Add(new PointCloudShape(pts));
            return;
        }
        if (t.Length < 3) return;
        var mesh = new TriangleMesh(pts, t.AsSpan(0, t.Length - t.Length % 3), true);
        foreach (var tri in TriangleShape.CreateAllShapes(mesh)) into.Add(tri);
    }
}
