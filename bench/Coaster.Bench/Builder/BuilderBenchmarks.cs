using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;

namespace Coaster.Bench.Builder;

/// <summary>
/// The builder core over the real "wux" scene, headless: one slider change of an adjustable preview with 40 pieces
/// in the ride (goal under 0.1 ms), and 40 pieces laid, set and built plus the frame that regenerates them (under 4 ms).
/// </summary>
[MemoryDiagnoser]
public class BuilderBenchmarks : IDisposable
{
    // A rectangle of track that keeps coming back on itself: it stays inside the building area and never closes.
    private static readonly string[] _cycle = ["straight", "curve_right", "curve_right", "straight", "curve_right", "curve_right"];
    public const int Pieces = 40;
    /// <summary>Pieces of the overlapping ride: 33 laps of the rectangle laid over each other in place.</summary>
    public const int OverlappingPieces = 200;

    private HeadlessHost _host = null!;
    private BuilderManager _bm = null!;
    private TrackTemplateInstance _preview = null!;
    private TrackTemplateProperty _corner = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(services: s => s.Add(new NetworkState { Offline = true }));
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.Wux);
        _host.RunUntil(() => EngineObject.FindObjectOfType<BuilderManager>() is { } b && !b.IsLoadingOrSaving(), 600);
        _bm = EngineObject.FindObjectOfType<BuilderManager>()!;
        LayRide();
        _host.Step();
        _preview = _bm.AddTemplateInstance(_bm.GetTrackTemplate("custom")!)!;
        _corner = _preview.GetProperties()!.First(p => p.id == TrackTemplateCustom.STANDARD_PROP_CORNER);
        _host.Step();
    }

    /// <summary>Lays, sets and builds the ride's pieces through the builder core.</summary>
    public void LayRide(int pieces = Pieces)
    {
        for (int i = 0; i < pieces; i++)
        {
            var piece = _bm.AddTemplateInstance(_bm.GetTrackTemplate(_cycle[i % _cycle.Length])!)!;
            foreach (var p in piece.GetProperties()!) piece.SetProperty(p, p.defaultValue);
            _bm.BuildCurrentInstance(true);
            if (!piece.IsBuild()) throw new InvalidOperationException("piece " + i + " was not built: " + _bm.CanBuildCurrentInstance());
        }
    }

    [Benchmark]
    public void AdjustPiece()
    {
        _flip ^= 1;
        _preview.SetProperty(_corner, _flip == 0 ? 0.4f : 0.6f);
    }

    /// <summary>
    /// Laying, setting and building, then regenerating the new segments as their next update does; apart, the
    /// physics world taking in their colliders at the next fixed step. Clearing the ride again is not counted.
    /// </summary>
    public (double lay, double physics) LayFortyPiecesTimed()
    {
        ClearRide();
        var w = Stopwatch.StartNew();
        LayRide();
        RegenerateDirty();
        double lay = w.Elapsed.TotalMilliseconds;
        w.Restart();
        Coaster.Engine.Physics.SyncTransforms();
        double physics = w.Elapsed.TotalMilliseconds;
        _host.Step();
        return (lay, physics);
    }

    /// <summary>
    /// The physics world taking in the track colliders of a ride whose laps lie over each other, every piece's
    /// collider overlapping those of the laps above and below it. Laying the ride is not counted.
    /// </summary>
    public double OverlappingIntakeTimed()
    {
        ClearRide();
        LayRide(OverlappingPieces);
        RegenerateDirty();
        var w = Stopwatch.StartNew();
        Coaster.Engine.Physics.SyncTransforms();
        double physics = w.Elapsed.TotalMilliseconds;
        _host.Step();
        return physics;
    }

    private void RegenerateDirty()
    {
        foreach (var piece in _bm.Pieces())
            foreach (var s in piece.Segments())
                if (s.dirty) s.Regenerate();
    }

    [Benchmark]
    public void LayFortyPieces()
    {
        ClearRide();
        LayRide();
        _host.Step();
    }

    private void ClearRide()
    {
        while (_bm.GetLastInstance(true) is { } last) _bm.DeleteInstance(last, false);
        _host.Step();
        // The world lets go of the deleted pieces' colliders here, not in the measured intake.
        Coaster.Engine.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}

/// <summary>The builder figures for the quick run, in milliseconds.</summary>
public sealed class BuilderFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var b = new BuilderBenchmarks();
        b.Setup();
        for (int i = 0; i < 200; i++) b.AdjustPiece();
        double adjust = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var w = Stopwatch.StartNew();
            for (int i = 0; i < 1000; i++) b.AdjustPiece();
            adjust = Math.Min(adjust, w.Elapsed.TotalMilliseconds / 1000);
        }
        yield return new Figure("builder.adjust-piece", adjust, "ms");

        var runs = Enumerable.Range(0, 25).Select(_ => b.LayFortyPiecesTimed()).ToList();
        static double Median(IEnumerable<double> xs) { var l = xs.OrderBy(x => x).ToList(); return l[l.Count / 2]; }
        yield return new Figure("builder.lay-40-pieces", Median(runs.Select(r => r.lay)), "ms");
        yield return new Figure("builder.lay-40-pieces-physics-intake", Median(runs.Select(r => r.physics)), "ms");

        var overlapping = Enumerable.Range(0, 7).Select(_ => b.OverlappingIntakeTimed()).ToList();
        yield return new Figure("builder.overlapping-200-piece-ride-physics-intake", Median(overlapping), "ms");
    }
}
