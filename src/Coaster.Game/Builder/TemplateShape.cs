using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Lays out a template's segment chain by heading: each arc turns pitch, yaw and roll evenly over its length and
/// may drift sideways, and a designed run is cut into smooth segments that keep its curvature at every join; the
/// segments are placed one after another under the template object.
/// </summary>
public sealed class TemplateShape
{
    private readonly Transform _parent;
    private readonly string _name;
    private readonly List<TrackSegment> _segments = new();
    private TrackHeading _heading;
    // Where the last segment ended exactly: a designed run's ends lean with its drift, which angles alone miss.
    private TrackPose? _lastEnd;

    public TemplateShape(Transform parent, string name)
    {
        _parent = parent;
        _name = name;
    }

    public IReadOnlyList<TrackSegment> Segments => _segments;

    private TrackPose Pose => new(_parent.TransformPoint(_heading.position), _parent.rotation * _heading.Rotation);

    /// <summary>One segment: an arc of constant turning to the given pitch and roll, turning the yaw by <paramref name="yawBy"/>.</summary>
    public TrackSegment Arc(float length, float pitchTo, float yawBy, float rollTo, float shift = 0f, float slope = 0f)
    {
        var start = Pose;
        _heading.Arc(length, pitchTo, yawBy, rollTo, shift);
        var end = slope == 0f ? Pose : new TrackPose(_parent.TransformPoint(_heading.position), _parent.rotation * _heading.Sloped(slope));
        var s = Add(start, end);
        // A turn in one plane is a true circle of its radius, whatever its angle.
        if (shift == 0f && slope == 0f) s.curveType = TrackCurveType.Arc;
        return s;
    }

    /// <summary>One segment to a pose given in the template's space, from where the last one ended.</summary>
    public TrackSegment To(Vector3 position, Vector3 angles)
    {
        var start = Pose;
        _heading.position = position;
        (_heading.pitch, _heading.yaw, _heading.roll) = (angles.x, angles.y, angles.z);
        return Add(start, Pose);
    }

    /// <summary>
    /// One smooth segment to a pose given in the template's space: its curvature starts and ends at zero, so it
    /// meets straights and other eased pieces without a step in what the riders feel.
    /// </summary>
    public TrackSegment EaseTo(Vector3 position, Vector3 angles)
    {
        var s = To(position, angles);
        Smooth(s, 0f, 0f);
        return s;
    }

    /// <summary>Where the last segment ended, in the template's space.</summary>
    public Vector3 End => _heading.position;

    /// <summary>
    /// A designed run of <paramref name="length"/> metres cut into <paramref name="parts"/> smooth segments of equal
    /// length. <paramref name="turn"/> gives pitch, yaw and roll (degrees, added to where the run starts) at each
    /// fraction of the length and <paramref name="shift"/> a sideways drift in metres. The run starts and ends
    /// straight; between its segments each keeps the curvature the design has there.
    /// </summary>
    public IReadOnlyList<TrackSegment> Run(float length, int parts, Func<float, Vector3> turn, Func<float, float>? shift = null)
    {
        int steps = 256 * parts;
        var points = new Vector3[steps + 1];
        float p0 = _heading.pitch, y0 = _heading.yaw, r0 = _heading.roll;
        var right = Quaternion.Euler(0f, y0, 0f) * Vector3.right;
        var pos = _heading.position;
        points[0] = pos;
        for (int i = 0; i < steps; i++)
        {
            var a = turn((i + 0.5f) / steps);
            pos += Quaternion.Euler(p0 + a.x, y0 + a.y, 0f) * Vector3.forward * (length / steps);
            points[i + 1] = pos;
        }
        if (shift is not null)
            for (int i = 0; i <= steps; i++) points[i] += right * shift(i / (float)steps);

        var made = new List<TrackSegment>();
        float startCurvature = 0f;
        for (int part = 0; part < parts; part++)
        {
            var start = _lastEnd ?? Pose;
            int at = (part + 1) * steps / parts;
            var a = turn(at / (float)steps);
            var up = Quaternion.Euler(p0 + a.x, y0 + a.y, r0 + a.z) * Vector3.up;
            _heading.position = points[at];
            (_heading.pitch, _heading.yaw, _heading.roll) = (p0 + a.x, y0 + a.y, r0 + a.z);
            var forward = Forward(points, at);
            var end = new TrackPose(_parent.TransformPoint(_heading.position), _parent.rotation * Quaternion.LookRotation(forward, up));
            var s = Add(start, end);
            float endCurvature = at < steps ? Curvature(u => turn(u) + new Vector3(p0, y0, 0f), at / (float)steps, length) : 0f;
            // The design's curvature at the joins, as shares of the circle through each segment's poses.
            float circle = CircleCurvature(s.localEndPose);
            Smooth(s, circle > 1E-6f ? startCurvature / circle : 0f, circle > 1E-6f ? endCurvature / circle : 0f);
            startCurvature = endCurvature;
            made.Add(s);
        }
        return made;
    }

    private Vector3 Forward(Vector3[] points, int at)
    {
        int a = Math.Max(at - 1, 0), b = Math.Min(at + 1, points.Length - 1);
        // The ends take their heading from the design so that they meet the straights exactly.
        if (at == 0 || at == points.Length - 1) return Quaternion.Euler(_heading.pitch, _heading.yaw, 0f) * Vector3.forward;
        return (points[b] - points[a]).normalized;
    }

    /// <summary>The design's curvature at a fraction: how fast its heading turns per metre (the slight drift left out).</summary>
    private static float Curvature(Func<float, Vector3> turn, float u, float length)
    {
        const float h = 1E-3f;
        Vector3 Heading(float at)
        {
            var a = turn(at);
            return Quaternion.Euler(a.x, a.y, 0f) * Vector3.forward;
        }
        return (Heading(u + h) - Heading(u - h)).magnitude / (2f * h * length);
    }

    private static float CircleCurvature(TrackPose localEnd)
    {
        float chord = localEnd.position.magnitude;
        float angle = Vector3.Angle(Vector3.forward, localEnd.forward) * Mathx.Deg2Rad;
        return chord > 1E-6f ? 2f * MathF.Sin(angle / 2f) / chord : 0f;
    }

    private static void Smooth(TrackSegment s, float startShare, float endShare)
    {
        s.curveType = TrackCurveType.Smooth;
        s.curveStartStrength = startShare;
        s.curveEndStrength = endShare;
    }

    private TrackSegment Add(TrackPose start, TrackPose end)
    {
        _lastEnd = end;
        var go = new GameObject(_name + "_t" + _segments.Count);
        go.transform.SetParent(_parent, false);
        start.ApplyTo(go.transform);
        var s = go.AddComponent<TrackSegment>();
        s.localEndPose = end.MakeRelative(start);
        if (_segments.Count > 0)
        {
            s.previousSegment = _segments[^1];
            _segments[^1].nextSegment = s;
        }
        _segments.Add(s);
        return s;
    }
}
