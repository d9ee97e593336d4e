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
