/*
 * Turns a radius, a height and an axis into a Jitter capsule, with scale applied only when the
 * shape is built. Setters mark the shape dirty so that it gets rebuilt.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Engine;

/// <summary>A capsule collider along a local axis (0 x, 1 y, 2 z); height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float height { get => _height; set { _height = value; MarkShapeDirty(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }

    internal override Bounds LocalBounds()
    {
        var size = Vector3.one * (_radius * 2f);
        // A height below the diameter still leaves a full sphere, so the box never gets shorter
        // than that.
        size[_direction] = MathF.Max(_height, _radius * 2f);
        return new Bounds(center, size);
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, out bool alreadyPlaced)
    {
        var a = BoxCollider.Abs(scale);
        float along = a[_direction];
        // A capsule stays round, so the larger of the two cross scales sets the radius.
        float across = _direction switch { 0 => MathF.Max(a.y, a.z), 1 => MathF.Max(a.x, a.z), _ => MathF.Max(a.x, a.y) };
        float r = MathF.Max(_radius * across, 1E-4f);
        // Jitter wants the length without the caps: radius 0.5 and height 2 leave 1. A height
        // under the diameter gives 0, a sphere.
        float length = MathF.Max(_height * along - 2f * r, 0f);
        RigidBodyShape capsule = new CapsuleShape(r, length);
        // Jitter's capsule lies along y; turn it onto the chosen axis.
        if (_direction != 1)
        {
            var turn = _direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
            capsule = new TransformedShape(capsule, JVector.Zero, turn);
        }
        into.Add(capsule);
        alreadyPlaced = false;
    }
}
