/*
 * Runs the game's bundle downloads against a backend server started for each test in a temporary
 * folder. World builds a headless device pointing at that server, and tests then go through
 * AssetDownloadManager, which handles the question, the panels and the result callback, or call
 * SceneryAssetLoader beneath it directly. Downloads run on the real clock, so tests wait with
 * RunUntilReal; a few extra steps afterwards give unwanted callbacks a chance to show up.
 */
using Coaster.Backend;
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game;
using Coaster.Game.Online;
using Coaster.Server;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>
/// Downloading what a ride needs from a real server on 127.0.0.1: asking off Wi-Fi, one bundle after another,
/// the error panel, and leaving the builder while a bundle is still on its way.
/// </summary>
public sealed class DownloadTests : IAsyncLifetime
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", "Server", "bundles");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives each
    /// case its own server content and device data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coaster-bundles-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content", "bundles"));
        // The fair pack is missing on this server: asking for it fails.
        foreach (var name in new[] { "scenery_canyon", "scenery_forest", "pack_nature", "pack_city" })
            File.Copy(Path.Combine(Shipped, name), Path.Combine(_folder, "content", "bundles", name));
        // Port 0 lets the system pick a free port, so the address must be read from the running
        // server afterwards, as World does.
        _server = await BackendServer.StartAsync(new ServerSettings("http://127.0.0.1:0", Path.Combine(_folder, "server.db"),
            Path.Combine(_folder, "content"), new BackendOptions { PasswordIterations = 1000 }));
    }

    /// <summary>
    /// The server is stopped before its folder is deleted, because its database lies in there. An
    /// IOException during the delete is swallowed, so a file still held open leaves a folder behind
    /// and does not fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The device folder is the same for each world made within one test, so a second world acts as
    /// a later launch on the same device and can find bundles cached by the first.
    /// </summary>
    private BuilderWorld World(bool wifi = true, int cacheVersion = 0, bool handheld = false)
    {
        var platform = new PlatformServices { Device = handheld ? DeviceChoice.Handheld : DeviceChoice.Desktop };
        var host = new HeadlessHost(dataDir: Path.Combine(_folder, "device"), platform: platform, services: s =>
        {
            s.Add(new NetworkState { OnWifi = wifi });
            s.Add(new BundleServerAddress(new Uri(_server.Address, "bundles/").AbsoluteUri));
        });
        var w = new BuilderWorld(host);
        QvApi.Settings.BuildProfile.cacheWithVersion = cacheVersion;
        return w;
    }

    /// <summary>
    /// Looked up afresh at each use, since a new world or scene change replaces the manager.
    /// </summary>
    private static AssetDownloadManager Adm => EngineObject.FindObjectOfType<AssetDownloadManager>()!;

    private static PersistentData Ride(string scenery, params (string pack, string prop)[] props) => new()
    {
        scenery = scenery,
        props = props.Select(p => new WUXO_CONTENT_PROP { packId = p.pack, propId = p.prop, ps = 1 }).ToList(),
    };

    /// <summary>
    /// Checks the whole hierarchy, so a panel that is switched on under a hidden parent counts as
    /// not shown.
    /// </summary>
    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    /// <summary>
    /// Wi-Fi is off, so anything to download would bring up the question. The callback must run
    /// within the call itself, as no step is taken before the result is read. Readiness is false
    /// until the request is made, even for a ride that needs nothing.
    /// </summary>
    [Fact]
    public void AStockRideWithoutPropsNeedsNothingAndIsReadyAtOnce()
    {
        using var w = World(wifi: false);
        bool? result = null;
        Assert.False(Adm.IsReadyToRide());
        Adm.DownloadRequiredAssets(Ride("_stock"), ok => result = ok);
        Assert.True(result);
        Assert.True(Adm.IsReadyToRide());
        Assert.False(Shown(Adm.rootNormal));
        Assert.False(Adm.WillDownloadOnline(Ride("_stock")));
    }

    [Fact]
    public void TheListHoldsTheSceneryBundleThenEachPackOnceAndBuiltInFoldersCountAsCached()
    {
        using var w = World();
        // Two props of one pack give a single entry, after the scenery's own bundle.
        Assert.Equal(["scenery_canyon", "pack_nature"], BuilderManager.GetAllRequiredAssetBundleUrls(Ride("canyon", ("pack_nature", "pine"), ("pack_nature", "oak"))));
        // An unknown scenery adds no entry, and packs keep the order in which they first appear:
        // city, nature, city becomes city, nature.
        Assert.Equal(["pack_city", "pack_nature"], BuilderManager.GetAllRequiredAssetBundleUrls(Ride("nowhere", ("pack_city", "tower"), ("pack_nature", "oak"), ("pack_city", "bench"))));
        Assert.True(SceneryAssetLoader.IsBundleCached("Resources/SceneryLocations/lake/"));
        Assert.True(SceneryAssetLoader.IsBundleLoaded("Resources/SceneryLocations/lake/"));
        Assert.True(AssetDownloadManager.CheckIsCached([]));
        Assert.False(AssetDownloadManager.CheckIsCached(["scenery_canyon"]));
    }

    /// <summary>
    /// Both buttons must give the same outcome: the callback gets false during the click, the error
    /// is Cancelled and no bundle has been loaded.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("edit")]
    public void OnMobileDataTheFlatScreenAsksAndDecliningEndsWithCancel(string answer)
    {
        using var w = World(wifi: false);
        var ride = Ride("canyon");
        Assert.True(Adm.WillDownloadOnline(ride));
        bool? result = null;
        Adm.DownloadRequiredAssets(ride, ok => result = ok);
        w.Host.Step(3);
        Assert.True(Shown(Adm.rootNormalAsk));
        Assert.True(Adm.IsLoading());
        Assert.Null(result);
        new InputDriver(w.Host).Click(answer == "cancel" ? "Cancel" : "Edit");
        Assert.False(result);
        Assert.Equal(AssetDownloadManager.Cancelled, Adm.error);
        Assert.False(Shown(Adm.rootNormal));
        Assert.Empty(SceneryAssetLoader.LoadedNames);
    }

    /// <summary>
    /// The ride and the missing Wi-Fi match the flat-screen case, so VR alone accounts for the
    /// question being skipped. The three steps after EnableVR come before the mode is checked and
    /// used.
    /// </summary>
    [Fact]
    public void InVRTheSameRideDownloadsWithoutAskingOnTheLoadingPanel()
    {
        using var w = World(wifi: false, handheld: true);
        QvApi.VR.EnableVR(true);
        w.Host.Step(3);
        Assert.True(QvApi.VR.IsVREnabled());
        bool? result = null;
        Adm.DownloadRequiredAssets(Ride("canyon"), ok => result = ok);
        Assert.False(Shown(Adm.rootNormalAsk));
        Assert.False(Shown(Adm.rootNormal));
        Assert.True(Shown(Adm.rootLoadingVR));
        // Before the rider's eyes wherever the head is.
        var head = Camera.main!.transform;
        var toPanel = Adm.rootLoadingVR!.transform.root.position - head.position;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.8
        // allows the panel to sit up to about 37 degrees off the line of sight.
        Assert.InRange(Vector3.Dot(toPanel.normalized, head.forward), 0.8f, 1f);
        Assert.InRange(toPanel.magnitude, 2f, 4f);
        Assert.True(w.Host.RunUntilReal(() => result is not null));
        Assert.True(result);
        Assert.Equal(1f, Adm.imgProgressVR!.fillAmount);
        Assert.False(Shown(Adm.rootLoadingVR));
    }

    /// <summary>
    /// The first world must be disposed before the second opens, and both use cache version 4 on
    /// the same device folder. The second launch is still off Wi-Fi, so the missing question shows
    /// that the bundles count as cached.
    /// </summary>
    [Fact]
    public void OnMobileDataDownloadingAfterTheAskBringsEverythingAndACachedRideIsNotAskedAgain()
    {
        using (var w = World(wifi: false, cacheVersion: 4))
        {
            bool? result = null;
            Adm.DownloadRequiredAssets(Ride("canyon", ("pack_nature", "pine")), ok => result = ok);
            w.Host.Step(2);
            new InputDriver(w.Host).Click("Download");
            Assert.True(Shown(Adm.rootNormalDownload));
            Assert.True(w.Host.RunUntilReal(() => result is not null));
            Assert.True(result);
            Assert.Equal(["pack_nature", "scenery_canyon"], SceneryAssetLoader.LoadedNames.Order());
            Assert.Equal(1f, Adm.imgProgress!.fillAmount);
        }
        using (var w = World(wifi: false, cacheVersion: 4))
        {
            Assert.False(Adm.WillDownloadOnline(Ride("canyon", ("pack_nature", "pine"))));
            bool? result = null;
            Adm.DownloadRequiredAssets(Ride("canyon", ("pack_nature", "pine")), ok => result = ok);
            Assert.False(Shown(Adm.rootNormalAsk));
            Assert.True(w.Host.RunUntilReal(() => result is not null));
            Assert.True(result);
        }
    }

    /// <summary>
    /// The loader works through its list in order: scenery_forest loads, pack_fair is missing on
    /// the server, and pack_city must never be requested. The second half sends a similar list
    /// through the manager to check the error panel and the callback.
    /// </summary>
    [Fact]
    public void WhenTheSecondOfThreeFailsTheFirstStaysTheThirdIsNeverAskedAndTheErrorShowsTwoRealSeconds()
    {
        using var w = World();
        var failures = new List<string>();
        bool doneCalled = false;
        SceneryAssetLoader.LoadBundlesAsync(["scenery_forest", "pack_fair", "pack_city"], () => doneCalled = true, failures.Add);
        Assert.True(w.Host.RunUntilReal(() => failures.Count > 0));
        // Further steps would reveal a second failure or a late done callback.
        w.Host.Step(5);
        Assert.Single(failures);
        Assert.False(doneCalled);
        Assert.Equal(["scenery_forest"], SceneryAssetLoader.LoadedNames);
        Assert.DoesNotContain(w.Host.Log, l => l.Message == "START BUNDLE DOWNLOAD: pack_city");

        // Through the download manager, with the game's time stopped.
        Time.timeScale = 0f;
        // The time scale is global, so it is restored in the finally block even when an assertion
        // fails; otherwise later tests would run with the clock stopped.
        try
        {
            bool? result = null;
            Adm.DownloadRequiredAssets(Ride("forest", ("pack_fair", "tent"), ("pack_city", "tower")), ok => result = ok);
            Assert.True(w.Host.RunUntilReal(() => Shown(Adm.rootNormalError)));
            var shownAt = Time.realtimeSinceStartupAsDouble;
            // Progress drops to 0 on failure, although scenery_forest, the first bundle in the
            // list, is already loaded.
            Assert.Equal(0f, Adm.GetOverallProgress());
            Assert.NotEqual("", Adm.error);
            Assert.True(w.Host.RunUntilReal(() => result is not null));
            // Measured in real time, because a wait on scaled time would not end at time scale 0.
            // The range leaves room for the length of a step around the two seconds.
            Assert.InRange(Time.realtimeSinceStartupAsDouble - shownAt, 1.9, 2.5);
            Assert.False(result);
            Assert.False(Shown(Adm.rootNormalError));
            Assert.False(Adm.IsLoading());
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    private sealed class Fixed(float value) : Progress
    {
        public override float GetProgress() => value;
    }

    /// <summary>
    /// Two finished bundles plus half of the third make 2.5 of 4, which is 0.625. A total of zero
    /// must read 0 and not divide by zero, and the done flag gives 1 whatever the counts say.
    /// </summary>
    [Fact]
    public void FourBundlesWithTwoDoneAndTheThirdHalfwayReadFiveEighths()
    {
        var p = new AggregatedProgress { totalCount = 4, step = 2, current = new Fixed(0.5f) };
        Assert.Equal(0.625f, p.GetProgress());
        Assert.Equal(0f, new AggregatedProgress().GetProgress());
        Assert.Equal(1f, new AggregatedProgress { done = true }.GetProgress());
    }

    /// <summary>
    /// The two empty inputs differ: an empty list is a failure, reported before the call returns
    /// its progress object, while an empty additional name is a success that also makes the manager
    /// ready.
    /// </summary>
    [Fact]
    public void AnEmptyListIsRefusedAndAnEmptyAdditionalNameIsDoneAtOnce()
    {
        using var w = World();
        string? failure = null;
        var p = SceneryAssetLoader.LoadBundlesAsync([], () => Assert.Fail("done"), e => failure = e);
        Assert.Equal(SceneryAssetLoader.NoBundles, failure);
        Assert.Equal(0f, p.GetProgress());
        bool? result = null;
        Adm.DownloadAdditional("", ok => result = ok);
        Assert.True(result);
        Assert.True(Adm.IsReadyToRide());
    }

    /// <summary>
    /// The second and third requests are dropped without any answer, not queued, so a caller has to
    /// wait for the first to finish. That is why only pack_city is loaded at the end.
    /// </summary>
    [Fact]
    public void ASecondRequestWhileOneLoadsGetsNoCallback()
    {
        using var w = World();
        var results = new List<string>();
        Adm.DownloadAdditional("pack_city", ok => results.Add("first " + ok));
        Adm.DownloadAdditional("pack_nature", ok => results.Add("second " + ok));
        Adm.DownloadRequiredAssets(Ride("canyon"), ok => results.Add("third " + ok));
        Assert.True(Shown(Adm.rootNormalDownload));
        Assert.True(w.Host.RunUntilReal(() => results.Count > 0));
        w.Host.Step(5);
        Assert.Equal(["first True"], results);
        Assert.Equal(["pack_city"], SceneryAssetLoader.LoadedNames);
    }

    /// <summary>
    /// A refused name gives a null progress and an immediate failure callback. InstantiateScenery
    /// is tried with a bad name in a good folder and with a bad folder for a good name, so both
    /// arguments have to be checked.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("sub/pack")]
    public void BundleNamesFromDataNeverLeaveTheirFolder(string name)
    {
        using var w = World();
        string? failure = null;
        Assert.Null(SceneryAssetLoader.LoadBundleAsync(name, () => Assert.Fail("loaded"), e => failure = e));
        Assert.Equal(SceneryAssetLoader.RefusedName, failure);
        Assert.Null(SceneryAssetLoader.InstantiateScenery("Resources/SceneryLocations/x/", name, Vector3.zero));
        Assert.Null(SceneryAssetLoader.InstantiateScenery("Resources/../../x/", "forest", Vector3.zero));
    }

    [Fact]
    public void ALoadThatEndsAfterTheBuilderIsGoneUnloadsItsBundleAndTellsNobody()
    {
        using var w = World();
        bool called = false;
        Adm.DownloadAdditional("scenery_forest", _ => called = true);
        SceneManager.LoadScene(SceneNames.Menu);
        w.Host.Step(2);
        Assert.Null(EngineObject.FindObjectOfType<AssetDownloadManager>());
        // The condition is never met on purpose: the host runs for the full 1.5 real seconds so
        // that the abandoned download has time to end.
        w.Host.RunUntilReal(() => false, 1.5);
        Assert.False(called);
        // Both the loader's own list and the engine's list of bundles must be empty; a bundle left
        // in either would mean that the late load was not undone.
        Assert.Empty(SceneryAssetLoader.LoadedNames);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // The same bundle loads again afterwards.
        bool again = false;
        SceneryAssetLoader.LoadBundleAsync("scenery_forest", () => again = true, e => Assert.Fail(e));
        Assert.True(w.Host.RunUntilReal(() => again));
    }
}
