/*
 * Drives the developer overlay with simulated input: a Console behaviour declares its controls in
 * OnDevGui and stores what they return, and the test clicks and types, then reads those fields
 * back.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class DevGuiTests
{
    private sealed class Console : Behaviour, IDevGuiHandler
    {
        public int Presses;
        public string Name = "";
        public bool Verbose;

        public void OnDevGui()
        {
            DevGui.Window(new Rect(10, 10, 300, 200), "Test console");
            if (DevGui.Button("Ping")) Presses++;
            // The edited text comes back as the return value, so it must be stored to be passed in
            // again on the next call.
            Name = DevGui.TextField(Name);
            Verbose = DevGui.Toggle(Verbose, "Verbose");
        }
    }

    [Fact]
    public void OverlayButtonsFieldsAndTogglesAnswerTheFramesInput()
    {
        using var ui = new UiScene();
        DevGuiSystem.Install(ui.Host.Engine);
        var console = new GameObject("Console").AddComponent<Console>();
        ui.Host.Step();
        // Rows from the window's top: title at 20, button at 56, field at 92, toggle at 128 (30 high, 6 apart).
        float Y(float top) => 720 - top - 15;
        // Y turns a row's top into that row's middle, measured from the bottom: 720 - 56 - 15 =
        // 649.
        ui.Click(100, Y(56));
        Assert.Equal(1, console.Presses);
        // The click comes first so that the typing goes to this field.
        ui.Click(100, Y(92));
        ui.Type("abc");
        ui.Key(KeyCode.Backspace);
        Assert.Equal("ab", console.Name);
        ui.Click(100, Y(128));
        Assert.True(console.Verbose);
        Assert.Contains(DevGui.DrawList.Items, i => i.IsText && i.Text == "Test console");
        ui.MoveTo(100, Y(56));
        Assert.True(ui.Events.IsPointerOverGameObject());     // the overlay counts as UI
        ui.MoveTo(900, 100);
        Assert.False(ui.Events.IsPointerOverGameObject());
    }
}
