using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;

namespace Coaster.Bench.Builder;

/// <summary>
/// One activation of the "forest" scenery on the bench ride (40 pieces) with 100 ride props: the props made from
/// their loaded bundles, placed in the space left free and their meshes merged for drawing, headless (goal under 10 ms).
/// </summary>
[MemoryDiagnoser]
public class PropPlacementBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private BuilderManager _bm = null!;
    private SceneryManager _sm = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The bench scene lays its ride and loads the forest and the packs through their file addresses.
        _host = new HeadlessHost(services: s => s.Add(new NetworkState { Offline = true }));
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.BuilderBench);
        if (!_host.RunUntilReal(() => EngineObject.FindObjectOfType<BuilderBench>() is { IsRiding: true }, 60))
            throw new InvalidOperationException("the bench ride did not open: " + string.Join("; ", _host.Errors));
        _bm = EngineObject.FindObjectOfType<BuilderManager>()!;
        _sm = EngineObject.FindObjectOfType<SceneryManager>()!;
        if (_bm.GetPropConfigs().Count != BuilderBench.PropCount) throw new InvalidOperationException("the bench ride has no props");
    }

    [Benchmark]
    public void PlaceHundredProps()
    {
        _bm.RefreshScenery();
        // The replaced instances go at the end of the frame, outside the measured activation.
        _host.Step();
    }

    public double PlaceHundredPropsTimed(bool merge = true)
    {
        _sm.mergePropMeshes = merge;
        var w = Stopwatch.StartNew();
        _bm.RefreshScenery();
        double ms = w.Elapsed.TotalMilliseconds;
        _host.Step();
        if (_sm.RideProps.Count != BuilderBench.PropCount) throw new InvalidOperationException("props went missing");
        return ms;
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}

/// <summary>The prop placement figure for the quick run, in milliseconds.</summary>
public sealed class PropPlacementFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var b = new PropPlacementBenchmarks();
        b.Setup();
        // The runtime starts counting calls once it has compiled nothing new for a moment, and compiles a
        // method fully after some 30 of them, in the background: warm past that twice, so the figure is
        // that of a game that has been running, not of code still being compiled.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 40; i++) b.PlaceHundredPropsTimed();
            Thread.Sleep(500);
        }
        var runs = Enumerable.Range(0, 15).Select(_ => b.PlaceHundredPropsTimed()).OrderBy(x => x).ToList();
        yield return new Figure("builder.place-100-props", runs[runs.Count / 2], "ms");
        var unmerged = Enumerable.Range(0, 15).Select(_ => b.PlaceHundredPropsTimed(merge: false)).OrderBy(x => x).ToList();
        yield return new Figure("builder.place-100-props-unmerged", unmerged[unmerged.Count / 2], "ms");
    }
}
