using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>
/// The convex hull of a few corner points (a box-like cell of a chain collider). Unlike the library's point cloud
/// it works out no mass on creation: static cells never need one, and one is made only if a body asks.
/// </summary>
internal sealed class ConvexCellShape : RigidBodyShape
{
    private readonly JVector[] _corners;

    public ConvexCellShape(JVector[] corners)
    {
        _corners = corners;
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float most = JVector.Dot(_corners[0], direction);
        for (int i = 1; i < _corners.Length; i++)
        {
            float d = JVector.Dot(_corners[i], direction);
            if (d > most) { most = d; best = i; }
        }
        result = _corners[best];
    }

    public override void GetCenter(out JVector point)
    {
        var sum = JVector.Zero;
        foreach (var c in _corners) sum += c;
        point = sum * (1f / _corners.Length);
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var c in _corners)
        {
            var p = JVector.Transform(c, orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }
        box = new JBoundingBox(min + position, max + position);
    }
}
