using System.Numerics;

namespace Coaster.Desktop;

/// <summary>
/// Where a shadow caster must stand, seen from the light, to darken something the camera sees: the
/// shadow map's square, narrowed to the outline of the camera's view under the light. Shadows fall
/// straight along the light, so a caster beside that outline casts onto nothing in view.
/// </summary>
internal sealed class ShadowCasterArea
{
    private Matrix4x4 _toLight = Matrix4x4.Identity;
    private float _left, _right, _bottom, _top;
    private float _castLeft, _castRight, _castBottom, _castTop;
    // The outline as outward edge normals (x, y) and their offsets (z), counter-clockwise.
    private readonly Vector2[] _hull = new Vector2[18];
    private readonly Vector3[] _edges = new Vector3[18];
    private int _edgeCount;

    /// <summary>The most points <see cref="RestrictTo"/> takes (a view's eight corners).</summary>
    public const int MaxPoints = 8;

    /// <summary>Starts over with the whole square (light-view coordinates) of a map whose view matrix is <paramref name="lightView"/>.</summary>
    public void Reset(Matrix4x4 lightView, float left, float right, float bottom, float top)
    {
        _toLight = Matrix4x4.Transpose(lightView);
        (_left, _right, _bottom, _top) = (left, right, bottom, top);
        (_castLeft, _castRight, _castBottom, _castTop) = (left, right, bottom, top);
        _edgeCount = 0;
    }

    /// <summary>Narrows the area to the outline of <paramref name="points"/> (world, renderer frame) under the light.</summary>
    public void RestrictTo(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty || points.Length > MaxPoints) return;
        Span<Vector2> flat = stackalloc Vector2[points.Length];
        float l = float.MaxValue, r = float.MinValue, b = float.MaxValue, t = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            var q = Vector3.Transform(points[i], _toLight);
            flat[i] = new Vector2(q.X, q.Y);
            l = MathF.Min(l, q.X); r = MathF.Max(r, q.X);
            b = MathF.Min(b, q.Y); t = MathF.Max(t, q.Y);
        }
        (_castLeft, _castRight, _castBottom, _castTop) = (MathF.Max(_left, l), MathF.Min(_right, r), MathF.Max(_bottom, b), MathF.Min(_top, t));
        SetOutline(flat);
    }

    /// <summary>
    /// Whether a box (world, renderer frame: centre and half sizes) lies, seen along the light, wholly
    /// inside the map's square less <paramref name="inset"/> metres on each side: all it darkens is there.
    /// </summary>
    public bool Holds(Vector3 centre, Vector3 extents, float inset)
    {
        var (c, rx, ry) = Project(centre, extents);
        return c.X - rx >= _left + inset && c.X + rx <= _right - inset && c.Y - ry >= _bottom + inset && c.Y + ry <= _top - inset;
    }

    /// <summary>A box's footprint (world, renderer frame: centre and half sizes) seen along the light.</summary>
    public KeptCasters.Area Footprint(Vector3 centre, Vector3 extents)
    {
        var (c, rx, ry) = Project(centre, extents);
        return KeptCasters.Area.Around(new Vector2(c.X, c.Y), rx, ry);
    }

    // A box's centre under the light and its half sizes along the light's axes.
    private (Vector3 c, float rx, float ry) Project(Vector3 centre, Vector3 extents)
    {
        var v = _toLight;
        float rx = MathF.Abs(v.M11) * extents.X + MathF.Abs(v.M21) * extents.Y + MathF.Abs(v.M31) * extents.Z;
        float ry = MathF.Abs(v.M12) * extents.X + MathF.Abs(v.M22) * extents.Y + MathF.Abs(v.M32) * extents.Z;
        return (Vector3.Transform(centre, v), rx, ry);
    }

    /// <summary>Whether a box (world, renderer frame: centre and half sizes) reaches into the area.</summary>
    public bool Covers(Vector3 centre, Vector3 extents)
    {
        var (c, rx, ry) = Project(centre, extents);
        if (c.X + rx < _castLeft || c.X - rx > _castRight || c.Y + ry < _castBottom || c.Y - ry > _castTop) return false;
        for (int i = 0; i < _edgeCount; i++)
        {
            var e = _edges[i];
            if (e.X * c.X + e.Y * c.Y - (MathF.Abs(e.X) * rx + MathF.Abs(e.Y) * ry) > e.Z) return false;
        }
        return true;
    }

    // Andrew's monotone chain: the lower then the upper side, counter-clockwise.
    private void SetOutline(Span<Vector2> pts)
    {
        pts.Sort((a, c) => a.X != c.X ? a.X.CompareTo(c.X) : a.Y.CompareTo(c.Y));
        static float Cross(Vector2 o, Vector2 a, Vector2 c) => (a.X - o.X) * (c.Y - o.Y) - (a.Y - o.Y) * (c.X - o.X);
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(_hull[k - 2], _hull[k - 1], pts[i]) <= 0) k--;
            _hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(_hull[k - 2], _hull[k - 1], pts[i]) <= 0) k--;
            _hull[k++] = pts[i];
        }
        _edgeCount = 0;
        // The last point repeats the first; fewer than three corners leave the box test alone.
        if (k < 4) return;
        for (int i = 0; i + 1 < k; i++)
        {
            var d = _hull[i + 1] - _hull[i];
            if (d.LengthSquared() < 1E-10f) continue;
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            _edges[_edgeCount++] = new Vector3(n.X, n.Y, Vector2.Dot(n, _hull[i]));
        }
    }
}
