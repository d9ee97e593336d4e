namespace Coaster.Engine;

/// <summary>
/// Builds a segment's track mesh (two rails, a spine below them, V-shaped ties from the rails to
/// the spine) in a near and a far level of detail, and its collision shell, from the curve,
/// reusing the arrays of the last build when the sizes match. Rings follow the bends (a straight
/// needs two), ties are spaced by length. Triangles are clockwise seen from the front, as the
/// engine's left-handed frame expects.
/// </summary>
internal static class TrackMeshBuilder
{
    public const int MaxRings = 64;
    public const int MinRings = 2;
    public const int TubeSides = 8;
    public const int FarTubeSides = 4;
    /// <summary>A ring every this many degrees of bend or twist, near and far.</summary>
    public const float DegreesPerRing = 6f, FarDegreesPerRing = 15f;
    /// <summary>The longest stretch between two rings, metres (keeps the shading smooth).</summary>
    public const float MaxRingSpacing = 12f;
    /// <summary>Tie spacing and size along the track, metres.</summary>
    public const float TieSpacing = 1.2f, TieDepth = 0.14f, TieThickness = 0.1f;
    /// <summary>A collision ring every this many degrees of bend or twist: the chord stays within a few centimetres of the rails.</summary>
    public const float CollisionDegreesPerRing = 10f;

    /// <summary>Rings for a curve: enough for its bends and twist at the given angle, at most <see cref="MaxRingSpacing"/> apart.</summary>
    public static int RingsFor(TrackCurve curve, float degreesPerRing)
    {
        float bend = curve.TotalTurn();
        int byBend = (int)MathF.Ceiling(bend / degreesPerRing) + 1;
        int byLength = (int)MathF.Ceiling(curve.Length / MaxRingSpacing) + 1;
        return Math.Clamp(Math.Max(byBend, byLength), MinRings, MaxRings);
    }

    public static int TiesFor(float length) => Math.Max(1, (int)MathF.Round(length / TieSpacing));

    public static void Build(TrackCurve curve, TrackSegment s, Mesh mesh) =>
        Build(curve, s, mesh, RingsFor(curve, DegreesPerRing), TubeSides, TiesFor(curve.Length));

    /// <summary>The far level: fewer rings and sides, no ties.</summary>
    public static void BuildFar(TrackCurve curve, TrackSegment s, Mesh mesh) =>
        Build(curve, s, mesh, RingsFor(curve, FarDegreesPerRing), FarTubeSides, 0);

    private static void Build(TrackCurve curve, TrackSegment s, Mesh mesh, int rings, int sides, int ties)
    {
        int tubeVerts = rings * sides;
        int vertCount = tubeVerts * 3 + ties * 48;
        int triCount = (rings - 1) * sides * 6 * 3 + ties * 72;
        var v = mesh.vertexCount == vertCount ? mesh.vertices : new Vector3[vertCount];
        var n = mesh.normals.Length == vertCount ? mesh.normals : new Vector3[vertCount];
        var tri = mesh.triangles.Length == triCount ? mesh.triangles : new int[triCount];

        float half = s.gauge * 0.5f;
        Span<float> cos = stackalloc float[sides];
        Span<float> sin = stackalloc float[sides];
        for (int k = 0; k < sides; k++)
        {
            // Square tubes stand on a corner's edge less than on a face: turn them by half a side.
            float a = (k + (sides == 4 ? 0.5f : 0f)) * (2f * MathF.PI / sides);
            cos[k] = MathF.Cos(a);
            sin[k] = MathF.Sin(a);
        }
        Span<float> rightOffsets = stackalloc float[] { -half, half, 0f };
        Span<float> upOffsets = stackalloc float[] { 0f, 0f, -s.spineDrop };
        Span<float> radii = stackalloc float[] { s.railRadius, s.railRadius, s.spineRadius };
        for (int r = 0; r < rings; r++)
        {
            curve.FrameAt(r / (float)(rings - 1), out var p, out var f, out var u);
            var right = Vector3.Cross(u, f);
            for (int tube = 0; tube < 3; tube++)
            {
                var c = p + right * rightOffsets[tube] + u * upOffsets[tube];
                int baseIndex = tube * tubeVerts + r * sides;
                for (int k = 0; k < sides; k++)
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
                int a0 = tube * tubeVerts + r * sides, a1 = a0 + sides;
                for (int k = 0; k < sides; k++)
                {
                    int k1 = (k + 1) % sides;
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
            var spine = p - u * s.spineDrop;
            var hz = f * (TieDepth * 0.5f);
            // Two struts, each from under a rail to the spine: a V that leaves the view between the rails open.
            for (int side = -1; side <= 1; side += 2)
            {
                var rail = p + right * (half * side) - u * s.railRadius;
                var along = spine - rail;
                float len = along.magnitude;
                var a = along / len;
                // In-plane normal to the strut, with a = b x f as right = up x forward.
                var b = Vector3.Cross(f, a);
                Box((rail + spine) * 0.5f, a * (len * 0.5f), b * (TieThickness * 0.5f), hz, a, b, f, v, n, tri, ref vi, ref ti);
            }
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

    /// <summary>
    /// A box-section shell around rails and spine, its top on the rails' running surface: rings of four corners,
    /// as many as the bends need (a straight has two), each two neighbouring rings one cell of the track's collider.
    /// </summary>
    public static void BuildCollision(TrackCurve curve, TrackSegment s, Mesh mesh)
    {
        int rings = RingsFor(curve, CollisionDegreesPerRing);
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
