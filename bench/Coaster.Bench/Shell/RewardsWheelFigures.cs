using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Shell.Tillwright;

namespace Coaster.Bench.Shell;

/// <summary>
/// The engine's share of a "rewards" frame while the bonus wheel spins, without a window: the frame loop with the
/// wheel's routine, the physics contacts of its slices and pegs with the pointer, and the canvas's draw lists.
/// The window's figure is the executable's `--stats` of the same scene.
/// </summary>
public sealed class RewardsWheelFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        var data = Directory.CreateTempSubdirectory("coaster-bench-wheel-").FullName;
        var backend = new InProcessTransport(Path.Combine(data, "backend"), new BackendOptions { PasswordIterations = 1000 });
        var times = new List<double>();
        using (var host = new HeadlessHost(Path.Combine(data, "device"), platform: new PlatformServices { ScreenWidth = 1280, ScreenHeight = 720 },
            contentRoot: UI.UiFrameFigures.FindContent(), services: s => s.Add<IBackendTransport>(backend)))
        {
            CoasterGame.RegisterScenes();
            var watch = new Stopwatch();
            // One spin a visit, as the scene gives: a fresh load for each.
            for (int visit = 0; visit < 3; visit++)
            {
                SceneManager.LoadScene(SceneNames.Rewards);
                host.Step(30);
                var wheel = EngineObject.FindObjectOfType<SpinWheel>() ?? throw new InvalidOperationException("no wheel");
                wheel.StartSpin();
                // Past the first second, the part of a spin where the pegs tick.
                host.Step(60);
                while (wheel.spinning)
                {
                    watch.Restart();
                    host.Step();
                    UISystem.Current.BuildDrawLists();
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        times.Sort();
        yield return new Figure("rewards.wheel_spin_frame_headless_p50", times[times.Count / 2], "ms");
        yield return new Figure("rewards.wheel_spin_frame_headless_p99", times[(int)(times.Count * 0.99)], "ms");
    }
}
