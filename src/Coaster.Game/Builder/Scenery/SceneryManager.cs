/*
 * Lays out props around the track and holds the scene's light, ambient and clip overrides.
 * SceneryActivated caches the track, clears the old props, then lets dynamic scenery, standard
 * props and ride props claim space in a fixed order. Placements ask CheckSpaceAvailable, which
 * tests boxes against the track and what is already committed, and the colliders they return are
 * committed for later tests. Separately, the lighting setters mark the manager dirty until Revert
 * restores the stock look.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>
/// Places the scenery's and the ride's props each time the chosen scenery is shown: the same ride on the same
/// track gets the same layout (the global generator is seeded with 1000 for the placement and restored after).
/// </summary>
public sealed class SceneryManager : Behaviour
{
    public const int PlacementSeed = 1000;
    /// <summary>
    /// New props are made here, far out, and wait for their OnPlacement to give them a spot.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(20000f, 20000f, 20000f);
    /// <summary>
    /// Revert sets this fixed distance, not the one the camera had before.
    /// </summary>
    public const float RevertClipDistance = 1000f;

    public GameObject? rootPropInstances;
    /// <summary>
    /// Committed first on each activation, so no later placement that checks space can take theirs.
    /// </summary>
    public Collider[] coreColliders = Array.Empty<Collider>();
    /// <summary>Draw the placed props as one mesh per material.</summary>
    public bool mergePropMeshes = true;

    private Light? _stockLight;
    // The stock builder's own ambient, what a revert puts back (black would leave its shadows pitch dark).
    private Color _stockAmbient = new(0f, 0f, 0f, 1f);
    private bool _dirty;
    private IScenery? _activated;
    private DynamicScenery[] _dynamics = Array.Empty<DynamicScenery>();
    private BuilderManager? _bm;
#pragma warning disable IDE1006 // named as the builder's design names them
    public readonly List<Collider> commitedColliders = new();
    public readonly List<Collider> trackColliders = new();
    /// <summary>
    /// Runs parallel to trackOrientation: the same index in both describes one point, so add to
    /// them together.
    /// </summary>
    public readonly List<Vector3> trackIntersection = new();
    public readonly List<Vector3> trackOrientation = new();
    public readonly List<SceneryProp> standardProps = new();
#pragma warning restore IDE1006
    // One slot per ride prop; a prop that could not be made keeps its slot empty, so later indices stay its own.
    private readonly List<SceneryProp?> _props = new();
    /// <summary>
    /// Box i belongs to collider i of trackColliders, as _committedBounds does for
    /// commitedColliders; SyncBounds keeps them in step.
    /// </summary>
    private readonly List<Box> _trackBounds = new();
    private readonly List<Box> _committedBounds = new();

    protected override void Awake()
    {
        _stockLight = FindObjectOfType<Light>();
        // Read before a scenery changes the ambient; taken later, Revert would bring back a
        // scenery's colour.
        _stockAmbient = RenderSettings.ambientLight;
    }

    public IReadOnlyList<SceneryProp?> RideProps => _props;

    // The scene may make the builder after this component.
    private BuilderManager? Bm => _bm != null ? _bm : _bm = FindObjectOfType<BuilderManager>();

    public void SceneryActivated(IScenery activated, List<WUXO_CONTENT_PROP> propsConfig)
    {
        // The colliders and their boxes must be cleared together. SyncBounds notices only a list
        // that got shorter: 5 colliders replaced by 7 before the next test would leave 5 stale
        // boxes in use.
        commitedColliders.Clear();
        _committedBounds.Clear();
        CacheTrack();
        ClearProps();
        Commit(coreColliders);
        // Set before placing, because GetGroundLevel adds this scenery's relative level for
        // grounded props.
        _activated = activated;
        // Taken before the new props are created, so it holds scenery that was already in the
        // scene and active.
        _dynamics = FindObjectsOfType<DynamicScenery>().Where(d => d.isActiveAndEnabled).ToArray();
        var saved = GameRandom.state;
        GameRandom.InitState(PlacementSeed);
        try
        {
            // Order is priority: whatever commits earlier keeps its space, and later items must
            // fit around it.
            foreach (var d in _dynamics)
                if (d.placeBeforeProps) Commit(d.OnPlacement(this));
            if (activated.GetStandardPropIDs() is { } ids)
                foreach (var id in ids)
                    if (Create(activated.GetAssetBundleUrl(), id) is { } prop) standardProps.Add(prop);
            foreach (var prop in standardProps) Commit(prop.OnPlacement(this));
            // Adds null for a prop that fails, so slot i matches propsConfig[i] for
            // FindPropInstance.
            foreach (var config in propsConfig) _props.Add(Create(RideContent.PropBundle(config, WUXO.contentDB), config.propId));
            foreach (var prop in _props)
                if (prop != null) Commit(prop.OnPlacement(this));
            foreach (var d in _dynamics)
                if (!d.placeBeforeProps) Commit(d.OnPlacement(this));
        }
        finally
        {
            // In a finally, so a placement that throws cannot leave the global generator on the
            // fixed seed.
            GameRandom.state = saved;
        }
        // Must follow placement: the merger bakes world positions and switches off the props' own
        // renderers, so a prop moved afterwards would leave its drawn mesh behind.
        if (mergePropMeshes && rootPropInstances != null)
            PropMeshMerger.Merge(standardProps.Concat(_props.Where(p => p != null).Select(p => p!)), rootPropInstances.transform);
    }

    public void SceneryDeactived(IScenery deactivated)
    {
        _activated = null;
        ClearProps();
    }

    private SceneryProp? Create(string bundle, string id)
    {
        var instance = SceneryAssetLoader.InstantiateScenery(bundle, id, SpawnPoint);
        if (instance == null) return null;
        if (instance.GetComponent<SceneryProp>() is { } prop)
        {
            if (rootPropInstances != null) instance.transform.SetParent(rootPropInstances.transform, true);
            return prop;
        }
        Debug.LogError("SceneryProp doesn't have SceneryProp component (" + instance.name + ")");
        // Hidden first, so it is out of view whenever the destroy takes effect.
        instance.SetActive(false);
        Destroy(instance);
        return null;
    }

    private void ClearProps()
    {
        standardProps.Clear();
        _props.Clear();
        if (rootPropInstances == null) return;
        // The merged meshes are children of this root too, so this removes them along with the
        // props.
        foreach (var child in rootPropInstances.transform) Destroy(child.gameObject);
    }

    private void Commit(IEnumerable<Collider>? colliders)
    {
        // Null is a placement's answer for no free position, and commits nothing.
        if (colliders is not null) commitedColliders.AddRange(colliders);
    }

    private void CacheTrack()
    {
        trackColliders.Clear();
        _trackBounds.Clear();
        trackIntersection.Clear();
        trackOrientation.Clear();
        var start = Bm?.baseTrack;
        if (start == null) return;
        // Visits the whole chain; a closed circuit ends when the next segment is the start again,
        // an open one at null.
        for (var s = start; s != null; s = s.nextSegment)
        {
            trackColliders.Add(s.trackCollider);
            if (s.nextSegment == start) break;
        }
        var end = Bm!.endTrack;
        for (var s = start; s != null; s = s.nextSegment)
        {
            var pose = s.endPose;
            trackIntersection.Add(pose.position);
            trackOrientation.Add(pose.rotation.eulerAngles);
            foreach (var child in s.transform)
                if (child.gameObject.name.ToLowerInvariant().Contains("marker", StringComparison.Ordinal))
                {
                    trackIntersection.Add(child.position);
                    trackOrientation.Add(child.rotation.eulerAngles);
                }
            // Also stops before endTrack: for A, B, C with C as the end, three colliders are
            // cached but only the poses and markers of A and B.
            if (s.nextSegment == start || s.nextSegment == end) break;
        }
    }

    public SceneryProp? FindPropInstance(int slot) =>
        _activated is null || slot < 0 || slot >= _props.Count ? null : _props[slot];

    /// <summary>
    /// With the builder's ground at 2 and a relative level of 0.5, props stand at 2.5.
    /// </summary>
    public float GetGroundLevel() => (Bm != null ? Bm.GetGroundLevel() : 0f) + (_activated?.GetRelativeGroundLevel() ?? 0f);

    public List<Collider> GetSceneryColliders() => commitedColliders;
    public List<Collider> GetTrackColliders() => trackColliders;
    public List<Vector3> GetTrackIntersections() => trackIntersection;
    public List<Vector3> GetTrackOrientations() => trackOrientation;

    /// <summary>Boxes only, no physics query; boxes that merely touch count as taken.</summary>
    public bool CheckSpaceAvailable(Bounds bounds, bool ignoreTracks)
    {
        SyncBounds(trackColliders, _trackBounds);
        SyncBounds(commitedColliders, _committedBounds);
        var box = new Box(bounds);
        // ignoreTracks skips only the track test; committed colliders still block.
        return (ignoreTracks || !box.HitsAny(_trackBounds)) && !box.HitsAny(_committedBounds);
    }

    /// <summary>A box by its corners, so the many tests of one placement compare six numbers each.</summary>
    private readonly struct Box(Bounds b)
    {
        /// <summary>
        /// Extents are half sizes: centre 5 with extent 2 spans 3 to 7.
        /// </summary>
        private readonly float _x0 = b.center.x - b.extents.x, _y0 = b.center.y - b.extents.y, _z0 = b.center.z - b.extents.z;
        private readonly float _x1 = b.center.x + b.extents.x, _y1 = b.center.y + b.extents.y, _z1 = b.center.z + b.extents.z;

        public bool HitsAny(List<Box> boxes)
        {
            // Boxes overlap only if their ranges meet on all three axes. The span reads the list's
            // storage without copying each box, so the list must not change during the loop.
            foreach (ref readonly var o in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes))
                if (_x0 <= o._x1 && _x1 >= o._x0 && _y0 <= o._y1 && _y1 >= o._y0 && _z0 <= o._z1 && _z1 >= o._z0) return true;
            return false;
        }
    }

    // What is committed stays where it is until the next activation, so its boxes are worked out once;
    // a list that was emptied or changed under us starts over.
    private static void SyncBounds(List<Collider> colliders, List<Box> boxes)
    {
        if (boxes.Count > colliders.Count) boxes.Clear();
        // A missing collider still gets a box, an empty one at the far limit, so the indices stay
        // aligned and ordinary bounds do not hit it.
        for (int i = boxes.Count; i < colliders.Count; i++)
            boxes.Add(new Box(colliders[i] != null ? colliders[i].bounds : new Bounds(Vector3.one * float.MaxValue, Vector3.zero)));
    }

    public bool CheckSpaceAvailable(Collider collider, bool ignoreTracks) => CheckSpaceAvailable(collider.bounds, ignoreTracks);

    public bool CheckSpaceAvailable(Collider[] colliders, bool ignoreTracks)
    {
        foreach (var c in colliders)
            if (!CheckSpaceAvailable(c, ignoreTracks)) return false;
        return true;
    }

    public bool CheckSpaceAvailable(SceneryProp prop)
    {
        // Run before the prop is committed; afterwards it would collide with its own boxes.
        foreach (var c in prop.GetColliders())
            if (c != null && !CheckSpaceAvailable(c, prop.ignoreTrackCollision)) return false;
        return true;
    }

    public bool IsDirty() => _dirty;

    public Color StockAmbient => _stockAmbient;

    public void Revert()
    {
        if (!_dirty) return;
        EnableStockLight(true);
        SetAmbientLight(_stockAmbient);
        SetCamClipDistance(RevertClipDistance);
        // Must come last, since the three setters called above each set the flag again.
        _dirty = false;
    }

    public void EnableStockLight(bool enable)
    {
        _dirty = true;
        if (_stockLight != null) _stockLight.gameObject.SetActive(enable);
    }

    public void SetAmbientLight(Color c)
    {
        _dirty = true;
        RenderSettings.ambientLight = c;
    }

    public void SetCamClipDistance(float dist)
    {
        _dirty = true;
        if (Camera.main is { } cam) cam.farClipPlane = dist;
    }

    public void DumpTrackColliders()
    {
        foreach (var c in trackColliders)
            if (c != null) Debug.Log(c.gameObject.name + " - Center: " + c.bounds.center + ", Extents: " + c.bounds.extents);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.BuilderDumpColliders)) DumpTrackColliders();
    }
}
