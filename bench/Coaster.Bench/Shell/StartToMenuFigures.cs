using System.Diagnostics;
using System.Text;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Shell;
using Coaster.Bench.Framework;

namespace Coaster.Bench.Shell;

/// <summary>
/// From engine start to the menu's first frame on the real clock, fresh data folder and embedded backend:
/// the game's own time (engine set-up, scene builds, every frame's work, the catalogue read) apart from the
/// start-up's fixed waits (0.8 s, then the start scene's 5 s), with the built-in catalogue and with 200 channels.
/// </summary>
public sealed class StartToMenuFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        var builtIn = Measure(null);
        var many = Measure(Catalogue(200));
        yield return new Figure("shell.start_to_menu_own_ms", builtIn.OwnMs, "ms");
        yield return new Figure("shell.start_to_menu_own_ms_200_channels", many.OwnMs, "ms");
        yield return new Figure("shell.start_to_menu_fixed_waits_ms", 800 + FetchContent.StartWait * 1000, "ms");
        yield return new Figure("shell.start_to_menu_total_ms", builtIn.TotalMs, "ms");
        yield return new Figure("shell.start_to_menu_frames", builtIn.Frames, "frames");
    }

    private readonly record struct Result(double OwnMs, double TotalMs, int Frames);

    private static string Catalogue(int channels)
    {
        var text = new StringBuilder("<settings><channels>");
        for (int i = 0; i < channels; i++)
            text.Append($"<channel title=\"Channel {i}\" icon=\"default\"><content title=\"Item {i}\" url=\"https://example.com/{i}.mp4\" type=\"video-360\" /></channel>");
        return text.Append("</channels></settings>").ToString();
    }

    private static Result Measure(string? onlineCatalogue)
    {
        var data = Directory.CreateTempSubdirectory("coaster-bench-menu-").FullName;
        var wall = Stopwatch.StartNew();
        var own = Stopwatch.StartNew();
        var engine = new Coaster.Engine.Engine(new EngineOptions
        {
            Platform = new PlatformServices { DataDir = data },
            Preferences = PreferenceStore.InMemory(),
            LogSink = null,
        });
        engine.Services.Add<IBackendTransport>(new InProcessTransport(data));
        CoasterGame.RegisterScenes();
        if (onlineCatalogue is not null) FetchContent.overrideChannelData = onlineCatalogue;
        int frames = FirstFrameOfScene.Run(engine, SceneNames.Menu, own, wall, 60);
        engine.Shutdown();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Result(own.Elapsed.TotalMilliseconds, wall.Elapsed.TotalMilliseconds, frames);
    }
}
