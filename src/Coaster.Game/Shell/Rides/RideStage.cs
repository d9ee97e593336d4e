using Coaster.Engine;
using Coaster.Engine.Demo;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.VrInput;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// What every ready-made ride scene starts with: sky, sun and ground, the canvas (hung before the eyes in
/// VR), the track under "@tracks@" with its supports, a cart carrying the rider's camera (viewer, reticle,
/// head tracking, drag look on the flat screen), the ad surfaces and the screens the rides share.
/// </summary>
public sealed class RideStage
{
    public const string TracksName = "@tracks@";
    public const string VrButton = "VR", TouchButton = "Touch", BackButton = "Back";
    public const string LeverButton = "PullLever", RideAgainButton = "RideAgain", ExitButton = "Exit", MoreRidesButton = "MoreRides";
    public const string GoBannerName = "GoBanner";
    public const string EndOfRideName = "EndOfRide", LeverName = "Lever", LeverPanelName = "LeverPanel", TileAdName = "TileAd";
    public const string AdCubeName = "adCube", AdCubeDuringUiName = "adCubeDuringUI", HeadName = "RiderHead";

    private RideStage(SceneStage stage) => Stage = stage;

    public SceneStage Stage { get; }
    public Camera Camera => Stage.camera;
    public RectTransform Ui => Stage.ui!;
    public GameObject Tracks { get; private set; } = null!;
    public List<TrackSegment> Segments { get; private set; } = null!;
    public PanelStack Panels { get; private set; } = null!;
    public MeshRenderer Ground { get; private set; } = null!;

    /// <summary>The stage with its sky, ground and canvas; the framework's entry object when the scene runs alone.</summary>
    public static RideStage Create(Color top, Color horizon, Color ground, Color grass)
    {
        var stage = SceneStage.Create(horizon).Sun(1.05f, LightShadows.Soft).Sky(top, horizon, ground).Ui();
        stage.ui!.gameObject.AddComponent<StereoCanvas>();
        RenderSettings.ambientGroundColor = grass * 0.6f;
        ShellEntry.Ensure();
        var floor = Primitives.Create(PrimitiveType.Plane, "ground");
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
        floor.transform.position = new Vector3(0f, 0f, 60f);
        var renderer = floor.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = new Material { name = "ground", color = grass };
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        var ride = new RideStage(stage) { Ground = renderer };
        var panels = stage.ui!.gameObject.AddComponent<PanelStack>();
        // The ride's managers read a held Back themselves; the stack only keeps the screens in order.
        panels.backPressed = static () => false;
        ride.Panels = panels;
        new GameObject("AdTerminator").AddComponent<AdTerminator>();
        return ride;
    }

    /// <summary>The car's colours, taken from the track laid last.</summary>
    public RideTheme Theme { get; private set; } = RideTheme.Default;

    /// <summary>The circuit laid by <paramref name="lay"/> under "@tracks@", with its supports.</summary>
    public List<TrackSegment> Track(Func<Transform, Material, List<TrackSegment>> lay, Color steel)
    {
        Tracks = new GameObject(TracksName);
        Theme = RideTheme.ForTrack(steel);
        Segments = lay(Tracks.transform, new Material { name = "track-steel", color = steel });
        var supports = new GameObject("supports").AddComponent<TrackSupports>();
        supports.transform.SetParent(Tracks.transform, false);
        supports.firstSegment = Segments[0];
        return Segments;
    }

    /// <summary>
    /// A cart ride on the laid track: the cart waiting at the station on its first segment (where a lap ends),
    /// its lever, the rider, the mode choice, the end-of-ride screen, both ad cubes and a tile ad, run by a
    /// <see cref="Ride3DManager"/>. <paramref name="onStart"/> runs beside the ride's start (VR: true).
    /// </summary>
    public Ride3DManager CartRide(string title, string subtitle, string doneThatTag, int skipComplete, Action<bool>? onStart = null,
        Action<RectTransform>? choices = null)
    {
        var manager = new GameObject("Ride3DManager").AddComponent<Ride3DManager>();
        manager.doneThatTag = doneThatTag;
        manager.skipComplete = skipComplete;
        manager.rideCompleteTrack = Segments[0];

        var cartObject = new GameObject("cart");
        cartObject.AddComponent<Rigidbody>().mass = 600f;
        TrainCar.Build(cartObject.transform, Theme);
        var cart = cartObject.AddComponent<TrackCart>();
        cart.rideHeight = 0.1f;
        cart.PlaceOn(Segments[0], 0.3f);
        Lever(cartObject);
        Rider(cartObject.transform);
        RideHud.Build(Ui, cartObject.transform);

        ModeChoice(title, subtitle, vr =>
        {
            onStart?.Invoke(vr);
            manager.StartRide(vr);
        }, manager.ExitRide, choices);
        manager.rootCompleteMenu = EndOfRide(title, manager.StartRidingCart, manager.ExitRide);
        var station = Segments[0].WorldPoseAt(0.5f);
        manager.adCube = AdCube(AdCubeName, station.position + station.rotation * new Vector3(-4f, 1.5f, 4f));
        manager.adCubeDuringUI = AdCube(AdCubeDuringUiName, station.position + station.rotation * new Vector3(0f, 1.8f, 7f));
        TileAd();
        return manager;
    }

    /// <summary>The rider's camera on <paramref name="seat"/>: viewer and reticle, head tracking held level until VR asks, drag look on the flat screen.</summary>
    public UniversalVRViewer Rider(Transform seat)
    {
        // The head sits at the rider's eyes; the viewer under it starts (and is reset) at its origin.
        var head = new GameObject(HeadName);
        head.transform.SetParent(seat, false);
        head.transform.localPosition = TrainCar.FrontRowHead;
        head.transform.localRotation = Quaternion.Euler(4f, 0f, 0f);
        var cam = Camera;
        cam.transform.SetParent(head.transform, false);
        cam.transform.localPosition = Vector3.zero;
        cam.transform.localRotation = Quaternion.identity;
        cam.fieldOfView = 75f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;
        var viewer = cam.gameObject.AddComponent<UniversalVRViewer>();
        viewer.defaultReticle = GazeReticle.Create(cam.transform);
        cam.gameObject.AddComponent<NoGyroHeadTracking>().lockHorizontalAxis = true;
        cam.gameObject.AddComponent<TouchMouseCamera>();
        cam.gameObject.AddComponent<VrDemoLookSwitch>();
        return viewer;
    }

    /// <summary>The mode choice "@@select-mode@@" (VR, Touch) and the back control "@@back@@".</summary>
    public RectTransform ModeChoice(string title, string subtitle, Action<bool> start, Action back, Action<RectTransform>? choices = null)
    {
        var panel = StartPanel(Ride3DManager.SelectModeName, title, subtitle, start, choices);
        var backRoot = UILayout.Row(Ui, 0, name: Ride3DManager.BackName);
        backRoot.Place(UILayout.TopLeft, new Vector2(16, -16), new Vector2(160, UIStyle.ControlHeight));
        UILayout.Button(backRoot, "Back", back, width: 160).name = BackButton;
        return panel;
    }

    /// <summary>The first screen of a ride: its title and the choice of VR or touch, as tall as what it holds.</summary>
    public RectTransform StartPanel(string name, string title, string subtitle, Action<bool> start, Action<RectTransform>? choices = null)
    {
        var panel = UILayout.TitledPanel(Ui, title, accent: new Color(0.95f, 0.7f, 0.2f), name: name);
        panel.Place(UILayout.Centre, Vector2.zero, new Vector2(560, 0)).FitHeight();
        UILayout.Label(panel, subtitle, UIStyle.FontSize - 2, UIStyle.TextDim);
        choices?.Invoke(panel);
        UILayout.Space(panel, 4);
        var row = UILayout.Row(panel, 16);
        UILayout.Button(row, "VR", () => start(true)).name = VrButton;
        UILayout.Button(row, "Touch", () => start(false)).name = TouchButton;
        Panels.root = panel.gameObject;
        return panel;
    }

    /// <summary>The lever: a handle on the cart that swings forward when pulled, and the button that pulls it.</summary>
    public CartManager Lever(GameObject cart)
    {
        var manager = cart.AddComponent<CartManager>();
        var pivot = new GameObject(LeverName);
        pivot.transform.SetParent(cart.transform, false);
        pivot.transform.localPosition = new Vector3(0.55f, 0.7f, 0.6f);
        var handle = Primitives.Create(PrimitiveType.Cylinder, "handle");
        handle.transform.SetParent(pivot.transform, false);
        handle.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        handle.transform.localScale = new Vector3(0.06f, 0.25f, 0.06f);
        handle.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = "lever", color = new Color(0.85f, 0.1f, 0.1f) };
        var animation = pivot.AddComponent<Animation>();
        var back = Quaternion.Euler(-35f, 0f, 0f);
        var forward = Quaternion.Euler(35f, 0f, 0f);
        var clip = new AnimationClip("pull").SetRotationCurves("",
            AnimationCurve.EaseInOut(0f, back.x, 0.6f, forward.x), AnimationCurve.EaseInOut(0f, back.y, 0.6f, forward.y),
            AnimationCurve.EaseInOut(0f, back.z, 0.6f, forward.z), AnimationCurve.EaseInOut(0f, back.w, 0.6f, forward.w));
        animation.AddClip(clip);
        animation.playAutomatically = true;
        animation.enabled = false;
        pivot.transform.localRotation = back;
        manager.leverAnimation = animation;

        var ui = UILayout.TitledPanel(Ui, "Ready?", accent: new Color(0.95f, 0.3f, 0.2f), name: LeverPanelName);
        // The button sits where the gaze rests, so in VR a look at it (or a tap) pulls.
        ui.Place(UILayout.Centre, new Vector2(0, 36), new Vector2(420, 150));
        var banner = GoBanner();
        UILayout.Button(ui, "Pull the lever", () =>
        {
            manager.OnPullLever();
            banner.SetActive(true);
        }).name = LeverButton;
        manager.rootLeverUI = ui.gameObject;
        return manager;
    }

    /// <summary>"Go!" over the view as the lever is pulled: it grows, fades and, at its animation's end, goes.</summary>
    public GameObject GoBanner()
    {
        var rt = UIFactory.Element(GoBannerName, Ui, UILayout.Centre, new Vector2(0, 120), new Vector2(360, 160));
        rt.gameObject.AddComponent<CanvasGroup>();
        UIFactory.Label(rt, "Go!", 96, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.25f)).raycastTarget = false;
        var animation = rt.gameObject.AddComponent<Animation>();
        var clip = new AnimationClip("go")
            .SetCurve("", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0f, 0.6f, 1.4f, 1.3f))
            .SetCurve("", AnimatedProperty.Alpha, AnimationCurve.EaseInOut(0.6f, 1f, 1.4f, 0f))
            .AddEvent(1.4f, nameof(AnimExit.OnAnimEnd));
        animation.AddClip(clip);
        animation.playAutomatically = true;
        rt.gameObject.AddComponent<AnimExit>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>The station's bell, rung once a few seconds after the scene starts.</summary>
    public static audioTimer Bell(TrackSegment station)
    {
        var bell = new GameObject("Bell");
        bell.transform.position = station.WorldPoseAt(0.5f).position + Vector3.up * 3f;
        var source = bell.AddComponent<AudioSource>();
        source.clip = Resources.Load<AudioClip>("Sounds/bell");
        source.playOnAwake = false;
        var timer = bell.AddComponent<audioTimer>();
        timer.AudioFile = source;
        return timer;
    }

    /// <summary>The end-of-ride screen: ride again or leave.</summary>
    public GameObject EndOfRide(string title, Action again, Action exit)
    {
        var panel = UILayout.TitledPanel(Ui, title, accent: new Color(0.4f, 0.85f, 0.45f), name: EndOfRideName);
        panel.Place(UILayout.Centre, Vector2.zero, new Vector2(520, 260));
        UILayout.Label(panel, "What a ride! Once more?", UIStyle.FontSize - 2, UIStyle.TextDim);
        UILayout.Flexible(panel);
        var row = UILayout.Row(panel, 16);
        UILayout.Button(row, "Ride again", again, width: 220).name = RideAgainButton;
        UILayout.Button(row, "Exit", exit, width: 220).name = ExitButton;
        return panel.gameObject;
    }

    /// <summary>A tile ad in the bottom-right corner (hidden where no gyroscope turns the head).</summary>
    public UITileAd TileAd()
    {
        var rt = UIFactory.Element(TileAdName, Ui, UILayout.BottomRight, new Vector2(-16, 16), new Vector2(192, 128));
        var picture = rt.gameObject.AddComponent<Image>();
        picture.color = new Color(0.17f, 0.2f, 0.27f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = picture;
        rt.gameObject.AddComponent<Coaster.Game.Ads.CrossPromoTile>();
        var tile = rt.gameObject.AddComponent<UITileAd>();
        tile.imgTile = picture;
        tile.txtTitle = UIFactory.Label(rt, "", UIStyle.FontSize - 4, TextAnchor.LowerCenter);
        button.onClick.AddListener(tile.OnClick);
        return tile;
    }

    /// <summary>An ad cube standing at <paramref name="at"/>, inactive until the ride shows it.</summary>
    public static InSceneAdCube AdCube(string name, Vector3 at)
    {
        var spot = new GameObject(name);
        spot.transform.position = at;
        spot.SetActive(false);
        var dummy = Primitives.Create(PrimitiveType.Cube, "dummy");
        dummy.transform.SetParent(spot.transform, false);
        return spot.AddComponent<InSceneAdCube>();
    }

    /// <summary>A billboard by the track, asking the partner providers; with no ad network it ends failed and shows its frame.</summary>
    public static BillboardAd Billboard(string name, Vector3 at, float yaw, ShowBillboard mode)
    {
        var board = Primitives.Create(PrimitiveType.Cube, name);
        board.transform.position = at;
        board.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        board.transform.localScale = new Vector3(8f, 4.5f, 0.2f);
        board.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = "billboard", color = new Color(0.92f, 0.92f, 0.88f) };
        var billboard = board.AddComponent<BillboardAd>();
        billboard.showMode = mode;
        var providers = new GameObject("Providers");
        providers.transform.SetParent(board.transform, false);
        providers.AddComponent<AnzuBillboard>();
        return billboard;
    }

    /// <summary>A solid block of scenery: a primitive in its colour.</summary>
    public static GameObject Prop(PrimitiveType type, string name, Transform? parent, Vector3 at, Vector3 scale, Color colour)
    {
        var go = Primitives.Create(type, name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { name = name, color = colour };
        return go;
    }
}
