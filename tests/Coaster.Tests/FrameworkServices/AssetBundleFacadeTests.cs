/*
 * Exercises the static bundle facade `qvAssetBundles` against a loopback HTTP server and the
 * streaming assets folder. Each test first builds a `FrameworkWorld`, whose profile callback can
 * set the server address and the cache version the facade reads. A load returns a progress handle
 * at once and answers on a later frame through a ready or an error callback; an `Outcome` collects
 * that answer while `RunUntilReal` pumps frames. A bundle that is still loaded blocks a second
 * load of itself, so tests that load twice unload in between.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.FrameworkServices;

public class AssetBundleFacadeTests
{
    /// <summary>
    /// A name that already starts with http or https is kept as it is; any other is appended to the
    /// server text with no slash added. The profile address must therefore end in a slash, since
    /// "bundles" plus "loop.bundle" gives "bundlesloop.bundle". A null or empty server leaves the
    /// bare name.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/", "https://cdn.example.invalid/a.bundle", "https://cdn.example.invalid/a.bundle")]
    [InlineData("http://127.0.0.1:1/", "http://other.invalid/b", "http://other.invalid/b")]
    [InlineData("http://127.0.0.1:1/bundles/", "rides/loop.bundle", "http://127.0.0.1:1/bundles/rides/loop.bundle")]
    [InlineData("http://127.0.0.1:1/bundles", "loop.bundle", "http://127.0.0.1:1/bundlesloop.bundle")]
    [InlineData("", "loop.bundle", "loop.bundle")]
    [InlineData(null, "loop.bundle", "loop.bundle")]
    public void BundleNamesBecomeAddressesOnTheServer(string? server, string name, string address)
    {
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server);
        Assert.Equal(address, qvAssetBundles.PatchURL(name));
    }

    /// <summary>
    /// 4294967296 is 2^32, so its low 32 bits are 0, and one more gives 1. Negative values become 0
    /// instead of wrapping, which would turn -5 into 4294967291.
    /// </summary>
    [Theory]
    [InlineData(-5L, 0u)]
    [InlineData(0L, 0u)]
    [InlineData(7L, 7u)]
    [InlineData(4294967295L, 4294967295u)]
    [InlineData(4294967296L, 0u)]
    [InlineData(4294967297L, 1u)]
    public void CacheVersionIsTheLow32BitsOfANonNegativeProfileValue(long profileValue, uint version)
    {
        using var world = new FrameworkWorld(profile: p => p.cacheWithVersion = profileValue);
        Assert.Equal(version, qvAssetBundles.GetCacheVersion());
    }

    /// <summary>
    /// Both callbacks raise the same counter, so `Calls` equal to 1 proves that one of them ran and
    /// the other did not.
    /// </summary>
    private sealed class Outcome
    {
        public AssetBundle? Bundle;
        public string? Error;
        public int Calls;
        public bool Ended => Calls > 0;
        public void Ready(AssetBundle b) { Bundle = b; Calls++; }
        public void Failed(string e) { Error = e; Calls++; }
    }

    [Fact]
    public void AVersionedLoadDownloadsOnceWithNoCacheHeadersThenComesFromTheCache()
    {
        using var server = new BundleServer().Serve("b/station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => { p.assetBundleServerURL = server.Url + "b/"; p.cacheWithVersion = 3; });
        Assert.False(qvAssetBundles.IsBundleCached("station.bundle"));

        var first = new Outcome();
        var handle = qvAssetBundles.LoadRemoteBundle("station.bundle", first.Ready, first.Failed);
        Assert.IsType<DownloadProgress>(handle);
        // No callback may run inside the call itself, so a caller can store the handle before any
        // answer arrives.
        Assert.Equal(0, first.Calls);
        Assert.True(world.RunUntilReal(() => first.Ended));
        Assert.Equal("station-bundle", first.Bundle!.name);
        Assert.Equal(1f, handle.GetProgress());
        Assert.Equal(1, server.Count("b/station.bundle"));
        // `Header` returns one value per request, so a single-element array checks the request
        // count as well as the text.
        Assert.Equal(new[] { "no-cache, no-store, must-revalidate" }, server.Header("Cache-Control"));
        Assert.Equal(new[] { "no-cache" }, server.Header("Pragma"));
        Assert.Equal(new[] { "0" }, server.Header("Expires"));
        Assert.True(qvAssetBundles.IsBundleCached("station.bundle"));
        // The short name and its full address must find the same cache entry.
        Assert.True(qvAssetBundles.IsBundleCached(server.Url + "b/station.bundle"));
        // Unloading frees the bundle in memory but leaves the cached copy, which the second load
        // depends on.
        first.Bundle.Unload(true);

        var second = new Outcome();
        qvAssetBundles.LoadRemoteBundle("station.bundle", second.Ready, second.Failed);
        Assert.Equal(0, second.Calls);
        Assert.True(world.RunUntilReal(() => second.Ended));
        Assert.NotNull(second.Bundle);
        // The count is still 1, so the second bundle cannot have come from the server.
        Assert.Equal(1, server.Count("b/station.bundle"));

        second.Bundle!.Unload(true);
        qvAssetBundles.ClearCache();
        Assert.False(qvAssetBundles.IsBundleCached("station.bundle"));
    }

    /// <summary>
    /// Both values reduce to version 0, the first by clamping and the second because its low 32
    /// bits are empty. Version 0 turns caching off.
    /// </summary>
    [Theory]
    [InlineData(-5L)]
    [InlineData(4294967296L)]
    public void VersionZeroDownloadsEveryTimeAndStoresNothing(long profileValue)
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => { p.assetBundleServerURL = server.Url; p.cacheWithVersion = profileValue; });
        for (int i = 1; i <= 2; i++)
        {
            var o = new Outcome();
            qvAssetBundles.LoadRemoteBundle("station.bundle", o.Ready, o.Failed);
            Assert.True(world.RunUntilReal(() => o.Ended));
            Assert.NotNull(o.Bundle);
            o.Bundle!.Unload(true);
            // The count rises with each pass, which shows that no pass was answered from a cache.
            Assert.Equal(i, server.Count("station.bundle"));
        }
        Assert.False(qvAssetBundles.IsBundleCached("station.bundle"));
        Assert.Equal(0, BundleCache.CachedFileCount);
    }

    [Fact]
    public void ALoadWithoutCallbacksStillLeavesTheBundleLoaded()
    {
        using var server = new BundleServer().Serve("station.bundle", "station-bundle");
        using var world = new FrameworkWorld(profile: p => p.assetBundleServerURL = server.Url);
        var handle = qvAssetBundles.LoadRemoteBundle("station.bundle", null, null);
        // With no callback to signal the end, the wait watches the handle and the engine's list of
        // loaded bundles.
        Assert.True(world.RunUntilReal(() => handle.GetProgress() == 1f && AssetBundle.GetAllLoadedAssetBundles().Length == 1));
        Assert.True(SceneManager.CanLoad("bundle-station"));
    }

    public enum Failure { NotFound, Unreachable, AlreadyLoaded, Damaged, TimedOut }

    [Theory]
    [InlineData(Failure.NotFound, qvAssetBundles.ErrorDownload + " (HTTP/1.1 404 Not Found)")]
    [InlineData(Failure.AlreadyLoaded, qvAssetBundles.ErrorNoBundle)]
    [InlineData(Failure.Damaged, qvAssetBundles.ErrorDamaged + " (damaged archive: ")]
    [InlineData(Failure.Unreachable, "Cannot connect to destination host")]
    [InlineData(Failure.TimedOut, "Request timeout")]
    public void RemoteFailuresReachTheErrorCallbackOnALaterFrame(Failure failure, string message)
    {
        // The damaged file is answered with status 200, so its failure comes from opening the
        // bundle and not from the download.
        using var server = new BundleServer().Serve("station.bundle", "station-bundle").Serve("damaged.bundle", new byte[] { 80, 75, 3, 4, 9, 9 });
        server.Hanging.Add("hung.bundle");
        // The HTTP layer's own limit ends a download that never answers.
        var platform = new PlatformServices { HttpTimeoutSeconds = 1 };
        using var world = new FrameworkWorld(platform, p => { p.assetBundleServerURL = server.Url; p.cacheWithVersion = 0; });
        // Loading the same sample from memory first occupies the bundle, so the downloaded copy is
        // refused.
        if (failure == Failure.AlreadyLoaded) AssetBundle.LoadFromMemory(BundlePacking.Pack(BundleServer.SampleFolder("station-bundle")));
        string name = failure switch
        {
            Failure.NotFound => "missing.bundle",
            Failure.Unreachable => "http://127.0.0.1:1/station.bundle",
            Failure.Damaged => "damaged.bundle",
            Failure.TimedOut => "hung.bundle",
            _ => "station.bundle",
        };
        var o = new Outcome();
        qvAssetBundles.LoadRemoteBundle(name, o.Ready, o.Failed);
        Assert.Equal(0, o.Calls);
        Assert.True(world.RunUntilReal(() => o.Ended));
        // Three further frames give a wrong second callback time to show up before the count is
        // checked.
        world.Host.Step(3);
        Assert.Equal(1, o.Calls);
        // Only the start is compared, because the text for a damaged archive goes on with details
        // after the bracket.
        Assert.StartsWith(message, o.Error);
        Assert.Single(world.Host.Errors);
    }

    /// <summary>
    /// A path that climbs out of the folder and an absolute path get the same error as a missing
    /// file. A null error marks the row that succeeds.
    /// </summary>
    [Theory]
    [InlineData("bundles/station-props.bundle", null)]
    [InlineData("bundles/none.bundle", qvAssetBundles.ErrorLocalBundle)]
    [InlineData("../Settings/CoreSettings.json", qvAssetBundles.ErrorLocalBundle)]
    [InlineData("/etc/passwd", qvAssetBundles.ErrorLocalBundle)]
    public void LocalBundlesOpenFromTheStreamingAssetsFolderOnly(string name, string? error)
    {
        using var world = new FrameworkWorld();
        var o = new Outcome();
        var handle = qvAssetBundles.LoadLocalBundle(name, o.Ready, o.Failed);
        Assert.IsType<LoadFileProgress>(handle);
        Assert.Equal(0, o.Calls);
        Assert.True(world.RunUntilReal(() => o.Ended));
        Assert.Equal(error, o.Error);
        Assert.Equal(error is null ? "station-props" : null, o.Bundle?.name);
        // Progress ends at 1 after a failure too, so a full bar alone does not mean success.
        Assert.Equal(1f, handle.GetProgress());
    }
}
