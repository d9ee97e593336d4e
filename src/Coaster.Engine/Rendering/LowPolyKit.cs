using System.Runtime.InteropServices;

namespace Coaster.Engine;

/// <summary>
/// Gathers boxes, round bars and cones into one vertex-coloured mesh, so a model made of many parts (a
/// train car, a station, a ride's supports) is one draw call. Positions are in the model's own space.
/// </summary>
public sealed class LowPolyKit
{
    private readonly List<Vector3> _v = [], _n = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _t = [];
    // A unit box's faces: outward normal and the two axes across it.
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] _faces =
    [
        (Vector3.forward, Vector3.left, Vector3.up), (Vector3.back, Vector3.right, Vector3.up),
        (Vector3.up, Vector3.right, Vector3.forward), (Vector3.down, Vector3.right, Vector3.back),
        (Vector3.right, Vector3.forward, Vector3.up), (Vector3.left, Vector3.back, Vector3.up),
    ];

    public int vertexCount => _v.Count;

    /// <summary>A box turned by <paramref name="euler"/> (degrees); its rear half (−z) takes <paramref name="rear"/> when given, shading it along its length.</summary>
    public LowPolyKit Box(Vector3 centre, Vector3 size, Color colour, Vector3 euler = default, Color? rear = null)
    {
        var turn = Quaternion.Euler(euler.x, euler.y, euler.z);
        foreach (var (n, across, along) in _faces)
        {
            int o = _v.Count;
            var c = n * 0.5f;
            var u = across * 0.5f;
            var v = along * 0.5f;
            foreach (var corner in (ReadOnlySpan<Vector3>)[c - u - v, c - u + v, c + u + v, c + u - v])
            {
                _v.Add(centre + turn * Vector3.Scale(corner, size));
                _n.Add(turn * n);
                _c.Add(corner.z < 0f ? rear ?? colour : colour);
            }
            _t.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
        }
        return this;
    }

    /// <summary>
    /// A round bar from <paramref name="a"/> to <paramref name="b"/> with <paramref name="sides"/> flat sides: wheels,
    /// posts, rails; open at its ends without <paramref name="caps"/> (where they meet the ground or another part).
    /// </summary>
    public LowPolyKit Bar(Vector3 a, Vector3 b, float radius, Color colour, int sides = 8, bool caps = true)
    {
        var axis = (b - a).normalized;
        var u = Vector3.Cross(axis, MathF.Abs(axis.y) < 0.9f ? Vector3.up : Vector3.forward).normalized;
        var w = Vector3.Cross(u, axis);
        int o = _v.Count;
        for (int k = 0; k < sides; k++)
        {
            float ang = k * 2f * MathF.PI / sides;
            var dir = u * MathF.Cos(ang) + w * MathF.Sin(ang);
            _v.Add(b + dir * radius); _n.Add(dir); _c.Add(colour);
            _v.Add(a + dir * radius); _n.Add(dir); _c.Add(colour);
        }
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            int t0 = o + k * 2, b0 = t0 + 1, t1 = o + k1 * 2, b1 = t1 + 1;
            _t.AddRange([t0, b1, b0, t0, t1, b1]);
        }
        if (!caps) return this;
        // The two caps, fanned from their own ring of vertices so their normals stay flat.
        foreach (var (end, normal) in new[] { (b, axis), (a, -axis) })
        {
            int c = _v.Count;
            for (int k = 0; k < sides; k++)
            {
                float ang = k * 2f * MathF.PI / sides;
                _v.Add(end + (u * MathF.Cos(ang) + w * MathF.Sin(ang)) * radius); _n.Add(normal); _c.Add(colour);
            }
            for (int k = 1; k < sides - 1; k++)
                if (normal == axis) _t.AddRange([c, c + k + 1, c + k]);
                else _t.AddRange([c, c + k, c + k + 1]);
        }
        return this;
    }

    /// <summary>An upright cone on a base ring (no floor), each side flat-shaded: trees, spires.</summary>
    public LowPolyKit Cone(Vector3 baseCentre, float radius, float height, Color colour, int sides = 6)
    {
        var apex = baseCentre + new Vector3(0f, height, 0f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * 2f * MathF.PI / sides, a1 = (k + 1) * 2f * MathF.PI / sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = baseCentre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            var normal = Vector3.Cross(apex - p0, p1 - p0).normalized;
            int o = _v.Count;
            _v.AddRange([p0, apex, p1]);
            for (int i = 0; i < 3; i++) { _n.Add(normal); _c.Add(colour); }
            _t.AddRange([o, o + 1, o + 2]);
        }
        return this;
    }

    /// <summary>Starts again, keeping the lists' room for the next model of the same size.</summary>
    public void Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear();
    }

    /// <summary>Replaces what <paramref name="mesh"/> holds with the parts of these kits, one after another (one mesh from parts kept apart).</summary>
    public static void WriteTo(Mesh mesh, IReadOnlyList<LowPolyKit> kits)
    {
        int vertices = 0, indices = 0;
        foreach (var k in kits) { vertices += k._v.Count; indices += k._t.Count; }
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var c = new Color[vertices];
        var t = new int[indices];
        int vo = 0, to = 0;
        foreach (var k in kits)
        {
            CollectionsMarshal.AsSpan(k._v).CopyTo(v.AsSpan(vo));
            CollectionsMarshal.AsSpan(k._n).CopyTo(n.AsSpan(vo));
            CollectionsMarshal.AsSpan(k._c).CopyTo(c.AsSpan(vo));
            foreach (int i in CollectionsMarshal.AsSpan(k._t)) t[to++] = vo + i;
            vo += k._v.Count;
        }
        mesh.Clear();
        mesh.vertices = v;
        mesh.normals = n;
        mesh.colors = c;
        mesh.triangles = t;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces what <paramref name="mesh"/> holds with the parts gathered so far.</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.vertices = _v.ToArray();
        mesh.normals = _n.ToArray();
        mesh.colors = _c.ToArray();
        mesh.triangles = _t.ToArray();
    }
}
