/*
 * Runs `BundleSceneLoader` through whole loads: dependency bundles in order, then the scene
 * bundle, then the scene. `MakeLoader` builds a loader that waits for `LoadScene`, and `Record`
 * logs its events so that tests can compare their exact order. A `BundleServer` supplies the
 * bundles and can leave one missing, half sent or unanswered, which lets a test fail a load or
 * freeze it at a known progress. The last loaded bundles are kept in static members of the loader,
 * so they can be read without a loader instance.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Composition;
using Coaster.Game.Framework;

namespace Coaster.Tests.FrameworkServices;

public class BundleSceneLoaderTests
{
    /// <summary>
    /// The scene packed in the "station-bundle" sample; it can be loaded only while that bundle is
    /// loaded.
    /// </summary>
    private const string StationScene = "bundle-station";

    /// <summary>
    /// The loader sits under a parent so that tests can see it detach to survive the scene change.
    /// With `loadOnStart` off, listeners and further fields can be set before the load begins.
    /// </summary>
    private static BundleSceneLoader MakeLoader(string bundleURL, params string[] dependencies)
    {
        var holder = new GameObject("menu");
        var go = new GameObject("loader");
        go.transform.SetParent(holder.transform, false);
        var loader = go.AddComponent<BundleSceneLoader>();
        loader.loadOnStart = false;
        loader.sceneName = StationScene;
        loader.bundleURL = bundleURL;
        loader.bundleDependeciesURL = dependencies;
        return loader;
    }

    /// <summary>
    /// Each step has a listener event and a delegate, and the listener event is logged first. A
    /// load that takes the bundle path begins with four entries, OnLoading to onLoadingBundles,
    /// which the failure tests skip with `Skip(4)`.
    /// </summary>
    private static List<string> Record(BundleSceneLoader loader)
    {
        var seen = new List<string>();
        loader.OnLoading.AddListener(() => seen.Add("OnLoading"));
        loader.onLoading += () => seen.Add("onLoading");
        loader.OnLoadingBundles.AddListener(() => seen.Add("OnLoadingBundles"));
        loader.onLoadingBundles += () => seen.Add("onLoadingBundles");
        loader.onLoadedBundle += b => seen.Add("loaded " + b.name);
        loader.OnLoadingScene.AddListener(() => seen.Add("OnLoadingScene"));
        loader.onLoadingScene += () => seen.Add("onLoadingScene");
        loader.OnFailed.AddListener(() => seen.Add("OnFailed"));
        loader.onFailed += m => seen.Add("failed " + m);
        loader.OnAppUpdateRequired.AddListener(() => seen.Add("OnAppUpdateRequired"));
        loader.onAppUpdateRequired += () => seen.Add("onAppUpdateRequired");
        return seen;
    }

    private static bool StationActive() => SceneManager.GetActiveScene().name == StationScene;

    [Fact]
    public void DependenciesThenTheSceneBundleThenTheSceneAndEverythingIsFreedWhenTheSceneGoes()
    {
        using var server = new BundleServer().Serve("props.bundle", "station-props").Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle", "props.bundle");
        // Before the first load progress is -1, which sets "not started" apart from "started at
        // 0".
        Assert.Equal(-1f, loader.progress);
        var seen = Record(loader);

        loader.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        world.Host.Step(2);

        Assert.Equal(new[]
        {
            "OnLoading", "onLoading", "OnLoadingBundles", "onLoadingBundles",
            "loaded station-props", "loaded station-bundle", "OnLoadingScene", "onLoadingScene",
        }, seen);
        Assert.Equal(1f, loader.progress);
        Assert.Equal(new[] { "station-props" }, BundleSceneLoader.lastLoadedDependencies.Select(b => b.name));
        Assert.Equal("station-bundle", BundleSceneLoader.lastLoadedSceneBundle!.name);
        Assert.NotNull(GameObject.Find("platform"));
        // The loader outlived the menu scene, detached from its parent.
        Assert.True(loader);
        Assert.Null(loader.transform.parent);

        // Leaving the station scene is what triggers the clean-up: the loader unloads its bundles
        // and is destroyed, and the scene can no longer be loaded.
        SceneManager.LoadScene(StartupScene.StartSceneName);
        world.Host.Step(2);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(loader);
        Assert.False(SceneManager.CanLoad(StationScene));
    }

    [Fact]
    public void WithoutUnloadAssetsTheLoaderGoesWithItsSceneAndTheBundlesStay()
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle");
        // With this off the loader does not carry itself over into the new scene, so it is
        // destroyed with the menu and the bundle stays loaded.
        loader.unloadAssets = false;
        loader.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        world.Host.Step(2);
        Assert.False(loader);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The bar has one share per bundle and one for the scene. With no dependencies there are two
    /// shares, so half of the first is 0.5 / 2 = 0.25; with two dependencies there are four, so it
    /// is 0.5 / 4 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(2, 0.125f)]
    public void EachBundleAndTheSceneFillAnEqualShareOfTheBar(int dependencies, float halfWayThroughTheFirst)
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        var deps = Enumerable.Range(0, dependencies).Select(i => $"props{i}.bundle").ToArray();
        // The same sample is packed under a different bundle name each time, so the copies count
        // as different bundles and can be loaded together.
        foreach (var d in deps) server.Serve(d, "station-props", "props-" + d);
        string first = dependencies > 0 ? deps[0] : "station.bundle";
        var release = new TaskCompletionSource();
        // The server sends half of this body and then waits, which holds progress at a known value
        // until `release` is set.
        server.HalfSent[first] = release;
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle", deps);

        loader.LoadScene();
        Assert.True(world.RunUntilReal(() => loader.progress > 0f));
        Assert.Equal(halfWayThroughTheFirst, loader.progress, 4);

        // The scene's share: a one-second estimate on real frame time, so 0.3 s frames show it.
        bool sceneStep = false;
        // Subscribing after `LoadScene` is in time here, because the held download keeps the scene
        // step from starting.
        loader.onLoadingScene += () => sceneStep = true;
        world.Host.FrameSeconds = 0.3;
        release.SetResult();
        var during = new List<float>();
        Assert.True(world.RunUntilReal(() =>
        {
            // Samples count only between the start of the scene step and the moment the scene is
            // active, when the estimate moves the bar.
            if (sceneStep && !StationActive()) during.Add(loader.progress);
            return StationActive();
        }));
        float n = dependencies + 1;
        // `n` bundles are done and the scene is 0.3 along, out of n + 1 shares: (1 + 0.3) / 2 =
        // 0.65 without dependencies and (3 + 0.3) / 4 = 0.825 with two.
        Assert.True(during.Exists(p => Math.Abs(p - (n + 0.3f) / (n + 1)) < 1e-4), string.Join(" ", during));
        // The wait ends as soon as the scene is active, and the bar is checked for 1 one frame
        // later.
        world.Host.Step();
        Assert.Equal(1f, loader.progress);
    }

    [Fact]
    public void ABoundImageShowsTheProgressEveryFrameFromEmptyToFull()
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        var release = new TaskCompletionSource();
        server.HalfSent["station.bundle"] = release;
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle");
        var bar = new GameObject("bar").AddComponent<Image>();
        // The bar must outlive the scene change, or it would be destroyed before the last checks
        // read it.
        EngineObject.DontDestroyOnLoad(bar.gameObject);
        loader.bindImageProgress = bar;
        world.Host.Step();
        // Progress is still -1 at this point, but the image shows it as empty.
        Assert.Equal(0f, bar.fillAmount);

        loader.LoadScene();
        Assert.True(world.RunUntilReal(() => loader.progress > 0f));
        // The image is updated by the loader's frame, so one more step carries the new progress
        // into it.
        world.Host.Step();
        Assert.Equal(0.25f, bar.fillAmount, 4);

        world.Host.FrameSeconds = 0.3;
        release.SetResult();
        var fills = new List<float>();
        Assert.True(world.RunUntilReal(() =>
        {
            fills.Add(bar.fillAmount);
            return StationActive();
        }));
        world.Host.Step();
        // 0.3 s into the scene load the bar stands at (1 + 0.3) / 2, and it never goes back.
        Assert.Contains(fills, f => Math.Abs(f - 0.65f) < 1e-4);
        // A list equal to its own sorted copy never decreases.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(1f, bar.fillAmount);
    }

    [Fact]
    public void TheSecondOfThreeDependenciesFailingStopsThereFreesTheFirstAndARetryWorks()
    {
        // "b.bundle" is left out on purpose, so its request gets a 404 and the load stops between
        // the first and the third dependency.
        using var server = new BundleServer().Serve("a.bundle", "station-props", "props-a").Serve("c.bundle", "station-props", "props-c")
            .Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle", "a.bundle", "b.bundle", "c.bundle");
        var seen = Record(loader);

        loader.LoadScene();
        Assert.True(world.RunUntilReal(() => seen.Contains("failed Failed to load bundle (b.bundle)")));
        // Further frames give the loader time to go on to "c.bundle" or the scene bundle, which
        // the zero counts below rule out.
        world.Host.Step(5);
        Assert.Equal(new[] { "loaded props-a", "OnFailed", "failed Failed to load bundle (b.bundle)" }, seen.Skip(4));
        Assert.Equal(0, server.Count("c.bundle"));
        Assert.Equal(0, server.Count("station.bundle"));
        // The first dependency was freed, so the same bundles can load again in this process.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(BundleSceneLoader.lastLoadedDependencies);

        server.Serve("b.bundle", "station-props", "props-b");
        // The same loader is used again, so a failed load must leave it ready to start from the
        // beginning. The static list then holds this run's three dependencies in the order they
        // were given.
        loader.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        Assert.Equal(new[] { "props-a", "props-b", "props-c" }, BundleSceneLoader.lastLoadedDependencies.Select(b => b.name));
    }

    [Fact]
    public void AHungSceneBundleEndsAsAFailureThroughTheHttpLayersOwnTimeOut()
    {
        using var server = new BundleServer();
        // The server holds this request for 20 seconds, so the one-second HTTP limit is what ends
        // it.
        server.Hanging.Add("station.bundle");
        using var world = new FrameworkWorld(new PlatformServices { HttpTimeoutSeconds = 1 }, p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("station.bundle");
        var seen = Record(loader);
        loader.LoadScene();
        Assert.True(world.RunUntilReal(() => seen.Contains("failed Failed to load bundle (station.bundle)"), 15));
    }

    /// <summary>
    /// Only the row with `min_version` makes an update required; a newer `version` alone does not.
    /// The null row serves no settings at all, and the failed check stays silent.
    /// </summary>
    [Theory]
    [InlineData("<settings><versions><version store_url='https://store.example.invalid/c' version='9.0.0' min_version='5.0.0'/></versions></settings>", true)]
    [InlineData("<settings><versions><version store_url='https://store.example.invalid/c' version='9.0.0'/></versions></settings>", false)]
    [InlineData(null, false)]
    public void AFailureWithTheUpdateCheckReportsTheFailureFirstThenARequiredUpdate(string? versions, bool required)
    {
        using var server = new BundleServer();
        if (versions is not null) server.Serve("settings.xml", System.Text.Encoding.UTF8.GetBytes(versions));
        using var world = new FrameworkWorld(profile: p => { p.assetBundleServerURL = server.Url; p.onlineSettingsURL = server.Url + "settings.xml"; });
        var loader = MakeLoader("missing.bundle");
        loader.checkAppUpdateOnFail = true;
        var seen = Record(loader);
        loader.LoadScene();
        Assert.True(world.RunUntilReal(() => seen.Contains("failed Failed to load bundle (missing.bundle)")));
        // The update check answers after the failure events, so it needs a few more frames to add
        // its own.
        world.Host.Step(3);
        var expected = new List<string> { "OnFailed", "failed Failed to load bundle (missing.bundle)" };
        if (required) expected.AddRange(new[] { "OnAppUpdateRequired", "onAppUpdateRequired" });
        Assert.Equal(expected, seen.Skip(4));
        // The settings are requested exactly once, even when the server has none.
        Assert.Equal(1, server.Count("settings.xml"));
    }

    [Fact]
    public void ABuiltInSceneIsLoadedWithoutBundlesAndAnAbsentOneTakesTheBundlePath()
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        // Registering a factory makes the scene loadable by name without any bundle, which is what
        // `firstTryLocalScene` looks for.
        SceneManager.Register("built-in-station", () => new GameObject("built-in platform"));
        var loader = MakeLoader("station.bundle");
        loader.firstTryLocalScene = true;
        loader.sceneName = "built-in-station";
        var seen = Record(loader);
        loader.LoadScene();
        // No frame has run yet, so these events are raised inside `LoadScene` itself. The two
        // bundle events are absent.
        Assert.Equal(new[] { "OnLoading", "onLoading", "OnLoadingScene", "onLoadingScene" }, seen);
        // No bundles: the bar is the scene estimate alone (the loader goes with its scene).
        Assert.InRange(loader.progress, 0f, 0.02f);
        Assert.True(world.RunUntilReal(() => SceneManager.GetActiveScene().name == "built-in-station"));
        Assert.Equal(0, server.Total);

        // This loader asks for the station scene, which is not built in, so the local attempt
        // falls through to the download.
        var second = MakeLoader("station.bundle");
        second.firstTryLocalScene = true;
        second.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        Assert.Equal(1, server.Count("station.bundle"));
    }

    [Fact]
    public void LocalBundlesAreTriedFirstAndOnlyTheMissingOnesAreDownloaded()
    {
        // The server offers the same path under another bundle name, so the name of the loaded
        // bundle tells where it came from.
        using var server = new BundleServer().Serve("bundles/station-bundle.bundle", "station-bundle", "remote-station");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var loader = MakeLoader("bundles/station-bundle.bundle", "bundles/station-props.bundle");
        loader.firstTryLocalBundle = true;
        loader.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        Assert.Equal(0, server.Total);
        Assert.Equal("station-bundle", BundleSceneLoader.lastLoadedSceneBundle!.name);

        // A name the folder lacks is silently downloaded instead.
        SceneManager.LoadScene(StartupScene.StartSceneName);
        // Going back to the start scene and letting two frames pass frees the local bundles before
        // the next load.
        world.Host.Step(2);
        var remote = MakeLoader("bundles/only-remote.bundle");
        remote.firstTryLocalBundle = true;
        server.Serve("bundles/only-remote.bundle", "station-bundle", "remote-station");
        var seen = Record(remote);
        remote.LoadScene();
        Assert.True(world.RunUntilReal(StationActive));
        // A miss in the local folder must raise no failure event, since the download still
        // follows.
        Assert.DoesNotContain(seen, s => s.StartsWith("failed", StringComparison.Ordinal));
        Assert.Equal("remote-station", BundleSceneLoader.lastLoadedSceneBundle!.name);
    }
}
