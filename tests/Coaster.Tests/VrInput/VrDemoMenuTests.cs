/*
 * Runs the demo menu on a handheld's headless host and advances its clock by hand, so that the
 * gaze dwell and the resulting status text can be checked at known times.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class VrDemoMenuTests
{
    [Fact]
    public void OnAHandheldTheDwellOnTheCentreButtonSelectsItAndTheStatusSaysSo()
    {
        using var world = new VrWorld(DeviceChoice.Handheld);
        SceneManager.Register(new VrDemoScene());
        SceneManager.LoadScene(VrDemoScene.SceneName);
        world.Host.Step(3);
        var status = EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == VrDemoMenu.StatusName);
        Assert.Equal("Look at a button", status.text);
        world.Host.StepSeconds(1);
        var centre = EngineObject.FindObjectsOfType<GazeInteraction>().Single(g => g.gameObject.name == "Centre");
        // After about one second the ring is partly filled and nothing is selected; 1.5 seconds
        // more must complete the dwell.
        Assert.InRange(centre.imgGazeFill!.fillAmount, 0.3f, 0.7f);
        Assert.True(centre.activeOnGaze!.activeSelf);
        world.Host.StepSeconds(1.5);
        Assert.Equal("Selected: Centre", status.text);
        Assert.Empty(world.Host.Errors);
    }
}
