using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Shell;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Shell.Rides;

/// <summary>
/// A ride scene loaded on its own on the headless host, as the menu's road leaves it: the shipped settings
/// with "3dadcube_mode" as given, the device class as given (a handheld runs the stereo viewer), the
/// game's scenes registered so leaving the ride lands somewhere real.
/// </summary>
internal sealed class RideWorld : IDisposable
{
    public RideWorld(string scene, DeviceChoice device = DeviceChoice.Desktop, string adCubeMode = "off", bool vrOnFirst = false, Action? beforeLoad = null)
    {
        _content = GameLaunch.WriteContent((core, profile) =>
        {
            core["defaultSharedVariables"] = GameLaunch.Vars(("3dadcube_mode", adCubeMode));
            if (device == DeviceChoice.Handheld) profile["vr"] = "DimselVR";
        });
        // The stereo rig's lens material and shader, the rides' shaders, tracks and sounds.
        foreach (var folder in new[] { "Materials", "Shaders", "Textures", "Sounds", Path.Combine("Server", "music") })
            Copy(Path.Combine(GameLaunch.ShippedContent, folder), Path.Combine(_content, folder));
        Game = new GameLaunch(_content, platform: new PlatformServices { Device = device });
        SceneManager.Unregister(SceneNames.Startup);
        SceneManager.Unregister(SceneNames.FetchContent);
        CoasterGame.RegisterScenes();
        SceneManager.sceneLoaded += (s, _) => Loads.Add(s.name);
        if (vrOnFirst)
        {
            SceneManager.LoadScene(SceneNames.ExitVr);
            Host.Step(2);
            QvApi.VR.EnableVR(true);
            Assert.True(Host.RunUntil(() => QvApi.VR.IsVREnabled(), 600), "VR never came on");
        }
        beforeLoad?.Invoke();
        SceneManager.LoadScene(scene);
        Host.Step(2);
    }

    private readonly string _content;

    public GameLaunch Game { get; }
    public HeadlessHost Host => Game.Host;
    public InputDriver Driver => new(Host);
    public List<string> Loads { get; } = new();
    public string Scene => SceneManager.GetActiveScene().name;

    public Ride3DManager Manager => EngineObject.FindObjectOfType<Ride3DManager>()!;
    public CartManager CartManager => EngineObject.FindObjectOfType<CartManager>()!;
    public TrackCart Cart => EngineObject.FindObjectOfType<TrackCart>()!;
    public static GameObject? Named(string name) => EngineObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.name == name)?.gameObject;
    public static bool Shown(string name) => Named(name) is { activeInHierarchy: true };

    public IEnumerable<string> Events => Game.Analytics.Events.Select(e => e.Name);

    public double Now => Host.Clock.Now;

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)(seconds / Host.FrameSeconds));

    private static void Copy(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}
