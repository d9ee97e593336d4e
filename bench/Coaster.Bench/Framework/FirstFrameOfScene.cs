using System.Diagnostics;
using Coaster.Engine;

namespace Coaster.Bench.Framework;

/// <summary>
/// Runs an engine's frames on the real clock until the first frame of one scene, timing the frames' work on
/// <c>own</c>; between frames it sleeps as a display would pace them, so waiting costs waiting time, not work.
/// </summary>
public static class FirstFrameOfScene
{
    /// <summary>The frames run; throws when the scene did not open within <paramref name="timeoutSeconds"/> of <paramref name="wall"/>.</summary>
    public static int Run(Coaster.Engine.Engine engine, string scene, Stopwatch own, Stopwatch wall, double timeoutSeconds)
    {
        bool arrived = false;
        SceneManager.sceneLoaded += (loaded, _) => arrived |= loaded.name == scene;
        SceneManager.LoadScene(0);
        own.Stop();
        int frames = 0;
        // The load happens at the start of a frame, which is then the scene's first frame.
        while (!arrived && wall.Elapsed.TotalSeconds < timeoutSeconds)
        {
            own.Start();
            engine.RunFrame();
            own.Stop();
            frames++;
            if (!arrived) Thread.Sleep(1);
        }
        wall.Stop();
        if (!arrived) throw new InvalidOperationException($"scene '{scene}' never opened");
        return frames;
    }
}
