namespace Coaster.Engine;

/// <summary>
/// One piece of rail track. Its object's placement is the start pose; the local end pose, the
/// curve strengths and the curve type give its shape. It keeps its own track mesh and collider,
/// rebuilt at its next update when dirty or at once by <see cref="Regenerate"/>.
/// </summary>
public sealed class TrackSegment : Behaviour
{
    [NonSerialized] private TrackCurve? _curve;
    [NonSerialized] private bool _curveStale = true;
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Mesh? _collisionMesh;
    [NonSerialized] private Mesh? _farMesh;
    [NonSerialized] private Bounds _localBounds;
    [NonSerialized] private bool _far;
    [NonSerialized] private int _shapeVersion;
    [NonSerialized] private MeshFilter? _filter;
    [NonSerialized] private MeshRenderer? _renderer;
    [NonSerialized] private TrackCollider? _collider;

    private TrackSegment? _next;
    private TrackSegment? _previous;
    private TrackPose _localEndPose = new(new Vector3(0f, 0f, 10f), Quaternion.identity);
    private float _curveStartStrength = 0.39f;
    private float _curveEndStrength = 0.39f;
    private TrackCurveType _curveType = TrackCurveType.Bezier;
    private float _roll = float.NaN;
    private Material? _material;

    /// <summary>Pushes carts on this segment towards its target speed (a station, a lift, a launch).</summary>
    public TrackForce drive;
    /// <summary>Slows carts on this segment down to its target speed.</summary>
    public TrackForce brake;
    /// <summary>Distance between the rails' centres, metres.</summary>
    public float gauge = 1.1f;
    public float railRadius = 0.06f;
    public float spineRadius = 0.14f;
    /// <summary>How far the spine's centre lies below the rails' centres.</summary>
    public float spineDrop = 0.35f;
    /// <summary>Pixels across the far mesh's rails keep at any distance.</summary>
    public const float FarMinPixels = 3f;
    /// <summary>Beyond this many metres from the main camera the segment draws its far mesh.</summary>
    public float farDistance = 45f;
    /// <summary>Set when the shape changed; a dirty segment rebuilds at its next update.</summary>
    public bool dirty = true;

    public TrackSegment? nextSegment { get => _next; set => _next = value; }
    public TrackSegment? previousSegment { get => _previous; set => _previous = value; }

    /// <summary>The end pose relative to the start (a copy; writing it reshapes the segment).</summary>
    public TrackPose localEndPose
    {
        get => _localEndPose.Copy();
        set { _localEndPose = value.Copy(); Reshaped(); }
    }

    /// <summary>Bezier handle length at the start, as a share of the distance between the ends.</summary>
    public float curveStartStrength { get => _curveStartStrength; set { _curveStartStrength = value; Reshaped(); } }
    public float curveEndStrength { get => _curveEndStrength; set { _curveEndStrength = value; Reshaped(); } }
    public TrackCurveType curveType { get => _curveType; set { _curveType = value; Reshaped(); } }

    /// <summary>
    /// The roll the track turns through from start to end, in degrees and any size (-200, 360...);
    /// NaN, the default, turns the shortest way to the end rotation.
    /// </summary>
    public float roll { get => _roll; set { _roll = value; Reshaped(); } }

    /// <summary>The world start pose. Writing it moves the start and keeps the end where it is.</summary>
    public TrackPose startPose
    {
        get => new(transform);
        set
        {
            var end = endPose;
            value.ApplyTo(transform);
            _localEndPose = end.MakeRelative(value);
            Reshaped();
        }
    }

    /// <summary>The world end pose. Writing it moves the end and keeps the start.</summary>
    public TrackPose endPose
    {
        get => _localEndPose.MakeAbsolute(transform);
        set { _localEndPose = value.MakeRelative(transform); Reshaped(); }
    }

    /// <summary>The curve of the current shape, rebuilt when the shape changed.</summary>
    public TrackCurve curve
    {
        get
        {
            if (_curve is null || _curveStale)
            {
                _curve ??= new TrackCurve();
                _curve.Build(_localEndPose, _curveStartStrength, _curveEndStrength, _curveType, _roll);
                _curveStale = false;
            }
            return _curve;
        }
    }

    /// <summary>Length of the centre line in metres.</summary>
    public float length => curve.Length;

    public float NearestFraction(Vector3 localPoint) => curve.NearestFraction(localPoint);
    public TrackPose LocalPoseAt(float fraction) => curve.PoseAt(fraction);
    public TrackPose WorldPoseAt(float fraction) => curve.PoseAt(fraction).MakeAbsolute(transform);

    /// <summary>The mean point of the centre line, world space (debug display).</summary>
    public Vector3 centroid => transform.TransformPoint(curve.Centroid());

    /// <summary>Joins this segment after <paramref name="other"/>: moves this start onto its end and links both ways.</summary>
    public void SnapTo(TrackSegment other)
    {
        var end = other.endPose;
        // The whole segment moves with its start: its shape stays as it was.
        end.ApplyTo(transform);
        Reshaped();
        _previous = other;
        other._next = this;
    }

    /// <summary>The track's renderer; its one material is <see cref="material"/>.</summary>
    public MeshRenderer meshRenderer { get { EnsureParts(); return _renderer!; } }
    public TrackCollider trackCollider { get { EnsureParts(); return _collider!; } }
    public Mesh mesh { get { EnsureParts(); return _mesh!; } }
    /// <summary>The simpler mesh drawn far from the camera: fewer rings and sides, no ties.</summary>
    public Mesh farMesh { get { EnsureParts(); return _farMesh!; } }
    /// <summary>Counts the rebuilds: what is built along the track (supports) rebuilds when it changes.</summary>
    public int shapeVersion => _shapeVersion;

    public Material? material
    {
        get => _material;
        set { _material = value; if (_renderer is not null) _renderer.sharedMaterial = value; }
    }

    private void Reshaped()
    {
        _curveStale = true;
        dirty = true;
    }

    protected internal override void Awake()
    {
        EnsureParts();
        dirty = true;
    }

    private void EnsureParts()
    {
        if (_filter is null || _filter._destroyed) _filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (_renderer is null || _renderer._destroyed) _renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (_collider is null || _collider._destroyed) _collider = GetComponent<TrackCollider>() ?? gameObject.AddComponent<TrackCollider>();
        // Each segment owns its meshes; a clone makes new ones rather than share the original's.
        if (_mesh is null) { _mesh = new Mesh { name = "track" }; _filter.sharedMesh = _mesh; }
        _farMesh ??= new Mesh { name = "track-far" };
        if (_collisionMesh is null) { _collisionMesh = new Mesh { name = "track-collision" }; _collider.sharedMesh = _collisionMesh; }
        if (_material is not null) _renderer.sharedMaterial = _material;
        else if (_renderer.sharedMaterial is null) _renderer.sharedMaterial = DefaultMaterial;
    }

    [NonSerialized] private static Material? _default;

    private static Material DefaultMaterial => _default is not null && !_default._destroyed ? _default : _default = new Material { name = "track-default", color = new Color(0.85f, 0.2f, 0.15f) };

    [ResetOnNewProcess]
    private static void ResetDefault() => _default = null;

    /// <summary>Rebuilds mesh and collider now from the current shape.</summary>
    public void Regenerate()
    {
        EnsureParts();
        var c = curve;
        TrackMeshBuilder.Build(c, this, _mesh!);
        TrackMeshBuilder.BuildFar(c, this, _farMesh!);
        // Seen from the tower at its farthest the rails would shrink below a pixel and break up.
        _farMesh!.minPixelWidth = FarMinPixels;
        _farMesh.thinnestWidth = 2f * railRadius;
        TrackMeshBuilder.BuildCollision(c, this, _collisionMesh!);
        _localBounds = _collisionMesh!.bounds;
        _filter!.sharedMesh = _far ? _farMesh : _mesh;
        _collider!.sharedMesh = _collisionMesh;
        _shapeVersion++;
        dirty = false;
    }

    protected internal override void Update()
    {
        if (dirty) Regenerate();
    }

    protected internal override void LateUpdate()
    {
        // The level of detail by the main camera's distance, with a margin so it does not flicker at the edge.
        if (_filter is null || dirty || Camera.main is not { } cam) return;
        var local = transform.InverseTransformPoint(cam.transform.position);
        float d2 = _localBounds.SqrDistance(local);
        float edge = _far ? farDistance - 3f : farDistance + 3f;
        bool far = d2 > edge * edge;
        if (far == _far) return;
        _far = far;
        _filter.sharedMesh = far ? _farMesh : _mesh;
    }

    protected internal override void OnDestroy()
    {
        if (_mesh is not null) Destroy(_mesh);
        if (_collisionMesh is not null) Destroy(_collisionMesh);
        if (_farMesh is not null) Destroy(_farMesh);
    }
}
