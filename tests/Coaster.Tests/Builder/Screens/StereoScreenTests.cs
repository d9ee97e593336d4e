using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;
using Coaster.Game.Widgets;
using static Coaster.Tests.Builder.Screens.ScreenWorld;

namespace Coaster.Tests.Builder.Screens;

public class StereoScreenTests
{
    private static Canvas ScreensCanvas() =>
        EngineObject.FindObjectsOfType<StereoCanvas>().Single(s => s.gameObject.activeInHierarchy).GetComponent<Canvas>()!;

    [Fact]
    public async Task WithVrOnTheScreensHangBeforeTheHeadInsideOneEyesViewAndTheVrMenuAfterLeavingToo()
    {
        await using var w = OfflineInVr();
        Assert.True(QvApi.VR.IsVREnabled());
        w.Host.Step(2);
        var canvas = ScreensCanvas();
        var head = VRSystem.GetVRCamera()!;
        Assert.True(canvas.isWorldSpace);
        // On the rig the head turns in, not on the head: turning the head moves the gaze across the panel.
        Assert.Equal(head.transform.parent, canvas.transform.parent);
        // In front of the head, and narrower than one eye sees at that distance.
        var eye = head.GetComponentsInChildren<Camera>().First(c => c != head && c.enabled && c.targetTexture != null);
        Assert.True((eye.cullingMask & (1 << canvas.gameObject.layer)) != 0, "the eyes do not draw the screens' layer");
        var rt = RectTransform.Of(canvas.gameObject);
        float width = rt.sizeDelta.x * canvas.transform.localScale.x;
        float seen = 2f * MathF.Tan(eye.fieldOfView * 0.5f * Mathx.Deg2Rad) * StereoCanvas.Distance * eye.aspect;
        Assert.InRange(width, seen * 0.5f, seen);
        Assert.True(Vector3.Distance(canvas.transform.position, head.transform.position + head.transform.forward * StereoCanvas.Distance) < 0.01f);

        var hung = canvas.transform.position;
        head.transform.localRotation = Quaternion.Euler(0f, 20f, 0f) * head.transform.localRotation;
        Assert.Equal(hung, canvas.transform.position);

        // The head tracking turns the view on top of the editor's look at the cart, so the track stays before the eyes.
        w.Host.StepSeconds(3);
        var toCart = w.B.Cart.transform.position - head.transform.position;
        Assert.True(Vector3.Angle(head.transform.forward, toCart) < eye.fieldOfView * 0.5f, $"the cart is {Vector3.Angle(head.transform.forward, toCart)} degrees off the view");

        // The VR menu after leaving: in the world before the eyes as well.
        SceneManager.LoadScene(SceneNames.ChannelsVr);
        Assert.True(w.Host.RunUntil(() => w.Scene == SceneNames.ChannelsVr, 60));
        w.Host.Step(2);
        Assert.True(EngineObject.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == "UI").isWorldSpace);
    }

    // Turns the head by its sensors, as a player would, so the gaze rests on the middle of the named element.
    private static void LookAt(ScreenWorld w, string element)
    {
        var corners = new Vector3[4];
        InputDriver.Find(element).GetWorldCorners(corners);
        var head = VRSystem.GetVRCamera()!.transform;
        var local = Quaternion.Inverse(head.parent!.rotation) * Quaternion.LookRotation((corners[0] + corners[2]) * 0.5f - head.position);
        var e = local.eulerAngles;
        var attitude = Quaternion.Euler(e.x, e.y, 0f);
        w.Host.Engine.Input.SetSensors(attitude, Quaternion.Inverse(attitude) * new Vector3(0, -1, 0), e.y);
        // The module reads the crosshair where the last frame left it.
        w.Host.Step(2);
    }

    [Fact]
    public async Task InVrTheGazePicksTheScreensButtonsByDwellAndByATap()
    {
        await using var w = OfflineInVr();
        w.Host.Step(2);
        var module = EngineObject.FindObjectOfType<UniversalStandaloneInputModule>()!;
        Assert.NotNull(module);
        Assert.NotNull(EngineObject.FindObjectOfType<GazeCrosshair>());
        Assert.NotEqual("turns", w.Ui.selectedTab);

        module.mode = GazeMode.Gaze;
        LookAt(w, "tab_turns");
        Assert.Equal("tab_turns", module.currentLookAtHandler?.name);
        w.Host.StepSeconds(module.GazeTimeInSeconds + 0.3);
        Assert.Equal("turns", w.Ui.selectedTab);

        // A tap anywhere on the screen picks what the gaze rests on.
        module.mode = GazeMode.Click;
        LookAt(w, "tab_special");
        w.Input.ClickAt(40, 40);
        w.Host.Step();
        Assert.Equal("special", w.Ui.selectedTab);
        Assert.Empty(w.Host.Errors);
    }

    // Buttons the screens gain in VR, made or shown later, carry their gaze feedback at the end of that frame, laid
    // over what their screen built into them.
    [Fact]
    public async Task InVrButtonsTheScreensGainGetTheirGazeFeedbackInTheFrameTheyAppear()
    {
        await using var w = OfflineInVr();
        w.Host.Step(2);
        var canvas = ScreensCanvas();
        Assert.All(canvas.GetComponentsInChildren<Button>(includeInactive: true), b => Assert.NotNull(b.GetComponent<GazeInteraction>()));
        var middle = new Vector2(0.5f, 0.5f);
        var size = new Vector2(200, 60);
        var made = UIFactory.Button(canvas.transform, "Made later", middle, Vector2.zero, size);
        var panel = UIFactory.Element("Hidden panel", canvas.transform, middle, Vector2.zero, size);
        panel.gameObject.SetActive(false);
        var shown = UIFactory.Button(panel, "Shown later", middle, Vector2.zero, size);
        w.Host.Step();
        panel.gameObject.SetActive(true);
        w.Host.Step();
        foreach (var button in new[] { made, shown })
        {
            Assert.NotNull(button.GetComponent<GazeInteraction>());
            Assert.Equal("Fill Ring", button.transform.GetChild(button.transform.childCount - 1).name);
        }
    }

    [Fact]
    public async Task OnTheFlatScreenTheScreensStayFlat()
    {
        await using var w = Offline();
        w.Host.Step(2);
        Assert.False(ScreensCanvas().isWorldSpace);
        Assert.Null(ScreensCanvas().transform.parent);
    }
}
