using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Coaster.Tests.Hosting;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Builder.Screens;

/// <summary>
/// The builder scene with its screens: offline, or with a player signed in to the embedded backend; past the
/// intro card, with the tutorial already done unless asked for.
/// </summary>
internal sealed class ScreenWorld : IAsyncDisposable
{
    private readonly CloudWorld? _cloud;

    private ScreenWorld(CloudWorld? cloud, HeadlessHost host, bool tutorial, bool pastIntro)
    {
        _cloud = cloud;
        if (!tutorial) Preferences.SetInt(TutorialManager.DoneKey, 1);
        B = new BuilderWorld(host);
        Ui = EngineObject.FindObjectOfType<UIBuilderManager>()!;
        Tm = EngineObject.FindObjectOfType<TutorialManager>()!;
        Cam = EngineObject.FindObjectOfType<BuilderCameraManager>()!;
        Input = new InputDriver(host);
        if (pastIntro) host.StepSeconds(UIWUXIntro.Seconds + 0.2f);
    }

    public static async Task<ScreenWorld> SignedIn(bool tutorial = false, bool pastIntro = true, bool synchronous = true)
    {
        var cloud = await CloudWorld.Start(TransportKind.InProcess, synchronous: synchronous);
        cloud.WuxoSignIn();
        return new ScreenWorld(cloud, cloud.Host, tutorial, pastIntro);
    }

    /// <summary>A player already signed in on <paramref name="cloud"/> opens a stored ride for play.</summary>
    public static ScreenWorld Playing(CloudWorld cloud, WUXO_RIDE_DATA ride)
    {
        BuilderManager._rideData = ride;
        BuilderManager.c_playMode = true;
        return new ScreenWorld(cloud, cloud.Host, false, true);
    }

    public static ScreenWorld Offline(bool tutorial = false, bool pastIntro = true) => new(null, OfflineHost.Create(), tutorial, pastIntro);

    /// <summary>Offline on a phone: the builder's camera rides the stereo viewer, so VR is on.</summary>
    public static ScreenWorld OfflineInVr() =>
        new(null, new HeadlessHost(platform: new PlatformServices { Device = DeviceChoice.Handheld }, services: s => s.Add(new NetworkState { Offline = true })), false, true);

    /// <summary>A new ride opened for play rather than editing.</summary>
    public static ScreenWorld OfflinePlaying()
    {
        var host = OfflineHost.Create();
        BuilderManager.c_playMode = true;
        return new ScreenWorld(null, host, false, true);
    }

    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Runs frames until the scene of that name is the active one.</summary>
    public bool Reaches(string scene) => Host.RunUntil(() => Scene == scene, 300);

    public BuilderWorld B { get; }
    public BuilderManager Bm => B.Bm;
    public UIBuilderManager Ui { get; }
    public TutorialManager Tm { get; }
    public BuilderCameraManager Cam { get; }
    public InputDriver Input { get; }
    public HeadlessHost Host => B.Host;
    public CloudWorld Cloud => _cloud ?? throw new InvalidOperationException("offline");

    public void Click(string name) => Input.Click(name);

    /// <summary>Lays a template through its tile, opening the tab that holds it.</summary>
    public void Lay(string id)
    {
        var template = B.Template(id);
        Click("tab_" + BuilderScreens.Tabs.First(t => template.group.Contains(t.Group, StringComparison.Ordinal)).Group);
        Click("button_" + id);
    }

    public void LayAndBuild(string id)
    {
        Lay(id);
        Click("ButtonBuild");
    }

    public void Back() => Input.PressKey(KeyCode.Escape);

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public static bool Shown(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).Any(r => r.gameObject.name == name && r.gameObject.activeInHierarchy);

    public static UIToast? LastToast() => EngineObject.FindObjectsOfType<UIToast>().LastOrDefault();

    public int Count(string analyticsEvent) => B.Analytics(analyticsEvent).Count();

    public async ValueTask DisposeAsync()
    {
        if (_cloud is not null) await _cloud.DisposeAsync();
        else Host.Dispose();
    }
}
