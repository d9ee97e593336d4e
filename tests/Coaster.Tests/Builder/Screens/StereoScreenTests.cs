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

        SceneManager.LoadScene(SceneNames.ChannelsVr);
        Assert.True(w.Host.RunUntil(() => w.Scene == SceneNames.ChannelsVr, 60));
        w.Host.Step(2);
        Assert.True(ScreensCanvas().isWorldSpace);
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
