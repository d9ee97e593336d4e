/*
 * Covers the builder's modes and its way in and out: what each mode shows and where it puts the
 * cart, which document a ride is opened on, and which scene follows on leaving. A ride is handed
 * over through static fields of BuilderManager, which OpenWUX sets before it loads a scene and
 * which GetWUXOutput reads back. Loading takes several steps, so tests wait until a manager exists
 * and has finished loading before they look at it. Because those fields and WUXO's are static,
 * they outlive a scene, and the tests set the values they depend on. The last test runs against a
 * backend to check the calls a mode causes.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Coaster.Tests.Backend;
using Coaster.Tests.Hosting;
using Coaster.Tests.Online;

namespace Coaster.Tests.Builder;

public class BuilderModeTests
{
    [Fact]
    public void ANewRideOpensInTheEditorOnTheStockScenery()
    {
        using var w = new BuilderWorld();
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        Assert.Equal((BuilderManager.StockSceneryId, BuilderManager.DefaultRideName), (w.Bm.GetScenery(), w.Bm.GetRideName()));
        Assert.False(w.Bm.IsDirty());
        Assert.False(w.Bm.IsLoadedScene());
        Assert.False(w.Bm.IsShowingScenery());
        Assert.True(w.Bm.ground!.activeSelf);
        Assert.False(w.Bm.cartModel!.activeSelf);
        Assert.True(w.Cart.isFrozen);
        var ride = w.Bm.GetRideData()!;
        Assert.Equal(("", "", ""), (ride.rideDataId, ride.jsonData, ride.jsonDataDraft));
        // The manager and the hand-over output share one ride object, so what the editor writes to
        // it can be seen by whoever opened it.
        Assert.Same(ride, BuilderManager.GetWUXOutput()!.rideData);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        // Lowered on purpose: the switch below has to put the level back to 2, not just leave it
        // alone.
        QualitySettings.SetQualityLevel(0);
        var modes = new List<WUXViewMode>();
        w.Bm.OnSwitchMode += modes.Add;
        w.Bm.SwitchMode(WUXViewMode.Loading);
        Assert.Equal((2, WUXViewMode.Loading), (QualitySettings.GetQualityLevel(), Assert.Single(modes)));
        Assert.True(w.Bm.cartModel!.activeSelf);
        w.Bm.SwitchMode(WUXViewMode.Editor);
        // The editor has been entered twice by now, yet the opening is logged once.
        Assert.Single(w.Analytics("wux_open"));
        w.Bm.SetRideName("");
        Assert.Equal(BuilderManager.DefaultRideName, w.Bm.GetRideName());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void TheHandOverStaticsCarryTheRequestAndTheOutcome()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        // There is an output only while ride data is set: null here, and null again below after
        // opening without a ride.
        Assert.Null(BuilderManager.GetWUXOutput());
        var ride = new WUXO_RIDE_DATA { rideDataId = "r1" };
        BuilderManager._rideData = ride;
        BuilderManager.o_wasChanged = BuilderManager.o_wasCached = true;
        Assert.Equal((true, true), (BuilderManager.GetWUXOutput()!.wasChanged, BuilderManager.GetWUXOutput()!.wasCached));
        BuilderManager.c_importJson = "{}";
        // Opening clears what the previous visit left, both the import text and the two outcome
        // flags, so an old result cannot be taken for the new one. A null origin is stored as a
        // string.
        BuilderManager.OpenWUX(ride, true, null);
        Assert.Equal(("", true, ""), (BuilderManager.c_importJson, BuilderManager.c_playMode, BuilderManager.c_openFrom));
        Assert.Equal((false, false), (BuilderManager.o_wasChanged, BuilderManager.o_wasCached));
        // OpenWUX only starts the scene change; the new scene becomes active some steps later.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Wux, 300));
        BuilderManager.OpenWUX(null, false, "favs");
        Assert.Null(BuilderManager.GetWUXOutput());
        Assert.Equal("favs", BuilderManager.c_openFrom);
    }

    /// <summary>
    /// A required level of 1 is already more than this build offers and leads to the upgrade scene;
    /// 0 goes on to the builder.
    /// </summary>
    [Theory]
    [InlineData(1L, true)]
    [InlineData(0L, false)]
    public void ARideNeedingNewerContentOpensTheUpgradeScene(long minCompatibility, bool upgrade)
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        BuilderManager.OpenWUX(new WUXO_RIDE_DATA { minCompatibility = minCompatibility, owner = "someone" }, false, "featured");
        host.StepSeconds(1);
        Assert.Equal(upgrade ? SceneNames.WuxUpgrade : SceneNames.Wux, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ADraftIsOpenedForEditingAndThePublishedDocumentForPlay()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        // Both documents are present and differ, so the import text shows which one was picked.
        var ride = new WUXO_RIDE_DATA { jsonData = "{\"published\":1}", jsonDataDraft = "{\"draft\":1}" };
        BuilderManager.OpenWUX(ride, false, "myrides");
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && !b.IsLoadingOrSaving(), 600));
        var bm = EngineObject.FindObjectOfType<BuilderManager>()!;
        Assert.Equal(ride.jsonDataDraft, BuilderManager.c_importJson);
        // A ride opened on its draft counts as changed from the start, although nothing has been
        // edited yet.
        Assert.True(bm.IsWorkingOnDraft() && bm.IsDirty() && bm.IsLoadedScene());
        BuilderManager.OpenWUX(ride, true, "myrides");
        // The old manager can still be found until its scene is replaced, so the wait asks for a
        // different one; without that it could end at once on the editor.
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && b != bm && !b.IsLoadingOrSaving(), 600));
        Assert.Equal(ride.jsonData, BuilderManager.c_importJson);
        var player = EngineObject.FindObjectOfType<BuilderManager>()!;
        Assert.Equal(WUXViewMode.Play, player.GetViewMode());

        // With a draft, going to editing opens the scene again on the draft.
        player.SwicthToEditMode(false);
        // The reopening goes through the same static fields: play mode is off, and the origin is
        // now "featured" instead of "myrides".
        Assert.Equal((false, "featured"), (BuilderManager.c_playMode, BuilderManager.c_openFrom));
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && b != player && !b.IsLoadingOrSaving(), 600));
        Assert.Equal(WUXViewMode.Editor, EngineObject.FindObjectOfType<BuilderManager>()!.GetViewMode());
        Assert.Equal(ride.jsonDataDraft, BuilderManager.c_importJson);
    }

    [Fact]
    public void PreviewPlayAndBackToEditingPlaceTheCart()
    {
        using var w = new BuilderWorld();
        // Without any track the preview does not start and the editor stays.
        w.Bm.StartRidePreview();
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        var first = w.Build("straight");
        var second = w.Build("curve_right");
        w.Bm.StartRidePreview();
        Assert.Equal(WUXViewMode.Preview, w.Bm.GetViewMode());
        Assert.False(w.Cart.isFrozen);
        Assert.True(w.Bm.IsShowingScenery());
        Assert.False(w.Bm.ground!.activeSelf);
        Assert.True(w.Bm.cartModel!.activeSelf);
        // Two seconds are enough for the released cart to leave the base track, which shows that
        // it really runs.
        w.Host.StepSeconds(2);
        Assert.NotSame(w.BaseTrack, w.Cart.currentSegment);

        // The selection decides where the cart is put on leaving the preview: at the end of the
        // first piece here, not at the end of the chain.
        w.Bm.SelectInstance(first);
        w.Bm.ExitRidePreview();
        Assert.True(w.Cart.isFrozen);
        Assert.Same(first.GetLastTrack(), w.Cart.currentSegment);
        Assert.True((w.Cart.transform.position - first.GetLastTrack()!.endPose.position).magnitude < 0.2f);
        Assert.False(w.Bm.IsShowingScenery());

        w.Bm.SwitchMode(WUXViewMode.Play);
        w.Bm.StartRidePlay();
        // Play starts from the end track, even though this ride is not closed.
        Assert.Same(w.EndTrack, w.Cart.currentSegment);
        Assert.False(w.Cart.isFrozen);
        Assert.True(w.Bm.GetComponent<PerformanceLogger>()!.enabled);
        // A new ride has no id: no view is counted.
        Assert.Empty(w.Analytics("wux_view"));

        // The first piece is selected again to show that returning from play ignores it: the last
        // piece becomes the selection and the cart waits at its end.
        w.Bm.SelectInstance(first);
        // With true the same manager goes back to editing in place, without the scene being opened
        // again.
        w.Bm.SwicthToEditMode(true);
        Assert.Equal(WUXViewMode.Editor, w.Bm.GetViewMode());
        Assert.Same(second, w.Bm.GetSelectedInstance());
        Assert.Same(second.GetLastTrack(), w.Cart.currentSegment);
        Assert.True(w.Cart.isFrozen);
    }

    [Fact]
    public void LeavingReleasesTheReservationsAndReturnsToTheMenu()
    {
        using var w = new BuilderWorld();
        // Built unpaid, so that there is a reservation for leaving to release.
        w.Build("lift", paidFor: false);
        Assert.True(WUXO.cashReservation > 0);
        w.Bm.ExitWUX();
        Assert.Equal(0, WUXO.cashReservation);
        Assert.Single(w.Analytics("wux_close"));
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 300));
    }

    [Fact]
    public void LeavingInVrGoesToTheVrMenuAndTheExitSceneTurnsVrOff()
    {
        using var host = new HeadlessHost(platform: new PlatformServices { Device = DeviceChoice.Handheld });
        using var w = new BuilderWorld(host);
        // Stereo viewing comes on only after some steps, and leaving picks the menu by whether it
        // is on, so the test has to wait for it.
        Assert.True(host.RunUntil(() => QvApi.VR.IsVREnabled(), 600), "the handheld's stereo viewer did not come on");
        w.Bm.ExitWUX();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.ChannelsVr, 600));
        // The exit scene is only a passage: it moves on to the ordinary menu by itself, and VR is
        // checked a few steps after that.
        SceneManager.LoadScene(SceneNames.ExitVr);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 600));
        host.Step(3);
        Assert.False(QvApi.VR.IsVREnabled());
    }

    [Theory]
    [InlineData(SceneNames.Menu, MenuButtons.TabWUX, MenuButtons.NewRide)]
    public void EachMenuOpensTheBuilderOnANewRide(string scene, params string[] clicks)
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        // Agreed before, so the consent dialog stays shut.
        qvPrivacy.SetConsent(qvPrivacy.TOPIC_BASIC, true);
        // A ride left from an earlier visit; the menu must replace it with a new one, which the
        // check on the id below would show.
        BuilderManager._rideData = new WUXO_RIDE_DATA { rideDataId = "old" };
        SceneManager.LoadScene(scene);
        host.Step(3);
        var input = new InputDriver(host);
        // Each click may open the panel that holds the next button, so the host steps in between.
        foreach (var click in clicks)
        {
            input.Click(click);
            host.Step(2);
        }
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && !b.IsLoadingOrSaving(), 600));
        Assert.Equal(("", false, "featured"), (BuilderManager._rideData!.rideDataId, BuilderManager.c_playMode, BuilderManager.c_openFrom));
    }

    [Fact]
    public void AnUnknownSceneryFallsBackToStockAndASceneWithoutStockKeepsNone()
    {
        // The first world is disposed at the end of this block, before another host is created.
        using (var w = new BuilderWorld())
        {
            w.Bm.SetScenery("nowhere");
            Assert.Equal(BuilderManager.StockSceneryId, w.Bm.GetScenery());
            Assert.NotNull(w.Bm.GetSceneryObject());
        }
        using var host = OfflineHost.Create();
        // A manager alone, without the scenery objects a full scene brings, so that even the
        // fallback finds nothing.
        var bm = new GameObject("bare").AddComponent<BuilderManager>();
        host.Step();
        // Cleared so that the single error counted below comes from SetScenery and not from the
        // bare start.
        host.Log.Clear();
        bm.SetScenery("nowhere");
        Assert.Single(host.Errors);
        Assert.Null(bm.GetSceneryObject());
        // The id still falls back to the stock one, although there is no object to show for it.
        Assert.Equal(BuilderManager.StockSceneryId, bm.GetScenery());
        Assert.False(bm.IsShowingScenery());
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task TheEditorRefreshesTheLicencesAndAnotherPlayersRideCountsAView(TransportKind kind)
    {
        await using var cloud = await CloudWorld.Start(kind);
        using var w = new BuilderWorld(cloud.Host);
        // The refresh may have finished while the world was being set up, so either state is
        // accepted before the wait.
        Assert.True(w.Bm.IsLoadingLicenses() || WUXO.contentLicenses is not null);
        Assert.True(cloud.Host.RunUntilReal(() => !w.Bm.IsLoadingLicenses(), 20));
        Assert.NotNull(WUXO.contentLicenses);
        // Marks how many calls have been made, so that later checks look only at new ones.
        int calls = cloud.Transport!.Calls.Count;
        w.Bm.SwitchMode(WUXViewMode.Editor);
        // The licences are already there, so entering the editor again does not load them a second
        // time.
        Assert.False(w.Bm.IsLoadingLicenses());

        // Another player's ride, but without an id: half a second of steps gives a call time to
        // appear, and none may.
        BuilderManager._rideData = new WUXO_RIDE_DATA { rideDataId = "", owner = "someone else" };
        w.Bm.StartRidePlay();
        cloud.Host.StepSeconds(0.5);
        Assert.Equal(calls, cloud.Transport.Calls.Count);
        BuilderManager._rideData = new WUXO_RIDE_DATA { rideDataId = "ride-1", owner = "someone else" };
        BuilderManager.c_openFrom = "favs";
        w.Bm.StartRidePlay();
        // Skips the calls made before, so only a script call caused by playing the ride with an id
        // can end the wait.
        Assert.True(cloud.Host.RunUntilReal(() => cloud.Transport.Calls.Skip(calls).Any(c => c.Operation == "runScript"), 20));
        Assert.Single(w.Analytics("wux_view"));
    }
}
