/*
 * Checks how the input module selects in the menu of a GazeWorld: by dwell in the gaze modes, and
 * by tap, key or pad button in Click mode. A test sets the module's mode, turns the camera with
 * Look or sends input through the driver, steps the host, and then reads Clicks and the module's
 * state. The centre button is the target, and its GazeInteraction shows what reaches the feedback.
 * A new dwell on the same button needs the gaze to leave it first.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class GazeSelectionTests
{
    [Fact]
    public void ADwellOfOneSecondInTwoIsHalfAndTheFullDwellSelectsOncePerLook()
    {
        using var world = new GazeWorld();
        var module = world.Module;
        Assert.Equal(GazeMode.GazeIfNoController, module.mode);
        // Plain Gaze replaces the starting mode so that the dwell alone decides the clicks.
        module.mode = GazeMode.Gaze;
        world.Host.Step();
        Assert.Same(world.Centre.gameObject, module.currentLookAtHandler);
        // The crosshair sits on the menu, scaled with its depth.
        Assert.Equal(GazeWorld.MenuDistance, world.Crosshair.GetCrosshairPosition().z, 2);
        // The depth of 2.5 times a scale of 0.01 per unit gives 0.025.
        Assert.Equal(0.025f, world.Crosshair.crosshair!.localScale.x, 3);

        // Paused game time does not stop the dwell.
        Time.timeScale = 0f;
        world.Host.StepSeconds(1);
        Assert.Equal(0.5f, module.gazePercentage, 1);
        Assert.Equal(module.gazePercentage, world.Feedback.imgGazeFill!.fillAmount, 3);
        Assert.Equal(0, world.Clicks);

        // This brings the dwell to 2.2 seconds, past the full 2. The 3 seconds after it would be
        // enough for another dwell, but the gaze has not left, so the count stays at 1.
        world.Host.StepSeconds(1.2);
        Assert.Equal(1, world.Clicks);
        Assert.Equal(1f, module.gazePercentage);
        world.Host.StepSeconds(3);
        Assert.Equal(1, world.Clicks);

        // Looking away clears the handler, and that lets the same button be selected again.
        world.Look(90);
        world.Host.Step();
        Assert.Null(module.currentLookAtHandler);
        world.Look(0);
        world.Host.StepSeconds(2.2);
        Assert.Equal(2, world.Clicks);
        Assert.Contains(world.Host.Log, l => l.Message == "CLICK");
    }

    [Fact]
    public void ANonInteractableButtonShowsNoProgressAndJumpsToTheElapsedTimeWhenItTurnsInteractable()
    {
        using var world = new GazeWorld();
        world.Module.mode = GazeMode.Gaze;
        world.Centre.interactable = false;
        // Longer than the 2 second dwell, so a missing click is due to the button's state and not
        // to a lack of time.
        world.Host.StepSeconds(3);
        Assert.Equal(0f, world.Module.gazePercentage);
        Assert.Equal(0f, world.Feedback.imgGazeFill!.fillAmount);
        Assert.Equal(0, world.Clicks);

        world.Centre.interactable = true;
        world.Host.Step();
        // The dwell began when the gaze arrived, so it is already complete.
        Assert.Equal(1f, world.Module.gazePercentage);
        world.Host.Step();
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void GazeIfNoControllerTurnsToClickForGoodOnceAControllerIsUsed()
    {
        using var world = new GazeWorld();
        var driver = world.Inputs.Driver;
        world.Host.StepSeconds(0.5);
        // Half a second of a 2 second dwell is 0.25. The range leaves room for a few frames.
        Assert.InRange(world.Module.gazePercentage, 0.2f, 0.3f);
        // This button selects nothing itself. Its use is enough to change the mode, and the 3
        // seconds that follow show that dwelling no longer clicks.
        driver.Press(KeyCode.JoystickButton2);
        driver.Release(KeyCode.JoystickButton2);
        Assert.Equal(GazeMode.Click, world.Module.mode);
        world.Host.StepSeconds(3);
        Assert.Equal(0, world.Clicks);
        // "Submit" on the pad now selects what is looked at.
        driver.Press(KeyCode.JoystickButton0);
        Assert.Equal(1, world.Clicks);
        Assert.Same(world.Centre.gameObject, EventSystem.current!.currentSelectedGameObject);
        driver.Release(KeyCode.JoystickButton0);
        Assert.Equal(GazeMode.Click, world.Module.mode);
    }

    /// <summary>
    /// Travel is the straight-line distance: (3, 4) is 5 pixels and counts, though its sum is 7.
    /// Exactly 5 is still a tap and 6 is not.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, true)]
    [InlineData(5f, 0f, true)]
    [InlineData(6f, 0f, false)]
    [InlineData(0f, 8f, false)]
    public void ATapIsAPressAndReleaseWithinTheMarginOfFingerTravel(float dx, float dy, bool tap)
    {
        using var world = new GazeWorld();
        world.Module.mode = GazeMode.Click;
        var driver = world.Inputs.Driver;
        driver.PressAt(300, 300);
        world.Host.Step(3);
        // Nothing is selected while the finger is down, because just the release can tell a tap
        // from a drag.
        Assert.Equal(0, world.Clicks);
        driver.ReleaseAt(300 + dx, 300 + dy);
        Assert.Equal(tap ? 1 : 0, world.Clicks);
        // The flag must be cleared again whether or not the release counted as a tap.
        Assert.False(world.Module.tapDetected);
    }

    [Fact]
    public void APressOverNothingIsStillTheStartOfTheNextTap()
    {
        using var world = new GazeWorld();
        world.Module.mode = GazeMode.Click;
        var driver = world.Inputs.Driver;
        world.Look(90);
        driver.PressAt(600, 300);
        world.Look(0);
        world.Host.Step();
        // A far release: against a stale press at the origin it would not count either, but a near one must.
        driver.ReleaseAt(900, 300);
        Assert.Equal(0, world.Clicks);
        world.Look(90);
        driver.PressAt(100, 100);
        world.Look(0);
        world.Host.Step();
        // The travel is about 2.2 pixels from the press made while looking away, so that press
        // must have been remembered.
        driver.ReleaseAt(102, 101);
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void ATapOverAnObjectWithoutAClickHandlerClearsTheSelectionAndReachesNoFeedback()
    {
        using var world = new GazeWorld(extra: () =>
        {
            var canvas = EngineObject.FindObjectOfType<Coaster.Engine.UI.Canvas>()!;
            UIFactory.Panel(canvas.transform, "Plain", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(60, 60));
        });
        world.Module.mode = GazeMode.Click;
        var selects = new List<GameObject?>();
        world.Feedback.OnGazeSelectEvent = selects.Add;
        var driver = world.Inputs.Driver;
        // Return selects the centre button first, so there is a selection for the tap to clear and
        // one entry in the feedback list.
        driver.Press(KeyCode.Return);
        driver.Release(KeyCode.Return);
        Assert.Equal(new GameObject?[] { world.Centre.gameObject }, selects);
        Assert.Same(world.Centre.gameObject, EventSystem.current!.currentSelectedGameObject);

        // The panel sits 150 * 0.01 = 1.5 units to the side at a distance of 2.5, and atan(1.5 /
        // 2.5) is about 31 degrees.
        world.Look(31);
        world.Host.Step();
        // The pointer does enter the panel, but currentLookAtHandler stays null because the panel
        // handles no clicks.
        Assert.Equal("Plain", world.Module.pointerEventData!.pointerEnter!.name);
        Assert.Null(world.Module.currentLookAtHandler);
        driver.PressAt(200, 200);
        driver.ReleaseAt(201, 200);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.Single(selects);
        Assert.Equal(1, world.Clicks);
    }

    [Fact]
    public void OnTheFlatScreenTheModuleClaimsActivationOnceAndLeavesTheGazeAlone()
    {
        using var world = new GazeWorld(vr: false);
        // With VR off the module still claims activation, yet 3 seconds in Gaze mode find no
        // handler and click nothing.
        Assert.True(world.Module.activeOnceForInit);
        world.Module.mode = GazeMode.Gaze;
        world.Host.StepSeconds(3);
        Assert.Null(world.Module.currentLookAtHandler);
        Assert.Equal(0, world.Clicks);
    }

    [Fact]
    public void WithoutACrosshairGazeInputLogsItsError()
    {
        using var world = new GazeWorld();
        EngineObject.DestroyImmediate(world.Crosshair);
        // The module caches its crosshair. Clearing the cache as well makes it search again and
        // find none.
        world.Module._pointer = null;
        world.Host.Step();
        Assert.Contains("Gaze input requires a Crosshair", world.Host.Errors);
    }
}
