namespace Coaster.Engine;

/// <summary>
/// Support columns from a chain of track segments down to the ground, one every
/// <see cref="spacing"/> metres wherever the track runs upright and high enough above the ground,
/// all in one mesh on this object (one draw call). Rebuilt when a segment of the chain is rebuilt.
/// </summary>
public sealed class TrackSupports : Behaviour
{
    public const int Sides = 6;

    /// <summary>Where the chain starts; the columns follow its next links (round once on a closed circuit).</summary>
    public TrackSegment? firstSegment;
    public float spacing = 7f;
    public float columnRadius = 0.16f;
    /// <summary>Height of the ground the columns stand on, metres.</summary>
    public float groundHeight;
    /// <summary>Track lower than this above the ground needs no column.</summary>
    public float minHeight = 1f;

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private int _stamp = int.MinValue;

    public Mesh mesh { get { EnsureParts(); return _mesh!; } }

    /// <summary>Columns in the last build.</summary>
    public int columnCount { get; private set; }

    protected internal override void Awake() => EnsureParts();

    private void EnsureParts()
    {
        if (_mesh is not null) return;
        _mesh = new Mesh { name = "track-supports" };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        var r = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial ??= new Material { name = "support-steel", color = new Color(0.6f, 0.62f, 0.66f) };
    }

    protected internal override void LateUpdate()
    {
        // After the segments' own rebuilds in Update.
        int stamp = Stamp();
        if (stamp != _stamp) Rebuild();
    }

    private IEnumerable<TrackSegment> Chain()
    {
        var s = firstSegment;
        for (int guard = 0; guard < 10_000 && s is not null && s; guard++)
        {
            yield return s;
            s = s.nextSegment;
            if (ReferenceEquals(s, firstSegment)) yield break;
        }
    }

    private int Stamp()
    {
        var h = new HashCode();
        foreach (var s in Chain())
        {
            h.Add(s.shapeVersion);
            h.Add(s.transform.position);
        }
        h.Add(spacing);
        h.Add(groundHeight);
        return h.ToHashCode();
    }

    /// <summary>Builds the columns now from the chain's current shape.</summary>
    public void Rebuild()
    {
        EnsureParts();
        _stamp = Stamp();
        var tops = new List<Vector3>();
        float next = spacing * 0.5f;
        float start = 0f;
        foreach (var s in Chain())
        {
            float len = s.length;
            for (; next < start + len; next += spacing)
            {
                var pose = s.WorldPoseAt((next - start) / len);
                // Only under track that runs the right way up: loops and rolls stand on their neighbours.
                if (pose.up.y < 0.6f) continue;
                var top = pose.position - pose.up * (s.spineDrop + s.spineRadius * 0.5f);
                if (top.y - groundHeight < minHeight) continue;
                tops.Add(transform.InverseTransformPoint(top));
            }
            start += len;
        }
        columnCount = tops.Count;
        var v = new Vector3[tops.Count * Sides * 2];
        var n = new Vector3[v.Length];
        var t = new int[tops.Count * Sides * 6];
        float ground = transform.InverseTransformPoint(new Vector3(0f, groundHeight, 0f)).y;
        int vi = 0, ti = 0;
        foreach (var top in tops)
        {
            int b = vi;
            for (int k = 0; k < Sides; k++)
            {
                float a = k * (2f * MathF.PI / Sides);
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                v[vi] = top + dir * columnRadius; n[vi++] = dir;
                v[vi] = new Vector3(top.x, ground, top.z) + dir * columnRadius; n[vi++] = dir;
            }
            for (int k = 0; k < Sides; k++)
            {
                int k1 = (k + 1) % Sides;
                int t0 = b + k * 2, b0 = t0 + 1, t1 = b + k1 * 2, b1 = t1 + 1;
                // Clockwise seen from outside.
                t[ti++] = t0; t[ti++] = b1; t[ti++] = b0;
                t[ti++] = t0; t[ti++] = t1; t[ti++] = b1;
            }
        }
        _mesh!.Clear();
        _mesh.vertices = v;
        _mesh.normals = n;
        _mesh.triangles = t;
    }

    protected internal override void OnDestroy()
    {
        if (_mesh is not null) Destroy(_mesh);
    }
}
