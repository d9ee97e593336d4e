namespace Coaster.Engine;

/// <summary>
/// The centre line of one segment in its local space: from the origin (facing +z, up +y) to the
/// local end pose. Its shape (<see cref="TrackCurveType"/>) sampled into an arc-length table, with an orientation frame
/// carried along by rotation-minimising steps (so loops need no world up) and its remaining roll
/// spread evenly over the length so that it meets the end rotation exactly.
/// </summary>
public sealed class TrackCurve
{
    /// <summary>Samples of the table; enough for lengths within a few parts per million on quarter circles.</summary>
    public const int Samples = 65;

    private readonly float[] _t = new float[Samples];
    private readonly float[] _dist = new float[Samples];
    private readonly Vector3[] _pos = new Vector3[Samples];
    private readonly Vector3[] _tan = new Vector3[Samples];
    private readonly Vector3[] _up = new Vector3[Samples];
    // Scratch: the share of the roll done at each sample when it follows the bend.
    private readonly float[] _roll = new float[Samples];
    private TrackCurveShape _shape;
    private TrackCurveType _type;
    private Quaternion _endRotation = Quaternion.identity;
    private Vector3 _endPosition;

    public float Length { get; private set; }
    public Vector3 EndPosition => _endPosition;
    public Quaternion EndRotation => _endRotation;

    /// <summary>
    /// Builds the table. For a Bezier the strengths are the handle lengths as shares of the distance between the ends;
    /// for a smooth curve the curvature at each end as a share of that of the circle joining the poses.
    /// </summary>
    /// <param name="roll">The roll from start to end in degrees, any angle (a full roll is 360);
    /// NaN turns the shortest way to the end rotation.</param>
    public void Build(TrackPose localEnd, float startStrength, float endStrength, TrackCurveType type, float roll = float.NaN)
    {
        _type = type;
        _endPosition = localEnd.position;
        _endRotation = localEnd.rotation.normalized;
        _shape = TrackCurveShape.Create(localEnd.position, _endRotation * Vector3.forward, startStrength, endStrength, type);

        var startUp = Vector3.up;
        var endUp = _endRotation * Vector3.up;
        float total = 0f;
        for (int i = 0; i < Samples; i++)
        {
            float t = i / (float)(Samples - 1);
            _t[i] = t;
            _pos[i] = Point(t);
            _tan[i] = Tangent(t, i);
            if (i > 0) total += (_pos[i] - _pos[i - 1]).magnitude;
            _dist[i] = total;
        }
        Length = total;

        // Rotation-minimising frame by double reflection (Wang, Juettler, Zheng and Liu, 2008).
        _up[0] = Orthogonal(startUp, _tan[0]);
        for (int i = 0; i < Samples - 1; i++)
        {
            var v1 = _pos[i + 1] - _pos[i];
            float c1 = Vector3.Dot(v1, v1);
            if (c1 < 1E-12f) { _up[i + 1] = Orthogonal(_up[i], _tan[i + 1]); continue; }
            var rL = _up[i] - v1 * (2f / c1 * Vector3.Dot(v1, _up[i]));
            var tL = _tan[i] - v1 * (2f / c1 * Vector3.Dot(v1, _tan[i]));
            var v2 = _tan[i + 1] - tL;
            float c2 = Vector3.Dot(v2, v2);
            var r = c2 < 1E-12f ? rL : rL - v2 * (2f / c2 * Vector3.Dot(v2, rL));
            _up[i + 1] = Orthogonal(r, _tan[i + 1]);
        }
        // The roll still missing at the end, spread over the length.
        var last = Samples - 1;
        float twist = Vector3.SignedAngle(_up[last], Orthogonal(endUp, _tan[last]), _tan[last]);
        // An explicit roll picks the turn count, so 181 degrees never comes out as -179.
        if (!float.IsNaN(roll)) twist += 360f * MathF.Round((roll - twist) / 360f);
        if (MathF.Abs(twist) > 1E-4f && total > 1E-6f)
        {
            bool byBend = _type is TrackCurveType.Smooth or TrackCurveType.Arc && BankShares(_roll);
            for (int i = 1; i < Samples; i++)
                _up[i] = Quaternion.AngleAxis(twist * (byBend ? _roll[i] : _dist[i] / total), _tan[i]) * _up[i];
        }
    }

    /// <summary>
    /// A smooth curve whose bend tightens or opens from end to end banks as its curvature changes, the way a
    /// turn's bank follows its curvature; the shares of the roll go into <paramref name="shares"/>. False when
    /// the curvature changes too little to lead the roll.
    /// </summary>
    private bool BankShares(float[] shares)
    {
        float first = Bend(0), last = Bend(Samples - 1);
        if (MathF.Abs(last - first) < 0.25f * MathF.Max(first, last) || MathF.Max(first, last) < 1E-4f) return false;
        float done = 0f;
        for (int i = 0; i < Samples; i++)
        {
            done = MathF.Max(done, Math.Clamp((Bend(i) - first) / (last - first), 0f, 1f));
            shares[i] = done;
        }
        shares[Samples - 1] = 1f;
        return true;
    }

    private float Bend(int sample)
    {
        var v = _shape.Velocity(_t[sample]);
        float speed = v.magnitude;
        return speed < 1E-5f ? 0f : Vector3.Cross(v, _shape.Acceleration(_t[sample])).magnitude / (speed * speed * speed);
    }

    private static Vector3 Orthogonal(Vector3 up, Vector3 tangent)
    {
        var u = up - tangent * Vector3.Dot(up, tangent);
        if (u.sqrMagnitude < 1E-10f) u = Vector3.Cross(tangent, Vector3.right);
        if (u.sqrMagnitude < 1E-10f) u = Vector3.Cross(tangent, Vector3.forward);
        return u.normalized;
    }

    private Vector3 Point(float t) => _shape.Point(t);

    private Vector3 Tangent(float t, int index)
    {
        if (_type == TrackCurveType.Linear)
            return _endPosition.sqrMagnitude > 1E-12f ? _endPosition.normalized : Vector3.forward;
        var d = _shape.Velocity(t);
        if (d.sqrMagnitude > 1E-10f) return d.normalized;
        // Zero-length handles: the end's own forward axis, or the chord.
        if (index == 0) return Vector3.forward;
        if (index == Samples - 1) return _endRotation * Vector3.forward;
        return _endPosition.sqrMagnitude > 1E-12f ? _endPosition.normalized : Vector3.forward;
    }

    private int SampleAt(float distance, out float blend)
    {
        if (distance <= 0f) { blend = 0f; return 0; }
        if (distance >= Length) { blend = 1f; return Samples - 2; }
        int lo = 0, hi = Samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_dist[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _dist[lo + 1] - _dist[lo];
        blend = span > 1E-9f ? (distance - _dist[lo]) / span : 0f;
        return lo;
    }

    /// <summary>The local position at a fraction of the length.</summary>
    public Vector3 PositionAt(float fraction)
    {
        fraction = Mathx.Clamp01(fraction);
        if (fraction >= 1f) return _endPosition;
        int i = SampleAt(fraction * Length, out float b);
        return Point(_t[i] + (_t[i + 1] - _t[i]) * b);
    }

    /// <summary>The local pose at a fraction of the length (0 is the start, 1 exactly the end pose).</summary>
    public TrackPose PoseAt(float fraction)
    {
        fraction = Mathx.Clamp01(fraction);
        if (fraction <= 0f) return new TrackPose(Vector3.zero, Quaternion.identity);
        if (fraction >= 1f) return new TrackPose(_endPosition, _endRotation);
        FrameAt(fraction, out var p, out var f, out var u);
        return new TrackPose(p, Quaternion.LookRotation(f, u));
    }

    /// <summary>Position, forward and up at a fraction, without building a rotation.</summary>
    public void FrameAt(float fraction, out Vector3 position, out Vector3 forward, out Vector3 up)
    {
        fraction = Mathx.Clamp01(fraction);
        int i = SampleAt(fraction * Length, out float b);
        float t = _t[i] + (_t[i + 1] - _t[i]) * b;
        position = fraction >= 1f ? _endPosition : Point(t);
        forward = Tangent(t, fraction <= 0f ? 0 : fraction >= 1f ? Samples - 1 : -1);
        up = Orthogonal(Vector3.LerpUnclamped(_up[i], _up[i + 1], b), forward);
    }

    /// <summary>
    /// The curvature vector at a fraction (local space): towards the centre of the bend, of length
    /// one over its radius; zero on a straight.
    /// </summary>
    public Vector3 CurvatureAt(float fraction)
    {
        if (_type == TrackCurveType.Linear || Length <= 1E-9f) return Vector3.zero;
        fraction = Mathx.Clamp01(fraction);
        int i = SampleAt(fraction * Length, out float b);
        float t = _t[i] + (_t[i + 1] - _t[i]) * b;
        var d1 = _shape.Velocity(t);
        var d2 = _shape.Acceleration(t);
        float speed2 = d1.sqrMagnitude;
        if (speed2 < 1E-10f) return Vector3.zero;
        var tangent = d1 / MathF.Sqrt(speed2);
        return (d2 - tangent * Vector3.Dot(d2, tangent)) / speed2;
    }

    /// <summary>The fraction (0..1) of the point of the curve nearest to a local point.</summary>
    public float NearestFraction(Vector3 localPoint)
    {
        if (Length <= 1E-9f) return 0f;
        float best = float.MaxValue, bestDist = 0f;
        for (int i = 0; i < Samples - 1; i++)
        {
            var a = _pos[i];
            var ab = _pos[i + 1] - a;
            float len2 = ab.sqrMagnitude;
            float k = len2 > 1E-12f ? Mathx.Clamp01(Vector3.Dot(localPoint - a, ab) / len2) : 0f;
            float d2 = (a + ab * k - localPoint).sqrMagnitude;
            if (d2 < best) { best = d2; bestDist = _dist[i] + (_dist[i + 1] - _dist[i]) * k; }
        }
        return Mathx.Clamp01(bestDist / Length);
    }

    /// <summary>Degrees the track turns through along its length: bend of the direction plus twist about it.</summary>
    public float TotalTurn()
    {
        float sum = 0f;
        for (int i = 1; i < Samples; i++)
            sum += Vector3.Angle(_tan[i - 1], _tan[i]) + Vector3.Angle(Orthogonal(_up[i - 1], _tan[i]), _up[i]);
        return sum;
    }

    /// <summary>The mean of the sampled points (local space).</summary>
    public Vector3 Centroid()
    {
        var sum = Vector3.zero;
        for (int i = 0; i < Samples; i++) sum += _pos[i];
        return sum / Samples;
    }
}
