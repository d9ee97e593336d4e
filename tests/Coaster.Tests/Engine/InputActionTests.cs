/*
 * Drives keys, pad axes, mouse and touches through a headless host and reads them back through the
 * static `Input` class by action name. `InputDriver` calls can be read back at once, while keys
 * set straight on `host.Engine.Input` show after the next `Step`. Other tests swap the actions
 * file by pointing the host at a temporary content folder made by `ContentWith`, and compare the
 * resulting table with `InputActions.Defaults`. The last ones cover the last used device and
 * allocation.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class InputActionTests
{
    /// <summary>
    /// The false rows hold as much as the true ones: they keep neighbouring keys out of an action.
    /// The last two show that names match exactly, case and spaces included, and that an unknown
    /// name reads as not pressed without logging an error.
    /// </summary>
    [Theory]
    [InlineData("Submit", KeyCode.Return, true)]
    [InlineData("Submit", KeyCode.KeypadEnter, true)]
    [InlineData("Submit", KeyCode.JoystickButton0, true)]
    [InlineData("Submit", KeyCode.Escape, false)]
    [InlineData("Submit", KeyCode.Space, false)]
    [InlineData("Cancel", KeyCode.Escape, true)]
    [InlineData("Cancel", KeyCode.JoystickButton1, true)]
    [InlineData("Cancel", KeyCode.Return, false)]
    [InlineData("Back", KeyCode.Escape, true)]
    [InlineData("Back", KeyCode.JoystickButton1, true)]
    [InlineData("Back", KeyCode.JoystickButton6, true)]
    [InlineData("Back", KeyCode.Backspace, false)]
    [InlineData("Jump", KeyCode.Space, true)]
    [InlineData("Jump", KeyCode.JoystickButton3, true)]
    [InlineData("Jump", KeyCode.JoystickButton0, false)]
    [InlineData("Fire1", KeyCode.Mouse0, true)]
    [InlineData("Fire1", KeyCode.LeftControl, true)]
    [InlineData("Fire1", KeyCode.Mouse1, false)]
    [InlineData("Joystick.A", KeyCode.JoystickButton0, true)]
    [InlineData("Joystick.Y", KeyCode.JoystickButton3, true)]
    [InlineData("Controller.Back", KeyCode.JoystickButton6, true)]
    [InlineData("Controller.Start", KeyCode.JoystickButton6, false)]
    [InlineData("Controller.DPad.Up", KeyCode.JoystickButton10, true)]
    [InlineData("Controller.DPad.Right", KeyCode.JoystickButton11, true)]
    [InlineData("Controller.DPad.Down", KeyCode.JoystickButton12, true)]
    [InlineData("Controller.DPad.Left", KeyCode.JoystickButton13, true)]
    [InlineData("Controller.DPad.Left", KeyCode.JoystickButton11, false)]
    [InlineData("Joystick.DPad.Up", KeyCode.JoystickButton10, true)]
    [InlineData("Joystick.DPad.Right", KeyCode.JoystickButton11, true)]
    [InlineData("Joystick.DPad.Down", KeyCode.JoystickButton12, true)]
    [InlineData("Joystick.DPad.Left", KeyCode.JoystickButton13, true)]
    [InlineData("Joystick.DPad.Up", KeyCode.UpArrow, false)]
    [InlineData("Remote.AltButton", KeyCode.F2, true)]
    [InlineData("Remote.AltButton", KeyCode.F1, false)]
    [InlineData("Fire 1", KeyCode.Mouse0, false)]
    [InlineData("submit", KeyCode.Return, false)]
    public void ButtonsFollowTheirKeysFromDownThroughHeldToUp(string action, KeyCode key, bool bound)
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        driver.Press(key);
        // The tuple is down, held, up. A bound key goes through (true, true, false), (false, true,
        // false) and (false, false, true), one frame each here; an unbound key leaves all three
        // false throughout.
        Assert.Equal((bound, bound, false), (Input.GetButtonDown(action), Input.GetButton(action), Input.GetButtonUp(action)));
        host.Step();
        Assert.Equal((false, bound, false), (Input.GetButtonDown(action), Input.GetButton(action), Input.GetButtonUp(action)));
        driver.Release(key);
        Assert.Equal((false, false, bound), (Input.GetButtonDown(action), Input.GetButton(action), Input.GetButtonUp(action)));
        host.Step();
        Assert.False(Input.GetButtonUp(action));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Opposite sides cancel, so D with LeftArrow gives 0, and two keys for the same side still
    /// give 1 rather than 2. Keys do not move a mouse axis, and an axis name missing from the table
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", 1f, KeyCode.D)]
    [InlineData("Horizontal", 1f, KeyCode.RightArrow)]
    [InlineData("Horizontal", -1f, KeyCode.A)]
    [InlineData("Horizontal", -1f, KeyCode.LeftArrow)]
    [InlineData("Horizontal", 0f, KeyCode.D, KeyCode.LeftArrow)]
    [InlineData("Horizontal", 1f, KeyCode.D, KeyCode.RightArrow)]
    [InlineData("Horizontal", 0f, KeyCode.W)]
    [InlineData("Vertical", 1f, KeyCode.W)]
    [InlineData("Vertical", 1f, KeyCode.UpArrow)]
    [InlineData("Vertical", -1f, KeyCode.S)]
    [InlineData("Vertical", -1f, KeyCode.DownArrow)]
    [InlineData("Horizontal", 1f, KeyCode.JoystickButton11)]
    [InlineData("Horizontal", -1f, KeyCode.JoystickButton13)]
    [InlineData("Vertical", 1f, KeyCode.JoystickButton10)]
    [InlineData("Vertical", -1f, KeyCode.JoystickButton12)]
    [InlineData("Horizontal", 0f, KeyCode.JoystickButton10)]
    [InlineData("Mouse X", 0f, KeyCode.D)]
    [InlineData("Steer", 0f, KeyCode.D)]
    public void KeyAxesGiveOneTowardTheHeldSide(string axis, float expected, params KeyCode[] held)
    {
        using var host = new HeadlessHost();
        // Pressed straight on the engine's input so that all the keys arrive in the same frame,
        // the one stepped below.
        foreach (var k in held) host.Engine.Input.Press(k);
        host.Step();
        Assert.Equal(expected, Input.GetAxis(axis));
        // With keys alone the raw value equals the axis value: -1, 0 or 1.
        Assert.Equal(MathF.Sign(expected), Input.GetAxisRaw(axis));
    }

    [Fact]
    public void PadSticksAddToTheKeysWithinOneAndIgnoreDrift()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        driver.SetAxis(InputState.Pad0LeftX, -0.5f);
        // Past the dead zone the stick's value comes through as it is, not rescaled, while the raw
        // reading goes to the full -1.
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        driver.SetAxis(InputState.Pad0LeftY, 0.7f);
        Assert.Equal(0.7f, Input.GetAxis("Vertical"));
        driver.Press(KeyCode.W);                                  // keys plus the stick stay within one
        // The key's 1 and the stick's 0.7 would add up to 1.7; the axis is clamped to 1.
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        driver.SetAxis(InputState.Pad0LeftX, 0.1f);               // a worn stick at rest
        // 0.1 falls inside the dead zone, which applies to the raw reading too; otherwise drift
        // would show there as a full 1.
        Assert.Equal((0f, 0f), (Input.GetAxis("Horizontal"), Input.GetAxisRaw("Horizontal")));
        // The raw axis is a device's, not an action.
        Assert.Equal(0f, Input.GetAxis(InputState.Pad0LeftY));
    }

    [Fact]
    public void TriggersReadHowFarTheyArePulledPastASmallDeadZone()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        driver.SetAxis(InputState.Pad0RightTrigger, 0.05f);       // resting a finger on it
        Assert.Equal((0f, 0f), (Input.GetAxis("Joystick.LeftTrigger"), Input.GetAxis("Joystick.RightTrigger")));
        driver.SetAxis(InputState.Pad0RightTrigger, 0.6f);
        // The trigger reads 0.6 unscaled once past the dead zone, and the other trigger stays at
        // 0, so each has its own axis.
        Assert.Equal((0f, 0.6f), (Input.GetAxis("Joystick.LeftTrigger"), Input.GetAxis("Joystick.RightTrigger")));
        driver.SetAxis(InputState.Pad0LeftTrigger, 1f);
        Assert.Equal(1f, Input.GetAxis("Joystick.LeftTrigger"));
        // A trigger is not a button, nor does it steer.
        Assert.Equal((false, 0f), (Input.GetButton("Joystick.LeftTrigger"), Input.GetAxis("Horizontal")));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void MouseAxesAreTenthsOfTheMovementAndWheelUnclamped()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        driver.MoveMouse(100, 100);
        // The first move only sets a starting point. This one goes by (30, -50), which a factor of
        // 0.1 turns into (3, -5), well beyond the limit of one that key and stick axes keep.
        driver.MoveMouse(130, 50);
        Assert.Equal((3f, -5f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")), new ToleranceComparer());
        // The raw reading keeps just the direction: -5 becomes -1.
        Assert.Equal(-1f, Input.GetAxisRaw("Mouse Y"));
        driver.Scroll(20);
        // Scrolling happens in a later frame than the move, and mouse movement counts only for the
        // frame it arrived in.
        Assert.Equal((0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        Assert.Equal(2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        // The wheel is also a per-frame amount: 20 gave 2, and one frame without scrolling brings
        // it back to 0.
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    /// <summary>
    /// Tuples compare exactly by default, and a movement multiplied by a tenth in floating point
    /// may miss 3 or -5 by a rounding error.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    // Escape backs out of a menu once per press, however long it is held, and never confirms.
    [Fact]
    public void BackIsDownOnlyInTheFirstFrameOfAPress()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        var frames = new List<(bool down, bool held, bool up, bool submit)>();
        // Records one frame as down, held, up and whether Submit reacted in any way; that last
        // value must stay false in every row.
        void Read() => frames.Add((Input.GetButtonDown("Back"), Input.GetButton("Back"), Input.GetButtonUp("Back"),
            Input.GetButton("Submit") || Input.GetButtonDown("Submit")));

        driver.Press(KeyCode.Escape);
        Read();
        // Three more frames with the key still down give the three middle rows, held but no longer
        // down. A menu that acts on down therefore closes once.
        for (int i = 0; i < 3; i++) { host.Step(); Read(); }
        driver.Release(KeyCode.Escape);
        Read();
        host.Step();
        Read();
        Assert.Equal(new[]
        {
            (true, true, false, false), (false, true, false, false), (false, true, false, false), (false, true, false, false),
            (false, false, true, false), (false, false, false, false),
        }, frames);

        // Pressed and let go between two frames: down in one, up in the next.
        host.Engine.Input.Press(KeyCode.Escape);
        host.Engine.Input.Release(KeyCode.Escape);
        host.Step();
        // The release is held back one frame, so a tap shorter than a frame is still seen as down,
        // and down and up never fall in the same frame.
        Assert.Equal((true, false), (Input.GetButtonDown("Back"), Input.GetButtonUp("Back")));
        host.Step();
        Assert.Equal((false, true), (Input.GetButtonDown("Back"), Input.GetButtonUp("Back")));
    }

    [Fact]
    public void TheShippedFileHoldsTheBuiltInBindings()
    {
        using var host = new HeadlessHost();
        var shipped = Input.actions;
        // A host that cannot use its file falls back to the `Defaults` instance itself. A
        // different instance with equal content therefore shows that the table came from the file.
        Assert.NotSame(InputActions.Defaults, shipped);
        Assert.Equal(Describe(InputActions.Defaults), Describe(shipped));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Turns a table into sorted text lines, one per button or axis, so two tables can be compared
    /// whatever order their actions are listed in. The order of keys within an action still counts,
    /// as do scale, dead zone and clamping.
    /// </summary>
    private static string[] Describe(InputActions a) =>
        a.ButtonNames.Select(n => $"{n}: {string.Join(" ", a.ButtonKeys(n))}")
            .Concat(a.AxisNames.Select(n => a.Axis(n)!).Select(x =>
                $"{x.Name}: +{string.Join(" ", x.Positive)} -{string.Join(" ", x.Negative)} " +
                string.Join(" ", x.Inputs.Select(i => $"{i.Input}*{i.Scale}/{i.DeadZone}")) + (x.Clamp ? " clamped" : "")))
            .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Makes a content folder holding at most an actions file; null leaves the folder empty, which
    /// stands for a missing file. The caller deletes the folder.
    /// </summary>
    private static string ContentWith(string? actionsJson)
    {
        var root = Directory.CreateTempSubdirectory("coaster-input-").FullName;
        if (actionsJson is not null)
        {
            Directory.CreateDirectory(Path.Combine(root, "Input"));
            File.WriteAllText(Path.Combine(root, InputActions.FilePath), actionsJson);
        }
        return root;
    }

    [Fact]
    public void AnotherActionsFileRebindsTheWholeTable()
    {
        var root = ContentWith("""
            {
              // Comments are allowed.
              "buttons": { "Jump": ["J"], "Boost": ["B", "JoystickButton5"] },
              "axes": {
                "Throttle": { "positive": ["Q"], "inputs": [{ "input": "pad0.rightY", "scale": -2, "deadZone": 0.1 }], "clamp": false }
              }
            }
            """);
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its content folder.
            using var host = new HeadlessHost(contentRoot: root);
            var driver = new InputDriver(host);
            driver.Press(KeyCode.Space);
            Assert.False(Input.GetButton("Jump"));
            driver.Press(KeyCode.J);
            Assert.True(Input.GetButtonDown("Jump"));
            driver.Press(KeyCode.JoystickButton5);
            Assert.True(Input.GetButtonDown("Boost"));
            driver.Press(KeyCode.Return);
            Assert.False(Input.GetButton("Submit"), "the file replaces the built-in table");
            Assert.Equal(0f, Input.GetAxis("Horizontal"));

            driver.SetAxis(InputState.Pad0RightY, -0.5f);
            // -0.5 times the scale of -2 gives 1. Holding Q adds another 1, and the sum stays at 2
            // because this axis turns clamping off.
            Assert.Equal(1f, Input.GetAxis("Throttle"));
            driver.Press(KeyCode.Q);
            Assert.Equal(2f, Input.GetAxis("Throttle"));
            driver.SetAxis(InputState.Pad0RightY, 0.05f);
            // 0.05 is below this axis's own dead zone of 0.1, so the stick drops out and only Q's
            // 1 remains.
            Assert.Equal(1f, Input.GetAxis("Throttle"));
            Assert.Empty(host.Errors);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Each row is a label, the file's text (null for no file) and a piece of the expected error.
    /// Key names are held to a stricter rule than `Enum.Parse`, which would also accept a number
    /// such as "32" or a joined list such as "Space, J". Device axis names are case-sensitive:
    /// 'pad0.leftx' is refused where 'pad0.leftX' is accepted.
    /// </summary>
    public static TheoryData<string, string?, string> DamagedFiles => new()
    {
        { "missing", null, "could not be read" },
        { "not JSON", "{ \"buttons\": ", "damaged" },
        { "a list", "[]", "damaged" },
        { "misspelt section", """{ "butons": { "Jump": ["J"] } }""", "unknown entry 'butons'" },
        { "unknown key", """{ "buttons": { "Jump": ["Spacebar"] } }""", "'Spacebar' is not a key name" },
        { "key by number", """{ "buttons": { "Jump": ["32"] } }""", "'32' is not a key name" },
        { "keys joined", """{ "buttons": { "Jump": ["Space, J"] } }""", "is not a key name" },
        { "keys not a list", """{ "buttons": { "Jump": "Space" } }""", "button 'Jump'" },
        { "unknown device axis", """{ "axes": { "Horizontal": { "inputs": [{ "input": "pad0.leftx" }] } } }""", "'pad0.leftx' is not a device axis" },
        { "scale as text", """{ "axes": { "Horizontal": { "inputs": [{ "input": "pad0.leftX", "scale": "2" }] } } }""", "not a number" },
        { "clamp as text", """{ "axes": { "Horizontal": { "clamp": "no" } } }""", "'clamp'" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AMissingOrDamagedFileLogsOneErrorAndKeepsTheBuiltInBindings(string what, string? file, string reason)
    {
        var root = ContentWith(file);
        try
        {
            using var host = new HeadlessHost(contentRoot: root);
            var driver = new InputDriver(host);
            driver.Press(KeyCode.Space);
            Assert.True(Input.GetButton("Jump"), what);
            driver.Press(KeyCode.D);
            Assert.Equal(1f, Input.GetAxis("Horizontal"));
            // A file with one bad entry is dropped whole; nothing from it is merged into the
            // built-in table.
            Assert.Same(InputActions.Defaults, Input.actions);
            // However the file is damaged, it gives a single error that names the file, the reason
            // and what is used instead.
            var error = Assert.Single(host.Errors);
            Assert.Contains(InputActions.FilePath, error);
            Assert.Contains(reason, error);
            Assert.Contains("built-in bindings", error);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheLastDeviceFollowsWhatThePlayerTouched()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        var seen = new List<InputDevice>();
        // Runs one action and notes the device straight after it, so the list lines up, entry by
        // entry, with the expected one at the end.
        void Do(Action a) { a(); seen.Add(Input.lastDevice); }

        Assert.Equal(InputDevice.KeyboardMouse, Input.lastDevice);
        Do(() => driver.Press(KeyCode.JoystickButton0));
        Do(() => driver.Release(KeyCode.JoystickButton0));     // letting go keeps it
        Do(() => driver.MoveMouse(200, 200));
        Do(() => driver.SetAxis(InputState.Pad0LeftX, 0.1f)); // drift within the dead zone
        Do(() => driver.SetAxis(InputState.Pad0LeftX, 0.8f));
        Do(() => driver.PressKey(KeyCode.Tab));                // typed while the stick stays pushed
        // The stick is still at 0.8 here, yet the keyboard stays the last device: an axis claims
        // the title when it moves, not while it is merely held.
        Do(() => host.Step());
        Do(() => driver.SetAxis(InputState.Pad0LeftX, -0.8f)); // pushed the other way
        Do(() => driver.Scroll(-1));
        Do(() => driver.SetAxis(InputState.Pad0RightY, 0.3f));
        Do(() => driver.Press(KeyCode.Mouse0));                // the finger emulated from the mouse is not touch
        Do(() =>
        {
            // Touches are assigned straight to the engine's input, so a step is needed before the
            // last device can change.
            host.Engine.Input.DeviceTouches = new List<Touch> { new() { fingerId = 0, position = new Vector2(50, 50), phase = TouchPhase.Began } };
            host.Step();
        });
        Do(() =>
        {
            // The finger now rests, and letting go of the mouse button does not hand the title
            // back to the mouse; releases do not count as use.
            host.Engine.Input.DeviceTouches = new List<Touch> { new() { fingerId = 0, position = new Vector2(50, 50), phase = TouchPhase.Stationary } };
            driver.Release(KeyCode.Mouse0);
        });
        Do(() => driver.Press(KeyCode.JoystickButton7));
        Do(() => driver.MoveMouse(20, 20));
        Do(() => driver.Press(KeyCode.JoystickButton12));       // the D-pad
        Do(() => driver.MoveMouse(30, 30));
        Do(() => driver.SetAxis(InputState.Pad0LeftTrigger, 0.9f));

        var K = InputDevice.KeyboardMouse;
        var P = InputDevice.Gamepad;
        var T = InputDevice.Touch;
        // One entry for each of the 18 calls above. The D-pad and a trigger pulled to 0.9 count as
        // the gamepad just as a face button does.
        Assert.Equal(new[] { P, P, K, K, P, K, K, P, K, P, K, T, T, P, K, P, K, P }, seen);
    }

    [Fact]
    public void ReadingButtonsAndAxesAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        driver.Press(KeyCode.D);
        driver.SetAxis(InputState.Pad0LeftY, 0.5f);
        // "Nothing" is in neither table, so looking up an unknown name has to be free of
        // allocation as well.
        string[] buttons = { "Submit", "Cancel", "Back", "Jump", "Fire1", "Nothing" };
        string[] axes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Nothing" };
        float sum = 0;
        int count = 0;
        void ReadAll()
        {
            foreach (var b in buttons)
                if (Input.GetButton(b) || Input.GetButtonDown(b) || Input.GetButtonUp(b)) count++;
            foreach (var a in axes) sum += Input.GetAxis(a) + Input.GetAxisRaw(a);
        }
        // A first pass outside the measurement lets any one-time set-up happen before the count
        // starts.
        ReadAll();
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ReadAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the reads returned real values. D gives 1 + 1 on Horizontal and the stick
        // gives 0.5 + 1 on Vertical, 3.5 a pass; the first pass and the 100 measured ones make
        // 353.5.
        Assert.Equal(101 * 3.5f, sum, 3);
    }
}
