using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Game.VrInput;
using Coaster.Tests.Framework;
using Newtonsoft.Json.Linq;
using AdsComponent = Coaster.Game.Ads.Ads;

namespace Coaster.Tests.Ads;

/// <summary>
/// The game started on the headless host with the ads-mediation stand-in on a chosen test network,
/// moved on to its start scene; the test ad, the experience-ad scene and two small scenes are registered.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string Next = "ads-next";
    public const string Other = "ads-other";

    public AdsWorld(AdTestNetwork network = AdTestNetwork.None, Action<JObject>? profile = null, Action<GameLaunch>? beforeBoot = null, Action<JObject>? core = null)
    {
        Sdk = new AdsMediationRecorder(network);
        Game = GameLaunch.WithSettings((c, p) => { core?.Invoke(c); profile?.Invoke(p); }, services: s => s.Add(Sdk));
        SceneManager.Register(new AdTestScene());
        SceneManager.Register(new ExperienceAdScene());
        SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene(Next, () => new GameObject("next")));
        SceneManager.Register(new Coaster.Tests.VrInput.BuiltScene(Other, () => new GameObject("other")));
        beforeBoot?.Invoke(Game);
        Game.Boot();
        Game.RunToStartScene();
        Host.Step(2);
    }

    public GameLaunch Game { get; }
    public HeadlessHost Host => Game.Host;
    public AdsMediationRecorder Sdk { get; }
    public AdsComponent Ads => AdsComponent.Current;
    public BuildProfile Profile => QvApi.Settings.BuildProfile;
    public string Scene => SceneManager.GetActiveScene().name;
    public double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>The first impression event of each shown ad, in order ("qv.show-ad", "qv.show-experience"...).</summary>
    public List<string> Impressions => Game.Analytics.Events.Select(e => e.Name).Where(n => n.StartsWith("qv.show-", StringComparison.Ordinal)).ToList();

    /// <summary>Turns VR on through the desktop emulator back-end.</summary>
    public void VROn()
    {
        var vr = Coaster.Game.VrInput.VRSystem.Current;
        var emulator = new VRSystemEmulator();
        emulator.Init(vr, QvApi.Settings.gameObject);
        vr._vrRuntime = emulator;
        emulator.EnableVR(true, null, null);
    }

    public void RunUntil(Func<bool> condition, double seconds = 20, string what = "condition") =>
        Assert.True(Host.RunUntil(condition, (int)(seconds / Host.FrameSeconds)), what + " never came");

    /// <summary>Steps until the real clock reads <paramref name="t"/> seconds.</summary>
    public void StepTo(double t)
    {
        while (Now < t - 1e-6) Host.Step();
    }

    public AdTestScreen? Screen => EngineObject.FindObjectOfType<AdTestScreen>();

    public void Dispose() => Game.Dispose();
}
