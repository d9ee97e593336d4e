using System.Diagnostics;
using Coaster.Engine;
using Coaster.Game.Composition;
using Coaster.Game.Framework;

namespace Coaster.Bench.Framework;

/// <summary>
/// From engine start to the first frame of the start scene, online fetch off, on the real clock.
/// The start-up's fixed real-time pause (0.8 s) and the frames it waits for are reported apart
/// from the game's own work (engine set-up, scene builds and every frame's run time).
/// </summary>
public sealed class StartupFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        var cold = Measure();
        var warm = Measure();
        yield return new Figure("startup_own_ms_cold", cold.OwnMs, "ms");
        yield return new Figure("startup_own_ms_warm", warm.OwnMs, "ms");
        yield return new Figure("startup_waiting_ms", warm.WaitingMs, "ms");
        yield return new Figure("startup_fixed_pause_ms", 800, "ms");
        yield return new Figure("startup_total_ms", warm.TotalMs, "ms");
        yield return new Figure("startup_frames", warm.Frames, "frames");
    }

    private readonly record struct Result(double OwnMs, double WaitingMs, double TotalMs, int Frames);

    private static Result Measure()
    {
        var data = Directory.CreateTempSubdirectory("coaster-bench-").FullName;
        var wall = Stopwatch.StartNew();
        var own = Stopwatch.StartNew();
        var engine = new Coaster.Engine.Engine(new EngineOptions
        {
            Platform = new PlatformServices { DataDir = data },
            Preferences = PreferenceStore.InMemory(),
            LogSink = null,
        });
        SceneCatalog.RegisterFrom(typeof(StartupScene).Assembly);
        int frames = FirstFrameOfScene.Run(engine, StartupScene.StartSceneName, own, wall, 30);
        engine.Shutdown();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Result(own.Elapsed.TotalMilliseconds, wall.Elapsed.TotalMilliseconds - own.Elapsed.TotalMilliseconds, wall.Elapsed.TotalMilliseconds, frames);
    }
}
