using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Ads;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Shell;

/// <summary>"channels-vr" on the start road, headless on the embedded backend: its rows, its edition part and its ads.</summary>
public class VrMenuTests
{
    // A ride channel, a video channel, one that acts (it leaves its slot empty) and another video after it.
    private const string Catalogue = """
        <settings><channels>
          <channel title="Loop" wux="house-ride-1" icon="_stock" />
          <channel title="Drop"><content title="Drop" url="https://example.com/drop.mp4" /></channel>
          <channel title="Shop" action="https://example.com/shop"><content title="Shop" url="https://example.com/shop.mp4" /></channel>
          <channel title="Spin"><content title="Spin" url="https://example.com/spin.mp4" /></channel>
        </channels></settings>
        """;

    private static int _vrAdsBefore;

    private static ShellWorld OpenVrMenu(bool standAlone, bool handheld = false)
    {
        var w = new ShellWorld(Catalogue, platform: handheld ? new PlatformServices { Device = DeviceChoice.Handheld } : null, settings: (_, profile) =>
        {
            if (standAlone) profile["flags"] = new JArray(DashboardVR.StandAloneFlag);
        }, transport: t =>
        {
            Coaster.Backend.HouseRides.Seed(((Coaster.Backend.Transport.InProcessTransport)t).Backend, Coaster.Backend.HouseRides.DefaultFolder).GetAwaiter().GetResult();
            return t;
        });
        Coaster.Game.Framework.qvPrivacy.SetConsent(Coaster.Game.Framework.qvPrivacy.TOPIC_BASIC, true);
        w.Boot();
        Assert.True(w.Game.RunUntil(() => w.Scene is SceneNames.Menu or SceneNames.ChannelsVr, 30), "the start road went nowhere");
        w.Host.Step(3);
        _vrAdsBefore = ExperienceAdSceneManager.VRPreparations;
        SceneManager.LoadScene(SceneNames.ChannelsVr);
        w.RunUntilScene(SceneNames.ChannelsVr);
        w.Host.Step(3);
        return w;
    }

    private static DashboardVR Menu => EngineObject.FindObjectOfType<DashboardVR>()!;

    private static string[] Shown(Transform row) =>
        row.ToList().Where(s => s.gameObject.activeSelf).Select(s => s.name).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRowsFillOnceFromTheCatalogueAndTheRideListsInTheEditionsPart(bool standAlone)
    {
        using var w = OpenVrMenu(standAlone);
        var menu = Menu;
        var newRow = standAlone ? menu.rootNewRidesStandAlone! : menu.rootNewRides!;
        // The ride lists answer off the main thread: wait in real time, as a busy machine may be slow.
        Assert.True(w.Host.RunUntilReal(() => newRow.GetComponentsInChildren<UIWUXTile>().Any(t => t.Ride is not null) && menu.myRideCount >= 0, 20), "the rides never came");

        Assert.Equal(!standAlone, menu.rootZorvane!.activeSelf);
        Assert.Equal(standAlone, menu.rootStandAlone!.activeSelf);
        // The video row is the stand-alone edition's one object to hide.
        Assert.Equal(!standAlone, menu.disableInStandAlone.Single().activeSelf);
        // Slot i is channel i: the ride channel (no items to play) and the acting one leave gaps.
        Assert.Equal(["1", "3"], Shown(menu.rootVideoTiles!));
        Assert.Equal(["Loop"], menu.rootTopRides!.GetComponentsInChildren<UIWUXTile>().Where(t => t.gameObject.activeSelf).Select(t => t.Ride!.name));
        Assert.False(menu.rootNoRides!.activeSelf);
        Assert.Equal(0, menu.myRideCount);
        Assert.Equal("vr", w.Events("display-channels").Last()["menu"]);
        // The VR ad is made ready as well as the flat one, so either can show on the next scene change.
        Assert.Equal(_vrAdsBefore + 1, ExperienceAdSceneManager.VRPreparations);
    }

    [Fact]
    public void AVideoSlotOpensItsChannelOnlyByNumberAndLoadingHidesTheMenu()
    {
        using var w = OpenVrMenu(standAlone: false);
        var menu = Menu;
        menu.ClickVideoRide(new GameObject("not a number"));
        menu.ClickVideoRide(new GameObject("1"));
        Assert.Equal(["https://example.com/drop.mp4"], w.Host.Engine.Platform.OpenedUrls);

        var ui = EngineObject.FindObjectsOfType<Coaster.Engine.UI.Canvas>().Single(c => c.gameObject.name == "UI").gameObject;
        Menu.Open3DRide(SceneNames.RideMusic);
        Assert.False(ui.activeSelf);
        Assert.True(Menu.rootLoading!.activeSelf);
    }

    [Fact]
    public void AFeaturedTileOpensItsRideInTheBuilderToRide()
    {
        using var w = OpenVrMenu(standAlone: false);
        Assert.True(w.Host.RunUntilReal(() => Menu.rootTopRides!.GetComponentsInChildren<UIWUXTile>().Any(t => t.Ride is not null), 20));
        InputDriver.Find("rootTopRides_0").GetComponent<Coaster.Engine.UI.Button>()!.onClick.Invoke();
        w.RunUntilScene(SceneNames.Wux);
        Assert.True(w.Game.RunUntil(() => EngineObject.FindObjectOfType<Coaster.Game.Builder.BuilderManager>() is { } b && !b.IsLoadingOrSaving(), 20));
        Assert.Equal(("house-ride-1", true, "featured"), (Coaster.Game.Builder.BuilderManager._rideData!.rideDataId, Coaster.Game.Builder.BuilderManager.c_playMode, Coaster.Game.Builder.BuilderManager.c_openFrom));
    }

    [Fact]
    public void InVrAGazeRestingOnAFeaturedTileOpensItsRide()
    {
        using var w = OpenVrMenu(standAlone: false, handheld: true);
        // A row closes up while it has nothing to show: the tile stays put once every row has its rides.
        Assert.True(w.Host.RunUntilReal(() => Coaster.Game.Framework.QvApi.VR.IsVREnabled() && Menu.myRideCount >= 0
            && new[] { Menu.rootTopRides!, Menu.rootNewRides! }.All(row => row.GetComponentsInChildren<UIWUXTile>().Any(t => t.Ride is not null)), 20));
        w.Host.Step();
        var module = EngineObject.FindObjectOfType<Coaster.Game.VrInput.UniversalStandaloneInputModule>()!;
        module.mode = Coaster.Game.VrInput.GazeMode.Gaze;

        // The head turned by its sensors onto the tile, as the player turns it.
        var corners = new Vector3[4];
        InputDriver.Find("rootTopRides_0").GetWorldCorners(corners);
        var head = Coaster.Game.VrInput.VRSystem.GetVRCamera()!.transform;
        var e = (Quaternion.Inverse(head.parent!.rotation) * Quaternion.LookRotation((corners[0] + corners[2]) * 0.5f - head.position)).eulerAngles;
        var attitude = Quaternion.Euler(e.x, e.y, 0f);
        w.Host.Engine.Input.SetSensors(attitude, Quaternion.Inverse(attitude) * new Vector3(0, -1, 0), e.y);
        w.Host.Step(3);
        Assert.Equal("rootTopRides_0", module.currentLookAtHandler?.name);
        w.Host.StepSeconds(module.GazeTimeInSeconds + 0.5);
        w.RunUntilScene(SceneNames.Wux);
        Assert.Equal("house-ride-1", Coaster.Game.Builder.BuilderManager._rideData!.rideDataId);
    }
}
