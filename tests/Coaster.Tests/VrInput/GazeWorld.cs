using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

/// <summary>
/// Stereo VR with gaze input on a headless host: the camera at the origin looking ahead with its
/// crosshair, a world-space menu 2.5 units ahead whose centre button "Centre" has gaze feedback,
/// and the event system the control input patched.
/// </summary>
internal sealed class GazeWorld : IDisposable
{
    public const float MenuDistance = 2.5f;

    public GazeWorld(bool vr = true, Action? extra = null)
    {
        Inputs = new InputWorld(scene: () =>
        {
            VrWorld.CameraScene()();
            var canvas = UIFactory.Canvas("Menu", RenderMode.WorldSpace);
            canvas.transform.position = new Vector3(0, 0, MenuDistance);
            canvas.transform.localScale = Vector3.one * 0.01f;
            RectTransform.Of(canvas.gameObject).sizeDelta = new Vector2(400, 200);
            var centre = UIFactory.Button(canvas.transform, "Centre", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(80, 80), () => Clicks++);
            centre.gameObject.name = "Centre";
            var fill = UIFactory.Panel(centre.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(60, 60));
            fill.raycastTarget = false;
            var gi = centre.gameObject.AddComponent<GazeInteraction>();
            gi.imgGazeFill = fill;
            UIFactory.EventSystem();
            extra?.Invoke();
        });
        Inputs.Exit.VREnabled = vr;
        Host.Step();
    }

    public InputWorld Inputs { get; }
    public HeadlessHost Host => Inputs.Host;
    public int Clicks;
    public Camera Camera => Camera.main!;
    public GazeCrosshair Crosshair => EngineObject.FindObjectOfType<GazeCrosshair>()!;
    public Button Centre => EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "Centre");
    public GazeInteraction Feedback => Centre.GetComponent<GazeInteraction>()!;
    public UniversalStandaloneInputModule Module => EngineObject.FindObjectOfType<UniversalStandaloneInputModule>()!;

    /// <summary>Turns the view so the gaze leaves the menu (or comes back with 0).</summary>
    public void Look(float yaw) => Camera.transform.localEulerAngles = new Vector3(0, yaw, 0);

    public void Dispose() => Inputs.Dispose();
}
