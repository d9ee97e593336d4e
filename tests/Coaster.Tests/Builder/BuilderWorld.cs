using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder;

/// <summary>
/// The builder scene "wux" opened headless on a new ride, with short names for its templates and pieces; without
/// <c>screens</c> the screen controller and the tutorial are taken out, so the core's own values are seen (a bound slider
/// applies its value, the tutorial names a new ride).
/// </summary>
internal sealed class BuilderWorld : IDisposable
{
    private readonly bool _ownsHost;

    public BuilderWorld(HeadlessHost? host = null, bool screens = true)
    {
        _ownsHost = host is null;
        Host = host ?? OfflineHost.Create();
        if (!SceneManager.CanLoad(SceneNames.Wux)) CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.Wux);
        Assert.True(Host.RunUntil(() => GameObjectFind() is { } bm && !bm.IsLoadingOrSaving(), 600), "the builder did not open");
        Bm = GameObjectFind()!;
        if (!screens)
        {
            // The tutorial goes too: it would rename a new ride.
            if (EngineObject.FindObjectOfType<UIBuilderManager>() is { } ui) EngineObject.Destroy(ui.gameObject);
            if (EngineObject.FindObjectOfType<TutorialManager>() is { } tutorial) EngineObject.Destroy(tutorial.gameObject);
            Host.Step();
        }
    }

    /// <summary>Opens the builder on a stored ride as the menus do and runs until it has opened (or left).</summary>
    /// <param name="download">Off Wi-Fi the builder asks before it downloads a ride's bundles: answer yes.</param>
    public static BuilderManager? Open(HeadlessHost host, WUXO_RIDE_DATA ride, bool playMode, string openFrom = "myrides", bool download = false)
    {
        if (!SceneManager.CanLoad(SceneNames.Wux)) CoasterGame.RegisterScenes();
        var before = GameObjectFind();
        int loads = 0;
        Action<Scene, LoadSceneMode> counted = (_, _) => loads++;
        SceneManager.sceneLoaded += counted;
        BuilderManager.OpenWUX(ride, playMode, openFrom);
        bool Opened() => loads > 0 && (SceneManager.GetActiveScene().name != SceneNames.Wux
            || GameObjectFind() is { } b && b != before && !b.IsLoadingOrSaving());
        AssetDownloadManager? Asking() => loads > 0 && EngineObject.FindObjectOfType<AssetDownloadManager>() is { rootNormalAsk.activeInHierarchy: true } asking
            ? asking : null;
        // A ride with props reads their packs' bundles in the background: bounded by the real clock, not by frames.
        // Unanswered, the question holds the builder loading: it is handed back waiting on it.
        host.RunUntilReal(() => Opened() || Asking() is not null, 30);
        if (download && Asking() is { } ask)
        {
            ask.ClickDownload();
            host.RunUntilReal(Opened, 30);
        }
        SceneManager.sceneLoaded -= counted;
        host.Step();
        return SceneManager.GetActiveScene().name == SceneNames.Wux ? GameObjectFind() : null;
    }

    private static BuilderManager? GameObjectFind() => EngineObject.FindObjectOfType<BuilderManager>();

    public HeadlessHost Host { get; }
    public BuilderManager Bm { get; }
    public TrackSegment BaseTrack => Bm.baseTrack!;
    public TrackSegment EndTrack => Bm.endTrack!;
    public TrackCart Cart => Bm.GetCart()!;

    public IEnumerable<string> Analytics(string name) =>
        Host.Engine.Services.Get<AnalyticsRecorder>().Events.Where(e => e.Name == name).Select(e => e.Name);

    public TrackTemplate Template(string id) => Bm.GetTrackTemplate(id) ?? throw new ArgumentException("no template " + id);

    /// <summary>Lays a preview of the template (it becomes the selection).</summary>
    public TrackTemplateInstance Add(string id) => Bm.AddTemplateInstance(Template(id)) ?? throw new InvalidOperationException("refused: " + id);

    /// <summary>Lays and builds a piece, paid for (nothing reserved).</summary>
    public TrackTemplateInstance Build(string id, bool paidFor = true)
    {
        var piece = Add(id);
        Assert.Equal("", Bm.CanBuildCurrentInstance());
        Bm.BuildCurrentInstance(paidFor);
        Assert.True(piece.IsBuild());
        return piece;
    }

    /// <summary>Two right curves, two straights, two right curves: back at the station's entrance.</summary>
    public static readonly string[] ClosingSequence = ["curve_right", "curve_right", "straight", "straight", "curve_right", "curve_right"];

    public TrackTemplateProperty Property(TrackTemplateInstance piece, string id) => piece.GetProperties()!.Single(p => p.id == id);

    public void Set(TrackTemplateInstance piece, string id, float value) => piece.SetProperty(Property(piece, id), value);

    public void Dispose()
    {
        if (_ownsHost) Host.Dispose();
    }
}
