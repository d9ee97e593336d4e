/*
 * Builds the builder scene in code, from sky and track to screens, in one run of Create. The parts
 * reach each other through one BuilderContext, which Create makes first, fills as the objects
 * appear and returns; a helper called early therefore gets a context whose later entries are still
 * empty. The order matters: the cart comes before the camera rig, and the scenery manager and
 * builder before the screens. Private helpers build the segments, the stock scenery and a slot for
 * each usable location in the scenery table, while LandParts shares its meshes and materials
 * between the building ground and the stock scenery.
 */
using Coaster.Engine;
using Coaster.Game.Widgets;
using Coaster.Engine.Demo;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder scene "wux": the station with its two segments, the cart, the building area and the loop-back
/// connector at the station's entrance, the ground, the templates, the stock scenery and the builder itself.
/// </summary>
[ExtraScene]
public sealed class BuilderScene : SceneBuilder
{
    public const string SceneName = SceneNames.Wux;
    /// <summary>The station's entrance: where the entry segment starts and the connector stands.</summary>
    public static readonly Vector3 StationEntrance = new(0f, 0f, -8f);
    /// <summary>
    /// The length of baseTrack alone; with the entry segment from z -8 to 0 the whole station runs
    /// from z -8 to 12.
    /// </summary>
    public const float StationLength = 12f;
    public static readonly Vector3 ConnectorSize = new(6f, 4f, 6f);
    public static readonly Vector3 BoundarySize = new(360f, 120f, 360f);
    /// <summary>The building area reaches this far below the station.</summary>
    public const float BoundaryBelow = 10f;
    public static readonly Vector3 EditorCameraPosition = new(17f, 8.5f, -17f);
    public static readonly Vector3 EditorCameraTarget = new(4f, 0f, 3f);
    public static readonly Color StockAmbient = new(0.45f, 0.5f, 0.6f);

    public override string Name => SceneName;

    public override void Build() => Create();

    /// <summary>Builds the scene and returns the parts it handed each other.</summary>
    public BuilderContext Create()
    {
        var context = new BuilderContext();
        var stage = SceneStage.Create()
            .Sky(BuilderLook.Zenith, BuilderLook.Horizon, BuilderLook.GroundTone)
            .Ambient(StockAmbient)
            .Sun(1.05f, LightShadows.Soft, new Vector3(48f, -35f, 0f));
        stage.sun!.color = new Color(1f, 0.96f, 0.88f);
        stage.sun.gameObject.name = "Stock Light";
        context.Sun = stage.sun;
        RenderSettings.ambientGroundColor = new Color(0.26f, 0.3f, 0.22f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = BuilderLook.Horizon;
        RenderSettings.fogDensity = 0.0022f;

        StandaloneEntry.Ensure();

        var camera = stage.camera;
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 1000f;
        // The builder rides in the stereo viewer where the device has one.
        var viewer = camera.gameObject.AddComponent<UniversalVRViewer>();
        viewer.startMode = StartMode.On;
        // The gaze picks the screens hung before the eyes while VR is on.
        viewer.defaultReticle = GazeReticle.Create(camera.transform);

        var track = new GameObject("Track");
        var trackMaterial = TrackMaterial();
        // The two segments meet at the origin: baseTrack leads out from z 0 to 12, where the first
        // piece joins, and endTrack comes in from z -8 to 0.
        var baseTrack = Segment(track.transform, "baseTrack", Vector3.zero, new Vector3(0f, 0f, StationLength), trackMaterial);
        baseTrack.drive = new TrackForce(3f, 2f);
        var endTrack = Segment(track.transform, "endTrack", StationEntrance, Vector3.zero, trackMaterial);
        // It brakes an arriving cart down to a crawl and drives it on, out through the station again.
        endTrack.brake = new TrackForce(2f, 4f);
        endTrack.drive = new TrackForce(2f, 2f);
        // The entry bends onto whatever piece closes the ride: eased at both ends, so it meets it without a jolt.
        endTrack.curveType = TrackCurveType.Smooth;
        endTrack.curveStartStrength = 0f;
        endTrack.curveEndStrength = 0f;
        // Links the station's inner joint only. endTrack.previousSegment stays unset, which
        // BuilderManager.IsRideLoopedToStart reads as a ride that is still open.
        endTrack.nextSegment = baseTrack;
        baseTrack.previousSegment = endTrack;
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.firstSegment = baseTrack;
        // The same height as the ground object's y below; if only one is moved, the supports no
        // longer end at the visible ground.
        supports.groundHeight = -0.3f;

        StationBuilding.Build(StationEntrance.z, StationLength);

        var cartObject = new GameObject("TrackCart");
        var cart = cartObject.AddComponent<TrackCart>();
        cart.rideHeight = 0.1f;
        context.Cart = cart;
        // The train takes its theme from the track material's color, so changing that material
        // changes the train as well.
        var model = TrainCar.Build(cartObject.transform, RideTheme.ForTrack(trackMaterial.color));
        model.name = "cartModel";
        var inCartAd = Primitives.Create(PrimitiveType.Quad, "inCartAd");
        inCartAd.transform.SetParent(cartObject.transform, false);
        inCartAd.transform.localPosition = new Vector3(0f, 0.95f, 0.9f);
        inCartAd.transform.localScale = new Vector3(0.8f, 0.3f, 1f);
        // Hidden until BuilderManager.EnableBillboardAds finds ads enabled and VR on.
        inCartAd.SetActive(false);
        // Parked at the end of the entry segment, at the origin, which is also where StartRidePlay
        // sends it.
        cart.PlaceOn(endTrack, 1f);
        // Only the sun and the cart are in the context at this call; the builder, the scenery and
        // the roots can be read from it only once Create has gone on to set them.
        BuilderCameraRig.Build(camera, context);

        // The building ground: a flat disc with a faint grid, and the land around it that rises into hills.
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.3f, 0f);
        ground.AddComponent<MeshFilter>().sharedMesh = StockWorld.Disc(8f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.sharedMaterial = new Material { name = "build-ground", mainTexture = BuilderLook.Grid() };
        groundRenderer.shadowCastingMode = ShadowCastingMode.Off;
        // The land hangs under this ground and again under the stock grass template, because
        // ShowScenery hides this ground while a scenery is shown and the hills would vanish with
        // it.
        var land = new LandParts();
        land.AddTo(ground.transform);

        var connector = Primitives.Create(PrimitiveType.Cube, "loopBackConnector");
        // Raised by 1 and 4 high, the cube spans y -1 to 3, and along the track z -11 to -5, with
        // the entrance in its middle.
        connector.transform.position = StationEntrance + new Vector3(0f, 1f, 0f);
        connector.transform.localScale = ConnectorSize;
        var connectorRenderer = connector.GetComponent<MeshRenderer>()!;
        connectorRenderer.sharedMaterial = new Material("Transparent") { name = "loop-back", color = new Color(1f, 0f, 0f, 0.3f), renderQueue = 3000 };
        connectorRenderer.shadowCastingMode = ShadowCastingMode.Off;
        var connectorBox = connector.AddComponent<BoxCollider>();
        connectorBox.isTrigger = true;

        // In the station, where the cart arrives after each lap.
        var loop = new GameObject("LoopTrigger");
        // Centered at z 12 / 2 = 6, halfway along baseTrack; with a depth of 4 it covers z 4 to 8.
        loop.transform.position = new Vector3(0f, 1f, StationLength / 2f);
        var loopBox = loop.AddComponent<BoxCollider>();
        loopBox.size = new Vector3(3f, 3f, 4f);
        loopBox.isTrigger = true;
        loop.AddComponent<LoopTrigger>().context = context;

        var area = new GameObject("editorBoundry");
        // The center lies at y 120 / 2 - 10 = 50, so the area runs from y -10 to 110, and 180 to
        // each side of the origin.
        area.transform.position = new Vector3(0f, BoundarySize.y / 2f - BoundaryBelow, 0f);
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.size = BoundarySize;
        areaBox.isTrigger = true;

        // The library gets the context before the instances root, the scenery manager and the
        // builder are in it, so these cannot be read while the templates are being built.
        context.Templates = TrackTemplateLibrary.Build(context);
        // Empty at first. BuilderManager.Pieces looks for pieces among its children, in child
        // order, so other objects put here would be passed over.
        context.Instances = new GameObject(BuilderManager.RootInstancesName);
        StockScenery(context, land);
        new GameObject("ads");

        var props = new GameObject("PropInstances");
        var sceneryManager = new GameObject("SceneryManager").AddComponent<SceneryManager>();
        sceneryManager.rootPropInstances = props;
        sceneryManager.context = context;
        context.Scenery = sceneryManager;
        sceneryManager.coreColliders = [StationVolume()];

        var builderObject = new GameObject("BuilderManager");
        var builder = builderObject.AddComponent<BuilderManager>();
        builder.baseTrack = baseTrack;
        builder.endTrack = endTrack;
        builder.cartModel = model;
        builder.ground = ground;
        builder.loopBackConnector = connectorBox;
        builder.editorBoundry = areaBox;
        builder.inCartAd = inCartAd;
        // The builder's Awake takes the cart and the three roots from here. Without a context it
        // could still find the roots by name, but it would have no cart.
        builder.context = context;
        context.Builder = builder;
        // Off until StartRidePlay turns it on; it has to sit on the builder's own object, because
        // that is where GetComponent looks.
        builderObject.AddComponent<PerformanceLogger>().enabled = false;
        builderObject.AddComponent<BuilderFloor>().supports = supports;
        // The screens' canvas and event system first: the download panels join that event system.
        stage.Ui();
        stage.ui!.gameObject.AddComponent<StereoCanvas>();
        // The builder and the scenery manager are in the context by now, but Downloads is set only
        // afterwards, so a screen can read it only when it is used, not while it is built.
        BuilderScreens.Build(stage.ui!, context);
        context.Downloads = builderObject.AddComponent<AssetDownloadManager>();
        context.Downloads.BuildPanels();
        return context;
    }

    // The station and its platform are always taken.
    private static Collider StationVolume()
    {
        var go = new GameObject("stationVolume");
        // The center z (-8 + 12) / 2 = 2 and the length 12 + 8 + 2 = 22 give z -9 to 13, one unit
        // past the station at both ends. Across, the box is shifted by -1 and covers x -4.5 to
        // 2.5.
        go.transform.position = new Vector3(-1f, 1.5f, (StationEntrance.z + StationLength) / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(7f, 4f, StationLength - StationEntrance.z + 2f);
        box.isTrigger = true;
        return box;
    }

    // The downloadable locations, one slot each after the stock one, from the scenery table.
    private static void LocationSceneries(Transform root, BuilderContext context)
    {
        var table = Path.Combine(Resources.contentRoot, "Sceneries", "sceneries.json");
        // Without the table, or without its "sceneries" entry, only the stock scenery is offered.
        // A table that is not valid JSON throws here and stops the scene from being built.
        if (!File.Exists(table)) return;
        var entries = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(table))["sceneries"];
        if (entries is null) return;
        foreach (var e in entries)
        {
            var id = (string?)e["id"] ?? "";
            // The id must be a single plain name, as it becomes both the object's name and the
            // scenery's id. An entry such as "city/night" is skipped and the ones after it still
            // load.
            if (!ContentPath.IsSafe(id) || id.Contains('/')) continue;
            var go = new GameObject(id);
            go.transform.SetParent(root, false);
            var c = go.AddComponent<ComplexScenery>();
            c.id = id;
            c.context = context;
            // A missing key takes the value after ??: an entry with only an id becomes an asset
            // bundle that needs no XP and has an unlock price of 50. A value that cannot be
            // converted throws.
            c.isAssetBundle = (bool?)e["isAssetBundle"] ?? true;
            c.requiredXp = (int?)e["requiredXp"] ?? 0;
            c.unlockPrice = (int?)e["unlockPrice"] ?? 50;
            c.addedValue = (int?)e["addedValue"] ?? 10000;
            c.standardProps = e["standardProps"]?.Select(p => (string)p!).ToArray() ?? [];
            c.extendedProps = e["extendedProps"]?.Select(p => (string)p!).ToArray() ?? [];
            c.relativeGroundLevel = (float?)e["relativeGroundLevel"] ?? 0f;
            c.customLighting = (bool?)e["customLighting"] ?? false;
            // Needs at least three numbers; a fourth is the alpha, which is otherwise 1. With only
            // two, the component keeps its own default color.
            if (e["ambientLight"] is Newtonsoft.Json.Linq.JArray a && a.Count >= 3)
                c.ambientLight = new Color((float)a[0], (float)a[1], (float)a[2], a.Count > 3 ? (float)a[3] : 1f);
            c.camClipDistance = (float?)e["camClipDistance"] ?? 1000f;
        }
    }

    private static Material TrackMaterial()
    {
        // Has to run before DefaultMaterial is read: that property can be null, and the segments
        // and the train's theme use the result without a check.
        TrackTemplateInstance.LoadMaterials();
        return TrackTemplateInstance.DefaultMaterial!;
    }

    private static TrackSegment Segment(Transform parent, string name, Vector3 from, Vector3 to, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = from;
        var s = go.AddComponent<TrackSegment>();
        s.material = material;
        // The end is a world position, not an offset from the start: endTrack stands at z -8 and
        // still gets zero as its end. The identity rotation makes the segment leave straight along
        // z.
        s.endPose = new TrackPose(to, Quaternion.identity);
        return s;
    }

    /// <summary>
    /// One value for the hills and the stock grass disc, which share the grass material; the
    /// building disc is made with its own 8 for the grid.
    /// </summary>
    private const float GrassTile = 5f;

    /// <summary>The land's meshes and grass, made once per scene and shared by the building ground and the stock scenery.</summary>
    private sealed class LandParts
    {
        /// <summary>
        /// One material serves both places the land is shown, so a change made to it while the
        /// scene runs is seen in both.
        /// </summary>
        public readonly Material grass = new() { name = "grass", mainTexture = BuilderLook.Grass() };
        public readonly Material trees = new() { name = "far-trees", color = Color.white };
        public readonly Mesh hills = StockWorld.Hills(GrassTile);
        public readonly Mesh treeLines = StockWorld.TreeLines();

        /// <summary>
        /// Each call makes new objects under the given parent, but they point to the same meshes
        /// and materials.
        /// </summary>
        public void AddTo(Transform parent)
        {
            Part(parent, "hills", hills, grass);
            Part(parent, "tree lines", treeLines, trees);
        }

        private static void Part(Transform parent, string name, Mesh mesh, Material material)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    // The stock surroundings: a sky dome that follows the cart and the land.
    private static void StockScenery(BuilderContext context, LandParts land)
    {
        var root = new GameObject(BuilderManager.RootSceneryTemplatesName);
        // BuilderManager.Awake walks this root's children to fill its list of sceneries, so a
        // scenery added elsewhere would not be found there.
        context.SceneryTemplates = root;
        var stock = new GameObject(BuilderManager.StockSceneryId);
        stock.transform.SetParent(root.transform, false);
        var scenery = stock.AddComponent<SimpleScenery>();
        // SetScenery falls back to this id when the wanted one is unknown; under another id the
        // fallback would find nothing and the ride would stand without a scenery.
        scenery.id = BuilderManager.StockSceneryId;
        scenery.context = context;

        var sky = Resources.NewTemplate("sky");
        sky.AddComponent<MeshFilter>().sharedMesh = BuilderLook.SkyDome(StockWorld.SkyRadius);
        var skyRenderer = sky.AddComponent<MeshRenderer>();
        skyRenderer.sharedMaterial = new Material("Unlit/Color") { name = "sky-dome", color = Color.white };
        skyRenderer.shadowCastingMode = ShadowCastingMode.Off;
        scenery.sceneryTemplateObject = sky;

        var grass = Resources.NewTemplate("grass");
        grass.AddComponent<MeshFilter>().sharedMesh = StockWorld.Disc(GrassTile);
        var grassRenderer = grass.AddComponent<MeshRenderer>();
        grassRenderer.sharedMaterial = land.grass;
        grassRenderer.shadowCastingMode = ShadowCastingMode.Off;
        land.AddTo(grass.transform);
        scenery.groundTemplateObject = grass;
        // Added after the SimpleScenery, because BuilderManager takes the first Behaviour on the
        // object as its scenery.
        stock.AddComponent<StockScenery>().context = context;
        // Comes last so that the stock scenery stays the root's first child and the locations
        // follow in the table's order.
        LocationSceneries(root.transform, context);
    }
}
