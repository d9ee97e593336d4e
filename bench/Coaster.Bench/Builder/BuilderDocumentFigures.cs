using System.Diagnostics;

namespace Coaster.Bench.Builder;

/// <summary>The ride document figures for the quick run, in milliseconds (medians).</summary>
public sealed class BuilderDocumentFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var b = new BuilderDocumentBenchmarks();
        b.Setup();
        static double Median(IEnumerable<double> xs) { var l = xs.OrderBy(x => x).ToList(); return l[l.Count / 2]; }

        var opens = new List<(double open, double physics)>();
        for (int i = 0; i < 15; i++)
        {
            b.ClearRide();
            opens.Add(b.OpenRideTimed());
        }
        yield return new Figure("builder.open-200-piece-ride", Median(opens.Skip(2).Select(r => r.open)), "ms");

        // The supports under the open ride made again from its shape, as they are when a piece changes (after a warm-up
        // long enough for the runtime to finish compiling the code).
        var supports = Coaster.Engine.EngineObject.FindObjectOfType<Coaster.Engine.TrackSupports>()!;
        var rebuilds = Enumerable.Range(0, 40).Select(_ =>
        {
            var w = Stopwatch.StartNew();
            supports.Rebuild();
            return w.Elapsed.TotalMilliseconds;
        }).Skip(20).ToList();
        yield return new Figure("builder.supports-200-piece-ride", Median(rebuilds), "ms");
        yield return new Figure("builder.supports-200-piece-ride-columns", supports.columnCount, "columns");
        // Each of the supports' meshes is one draw call in every pass it shows in; in the builder's opening view
        // (1280x720) the window draws those whose bounds it sees, all their triangles.
        var renderers = supports.GetComponentsInChildren<Coaster.Engine.MeshRenderer>();
        var view = new Coaster.Engine.CameraFrustum(Coaster.Engine.Camera.main!, 16f / 9f);
        var seen = renderers.Where(r => view.Intersects(r.bounds)).ToList();
        static int Triangles(IEnumerable<Coaster.Engine.MeshRenderer> rs) => rs.Sum(r => r.GetComponent<Coaster.Engine.MeshFilter>()!.sharedMesh!.triangles.Length / 3);
        yield return new Figure("builder.supports-200-piece-ride-meshes", renderers.Length, "meshes");
        yield return new Figure("builder.supports-200-piece-ride-triangles", Triangles(renderers), "triangles");
        yield return new Figure("builder.supports-200-piece-ride-view-draws", seen.Count, "draws");
        yield return new Figure("builder.supports-200-piece-ride-view-triangles", Triangles(seen), "triangles");

        // One piece reshaped, then the supports brought up to it: a piece in the middle bowed with its ends kept, and
        // the last piece's end lifted and lowered again (nothing follows it). Only the supports' rebuild is timed.
        var pieces = b.Builder.Pieces();
        var middle = pieces[pieces.Count / 2].GetFirstTrack()!;
        var last = pieces[^1].GetLastTrack()!;
        var end = last.localEndPose;
        foreach (var (name, change) in new (string, Action<int>)[]
        {
            ("middle", i => middle.curveStartStrength = i % 2 == 0 ? 0.3f : 0.39f),
            ("last", i => last.localEndPose = new Coaster.Engine.TrackPose(end.position + new Coaster.Engine.Vector3(0f, i % 2 == 0 ? 0.5f : 0f, 0f), end.rotation)),
        })
        {
            var runs = Enumerable.Range(0, 60).Select(i =>
            {
                change(i);
                foreach (var p in pieces)
                    foreach (var s in p.Segments())
                        if (s.dirty) s.Regenerate();
                var w = Stopwatch.StartNew();
                supports.Refresh();
                return (ms: w.Elapsed.TotalMilliseconds, segments: supports.segmentsRebuilt, meshes: supports.meshesWritten);
            }).Skip(20).ToList();
            yield return new Figure($"builder.supports-200-piece-ride-change-{name}", Median(runs.Select(r => r.ms)), "ms");
            yield return new Figure($"builder.supports-200-piece-ride-change-{name}-segments", runs[^1].segments, "segments");
            yield return new Figure($"builder.supports-200-piece-ride-change-{name}-meshes", runs[^1].meshes, "meshes");
        }

        for (int i = 0; i < 20; i++) b.ExportRide();
        var exports = Enumerable.Range(0, 25).Select(_ =>
        {
            var w = Stopwatch.StartNew();
            b.ExportRide();
            return w.Elapsed.TotalMilliseconds;
        }).ToList();
        yield return new Figure("builder.export-200-piece-ride", Median(exports), "ms");
        yield return new Figure("builder.open-200-piece-ride-physics-intake", Median(opens.Skip(2).Select(r => r.physics)), "ms");
    }
}
