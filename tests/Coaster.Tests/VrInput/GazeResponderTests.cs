/*
 * Checks what the gaze does besides selecting in the menu: the crosshair's depth and visibility,
 * the enter, exit and trigger calls to scene objects, and the timed fill of GazeAutoSelect.
 * Crosshair tests use a plain VrWorld and pass raycast results in by hand. Ray and pointer tests
 * add blocks to a GazeWorld through its extra callback and let frames or driver input move the
 * gaze. Blocks share one log list, so the order of calls across objects can be asserted.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class GazeResponderTests
{
    /// <summary>
    /// Records its calls under the object's name. Block swaps in the caller's list, so entries from
    /// several responders land in one sequence.
    /// </summary>
    private sealed class Responder : Behaviour, IGvrGazeResponder
    {
        public List<string> Log = new();
        public void OnGazeEnter() => Log.Add(name + " enter");
        public void OnGazeExit() => Log.Add(name + " exit");
        public void OnGazeTrigger() => Log.Add(name + " trigger");
    }

    /// <summary>
    /// Without a log the block gets a collider but no responder, which makes it something the ray
    /// can hit but not enter.
    /// </summary>
    private static GameObject Block(string name, Vector3 at, List<string>? log = null)
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = at;
        if (go.GetComponent<Collider>() == null) go.AddComponent<BoxCollider>();
        if (log != null) go.AddComponent<Responder>().Log = log;
        return go;
    }

    /// <summary>
    /// Without a UI hit the depth is 4 unless scenery is nearer: 6 gives 4, and 3 gives 3. With
    /// depthAlign3D off, scenery at 3 is ignored and the depth is 4 again. A UI hit at 2.5 gives
    /// 2.5 whether scenery is 0 or 3.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 0f, true, 2.5f)]
    [InlineData(false, 0f, 6f, true, 4f)]
    [InlineData(false, 0f, 4f, true, 4f)]
    [InlineData(false, 0f, 3f, true, 3f)]
    [InlineData(false, 0f, 3f, false, 4f)]
    [InlineData(true, 2.5f, 3f, true, 2.5f)]
    public void TheCrosshairSitsAtTheDepthOfTheUiHitElseANearSceneHitElseTheDefault(bool ui, float uiDistance, float scenery, bool depthAlign3D, float depth)
    {
        using var world = new VrWorld(DeviceChoice.Desktop, VRRuntime.None).Start();
        var crosshair = EngineObject.FindObjectOfType<GazeCrosshair>()!;
        // Off the flat screen's viewer hides the reticle; switched on as in VR.
        crosshair.EnableCrosshair(true);
        crosshair.depthAlign3D = depthAlign3D;
        crosshair._hitDistanceScenery = scenery;
        // The default result stands for a gaze that meets no UI.
        var hit = ui ? new RaycastResult { gameObject = crosshair.gameObject, module = new GameObject("caster").AddComponent<GraphicRaycaster>(), distance = uiDistance } : default;
        crosshair.OnUpdateOverUI(hit);
        var head = crosshair.transform;
        Assert.Equal(depth, Vector3.Distance(head.position, crosshair.GetCrosshairPosition()), 3);
        // Scaling in proportion to depth keeps the crosshair's apparent size the same at any
        // distance.
        Assert.Equal(depth * crosshair.defaultScale, crosshair.crosshair!.localScale.x, 4);
    }

    [Fact]
    public void OverUiOnlyTheCrosshairShowsOverUiAndNeverWhenSwitchedOff()
    {
        using var world = new VrWorld(DeviceChoice.Desktop, VRRuntime.None).Start();
        var crosshair = EngineObject.FindObjectOfType<GazeCrosshair>()!;
        crosshair.EnableCrosshair(true);
        crosshair.onlyWhenOverUI = true;
        var over = new RaycastResult { gameObject = crosshair.gameObject, module = new GameObject("caster").AddComponent<GraphicRaycaster>(), distance = 2f };
        crosshair.OnUpdateOverUI(default);
        Assert.False(crosshair.IsVisible());
        crosshair.OnUpdateOverUI(over);
        Assert.True(crosshair.IsVisible());
        // Switched off first and then updated with a UI hit, to show that a later update does not
        // bring the crosshair back.
        crosshair.EnableCrosshair(false);
        crosshair.OnUpdateOverUI(over);
        Assert.False(crosshair.crosshair!.gameObject.activeSelf);
    }

    [Fact]
    public void TheGazeRayLeavesOneResponderBeforeEnteringTheNextAndNothingOnlyExits()
    {
        var log = new List<string>();
        using var world = new GazeWorld(extra: () =>
        {
            // A lies atan(3 / 5), about 31 degrees, above the axis, which is the pitch used below.
            // At the menu's distance of 2.5 that ray is 1.5 units up and passes over the menu,
            // whose top edge is at 1.
            Block("A", new Vector3(0, 3, 5), log);
            Block("B", new Vector3(5, 0, 0), log);
            Block("Plain", new Vector3(-5, 0, 0));
        });
        var cam = world.Camera;
        cam.transform.localEulerAngles = new Vector3(-31, 0, 0);
        world.Host.Step(2);
        Assert.Equal(new[] { "A enter" }, log);
        cam.transform.localEulerAngles = new Vector3(0, 90, 0);
        world.Host.Step(2);
        Assert.Equal(new[] { "A enter", "A exit", "B enter" }, log);
        // Yaw 270 faces "Plain", which has no responder: B must get its exit although nothing is
        // entered.
        cam.transform.localEulerAngles = new Vector3(0, 270, 0);
        world.Host.Step(2);
        Assert.Equal(new[] { "A enter", "A exit", "B enter", "B exit" }, log);
        Assert.DoesNotContain(log, l => l.EndsWith("trigger"));
    }

    [Fact]
    public void ThePointerAsGazeTriggersOnPressOnlyOrFollowsThePointerWhenAsked()
    {
        var log = new List<string>();
        using var world = new GazeWorld(vr: false, extra: () =>
        {
            Block("Cube", new Vector3(0, 0, 6), log);
            new GameObject("Pointer gaze").AddComponent<TouchMouseAsGaze>();
        });
        var driver = world.Inputs.Driver;
        // The cube lies on the camera's axis. Projecting its centre gives the screen point to
        // press, whatever the screen size.
        var centre = world.Camera.WorldToScreenPoint(new Vector3(0, 0, 6));
        driver.MoveMouse(centre.x, centre.y);
        driver.PressAt(centre.x, centre.y);
        driver.Release(KeyCode.Mouse0);
        // A press in the corner misses the cube and must add nothing to the log.
        driver.PressAt(10, 10);
        driver.Release(KeyCode.Mouse0);
        Assert.Equal(new[] { "Cube trigger" }, log);

        log.Clear();
        // With gazeSelectOnly off, moving onto the cube enters it and moving away exits it.
        // Before, those same moves left no entries and just the press was logged.
        EngineObject.FindObjectOfType<TouchMouseAsGaze>()!.gazeSelectOnly = false;
        driver.MoveMouse(centre.x, centre.y);
        driver.PressAt(centre.x, centre.y);
        driver.Release(KeyCode.Mouse0);
        driver.MoveMouse(10, 10);
        Assert.Equal(new[] { "Cube enter", "Cube trigger", "Cube exit" }, log);
    }

    [Fact]
    public void AutoSelectFillsOnGameTimeAndEachClickBlocksEveryInstanceForItsFullTime()
    {
        using var world = new GazeWorld(vr: false);
        GazeAutoSelect Make(string name)
        {
            var button = UIFactory.Button(EngineObject.FindObjectOfType<Canvas>()!.transform, name, new Vector2(0, 0), Vector2.zero, new Vector2(10, 10));
            var fill = UIFactory.Panel(button.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(5, 5));
            var auto = button.gameObject.AddComponent<GazeAutoSelect>();
            auto.imgGazer = fill;
            return auto;
        }
        var first = Make("First");
        var second = Make("Second");
        // Both buttons count into one variable, so the totals 1 and 2 below show that each
        // instance has clicked once.
        int clicks = 0;
        first.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        second.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        world.Host.Step();

        // The gaze methods are called directly, so neither a ray nor the buttons' position plays a
        // part.
        first.onGazeEnter();
        world.Host.StepSeconds(1);
        Assert.Equal(0.6f, first.imgGazer!.fillAmount, 1);
        // A second at time scale 0 leaves the fill at 0.6. The 0.8 seconds after it bring game
        // time to 1.8 seconds, which is enough for the click.
        Time.timeScale = 0f;
        world.Host.StepSeconds(1);
        Assert.Equal(0.6f, first.imgGazer.fillAmount, 1);
        Time.timeScale = 1f;
        world.Host.StepSeconds(0.8);
        Assert.Equal(1, clicks);
        Assert.True(GazeAutoSelect.blockGaze);

        // The other instance's own until-time is long past, yet the block holds for the full 1.5 s.
        second.onGazeEnter();
        world.Host.StepSeconds(1.2);
        Assert.True(GazeAutoSelect.blockGaze);
        Assert.Equal(0f, second.imgGazer!.fillAmount);
        // Together with the 1.2 seconds before, this makes 1.7 seconds, past the 1.5 second block.
        world.Host.StepSeconds(0.5);
        Assert.False(GazeAutoSelect.blockGaze);
        // The second instance was entered during the block and is not entered again, so its fill
        // has to start by itself once the block ends.
        world.Host.StepSeconds(2);
        Assert.Equal(2, clicks);

        // Leaving in the same frame cancels the dwell: two seconds later there is no third click
        // and the fill is empty.
        second.onGazeEnter();
        second.onGazeExit();
        world.Host.StepSeconds(2);
        Assert.Equal((2, 0f), (clicks, second.imgGazer.fillAmount));
    }
}
