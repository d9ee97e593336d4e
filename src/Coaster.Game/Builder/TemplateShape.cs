using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>
/// Lays out a template's segment chain by heading: each arc turns pitch, yaw and roll evenly over its length and
/// may drift sideways; the segments are placed one after another under the template object.
/// </summary>
public sealed class TemplateShape
{
    private readonly Transform _parent;
    private readonly string _name;
    private readonly List<TrackSegment> _segments = new();
    private Vector3 _position;
    private float _pitch, _yaw, _roll;

    public TemplateShape(Transform parent, string name)
    {
        _parent = parent;
        _name = name;
    }

    public IReadOnlyList<TrackSegment> Segments => _segments;

    private TrackPose Pose => new(_parent.TransformPoint(_position), _parent.rotation * Quaternion.Euler(_pitch, _yaw, _roll));

    /// <summary>One segment: an arc of constant turning to the given pitch and roll, turning the yaw by <paramref name="yawBy"/>.</summary>
    public TrackSegment Arc(float length, float pitchTo, float yawBy, float rollTo, float shift = 0f, float slope = 0f)
    {
        var start = Pose;
        const int steps = 32;
        float p0 = _pitch, y0 = _yaw;
        var pos = _position;
        for (int i = 0; i < steps; i++)
        {
            float k = (i + 0.5f) / steps;
            pos += Quaternion.Euler(Mathx.LerpUnclamped(p0, pitchTo, k), y0 + yawBy * k, 0f) * Vector3.forward * (length / steps);
        }
        _position = pos + Quaternion.Euler(0f, y0, 0f) * Vector3.right * shift;
        _pitch = pitchTo;
        _yaw += yawBy;
        _roll = rollTo;
        var end = Pose;
        if (slope != 0f)
        {
            var right = _parent.rotation * Quaternion.Euler(0f, _yaw, 0f) * Vector3.right;
            end = new TrackPose(end.position, Quaternion.LookRotation(end.forward + right * slope, end.up));
        }
        return Add(start, end);
    }

    /// <summary>One segment to a pose given in the template's space, from where the last one ended.</summary>
    public TrackSegment To(Vector3 position, Vector3 angles)
    {
        var start = Pose;
        _position = position;
        (_pitch, _yaw, _roll) = (angles.x, angles.y, angles.z);
        return Add(start, Pose);
    }

    private TrackSegment Add(TrackPose start, TrackPose end)
    {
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
