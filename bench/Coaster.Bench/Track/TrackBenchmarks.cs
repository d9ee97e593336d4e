using Coaster.Engine.Demo;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Coaster.Engine;

namespace Coaster.Bench.Track;

/// <summary>
/// Regenerating one segment (mesh and collider shell), rebuilding the whole demo circuit, and one
/// second of cart simulation (50 fixed steps). Goals: under 0.1 ms, under 4 ms, under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private List<TrackSegment> _circuit = null!;
    private TrackSegment _turn = null!;
    private TrackCart _cart = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _circuit = DemoCircuit.Build();
        var go = new GameObject("turn");
        _turn = go.AddComponent<TrackSegment>();
        _turn.localEndPose = new TrackPose(new Vector3(20, 0, 20), Quaternion.Euler(0, 90, 0));
        _cart = new GameObject("cart").AddComponent<TrackCart>();
        _cart.PlaceOn(_circuit[8], 0f);
        _host.Step();
    }

    /// <summary>One reshaped segment: curve table, frame, three tubes and ties, and the collision shell.</summary>
    [Benchmark]
    public void RegenerateOneSegment()
    {
        // A new shape each time, so the curve is rebuilt as well as the meshes.
        _flip ^= 1;
        _turn.endPose = new TrackPose(new Vector3(20, _flip, 20), Quaternion.Euler(0, 90, 0));
        _turn.Regenerate();
    }

    /// <summary>The same, plus the physics world taking in the new collider shell (done at the next fixed step).</summary>
    [Benchmark]
    public void RegenerateOneSegmentWithPhysicsSync()
    {
        RegenerateOneSegment();
        Coaster.Engine.Physics.SyncTransforms();
    }

    [Benchmark]
    public void RebuildCircuit()
    {
        foreach (var s in _circuit)
        {
            s.curveStartStrength = s.curveStartStrength;
            s.Regenerate();
        }
    }

    [Benchmark]
    public void OneSecondOfCartSimulation()
    {
        for (int i = 0; i < 50; i++) _cart.Simulate(0.02f);
        // Keep it on the fast part of the ride.
        if (_cart.currentSegment == _circuit[0] || _cart.speed < 5f) { _cart.PlaceOn(_circuit[8], 0f); _cart.speed = 20f; }
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}

/// <summary>The same three figures for the quick run, in milliseconds per operation.</summary>
public sealed class TrackFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var b = new TrackBenchmarks();
        b.Setup();
        yield return new Figure("track.regenerate-segment", Measure(b.RegenerateOneSegment, 4000), "ms");
        yield return new Figure("track.regenerate-segment-with-physics", Measure(b.RegenerateOneSegmentWithPhysicsSync, 2000), "ms");
        yield return new Figure("track.rebuild-circuit", Measure(b.RebuildCircuit, 200), "ms");
        yield return new Figure("track.cart-second", Measure(b.OneSecondOfCartSimulation, 1000), "ms");
    }

    private static double Measure(Action a, int n)
    {
        for (int i = 0; i < n / 10 + 1; i++) a();
        var best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var w = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) a();
            best = Math.Min(best, w.Elapsed.TotalMilliseconds / n);
        }
        return best;
    }
}
