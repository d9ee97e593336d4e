using System.Runtime.CompilerServices;

namespace Coaster.Engine;

/// <summary>
/// Supports from a chain of track segments down to the ground wherever the track runs high enough above it: a
/// column on a footer, braced when tall, about every <see cref="spacing"/> metres of each segment. Where a column
/// straight down would cross the riders' space (the top of a loop, track over track) it stands beside the track
/// instead and an arm reaches across from the track's outer side. Vertex-coloured meshes on child objects, one per
/// run of <see cref="segmentsPerMesh"/> segments (one draw call each).
/// When segments change, only their own supports and those whose clearance tests reach their riders' space (track
/// over or under them) are made again, and only the meshes holding those are written again; the result is the
/// same as a full <see cref="Rebuild"/>.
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
    /// <summary>
    /// Segments whose supports share one mesh (one draw call): a change writes its own mesh again, not the whole
    /// ride's. Read as segments join a mesh.
    /// </summary>
    public int segmentsPerMesh = 48;

    /// <summary>The riders' space in the track's own axes: half its width, and from how far below to how far above the rails.</summary>
    public const float ClearHalfWidth = 0.85f, ClearBelow = 0.1f, ClearAbove = 1.9f;

    public static readonly Color Steel = new(0.6f, 0.62f, 0.66f);
    public static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);

    [NonSerialized] private Material? _material;
    [NonSerialized] private int _stamp = int.MinValue, _seen = int.MinValue;
    [NonSerialized] private long _builtAt;
    [NonSerialized] private TimeSpan _buildTime;
    [NonSerialized] private readonly Dictionary<TrackSegment, Piece> _pieces = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly List<Piece> _order = [];
    [NonSerialized] private readonly List<TrackSegment> _chain = [];
    [NonSerialized] private readonly HashSet<TrackSegment> _inChain = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly List<Chunk> _chunks = [];
    [NonSerialized] private readonly RiderSpace _clear = new();
    [NonSerialized] private readonly ChangedSpace _changed = new();
    [NonSerialized] private readonly List<LowPolyKit> _kits = [];
    [NonSerialized] private readonly List<Member> _members = [];
    [NonSerialized] private bool _membersStale = true, _all;
    [NonSerialized] private Settings _settings;
    [NonSerialized] private Matrix4x4 _toLocal;

    /// <summary>The merged meshes, one per run of segments.</summary>
    public IReadOnlyList<Mesh> meshes
    {
        get
        {
            var list = new List<Mesh>(_chunks.Count);
            foreach (var c in _chunks) list.Add(c.mesh);
            return list;
        }
    }

    /// <summary>Columns in the current supports (each stands on a footer).</summary>
    public int columnCount { get; private set; }

    /// <summary>Segments whose supports the last build made again.</summary>
    public int segmentsRebuilt { get; private set; }

    /// <summary>Meshes the last build wrote again.</summary>
    public int meshesWritten { get; private set; }

    /// <summary>Every strut of the current supports in world space, along the chain: columns, arms and braces.</summary>
    public IReadOnlyList<Member> members
    {
        get
        {
            if (_membersStale)
            {
                _members.Clear();
                foreach (var p in _order) _members.AddRange(p.members);
                _membersStale = false;
            }
            return _members;
        }
    }

    public enum MemberKind { Column, Arm, Brace }

    public readonly record struct Member(MemberKind kind, Vector3 from, Vector3 to, float radius);

    protected internal override void Awake() => EnsureParts();

    private void EnsureParts()
    {
        // The steel and the footers' concrete are vertex colours.
        _material ??= new Material { name = "support-steel", color = Color.white };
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
        Refresh(stamp);
    }

    // The chain's segments in order, in lists kept from call to call (it is walked every frame).
    private List<TrackSegment> Chain()
    {
        var chain = _chain;
        var seen = _inChain;
        chain.Clear();
        seen.Clear();
        var s = firstSegment;
        // A chain that links back into its own middle is followed round once, not until the guard runs out.
        for (int guard = 0; guard < 10_000 && s is not null && s && seen.Add(s); guard++)
        {
            chain.Add(s);
            s = s.nextSegment;
        }
        return chain;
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
        h.Add(minHeight);
        h.Add(braceHeight);
        return h.ToHashCode();
    }

    /// <summary>Builds all the supports again from the chain's current shape.</summary>
    public void Rebuild()
    {
        _all = true;
        Refresh(Stamp());
    }

    /// <summary>Brings the supports up to the chain's current shape, making again only what its changes reach.</summary>
    public void Refresh() => Refresh(Stamp());

    // Called seldom but with long loops: compiled fully at once rather than run slowly until the runtime catches up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh(int stamp)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureParts();
        _stamp = stamp;
        _toLocal = transform.worldToLocalMatrix;
        var settings = new Settings(spacing, columnRadius, groundHeight, minHeight, braceHeight, _toLocal);
        // Where the supports stand along a segment depends on the spacing too.
        bool all = _all || settings.spacing != _settings.spacing, everything = all || settings != _settings;
        _settings = settings;
        _all = false;

        // The riders' space that changed: where segments were, and where the changed and new ones are now.
        var changed = _changed;
        changed.Clear();
        var clear = _clear;
        if (all)
        {
            clear.Clear();
            foreach (var piece in _order) piece.filed = false;
        }
        var order = new List<Piece>(_order.Count + 8);
        var dirty = new List<Piece>();
        foreach (var s in Chain())
        {
            var shape = new Shape(s);
            if (!_pieces.TryGetValue(s, out var piece)) _pieces[s] = piece = new Piece(s);
            else if (piece.shape == shape && !all) { order.Add(piece); continue; }
            else if (!everything) changed.Add(piece);
            clear.Remove(piece);
            piece.Sample(shape, spacing);
            clear.Add(piece);
            if (!everything) changed.Add(piece);
            piece.dirty = true;
            order.Add(piece);
        }
        foreach (var piece in order) piece.inChain = true;
        foreach (var piece in _order)
        {
            if (piece.inChain) continue;
            if (!everything) changed.Add(piece);
            clear.Remove(piece);
            _pieces.Remove(piece.segment);
            if (piece.chunk is { } c) { c.pieces.Remove(piece); c.dirty = true; piece.chunk = null; }
        }
        foreach (var piece in order) piece.inChain = false;
        _order.Clear();
        _order.AddRange(order);

        foreach (var piece in order)
        {
            if (everything || (!piece.dirty && changed.Reaches(piece))) piece.dirty = true;
            if (piece.dirty) dirty.Add(piece);
        }

        foreach (var piece in dirty)
        {
            clear.record = piece.queries;
            piece.queries.Clear();
            piece.members.Clear();
            piece.columns = 0;
            var parts = piece.geometry;
            parts.Clear();
            foreach (var (pose, drop) in piece.stations) Support(piece, pose, drop, clear, parts);
            piece.Bound();
            piece.dirty = false;
            if (piece.chunk is { } c) c.dirty = true;
        }
        clear.record = null;
        segmentsRebuilt = dirty.Count;

        Assign(order);
        meshesWritten = 0;
        var kits = _kits;
        foreach (var c in _chunks)
        {
            if (!c.dirty) continue;
            c.pieces.Sort(static (a, b) => a.index.CompareTo(b.index));
            kits.Clear();
            foreach (var piece in c.pieces) kits.Add(piece.geometry);
            LowPolyKit.WriteTo(c.mesh, kits);
            c.dirty = false;
            meshesWritten++;
        }
        columnCount = 0;
        foreach (var piece in order) columnCount += piece.columns;
        _membersStale = true;
        _buildTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        _builtAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    // New segments join the mesh of a neighbour along the chain that has room, else a mesh of their own; meshes
    // left empty go.
    private void Assign(List<Piece> order)
    {
        for (int i = 0; i < order.Count; i++) order[i].index = i;
        int room = Math.Max(1, segmentsPerMesh);
        for (int i = 0; i < order.Count; i++)
        {
            var piece = order[i];
            if (piece.chunk is not null) continue;
            Chunk? home = null;
            if (i > 0 && order[i - 1].chunk is { } before && before.pieces.Count < room) home = before;
            else if (i + 1 < order.Count && order[i + 1].chunk is { } after && after.pieces.Count < room) home = after;
            home ??= EmptyChunk();
            home.pieces.Add(piece);
            home.dirty = true;
            piece.chunk = home;
        }
        for (int i = _chunks.Count - 1; i >= 0; i--)
        {
            var c = _chunks[i];
            if (c.pieces.Count > 0) continue;
            _chunks.RemoveAt(i);
            Destroy(c.mesh);
            Destroy(c.gameObject);
        }
    }

    private Chunk EmptyChunk()
    {
        foreach (var empty in _chunks) if (empty.pieces.Count == 0) return empty;
        var go = new GameObject("supports-" + _chunks.Count) { layer = gameObject.layer };
        go.transform.SetParent(transform, false);
        var mesh = new Mesh { name = "track-supports" };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = _material;
        var c = new Chunk(go, mesh);
        _chunks.Add(c);
        return c;
    }

    // One support for the track at this pose, or none where it is low or nothing fits.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Support(Piece piece, TrackPose pose, float drop, RiderSpace clear, LowPolyKit parts)
    {
        // The track's outer side: below it upright, above it upside down, outside a loop on its flanks.
        var attach = pose.position - pose.up * drop;
        if (pose.position.y - groundHeight < minHeight || attach.y - groundHeight < minHeight) return;
        var foot = new Vector3(attach.x, groundHeight, attach.z);
        float r = Radius(attach.y - groundHeight);
        if (clear.Free(attach, foot, r))
        {
            Column(piece, attach, foot, r, Side(pose), clear, parts);
            // A saddle across the spine, as wide as the track.
            var across = Side(pose) * (0.35f + r);
            Add(piece, MemberKind.Arm, attach - across, attach + across, r * 0.7f, parts);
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
                Add(piece, MemberKind.Arm, attach, top, r * 0.8f, parts);
                Column(piece, top, bottom, r, side, clear, parts);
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
    private void Column(Piece piece, Vector3 top, Vector3 foot, float r, Vector3 side, RiderSpace clear, LowPolyKit parts)
    {
        piece.columns++;
        Add(piece, MemberKind.Column, foot, top, r, parts);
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
            Add(piece, MemberKind.Brace, toeTop, knee, r * 0.7f, parts);
            Footer(toe, new Vector3(r * 3f, 0.25f, r * 3f), parts);
        }
    }

    private void Add(Piece piece, MemberKind kind, Vector3 from, Vector3 to, float radius, LowPolyKit parts)
    {
        piece.members.Add(new Member(kind, from, to, radius));
        parts.Bar(_toLocal.MultiplyPoint3x4(from), _toLocal.MultiplyPoint3x4(to), radius, Steel, Sides, caps: false);
    }

    // A level concrete block standing on the ground at this world point.
    private void Footer(Vector3 bottom, Vector3 size, LowPolyKit parts) =>
        parts.Box(_toLocal.MultiplyPoint3x4(bottom + new Vector3(0f, size.y * 0.5f, 0f)), size, Concrete);

    protected internal override void OnDestroy()
    {
        foreach (var c in _chunks) Destroy(c.mesh);
    }

    // What the supports are made with besides the track: any change makes them all again.
    private readonly record struct Settings(float spacing, float radius, float ground, float minHeight, float braceHeight, Matrix4x4 toLocal);

    // A segment's shape as the supports see it, compared exactly.
    private readonly record struct Shape(int version, float px, float py, float pz, float qx, float qy, float qz, float qw, float drop)
    {
        public Shape(TrackSegment s) : this(s.shapeVersion, s.transform.position.x, s.transform.position.y, s.transform.position.z,
            s.transform.rotation.x, s.transform.rotation.y, s.transform.rotation.z, s.transform.rotation.w, s.spineDrop + s.spineRadius * 0.5f) { }
    }

    /// <summary>One segment's share: the riders' space it sweeps, where its supports stand, what they are and what their tests looked at.</summary>
    private sealed class Piece(TrackSegment segment)
    {
        public readonly TrackSegment segment = segment;
        public Shape shape;
        public int index;
        public bool dirty, inChain;
        public Chunk? chunk;
        // The riders' boxes: pose, inverse turn, middle.
        public Vector3[] positions = [], middles = [];
        public Quaternion[] inverses = [];
        // Where the riders' space holds them, while it does.
        public int[] slots = [];
        public (int, int)[] keys = [];
        public bool filed;
        public readonly List<(TrackPose pose, float drop)> stations = [];
        public readonly List<Member> members = [];
        public int columns;
        public readonly LowPolyKit geometry = new();
        // Every region a clearance test of its supports looked into (a box of the riders' space whose middle lies
        // outside all of them cannot change what they found), and all of them together.
        public readonly List<(Vector3 min, Vector3 max)> queries = [];
        public Vector3 min, max;

        public void Sample(Shape now, float spacing)
        {
            shape = now;
            var s = segment;
            float len = s.length;
            int samples = Math.Max(1, (int)MathF.Ceiling(len / RiderSpace.Step));
            if (positions.Length != samples + 1)
            {
                positions = new Vector3[samples + 1];
                middles = new Vector3[samples + 1];
                inverses = new Quaternion[samples + 1];
            }
            for (int i = 0; i <= samples; i++)
            {
                var pose = s.WorldPoseAt((float)i / samples);
                positions[i] = pose.position;
                inverses[i] = Quaternion.Inverse(pose.rotation);
                middles[i] = pose.position + pose.up * RiderSpace.MidHeight;
            }
            // Evenly along the segment by its own length alone, so a segment's supports stay put when another one
            // changes length; every segment gets at least one.
            stations.Clear();
            int count = Math.Max(1, (int)MathF.Round(len / spacing));
            for (int k = 0; k < count; k++) stations.Add((s.WorldPoseAt((k + 0.5f) / count), now.drop));
        }

        public void Bound()
        {
            min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            foreach (var (a, b) in queries) { min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
        }
    }

    private sealed class Chunk(GameObject gameObject, Mesh mesh)
    {
        public readonly GameObject gameObject = gameObject;
        public readonly Mesh mesh = mesh;
        public readonly List<Piece> pieces = [];
        public bool dirty;
    }

    /// <summary>The middles of the riders' boxes that were added or taken away, filed by ground cell.</summary>
    private sealed class ChangedSpace
    {
        private readonly Dictionary<(int, int), List<Vector3>> _cells = [];
        private Vector3 _min, _max;
        private bool _any;

        public void Clear()
        {
            foreach (var list in _cells.Values) list.Clear();
            _any = false;
        }

        public void Add(Piece piece)
        {
            foreach (var m in piece.middles)
            {
                var key = RiderSpace.Key(m);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
                list.Add(m);
                if (!_any) { _min = _max = m; _any = true; }
                else { _min = Vector3.Min(_min, m); _max = Vector3.Max(_max, m); }
            }
        }

        /// <summary>Whether any changed box could have answered one of this piece's clearance tests otherwise.</summary>
        public bool Reaches(Piece piece)
        {
            if (!_any || piece.queries.Count == 0 || !Overlap(piece.min, piece.max, _min, _max)) return false;
            foreach (var (a, b) in piece.queries)
            {
                if (!Overlap(a, b, _min, _max)) continue;
                var (x0, z0) = RiderSpace.Key(a);
                var (x1, z1) = RiderSpace.Key(b);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) continue;
                        foreach (var m in list)
                            if (m.x >= a.x && m.x <= b.x && m.y >= a.y && m.y <= b.y && m.z >= a.z && m.z <= b.z) return true;
                    }
            }
            return false;
        }

        private static bool Overlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1) =>
            a0.x <= b1.x && a1.x >= b0.x && a0.y <= b1.y && a1.y >= b0.y && a0.z <= b1.z && a1.z >= b0.z;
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
        public const float MidHeight = (ClearAbove - ClearBelow) / 2f;
        private static readonly float _ball = MathF.Sqrt(ClearHalfWidth * ClearHalfWidth + (ClearAbove + ClearBelow) * (ClearAbove + ClearBelow) / 4f + HalfLength * HalfLength);

        private readonly List<(Vector3 position, Quaternion inverse)> _poses = [];
        // Each box's middle, side by side, for the quick ball test that rules most of them out.
        private readonly List<float> _mx = [], _my = [], _mz = [];
        private readonly Dictionary<(int, int), List<int>> _cells = [];
        // Places of boxes taken away, for the next ones added.
        private readonly Stack<int> _free = [];

        /// <summary>Where the regions the tests look into are written, when set.</summary>
        public List<(Vector3 min, Vector3 max)>? record;

        public void Clear()
        {
            _poses.Clear(); _mx.Clear(); _my.Clear(); _mz.Clear(); _free.Clear();
            foreach (var list in _cells.Values) list.Clear();
        }

        /// <summary>Files a piece's boxes as it samples them now.</summary>
        public void Add(Piece piece)
        {
            int n = piece.positions.Length;
            if (piece.slots.Length != n) { piece.slots = new int[n]; piece.keys = new (int, int)[n]; }
            for (int k = 0; k < n; k++)
            {
                var position = piece.positions[k];
                var middle = piece.middles[k];
                int i;
                if (_free.TryPop(out i))
                {
                    _poses[i] = (position, piece.inverses[k]);
                    _mx[i] = middle.x; _my[i] = middle.y; _mz[i] = middle.z;
                }
                else
                {
                    i = _poses.Count;
                    _poses.Add((position, piece.inverses[k]));
                    _mx.Add(middle.x); _my.Add(middle.y); _mz.Add(middle.z);
                }
                var key = Key(position);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
                list.Add(i);
                piece.slots[k] = i;
                piece.keys[k] = key;
            }
            piece.filed = true;
        }

        /// <summary>Takes a piece's boxes out, as they were filed.</summary>
        public void Remove(Piece piece)
        {
            if (!piece.filed) return;
            for (int k = 0; k < piece.slots.Length; k++)
            {
                _cells[piece.keys[k]].Remove(piece.slots[k]);
                _free.Push(piece.slots[k]);
            }
            piece.filed = false;
        }

        public static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.x / Cell), (int)MathF.Floor(p.z / Cell));

        /// <summary>True when a strut of this radius from <paramref name="a"/> to <paramref name="b"/> keeps out of the riders' space.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Free(Vector3 a, Vector3 b, float radius)
        {
            // Only a box whose middle lies within its ball's reach of the strut is looked at (with a margin for rounding).
            if (record is not null)
            {
                var e = Vector3.one * (_ball + radius + 0.01f);
                record.Add((Vector3.Min(a, b) - e, Vector3.Max(a, b) + e));
            }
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
