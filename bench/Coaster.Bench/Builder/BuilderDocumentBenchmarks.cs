using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;

namespace Coaster.Bench.Builder;

/// <summary>
/// The ride document over the real "wux" scene, headless: a 200-piece ride that stays inside the building area
/// rebuilt from its document (goal under 50 ms), and the same ride written as a document.
/// </summary>
[MemoryDiagnoser]
public class BuilderDocumentBenchmarks : IDisposable
{
    // A lap that climbs 4 m and ends 2 m further on: 25 laps wind up inside the building area without crossing
    // themselves or closing at the station.
    private static readonly string[] _cycle =
        ["slope_up", "straight", "curve_right", "curve_right", "straight", "straight", "straight", "curve_right", "curve_right"];
    public const int Pieces = 200;

    private HeadlessHost _host = null!;
    private BuilderManager _bm = null!;

    /// <summary>The builder holding the ride.</summary>
    public BuilderManager Builder => _bm;

    /// <summary>The ride's document, written once the ride was laid piece by piece.</summary>
    public string Document { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(services: s => s.Add(new NetworkState { Offline = true }));
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.Wux);
        _host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && !b.IsLoadingOrSaving(), 600);
        _bm = EngineObject.FindObjectOfType<BuilderManager>()!;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = _bm.AddTemplateInstance(_bm.GetTrackTemplate(_cycle[i % _cycle.Length])!)!;
            foreach (var p in piece.GetProperties()!) piece.SetProperty(p, 0.6f);
            _bm.BuildCurrentInstance(true);
            if (!piece.IsBuild()) throw new InvalidOperationException("piece " + i + " was not built: " + _bm.CanBuildCurrentInstance());
        }
        _host.Step();
        Document = _bm.Export(false);
    }

    [Benchmark]
    public string ExportRide() => _bm.Export(false);

    [Benchmark]
    public void OpenRide()
    {
        ClearRide();
        OpenRideTimed();
    }

    /// <summary>
    /// Rebuilding the scene from the document, then regenerating the new segments as their next update does; apart,
    /// the physics world taking in their colliders at the next fixed step. Clearing the ride first is not counted.
    /// </summary>
    public (double open, double physics) OpenRideTimed()
    {
        var w = Stopwatch.StartNew();
        _bm.Import(Document, true);
        foreach (var piece in _bm.Pieces())
            foreach (var s in piece.Segments())
                if (s.dirty) s.Regenerate();
        double open = w.Elapsed.TotalMilliseconds;
        if (_bm.GetTemplateInstanceCount() != Pieces) throw new InvalidOperationException("the ride opened with " + _bm.GetTemplateInstanceCount() + " pieces");
        w.Restart();
        Coaster.Engine.Physics.SyncTransforms();
        double physics = w.Elapsed.TotalMilliseconds;
        _host.Step();
        return (open, physics);
    }

    public void ClearRide()
    {
        while (_bm.GetLastInstance(true) is { } last) _bm.DeleteInstance(last, false);
        _host.Step();
        Coaster.Engine.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}
