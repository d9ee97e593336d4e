using System.Runtime.CompilerServices;

namespace Coaster.Engine;

/// <summary>
/// The centre line of a segment as a function of a parameter 0..1 in its local space (start at the
/// origin facing +z): its point and first and second derivatives. A cubic Bezier, a straight line,
/// a quintic with the curvature given at both ends, or an exact circular arc.
/// </summary>
internal struct TrackCurveShape
{
    // Power-basis coefficients of the polynomial kinds: P(t) = c0 + c1 t + ... + c5 t^5 (c0 is the origin).
    private Vector3 _c1, _c2, _c3, _c4, _c5;
    // The arc: P(t) = R (sin(a t) forward + (1 - cos(a t)) inward), a the angle it turns through.
    private bool _arc, _quintic;
    private float _radius, _angle;
    private Vector3 _inward;

    public static TrackCurveShape Create(Vector3 end, Vector3 endForward, float startStrength, float endStrength, TrackCurveType type)
    {
        var shape = new TrackCurveShape();
        float chord = end.magnitude;
        switch (type)
        {
            case TrackCurveType.Linear:
                shape._c1 = end;
                break;
            case TrackCurveType.Arc when shape.TryArc(end, endForward):
                break;
            case TrackCurveType.Arc:
                // Poses that no circle joins: the nearest curvature-continuous shape.
                shape.Quintic(end, endForward, 1f, 1f);
                break;
            case TrackCurveType.Smooth:
                shape.Quintic(end, endForward, startStrength, endStrength);
                break;
            default:
            {
                var p1 = Vector3.forward * (startStrength * chord);
                var p2 = end - endForward * (endStrength * chord);
                shape._c1 = p1 * 3f;
                shape._c2 = (p2 - p1 * 2f) * 3f;
                shape._c3 = end + (p1 - p2) * 3f;
                break;
            }
        }
        return shape;
    }

    /// <summary>The angle between the end directions (radians) and the curvature of the circle that joins both poses.</summary>
    private static void Bend(Vector3 end, Vector3 endForward, out float angle, out float curvature)
    {
        float chord = end.magnitude;
        angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.forward, endForward), -1f, 1f));
        curvature = chord > 1E-6f ? 2f * MathF.Sin(angle / 2f) / chord : 0f;
    }

    /// <summary>The arc length of that circle, or the chord on a straight.</summary>
    private static float ArcLength(float chord, float angle) => angle > 1E-4f ? chord * (angle / 2f) / MathF.Sin(angle / 2f) : chord;

    private static Vector3 Across(Vector3 v, Vector3 axis)
    {
        var u = v - axis * Vector3.Dot(v, axis);
        return u.sqrMagnitude > 1E-12f ? u.normalized : Vector3.zero;
    }

    /// <summary>
    /// A quintic meeting both poses with the curvature at each end given as a share of the joining circle's
    /// (0: it leaves or meets a straight), bending towards the chord. Its speed along the parameter is the circle's
    /// length, so on a circle's poses it follows the circle closely up to a half turn.
    /// </summary>
    private void Quintic(Vector3 end, Vector3 endForward, float startShare, float endShare)
    {
        float chord = end.magnitude;
        Bend(end, endForward, out float angle, out float curvature);
        float m = ArcLength(chord, angle);
        var v0 = Vector3.forward * m;
        var v1 = endForward * m;
        var a0 = Across(end, Vector3.forward) * (startShare * curvature * m * m);
        var a1 = -Across(end, endForward) * (endShare * curvature * m * m);
        _quintic = true;
        _c1 = v0;
        _c2 = a0 * 0.5f;
        _c3 = end * 10f - v0 * 6f - v1 * 4f - (a0 * 3f - a1) * 0.5f;
        _c4 = end * -15f + v0 * 8f + v1 * 7f + (a0 * 3f - a1 * 2f) * 0.5f;
        _c5 = end * 6f - v0 * 3f - v1 * 3f - (a0 - a1) * 0.5f;
    }

    /// <summary>The exact arc, when the end lies on the circle that leaves the start and meets the end direction.</summary>
    private bool TryArc(Vector3 end, Vector3 endForward)
    {
        float chord = end.magnitude;
        Bend(end, endForward, out float angle, out float curvature);
        if (chord < 1E-6f) return false;
        if (angle < 1E-4f)
        {
            if (Vector3.Angle(end, Vector3.forward) > 0.05f) return false;
            _c1 = end;
            return true;
        }
        var inward = Across(end, Vector3.forward);
        if (inward == Vector3.zero) return false;
        float r = 1f / curvature;
        var onCircle = Vector3.forward * (r * MathF.Sin(angle)) + inward * (r * (1f - MathF.Cos(angle)));
        var tangent = Vector3.forward * MathF.Cos(angle) + inward * MathF.Sin(angle);
        if ((onCircle - end).magnitude > 1E-3f * chord + 1E-4f || Vector3.Angle(tangent, endForward) > 0.1f) return false;
        _arc = true;
        _radius = r;
        _angle = angle;
        _inward = inward;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Point(float t)
    {
        if (_arc)
        {
            float a = _angle * t;
            return Vector3.forward * (_radius * MathF.Sin(a)) + _inward * (_radius * (1f - MathF.Cos(a)));
        }
        if (!_quintic) return ((_c3 * t + _c2) * t + _c1) * t;
        return ((((_c5 * t + _c4) * t + _c3) * t + _c2) * t + _c1) * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Velocity(float t)
    {
        if (_arc)
        {
            float a = _angle * t, k = _radius * _angle;
            return Vector3.forward * (k * MathF.Cos(a)) + _inward * (k * MathF.Sin(a));
        }
        if (!_quintic) return (_c3 * (3f * t) + _c2 * 2f) * t + _c1;
        return (((_c5 * (5f * t) + _c4 * 4f) * t + _c3 * 3f) * t + _c2 * 2f) * t + _c1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Acceleration(float t)
    {
        if (_arc)
        {
            float a = _angle * t, k = _radius * _angle * _angle;
            return Vector3.forward * (-k * MathF.Sin(a)) + _inward * (k * MathF.Cos(a));
        }
        if (!_quintic) return _c3 * (6f * t) + _c2 * 2f;
        return ((_c5 * (20f * t) + _c4 * 12f) * t + _c3 * 6f) * t + _c2 * 2f;
    }
}
