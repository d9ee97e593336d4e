using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Shell;
using Coaster.Tests.Online;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

/// <summary>The real "menu" reached on the start road, headless on the embedded backend with the house rides seeded.</summary>
internal sealed class RoadMenu : IDisposable
{
    public ShellWorld World { get; }
    public RecordingTransport Transport { get; private set; } = null!;
    /// <summary>The embedded backend behind the transport, for a test that writes its records directly.</summary>
    public Coaster.Backend.BackendService Backend { get; private set; } = null!;

    /// <param name="standAlone">The build profile carries the stand-alone edition's flag.</param>
    /// <param name="transport">Sets up the recording transport (operations to fail) as soon as it is made.</param>
    public RoadMenu(Action<JObject, JObject>? settings = null, Action? beforeBoot = null, bool consent = true, bool standAlone = false,
        Action<RecordingTransport>? transport = null)
    {
        World = new ShellWorld(settings: (core, profile) =>
        {
            if (standAlone) profile["flags"] = new JArray(DashboardVR.StandAloneFlag);
            settings?.Invoke(core, profile);
        }, transport: t =>
        {
            Backend = ((InProcessTransport)t).Backend;
            // The house rides, as the executable seeds them: someone else's rides to like.
            Coaster.Backend.HouseRides.Seed(Backend, Coaster.Backend.HouseRides.DefaultFolder).GetAwaiter().GetResult();
            Transport = new RecordingTransport(t, synchronous: true);
            transport?.Invoke(Transport);
            return Transport;
        });
        if (consent) qvPrivacy.SetConsent(qvPrivacy.TOPIC_BASIC, true);
        beforeBoot?.Invoke();
        World.Boot();
        World.RunUntilScene(SceneNames.Menu);
        World.Host.Step(3);
    }

    public DashboardNormal Dashboard => EngineObject.FindObjectOfType<DashboardNormal>()!;
    /// <summary>The menu of either edition.</summary>
    public DashboardFlat Flat => EngineObject.FindObjectOfType<DashboardFlat>()!;
    public DashboardNormalStandAlone StandAlone => EngineObject.FindObjectOfType<DashboardNormalStandAlone>()!;
    public InputDriver Input => new(World.Host);

    public void Click(string name)
    {
        Input.Click(name);
        World.Host.Step(3);
    }

    /// <summary>Loads the menu again, as the builder or a deletion does.</summary>
    public void Reload()
    {
        SceneManager.LoadScene(SceneNames.Menu);
        World.Host.Step(4);
    }

    public bool RunUntil(Func<bool> condition, double seconds = 20) => World.Game.RunUntil(condition, seconds);

    public void Dispose() => World.Dispose();
}
