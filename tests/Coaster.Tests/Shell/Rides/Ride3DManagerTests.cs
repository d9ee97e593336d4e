/*
 * Drives Ride3DManager through RideWorld from scene load to the end of a lap, and checks state,
 * logged events and timing at each stage. A ride runs in a fixed order: StartRide hides the mode
 * choice, the lever panel appears after a wait, OnPullLever releases the cart a second later, and
 * the return to rideCompleteTrack opens the menu. The _menuActivated flag keeps one arrival from
 * counting twice, and it is cleared again RearmSeconds after the release. Times are differences of
 * world.Now, so they measure simulated seconds.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The music ride's real scene, track and cart on the manual clock: the mode choice, the lever, laps and the end-of-ride menu.</summary>
public class Ride3DManagerTests
{
    /// <summary>
    /// Returns on the frame where rideHasStarted is first seen, so a caller can take world.Now
    /// right afterwards as the release time. The 15 s limit leaves room for the longer wait, about
    /// 9 s, when VR has to be switched on.
    /// </summary>
    private static void StartAndPull(RideWorld world, bool inVR = false)
    {
        world.Manager.StartRide(inVR);
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideStage.LeverPanelName), 15), "the lever never showed");
        world.CartManager.OnPullLever();
        Assert.True(world.RunUntil(() => world.CartManager.rideHasStarted, 2), "the cart was never released");
    }

    /// <summary>
    /// Row 1 spends its skip on the arrival at scene start, so the menu waits for the lap. Row 2
    /// has nothing to skip, so it opens at once and again after the lap. In row 3 the ad cube holds
    /// the ride, so no lap opens it until StartRidingCart is called.
    /// </summary>
    public static TheoryData<int, string, bool, bool> Laps => new()
    {
        // skipComplete, "3dadcube_mode", end menu on the first frame, end menu after the first lap
        { 1, "off", false, true },
        { 0, "off", true, true },
        { 1, "on", false, false },
    };

    [Theory]
    [MemberData(nameof(Laps))]
    public void TheEndOfRideMenuOpensOnTheReturnToTheStationAsTheRideIsSet(int skip, string adCubeMode, bool menuAtOnce, bool menuAfterLap)
    {
        using var world = new RideWorld(SceneNames.RideMusic, adCubeMode: adCubeMode);
        var manager = world.Manager;
        if (skip == 0)
        {
            // The scene's value is 1, used up by the first frame: count that arrival again with none to skip.
            manager.skipComplete = skip;
            // The flag is already set by the first frame; cleared while the cart still stands on
            // the station track, it lets the next frame count as a new arrival.
            manager._menuActivated = false;
            manager.rootCompleteMenu!.SetActive(false);
            world.Host.Step();
        }
        Assert.Same(manager.rideCompleteTrack, world.Cart.currentSegment);
        Assert.Equal(menuAtOnce, manager.rootCompleteMenu!.activeSelf);
        Assert.True(manager._menuActivated);
        Assert.Equal(adCubeMode == "on", manager.adCube != null);

        StartAndPull(world);
        // In the row with nothing to skip the menu was open a moment ago, so starting the ride has
        // to close it.
        Assert.False(manager.rootCompleteMenu.activeSelf);
        double released = world.Now;
        // The cart must be off the station track before the flag is re-armed, or standing there
        // would count as the end of a lap.
        Assert.True(world.RunUntil(() => world.Cart.currentSegment != manager.rideCompleteTrack, 15), "the cart never left the station");
        // The end of a lap counts again 20 s after the release (never, while the ad cube's ride holds it).
        world.Host.StepSeconds(released + Ride3DManager.RearmSeconds - 0.2 - world.Now);
        Assert.True(manager._menuActivated);
        world.Host.StepSeconds(0.4);
        // The two steps straddle the re-arm: 19.8 s after the release the flag is still set, at
        // 20.2 s it is cleared, except in the ad cube's row.
        Assert.Equal(!menuAfterLap, manager._menuActivated);
        bool opened = world.RunUntil(() => manager.rootCompleteMenu.activeSelf, 80);
        Assert.Equal(menuAfterLap, opened);
        if (!menuAfterLap)
        {
            // The ad cube's ride starts no re-arm: only riding on does.
            Assert.True(manager._menuActivated);
            manager.StartRidingCart();
            Assert.True(world.RunUntil(() => manager.rootCompleteMenu.activeSelf, 80), "the menu never opened after riding on");
            return;
        }
        double lap = world.Now - released;
        // No arrival counts before the re-arm, so a shorter lap time would mean the menu opened on
        // the cart's departure.
        Assert.InRange(lap, Ride3DManager.RearmSeconds, 60);
        Assert.Same(manager.rideCompleteTrack, world.Cart.currentSegment);
        Assert.True(world.Cart.isFrozen);
        // Three seconds with the menu open show that the frozen cart does not roll out of the
        // station.
        world.Host.StepSeconds(3);
        Assert.Same(manager.rideCompleteTrack, world.Cart.currentSegment);

        // Riding again frees the cart for another lap, and the menu comes back at its end.
        manager.ContinueRide();
        Assert.False(manager.rootCompleteMenu.activeSelf);
        Assert.False(world.Cart.isFrozen);
        double again = world.Now;
        Assert.True(world.RunUntil(() => manager.rootCompleteMenu.activeSelf, 80), "no menu after the second lap");
        Assert.InRange(world.Now - again, Ride3DManager.RearmSeconds, 60);
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// The lever comes 5.2 s after the tap, and 4 s later, at 9.2 s, when VR is asked for while it
    /// is off. Asking with VR already on (row 3) adds no wait, while asking on a desktop (row 4)
    /// does, even though the switch fails. The events follow what was asked for, not whether VR
    /// came on.
    /// </summary>
    public static TheoryData<DeviceChoice, bool, bool, double, string[]> Starts => new()
    {
        // device, VR on before the ride, ask for VR, seconds from the tap to the lever, events after "exclusive_Open"
        { DeviceChoice.Desktop, false, false, 5.2, ["exclusive_playTouch", "anyride_playTouch", "anyride_play"] },
        { DeviceChoice.Handheld, false, true, 9.2, ["exclusive_playVR", "anyride_playVR", "anyride_play"] },
        { DeviceChoice.Handheld, true, true, 5.2, ["exclusive_playVR", "anyride_playVR", "anyride_play"] },
        // The desktop has no VR: the switch fails, the wait stays and the ride goes on flat.
        { DeviceChoice.Desktop, false, true, 9.2, ["exclusive_playVR", "anyride_playVR", "anyride_play"] },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void StartingTheRideWaitsForVrThenShowsTheLeverAndTheCartMovesASecondAfterThePull(DeviceChoice device, bool vrBefore, bool inVR, double leverAfter, string[] events)
    {
        using var world = new RideWorld(SceneNames.RideMusic, device, vrOnFirst: vrBefore);
        var manager = world.Manager;
        var head = EngineObject.FindObjectOfType<Coaster.Game.VrInput.NoGyroHeadTracking>()!;
        // The axis is locked before the start even in the row where VR is already on; starting the
        // ride in VR is what frees it.
        Assert.True(head.lockHorizontalAxis);
        Assert.True(RideWorld.Shown(Ride3DManager.SelectModeName));
        Assert.True(RideWorld.Shown(RideStage.AdCubeDuringUiName));
        double tapped = world.Now;
        manager.StartRide(inVR);
        Assert.False(RideWorld.Shown(Ride3DManager.SelectModeName));
        Assert.False(RideWorld.Shown(RideStage.AdCubeDuringUiName));
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideStage.LeverPanelName), 15), "the lever never showed");
        Assert.Equal(leverAfter, world.Now - tapped, 0.1);
        // Events before the scene's opening are dropped, and so are later ones without "play" in
        // their name; those left must match in number and order.
        Assert.Equal(["exclusive_Open", .. events], world.Events.SkipWhile(e => e != "exclusive_Open").Where(e => e.Contains("play") || e == "exclusive_Open"));
        bool vr = QvApi.VR.IsVREnabled();
        Assert.Equal(inVR && device == DeviceChoice.Handheld, vr);
        Assert.Equal(!vr, head.lockHorizontalAxis);
        Assert.True(world.Cart.isFrozen);

        double pulled = world.Now;
        world.CartManager.OnPullLever();
        Assert.False(RideWorld.Shown(RideStage.LeverPanelName));
        Assert.True(world.CartManager.leverAnimation!.enabled);
        // Checked on both sides of the one-second delay: still frozen at 0.9 s, released within
        // the next 0.3 s.
        world.Host.StepSeconds(0.9);
        Assert.True(world.Cart.isFrozen);
        Assert.False(world.CartManager.rideHasStarted);
        Assert.True(world.RunUntil(() => world.CartManager.rideHasStarted, 0.3));
        Assert.Equal(1.0, world.Now - pulled, 0.05);
        world.Host.StepSeconds(2);
        Assert.True(world.Cart.speed > 1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(DeviceChoice.Handheld, true, SceneNames.ExitVr)]
    [InlineData(DeviceChoice.Desktop, false, SceneNames.Menu)]
    public void HoldingBackLeavesTheRideOnce(DeviceChoice device, bool vr, string expected)
    {
        using var world = new RideWorld(SceneNames.RideMusic, device, vrOnFirst: vr);
        // Opening the scene may have recorded loads of its own; clearing them leaves what the key
        // press causes.
        world.Loads.Clear();
        world.Driver.Press(KeyCode.Escape);
        // The key stays down for three frames, so a load repeated on each frame would show up as
        // extra entries. A phone in VR goes through the exit scene, a flat desktop straight to the
        // menu.
        world.Host.Step(3);
        Assert.Equal([expected], world.Loads);
        world.Driver.Release(KeyCode.Escape);
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData(DeviceChoice.Desktop, "off")]
    [InlineData(DeviceChoice.Handheld, "on")]
    public void TheSceneStartSetsTheRideUp(DeviceChoice device, string adCubeMode)
    {
        using var world = new RideWorld(SceneNames.RideMusic, device, adCubeMode);
        var manager = world.Manager;
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(adCubeMode == "on", RideWorld.Named(RideStage.AdCubeName) != null);
        // The tile ads stay only where a gyroscope turns the head.
        Assert.Equal(device == DeviceChoice.Handheld, RideWorld.Shown(RideStage.TileAdName));
        Assert.False(manager.rootCompleteMenu!.activeSelf);
        Assert.False(RideWorld.Shown(Ride3DManager.BackName));
        Assert.Equal(1, DoneThatAPI.GetDoneCount(DoneThatAPI.DONE_3DMUSIC));
        // Opening the scene counts as one visit and logs one event, before any ride is started.
        Assert.Single(world.Events, e => e == "exclusive_Open");
        Assert.True(world.Cart.isFrozen);
    }

    /// <summary>
    /// The flag is static so that it survives the scene change: the menu sets it before the load
    /// and the ride clears it as it starts, so a later visit shows the mode choice again. The test
    /// never calls StartRide itself, so the lever and VR can come only from the flag.
    /// </summary>
    [Fact]
    public void TheMenuStartingInVrStartsTheRideOnTheFirstFrameAndClearsTheHandOver()
    {
        using var world = new RideWorld(SceneNames.RideMusic, DeviceChoice.Handheld, beforeLoad: () => Ride3DManager.autoStartInVR = true);
        Assert.False(Ride3DManager.autoStartInVR);
        Assert.False(RideWorld.Shown(Ride3DManager.SelectModeName));
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideStage.LeverPanelName), 15));
        Assert.True(QvApi.VR.IsVREnabled());
    }
}
