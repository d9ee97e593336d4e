/*
 * Drives the engine's input without a window, checking that the mouse is reported as a touch and
 * that keys emulate head movement. A test changes the input state and then steps the host, since
 * Input shows the change only once a frame has run.
 */
using Coaster.Engine;

namespace Coaster.Tests.UI;

public class TouchAndSensorTests
{
    [Fact]
    public void MouseIsOneFingerWithPhasesAndDeltas()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.MousePosition = new Vector2(100, 100);
        // This frame settles the pointer at (100, 100), which gives the later move a known
        // starting point.
        host.Step();
        Assert.Equal(0, Input.touchCount);
        input.Press(KeyCode.Mouse0);
        host.Step();
        Assert.Equal((1, TouchPhase.Began, 0), (Input.touchCount, Input.GetTouch(0).phase, Input.GetTouch(0).fingerId));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        input.MousePosition = new Vector2(130, 90);
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The delta is the move since the previous frame: (130, 90) - (100, 100) = (30, -10).
        Assert.Equal(new Vector2(30, -10), Input.GetTouch(0).deltaPosition);
        input.Release(KeyCode.Mouse0);
        // The lifted finger stays listed for one frame with phase Ended, so game code can see the
        // release; the count drops to 0 on the next.
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void HeadTrackingIsEmulatedWithGravityStayingDown()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.Press(KeyCode.L);                              // turn right at 90 degrees a second
        host.StepSeconds(1.0);
        input.Release(KeyCode.L);
        host.Step();
        Assert.InRange(Input.compass.trueHeading, 88f, 92f);
        // Turning forward by the attitude gives the view direction. At a heading of 90 degrees
        // that is +x, and 0.99 leaves about 8 degrees of play.
        var look = Input.gyro.attitude * Vector3.forward;
        Assert.True(look.x > 0.99f, $"looking {look}");
        input.Press(KeyCode.I);                              // look up for half a second
        host.StepSeconds(0.5);
        input.Release(KeyCode.I);
        host.Step();
        // Gravity, turned back into world axes, is straight down whatever the head does.
        var worldDown = Input.gyro.attitude * Input.gyro.gravity;
        Assert.True((worldDown - new Vector3(0, -1, 0)).magnitude < 1E-3f, $"gravity {worldDown}");
        // With the head pitched up by p, a unit vector pointing down has a z of -sin p in device
        // axes, so -0.1 is passed at about 6 degrees.
        Assert.True(Input.acceleration.z < -0.1f, "looking up, gravity points back along the device");
    }
}
