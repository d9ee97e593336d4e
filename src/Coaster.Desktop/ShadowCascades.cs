using System.Numerics;
using Raylib_cs;

namespace Coaster.Desktop;

/// <summary>
/// Where the sun's shadow squares lie: nested slices of the camera's view (each from the near plane
/// out to its reach), each held by the sphere around it. A sphere's size does not change as the
/// camera turns, and its square moves in steps of whole texels, so shadow edges stay put while the
/// view moves, and a square can be kept from frame to frame until it steps.
/// </summary>
internal sealed class ShadowCascades
{
    /// <summary>How many squares share the map, finest first (the lit shader reads a near and a far one).</summary>
    public const int Count = 2;

    /// <summary>Each square's reach as a share of the shadow distance.</summary>
    private static readonly float[] _reach = [0.3f, 1f];

    private readonly int _size;
    private readonly Vector2[] _centres = new Vector2[Count];
    private readonly float[] _halves = new float[Count];
    private readonly Vector3[] _corners = new Vector3[8];

    public ShadowCascades(int size) => _size = size;

    /// <summary>The light's view (renderer frame, looking along the light from the origin), laid out as the renderer stores it.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    /// <summary>The same view for <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
    public Matrix4x4 ToLight { get; private set; } = Matrix4x4.Identity;
    /// <summary>Light-view depth of the largest sphere's centre: the depth range is laid around it.</summary>
    public float DepthCentre { get; private set; }

    /// <summary>Centre of square <paramref name="i"/> in light-view x and y.</summary>
    public Vector2 Centre(int i) => _centres[i];
    /// <summary>Half the side of square <paramref name="i"/>, metres.</summary>
    public float Half(int i) => _halves[i];
    /// <summary>One texel of square <paramref name="i"/>, metres.</summary>
    public float TexelSize(int i) => 2f * _halves[i] / _size;

    /// <summary>
    /// Lays the squares for a camera at <paramref name="eye"/> with its axes (renderer frame) and the
    /// tangents of its half angles, out to <paramref name="distance"/> metres.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, float tanH, float tanV, float near, Vector3 lightDir, float distance)
    {
        var axis = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        View = Raymath.MatrixLookAt(Vector3.Zero, lightDir, axis);
        ToLight = Matrix4x4.Transpose(View);
        float k2 = tanH * tanH + tanV * tanV;
        for (int i = 0; i < Count; i++)
        {
            float far = MathF.Max(near * 2f, distance * _reach[i]);
            // The sphere through the slice's near and far corners, its centre on the view's axis
            // (no further out than the far plane).
            float along = MathF.Min(far, 0.5f * (far + near) * (1f + k2));
            float radius = MathF.Sqrt((far - along) * (far - along) + k2 * far * far);
            // Each square is kept between frames while it holds the view, so it moves in coarse steps
            // and is wider than its sphere by half a step: wherever the sphere's centre lies within a
            // step, the square still holds the sphere.
            float half = radius * 2f * Steps / (2f * Steps - 1f);
            // A whole number of centimetres: the size stays the same from frame to frame.
            half = MathF.Ceiling(half * 100f) / 100f;
            var centre = Vector3.Transform(eye + forward * along, ToLight);
            float snap = half / Steps;
            _centres[i] = new Vector2(MathF.Round(centre.X / snap) * snap, MathF.Round(centre.Y / snap) * snap);
            _halves[i] = half;
            // The depth range moves in the far square's steps, so the squares' depths stay comparable
            // however long each is kept (the range reaches far wider than a step).
            if (i == Count - 1) DepthCentre = MathF.Round(centre.Z / snap) * snap;
        }
    }

    /// <summary>
    /// A square's steps across its half side: it moves by 1/<see cref="Steps"/> of its half side (a
    /// whole number of texels while the map's side is a multiple of twice this).
    /// </summary>
    public const int Steps = 16;

    /// <summary>The corners (renderer frame) of what a camera sees out to square <paramref name="i"/>'s reach.</summary>
    public ReadOnlySpan<Vector3> SliceCorners(int i, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanH, float tanV, float near, float distance)
    {
        float far = MathF.Max(near * 2f, distance * _reach[i]);
        int n = 0;
        foreach (float d in (ReadOnlySpan<float>)[near, far])
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    _corners[n++] = eye + forward * d + right * (sx * d * tanH) + up * (sy * d * tanV);
        return _corners;
    }
}
