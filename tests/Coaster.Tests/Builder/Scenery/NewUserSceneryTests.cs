/*
 * Builds, saves and reopens one ride across two launches and compares its props before and after.
 * Props takes the snapshot, and Pick fetches one bundle and waits for it. In both launches the
 * snapshot is taken after StartRidePreview, so the two lists describe the same stage.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>As a new player would: a ride in the canyon with props of two packs, saved, then opened in the next launch.</summary>
public class NewUserSceneryTests
{
    /// <summary>
    /// The list follows the order of the prop configs, and tuples compare by value, so comparing
    /// two snapshots checks name, position and visibility for each index.
    /// </summary>
    private static List<(string, Vector3, bool)> Props(BuilderManager bm) =>
        Enumerable.Range(0, bm.GetPropConfigs().Count).Select(i => bm.GetPropInstance(i)!)
            .Select(p => (p.name, p.transform.position, p.gameObject.activeSelf)).ToList();

    /// <summary>
    /// Waits for the callback before returning, because a request made while another is loading
    /// gets no answer. The bundle name serves as the failure message.
    /// </summary>
    private static void Pick(HeadlessHost host, string bundle)
    {
        bool? ok = null;
        EngineObject.FindObjectOfType<AssetDownloadManager>()!.DownloadAdditional(bundle, r => ok = r);
        Assert.True(host.RunUntilReal(() => ok is not null, 20), bundle);
        Assert.True(ok, bundle);
    }

    [Fact]
    public async Task ASavedCanyonRideWithTwoPacksOpensInTheNextLaunchWithItsPropsWhereTheyStood()
    {
        await using var cloud = await CloudWorld.Start(TransportKind.InProcess, viaCommandLine: true);
        cloud.WuxoSignIn();
        // Declared outside the using block because it is compared after the first world has been
        // disposed.
        List<(string, Vector3, bool)> before;
        using (var w = new BuilderWorld(cloud.Host))
        {
            foreach (var id in BuilderWorld.ClosingSequence) w.Build(id);
            // The editor's picks download their bundles one at a time.
            Pick(cloud.Host, w.Bm.GetSceneryAssetBundleUrl("canyon"));
            w.Bm.SetScenery("canyon");
            Pick(cloud.Host, "pack_nature");
            Pick(cloud.Host, "pack_city");
            foreach (var (pack, prop) in new[] { ("pack_nature", "pine"), ("pack_city", "tower"), ("pack_nature", "rock"), ("pack_city", "bench") })
                w.Bm.AddProp(SceneryWorld.Prop(pack, prop, ps: 1));
            w.Bm.StartRidePreview();
            before = Props(w.Bm);
            Assert.Equal(["pine", "tower", "rock", "bench"], before.Select(p => p.Item1));
            // At least one prop must be visible, or the final comparison could pass with all of
            // them hidden.
            Assert.Contains(before, p => p.Item3);
            bool saved = false;
            w.Bm.SaveDraft(true, () => saved = true, e => Assert.Fail(e.ToString()));
            Assert.True(cloud.Host.RunUntilReal(() => saved, 20));
            w.Bm.ExitWUX();
            Assert.True(cloud.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 300));
        }
        cloud.Restart();

        // Nothing may be loaded after the restart, so the three bundles found further down were
        // brought in by opening the stored ride.
        Assert.Empty(SceneryAssetLoader.LoadedNames);
        var stored = Assert.Single(cloud.Ok<WUXO_RIDE_LIST>((ok, fail) => WUXO.GetRidesUserOwned(true, ok, fail)).rides).data!;
        var bm = BuilderWorld.Open(cloud.Host, stored, false)!;
        Assert.NotNull(bm);
        Assert.False(bm.IsLoadingOrSaving());
        Assert.Equal(["pack_city", "pack_nature", "scenery_canyon"], SceneryAssetLoader.LoadedNames.Order());
        Assert.Equal("canyon", bm.GetScenery());
        bm.StartRidePreview();
        Assert.True(bm.IsShowingScenery());
        // Positions are compared with no tolerance of the test's own, so placement must repeat
        // itself from the saved data alone.
        Assert.Equal(before, Props(bm));
        Assert.Empty(cloud.Host.Errors);
    }
}
