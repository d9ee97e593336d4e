namespace Coaster.Engine;

/// <summary>Triangles built by code: positions, normals, UVs, colours and indices, rebuilt in place.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); RecalculateBounds(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Changed(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Changed(); } }
    public int vertexCount => _vertices.Length;
    public Bounds bounds { get => _bounds; set => _bounds = value; }
    /// <summary>
    /// Pixels across that the mesh's thinnest parts keep however far away they are (0: drawn as
    /// they are): the renderer swells them along their normals where they would draw thinner.
    /// </summary>
    public float minPixelWidth { get; set; }
    /// <summary>Metres across of the thinnest part, for <see cref="minPixelWidth"/>.</summary>
    public float thinnestWidth { get; set; }
    /// <summary>Raised by every change; the host re-uploads the mesh on a new version.</summary>
    public int version { get; private set; }

    public void SetVertices(IList<Vector3> v) => vertices = v.ToArray();
    public void SetNormals(IList<Vector3> n) => normals = n.ToArray();
    public void SetUVs(int channel, IList<Vector2> u) { if (channel == 0) uv = u.ToArray(); }
    public void SetColors(IList<Color> c) => colors = c.ToArray();
    public void SetTriangles(IList<int> t, int submesh) => triangles = t.ToArray();

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        Changed();
    }

    private void Changed() => version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces, as the engine's left-handed frame expects.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
    }
}
