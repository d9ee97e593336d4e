using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;
using Coaster.Tests.Framework;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.VrInput;

/// <summary>
/// The framework on a headless host with a chosen device class and build profile (VR runtime, VR at
/// start), and scenes built by the test: a camera with a viewer, or none.
/// </summary>
internal sealed class VrWorld : IDisposable
{
    private readonly string _content;
    private int _scenes;

    public VrWorld(DeviceChoice device = DeviceChoice.Handheld, VRRuntime runtime = VRRuntime.DimselVR, bool vrAtStart = false,
        Action<JObject>? profile = null, float dpi = 0f)
    {
        _content = GameLaunch.WriteContent((_, p) =>
        {
            p["vr"] = runtime.ToString();
            p["enableVRAtStart"] = vrAtStart;
            profile?.Invoke(p);
        });
        // The shipped lens material and shader, which the stereo rig loads.
        foreach (var folder in new[] { "Materials", "Shaders", "Textures" })
            CopyFolder(Path.Combine(GameLaunch.ShippedContent, folder), Path.Combine(_content, folder));
        var platform = new PlatformServices { Device = device };
        if (dpi > 0f) platform.Dpi = dpi;
        Host = new HeadlessHost(platform: platform, contentRoot: _content);
    }

    public HeadlessHost Host { get; }
    public InputState Input => Host.Engine.Input;
    public VRSystem VR => VRSystem.Current;
    public VRSystemRuntimeBase Runtime => Coaster.Game.VrInput.VRSystem.Current.Runtime;

    /// <summary>Loads a new scene (single) made by <paramref name="build"/> and runs the frame that loads it.</summary>
    public void Load(Action build)
    {
        var scene = new BuiltScene("vr-test-" + ++_scenes, build);
        SceneManager.Register(scene);
        SceneManager.LoadScene(scene.Name);
        Host.Step();
    }

    /// <summary>A scene with a main camera carrying a viewer (and its reticle); set the camera up in <paramref name="configure"/>, as nothing wakes while a scene builds.</summary>
    public static Action CameraScene(StartMode mode = StartMode.KeepCurrent, bool viewer = true, bool reticle = true, Action<Camera>? configure = null) => () =>
    {
        var stage = SceneStage.Create(new Color(0.2f, 0.4f, 0.8f));
        if (viewer)
        {
            var v = stage.camera.gameObject.AddComponent<UniversalVRViewer>();
            v.startMode = mode;
            if (reticle) v.defaultReticle = Reticle(stage.camera.transform);
        }
        else if (reticle) Reticle(stage.camera.transform);
        configure?.Invoke(stage.camera);
    };

    public static GazeCrosshair Reticle(Transform parent)
    {
        var dot = new GameObject("Crosshair");
        dot.transform.SetParent(parent, false);
        var crosshair = parent.gameObject.AddComponent<GazeCrosshair>();
        crosshair.crosshair = dot.transform;
        return crosshair;
    }

    /// <summary>The framework started (its Init run) and one frame later, so the VR system has started its back-end.</summary>
    public VrWorld Start(Action? scene = null)
    {
        Load(scene ?? CameraScene());
        QvApi.Init();
        Host.Step(2);
        return this;
    }

    /// <summary>Holds the sensors at a phone's reading (phone axes: z out of the screen) and a compass heading.</summary>
    public void PhoneReading(Vector3 acceleration, float heading = 0f, Quaternion? headRotation = null) =>
        Input.SetSensors(headRotation ?? Quaternion.identity, new Vector3(acceleration.x, acceleration.y, -acceleration.z), heading);

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}
