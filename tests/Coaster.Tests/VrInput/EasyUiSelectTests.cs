/*
 * Checks when EasyUiSelect picks the first button of a menu, how it recovers a lost selection and
 * which highlight colours it gives the buttons. The nested Menu builds a world with two buttons
 * and one selector, configures the selector before it becomes active and runs one frame, so tests
 * begin with a menu that is set up. They then drive keys, pad or mouse and read the selection from
 * the current event system.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class EasyUiSelectTests
{
    private sealed class Menu : IDisposable
    {
        public Menu(DeviceChoice device = DeviceChoice.Desktop, Action<EasyUiSelect>? configure = null, bool usePad = false)
        {
            // The scene action runs while the InputWorld is being built, so both buttons are
            // assigned before the selector below refers to First.
            Inputs = new InputWorld(device: device, scene: () =>
            {
                VrWorld.CameraScene()();
                var canvas = UIFactory.Canvas("Menu");
                First = UIFactory.Button(canvas.transform, "First", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 50));
                Second = UIFactory.Button(canvas.transform, "Second", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(200, 50));
                UIFactory.EventSystem();
            });
            // The pad is used before the selector exists, which is what lets a test tell earlier
            // controller use from later use.
            if (usePad)
            {
                Inputs.Driver.Press(KeyCode.JoystickButton3);
                Inputs.Driver.Release(KeyCode.JoystickButton3);
            }
            var go = new GameObject("Menu select");
            // The object stays inactive until firstSelected and the test's own settings are in
            // place; otherwise the selector could start up with its defaults.
            go.SetActive(false);
            Select = go.AddComponent<EasyUiSelect>();
            Select.firstSelected = First.gameObject;
            configure?.Invoke(Select);
            go.SetActive(true);
            Host.Step();
        }

        public InputWorld Inputs { get; }
        public HeadlessHost Host => Inputs.Host;
        public Button First = null!;
        public Button Second = null!;
        public EasyUiSelect Select { get; }
        public GameObject? Selected => EventSystem.current!.currentSelectedGameObject;

        public void Dispose() => Inputs.Dispose();
    }

    /// <summary>
    /// Earlier pad use satisfies only the mode ending in Once; the other waiting mode wants new
    /// input. Forcing an immediate selection works on the TV and has no effect on the desktop.
    /// </summary>
    [Theory]
    [InlineData(EasyUiSelectMode.Immediate, false, DeviceChoice.Desktop, false, true)]
    [InlineData(EasyUiSelectMode.WairForControllerInputOnce, false, DeviceChoice.Desktop, false, false)]
    [InlineData(EasyUiSelectMode.WairForControllerInputOnce, true, DeviceChoice.Desktop, false, true)]
    [InlineData(EasyUiSelectMode.WairForControllerInput, true, DeviceChoice.Desktop, false, false)]
    [InlineData(EasyUiSelectMode.WairForControllerInput, false, DeviceChoice.Tv, false, false)]
    [InlineData(EasyUiSelectMode.WairForControllerInput, false, DeviceChoice.Tv, true, true)]
    [InlineData(EasyUiSelectMode.WairForControllerInputOnce, false, DeviceChoice.Desktop, true, false)]
    public void TheFirstSelectionComesAtOnceOrWaitsForControllerInput(EasyUiSelectMode mode, bool padUsed, DeviceChoice device, bool forceOnTV, bool selectedAtOnce)
    {
        using var menu = new Menu(device, s => { s.mode = mode; s.forceImmediateOnTV = forceOnTV; }, padUsed);
        Assert.True(menu.Select._readyForUse);
        Assert.Equal(!selectedAtOnce, menu.Select.waitingForInput);
        Assert.Equal(selectedAtOnce ? menu.First.gameObject : null, menu.Selected);
        Assert.Equal(selectedAtOnce ? menu.First.gameObject : null, EventSystem.current!.firstSelectedGameObject);

        // Any push of an axis or the submit button ends the wait.
        menu.Inputs.Driver.Press(KeyCode.DownArrow);
        menu.Inputs.Driver.Release(KeyCode.DownArrow);
        Assert.False(menu.Select.waitingForInput);
        // Only a selection of some kind is required, because in the rows that already had one the
        // arrow may have moved it to the second button.
        Assert.NotNull(menu.Selected);
    }

    [Fact]
    public void ALostSelectionIsRecoveredUnlessRecoverIsOff()
    {
        using var menu = new Menu();
        // One frame is enough for the selector to notice the empty selection and choose the first
        // button again.
        EventSystem.current!.SetSelectedGameObject(null);
        menu.Host.Step();
        Assert.Same(menu.First.gameObject, menu.Selected);

        menu.Select.recover = false;
        EventSystem.current!.SetSelectedGameObject(null);
        menu.Host.Step(2);
        Assert.Null(menu.Selected);
    }

    [Fact]
    public void ADisabledMenuSetsItselfUpAgainWhenEnabled()
    {
        using var menu = new Menu(configure: s => s.mode = EasyUiSelectMode.WairForControllerInput);
        // Disabling drops the ready state and leaves a note to set up again, which is used and
        // cleared after the next enable.
        menu.Select.gameObject.SetActive(false);
        Assert.False(menu.Select._readyForUse);
        Assert.True(menu.Select.initOnEnable);
        menu.Select.gameObject.SetActive(true);
        menu.Host.Step();
        Assert.True(menu.Select._readyForUse);
        Assert.False(menu.Select.initOnEnable);
    }

    [Theory]
    [InlineData(DeviceChoice.Desktop, false, false, 1f)]
    [InlineData(DeviceChoice.Desktop, true, false, 0f)]
    [InlineData(DeviceChoice.Desktop, false, true, 0f)]
    [InlineData(DeviceChoice.Tv, false, false, 0f)]
    public void HighlightsTakeTheControllerColourOnceAPadOrTheMouseIsSeen(DeviceChoice device, bool pad, bool mouse, float red)
    {
        using var menu = new Menu(device, s => s.conditionalHighlight = true);
        // On the TV the controller colour, with red at 0, applies from the start; elsewhere the
        // red of 1 stays until a pad or the mouse is seen.
        Assert.Equal(device == DeviceChoice.Tv ? 0f : 1f, menu.Second.colors.highlightedColor.r);
        if (pad)
        {
            menu.Inputs.Driver.Press(KeyCode.JoystickButton3);
            menu.Inputs.Driver.Release(KeyCode.JoystickButton3);
        }
        if (mouse)
        {
            menu.Inputs.Driver.MoveMouse(100, 100);
            // A second position gives the mouse a real distance to travel from the first.
            menu.Inputs.Driver.MoveMouse(140, 120);
        }
        menu.Host.Step();
        Assert.Equal(red, menu.Second.colors.highlightedColor.r);
        Assert.Equal(red, menu.First.colors.selectedColor.r);
        // The flag is static and so shared by all menus; a value left over from another one would
        // fail the rows that expect false.
        Assert.Equal(mouse, EasyUiSelect.detectedMouseInput);
    }

    [Fact]
    public void AMouseMovingUnderAFingerIsNotMouseInput()
    {
        using var menu = new Menu(configure: s => s.conditionalHighlight = true);
        var driver = menu.Inputs.Driver;
        // The pointer stays pressed during the move that follows, which makes it a drag like a
        // finger's and not free mouse motion.
        driver.PressAt(100, 100);
        driver.MoveMouse(160, 130);
        Assert.False(EasyUiSelect.detectedMouseInput);
    }

    [Fact]
    public void InVrNothingIsSelectedAndTheGazeColourApplies()
    {
        using var menu = new Menu(configure: s => s.conditionalHighlight = false);
        // VR comes on only after the menu has made its selection, so the selection is cleared and
        // SetUp is run again by hand to see what it does in VR.
        menu.Inputs.Exit.VREnabled = true;
        EventSystem.current!.SetSelectedGameObject(null);
        menu.Select.vrGazing = new Color(0.5f, 0.5f, 1f, 1f);
        menu.Select.SetUp();
        menu.Select.ApplyHighlightColors();
        menu.Host.Step(2);
        Assert.Null(menu.Selected);
        // A red of 0.5 occurs only in the gaze colour set above, so it cannot be confused with the
        // 0 or 1 of the other colours.
        Assert.Equal(0.5f, menu.First.colors.highlightedColor.r);
    }
}
