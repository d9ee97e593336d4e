/*
 * Follows the VR switch over the engine's stereo device from request to callback, counting frames
 * or seconds on the way. On and Off send a request and write its outcome to a shared list, and the
 * tests step the host until the list has grown to the length they expect. Loading, unloading, a
 * stereo flag that was lost, a device that never loads and the head tracking added to the camera
 * are each checked this way.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

/// <summary>The switch over the engine's stereo device, frame by frame.</summary>
public class EngineXrSwitchTests
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _heard = new();

    /// <summary>
    /// Success is recorded with a prefix and the camera's name, failure as the bare message, so the
    /// entries tell which callback ran and in what order.
    /// </summary>
    private void On(VrWorld w) => w.VR.EnableVR(true, c => _heard.Add("on:" + c?.name), m => _heard.Add(m));
    private void Off(VrWorld w) => w.VR.EnableVR(false, c => _heard.Add("off:" + c?.name), m => _heard.Add(m));

    [Fact]
    public void LoadingWaitsTwoFramesThenTheDeviceThenEnablesStereo()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.SplitStereo).Start();
        On(world);
        Assert.True(world.VR.IsSwitchingMode());
        int frames = 0;
        // The limit of 30 frames makes a callback that never comes fail the next check instead of
        // looping forever.
        while (_heard.Count == 0 && frames < 30) { world.Host.Step(); frames++; }
        Assert.Equal(["on:Main Camera"], _heard);
        // Two frames of wait, the device's load, its end of frame, one frame with stereo on.
        Assert.InRange(frames, 2 + XRSystem.LoadFrames, 2 + XRSystem.LoadFrames + 2);
        Assert.Equal("split", XRSettings.loadedDeviceName);
        Assert.True(XRSettings.enabled);
        Assert.False(world.VR.IsSwitchingMode());
        Assert.True(((VRSystemEngineNative)world.Runtime).IsDeviceLoaded);

        // On again: at once, nothing touched.
        On(world);
        Assert.Equal(["on:Main Camera", "on:Main Camera"], _heard);
        Assert.False(world.VR.IsSwitchingMode());
    }

    [Fact]
    public void SwitchingOffUnloadsTheDeviceAndTheNextOnLoadsItAgain()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.SplitStereo).Start();
        On(world);
        world.Host.RunUntil(() => _heard.Count == 1, 60);
        Off(world);
        // The stereo flag drops at once, before the callback, while the device is let go over
        // later frames.
        Assert.False(XRSettings.enabled);
        world.Host.RunUntil(() => _heard.Count == 2, 60);
        Assert.Equal("off:Main Camera", _heard[1]);
        Assert.False(((VRSystemEngineNative)world.Runtime).IsDeviceLoaded);
        // The callback comes before the engine has finished unloading, so the device name is read
        // only after that many more frames.
        world.Host.Step(XRSystem.LoadFrames);
        Assert.Equal("", XRSettings.loadedDeviceName);

        // Off when already off: at once.
        Off(world);
        Assert.Equal("off:Main Camera", _heard[2]);

        On(world);
        // The two frames of waiting come before any loading, so the device name is still empty
        // here.
        world.Host.Step(2);
        Assert.Equal("", XRSettings.loadedDeviceName);
        world.Host.RunUntil(() => _heard.Count == 4, 60);
        Assert.Equal("on:Main Camera", _heard[3]);
        Assert.Equal("split", XRSettings.loadedDeviceName);
    }

    [Fact]
    public void AStereoFlagThatWentOffWithTheDeviceLoadedIsEnabledAgainWithoutLoading()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.SplitStereo).Start();
        On(world);
        world.Host.RunUntil(() => _heard.Count == 1, 60);
        // Only the flag is cleared and the device stays loaded, so the switch may skip the load.
        XRSettings.enabled = false;
        On(world);
        world.Host.Step();
        Assert.True(world.VR.IsSwitchingMode());
        // The second frame completes the switch; the full path would need the device's load frames
        // on top of these two.
        world.Host.Step();
        Assert.Equal(["on:Main Camera", "on:Main Camera"], _heard);
        Assert.True(XRSettings.enabled);
    }

    [Fact]
    public void ADeviceThatNeverLoadsGivesUpAfterTenSecondsAndFreesTheSwitch()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.Cardboard).Start();
        On(world);
        // Half a second short of the limit there must be neither success nor failure; the next
        // second brings the total to 10.5 and passes it.
        world.Host.StepSeconds(9.5);
        Assert.Empty(_heard);
        Assert.True(world.VR.IsSwitchingMode());
        world.Host.StepSeconds(1);
        Assert.Equal(["Couldn't load VR device (cardboard)"], _heard);
        // The switch must be released after the failure, or VR would count as switching from then
        // on.
        Assert.False(world.VR.IsSwitchingMode());
        Assert.False(world.VR.IsVREnabled());
        Assert.False(((VRSystemEngineNative)world.Runtime).IsDeviceLoaded);
    }

    /// <summary>
    /// The accelerometer stands in only when there is no gyroscope. With a gyroscope present and
    /// head tracking turned off, the camera gets nothing, even though the accelerometer option is
    /// on.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Enhancements => new()
    {
        // gyroscope, head tracking option, accelerometer option, what the camera carries
        { true, true, true, "GyroCamera" },
        { true, false, true, "" },
        { false, true, true, "NoGyroHeadTracking" },
        { false, true, false, "" },
    };

    [Theory]
    [MemberData(nameof(Enhancements))]
    public void SplitStereoAddsTheHeadTrackingTheDeviceAndOptionsAllow(bool gyro, bool headTracking, bool accelerometer, string expected)
    {
        // A phone without a gyroscope is a handheld that reports none: the TV reports none but is never a VR device.
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.SplitStereo, profile: p =>
        {
            p["useEnableHeadtracking"] = headTracking;
            p["useAccelerometerNoGyro"] = accelerometer;
        }).Start();
        // The device is swapped after the start, so the runtime was already chosen for a handheld
        // and only the gyroscope report changes.
        if (!gyro) world.Host.Engine.Platform.Device = DeviceChoice.Tv;
        On(world);
        world.Host.RunUntil(() => _heard.Count == 1, 60);
        var cam = Camera.main!.gameObject;
        // The pattern fails for a missing component and for a disabled one alike, so "" means that
        // no head tracking is active, not that none is attached.
        string carried = cam.GetComponent<GyroCamera>() is { enabled: true } ? "GyroCamera"
            : cam.GetComponent<NoGyroHeadTracking>() is { enabled: true } ? "NoGyroHeadTracking" : "";
        Assert.Equal(expected, carried);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);

        // A new scene's camera gets it again; switching off disables it.
        world.Load(VrWorld.CameraScene());
        // No new request is made after the load; VR is still on, and that alone must equip the new
        // camera.
        var fresh = Camera.main!.gameObject;
        Assert.Equal(expected == "GyroCamera", fresh.GetComponent<GyroCamera>() is { enabled: true });
        Assert.Equal(expected == "NoGyroHeadTracking", fresh.GetComponent<NoGyroHeadTracking>() is { enabled: true });
        Off(world);
        world.Host.RunUntil(() => _heard.Count == 2, 60);
        Assert.False(fresh.GetComponent<GyroCamera>() is { enabled: true });
        Assert.False(fresh.GetComponent<NoGyroHeadTracking>() is { enabled: true });
    }
}
