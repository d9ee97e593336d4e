/*
 * Drives ControlInput through an InputWorld, with simulated keys, axes, exit requests and override
 * suppliers, and checks the buttons, axes and labels it answers. Most tests set up the world
 * first, then press something through the driver, then read the facade, and the reads depend on
 * which frame they fall in because down and up last one frame. Several tests run the same input
 * with mapped input on and off, so a change to one path shows up against the other. Each world is
 * disposed at the end of its test or loop pass.
 */
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class ControlInputTests
{
    // Suppliers: "" none, "yes" answers true, "no" answers false and lets the chain go on, "only" answers false exclusively.
    [Theory]
    [InlineData("", KeyCode.Escape, false, false, "Back", true)]
    [InlineData("", KeyCode.Escape, false, true, "Back", true)]
    [InlineData("", KeyCode.Escape, false, false, "Cancel", true)]
    [InlineData("", KeyCode.Escape, false, true, "Cancel", true)]
    [InlineData("", KeyCode.Escape, false, false, "Submit", false)]
    [InlineData("", KeyCode.Escape, false, true, "Submit", false)]
    [InlineData("", KeyCode.None, true, false, "Back", true)]
    [InlineData("", KeyCode.None, true, true, "Back", true)]
    [InlineData("", KeyCode.None, true, true, "Cancel", false)]
    [InlineData("", KeyCode.None, true, false, "Submit", false)]
    [InlineData("", KeyCode.None, false, true, "Back", false)]
    [InlineData("", KeyCode.JoystickButton1, false, true, "Back", true)]
    [InlineData("", KeyCode.JoystickButton1, false, false, "Back", true)]
    [InlineData("", KeyCode.Return, false, true, "Submit", true)]
    [InlineData("", KeyCode.Return, false, false, "Submit", true)]
    // Space drives "Submit" only through the fallback controller of mapped input.
    [InlineData("", KeyCode.Space, false, true, "Submit", true)]
    [InlineData("", KeyCode.Space, false, false, "Submit", false)]
    [InlineData("only", KeyCode.Escape, true, false, "Back", false)]
    [InlineData("only", KeyCode.Return, false, true, "Submit", false)]
    [InlineData("no", KeyCode.Escape, false, true, "Back", true)]
    [InlineData("no", KeyCode.None, true, false, "Back", true)]
    [InlineData("yes", KeyCode.None, false, false, "Submit", true)]
    [InlineData("yes", KeyCode.None, false, true, "Jump", true)]
    public void ButtonsWalkSupplierEscapeExitRequestThenMappedOrEngineInput(string supplier, KeyCode key, bool exit, bool mapped, string name, bool expected)
    {
        // The mapped flag decides whether the world runs with mapped input, and the next check
        // makes sure the world really came up that way before any button is judged.
        using var world = new InputWorld(mapped);
        Assert.Equal(mapped, world.Input.mappedInputOn);
        // "yes" becomes (true, false), "only" becomes (false, true) and "no" becomes (false,
        // false); with "" no supplier is installed at all.
        if (supplier.Length > 0) world.Input.OverrideSupplier = new FixedSupplier(supplier == "yes", supplier == "only");
        if (exit)
        {
            // The request must be followed by a step: in the frame where it is raised only the
            // held state is true, and down appears one frame later. Without the step the rows that
            // expect Back would read (true, false) and fail.
            world.Exit.Requesting = true;
            world.Host.Step();
        }
        // KeyCode.None means that no key is pressed, so a row with only an exit request is read in
        // the very frame in which its down state is reported.
        if (key != KeyCode.None) world.Driver.Press(key);
        // One expected value covers both held and down, so a true row has to be read in the frame
        // its press begins. For example, an exit request with mapped input gives (true, true) for
        // "Back" but (false, false) for "Cancel", because the request stands for Back alone.
        Assert.Equal((expected, expected), (world.Input.GetButton(name), world.Input.GetButtonDown(name)));
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// Each reading of Back is a (down, held, up) triple, collected frame by frame and compared as
    /// one sequence.
    /// </summary>
    [Fact]
    public void AnExitRequestIsOnePressOfBackFrameByFrame()
    {
        using var world = new InputWorld();
        var seen = new List<(bool, bool, bool)>();
        world.Exit.Requesting = true;
        // Read before any step, so held is already true while down is still false.
        seen.Add(world.Back);
        // The first of these three frames reports down; the other two must report held alone,
        // which shows that a lasting request does not press Back again.
        for (int i = 0; i < 3; i++)
        {
            world.Host.Step();
            seen.Add(world.Back);
        }
        // Held drops in the same frame as the request, while up has to wait for the next step, so
        // this reading is false in all three places.
        world.Exit.Requesting = false;
        seen.Add(world.Back);
        world.Host.Step();
        seen.Add(world.Back);
        world.Host.Step();
        seen.Add(world.Back);
        // Held follows the request at once; down only in the frame after it began; up only in the frame after it ended.
        Assert.Equal(new[]
        {
            (false, true, false),
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, false),
            (false, false, true),
            (false, false, false),
        }, seen);
    }

    /// <summary>
    /// Held comes straight from the request, but down needs a viewer in the scene to advance the
    /// press state.
    /// </summary>
    [Fact]
    public void WithoutAViewerTheExitRequestGivesHeldButNeverDown()
    {
        using var world = new InputWorld(scene: VrWorld.CameraScene(viewer: false));
        world.Exit.Requesting = true;
        // Three frames go well past the single frame in which down would appear with a viewer.
        world.Host.Step(3);
        Assert.Equal((false, true, false), world.Back);
        // The state is still at its starting value, so the request was never counted as a press.
        Assert.Equal(0, world.Input._backVRstate);
    }

    /// <summary>
    /// The arrow keys and A give the full value of 1 or -1 in the reading right after the press,
    /// and Escape leaves both tested axes at 0.
    /// </summary>
    [Theory]
    [InlineData(false, KeyCode.Escape, "Horizontal", 0f)]
    [InlineData(true, KeyCode.Escape, "Vertical", 0f)]
    [InlineData(false, KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(true, KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(true, KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(true, KeyCode.A, "Horizontal", -1f)]
    public void AxesComeFromMappedOrEngineInputAndIgnoreEscape(bool mapped, KeyCode key, string axis, float expected)
    {
        using var world = new InputWorld(mapped);
        world.Driver.Press(key);
        Assert.Equal(expected, world.Input.GetAxis(axis));
    }

    /// <summary>
    /// A value of 0.5 wins over the held arrow, a plain 0 lets the arrow's 1 through, and an
    /// exclusive 0 is final even though the arrow is held.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, KeyCode.RightArrow, 0.5f)]
    [InlineData(false, 0f, KeyCode.RightArrow, 1f)]
    [InlineData(true, 0f, KeyCode.RightArrow, 0f)]
    public void AnOverrideSupplierAnswersAxesWhenNonZeroOrExclusive(bool exclusive, float value, KeyCode key, float expected)
    {
        using var world = new InputWorld();
        // The first argument is the supplier's button answer, which plays no part here; the third
        // is the value it gives for axes.
        world.Input.OverrideSupplier = new FixedSupplier(false, exclusive, value);
        world.Driver.Press(key);
        Assert.Equal(expected, world.Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Mapped input needs three things at once: being asked for, a manager, and at least one
    /// player. When it was not asked for, the missing manager is no reason to log anything.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, true, null)]
    [InlineData(true, false, 1, false, "no input manager")]
    [InlineData(true, true, 0, false, "no player 0")]
    [InlineData(false, false, 1, false, null)]
    [InlineData(false, true, 1, false, null)]
    public void MappedInputIsOnOnlyWithAManagerAndAPlayerZero(bool mapped, bool manager, int players, bool on, string? logged)
    {
        using var world = new InputWorld(mapped, manager, players);
        Assert.Equal(on, world.Input.mappedInputOn);
        Assert.Equal(on, world.Input.IsUsingMappedInput());
        // Filtering by this phrase keeps unrelated log entries out of the count, so the check is
        // for exactly one message about the disabled mapping, or none.
        var messages = world.Host.Log.Where(l => l.Message.Contains("mapped input through the framework is disabled")).ToList();
        if (logged is null) Assert.Empty(messages);
        else
        {
            var entry = Assert.Single(messages);
            Assert.StartsWith("[quorvex] ", entry.Message);
            Assert.Contains(logged, entry.Message);
            // A manager without player 0 is logged as an error, a missing manager only as a
            // warning.
            Assert.Equal(players == 0 ? LogType.Error : LogType.Warning, entry.Type);
        }
        // With the default profile the fallback controller exists exactly when mapped input is on.
        Assert.Equal(on, world.Input.FallbackController is not null);
    }

    [Fact]
    public void ADisabledFallbackLeavesMappedInputOnWithoutAFeed()
    {
        // Only the profile option differs from the default world, so mapped input itself stays on.
        using var world = new InputWorld(profile: p => p["enableFallbackController"] = false);
        Assert.True(world.Input.mappedInputOn);
        Assert.Null(world.Input.FallbackController);
        // Space reaches "Submit" only through the fallback controller, which makes it the key that
        // shows the feed is gone; Return would not tell the two apart.
        world.Driver.Press(KeyCode.Space);
        Assert.False(world.Input.GetButton("Submit"));
    }

    /// <summary>
    /// Three keys share element 4, and -1 marks a key that the feed does not know.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.DownArrow, 0)]
    [InlineData(KeyCode.UpArrow, 1)]
    [InlineData(KeyCode.LeftArrow, 2)]
    [InlineData(KeyCode.RightArrow, 3)]
    [InlineData(KeyCode.JoystickButton0, 4)]
    [InlineData(KeyCode.Space, 4)]
    [InlineData(KeyCode.Return, 4)]
    [InlineData(KeyCode.F2, 6)]
    [InlineData(KeyCode.W, -1)]
    public void TheFallbackFeedWritesEachKeyToItsElementUnlessBlocked(KeyCode key, int element)
    {
        using var world = new InputWorld();
        var fallback = world.Input.FallbackController!;
        Assert.Equal(ControlInput.FallbackTag, fallback.tag);
        world.Driver.Press(key);
        // The answer is discarded; the query only takes the new press through the facade before
        // the elements are inspected.
        world.Input.GetButton("Submit");
        // Every held element is collected, so a key that wrote to a second element as well would
        // fail, not just one that wrote to the wrong place.
        var held = Enumerable.Range(0, fallback.buttonCount).Where(fallback.GetButtonById).ToArray();
        Assert.Equal(element < 0 ? Array.Empty<int>() : new[] { element }, held);

        // The key is let go and pressed again under the block, so what is tested is a fresh press
        // and not one left over from before.
        world.Driver.Release(key);
        world.Input.BlockFallbackController(true);
        world.Driver.Press(key);
        world.Input.GetButton("Submit");
        Assert.False(fallback.AnyHeld);
        // The key is still down when the block ends, so its element comes back after one frame
        // without a new press. For W, with element -1, nothing is held either way.
        world.Input.BlockFallbackController(false);
        world.Host.Step();
        Assert.Equal(element >= 0, fallback.AnyHeld);
    }

    // The feed reads its actions, so an edited actions file moves it with the rest of the game.
    [Fact]
    public void TheFallbackFeedFollowsItsActionsNotFixedKeys()
    {
        using var world = new InputWorld();
        var fallback = world.Input.FallbackController!;
        // The action is moved from its default keys to F5, so Space must lose its effect and F5
        // must gain it.
        world.Driver.Rebind(GameActions.FallbackSelect, KeyCode.F5);
        world.Driver.Press(KeyCode.Space);
        Assert.False(world.Input.GetButton("Submit"));
        Assert.False(fallback.GetButtonById(4));
        // Space is released first, so that the press seen next can only come from F5.
        world.Driver.Release(KeyCode.Space);
        world.Driver.Press(KeyCode.F5);
        Assert.True(world.Input.GetButtonDown("Submit"));
        Assert.True(fallback.GetButtonById(4));
    }

    // Escape backs out once per press through the facade too, mapped or not, and never confirms.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeIsOnePressOfBackAndCancelAndNeverSubmit(bool mapped)
    {
        using var world = new InputWorld(mapped);
        var input = world.Input;
        var frames = new List<(bool, bool, bool, bool, bool)>();
        // The order is Back down, Back held, Back up, Cancel down, and then any sign of Submit at
        // all, which must stay false throughout.
        void Read() => frames.Add((input.GetButtonDown("Back"), input.GetButton("Back"), input.GetButtonUp("Back"),
            input.GetButtonDown("Cancel"), input.GetButton("Submit") || input.GetButtonDown("Submit") || input.GetButtonUp("Submit")));
        // Four readings follow: on the press, one frame into the hold, on the release, and one
        // frame after it. Down may be true only in the first and up only in the third.
        world.Driver.Press(KeyCode.Escape);
        Read();
        world.Host.Step();
        Read();
        world.Driver.Release(KeyCode.Escape);
        Read();
        world.Host.Step();
        Read();
        Assert.Equal(new[]
        {
            (true, true, false, true, false), (false, true, false, false, false),
            (false, false, true, false, false), (false, false, false, false, false),
        }, frames);
    }

    [Theory]
    [InlineData(KeyCode.JoystickButton0, true)]
    [InlineData(KeyCode.JoystickButton11, true)]
    [InlineData(KeyCode.RightArrow, true)]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Mouse0, false)]
    [InlineData(KeyCode.W, false)]
    public void ControllerUseMeansAPadOrTheFallbackKeysNeverTheMouseOrOtherKeys(KeyCode key, bool used)
    {
        using var world = new InputWorld();
        // A fresh world must start unused, or the true rows below would prove nothing.
        Assert.False(world.Input.WasControllerUsed());
        // The mouse moves in every row, so the false rows also show that pointer motion does not
        // count.
        world.Driver.MoveMouse(300, 200);
        world.Driver.Press(key);
        world.Driver.Release(key);
        // By now the key has been released and another frame has run, so a true answer means that
        // the use is remembered, not just that a button is down.
        world.Host.Step();
        Assert.Equal(used, world.Input.WasControllerUsed());
    }

    [Fact]
    public void AStickPushOrTriggerPullCountsAsControllerUseButMappedOffNeverDoes()
    {
        // Each axis gets a world of its own; in a shared one, the use remembered from the stick
        // would make the trigger check pass by itself.
        foreach (var axis in new[] { InputState.Pad0LeftX, InputState.Pad0RightTrigger })
        {
            using var world = new InputWorld();
            world.Driver.SetAxis(axis, 0.9f);
            world.Host.Step();
            Assert.True(world.Input.WasControllerUsed(), axis);
        }
        // The same pad button that counts with mapped input is ignored without it.
        using (var world = new InputWorld(mapped: false))
        {
            world.Driver.Press(KeyCode.JoystickButton0);
            Assert.False(world.Input.WasControllerUsed());
        }
    }

    [Fact]
    public void LabelsAnswerTheEmptyStringForUnknownTags()
    {
        using var world = new InputWorld();
        var input = world.Input;
        Assert.Equal("", input.GetLabel("hint.jump"));
        input.SetLabel("hint.jump", "A");
        // A second label for the same tag replaces the first, which is why "Space" is expected
        // below.
        input.SetLabel("hint.jump", "Space");
        input.SetLabel("hint.back", "Esc");
        Assert.Equal("Space", input.GetLabel("hint.jump"));
        input.ClearLabel("hint.jump");
        // Clearing a tag that was never set must neither throw nor disturb the others, so
        // "hint.back" still answers "Esc".
        input.ClearLabel("hint.none");
        Assert.Equal(("", "Esc"), (input.GetLabel("hint.jump"), input.GetLabel("hint.back")));
        input.ClearAllLabels();
        Assert.Empty(input.labels);
    }

    [Fact]
    public void TheConstantsMatchTheFrameworkNames()
    {
        Assert.Equal((UniversalInput.BACK, UniversalInput.REMOTE_ALTBUTTON), ("Back", "Remote.AltButton"));
        // Only constants whose names start with an underscore are taken, and the underscore is cut
        // off to line up the names, so _BACK is compared with BACK.
        var mine = typeof(ControlInput).GetFields().Where(f => f.IsLiteral && f.Name.StartsWith('_')).ToDictionary(f => f.Name[1..], f => f.GetValue(null));
        var theirs = typeof(UniversalInput).GetFields().ToDictionary(f => f.Name, f => f.GetValue(null));
        // The count is pinned, so a constant added to or removed from UniversalInput fails here
        // until the number is changed with it.
        Assert.Equal(28, theirs.Count);
        // Both sides are sorted by name because the comparison goes pair by pair, and each pair
        // must agree in name and value.
        Assert.Equal(theirs.OrderBy(p => p.Key), mine.OrderBy(p => p.Key));
    }
}
