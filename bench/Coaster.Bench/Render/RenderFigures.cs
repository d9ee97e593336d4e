using System.Diagnostics;
using Coaster.Desktop;
using Coaster.Engine;
using Coaster.Engine.Demo;
using Raylib_cs;

namespace Coaster.Bench.Render;

/// <summary>
/// The window renderer's overhead: the track demo and the UI bench scene, each frozen after a few
/// frames, drawn through the renderer (as the desktop host draws every frame) and by a hand-written
/// Raylib program over the same GPU meshes, textures and shader. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderFigures : IQuickFigures
{
    private const int Width = 1280, Height = 720;
    private const int Rounds = 40, FramesPerRound = 8;

    public IEnumerable<Figure> Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: no display, figures skipped (run under xvfb-run)");
            yield break;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling, as in the game's window: both paths smooth edges with the renderer's pass.
        Raylib.InitWindow(Width, Height, "render bench");
        try
        {
            foreach (var figure in Measure("track", new TrackDemoScene())) yield return figure;
            foreach (var figure in Measure("ui", new UiBenchScene())) yield return figure;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static IEnumerable<Figure> Measure(string key, SceneBuilder scene)
    {
        using var host = new HeadlessHost(platform: new PlatformServices { ScreenWidth = Width, ScreenHeight = Height }, contentRoot: FindContent());
        Coaster.Engine.UI.DevGuiSystem.Install(host.Engine);
        SceneManager.Register(scene);
        SceneManager.LoadScene(scene.Name);
        host.Step(30);
        var engine = host.Engine;
        using var renderer = new SceneRenderer();
        // Uploads meshes and textures; the frame is frozen from here on.
        for (int i = 0; i < 3; i++) Frame(() => renderer.Draw(engine), out _);
        using var raw = RawSceneProgram.Capture(engine, renderer, Width, Height);

        var shots = Environment.GetEnvironmentVariable("COASTER_RENDER_SHOTS");
        var enginePixels = Capture(() => renderer.Draw(engine), shots is null ? null : Path.Combine(shots, key + "-engine.png"));
        var rawPixels = Capture(raw.Draw, shots is null ? null : Path.Combine(shots, key + "-raw.png"));
        double differing = Differing(enginePixels, rawPixels);

        var engineTimes = new List<double>();
        var rawTimes = new List<double>();
        var engineCalls = new List<double>();
        var rawCalls = new List<double>();
        Action drawEngine = () => renderer.Draw(engine);
        for (int i = 0; i < 3 * FramesPerRound; i++) { Frame(drawEngine, out _); Frame(raw.Draw, out _); }
        // Short rounds taking turns, so changes in the machine's load fall on both paths alike.
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < FramesPerRound; i++) { engineTimes.Add(Frame(drawEngine, out double c)); engineCalls.Add(c); }
            for (int i = 0; i < FramesPerRound; i++) { rawTimes.Add(Frame(raw.Draw, out double c)); rawCalls.Add(c); }
        }
        double e = Median(engineTimes), w = Median(rawTimes);
        yield return new Figure($"render.{key}_engine_ms", e, "ms");
        yield return new Figure($"render.{key}_raw_ms", w, "ms");
        yield return new Figure($"render.{key}_ratio", e / w, "x");
        double ec = Median(engineCalls), wc = Median(rawCalls);
        yield return new Figure($"render.{key}_engine_calls_ms", ec, "ms");
        yield return new Figure($"render.{key}_raw_calls_ms", wc, "ms");
        yield return new Figure($"render.{key}_draw_calls", renderer.DrawCalls, "meshes");
        // The engine path's own share that the hand-written program has no counterpart for.
        var lists = new List<double>();
        for (int i = 0; i < 100; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Coaster.Engine.UI.UISystem.Current.BuildDrawLists();
            lists.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        yield return new Figure($"render.{key}_draw_lists_ms", Median(lists), "ms");
        yield return new Figure($"render.{key}_differing_pixels", differing * 100, "%");
    }

    /// <summary>
    /// One frame as the window draws it. Both paths end with the same buffer swap: under Xvfb the
    /// software rasteriser finishes the frame and copies it to the X server inside the swap, so
    /// the time covers the GPU work as well as the calls. No frame cap and no vsync are set.
    /// <paramref name="calls"/> is the part before the swap: the drawing calls, with the vertex
    /// work the rasteriser does inside them.
    /// </summary>
    private static double Frame(Action draw, out double calls)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        calls = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static unsafe byte[] Capture(Action draw, string? path)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        if (path is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Raylib.ExportImage(image, path);
        }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    // Share of pixels where a channel differs by more than a rounding step or two.
    private static double Differing(byte[] a, byte[] b)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 6 || Math.Abs(a[i + 1] - b[i + 1]) > 6 || Math.Abs(a[i + 2] - b[i + 2]) > 6) count++;
        return (double)count / (a.Length / 4);
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Fonts"))) return Path.Combine(d.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
