/*
 * Builds the basic shapes as meshes and wraps them in ready-made scene objects. Create asks
 * GetMesh for the shape, and GetMesh either answers from its cache or calls one of the builders
 * below and stores the result. The builders keep no state and make a new mesh per call, so their
 * callers own what they get, while meshes from GetMesh are shared. Triangles are wound so that
 * Cross(second - first, third - first) points the way the surface faces, the same rule
 * Mesh.RecalculateNormals uses.
 */
namespace Coaster.Engine;

public enum PrimitiveType { Sphere = 0, Capsule = 1, Cylinder = 2, Cube = 3, Plane = 4, Quad = 5 }

/// <summary>Meshes of the basic shapes, built once and shared.</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> _meshes = new();

    /// <summary>
    /// The mesh returned is the cached one, so changing its vertices changes every object that uses
    /// it. Call a builder directly for a mesh to edit.
    /// </summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        // Held through the build as well as the lookup, so two threads asking for the same shape
        // get one mesh.
        lock (_meshes)
        {
            // A cached mesh may have been destroyed by one of its users; it is then built again
            // and the entry replaced.
            if (!_meshes.TryGetValue(type, out var m) || m._destroyed)
            {
                // Capsule takes the default arm: a cylinder 2 high and 1 across, cached as its own
                // mesh under its own name.
                m = type switch
                {
                    PrimitiveType.Cube => Box(Vector3.one),
                    PrimitiveType.Plane => Grid(10f, 10f),
                    PrimitiveType.Quad => Quad(),
                    PrimitiveType.Sphere => Sphere(0.5f, 16, 24),
                    PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
                    _ => Cylinder(0.5f, 2f, 24),
                };
                m.name = type.ToString();
                _meshes[type] = m;
            }
            return m;
        }
    }

    /// <summary>A new object with the shape's mesh and a default lit material.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        // The material is new for each object, unlike the mesh, so recolouring one object leaves
        // the others as they are.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.white };
        return go;
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one side with outward normal n. Cross(v, u) must equal n or the side faces inwards:
        // for the top, forward x right = up. Corners are not shared between sides, since each side
        // needs its own normal and UVs, which makes 24 vertices and 36 indices for the box.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            // Scaling by the half size puts c at the middle of the side and makes du and dv reach
            // from there to its edges.
            var c = Vector3.Scale(n, h);
            var du = Vector3.Scale(u, h);
            var dv = Vector3.Scale(v, h);
            verts.Add(c - du - dv); verts.Add(c - du + dv); verts.Add(c + du + dv); verts.Add(c + du - dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(1, 0));
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.forward, Vector3.left, Vector3.up);
        Face(Vector3.back, Vector3.right, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.forward);
        Face(Vector3.down, Vector3.right, Vector3.back);
        Face(Vector3.right, Vector3.forward, Vector3.up);
        Face(Vector3.left, Vector3.back, Vector3.up);
        return new Mesh { vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>
    /// A single rectangle of four vertices facing up, centred on the origin and not subdivided.
    /// </summary>
    public static Mesh Grid(float width, float depth)
    {
        float hx = width / 2, hz = depth / 2;
        return new Mesh
        {
            vertices = new[] { new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz) },
            normals = new[] { Vector3.up, Vector3.up, Vector3.up, Vector3.up },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    public static Mesh Quad()
    {
        return new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            normals = new[] { Vector3.back, Vector3.back, Vector3.back, Vector3.back },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    /// <summary>A flat ring in the xy plane around the origin, facing -z as the quad does.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments)
    {
        // One pair more than there are segments: the last pair lies on the first but has u = 1
        // instead of 0, so a texture closes without running backwards. At least one segment is
        // needed, as the angle is divided by the count.
        var verts = new Vector3[(segments + 1) * 2];
        var norms = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(t), MathF.Sin(t), 0);
            verts[s * 2] = d * innerRadius;
            verts[s * 2 + 1] = d * outerRadius;
            norms[s * 2] = norms[s * 2 + 1] = Vector3.back;
            uvs[s * 2] = new Vector2((float)s / segments, 0);
            uvs[s * 2 + 1] = new Vector2((float)s / segments, 1);
        }
        var tris = new int[segments * 6];
        for (int s = 0; s < segments; s++)
        {
            // Even indices are inner and odd ones outer, so a and a + 1 are this spoke, a + 2 and
            // a + 3 the next. Segment 1 gives 2, 5, 3 and 2, 4, 5.
            int a = s * 2;
            // Counter-clockwise round the ring, so each quad is clockwise seen from -z.
            tris[s * 6] = a; tris[s * 6 + 1] = a + 3; tris[s * 6 + 2] = a + 1;
            tris[s * 6 + 3] = a; tris[s * 6 + 4] = a + 2; tris[s * 6 + 5] = a + 3;
        }
        return new Mesh { vertices = verts, normals = norms, uv = uvs, triangles = tris };
    }

    /// <summary>
    /// Rows run from the top pole (phi 0) to the bottom one (phi pi), each with segments + 1
    /// vertices so that the seam has both u = 0 and u = 1. With 16 rings and 24 segments that is 17
    /// x 25 = 425 vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                // The unit direction from the centre serves as the normal and, times the radius,
                // as the position.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b is the vertex straight below a, one row on: with 24 segments, row 1, segment 2
                // gives a = 27 and b = 52. At the poles a row shrinks to a point, so one of the
                // two triangles there has practically no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return new Mesh { vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        float h = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            // Bottom then top for each step, so even indices are the lower rim and odd ones the
            // upper.
            verts.Add(n * radius + Vector3.up * -h); norms.Add(n);
            verts.Add(n * radius + Vector3.up * h); norms.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            tris.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        // The caps repeat the rim vertices because their normals point straight up or down while
        // the side's point outwards.
        foreach (float y in new[] { h, -h })
        {
            int center = verts.Count;
            var n = y > 0 ? Vector3.up : Vector3.down;
            verts.Add(new Vector3(0, y, 0)); norms.Add(n);
            for (int s = 0; s <= segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius)); norms.Add(n);
            }
            for (int s = 0; s < segments; s++)
            {
                // Rim vertex s sits at center + s + 1. The two caps face opposite ways, so their
                // rim vertices are taken in opposite order.
                if (y > 0) tris.AddRange(new[] { center, center + s + 2, center + s + 1 });
                else tris.AddRange(new[] { center, center + s + 1, center + s + 2 });
            }
        }
        // The UVs are all (0, 0), so a texture is sampled at one point for the whole shape.
        return new Mesh { vertices = verts.ToArray(), normals = norms.ToArray(), uv = new Vector2[verts.Count], triangles = tris.ToArray() };
    }
}
