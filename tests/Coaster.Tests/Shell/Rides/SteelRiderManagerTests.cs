using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The steel coaster's real scene on the manual clock: game time held until the start, the end panel after 80 s of ride time.</summary>
public class SteelRiderManagerTests
{
    public static TheoryData<DeviceChoice, bool, bool?, bool, bool> Starts => new()
    {
        // device, VR on before the scene, the start button (none: not pressed), the ride runs, VR on after
        { DeviceChoice.Desktop, false, false, true, false },
        { DeviceChoice.Handheld, false, true, true, true },
        // No VR on the desktop: the choice comes back rather than leaving the ride paused.
        { DeviceChoice.Desktop, false, true, false, false },
        { DeviceChoice.Handheld, true, null, true, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void TheRideWaitsForItsStartAndOffersMoreRidesAfterEightySeconds(DeviceChoice device, bool vrBefore, bool? click, bool runs, bool vrAfter)
    {
        using var world = new RideWorld(SceneNames.RideSteel, device, vrOnFirst: vrBefore);
        var manager = EngineObject.FindObjectOfType<SteelRiderManager>()!;
        var train = RideWorld.Named(RideSteelScene.TrainName)!.transform;
        Assert.Equal(RideSteelScene.EndPanelSeconds, manager.showEndUITime);
        Assert.Equal(!vrBefore, RideWorld.Shown(RideSteelScene.StartPanelName));
        Assert.False(RideWorld.Shown(RideSteelScene.EndPanelName));
        if (!vrBefore)
        {
            var at = train.position;
            world.Host.StepSeconds(3);
            Assert.Equal(0f, Time.timeScale);
            Assert.Equal(at, train.position);
        }
        if (click is { } inVR)
        {
            manager.ClickStart(inVR);
            world.Host.StepSeconds(2);
        }
        Assert.Equal(vrAfter, QvApi.VR.IsVREnabled());
        Assert.Equal(runs ? 1f : 0f, Time.timeScale);
        Assert.Equal(!runs, RideWorld.Shown(RideSteelScene.StartPanelName));
        if (!runs) return;
        // Billboards show once the ride runs (with no ad network they end failed, their frames standing).
        Assert.All(manager.billboards, b => Assert.True(b.activeSelf));
        var before = train.position;
        world.Host.StepSeconds(1);
        Assert.NotEqual(before, train.position);
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideSteelScene.EndPanelName), 90), "the end panel never showed");
        Assert.InRange(Time.time, RideSteelScene.EndPanelSeconds, RideSteelScene.EndPanelSeconds + 3.5f);
        Assert.True(DoneThatAPI.IsDone(DoneThatAPI.DONE_3DSTEEL));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void LeavingThePausedRideGivesTheGameItsTimeBack()
    {
        using var world = new RideWorld(SceneNames.RideSteel);
        Assert.Equal(0f, Time.timeScale);
        EngineObject.FindObjectOfType<SteelRiderManager>()!.ClickMoreRides();
        world.Host.Step(2);
        Assert.Equal(SceneNames.Menu, world.Scene);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ThePathIsALoopingLapOfItsCircuitThatEndsWhereItBegins()
    {
        using var host = new HeadlessHost();
        var segments = RideCircuits.Steel(null, null);
        var clip = RideSteelScene.SamplePath(segments, RideSteelScene.SampleStep);
        Assert.InRange(clip.length, 80f, 100f);
        var x = clip.Bindings.Single(b => b.property == AnimatedProperty.PositionX).curve;
        var z = clip.Bindings.Single(b => b.property == AnimatedProperty.PositionZ).curve;
        var first = new Vector2(x.Evaluate(0f), z.Evaluate(0f));
        var last = new Vector2(x.Evaluate(clip.length), z.Evaluate(clip.length));
        Assert.True((first - last).magnitude < 1f, $"the lap ends {(first - last).magnitude:0.0} m from its start");
    }
}
