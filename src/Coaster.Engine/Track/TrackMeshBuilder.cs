namespace Coaster.Engine;

/// <summary>
/// Builds a segment's track mesh (two rails, a spine below them, cross-ties) and its collision
/// shell from the curve, reusing the arrays of the last build when the sizes match. Triangles
/// are clockwise seen from the front, as the engine's left-handed frame expects.
/// </summary>
internal static class TrackMeshBuilder
{
    public const int MaxRings = 48;
    public const int MinRings = 4;
    public const int TubeSides = 8;
    public const int MaxTies = 24;
    public const int CollisionRings = 13;

    /// <summary>Rings for a length: about one per 0.75 m, bounded per segment.</summary>
    public static int RingsFor(float length) => Math.Clamp((int)MathF.Ceiling(length / 0.75f) + 1, MinRings, MaxRings);
    public static int TiesFor(float length) => Math.Clamp((int)MathF.Round(length / 1.2f), 1, MaxTies);

    public static void Build(TrackCurve curve, TrackSegment s, Mesh mesh)
    {
        int rings = RingsFor(curve.Length);
        int ties = TiesFor(curve.Length);
        int tubeVerts = rings * TubeSides;
        int vertCount = tubeVerts * 3 + ties * 24;
        int triCount = (rings - 1) * TubeSides * 6 * 3 + ties * 36;
        var v = mesh.vertexCount == vertCount ? mesh.vertices : new Vector3[vertCount];
        var n = mesh.normals.Length == vertCount ? mesh.normals : new Vector3[vertCount];
        var tri = mesh.triangles.Length == triCount ? mesh.triangles : new int[triCount];

        float half = s.gauge * 0.5f;
        Span<float> cos = stackalloc float[TubeSides];
        Span<float> sin = stackalloc float[TubeSides];
        for (int k = 0; k < TubeSides; k++)
        {
            float a = k * (2f * MathF.PI / TubeSides);
            cos[k] = MathF.Cos(a);
            sin[k] = MathF.Sin(a);
        }
        var rightOffsets = new[] { -half, half, 0f };
        var upOffsets = new[] { 0f, 0f, -s.spineDrop };
        var radii = new[] { s.railRadius, s.railRadius, s.spineRadius };
        for (int r = 0; r < rings; r++)
        {
            curve.FrameAt(r / (float)(rings - 1), out var p, out var f, out var u);
            var right = Vector3.Cross(u, f);
            for (int tube = 0; tube < 3; tube++)
            {
                var c = p + right * rightOffsets[tube] + u * upOffsets[tube];
                int baseIndex = tube * tubeVerts + r * TubeSides;
                for (int k = 0; k < TubeSides; k++)
                {
                    var dir = right * cos[k] + u * sin[k];
                    v[baseIndex + k] = c + dir * radii[tube];
                    n[baseIndex + k] = dir;
                }
            }
        }
        int ti = 0;
        for (int tube = 0; tube < 3; tube++)
        {
            for (int r = 0; r < rings - 1; r++)
            {
                int a0 = tube * tubeVerts + r * TubeSides, a1 = a0 + TubeSides;
                for (int k = 0; k < TubeSides; k++)
                {
                    int k1 = (k + 1) % TubeSides;
                    int a = a0 + k, b = a0 + k1, c = a1 + k1, d = a1 + k;
                    tri[ti++] = a; tri[ti++] = b; tri[ti++] = c;
                    tri[ti++] = a; tri[ti++] = c; tri[ti++] = d;
                }
            }
        }
        int vi = tubeVerts * 3;
        for (int i = 0; i < ties; i++)
        {
            curve.FrameAt((i + 0.5f) / ties, out var p, out var f, out var u);
            var right = Vector3.Cross(u, f);
            var centre = p - u * (s.spineDrop * 0.5f);
            var hx = right * (half + s.railRadius);
            var hy = u * (s.spineDrop * 0.5f + s.railRadius);
            var hz = f * 0.08f;
            Box(centre, hx, hy, hz, right, u, f, v, n, tri, ref vi, ref ti);
        }
        mesh.vertices = v;
        mesh.normals = n;
        mesh.triangles = tri;
    }

    private static void Box(Vector3 c, Vector3 hx, Vector3 hy, Vector3 hz, Vector3 r, Vector3 u, Vector3 f,
        Vector3[] v, Vector3[] n, int[] tri, ref int vi, ref int ti)
    {
        // Faces as Primitives.Box lays them out: normal, then the two in-plane half axes with cross(v, u) = normal.
        Face(c + hz, -hx, hy, f, v, n, tri, ref vi, ref ti);
        Face(c - hz, hx, hy, -f, v, n, tri, ref vi, ref ti);
        Face(c + hy, hx, hz, u, v, n, tri, ref vi, ref ti);
        Face(c - hy, hx, -hz, -u, v, n, tri, ref vi, ref ti);
        Face(c + hx, hz, hy, r, v, n, tri, ref vi, ref ti);
        Face(c - hx, -hz, hy, -r, v, n, tri, ref vi, ref ti);
    }

    private static void Face(Vector3 c, Vector3 du, Vector3 dv, Vector3 normal, Vector3[] v, Vector3[] n, int[] tri, ref int vi, ref int ti)
    {
        int b = vi;
        v[vi] = c - du - dv; n[vi++] = normal;
        v[vi] = c - du + dv; n[vi++] = normal;
        v[vi] = c + du + dv; n[vi++] = normal;
        v[vi] = c + du - dv; n[vi++] = normal;
        tri[ti++] = b; tri[ti++] = b + 1; tri[ti++] = b + 2;
        tri[ti++] = b; tri[ti++] = b + 2; tri[ti++] = b + 3;
    }

    /// <summary>A closed box-section shell around rails and spine, coarse enough for physics.</summary>
    public static void BuildCollision(TrackCurve curve, TrackSegment s, Mesh mesh)
    {
        const int rings = CollisionRings;
        int vertCount = rings * 4;
        int triCount = (rings - 1) * 4 * 6;
        var v = mesh.vertexCount == vertCount ? mesh.vertices : new Vector3[vertCount];
        var tri = mesh.triangles.Length == triCount ? mesh.triangles : new int[triCount];
        float half = s.gauge * 0.5f + s.railRadius;
        float top = s.railRadius, bottom = -(s.spineDrop + s.spineRadius);
        for (int r = 0; r < rings; r++)
        {
            curve.FrameAt(r / (float)(rings - 1), out var p, out var f, out var u);
            var right = Vector3.Cross(u, f);
            int b = r * 4;
            // Corners in turn: right-top, left-top, left-bottom, right-bottom (anticlockwise seen from behind).
            v[b] = p + right * half + u * top;
            v[b + 1] = p - right * half + u * top;
            v[b + 2] = p - right * half + u * bottom;
            v[b + 3] = p + right * half + u * bottom;
        }
        int ti = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int k = 0; k < 4; k++)
            {
                int k1 = (k + 1) % 4;
                int a = r * 4 + k, bb = r * 4 + k1, c = (r + 1) * 4 + k1, d = (r + 1) * 4 + k;
                tri[ti++] = a; tri[ti++] = bb; tri[ti++] = c;
                tri[ti++] = a; tri[ti++] = c; tri[ti++] = d;
            }
        mesh.vertices = v;
        mesh.triangles = tri;
    }
}
