namespace Coaster.Engine;

/// <summary>
/// A camera's view volume at one moment: its pose, angle, aspect and clip distances. Tests a world
/// box by its bounding sphere against the sides, near and far, as the window host culls.
/// </summary>
public readonly struct CameraFrustum
{
    private readonly Matrix4x4 _worldToLocal;
    private readonly float _near, _far, _tanV, _tanH;
    private readonly bool _orthographic;
    private readonly int _cullingMask;

    public CameraFrustum(Camera camera, float aspect)
    {
        var t = camera.transform;
        _worldToLocal = Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
        _tanV = MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
        _tanH = _tanV * aspect;
        _orthographic = camera.orthographic;
        _cullingMask = camera.cullingMask;
    }

    public bool Sees(int layer) => (_cullingMask & (1 << layer)) != 0;

    public bool Intersects(Bounds bounds)
    {
        if (_orthographic) return true;
        var c = _worldToLocal.MultiplyPoint3x4(bounds.center);
        float r = bounds.extents.magnitude;
        if (c.z < _near - r || c.z > _far + r) return false;
        // The distance from a side plane through the eye: (x cos - z sin) with tan = sin / cos.
        float secV = MathF.Sqrt(1f + _tanV * _tanV), secH = MathF.Sqrt(1f + _tanH * _tanH);
        return MathF.Abs(c.x) - c.z * _tanH <= r * secH && MathF.Abs(c.y) - c.z * _tanV <= r * secV;
    }
}
