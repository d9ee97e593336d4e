/*
 * Checks the components that turn a view without head tracking: pointer drags for three of them
 * and controller axes for ViewControllerInput. Each test puts the component on a plain object,
 * feeds input through an InputDriver bound to a HeadlessHost, and reads the transform's angles.
 * Frame length matters, because the turn is scaled by frame time, so the host's FrameSeconds is
 * part of the drag cases. DeltaAngle brings angles such as 355 back to -5 before they are
 * compared.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class FlatLookTests
{
    /// <summary>
    /// Each expected angle is 60 pixels times the frame time times 5: 60 / 60 * 5 = 5 degrees, and
    /// 60 / 30 * 5 = 10 degrees.
    /// </summary>
    public static TheoryData<string, double, float> Drags => new()
    {
        { nameof(TouchMouseCamera), 1.0 / 60, 5f },
        { nameof(TouchMouseCamera), 1.0 / 30, 10f },
        { nameof(CamRotationNonVR), 1.0 / 60, 5f },
        { nameof(CamRotationNonVR), 1.0 / 30, 10f },
        { nameof(VREmulatorInput), 1.0 / 60, 5f },
    };

    /// <summary>
    /// The last arm takes whatever is not named above it, so a new kind in Drags needs its own arm
    /// or it would silently test CamRotationNonVR.
    /// </summary>
    private static Behaviour AddLook(GameObject go, string kind) => kind switch
    {
        nameof(TouchMouseCamera) => go.AddComponent<TouchMouseCamera>(),
        nameof(VREmulatorInput) => go.AddComponent<VREmulatorInput>(),
        _ => go.AddComponent<CamRotationNonVR>(),
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void SixtyPixelsOfDragInAFrameTurnTheViewByFrameTimeTimesSensitivity(string kind, double frame, float degrees)
    {
        using var host = new HeadlessHost { FrameSeconds = frame };
        var look = AddLook(new GameObject("view"), kind).transform;
        var input = new InputDriver(host);
        input.State.MousePosition = new Vector2(400, 300);
        input.Press(KeyCode.Mouse0);
        // The press alone must not turn the view, so the first drag counts from the pressed
        // position and not from the origin.
        Assert.Equal(Quaternion.identity, look.rotation);
        // The drag pulls the world with the pointer: to the right, the view turns left.
        input.MoveMouse(460, 300);
        Assert.Equal(-degrees, Mathx.DeltaAngle(0, look.eulerAngles.y), 3);
        Assert.Equal(0f, look.eulerAngles.z, 3);

        // Pulled down, the view looks up; the roll stays out.
        input.MoveMouse(520, 240);
        // The second move adds another 60 pixels to the right, so yaw has doubled, while pitch has
        // had just one 60-pixel move.
        Assert.Equal(-2 * degrees, Mathx.DeltaAngle(0, look.eulerAngles.y), 2);
        Assert.Equal(-degrees, Mathx.DeltaAngle(0, look.eulerAngles.x), 2);
        Assert.Equal(0f, Mathx.DeltaAngle(0, look.eulerAngles.z), 3);

        // Released: moving the pointer turns nothing.
        input.Release(KeyCode.Mouse0);
        var held = look.rotation;
        input.MoveMouse(700, 100);
        Assert.Equal(held, look.rotation);
    }

    [Fact]
    public void AFullControllerAxisPitchesTenDegreesASecondWithoutRoll()
    {
        using var host = new HeadlessHost();
        QvApi.Init();
        var view = new GameObject("view").AddComponent<ViewControllerInput>().transform;
        var input = new InputDriver(host);
        input.Press(KeyCode.W);
        host.StepSeconds(1 - 1.0 / 60);
        input.Release(KeyCode.W);
        // Looking up: a negative turn about x.
        Assert.Equal(-10f, Mathx.DeltaAngle(0, view.localEulerAngles.x), 0);
        input.Press(KeyCode.D);
        host.StepSeconds(1);
        input.Release(KeyCode.D);
        Assert.Equal(10f, Mathx.DeltaAngle(0, view.localEulerAngles.y), 0);
        Assert.Equal(0f, Mathx.DeltaAngle(0, view.localEulerAngles.z), 3);
    }
}
