namespace Coaster.Engine.Demo;

/// <summary>
/// The demo circuit with a cart riding it from the station, the camera in the cart,
/// a ground plane and a sun. Started with <c>--scene</c> and its name.
/// </summary>
[ExtraScene]
public sealed class TrackDemoScene : SceneBuilder
{
    public const string SceneName = DemoScenes.TrackDemo;

    public override string Name => SceneName;

    public override void Build()
    {
        var horizon = new Color(0.78f, 0.85f, 0.93f);
        var stage = SceneStage.Create()
            .Sky(new Color(0.3f, 0.52f, 0.88f), horizon, new Color(0.45f, 0.5f, 0.42f))
            .Ambient(new Color(0.42f, 0.47f, 0.58f))
            .Sun(1.05f, LightShadows.Soft);
        stage.sun!.color = new Color(1f, 0.96f, 0.88f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.27f, 0.2f);
        // Haze in the horizon's colour: the ground's far edge fades into the sky.
        RenderSettings.fog = true;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogDensity = 0.0036f;
        var ground = Primitives.Create(PrimitiveType.Plane, "ground");
        ground.transform.localScale = new Vector3(120f, 1f, 120f);
        ground.transform.position = new Vector3(0f, 0f, 40f);
        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        groundRenderer.sharedMaterial = new Material { name = "grass", color = new Color(0.33f, 0.56f, 0.26f) };
        groundRenderer.shadowCastingMode = ShadowCastingMode.Off;
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.size = new Vector3(10f, 0.01f, 10f);
        groundCollider.isTerrain = true;

        var track = new GameObject("@tracks@");
        var steel = new Material { name = "track-steel", color = new Color(0.9f, 0.25f, 0.12f) };
        var segments = DemoCircuit.Build(track.transform, steel);
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.firstSegment = segments[0];

        var cartObject = new GameObject("cart");
        // The car the rides use, in the demo track's colour.
        TrainCar.Build(cartObject.transform, RideTheme.ForTrack(steel.color));
        var cart = cartObject.AddComponent<TrackCart>();
        cart.rideHeight = 0.1f;
        cart.PlaceOn(segments[0], 0.2f);

        // The camera rides in the front row at a seated rider's eyes, looking a little down the track: the nose and
        // the restraint before it, the track ahead over them, and over a crest the drop beyond it.
        var camera = stage.camera;
        camera.transform.SetParent(cartObject.transform, false);
        camera.transform.localPosition = TrainCar.FrontRowHead;
        camera.transform.localRotation = Quaternion.Euler(4f, 0f, 0f);
        camera.fieldOfView = 75f;
        camera.nearClipPlane = 0.1f;
    }
}
