using System.Diagnostics;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Engine.Demo;

namespace Coaster.Bench.UI;

/// <summary>
/// The engine's share of a UI frame in the bench scene (about 500 widgets, 200 meshes): the frame loop
/// with the event system and layout, plus building the canvases' draw lists, without a window.
/// </summary>
public sealed class UiFrameFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var host = new HeadlessHost(platform: new PlatformServices { ScreenWidth = 1280, ScreenHeight = 720 }, contentRoot: FindContent());
        SceneManager.Register(new UiBenchScene());
        SceneManager.LoadScene(UiBenchScene.SceneName);
        host.Step(30);
        var times = new List<double>();
        int items = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < 300; i++)
        {
            host.Engine.Input.MousePosition = new Vector2(300 + i % 600, 200 + i % 300);
            watch.Restart();
            host.Step();
            items = UISystem.Current.BuildDrawLists().Sum(l => l.Items.Count);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        yield return new Figure("ui.bench_frame_headless_p50", times[times.Count / 2], "ms");
        yield return new Figure("ui.bench_draw_items", items, "items");
    }

    /// <summary>The repository's content folder, found upwards from the build output.</summary>
    internal static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Fonts"))) return Path.Combine(d.FullName, "content");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
