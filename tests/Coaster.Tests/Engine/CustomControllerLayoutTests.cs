/*
 * Checks custom controller layouts on two paths: parsed directly from JSON or a content folder,
 * and loaded by an `InputManager` running in a headless host. The parsing tests look at tags,
 * element counts, action names and error messages. The running tests go through `StartManager` to
 * get player 0, then press controller elements or keys and read the player's actions.
 */
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Game.VrInput;

namespace Coaster.Tests.Engine;

public class CustomControllerLayoutTests
{
    /// <summary>
    /// The host must already exist, since the object and its component are created in it. The frame
    /// stepped before `GetPlayer` comes after the component is added, so the player is asked for
    /// once the manager has had a frame to run.
    /// </summary>
    private static Player StartManager(HeadlessHost host)
    {
        var manager = new GameObject("[mapped input]").AddComponent<InputManager>();
        host.Step();
        return manager.GetPlayer(0)!;
    }

    // Element, the action it drives ("" none), and what that action then reads.
    [Theory]
    [InlineData(0, "Vertical", -1f)]
    [InlineData(1, "Vertical", 1f)]
    [InlineData(2, "Horizontal", -1f)]
    [InlineData(3, "Horizontal", 1f)]
    [InlineData(4, "Submit", 1f)]
    [InlineData(5, "", 0f)]
    [InlineData(6, "Remote.AltButton", 1f)]
    public void EachShippedFallbackElementDrivesItsOneActionAndNoOther(int element, string action, float value)
    {
        using var host = new HeadlessHost();
        var player = StartManager(host);
        var fallback = player.FindCustomController(ControlInput.FallbackTag)!;
        Assert.Equal(7, fallback.buttonCount);
        var manager = EngineObject.FindObjectOfType<InputManager>()!;
        // The element is set from inside the manager's own update event, so the handler has to be
        // attached before the step that raises it. The id is both the row's number and the button
        // index on the controller.
        manager.InputSourcesUpdated += () => fallback.SetButtonValueById(element, true);
        host.Step();

        // Both loops go through the whole action table, so an element that also drove a second
        // action would fail. Element 0, for example, must give -1 on Vertical, 0 on the other axes
        // and no pressed button.
        foreach (var name in Input.actions.ButtonNames)
            Assert.True(player.GetButton(name) == (name == action), $"button {name}");
        foreach (var name in Input.actions.AxisNames)
            Assert.True(player.GetAxis(name) == (name == action ? value : 0f), $"axis {name}: {player.GetAxis(name)}");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EveryActionTheShippedLayoutsNameIsInTheActionTableOfItsKind()
    {
        using var host = new HeadlessHost();
        var layouts = CustomControllerLayout.Load(GameLaunchContent);
        // Also keeps the loop below from passing on an empty list.
        Assert.Contains(layouts, l => l.tag == ControlInput.FallbackTag);
        foreach (var layout in layouts)
        {
            Assert.All(layout.buttons.Values, a => Assert.Contains(a, Input.actions.ButtonNames));
            Assert.All(layout.axes.Values, a => Assert.Contains(a.axis, Input.actions.AxisNames));
        }
        Assert.Empty(host.Errors);
    }

    private static string GameLaunchContent => Coaster.Tests.Framework.GameLaunch.ShippedContent;

    /// <summary>
    /// Each row pairs a damaged layout with text its error must contain. Together they fix the
    /// format: tags are required and unique, ids are unique non-negative whole JSON numbers, an
    /// element has a button or an axis but not both, and a sign of exactly 1 or -1 goes with an
    /// axis and only with an axis.
    /// </summary>
    public static TheoryData<string, string> DamagedLayouts => new()
    {
        { """{ "controllers": [ """, "" },
        { """{ "controllers": {} }""", "'controllers' is not a list" },
        { """{ "controllers": [], "pads": [] }""", "unknown entry 'pads'" },
        { """{ "controllers": [ { "elements": [] } ] }""", "has no tag" },
        { """{ "controllers": [ { "tag": "a", "elements": [] }, { "tag": "a", "elements": [] } ] }""", "tag 'a' is given twice" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 1 }, { "id": 1 } ] } ] }""", "element 1 is given twice" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": -1 } ] } ] }""", "id is not a whole number" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": "0" } ] } ] }""", "id is not a whole number" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "axis": "Vertical" } ] } ] }""", "sign of 1 or -1" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "axis": "Vertical", "sign": 0.5 } ] } ] }""", "sign of 1 or -1" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "button": "Submit", "sign": 1 } ] } ] }""", "a sign but no axis" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "button": "Submit", "axis": "Vertical", "sign": 1 } ] } ] }""", "both a button and an axis" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "button": "" } ] } ] }""", "not an action name" },
        { """{ "controllers": [ { "tag": "a", "elements": [ { "id": 0, "key": "F2" } ] } ] }""", "unknown entry 'key'" },
    };

    [Theory]
    [MemberData(nameof(DamagedLayouts))]
    public void ADamagedLayoutNamesItsFault(string json, string fault)
    {
        // `Assert.Throws` accepts this exact exception type only, so a JSON reader's own exception
        // has to be turned into a `FormatException`.
        var e = Assert.Throws<FormatException>(() => CustomControllerLayout.Parse(json));
        Assert.Contains(fault, e.Message);
    }

    [Theory]
    [InlineData(null, "could not be read")]
    [InlineData("""{ "controllers": [ { "tag": "a" } ] }""", "is damaged")]
    public void WithoutAUsableLayoutsFileThereIsNoCustomControllerButTheKeysStillSteer(string? layouts, string error)
    {
        var root = Directory.CreateTempSubdirectory("coaster-layouts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Input"));
            // The actions file is copied so that the layouts file is the sole cause of an error;
            // without it a second error could break the `Assert.Single` below. In the null row the
            // layouts file is not written at all.
            File.Copy(Path.Combine(GameLaunchContent, InputActions.FilePath), Path.Combine(root, InputActions.FilePath));
            if (layouts is not null) File.WriteAllText(Path.Combine(root, CustomControllerLayout.FilePath), layouts);
            using var host = new HeadlessHost(contentRoot: root);
            var player = StartManager(host);
            Assert.DoesNotContain(player.controllers, c => c is CustomController);
            Assert.Contains(error, Assert.Single(host.Errors));
            new InputDriver(host).Press(KeyCode.LeftArrow);
            // The key reaches the same mapped player, so losing the custom controller leaves
            // keyboard steering intact.
            Assert.Equal(-1f, player.GetAxis("Horizontal"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AnElementWithoutAnActionStillCountsTowardTheControllersElements()
    {
        var layout = Assert.Single(CustomControllerLayout.Parse("""{ "controllers": [ { "tag": "t", "elements": [ { "id": 3, "name": "spare" }, { "id": 0, "button": "Jump" } ] } ] }"""));
        // Ids 3 and 0 give a count of 4, not 2: the count covers the ids from 0 up to the highest
        // one, gaps and elements without an action included.
        Assert.Equal(("t", 4), (layout.tag, layout.buttonCount));
        Assert.Equal("Jump", Assert.Single(layout.buttons).Value);
        Assert.Empty(layout.axes);
    }
}
