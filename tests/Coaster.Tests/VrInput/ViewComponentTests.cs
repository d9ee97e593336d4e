/*
 * Checks three components that follow or drive the view: TrackPosition, AlignVRMenu and the
 * emulator back-end with its VREmulatorInput. Components are moved or switched directly, and the
 * host is stepped where a per-frame update has to carry the change over. The first test needs just
 * a bare host, the other two a started VrWorld.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class ViewComponentTests
{
    [Fact]
    public void TrackPositionFollowsItsTargetUnderTheTargetsParentAndDoesNothingWithoutOne()
    {
        using var host = new HeadlessHost();
        var follower = new GameObject("follower").AddComponent<TrackPosition>();
        follower.transform.position = new Vector3(1, 2, 3);
        host.Step(2);
        Assert.Equal(new Vector3(1, 2, 3), follower.transform.position);

        var cart = new GameObject("cart");
        var seat = new GameObject("seat");
        seat.transform.SetParent(cart.transform, false);
        seat.transform.localPosition = new Vector3(0, 1, 0);
        follower.offset = new Vector3(0, 0.5f, 0);
        follower.SetTarget(seat.transform);
        // SetTarget acts at once, without a frame: the follower becomes a child of the cart, at
        // the seat's height of 1 plus the offset of 0.5.
        Assert.Same(cart.transform, follower.transform.parent);
        Assert.Equal(new Vector3(0, 1.5f, 0), follower.transform.position);
        cart.transform.position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(10, 1.5f, 0), follower.transform.position);
    }

    [Fact]
    public void AMenuAlignedWithTheVRCameraTurnsWithItAndSitsAboveTheOrigin()
    {
        using var world = new VrWorld().Start();
        var menu = new GameObject("menu").AddComponent<AlignVRMenu>();
        world.Host.Step();
        var cam = Camera.main!.transform;
        // The camera's position must not matter: the menu is placed from the origin, so (5, 5, 5)
        // would show up in the result if it were used.
        cam.position = new Vector3(5, 5, 5);
        cam.rotation = Quaternion.Euler(90f, 0f, 0f);
        world.Host.Step();
        Assert.True(Quaternion.Angle(cam.rotation, menu.transform.rotation) < 0.01f);
        // Looking straight down, the camera's up points forward: 0.4 along it from the origin.
        Assert.True((menu.transform.position - new Vector3(0f, 0f, 0.4f)).magnitude < 1E-5f, $"{menu.transform.position}");
    }

    [Fact]
    public void TheEmulatorBackEndLooksWithTheMouseWhileVRIsOnAndNamesTheBuildsRuntime()
    {
        using var world = new VrWorld(DeviceChoice.Handheld, VRRuntime.Oculus).Start();
        var emulator = new VRSystemEmulator();
        // The emulator is initialised and put in by hand after the start. Its name still follows
        // the profile's runtime, hence "oculus".
        emulator.Init(world.VR, null);
        world.VR._vrRuntime = emulator;
        Assert.Equal("oculus", world.VR.vrSystem);
        Camera? reported = null;
        world.VR.EnableVR(true, c => reported = c);
        Assert.Same(Camera.main, reported);
        Assert.True(Camera.main!.GetComponent<VREmulatorInput>()!.enabled);
        world.VR.EnableVR(false);
        // Switching off disables the mouse input but leaves the component on the camera.
        Assert.False(Camera.main.GetComponent<VREmulatorInput>()!.enabled);
        Assert.False(world.VR.IsVREnabled());
    }
}
