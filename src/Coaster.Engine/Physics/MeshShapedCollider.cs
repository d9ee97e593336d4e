using Jitter2.Collision.Shapes;

namespace Coaster.Engine;

/// <summary>A collider whose shapes are made from a mesh, and made again whenever the mesh changes.</summary>
public abstract class MeshShapedCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; MarkShapeDirty(); } }

    internal override bool ShapeStale => _mesh is not null && _mesh.version != _builtVersion;

    internal override Bounds LocalBounds() => _mesh is null ? new Bounds(center, Vector3.zero) : _mesh.bounds;

    internal sealed override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        alreadyPlaced = false;
        _builtVersion = _mesh?.version ?? -1;
        if (_mesh is not null) BuildShapes(_mesh, scale, into);
    }

    /// <summary>The shapes of <paramref name="mesh"/> scaled by <paramref name="scale"/>, in the collider's space.</summary>
    internal abstract void BuildShapes(Mesh mesh, Vector3 scale, List<RigidBodyShape> into);
}
