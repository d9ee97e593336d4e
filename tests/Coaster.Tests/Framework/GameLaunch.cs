using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Framework;

/// <summary>
/// One launch of the game on the headless host: the shipped settings (or an edited copy), the
/// first scene and an empty start scene. A new launch over the same data folder with file
/// preferences is the next run of the same install.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    private readonly string? _ownContent;

    /// <param name="services">The test's own services; the platform stand-ins it leaves out are registered on the data folder.</param>
    public GameLaunch(string? contentRoot = null, string? dataDir = null, PlatformServices? platform = null, bool filePreferences = false,
        Action<ServiceRegistry>? services = null)
    {
        Host = new HeadlessHost(dataDir, filePreferences, platform, contentRoot, services: services);
        var registry = Host.Engine.Services;
        Analytics = registry.AddIfMissing(() => new AnalyticsRecorder(Host.DataDir));
        Attribution = registry.AddIfMissing(() => new AttributionRecorder(Host.DataDir));
        Social = registry.AddIfMissing(() => new SocialRecorder(Host.DataDir));
        AdsMediation = registry.AddIfMissing(() => new AdsMediationRecorder());
        AdvertisingId = registry.AddIfMissing(() => new AdvertisingIdSource());
        NativeAd = registry.AddIfMissing(() => new NativeAdSettings());
        LocalNotifications = registry.AddIfMissing(() => new LocalNotificationCenter(Host.DataDir));
        SceneManager.Register(new StartupScene());
        SceneManager.Register(new StartSceneStandIn());
        QvApi.OnInitComplete += done => { ReadyAt = Host.Clock.Now; InitCompleted = done; };
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (scene.name == StartupScene.StartSceneName) StartSceneAt ??= Host.Clock.Now;
        };
    }

    /// <summary>A launch whose content folder is a copy of the shipped settings, edited first.</summary>
    public static GameLaunch WithSettings(Action<JObject, JObject> edit, string? dataDir = null, PlatformServices? platform = null, bool filePreferences = false,
        Action<ServiceRegistry>? services = null)
    {
        var root = WriteContent(edit);
        return new GameLaunch(root, dataDir, platform, filePreferences, services, root);
    }

    private GameLaunch(string contentRoot, string? dataDir, PlatformServices? platform, bool filePreferences, Action<ServiceRegistry>? services, string own)
        : this(contentRoot, dataDir, platform, filePreferences, services) => _ownContent = own;

    public HeadlessHost Host { get; }
    public AnalyticsRecorder Analytics { get; }
    public AttributionRecorder Attribution { get; }
    public SocialRecorder Social { get; }
    public AdsMediationRecorder AdsMediation { get; }
    public AdvertisingIdSource AdvertisingId { get; }
    public NativeAdSettings NativeAd { get; }
    public LocalNotificationCenter LocalNotifications { get; }
    public double? ReadyAt { get; private set; }
    public bool? InitCompleted { get; private set; }
    public double? StartSceneAt { get; private set; }

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies the shipped settings into a new folder; the edit receives the core settings and the profile.</summary>
    public static string WriteContent(Action<JObject, JObject> edit)
    {
        var root = Directory.CreateTempSubdirectory("coaster-content-").FullName;
        var core = JObject.Parse(File.ReadAllText(Path.Combine(ShippedContent, "Settings", "CoreSettings.json")));
        var profile = JObject.Parse(File.ReadAllText(Path.Combine(ShippedContent, "Settings", "BuildProfiles", "Desktop.json")));
        edit(core, profile);
        Directory.CreateDirectory(Path.Combine(root, "Settings", "BuildProfiles"));
        File.WriteAllText(Path.Combine(root, "Settings", "CoreSettings.json"), core.ToString());
        File.WriteAllText(Path.Combine(root, "Settings", "BuildProfiles", "Desktop.json"), profile.ToString());
        // The shipped input bindings and controller layouts too, so a missing file is not reported as a fault.
        Directory.CreateDirectory(Path.Combine(root, "Input"));
        foreach (var file in new[] { InputActions.FilePath, Coaster.Engine.InputMapping.CustomControllerLayout.FilePath })
            File.Copy(Path.Combine(ShippedContent, file), Path.Combine(root, file));
        return root;
    }

    public static JArray Vars(params (string name, string value)[] vars) =>
        new(vars.Select(v => new JObject { ["name"] = v.name, ["value"] = v.value }));

    /// <summary>Loads the first scene; the entry object wakes and start-up begins.</summary>
    public GameLaunch Boot()
    {
        SceneManager.LoadScene(StartupScene.SceneName);
        return this;
    }

    public QvApi Api => QvApi.Instance ?? throw new InvalidOperationException("no entry object");

    public bool RunUntil(Func<bool> condition, double maxSeconds = 40) =>
        Host.RunUntil(condition, (int)(maxSeconds / Host.FrameSeconds));

    public void RunToStartScene() => Assert.True(RunUntil(() => StartSceneAt is not null), "the start scene never loaded: " + string.Join(" / ", Host.Log.Select(l => l.Message)));

    public IEnumerable<string> Warnings => Host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownContent is not null)
        {
            try { Directory.Delete(_ownContent, true); } catch (IOException) { }
        }
    }
}
