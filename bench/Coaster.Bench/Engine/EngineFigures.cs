/*
 * Times two engine costs without a display: a frame with 10,000 updating behaviours and 1,000
 * waiting coroutines, and the load of a registered 2,000-object scene. FrameHost and
 * RegisterBigScene build these workloads for both the quick figures and the BenchmarkDotNet class,
 * so a change to either moves both sets of results. In both set-ups the host is created before any
 * object or scene registration. The quick run is an iterator, so each part is measured only when
 * its figure is asked for.
 */
using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;

namespace Coaster.Bench.Engine;

/// <summary>A behaviour with a cheap update, as most game components are.</summary>
public sealed class Ticker : Behaviour
{
    public int ticks;
    protected internal override void Update() => ticks++;
}

/// <summary>Hosts routines that wait one frame at a time.</summary>
public sealed class RoutineHost : Behaviour
{
    public int steps;

    public IEnumerator Loop()
    {
        // The loop has no exit, so the yield is what hands control back each frame; without it the
        // first resume would never return.
        while (true)
        {
            steps++;
            yield return null;
        }
    }
}

/// <summary>The frame loop's own cost and the cost of loading a large scene.</summary>
public class EngineFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using (var host = FrameHost())
        {
            // These 200 frames go untimed, keeping first-call compilation and the routines' start
            // out of the mean.
            host.Step(200);
            var watch = Stopwatch.StartNew();
            const int frames = 2000;
            host.Step(frames);
            // A mean, unlike the median below: 3,000 ms over the 2,000 frames would print 1.5.
            yield return new Figure("engine.frame_10k_updates_1k_routines", watch.Elapsed.TotalMilliseconds / frames, "ms");
        }
        using (var host = new HeadlessHost())
        {
            RegisterBigScene();
            SceneManager.LoadScene("bench-2000");
            var times = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                var watch = Stopwatch.StartNew();
                SceneManager.LoadScene("bench-2000");
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            // With 20 sorted samples this takes index 10, the upper of the two middle ones.
            yield return new Figure("engine.scene_load_2000_objects", times[times.Count / 2], "ms");
        }
    }

    internal static HeadlessHost FrameHost()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new GameObject("t").AddComponent<Ticker>();
        for (int i = 0; i < 1_000; i++)
        {
            var h = new GameObject("r").AddComponent<RoutineHost>();
            h.StartCoroutine(h.Loop());
        }
        return host;
    }

    /// <summary>2,000 objects: 200 roots with 9 children each, most with a component.</summary>
    internal static void RegisterBigScene()
    {
        SceneManager.Register("bench-2000", () =>
        {
            for (int r = 0; r < 200; r++)
            {
                var root = new GameObject("root" + r);
                root.transform.position = new Vector3(r, 0, 0);
                for (int c = 0; c < 9; c++)
                {
                    var child = new GameObject("child" + c);
                    child.transform.SetParent(root.transform, false);
                    child.transform.localPosition = new Vector3(0, c, 0);
                    // Children 1, 2, 4, 5, 7 and 8 get a Ticker: six per root, 1,200 in the scene.
                    if (c % 3 != 0) child.AddComponent<Ticker>();
                }
            }
        });
    }
}

/// <summary>The same figures under BenchmarkDotNet for a full run.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost? _host;

    /// <summary>
    /// Target ties this set-up to the Frame benchmark alone, so the scene benchmark starts on a
    /// host without the 11,000 objects.
    /// </summary>
    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame() => _host = EngineFigures.FrameHost();

    [GlobalSetup(Target = nameof(LoadScene))]
    public void SetupScene()
    {
        _host = new HeadlessHost();
        EngineFigures.RegisterBigScene();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();

    [Benchmark]
    public void LoadScene() => SceneManager.LoadScene("bench-2000");
}
