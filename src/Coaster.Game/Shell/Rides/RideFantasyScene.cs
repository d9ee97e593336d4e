using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>
/// "ride-fantasy": out through a forest, round through a cave lit as the cart rides in, back along a lake.
/// Each section shows with its own sky as the cart reaches it and the others hide.
/// </summary>
[ExtraScene]
public sealed class RideFantasyScene : SceneBuilder
{
    public const string ForestName = "Forest", CaveName = "Cave", LakeName = "Lake";
    public const string CaveLampsName = "CaveLamps", WaterName = "Water", PoolName = "CavePool", ForestMakerName = "ForestMaker";
    /// <summary>Cells across the planted forest: about half of 9 x 9 get a tree.</summary>
    public const int ForestCells = 8;

    public override string Name => SceneNames.RideFantasy;

    public override void Build()
    {
        var ride = RideStage.Create(new Color(0.25f, 0.5f, 0.85f), new Color(0.75f, 0.85f, 0.8f), new Color(0.25f, 0.3f, 0.2f), new Color(0.28f, 0.45f, 0.22f));
        (TrackSegment forest, TrackSegment cave, TrackSegment lake)? laid = null;
        ride.Track((parent, material) =>
        {
            var segments = RideCircuits.Fantasy(parent, material, out var s);
            laid = s;
            return segments;
        }, new Color(0.6f, 0.35f, 0.85f));
        var starts = laid!.Value;
        ride.CartRide("Fantasy ride", "Forest, cave and lake: ride in VR or by touch", DoneThatAPI.DONE_3DFANTASY, skipComplete: 1);

        _crown = Primitives.Sphere(0.5f, 6, 10);
        var forest = new GameObject(ForestName);
        Trees(forest.transform, starts.forest, ride.Segments);
        Forest(forest.transform, ride.Tracks.transform);
        // The forest grows round the station: it shows again as the cart rides out of the station.
        Section(forest, ride.Segments[1], Sky(new Color(0.25f, 0.5f, 0.85f), new Color(0.75f, 0.85f, 0.8f), new Color(0.25f, 0.3f, 0.2f)), start: true);

        var cave = new GameObject(CaveName);
        var lamps = Cave(cave.transform, starts.cave);
        var caveSky = Sky(new Color(0.03f, 0.03f, 0.05f), new Color(0.1f, 0.08f, 0.1f), new Color(0.05f, 0.04f, 0.04f));
        var caveTrigger = Section(cave, starts.cave, caveSky, start: false);
        var effect = caveTrigger.gameObject.AddComponent<TunnelEffectTrigger>();
        effect.activateObjects.Add(lamps);
        effect.deactivateObjects.Add(forest);

        var lake = new GameObject(LakeName);
        Lake(lake.transform, starts.lake);
        BakedGround(ride.Ground);
        // The ground's light is baked: the scenery casts no shadow of its own, which the shadow pass would draw for nothing.
        foreach (var section in new[] { forest, cave, lake })
            foreach (var r in section.GetComponentsInChildren<MeshRenderer>(true)) r.shadowCastingMode = ShadowCastingMode.Off;
        Section(lake, starts.lake, Sky(new Color(0.35f, 0.3f, 0.6f), new Color(0.95f, 0.65f, 0.45f), new Color(0.2f, 0.22f, 0.3f)), start: false);
    }

    private static Material Sky(Color top, Color horizon, Color ground)
    {
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_SkyColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", ground);
        return sky;
    }

    // A box the cart rides through where the section's first segment starts.
    private static SectionTrigger Section(GameObject section, TrackSegment from, Material sky, bool start)
    {
        var pose = from.WorldPoseAt(0.05f);
        var volume = new GameObject(section.name + " trigger");
        volume.transform.SetPositionAndRotation(pose.position, pose.rotation);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 6f, 2f);
        var trigger = volume.AddComponent<SectionTrigger>();
        trigger.attachedSection = section;
        trigger.skybox = sky;
        trigger.startSection = start;
        return trigger;
    }

    // A tree's crown in few faces (one mesh for the scene): the software rasteriser pays per triangle, and dozens of trees stand in view.
    private Mesh? _crown;

    private void Crown(GameObject crown) => crown.GetComponent<MeshFilter>()!.sharedMesh = _crown!;

    // Trees either side of the forest's run, clear of the rails.
    private void Trees(Transform parent, TrackSegment from, List<TrackSegment> segments)
    {
        int first = segments.IndexOf(from);
        var random = new System.Random(7);
        for (int s = first; s < first + 5 && s < segments.Count; s++)
            for (float f = 0f; f < 1f; f += 0.5f)
            {
                var pose = segments[s].WorldPoseAt(f);
                var right = pose.rotation * Vector3.right;
                foreach (float side in new[] { -1f, 1f })
                {
                    float off = side * (4f + (float)random.NextDouble() * 8f);
                    var at = pose.position + right * off;
                    at.y = 0f;
                    float h = 4f + (float)random.NextDouble() * 4f;
                    RideStage.Prop(PrimitiveType.Cylinder, "trunk", parent, at + new Vector3(0f, h * 0.25f, 0f), new Vector3(0.5f, h * 0.25f, 0.5f), new Color(0.4f, 0.27f, 0.15f));
                    Crown(RideStage.Prop(PrimitiveType.Sphere, "crown", parent, at + new Vector3(0f, h * 0.7f, 0f), new Vector3(h * 0.5f, h * 0.6f, h * 0.5f), new Color(0.16f, 0.42f, 0.18f)));
                }
            }
    }

    /// <summary>
    /// The forest round the station, planted afresh each visit by a <see cref="ForestMaker"/> on its own floor,
    /// cleared along the rails, with the forest's ambience.
    /// </summary>
    private void Forest(Transform section, Transform tracks)
    {
        var maker = new GameObject(ForestMakerName);
        maker.transform.SetParent(section, false);
        var tree = new GameObject("tree");
        tree.transform.SetParent(section, false);
        tree.SetActive(false);
        RideStage.Prop(PrimitiveType.Cylinder, "trunk", tree.transform, new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 1.5f, 0.5f), new Color(0.4f, 0.27f, 0.15f));
        Crown(RideStage.Prop(PrimitiveType.Sphere, "crown", tree.transform, new Vector3(0f, 4.2f, 0f), new Vector3(3.2f, 3.8f, 3.2f), new Color(0.14f, 0.38f, 0.16f)));
        var floor = new GameObject("forest floor");
        floor.transform.SetParent(section, false);
        floor.transform.position = new Vector3(0f, 0.02f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.Grid(1f, 1f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.sharedMaterial = new Material { name = "forest floor", color = new Color(0.2f, 0.33f, 0.16f) };
        floorRenderer.shadowCastingMode = ShadowCastingMode.Off;
        var forest = maker.AddComponent<ForestMaker>();
        forest.m_tree = tree;
        forest.m_amount = ForestCells;
        forest.m_ground = floor;
        forest.m_radiusDistance = 7f;
        var clearing = maker.AddComponent<TrackClearing>();
        clearing.tracks = tracks;

        var ambience = section.gameObject.AddComponent<AudioSource>();
        ambience.clip = Resources.Load<AudioClip>("Sounds/ambience");
        ambience.playOnAwake = false;
        var loop = section.gameObject.AddComponent<audioTimeLoop>();
        loop.AudioFile = ambience;
        loop.timer = 0.5f;
    }

    // Rock arches over the turn and lamps along it, off until the cart rides in.
    private static GameObject Cave(Transform parent, TrackSegment from)
    {
        var lamps = new GameObject(CaveLampsName);
        lamps.transform.SetParent(parent, false);
        var rock = new Color(0.3f, 0.27f, 0.25f);
        var segment = from;
        var last = from;
        for (int i = 0; i < 6 && segment is not null; i++, last = segment, segment = segment.nextSegment)
            for (float f = 0f; f < 1f; f += 0.5f)
            {
                var pose = segment.WorldPoseAt(f);
                var arch = new GameObject("arch");
                arch.transform.SetParent(parent, false);
                arch.transform.SetPositionAndRotation(pose.position, Quaternion.Euler(0f, pose.rotation.eulerAngles.y, 0f));
                RideStage.Prop(PrimitiveType.Cube, "wall", arch.transform, new Vector3(-3.2f, 2f, 0f), new Vector3(0.8f, 5f, 3.2f), rock);
                RideStage.Prop(PrimitiveType.Cube, "wall", arch.transform, new Vector3(3.2f, 2f, 0f), new Vector3(0.8f, 5f, 3.2f), rock);
                RideStage.Prop(PrimitiveType.Cube, "roof", arch.transform, new Vector3(0f, 4.8f, 0f), new Vector3(7.2f, 0.8f, 3.2f), rock * 0.8f);
                var lamp = RideStage.Prop(PrimitiveType.Sphere, "lamp", lamps.transform, pose.position + Vector3.up * 4f, new Vector3(0.35f, 0.35f, 0.35f), new Color(1f, 0.75f, 0.3f));
                lamp.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Unlit/Color") { color = new Color(1f, 0.8f, 0.35f) };
            }
        lamps.SetActive(false);
        // The cave's floor over the ground inside the turn.
        var centre = (from.startPose.position + last.endPose.position) * 0.5f;
        float across = (from.startPose.position - last.endPose.position).magnitude + 16f;
        RideStage.Prop(PrimitiveType.Cylinder, "floor", parent, centre with { y = 0.03f }, new Vector3(across, 0.02f, across), new Color(0.12f, 0.11f, 0.1f));

        // A pool at the cave's heart, its pebbles rippling under the water.
        var middle = from.nextSegment!.nextSegment!.WorldPoseAt(0.5f);
        var pool = RideStage.Prop(PrimitiveType.Plane, PoolName, parent, (middle.position + middle.rotation * new Vector3(-4.6f, 0f, 0f)) with { y = 0.06f }, new Vector3(0.25f, 1f, 0.6f), Color.white);
        pool.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        WaterSurface.Underwater(pool, WaterSurface.Noise(71, 16, new Color(0.35f, 0.55f, 0.7f)));
        return lamps;
    }

    // The lake beside the return leg.
    private static void Lake(Transform parent, TrackSegment from)
    {
        var pose = from.WorldPoseAt(0.5f);
        var water = RideStage.Prop(PrimitiveType.Plane, WaterName, parent, (pose.position + pose.rotation * new Vector3(-17f, 0f, 30f)) with { y = 0.05f }, new Vector3(2.6f, 1f, 7f), new Color(0.15f, 0.4f, 0.6f));
        water.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        WaterSurface.OpenWater(water, new Color(0.05f, 0.2f, 0.35f), new Color(0.25f, 0.55f, 0.7f));
    }

    /// <summary>
    /// The ground lit by a lightmap of our own (soft patches of shade, as under passing clouds), put in
    /// place by a <see cref="LightmappingManager"/> from its container when the scene wakes.
    /// </summary>
    private static void BakedGround(MeshRenderer ground)
    {
        var grass = ground.sharedMaterial!.color;
        ground.sharedMaterial = new Material("Lightmapped") { name = "ground-baked", color = grass * 1.25f };
        var shade = WaterSurface.Noise(5, 8);
        var light = new Texture2D(shade.width, shade.height) { name = "ground-lightmap" };
        for (int y = 0; y < shade.height; y++)
            for (int x = 0; x < shade.width; x++)
            {
                float v = 0.62f + 0.45f * shade.GetPixel(x, y).r;
                light.SetPixel(x, y, new Color(v * 1.02f, v, v * 0.9f, 1f));
            }
        light.Apply();
        var manager = new GameObject("LightmappingManager").AddComponent<LightmappingManager>();
        manager.sceneRenderers = [ground];
        manager.lighmapDataContainer = new LightMapDataContainerObject { name = "ground-lightmaps", lightmapIndexes = [0], lightmapOffsetScales = [new Vector4(4f, 4f, 0f, 0f)] };
        manager.lightMapTexturesFar = [light];
    }
}
