using System.Runtime.CompilerServices;

namespace Coaster.Engine;

/// <summary>
/// Supports from a chain of track segments down to the ground, one every <see cref="spacing"/> metres
/// wherever the track runs high enough above the ground: a column on a footer, braced when tall. Where a
/// column straight down would cross the riders' space (the top of a loop, track over track) it stands
/// beside the track instead and an arm reaches across from the track's outer side. All in one
/// vertex-coloured mesh on this object (one draw call); rebuilt when a segment of the chain is rebuilt.
/// </summary>
public sealed class TrackSupports : Behaviour
{
    public const int Sides = 6;

    /// <summary>Where the chain starts; the supports follow its next links (round once on a closed circuit).</summary>
    public TrackSegment? firstSegment;
    public float spacing = 7f;
    /// <summary>Radius of a short column; taller ones grow a little thicker.</summary>
    public float columnRadius = 0.16f;
    /// <summary>Height of the ground the columns stand on, metres.</summary>
    public float groundHeight;
    /// <summary>Track lower than this above the ground needs no column.</summary>
    public float minHeight = 1f;
    /// <summary>Columns taller than this get two diagonal braces.</summary>
    public float braceHeight = 9f;

    /// <summary>The riders' space in the track's own axes: half its width, and from how far below to how far above the rails.</summary>
    public const float ClearHalfWidth = 0.85f, ClearBelow = 0.1f, ClearAbove = 1.9f;

    public static readonly Color Steel = new(0.6f, 0.62f, 0.66f);
    public static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private int _stamp = int.MinValue, _seen = int.MinValue;
    [NonSerialized] private long _builtAt;
    [NonSerialized] private TimeSpan _buildTime;
    [NonSerialized] private readonly List<Member> _members = [];
    [NonSerialized] private readonly RiderSpace _clear = new();
    [NonSerialized] private readonly List<(TrackPose pose, float drop)> _stations = [];
    [NonSerialized] private readonly LowPolyKit _kit = new();
    [NonSerialized] private Matrix4x4 _toLocal;

    public Mesh mesh { get { EnsureParts(); return _mesh!; } }

    /// <summary>Columns in the last build (each stands on a footer).</summary>
    public int columnCount { get; private set; }

    /// <summary>Every strut of the last build in world space: columns, arms and braces.</summary>
    public IReadOnlyList<Member> members => _members;

    public enum MemberKind { Column, Arm, Brace }

    public readonly record struct Member(MemberKind kind, Vector3 from, Vector3 to, float radius);

    protected internal override void Awake() => EnsureParts();

    private void EnsureParts()
    {
        if (_mesh is not null) return;
        _mesh = new Mesh { name = "track-supports" };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        var r = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        // The steel and the footers' concrete are vertex colours.
        r.sharedMaterial ??= new Material { name = "support-steel", color = Color.white };
    }

    protected internal override void LateUpdate()
    {
        // After the segments' own rebuilds in Update.
        int stamp = Stamp();
        bool settled = stamp == _seen;
        _seen = stamp;
        if (stamp == _stamp) return;
        // While the shape keeps changing (a slider held on a long ride), a costly build waits ten times its own
        // length before the next one, so it never takes more than a tenth of the frames; once the shape holds still
        // for a frame the supports follow at once.
        if (!settled && System.Diagnostics.Stopwatch.GetElapsedTime(_builtAt) < _buildTime * 10) return;
        Rebuild();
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
            h.Add(s.transform.rotation);
        }
        h.Add(spacing);
        h.Add(groundHeight);
        h.Add(columnRadius);
        return h.ToHashCode();
    }

    /// <summary>Builds the supports now from the chain's current shape.</summary>
    // Called seldom but with long loops: compiled fully at once rather than run slowly until the runtime catches up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureParts();
        _stamp = Stamp();
        _members.Clear();
        // Kept from build to build, so a long ride's lists are not made again (and collected) each time.
        var clear = _clear;
        clear.Clear();
        var stations = _stations;
        stations.Clear();
        float next = spacing * 0.5f, start = 0f;
        foreach (var s in Chain())
        {
            float len = s.length;
            int samples = Math.Max(1, (int)MathF.Ceiling(len / RiderSpace.Step));
            for (int i = 0; i <= samples; i++) clear.Add(s.WorldPoseAt((float)i / samples));
            for (; next < start + len; next += spacing)
                stations.Add((s.WorldPoseAt((next - start) / len), s.spineDrop + s.spineRadius * 0.5f));
            start += len;
        }

        var parts = _kit;
        parts.Clear();
        _toLocal = transform.worldToLocalMatrix;
        columnCount = 0;
        foreach (var (pose, drop) in stations) Support(pose, drop, clear, parts);
        parts.WriteTo(_mesh!);
        _buildTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        _builtAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    // One support for the track at this pose, or none where it is low or nothing fits.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Support(TrackPose pose, float drop, RiderSpace clear, LowPolyKit parts)
    {
        // The track's outer side: below it upright, above it upside down, outside a loop on its flanks.
        var attach = pose.position - pose.up * drop;
        if (pose.position.y - groundHeight < minHeight || attach.y - groundHeight < minHeight) return;
        var foot = new Vector3(attach.x, groundHeight, attach.z);
        float r = Radius(attach.y - groundHeight);
        if (clear.Free(attach, foot, r))
        {
            Column(attach, foot, r, Side(pose), clear, parts);
            // A saddle across the spine, as wide as the track.
            var across = Side(pose) * (0.35f + r);
            Add(MemberKind.Arm, attach - across, attach + across, r * 0.7f, parts);
            return;
        }
        // Beside the track: an arm out to a column clear of the riders, on whichever side has room.
        var side = Side(pose);
        foreach (float d in (ReadOnlySpan<float>)[1.7f, 2.6f, 3.6f])
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var top = attach + side * (sign * d);
                var bottom = new Vector3(top.x, groundHeight, top.z);
                if (!clear.Free(attach, top, r * 0.8f) || !clear.Free(top, bottom, r)) continue;
                Add(MemberKind.Arm, attach, top, r * 0.8f, parts);
                Column(top, bottom, r, side, clear, parts);
                return;
            }
    }

    private float Radius(float height) => columnRadius * Mathx.Clamp(0.9f + height / 25f, 0.9f, 1.8f);

    // Across the track, level: where arms reach out and braces spread.
    private static Vector3 Side(TrackPose pose)
    {
        var side = new Vector3(pose.right.x, 0f, pose.right.z);
        if (side.sqrMagnitude < 0.04f) side = new Vector3(pose.up.x, 0f, pose.up.z);
        if (side.sqrMagnitude < 1e-6f) side = Vector3.right;
        return side.normalized;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Column(Vector3 top, Vector3 foot, float r, Vector3 side, RiderSpace clear, LowPolyKit parts)
    {
        columnCount++;
        Add(MemberKind.Column, foot, top, r, parts);
        Footer(foot, new Vector3(r * 4f, 0.3f, r * 4f), parts);
        float height = top.y - foot.y;
        if (height < braceHeight) return;
        // Two legs spread across the track from partway up, each on its own small footer.
        var knee = foot + new Vector3(0f, height * 0.45f, 0f);
        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Its lower end stands on the footer's top, so none of it dips into the ground.
            var toe = foot + side * (sign * height * 0.28f);
            var toeTop = toe + new Vector3(0f, 0.25f, 0f);
            if (!clear.Free(knee, toe, r * 0.7f)) continue;
            Add(MemberKind.Brace, toeTop, knee, r * 0.7f, parts);
            Footer(toe, new Vector3(r * 3f, 0.25f, r * 3f), parts);
        }
    }

    private void Add(MemberKind kind, Vector3 from, Vector3 to, float radius, LowPolyKit parts)
    {
        _members.Add(new Member(kind, from, to, radius));
        parts.Bar(_toLocal.MultiplyPoint3x4(from), _toLocal.MultiplyPoint3x4(to), radius, Steel, Sides, caps: false);
    }

    // A level concrete block standing on the ground at this world point.
    private void Footer(Vector3 bottom, Vector3 size, LowPolyKit parts) =>
        parts.Box(_toLocal.MultiplyPoint3x4(bottom + new Vector3(0f, size.y * 0.5f, 0f)), size, Concrete);

    protected internal override void OnDestroy()
    {
        if (_mesh is not null) Destroy(_mesh);
    }

    /// <summary>
    /// The space the riders sweep, as boxes in the track's axes every <see cref="Step"/> metres, filed by
    /// ground cell, so a strut is tested only against the track near it.
    /// </summary>
    private sealed class RiderSpace
    {
        public const float Step = 1f;
        private const float Cell = 3f;
        // A box's half length along the track: a little over half a step, so neighbours overlap.
        private const float HalfLength = Step * 0.55f;
        // The box's middle above the rails, and the radius of a ball round it that holds the whole box.
        private const float MidHeight = (ClearAbove - ClearBelow) / 2f;
        private static readonly float _ball = MathF.Sqrt(ClearHalfWidth * ClearHalfWidth + (ClearAbove + ClearBelow) * (ClearAbove + ClearBelow) / 4f + HalfLength * HalfLength);

        private readonly List<(Vector3 position, Quaternion inverse)> _poses = [];
        // Each box's middle, side by side, for the quick ball test that rules most of them out.
        private readonly List<float> _mx = [], _my = [], _mz = [];
        private readonly Dictionary<(int, int), List<int>> _cells = [];

        public void Clear()
        {
            _poses.Clear(); _mx.Clear(); _my.Clear(); _mz.Clear();
            foreach (var list in _cells.Values) list.Clear();
        }

        public void Add(TrackPose pose)
        {
            int i = _poses.Count;
            _poses.Add((pose.position, Quaternion.Inverse(pose.rotation)));
            var middle = pose.position + pose.up * MidHeight;
            _mx.Add(middle.x); _my.Add(middle.y); _mz.Add(middle.z);
            var key = Key(pose.position);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
            list.Add(i);
        }

        private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.x / Cell), (int)MathF.Floor(p.z / Cell));

        /// <summary>True when a strut of this radius from <paramref name="a"/> to <paramref name="b"/> keeps out of the riders' space.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Free(Vector3 a, Vector3 b, float radius)
        {
            // A box reaches at most this far from its pose across the ground.
            float reach = ClearAbove + ClearHalfWidth + radius;
            var (x0, z0) = Key(new Vector3(MathF.Min(a.x, b.x) - reach, 0f, MathF.Min(a.z, b.z) - reach));
            var (x1, z1) = Key(new Vector3(MathF.Max(a.x, b.x) + reach, 0f, MathF.Max(a.z, b.z) + reach));
            float ball = (_ball + radius) * (_ball + radius);
            float dx = b.x - a.x, dy = b.y - a.y, dz = b.z - a.z;
            float length = dx * dx + dy * dy + dz * dz, inverseLength = length > 0f ? 1f / length : 0f;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        // Most boxes lie well away from the strut: a ball round each rules them out cheaply.
                        float px = _mx[i] - a.x, py = _my[i] - a.y, pz = _mz[i] - a.z;
                        float t = (px * dx + py * dy + pz * dz) * inverseLength;
                        t = t < 0f ? 0f : t > 1f ? 1f : t;
                        float ex = px - dx * t, ey = py - dy * t, ez = pz - dz * t;
                        if (ex * ex + ey * ey + ez * ez > ball) continue;
                        var (position, inverse) = _poses[i];
                        if (Crosses(position, inverse, a, b, radius)) return false;
                    }
                }
            return true;
        }

        // Clips the segment against the pose's box, widened by the strut's radius.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool Crosses(Vector3 position, Quaternion inverse, Vector3 a, Vector3 b, float radius)
        {
            var p = inverse * (a - position);
            var d = inverse * (b - position) - p;
            float t0 = 0f, t1 = 1f;
            return Slab(p.x, d.x, -ClearHalfWidth - radius, ClearHalfWidth + radius, ref t0, ref t1)
                && Slab(p.y, d.y, -ClearBelow - radius, ClearAbove + radius, ref t0, ref t1)
                && Slab(p.z, d.z, -HalfLength - radius, HalfLength + radius, ref t0, ref t1);
        }

        private static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-7f) return p >= lo && p <= hi;
            float ta = (lo - p) / d, tb = (hi - p) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            return t0 <= t1;
        }
    }
}
