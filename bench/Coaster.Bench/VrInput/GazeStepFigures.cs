/*
 * Builds a wall of buttons in front of a camera, turns the camera a little each frame and times
 * one direct call of the input module's Process. The scene must be loaded and stepped before VR is
 * switched on, and stepped again before the module is looked up. The count of frames with a look
 * target accompanies the times, showing whether the sweep really met the buttons.
 */
using System.Diagnostics;
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Bench.VrInput;

/// <summary>
/// The UI module's gaze step (look ray cast, hover, dwell) once per frame over a world-space canvas
/// of 200 buttons in stereo VR, headless, the view sweeping across the buttons.
/// </summary>
public sealed class GazeStepFigures : IQuickFigures
{
    /// <summary>
    /// Keep both even: the integer halves in Build centre the grid only then, and 21 columns would
    /// sit half a step to the right.
    /// </summary>
    private const int Columns = 20, Rows = 10;

    public IEnumerable<Figure> Run()
    {
        using var host = new HeadlessHost(platform: new PlatformServices { ScreenWidth = 1280, ScreenHeight = 720 });
        SceneManager.Register(new GazeBenchScene());
        SceneManager.LoadScene(GazeBenchScene.SceneName);
        host.Step();
        QvApi.Init();
        // Makes the game believe that it is in VR; the steps after it give the event system time
        // to receive the module sought below.
        VRSystem.Current._vrRuntime = new InVrRuntime();
        host.Step(3);
        var module = EngineObject.FindObjectOfType<UniversalStandaloneInputModule>()
            ?? throw new InvalidOperationException("the event system was not patched");
        module.mode = GazeMode.Gaze;
        var cam = Camera.main!;
        var times = new List<double>();
        var watch = new Stopwatch();
        int looked = 0;
        for (int i = 0; i < 600; i++)
        {
            // Yaw runs from -30 to 28.5 degrees over 40 frames, then pitch moves on by 2 degrees,
            // from -10 to 8. At frame 45 the pitch is -8 and the yaw -22.5.
            cam.transform.localEulerAngles = new Vector3(((i / 40) % 10 - 5) * 2f, (i % 40 - 20) * 1.5f, 0);
            // Stepped outside the clock, so the rest of the frame's work stays out of the figure.
            host.Step();
            watch.Restart();
            module.Process();
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (module.currentLookAtHandler != null) looked++;
        }
        times.Sort();
        yield return new Figure("vr.gaze_step_200_buttons_p50", times[times.Count / 2], "ms");
        yield return new Figure("vr.gaze_step_200_buttons_p95", times[times.Count * 95 / 100], "ms");
        yield return new Figure("vr.gaze_frames_on_a_button", looked, "frames");
    }

    private sealed class InVrRuntime : VRSystemRuntimeBase
    {
        public override bool IsVREnabled() => true;
    }

    private sealed class GazeBenchScene : SceneBuilder
    {
        public const string SceneName = "bench-gaze";
        public override string Name => SceneName;

        public override void Build()
        {
            var stage = SceneStage.Create(new Color(0.2f, 0.3f, 0.5f));
            var dot = new GameObject("Crosshair");
            // A child of the camera, so the crosshair follows the view as it turns.
            dot.transform.SetParent(stage.camera.transform, false);
            stage.camera.gameObject.AddComponent<GazeCrosshair>().crosshair = dot.transform;
            new GameObject("[input mapping]").AddComponent<InputManager>();
            new GameObject("[quorvex]").AddComponent<QvApi>().actionReady = ActionReady.Nothing;
            var canvas = UIFactory.Canvas("Wall", RenderMode.WorldSpace);
            canvas.transform.position = new Vector3(0, 0, 3);
            canvas.transform.localScale = Vector3.one * 0.004f;
            // 2200 by 600 units, which the 0.004 scale turns into a wall 8.8 wide and 2.4 high, 3
            // in front of the origin.
            RectTransform.Of(canvas.gameObject).sizeDelta = new Vector2(Columns * 110, Rows * 60);
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    // Column centres run from -1045 to 1045 and row centres from -270 to 270.
                    // Buttons of 100 by 50 on a 110 by 60 step leave gaps of 10, where the gaze
                    // can fall between them.
                    var b = UIFactory.Button(canvas.transform, $"B{r}.{c}", new Vector2(0.5f, 0.5f),
                        new Vector2((c - Columns / 2 + 0.5f) * 110, (r - Rows / 2 + 0.5f) * 60), new Vector2(100, 50));
                    b.gameObject.AddComponent<GazeInteraction>();
                }
            UIFactory.EventSystem();
        }
    }
}
