namespace Coaster.Engine;

/// <summary>A position and rotation on a track: where a segment starts or ends, or where a cart sits.</summary>
[Serializable]
public sealed class TrackPose
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.identity;

    public TrackPose() { }

    public TrackPose(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation.normalized;
    }

    /// <summary>The world placement of an object.</summary>
    public TrackPose(Transform placement) : this(placement.position, placement.rotation) { }

    public static TrackPose FromTransform(Transform placement) => new(placement);
    public static TrackPose FromLocal(Transform placement) => new(placement.localPosition, placement.localRotation);

    public Vector3 forward => rotation * Vector3.forward;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 right => rotation * Vector3.right;

    public TrackPose Copy() => new(position, rotation);

    /// <summary>Faces backwards (half a turn about its own up axis), in place.</summary>
    public TrackPose TurnAround()
    {
        rotation = (rotation * Quaternion.AngleAxis(180f, Vector3.up)).normalized;
        return this;
    }

    /// <summary>A copy facing backwards.</summary>
    public TrackPose TurnedAround() => Copy().TurnAround();

    /// <summary>This pose, taken as local to <paramref name="parent"/>, in world space (a new pose).</summary>
    public TrackPose MakeAbsolute(Transform parent) => MakeAbsolute(parent.position, parent.rotation);

    public TrackPose MakeAbsolute(TrackPose parent) => MakeAbsolute(parent.position, parent.rotation);

    public TrackPose MakeAbsolute(Vector3 parentPosition, Quaternion parentRotation) =>
        new(parentPosition + parentRotation * position, parentRotation * rotation);

    /// <summary>This world pose seen from <paramref name="parent"/> (the inverse of MakeAbsolute).</summary>
    public TrackPose MakeRelative(TrackPose parent)
    {
        var inv = Quaternion.Inverse(parent.rotation);
        return new TrackPose(inv * (position - parent.position), inv * rotation);
    }

    public TrackPose MakeRelative(Transform parent) => MakeRelative(new TrackPose(parent));

    /// <summary>Puts an object at this pose (world space).</summary>
    public void ApplyTo(Transform t) => t.SetPositionAndRotation(position, rotation);

    public bool Approximately(TrackPose other, float metres = 1E-3f, float degrees = 0.1f) =>
        (position - other.position).magnitude <= metres && Quaternion.Angle(rotation, other.rotation) <= degrees;

    public override string ToString() => $"{position} {rotation.eulerAngles}";
}

/// <summary>How a segment's centre line runs between its poses.</summary>
public enum TrackCurveType
{
    /// <summary>A cubic Bezier leaving the start and meeting the end along their forward axes.</summary>
    Bezier = 0,
    /// <summary>A straight line between the two positions; the frame turns evenly along it.</summary>
    Linear = 1,
    /// <summary>
    /// Curvature-continuous: a quintic whose curvature at each end is its strength times that of the circle joining
    /// the poses; strengths of 0 meet straights without a step in the forces a rider feels.
    /// </summary>
    Smooth = 2,
    /// <summary>An exact circular arc when the end lies on the circle through the start and the end direction (a smooth curve otherwise).</summary>
    Arc = 3,
}

/// <summary>A drive or a brake: pushes a cart towards a target speed with at most an acceleration.</summary>
[Serializable]
public struct TrackForce
{
    /// <summary>Metres per second, measured in the cart's facing direction.</summary>
    public float targetSpeed;
    /// <summary>The most it accelerates or decelerates the cart, m/s², whatever the cart's mass; 0 switches it off.</summary>
    public float maxForce;

    public TrackForce(float targetSpeed, float maxForce)
    {
        this.targetSpeed = targetSpeed;
        this.maxForce = maxForce;
    }

    public readonly bool active => maxForce > 0f;
}
